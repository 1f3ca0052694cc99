using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Stillwend.Tests.Support;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with an ephemeral port, plain or over TLS with a certificate made for the
/// test (self-signed, so a client that validates certificates refuses it). It records every request with its headers
/// in the order sent, answers with a chosen status, and can hold its replies until released.
/// </summary>
internal sealed class LoopbackHttpsServer : IDisposable
{
    /// <summary>Bound of every wait a test makes on this server.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public sealed record Request(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
    {
        public string? Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? certificate;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> clients = new();
    private TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Starts listening; with <paramref name="tls"/> the server speaks TLS with a fresh self-signed certificate.</summary>
    public LoopbackHttpsServer(bool tls = false)
    {
        if (tls) certificate = MakeCertificate();
        released.SetResult();
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>The status every reply carries.</summary>
    public int Status { get; set; } = 200;

    /// <summary>The body every reply carries.</summary>
    public string Body { get; set; } = "";

    /// <summary>Requests read so far, in arrival order.</summary>
    public ConcurrentQueue<Request> Received { get; } = new();

    /// <summary>Released once per request that has been read.</summary>
    public SemaphoreSlim Arrived { get; } = new(0);

    /// <summary>TLS handshakes that failed, the client refusing the certificate among them.</summary>
    public int FailedHandshakes;

    /// <summary>The base address: https with TLS, else http.</summary>
    public string BaseUrl => $"{(certificate != null ? "https" : "http")}://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>From now on replies wait until <see cref="Release"/>.</summary>
    public void Hold() => released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets every held reply, and all later ones, go.</summary>
    public void Release() => released.TrySetResult();

    /// <summary>Waits (at most <see cref="Bound"/>) until <paramref name="count"/> requests in all have been read.</summary>
    public bool WaitForRequests(int count)
    {
        var until = DateTime.UtcNow + Bound;
        while (Received.Count < count)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !Arrived.Wait(left)) return Received.Count >= count;
        }
        return true;
    }

    public void Dispose()
    {
        Release();
        stop.Cancel();
        listener.Stop();
        foreach (var c in clients) c.Dispose();
        certificate?.Dispose();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Reloaded from its own export, so the server side of the handshake can use the private key on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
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

    private async Task Serve(TcpClient client)
    {
        try
        {
            Stream stream = client.GetStream();
            if (certificate != null)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                try
                {
                    await tls.AuthenticateAsServerAsync(certificate, clientCertificateRequired: false, checkCertificateRevocation: false);
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref FailedHandshakes);
                    tls.Dispose();
                    return;
                }
                stream = tls;
            }
            while (!stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request == null) return;
                Received.Enqueue(request);
                Arrived.Release();
                await released.Task.WaitAsync(stop.Token);
                byte[] body = Encoding.UTF8.GetBytes(Body);
                string head = $"HTTP/1.1 {Status} {(Status < 400 ? "OK" : "Failed")}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
        }
        catch (Exception)
        {
            // A closed or cancelled connection ends its loop.
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task<Request?> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one, stop.Token);
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        int length = 0;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            headers.Add(new(name, value));
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
            if (n == 0) return null;
            read += n;
        }
        return new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }
}
