using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Bench;

/// <summary>
/// The telemetry client on a returning user's running menu, posting to a loopback server that answers after 1 s:
/// the frame's 99th percentile with an Error every frame (the budget and queue hold, no frame waits), the main-thread
/// cost of one forwarded Error, and the allocation of a frame with telemetry on and no Error.
/// </summary>
internal static class TelemetryBench
{
    private const double Frame = 1.0 / 72.0;

    public static void Run()
    {
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        var data = Directory.CreateTempSubdirectory("stillwend-telemetry-bench");
        using var server = new SlowServer(TimeSpan.FromSeconds(1));
        try
        {
            var clock = new ManualClock();
            using var app = BenchHost.Create(clock, data);
            var settings = new JsonObject { ["endpoint"] = server.BaseUrl + "/api/v1", ["clientSecret"] = "bench-secret" };
            File.WriteAllText(Path.Combine(app.Paths.UserData, TelemetrySettings.FileName), settings.ToJsonString());
            var world = app.World;
            var sound = new BenchSoundCard(world);
            app.Boot();
            for (int i = 0; i < 72 * 60 && (Overlord.AppManager == null || AppManager.AppState.AppState != Enums.AppState.FrontMenu); i++) Step();
            // Let the menu settle as the start-up suite does: the first streamed clips and videos get under way.
            for (int i = 0; i < 10000; i++) Step();
            if (!ConnectionHelper.IsEnabled) throw new InvalidOperationException("telemetry did not switch on for the bench");

            // No Error: nothing of the client runs but its idle pump.
            long alloc = 0;
            const int quiet = 3000;
            for (int i = 0; i < quiet; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long used = GC.GetAllocatedBytesForCurrentThread() - a0;
                alloc += used;
                if (used > 0 && System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null) Console.WriteLine($"detail quiet frame {i} allocated {used} bytes");
            }
            Report.Figure("telemetry.alloc_bytes_per_frame", (double)alloc / quiet, "bytes");

            // An Error every frame for a minute of menu time, with the server slow to answer.
            var samples = new double[72 * 60];
            for (int i = 0; i < samples.Length; i++)
            {
                clock.Advance(Frame);
                long t0 = Stopwatch.GetTimestamp();
                Logger.Write(Enums.LoggingLevel.Error, "TelemetryBench", "Storm", "an Error every frame");
                world.Step();
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                sound.Mix();
            }
            Array.Sort(samples);
            Report.Figure("telemetry.storm_frame_p99_us", Report.Percentile(samples, 99), "us");
            if (System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null)
                Console.WriteLine($"detail in flight {ConnectionHelper.InFlight}, queued {ConnectionHelper.Queued}, received {server.Received}");

            // One forwarded Error on the main thread: the entry built from the context and handed to the client, with
            // room in the queue (a fresh budget each round, so every call builds and queues or starts a post).
            var parsed = new TelemetrySettings { Endpoint = server.BaseUrl + "/api/v1", ClientSecret = "bench-secret" };
            var forwards = new List<double>();
            for (int round = 0; round < 20; round++)
            {
                ConnectionHelper.Configure(parsed);
                for (int i = 0; i < 50; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    ConnectionHelper.AddLogEntry(AppManager.LogContext.UnknownError("Error in TelemetryBench:Forward: one forwarded Error"));
                    forwards.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                }
                Step();
            }
            forwards.Sort();
            Report.Figure("telemetry.forward_us", forwards.Average(), "us");
            if (System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null)
                Console.WriteLine($"detail forward p50 {Report.Percentile([.. forwards], 50):0.0} us, p99 {Report.Percentile([.. forwards], 99):0.0} us");
            ConnectionHelper.Clear();

            void Step()
            {
                clock.Advance(Frame);
                world.Step();
                sound.Mix();
            }
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>An HTTP listener on loopback that answers every request with 200 after a delay.</summary>
    private sealed class SlowServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly TimeSpan delay;
        private int received;

        public SlowServer(TimeSpan delay)
        {
            this.delay = delay;
            int port = FreePort();
            BaseUrl = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(BaseUrl + "/");
            listener.Start();
            _ = Loop();
        }

        public string BaseUrl { get; }

        public int Received => Volatile.Read(ref received);

        public void Dispose()
        {
            try { listener.Stop(); } catch (ObjectDisposedException) { }
            listener.Close();
        }

        private async Task Loop()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                Interlocked.Increment(ref received);
                _ = Answer(context);
            }
        }

        private async Task Answer(HttpListenerContext context)
        {
            try
            {
                await Task.Delay(delay);
                context.Response.StatusCode = 200;
                context.Response.Close();
            }
            catch (Exception) { }
        }

        private static int FreePort()
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }
    }
}
