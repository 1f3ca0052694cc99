/*
 * Serves HTTP tests over real sockets without a web framework. The constructor starts listening
 * and launches AcceptLoop, which hands each connection to its own Serve task. Serve reads one
 * request, records it in Received, signals Arrived, asks the handler for a reply and closes the
 * connection after writing it. The stop token is shared by the loop and all Serve tasks, and
 * Dispose cancels it to end those that are waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stillwend.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port. The handler answers each request; a null answer
/// means the server holds the connection open and never replies.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    /// <summary>A reply; with Stall the server sends the head and body but declares more and never finishes.</summary>
    public sealed record Reply(int Status, byte[] Body, bool Stall = false)
    {
        public static Reply Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Reply?> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the accept loop while Dispose may be walking it from another thread, hence a
    /// concurrent collection.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> clients = new();

    public LoopbackServer(Func<Request, Reply?> handler)
    {
        this.handler = handler;
        // Listening starts before the constructor returns, so Url can read the port the system
        // assigned and a client can connect at once.
        listener.Start();
        _ = AcceptLoop();
    }

    public ConcurrentQueue<Request> Received { get; } = new();

    /// <summary>Released once per request that has been read.</summary>
    public SemaphoreSlim Arrived { get; } = new(0);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Dispose()
    {
        // Cancelled before the sockets are closed, so that errors the closing causes in Serve are
        // recognised as shutdown and swallowed.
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
            // Not awaited, so a connection that is held open or stalled does not keep later ones
            // from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                // Reads a single byte at a time so as not to take any of the body, which is read
                // separately below. A result of 0 means the client closed before finishing its
                // head.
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
            // Without a Content-Length header the body is taken as empty, and the read below
            // returns at once.
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            await stream.ReadExactlyAsync(body, stop.Token);
            var request = new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
            // Queued before the release, so whoever wakes on Arrived finds the request in
            // Received.
            Received.Enqueue(request);
            Arrived.Release();

            var reply = handler(request);
            if (reply == null)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            // A stalled 5 byte body is announced as 105 bytes, which leaves the client waiting for
            // 100 that do not come.
            int declared = reply.Stall ? reply.Body.Length + 100 : reply.Body.Length;
            var header = $"HTTP/1.1 {reply.Status} Status\r\nContent-Length: {declared}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await stream.WriteAsync(reply.Body, stop.Token);
            await stream.FlushAsync(stop.Token);
            if (reply.Stall) await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (IOException) { }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>
    /// The count check guards the four reads from the end while the head is still shorter than
    /// that.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
