/*
 * Checks how Http requests report back to game code, using a LoopbackServer in the same process
 * and a TestWorld whose frames the tests step by hand. A request passes through two stages: its
 * Transport task ends when the reply or failure is in, and the Then and Catch callbacks run in a
 * later frame. Tests therefore start a request, await Arrival, call t.Frame() and only then
 * assert. Each test gets its own world, temporary folder and server, and Dispose releases them.
 */
using Stillwend.Testing;
using Stillwend.Engine.Net;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tests.Storage;

namespace Stillwend.Engine.Tests.Net;

public class HttpTests : IDisposable
{
    /// <summary>
    /// Half of the 20 second test timeout, so a transport that hangs fails at the await with a
    /// TimeoutException before the test as a whole is cut off.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly TestWorld t = new();
    private readonly TempFolder temp = new();
    private readonly LoopbackServer server = new(r => r.Path switch
    {
        "/hello" => LoopbackServer.Reply.Text(200, "hello"),
        "/echo" => LoopbackServer.Reply.Text(201, r.Body),
        "/missing" => LoopbackServer.Reply.Text(404, "no such page"),
        _ => LoopbackServer.Reply.Text(500, "unexpected"),
    });

    public void Dispose()
    {
        server.Dispose();
        temp.Dispose();
        t.Dispose();
    }

    /// <summary>
    /// Waits for the transport stage only. No callback has run when this returns, so the caller
    /// still has to step a frame to see a result.
    /// </summary>
    private static Task Arrival(HttpPromise p, CancellationToken token) => p.Transport.WaitAsync(Bound, token);

    [Fact]
    public void TheSendingHookSeesEveryRequestBeforeItLeaves()
    {
        var seen = new List<string>();
        // Only this test's server: other tests may send requests at the same time.
        Action<HttpRequest> hook = r =>
        {
            if (r.Url.StartsWith(server.Url("/"), StringComparison.Ordinal)) lock (seen) seen.Add(r.Method + " " + r.Url);
        };
        // Http.Sending is static and outlives the test, so the handler is removed in the finally
        // block even when a request throws.
        Http.Sending += hook;
        try
        {
            Http.Get(server.Url("/hello"));
            Http.PostJson(server.Url("/echo"), "{}");
        }
        finally
        {
            Http.Sending -= hook;
        }
        // No reply is awaited before this check, so it passes only if the hook has already run by
        // the time Get and PostJson return.
        Assert.Equal(["GET " + server.Url("/hello"), "POST " + server.Url("/echo")], seen);
    }

    [Fact(Timeout = 20000)]
    public async Task CallbacksLandOnTheMainThreadInAFrameAfterTheReply()
    {
        string? text = null;
        var promise = Http.Get(server.Url("/hello")).Then(r => text = r.Text);
        await Arrival(promise, TestContext.Current.CancellationToken);
        // The reply is in, yet the callback has not run and the promise is not done, because both
        // wait for a frame.
        Assert.Null(text);
        Assert.False(promise.IsDone);

        t.Frame();
        Assert.Equal("hello", text);
        Assert.True(promise.IsDone);

        // A handler added after the outcome is in still waits for a frame.
        int late = 0;
        promise.Then(_ => late++);
        Assert.Equal(0, late);
        t.Frame();
        Assert.Equal(1, late);
    }

    [Fact(Timeout = 20000)]
    public async Task CallbacksAreDroppedOnceTheirOwnerIsDestroyed()
    {
        var gone = new GameObject("gone");
        var kept = new GameObject("kept");
        var calls = new List<string>();
        var toGone = Http.Send(HttpRequest.Get(server.Url("/hello")).WithOwner(gone)).Then(_ => calls.Add("gone ok")).Catch(_ => calls.Add("gone fail"));
        // The 404 takes the failure path, so with the request above both the Then and the Catch of
        // a destroyed owner are covered.
        var toGoneFailing = Http.Send(HttpRequest.Get(server.Url("/missing")).WithOwner(gone)).Then(_ => calls.Add("gone ok")).Catch(_ => calls.Add("gone fail"));
        var toKept = Http.Get(server.Url("/hello"), kept).Then(_ => calls.Add("kept ok"));
        // Destroyed before any frame has run, so no callback can have slipped through first.
        EngineObject.Destroy(gone);

        var token = TestContext.Current.CancellationToken;
        await Task.WhenAll(Arrival(toGone, token), Arrival(toGoneFailing, token), Arrival(toKept, token));
        t.Frame();
        Assert.Equal(["kept ok"], calls);
        // The promise still completes although its callbacks were dropped.
        Assert.True(toGone.IsDone);
    }

    [Fact(Timeout = 20000)]
    public async Task APostCarriesItsJsonBodyAndHeaders()
    {
        HttpResponse? reply = null;
        var request = HttpRequest.PostJson(server.Url("/echo"), "{\"event\":\"calm\"}").WithHeader("X-Auth", "token-from-settings");
        var promise = Http.Send(request).Then(r => reply = r);
        await Arrival(promise, TestContext.Current.CancellationToken);
        t.Frame();

        var seen = Assert.Single(server.Received);
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("token-from-settings", seen.Headers["X-Auth"]);
        Assert.Equal(201, reply!.StatusCode);
        Assert.Equal("{\"event\":\"calm\"}", reply.Text);
    }

    [Fact(Timeout = 20000)]
    public async Task AFileAddressReadsTheLocalFile()
    {
        // The space in the name becomes %20 in the file address, so the read works only if the
        // address is unescaped back to a path.
        var path = temp.File("event image.png");
        File.WriteAllBytes(path, [1, 2, 3, 250]);
        byte[]? bytes = null;
        var promise = Http.Get(new Uri(path).AbsoluteUri).Then(r => bytes = r.Bytes);
        await Arrival(promise, TestContext.Current.CancellationToken);
        t.Frame();
        Assert.Equal([1, 2, 3, 250], bytes);
    }

    /// <summary>
    /// Each row holds the kind of failure, the expected status code and a fragment of the message.
    /// The status is 0 where no HTTP reply came; a handler that throws keeps the 200 of the reply
    /// it was given.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "status", 404, "404" },
        { "refused", 0, "Host unreachable" },
        { "bad address", 0, "not an http, https or file address" },
        { "missing file", 0, "File not found" },
        { "handler threw", 200, "Handling the reply" },
    };

    [Theory(Timeout = 20000)]
    [MemberData(nameof(Failures))]
    public async Task FailuresOfEveryKindReachTheFailureCallback(string kind, int status, string message)
    {
        string url = kind switch
        {
            "status" => server.Url("/missing"),
            "refused" => ClosedPortUrl(),
            "bad address" => "nonsense",
            "missing file" => new Uri(temp.File("absent.txt")).AbsoluteUri,
            _ => server.Url("/hello"),
        };
        HttpError? error = null;
        // Catch is chained after Then, so it receives the transport's failures and also the
        // exception thrown inside the Then handler.
        var promise = Http.Get(url)
            .Then(_ => { if (kind == "handler threw") throw new InvalidOperationException("boom"); })
            .Catch(e => error = e);
        await Arrival(promise, TestContext.Current.CancellationToken);
        t.Frame();

        Assert.NotNull(error);
        Assert.Equal(status, error.StatusCode);
        Assert.Contains(message, error.Message);
        // A response is attached only where the server answered: the 404, and the 200 whose
        // handler threw.
        Assert.Equal(kind is "status" or "handler threw", error.Response != null);
    }

    /// <summary>
    /// Binds to port 0 so the system picks a free port, then closes the listener so that connecting
    /// there is refused. The port is read before Stop, while the listener still holds it.
    /// </summary>
    private static string ClosedPortUrl()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/x";
    }
}
