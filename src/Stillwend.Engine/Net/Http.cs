using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Net;

/// <summary>
/// HTTP over one shared <see cref="HttpClient"/> (certificate validation always on). Requests run off the main
/// thread and answer through an <see cref="HttpPromise"/>; <see cref="GetBlocking"/> is the one call that waits.
/// </summary>
public static class Http
{
    /// <summary>The client every engine request goes through; time-outs are set per request.</summary>
    public static HttpClient Client { get; } = CreateClient();

    /// <summary>Raised on the calling thread for every request <see cref="Send"/> is given, before it leaves (tests count them).</summary>
    public static event Action<HttpRequest>? Sending;

    /// <summary>Sends a request; its callbacks land on the main thread of the current world in a later frame.</summary>
    public static HttpPromise Send(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Sending?.Invoke(request);
        var promise = new HttpPromise(request, World.Current?.MainThread);
        promise.Start(Task.Run(() => ExecuteAsync(request)));
        return promise;
    }

    /// <summary>Sends a GET; the callbacks are dropped once the owner (when given) is destroyed.</summary>
    public static HttpPromise Get(string url, Objects.EngineObject? owner = null) =>
        Send(HttpRequest.Get(url).WithOwner(owner));

    /// <summary>Sends a POST with a JSON body.</summary>
    public static HttpPromise PostJson(string url, string json, Objects.EngineObject? owner = null) =>
        Send(HttpRequest.PostJson(url, json).WithOwner(owner));

    /// <summary>
    /// A GET that blocks the calling thread for at most the given time and reads at most maxChars characters of
    /// the body (until that many or the end). Never throws for network trouble: the result says what happened.
    /// </summary>
    public static BlockingGetResult GetBlocking(string url, TimeSpan timeout, int maxChars)
    {
        if (timeout <= TimeSpan.Zero || timeout == Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), "A blocking request needs a finite, positive time-out.");
        ArgumentOutOfRangeException.ThrowIfNegative(maxChars);
        using var cts = new CancellationTokenSource(timeout);
        var task = Task.Run(() => GetPrefixAsync(url, maxChars, timeout, cts.Token));
        // The token ends the request; the wait bound is a backstop in case some step does not observe it.
        if (task.Wait(timeout + TimeSpan.FromMilliseconds(250))) return task.Result;
        cts.Cancel();
        return new BlockingGetResult(0, "", TimedOutMessage(url, timeout), true);
    }

    internal static bool TryParse(string url, out Uri uri, out string error)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) &&
            (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeFile))
        {
            uri = parsed;
            error = "";
            return true;
        }
        uri = null!;
        error = $"'{url}' is not an http, https or file address";
        return false;
    }

    private static async Task<(HttpResponse?, HttpError?)> ExecuteAsync(HttpRequest request)
    {
        string url = request.Url;
        if (!TryParse(url, out var uri, out var bad)) return (null, new HttpError(url, 0, bad, null));
        try
        {
            if (uri.IsFile)
            {
                var path = uri.LocalPath;
                if (!File.Exists(path)) return (null, new HttpError(url, 0, "File not found: " + path, null));
                return (new HttpResponse(url, 200, await File.ReadAllBytesAsync(path).ConfigureAwait(false)), null);
            }

            using var cts = new CancellationTokenSource(request.Timeout);
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
            if (request.Body != null)
            {
                message.Content = new StringContent(request.Body, Encoding.UTF8);
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(request.ContentType ?? "text/plain") { CharSet = "utf-8" };
            }
            foreach (var (name, value) in request.Headers)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);

            try
            {
                using var reply = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
                var bytes = await reply.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                int status = (int)reply.StatusCode;
                var response = new HttpResponse(url, status, bytes);
                if (reply.IsSuccessStatusCode) return (response, null);
                return (null, new HttpError(url, status, $"HTTP {status} {reply.ReasonPhrase} from {url}", response));
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                return (null, new HttpError(url, 0, TimedOutMessage(url, request.Timeout), null));
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException)
        {
            return (null, new HttpError(url, 0, $"Request to {url} failed: {NetErrors.Describe(e)}", null));
        }
    }

    private static async Task<BlockingGetResult> GetPrefixAsync(string url, int maxChars, TimeSpan timeout, CancellationToken token)
    {
        int status = 0;
        try
        {
            if (!TryParse(url, out var uri, out var bad)) return new BlockingGetResult(0, "", bad, false);
            if (uri.IsFile)
            {
                await using var fileStream = File.OpenRead(uri.LocalPath);
                return new BlockingGetResult(200, await ReadPrefixAsync(fileStream, maxChars, token).ConfigureAwait(false), null, false);
            }
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var reply = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (int)reply.StatusCode;
            await using var body = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            return new BlockingGetResult(status, await ReadPrefixAsync(body, maxChars, token).ConfigureAwait(false), null, false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new BlockingGetResult(status, "", TimedOutMessage(url, timeout), true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException)
        {
            return new BlockingGetResult(status, "", $"Request to {url} failed: {NetErrors.Describe(e)}", false);
        }
    }

    private static async Task<string> ReadPrefixAsync(Stream stream, int maxChars, CancellationToken token)
    {
        if (maxChars == 0) return "";
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 256);
        var buffer = new char[maxChars];
        int filled = 0;
        while (filled < maxChars)
        {
            int read = await reader.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0) break;
            filled += read;
        }
        return new string(buffer, 0, filled);
    }

    private static string TimedOutMessage(string url, TimeSpan timeout) =>
        $"Request to {url} timed out after {timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s";

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Stillwend/1.0");
        return client;
    }
}
