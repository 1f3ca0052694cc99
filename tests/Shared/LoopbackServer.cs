using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stillwend.Testing;

/// <summary>How the server sends a reply.</summary>
internal enum ReplyMode
{
    /// <summary>Head with the body's length, the whole body, close.</summary>
    Whole,
    /// <summary>Head and body, but more announced than sent; the connection is then held open (bounded).</summary>
    Stall,
    /// <summary>More announced than sent, then the connection closes: a body shorter than announced.</summary>
    Short,
    /// <summary>The whole length announced, half the body sent, then the connection is reset.</summary>
    StopMidFile,
    /// <summary>No length announced; the body, then close (the end of the body is the end of the file).</summary>
    NoLength,
    /// <summary>The whole length announced and the body sent in timed chunks.</summary>
    Slow,
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port, for tests only. The handler answers each request; a
/// null answer means the server holds the connection open and never replies. Every hold ends after
/// <see cref="MaxHold"/> or when the server is disposed, so no test can hang on it.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    /// <summary>A reply; Mode says how it is sent (Slow uses ChunkBytes and ChunkDelay).</summary>
    public sealed record Reply(int Status, byte[] Body, ReplyMode Mode = ReplyMode.Whole)
    {
        public static Reply Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));

        public int ChunkBytes { get; init; } = 16 * 1024;

        public TimeSpan ChunkDelay { get; init; } = TimeSpan.FromMilliseconds(40);
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Reply?> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> clients = new();

    public LoopbackServer(Func<Request, Reply?> handler)
    {
        this.handler = handler;
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>The longest the server holds a connection it does not finish.</summary>
    public TimeSpan MaxHold { get; init; } = TimeSpan.FromSeconds(60);

    public ConcurrentQueue<Request> Received { get; } = new();

    /// <summary>Released once per request that has been read.</summary>
    public SemaphoreSlim Arrived { get; } = new(0);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>An address on 127.0.0.1 whose port was just released, so a connection to it is refused.</summary>
    public static string RefusedUrl(string path)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    /// <summary>A body of the given length whose bytes follow a pattern, so a truncation or shift shows.</summary>
    public static byte[] Pattern(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++) data[i] = (byte)(i * 17 % 253);
        return data;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in clients) c.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            clients.Add(client);
            _ = Serve(client);
        }
    }

    private Task Hold() => Task.Delay(MaxHold, stop.Token);

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            await stream.ReadExactlyAsync(body, stop.Token);
            var request = new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
            Received.Enqueue(request);
            Arrived.Release();

            var reply = handler(request);
            if (reply == null)
            {
                await Hold();
                return;
            }
            string length = reply.Mode switch
            {
                ReplyMode.NoLength => "",
                ReplyMode.Stall or ReplyMode.Short => $"Content-Length: {reply.Body.Length + 100}\r\n",
                _ => $"Content-Length: {reply.Body.Length}\r\n",
            };
            var header = $"HTTP/1.1 {reply.Status} Status\r\n{length}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            switch (reply.Mode)
            {
                case ReplyMode.StopMidFile:
                    await stream.WriteAsync(reply.Body.AsMemory(0, reply.Body.Length / 2), stop.Token);
                    await stream.FlushAsync(stop.Token);
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                case ReplyMode.Slow:
                    for (int at = 0; at < reply.Body.Length; at += reply.ChunkBytes)
                    {
                        await stream.WriteAsync(reply.Body.AsMemory(at, Math.Min(reply.ChunkBytes, reply.Body.Length - at)), stop.Token);
                        await stream.FlushAsync(stop.Token);
                        await Task.Delay(reply.ChunkDelay, stop.Token);
                    }
                    break;
                default:
                    await stream.WriteAsync(reply.Body, stop.Token);
                    await stream.FlushAsync(stop.Token);
                    break;
            }
            if (reply.Mode == ReplyMode.Stall) await Hold();
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            client.Dispose();
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
