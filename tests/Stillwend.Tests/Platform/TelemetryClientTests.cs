/*
 * Boots the application with telemetry settings that point at a server inside the test process,
 * then checks what is sent, queued, dropped or kept local. Errors written through Logger reach
 * ConnectionHelper, which posts them within a budget and queues others; device checks and
 * registrations go through the same helper. The server must exist before Boot, since its address
 * goes into the settings file read at start-up. Traffic is seen from two sides: the server's
 * Received list, and the sent list filled by Http.Sending, which also catches requests that never
 * arrive. Waiting tests keep running frames so that queued posts can start and replies can be
 * handled.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stillwend.Engine.Net;
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Support;

namespace Stillwend.Tests.Platform;

/// <summary>
/// The telemetry client on the booted application against a loopback server: what a post carries, failures, the
/// budget while the server holds its replies, a storm of Errors, and the settings that keep everything at home.
/// </summary>
public sealed class TelemetryClientTests : IDisposable
{
    /// <summary>
    /// Written to the settings file as the client secret, then searched for in the logs, so it must
    /// be a text that nothing else would log.
    /// </summary>
    private const string Secret = "Tq7Wt4Fr7Oc6Kz4My4Uq7Vz4Ts7Tc8Cy1Rk2Ha";
    /// <summary>
    /// Headers the HTTP layer may add by itself. Whatever is not listed here counts as sent by the
    /// client on purpose.
    /// </summary>
    private static readonly string[] TransportHeaders = ["Host", "User-Agent", "Content-Type", "Content-Length", "Accept-Encoding", "Connection", "Expect", "Transfer-Encoding"];
    private readonly List<HttpRequest> sent = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action<HttpRequest> count;

    public TelemetryClientTests()
    {
        // Writing and reading the list take the same lock, so a request announced on another
        // thread cannot disturb a count.
        count = r => { lock (sent) sent.Add(r); };
        Http.Sending += count;
    }

    /// <summary>
    /// The event is static: a handler left behind would go on recording the requests of later
    /// tests.
    /// </summary>
    public void Dispose() => Http.Sending -= count;

    /// <summary>
    /// Boots an onboarded user to the front menu with the given telemetry settings. If booting
    /// fails, the host is disposed here, because the caller has not received it yet.
    /// </summary>
    private static TestHost Boot(string? endpoint, string secret = Secret, Enums.StillwendVersion? edition = null)
    {
        var host = new TestHost(new HostOptions
        {
            Onboarded = true,
            PrepareData = paths =>
            {
                // Without an endpoint no settings file is written, which is the "no settings"
                // case.
                if (endpoint == null) return;
                var settings = new JsonObject { ["endpoint"] = endpoint, ["clientSecret"] = secret };
                File.WriteAllText(Path.Combine(paths.UserData, TelemetrySettings.FileName), settings.ToJsonString());
            },
        });
        try
        {
            host.BootToFirstState();
            Assert.Equal(Enums.AppState.FrontMenu, host.State);
            // Changed only after the boot, so the start-up itself runs with the edition from the
            // configuration.
            if (edition is { } e) host.Config.AppInformation.StillwendVersion = e;
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the condition holds, for at most the server's bound of real time.</summary>
    private static bool Until(TestHost host, Func<bool> condition, double frameSeconds = TestHost.FrameSeconds)
    {
        // Real time limits the wait, because the server answers in real time while frames advance
        // the host's own clock.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > LoopbackHttpsServer.Bound) return false;
            // Runs one frame of the given length, so a long frame moves the host's clock far ahead
            // at little real cost.
            host.RunFor(frameSeconds, frameSeconds);
            // Yields for a moment so that the server and network threads can get on.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// The application log and the engine log are separate lists, so both are searched.
    /// </summary>
    private static void AssertSecretNowhere(TestHost host)
    {
        Assert.DoesNotContain(host.Texts, l => l.Contains(Secret, StringComparison.Ordinal));
        Assert.DoesNotContain(host.EngineTexts, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    private static void AssertOnlyTheAuthorisationHeader(LoopbackHttpsServer.Request request)
    {
        // The value is the bare secret, with no scheme or prefix before it.
        Assert.Equal(Secret, request.Header(ConnectionHelper._authKey));
        // Drops the transport headers, ignoring case, so that one extra custom header would break
        // the comparison below.
        var custom = request.Headers.Select(h => h.Key).Where(k => !TransportHeaders.Contains(k, StringComparer.OrdinalIgnoreCase));
        Assert.Equal(["VeyraAuth"], custom);
    }

    [Fact]
    public void EachCallSendsItsPathMethodAndBodyWithTheOneAuthorisationHeader()
    {
        // The body is the answer the registration check reads further down; the posts need only
        // the success status.
        using var server = new LoopbackHttpsServer { Body = "true" };
        using var host = Boot(server.BaseUrl + "/api/v1");
        Assert.True(ConnectionHelper.IsEnabled);

        Logger.Write(Enums.LoggingLevel.Error, "X", "Y", "M");
        // No frame runs between the write and this wait, so a post within the budget starts
        // straight from the log call.
        Assert.True(server.WaitForRequests(1));
        var post = server.Received.Last();
        Assert.Equal(("POST", "/api/v1/log/add"), (post.Method, post.Path));
        AssertOnlyTheAuthorisationHeader(post);
        Assert.StartsWith("application/json", post.Header("Content-Type"), StringComparison.Ordinal);
        var body = JsonNode.Parse(post.Body)!.AsObject();
        // Compares the sequence of keys, so their order counts as well as their names.
        Assert.Equal(["hardwareID", "eventType", "wasSuccess", "eventParams", "debugInfo", "sessionGUID"], body.Select(p => p.Key));
        Assert.Equal("Unknown Error", (string?)body["eventType"]);
        Assert.Equal("Error in X:Y: M", (string?)body["eventParams"]!["Error"]);

        bool? registered = null;
        // The id is sent in lower case: "HW1" ends the path as "hw1".
        ConnectionHelper.IsDeviceRegistered((r, _, _, _) => registered = r, "HW1", 3, "c", "i");
        Assert.True(Until(host, () => registered != null));
        Assert.True(registered);
        var check = server.Received.Last();
        Assert.Equal(("GET", "/api/v1/device/checkRegistration/hw1"), (check.Method, check.Path));
        AssertOnlyTheAuthorisationHeader(check);

        ConnectionHelper.RegisterDevice(AppManager.LogContext.RegisterDevice(12));
        Assert.True(server.WaitForRequests(3));
        var register = server.Received.Last();
        Assert.Equal(("POST", "/api/v1/device/register"), (register.Method, register.Path));
        AssertOnlyTheAuthorisationHeader(register);
        var request = JsonNode.Parse(register.Body)!.AsObject();
        Assert.Equal(["clientID", "hardwareID", "deviceType", "deviceInfo"], request.Select(p => p.Key));
        Assert.Equal(12, (int)request["clientID"]!);
        AssertSecretNowhere(host);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(401)]
    [InlineData(0)] // the server is down
    public void AFailedPostWritesOneLocalLineAndIsNeitherRetriedNorForwarded(int status)
    {
        // Not a using declaration, because status 0 needs the server gone before the application
        // boots.
        var server = new LoopbackHttpsServer { Status = status };
        // Read while the server is still up; with status 0 the address then leads nowhere.
        string endpoint = server.BaseUrl + "/api/v1";
        if (status == 0) server.Dispose();
        using var host = Boot(endpoint);
        try
        {
            Logger.Write(Enums.LoggingLevel.Error, "Probe", "Run", "first");
            Logger.Write(Enums.LoggingLevel.Error, "Probe", "Run", "second");
            // Each failed post writes an Error of its own. Were that line posted too, every
            // failure would produce another and the count would pass 2.
            Assert.True(Until(host, () => host.CountLines(Enums.LoggingLevel.Error, "Error adding log entry to Veyra: ") >= 2), host.Tail());
            // Three seconds of frames and a short real pause leave room for a retry or a forwarded
            // line to show up before counting.
            host.RunFor(3);
            Thread.Sleep(100);
            host.Frames(2);

            Assert.Equal(2, host.CountLines(Enums.LoggingLevel.Error, "Error adding log entry to Veyra: "));
            // Counts attempts on the client side, which also works when no server is there to
            // receive them.
            lock (sent) Assert.Equal(2, sent.Count(r => r.Url.EndsWith("/log/add", StringComparison.Ordinal)));
            if (status != 0) Assert.Equal(2, server.Received.Count);
            AssertSecretNowhere(host);
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public void WhileTheServerHoldsItsRepliesFramesGoOnAndQueuedEntriesStartInTheOrderBuilt()
    {
        using var server = new LoopbackHttpsServer();
        // Held before the boot, so no post can complete and free its place until Release.
        server.Hold();
        using var host = Boot(server.BaseUrl + "/api/v1");
        for (int i = 0; i < 10; i++) Logger.Write(Enums.LoggingLevel.Error, "Probe", "Hold", "M" + i);
        // Four of the ten posts may be open at once; the other six wait in the queue.
        Assert.True(server.WaitForRequests(4));

        int frame = Engine.Runtime.Time.frameCount;
        host.Frames(36);
        Overlord.AppManager!.SwitchState(Enums.AppState.OptionsMenu, true, false, false);
        host.RunFor(2);
        Assert.Equal(Enums.AppState.OptionsMenu, host.State);
        // 36 frames, then 2 seconds at 72 frames a second, which is 144 more.
        Assert.True(Engine.Runtime.Time.frameCount >= frame + 36 + 144);
        Assert.Equal((4, 6), (ConnectionHelper.InFlight, ConnectionHelper.Queued));
        Assert.Equal(4, server.Received.Count);

        server.Release();
        // Half-second frames let the budget refill quickly on the host's clock.
        Assert.True(Until(host, () => server.Received.Count == 10, frameSeconds: 0.5), $"{server.Received.Count} posts arrived");
        // Takes the text after the last space of each posted error, so "Error in Probe:Hold: M4"
        // becomes "M4".
        string[] order = server.Received.Select(r => (string)JsonNode.Parse(r.Body)!["eventParams"]!["Error"]!).Select(e => e[(e.LastIndexOf(' ') + 1)..]).ToArray();
        // The first four were open together and may arrive in any order, so they are sorted; the
        // queued ones must arrive as they were built.
        Assert.Equal(["M0", "M1", "M2", "M3"], order[..4].Order());
        Assert.Equal(["M4", "M5", "M6", "M7", "M8", "M9"], order[4..]);
        Assert.Equal(10, host.CountLines(Enums.LoggingLevel.Error, "Probe"));

        // The queue, the budget and the settings go with the root object.
        server.Hold();
        for (int i = 0; i < 12; i++) Logger.Write(Enums.LoggingLevel.Error, "Probe", "Hold", "again " + i);
        // Makes sure something is waiting, so the zero after the root is destroyed shows a cleared
        // queue and not one that was empty anyway.
        Assert.True(ConnectionHelper.Queued > 0);
        EngineObject.DestroyImmediate(host.Root.gameObject);
        Assert.Equal((false, 0, 0), (ConnectionHelper.IsEnabled, ConnectionHelper.Queued, ConnectionHelper.InFlight));
    }

    [Fact]
    public void AStormOfErrorsIsWrittenLocallyPostsWithinTheBudgetAndEndsWithOneWarning()
    {
        using var server = new LoopbackHttpsServer();
        using var host = Boot(server.BaseUrl + "/api/v1");
        for (int frame = 0; frame < 72; frame++)
        {
            // Seven a frame for 72 frames would be 504, so the limit cuts the last frame to three:
            // E497 to E499.
            for (int i = 0; i < 7 && frame * 7 + i < 500; i++) Logger.Write(Enums.LoggingLevel.Error, "Storm", "Frame", "E" + (frame * 7 + i));
            host.Frames(1);
        }
        Assert.Equal(500, host.CountLines(Enums.LoggingLevel.Error, "[Storm]"));
        // One second: the burst of five, and the rest of the built entries waiting.
        lock (sent) Assert.Equal(5, sent.Count);
        // Of 500 Errors 5 are sent and 50 wait; the remaining 445 are only counted.
        Assert.Equal(50, ConnectionHelper.Queued);
        // The storm is not over while entries wait, so its summary must not appear yet.
        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), w => w.Contains("were not posted", StringComparison.Ordinal));

        // Ten a minute drain the queue in five minutes of one-second frames; the storm ends when it is empty.
        for (int posts = 6; posts <= 55; posts++)
            Assert.True(Until(host, () => server.Received.Count >= posts, frameSeconds: 1), $"{server.Received.Count} posts");
        // Both counts must reach zero: an empty queue alone could still leave a post open.
        Assert.True(Until(host, () => ConnectionHelper.InFlight == 0 && ConnectionHelper.Queued == 0));
        host.Frames(2);
        var warning = Assert.Single(host.At(Enums.LoggingLevel.Warning), w => w.Contains("were not posted", StringComparison.Ordinal));
        // 500 written less 55 posted, the burst of 5 and the 50 from the queue.
        Assert.Contains("445 Errors were not posted", warning);
        // Still 55, so the closing warning was not posted.
        lock (sent) Assert.Equal(55, sent.Count);
    }

    /// <summary>
    /// LOOPBACK is replaced with the server's address in the test, since that is known only once
    /// the server runs. The control row shows that the same steps do send when the settings allow
    /// it.
    /// </summary>
    public static TheoryData<string, string?, string, bool> OffSettings => new()
    {
        // case, endpoint, secret, on
        { "no settings", null, Secret, false },
        { "empty secret", "LOOPBACK", "", false },
        { "plain http to another host", "http://192.0.2.10:5001/api/v1", Secret, false },
        { "control: on", "LOOPBACK", Secret, true },
    };

    [Theory]
    [MemberData(nameof(OffSettings))]
    public void WithTelemetryOffNothingReachesTheEnginesHttp(string name, string? endpoint, string secret, bool on)
    {
        using var server = new LoopbackHttpsServer();
        using var host = Boot(endpoint == "LOOPBACK" ? server.BaseUrl + "/api/v1" : endpoint, secret);
        Assert.Equal(on, ConnectionHelper.IsEnabled);
        bool? registered = null;
        // The callback must come even with telemetry off, and then answers false without a
        // request.
        ConnectionHelper.IsDeviceRegistered((r, _, _, _) => registered = r, "hw", 1, "", "");
        for (int i = 0; i < 20; i++)
        {
            Logger.Write(Enums.LoggingLevel.Error, "Off", "Run", "E" + i);
            host.Frames(3);
        }
        Assert.True(Until(host, () => registered != null));
        if (on)
        {
            // The registration check and at least one Error must arrive; the checks after this
            // block hold only for the rows that are off.
            Assert.True(server.WaitForRequests(2), name);
            return;
        }
        Assert.False(registered);
        host.RunFor(1);
        // Empty on the client side too, so no request was even attempted, which the server's list
        // alone could not show.
        lock (sent) Assert.Empty(sent);
        Assert.Empty(server.Received);
        // Twenty Errors and a registration check still leave just one line saying why telemetry is
        // off.
        Assert.Single(host.Texts, l => l.Contains("Telemetry is off: ", StringComparison.Ordinal));
        if (name.StartsWith("plain", StringComparison.Ordinal)) Assert.True(host.HasLine(Enums.LoggingLevel.Warning, "Telemetry is off: "));
    }

    [Theory]
    [InlineData(Enums.StillwendVersion.Solenne)]
    [InlineData(Enums.StillwendVersion.Drowsen)]
    [InlineData(null)] // the application manager is gone
    public void OnlyTheStillwendEditionWithItsApplicationManagerPostsErrors(Enums.StillwendVersion? edition)
    {
        using var server = new LoopbackHttpsServer();
        using var host = Boot(server.BaseUrl + "/api/v1", edition: edition);
        // Destroyed after the boot, so the settings are loaded and only the missing manager can
        // stop the post.
        if (edition == null) EngineObject.DestroyImmediate(Overlord.AppManager!.gameObject);
        Logger.Write(Enums.LoggingLevel.Error, "Edition", "Run", "not for the service");
        // Leaves a post time to start, so an empty list means it was withheld and not merely late.
        host.Frames(10);
        Assert.True(host.HasLine(Enums.LoggingLevel.Error, "not for the service"));
        lock (sent) Assert.Empty(sent);
    }

    [Fact]
    public void ASelfSignedHttpsServerIsRefusedOnItsCertificate()
    {
        // The server speaks TLS with a certificate it signed itself, which the client has no
        // reason to accept.
        using var server = new LoopbackHttpsServer(tls: true);
        using var host = Boot(server.BaseUrl + "/api/v1");
        Logger.Write(Enums.LoggingLevel.Error, "Tls", "Run", "over an unverified connection");
        Assert.True(Until(host, () => host.HasLine(Enums.LoggingLevel.Error, "Error adding log entry to Veyra: ")), host.Tail());
        // The handshake fails before any request is sent, so the server never gets to read the
        // header with the secret.
        Assert.Empty(server.Received);
        string failure = host.At(Enums.LoggingLevel.Error).First(l => l.Contains("Error adding log entry to Veyra: ", StringComparison.Ordinal));
        // Requires the reason to name the certificate, so some other connection failure would not
        // pass.
        Assert.True(failure.Contains("certificate", StringComparison.OrdinalIgnoreCase), failure);
        AssertSecretNowhere(host);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, while "yes" is no valid answer. With status 500
    /// even a "true" body gives false. "AB/C" is lowered and its slash escaped to "ab%2Fc", so it
    /// stays one path segment.
    /// </summary>
    [Theory]
    [InlineData(200, "True", "hw", true, "/api/v1/device/checkRegistration/hw")]
    [InlineData(200, " false ", "hw", false, "/api/v1/device/checkRegistration/hw")]
    [InlineData(200, "yes", "hw", false, "/api/v1/device/checkRegistration/hw")]
    [InlineData(500, "true", "hw", false, "/api/v1/device/checkRegistration/hw")]
    [InlineData(200, "true", "AB/C", true, "/api/v1/device/checkRegistration/ab%2Fc")]
    public void TheRegistrationCheckReadsOnlyTrueOrFalse(int status, string reply, string hardwareId, bool expected, string path)
    {
        using var server = new LoopbackHttpsServer { Status = status, Body = reply };
        using var host = Boot(server.BaseUrl + "/api/v1");
        (bool Registered, int User, string Color, string Image)? answer = null;
        // The user number, colour and image are handed back as they were passed in; only the first
        // value comes from the server.
        ConnectionHelper.IsDeviceRegistered((r, u, c, i) => answer = (r, u, c, i), hardwareId, 7, "amber", "moon.png");
        Assert.True(Until(host, () => answer != null));
        Assert.Equal((expected, 7, "amber", "moon.png"), answer!.Value);
        Assert.Equal(path, Assert.Single(server.Received, r => r.Method == "GET").Path);
        // " false " is a proper answer and logs nothing; a bad status or an unreadable reply logs
        // one Error.
        bool failed = status != 200 || reply == "yes";
        Assert.Equal(failed ? 1 : 0, host.CountLines(Enums.LoggingLevel.Error, "Error checking device registration: "));
    }
}
