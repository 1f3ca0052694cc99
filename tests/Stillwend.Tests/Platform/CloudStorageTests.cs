/*
 * Tests the cloud storage settings in two parts: the internet check, which fetches a small file
 * and looks for an expected text, and the download addresses built from catalogue records. The
 * constructor creates the root with a fresh configuration, and tests then compare the lines logged
 * in bed.Lines. The internet tests go through Check, which sets the address, text and time-out and
 * collects the answers, mostly against a Listener that serves one real HTTP request. The address
 * tests only set path parts and compare strings.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public sealed class CloudStorageTests : IDisposable
{
    private readonly TestHost bed = new();
    private readonly Config config;

    public CloudStorageTests()
    {
        config = Fixtures.Config();
        bed.CreateRoot(config);
        // Creating the root may log lines of its own, and several tests compare the whole list, so
        // it starts empty here.
        bed.Lines.Clear();
    }

    public void Dispose() => bed.Dispose();

    /// <summary>A one-shot HTTP server on the loopback address; null status means it accepts and never answers.</summary>
    private sealed class Listener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
        /// Url can report the real number only after Start.
        /// </summary>
        private readonly TcpListener tcp = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private readonly Task serving;

        public Listener(int? status, string body)
        {
            tcp.Start();
            // Serves on a background task because the constructor must return before the client
            // can connect.
            serving = Task.Run(async () =>
            {
                using var client = await tcp.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // A request can arrive in several pieces, so reading goes on until the blank line
                // that ends the HTTP headers. A read of 0 bytes means that the client closed
                // early.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                if (status == null)
                {
                    // Keeps the connection open and silent until Dispose cancels the token, so the
                    // client has to give up by its own time-out.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var bytes = Encoding.UTF8.GetBytes(body);
                // The length is counted in encoded bytes, not characters. "Connection: close"
                // tells the client not to reuse a connection that serves one request only.
                var head = $"HTTP/1.1 {status} Status\r\nContent-Type: text/plain\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)tcp.LocalEndpoint).Port}/check.txt";

        public void Dispose()
        {
            // Cancelling comes first because the task may still be waiting for a client or in the
            // endless delay. The wait then ends with an AggregateException, which is expected and
            // swallowed, and the listener and token source are released only after that.
            stop.Cancel();
            try { serving.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
            tcp.Stop();
            stop.Dispose();
        }
    }

    private List<bool> Check(string url, string expected = "stillwend-ok")
    {
        var cloud = config.CloudStorage;
        cloud.InternetCheckFilePath = url;
        cloud.InternetCheckExpectedString = expected;
        cloud.InternetCheckTimeout = TimeSpan.FromMilliseconds(500);
        // Collecting the answers in a list lets a test check that the callback ran exactly once,
        // not just what it said. The list is returned straight after the call, so the answer has
        // to be in by then.
        var answers = new List<bool>();
        cloud.InternetCheck(answers.Add);
        return answers;
    }

    /// <summary>
    /// Status 298 passes and 299 fails with the right text, so the rows mark the upper edge of the
    /// accepted range. In the fourth row 13 digits stand before the expected text, which puts it
    /// just outside the part that is searched, while the 12 characters of "stillwend-ok" fit when
    /// they come first.
    /// </summary>
    [Theory]
    [InlineData(200, "stillwend-ok and much more text", "stillwend-ok", true, "<color=green>Internet detected.</color>")]
    [InlineData(298, "OK", "OK", true, "<color=green>Internet detected.</color>")]
    [InlineData(200, "<html>captive portal</html>", "stillwend-ok", false, "<color=orange>No internet detected.</color>")]
    [InlineData(200, "0123456789012stillwend-ok", "stillwend-ok", false, "<color=orange>No internet detected.</color>")]
    [InlineData(299, "stillwend-ok", "stillwend-ok", false, "<color=orange>No internet detected.</color>")]
    [InlineData(404, "stillwend-ok", "stillwend-ok", false, "<color=orange>No internet detected.</color>")]
    public void TheCheckFileMustAnswerWithTheTextInItsFirstThirteenCharacters(int status, string body, string expected, bool result, string line)
    {
        using var server = new Listener(status, body);
        Assert.Equal(new[] { result }, Check(server.Url, expected));
        Assert.Equal(new[] { line }, bed.Lines.Select(l => l.Line));
    }

    [Fact]
    public async Task AServerThatNeverAnswersFailsWithinTheTimeOut()
    {
        using var server = new Listener(null, "");

        // The check's own time-out ends it; the test's guard only stops a hang and measures nothing.
        var cancel = TestContext.Current.CancellationToken;
        // Check blocks its thread until it has an answer, so it runs on another one; otherwise
        // WaitAsync could not step in.
        var answers = await Task.Run(() => Check(server.Url), cancel).WaitAsync(TestHost.HangTimeout, cancel);
        Assert.Equal(new[] { false }, answers);
        Assert.StartsWith("<color=orange>Had trouble getting internet check file: ", bed.Lines[0].Line, StringComparison.Ordinal);
        // Read from the end of the list, since the trouble line comes first and the verdict must
        // come last.
        Assert.Equal("<color=orange>No internet detected.</color>", bed.Lines[^1].Line);
    }

    /// <summary>
    /// With an empty address the check logs one line, answers false and tries nothing else, so no
    /// Listener is needed.
    /// </summary>
    [Fact]
    public void WithoutACheckFileItAnswersFalseOnceWithoutTheNetwork()
    {
        Assert.Equal(new[] { false }, Check(""));
        Assert.Equal(new[] { "<color=orange>Network Config is missing internet check file.</color>" }, bed.Lines.Select(l => l.Line));
    }

    [Theory]
    [InlineData("a/", "/b/", "\\c", "a/b/c")]
    [InlineData("a", "//", "c", "a//c")]
    [InlineData("https://content.example/", "/stillwend/", "file.mp3", "https://content.example/stillwend/file.mp3")]
    public void SegmentsAreTrimmedOfSlashesAndJoined(string a, string b, string c, string expected) =>
        Assert.Equal(expected, CloudStorageConfig.Join(a, b, c));

    /// <summary>
    /// The "_secondscreen" folder is used only when commercial features are on and the application
    /// is a client; either condition alone gives the plain folder.
    /// </summary>
    [Theory]
    [InlineData(false, Enums.AppNetworkingMode.Client, "https://server/content/environments/lake/lake_01.mp4")]
    [InlineData(true, Enums.AppNetworkingMode.Server, "https://server/content/environments/lake/lake_01.mp4")]
    [InlineData(true, Enums.AppNetworkingMode.Client, "https://server/content/environments/lake_secondscreen/lake_01.mp4")]
    public void AddressesAreBuiltFromTheCatalogue(bool commercial, Enums.AppNetworkingMode mode, string videoAddress)
    {
        var cloud = config.CloudStorage;
        // The parts carry slashes unevenly on purpose, so a plain concatenation would give doubled
        // or missing ones.
        cloud.ServerBaseURL = "https://server/";
        cloud.ContentSubdirectory = "/content/";
        cloud.MeditationPath = "meditations";
        cloud.EnvironmentPath = "environments";
        cloud.EventAudioPath = "events/audio";
        cloud.EventImagePath = "events/images";
        config.CommercialFeatures.CommercialFeaturesEnabled = commercial;
        config.CommercialFeatures.NetworkConfig.AppNetworkingMode = mode;
        var environment = new Environment { VideoFileName = "lake/", AudioPath = "lake_audio" };
        var spot = new Spot { Environment = environment, Video2DFileName = "lake_01.mp4" };
        var series = new MeditationSeries { Path = "7m/", MeditationCategory = new MeditationCategory { Path = "calm" } };
        var meditation = new Meditation { MeditationSeries = series, FileName = "breath_01.mp3" };
        var dlm = new DeepLinkedMeditation { EventAudioName = "moon.mp3", EventImageName = "moon.jpg" };

        // The folder "lake/" loses its slash before the suffix is added, which gives
        // "lake_secondscreen" and not "lake/_secondscreen".
        Assert.Equal(videoAddress, cloud.GetSpotVideoFilePath(spot));
        // The audio name is the video's name with its ending replaced, lake_01.mp4 to lake_01.wav,
        // inside the AudioPath folder. It is the same in all three rows, so the second-screen rule
        // does not touch audio.
        Assert.Equal("https://server/content/environments/lake_audio/lake_01.wav", cloud.GetAudioFilePathFromSpot(spot));
        Assert.Equal("https://server/content/meditations/calm/7m/breath_01.mp3", cloud.GetMeditationFilePath(meditation));
        Assert.Equal("https://server/content/events/audio/moon.mp3", cloud.GetEventAudioFilePath(dlm));
        Assert.Equal("https://server/content/events/images/moon.jpg", cloud.GetEventImageFilePath(dlm));
    }

    /// <summary>
    /// One record has no series and the other has a series without a category. Each gives null
    /// instead of a partial address, and logs one warning with the record's name.
    /// </summary>
    [Fact]
    public void AMeditationWithoutSeriesOrCategoryHasNoAddressAndOneWarning()
    {
        var orphan = new Meditation { FileName = "orphan.mp3" };
        orphan.name = "meditation.orphan";
        var noCategory = new Meditation { MeditationSeries = new MeditationSeries(), FileName = "x.mp3" };
        noCategory.name = "meditation.no_category";

        Assert.Null(config.CloudStorage.GetMeditationFilePath(orphan));
        Assert.Null(config.CloudStorage.GetMeditationFilePath(noCategory));
        Assert.Equal(new[]
        {
            "<color=orange>Meditation meditation.orphan has no meditation series or category; it has no download address.</color>",
            "<color=orange>Meditation meditation.no_category has no meditation series or category; it has no download address.</color>",
        }, bed.Lines.Select(l => l.Line));
    }
}
