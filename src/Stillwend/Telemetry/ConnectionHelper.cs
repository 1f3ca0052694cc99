using Stillwend.Engine.Logging;
using Stillwend.Engine.Net;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The client of the telemetry service: posts log entries, asks whether a device is registered and registers one,
/// each as one request that returns at once and answers later on the main thread. The endpoint and the client secret
/// are settings (<see cref="TelemetrySettings"/>); without them nothing is built or sent. Log-entry posts keep a
/// budget, so an Error every frame never floods the service or the frame: a few in flight, a steady rate with short
/// bursts, a bounded queue of built entries, and Errors beyond it written locally only.
/// </summary>
public static class ConnectionHelper
{
    /// <summary>The name of the authorisation header.</summary>
    public const string _authKey = "VeyraAuth";

    private static string _authSecretClient = "";
    private static string _endPoint = "";
    private static TelemetrySettings? settings;
    private static readonly Queue<LoggingModels.NewLogEntry> queue = new();
    private static readonly Pump pump = new();
    private static World? pumpWorld;
    private static int generation;
    private static int inFlight;
    private static double tokens;
    private static double tokensAt;
    private static bool storm;
    private static int notPosted;

    /// <summary>True when the settings of the run name a usable endpoint and secret.</summary>
    public static bool IsEnabled { get; private set; }

    /// <summary>Log-entry posts on their way now.</summary>
    public static int InFlight => inFlight;

    /// <summary>Built entries waiting for their turn.</summary>
    public static int Queued => queue.Count;

    /// <summary>
    /// Reads the settings of the run (beside the program, in the user data folder, then the environment) and, when
    /// they allow it, connects the Logger's Errors. One line says what was decided.
    /// </summary>
    public static void Start()
    {
        var folders = new[] { AppContext.BaseDirectory, AppPaths.Current?.UserData };
        Start(folders, System.Environment.GetEnvironmentVariable);
    }

    /// <summary>As <see cref="Start()"/>, over the given folders and environment.</summary>
    public static void Start(IEnumerable<string?> folders, Func<string, string?> environment)
    {
        var problems = new List<string>();
        var read = TelemetrySettings.Load(folders, environment, problems);
        foreach (var problem in problems) Logger.WriteLocal(Enums.LoggingLevel.Warning, problem);
        Configure(read);
    }

    /// <summary>Takes the settings of the run: the previous queue, budget and settings are dropped first.</summary>
    public static void Configure(TelemetrySettings? read)
    {
        Clear();
        if (read == null)
        {
            Logger.WriteLocal(Enums.LoggingLevel.Info, "Telemetry is off: no telemetry settings (" + TelemetrySettings.FileName +
                " beside the program or in the data folder, or " + TelemetrySettings.EndpointVariable + " and " + TelemetrySettings.SecretVariable + ")");
            return;
        }
        if (read.WhyOff(out bool unsafeAddress) is { } reason)
        {
            Logger.WriteLocal(unsafeAddress ? Enums.LoggingLevel.Warning : Enums.LoggingLevel.Info, "Telemetry is off: " + reason);
            return;
        }
        settings = read;
        _endPoint = read.Endpoint.Trim().TrimEnd('/');
        _authSecretClient = read.ClientSecret;
        IsEnabled = true;
        tokens = read.Burst;
        tokensAt = Now;
        Logger.TelemetrySink = ForwardError;
        if (World.Current is { } world)
        {
            pumpWorld = world;
            world.AddSystem(FramePhase.Late, pump);
        }
        Logger.WriteLocal(Enums.LoggingLevel.Info, $"Telemetry posts Errors to {new Uri(_endPoint).GetLeftPart(UriPartial.Authority)} (settings from {read.Source})");
    }

    /// <summary>Forgets the settings, the queue and the budget (with the root object); answers still on their way are ignored.</summary>
    public static void Clear()
    {
        generation++;
        if (Logger.TelemetrySink == (Action<string>)ForwardError) Logger.TelemetrySink = null;
        pumpWorld?.RemoveSystem(FramePhase.Late, pump);
        pumpWorld = null;
        settings = null;
        _endPoint = "";
        _authSecretClient = "";
        IsEnabled = false;
        queue.Clear();
        inFlight = 0;
        tokens = 0;
        storm = false;
        notPosted = 0;
    }

    /// <summary>Posts a log entry; it waits in the queue while the budget is spent, and is dropped when the queue is full.</summary>
    public static void AddLogEntry(LoggingModels.NewLogEntry entry)
    {
        if (!IsEnabled) return;
        Refill();
        if (queue.Count == 0 && CanStart) StartPost(entry);
        else if (queue.Count < settings!.QueueLength) queue.Enqueue(entry);
        else NotPosted();
    }

    /// <summary>
    /// Asks whether the device is registered; <paramref name="callback"/> gets the answer with the last three
    /// arguments unchanged, and false on any failure (or, with telemetry off, on the next frame without a request).
    /// </summary>
    public static void IsDeviceRegistered(Action<bool, int, string, string> callback, string hardwareID, int userID, string color, string image)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsEnabled)
        {
            if (World.Current is { } world) world.MainThread.Post(() => callback(false, userID, color, image));
            else callback(false, userID, color, image);
            return;
        }
        const string failed = "Error checking device registration: ";
        try
        {
            string segment = Uri.EscapeDataString((hardwareID ?? "").ToLowerInvariant());
            var request = Authorised(new HttpRequest(_endPoint + "/device/checkRegistration/" + segment));
            int sent = generation;
            Http.Send(request)
                .Then(reply =>
                {
                    if (sent != generation) return;
                    string text = reply.Text;
                    if (!bool.TryParse(text.Trim(), out bool registered))
                        throw new FormatException($"the reply '{Shorten(text)}' is not true or false");
                    callback(registered, userID, color, image);
                })
                .Catch(error =>
                {
                    if (sent != generation) return;
                    Logger.Write(Enums.LoggingLevel.Error, failed + error.Message);
                    callback(false, userID, color, image);
                });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or UriFormatException)
        {
            Logger.Write(Enums.LoggingLevel.Error, failed + e.Message);
            callback(false, userID, color, image);
        }
    }

    /// <summary>Registers the device; a reply is ignored and a failure is written once.</summary>
    public static void RegisterDevice(LoggingModels.DeviceRegisterRequest entry)
    {
        if (!IsEnabled) return;
        try
        {
            var request = Authorised(HttpRequest.PostJson(_endPoint + "/device/register", LoggingModels.ToJson(entry)));
            int sent = generation;
            Http.Send(request)
                .Then(_ => { })
                .Catch(error =>
                {
                    if (sent == generation) Logger.Write(Enums.LoggingLevel.Error, "Error registering device with Veyra: " + error.Message);
                });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            EngineLog.Error(e.Message);
        }
    }

    // The Logger's hook: an Error becomes an "Unknown Error" entry while the application manager (which owns the
    // context) exists and the queue has room; otherwise it stays a local line.
    private static void ForwardError(string report)
    {
        if (!IsEnabled || Overlord.AppManager == null) return;
        Refill();
        if (!(queue.Count == 0 && CanStart) && queue.Count >= settings!.QueueLength)
        {
            NotPosted();
            return;
        }
        AddLogEntry(AppManager.LogContext.UnknownError(report));
    }

    private static bool CanStart => inFlight < settings!.MaxInFlight && tokens >= 1;

    private static double Now => Time.realtimeSinceStartupAsDouble;

    private static void Refill()
    {
        double now = Now;
        var s = settings!;
        tokens = Math.Min(s.Burst, tokens + (now - tokensAt) * s.PostsPerMinute / 60.0);
        tokensAt = now;
    }

    private static void NotPosted()
    {
        storm = true;
        notPosted++;
    }

    private static void Drain()
    {
        if (!IsEnabled) return;
        if (queue.Count > 0)
        {
            Refill();
            while (queue.Count > 0 && CanStart) StartPost(queue.Dequeue());
        }
        if (storm && queue.Count == 0)
        {
            int lost = notPosted;
            storm = false;
            notPosted = 0;
            Logger.WriteLocal(Enums.LoggingLevel.Warning, $"Telemetry: {lost} Errors were not posted while the queue was full");
        }
    }

    private static void StartPost(LoggingModels.NewLogEntry entry)
    {
        tokens -= 1;
        inFlight++;
        int sent = generation;
        try
        {
            var request = Authorised(HttpRequest.PostJson(_endPoint + "/log/add", LoggingModels.ToJson(entry)));
            Http.Send(request)
                .Then(_ => Finished(sent))
                .Catch(error =>
                {
                    if (sent != generation) return;
                    Logger.WriteLocal(Enums.LoggingLevel.Error, "Error adding log entry to Veyra: " + error.Message);
                    Finished(sent);
                });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            inFlight--;
            EngineLog.Error(e.Message);
        }
    }

    private static void Finished(int sent)
    {
        if (sent != generation) return;
        inFlight--;
        Drain();
    }

    private static HttpRequest Authorised(HttpRequest request)
    {
        request.Timeout = TimeSpan.FromSeconds(settings!.RequestTimeoutSeconds);
        return request.WithHeader(_authKey, _authSecretClient);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // Starts queued posts as the budget refills, a frame at a time; allocates nothing while nothing waits.
    private sealed class Pump : IFrameSystem
    {
        public void Tick(World world) => Drain();
    }
}
