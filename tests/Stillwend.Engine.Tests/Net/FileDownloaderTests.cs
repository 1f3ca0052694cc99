/*
 * Checks FileDownloader, a queue that fetches files one at a time into a folder and reports
 * through ProgressChanged and Completed. Downloads run in the background, but their events are
 * raised only when the test world runs a frame, so tests wait for WhenIdle and then call t.Frame()
 * before looking at what arrived. A loopback server picks its behaviour by path: whole, broken,
 * stalled, slow or no reply. The remaining tests check which file names and addresses are
 * accepted.
 */
using Stillwend.Testing;
using Stillwend.Engine.Net;
using Stillwend.Engine.Tests.Storage;

namespace Stillwend.Engine.Tests.Net;

public class FileDownloaderTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);
    private readonly TestWorld t = new();
    private readonly TempFolder temp = new();
    /// <summary>
    /// Large enough for its download to report more than one progress step, which the queue test
    /// relies on.
    /// </summary>
    private readonly byte[] big = Pattern(700_000);
    private readonly byte[] small = Pattern(90_000);
    private readonly LoopbackServer server;

    public FileDownloaderTests()
    {
        // Each path stands for one server behaviour, and null leaves the request unanswered. The
        // slow reply sends 90,000 bytes in chunks of 20,000, so in five parts about 20 ms apart.
        server = new LoopbackServer(r => r.Path switch
        {
            "/content/Forest.MP4" => new LoopbackServer.Reply(200, big),
            "/content/rain.mp3" => new LoopbackServer.Reply(200, small),
            "/content/hang.mp3" => null,
            "/content/short.mp3" => new LoopbackServer.Reply(200, small, ReplyMode.Short),
            "/content/cut.mp3" => new LoopbackServer.Reply(200, small, ReplyMode.StopMidFile),
            "/content/open.mp3" => new LoopbackServer.Reply(200, small, ReplyMode.NoLength),
            "/content/slow.mp3" => new LoopbackServer.Reply(200, small, ReplyMode.Slow) { ChunkBytes = 20_000, ChunkDelay = TimeSpan.FromMilliseconds(20) },
            "/content/stall.mp3" => new LoopbackServer.Reply(200, small, ReplyMode.Stall),
            "/content/broken.mp3" => LoopbackServer.Reply.Text(500, "broken"),
            _ => LoopbackServer.Reply.Text(404, "not here"),
        });
    }

    public void Dispose()
    {
        server.Dispose();
        temp.Dispose();
        t.Dispose();
    }

    /// <summary>
    /// Values repeat only every 253 bytes (index 15 gives 255 % 253 = 2), a length that does not
    /// line up with usual buffer sizes, so a lost, doubled or swapped block shows up when the
    /// contents are compared.
    /// </summary>
    private static byte[] Pattern(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++) data[i] = (byte)(i * 17 % 253);
        return data;
    }

    /// <summary>
    /// Waits for the queue to empty, then runs the one frame that raises the collected events.
    /// Without that frame the tests' lists would still be empty. The wait is bounded, so a stuck
    /// download fails the test.
    /// </summary>
    private async Task DrainAsync(FileDownloader downloader, CancellationToken token)
    {
        await downloader.WhenIdle().WaitAsync(Bound, token);
        t.Frame();
    }

    [Fact(Timeout = 30000)]
    public async Task FilesDownloadOneAfterAnotherWithEventsOnTheMainThread()
    {
        using var downloader = new FileDownloader(temp.Path);
        var progress = new List<DownloadEvent>();
        var done = new List<DownloadEvent>();
        downloader.ProgressChanged += progress.Add;
        downloader.Completed += done.Add;

        var forest = downloader.Enqueue(server.Url("/content/Forest.MP4"));
        var rain = downloader.Enqueue(server.Url("/content/rain.mp3"));
        // Enqueue returns the target path at once, before the file exists; the events carry the
        // same path, which is how the test tells the two files apart.
        Assert.Equal(temp.File("Forest.MP4"), forest);
        await downloader.WhenIdle().WaitAsync(Bound, TestContext.Current.CancellationToken);
        // Both downloads have finished, yet no event has been raised, because no frame has run
        // since they were queued.
        Assert.Empty(done);

        t.Frame();
        Assert.Equal([forest, rain], done.Select(e => e.FilePath));
        Assert.All(done, e => Assert.Equal(DownloadStatus.Completed, e.Status));
        Assert.Equal(big.Length, done[0].BytesReceived);
        Assert.Equal(big, File.ReadAllBytes(forest));
        Assert.Equal(small, File.ReadAllBytes(rain));
        // Lists the whole folder, so a leftover temporary file would fail the test too.
        Assert.Equal(["Forest.MP4", "rain.mp3"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order());

        var forestPercents = progress.Where(e => e.FilePath == forest).Select(e => e.Percent).ToList();
        Assert.True(forestPercents.Count > 1);
        // Comparing the list with its sorted copy shows that the percentage never falls; repeated
        // values are allowed.
        Assert.Equal(forestPercents.Order(), forestPercents);
        Assert.Equal(100, forestPercents[^1]);
        // The last step of the first file must come before the first step of the second. FindIndex
        // gives -1 when nothing matches, so this also fails if the second file reported no
        // progress.
        Assert.True(progress.FindLastIndex(e => e.FilePath == forest) < progress.FindIndex(e => e.FilePath == rain));
        Assert.Equal(["/content/Forest.MP4", "/content/rain.mp3"], server.Received.Select(r => r.Path));
    }

    [Fact(Timeout = 30000)]
    public async Task AFailedFileReportsItsErrorWritesNothingAndTheQueueGoesOn()
    {
        using var downloader = new FileDownloader(temp.Path);
        var done = new List<DownloadEvent>();
        downloader.Completed += done.Add;

        downloader.Enqueue(server.Url("/content/absent.mp3"));
        downloader.Enqueue(server.Url("/content/rain.mp3"));
        await DrainAsync(downloader, TestContext.Current.CancellationToken);

        // Events come in queue order, and the failed file does not stop the one after it.
        Assert.Equal([DownloadStatus.Failed, DownloadStatus.Completed], done.Select(e => e.Status));
        Assert.Contains("404", done[0].Error);
        Assert.Equal(["rain.mp3"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact(Timeout = 30000)]
    public async Task CancelStopsTheFileInProgressAndTheQueuedOnes()
    {
        using var downloader = new FileDownloader(temp.Path);
        var done = new List<DownloadEvent>();
        downloader.Completed += done.Add;

        downloader.Enqueue(server.Url("/content/hang.mp3"));
        downloader.Enqueue(server.Url("/content/rain.mp3"));
        // Waits until the server has received the request, so that CancelAll meets one file in
        // progress and one still queued. Without this wait both might still be queued.
        Assert.True(await server.Arrived.WaitAsync(Bound, TestContext.Current.CancellationToken));
        Assert.True(downloader.IsBusy);
        downloader.CancelAll();
        await DrainAsync(downloader, TestContext.Current.CancellationToken);

        // The file that never started gets its own Cancelled event as well, so a caller can count
        // on one Completed event for each file it queued here.
        Assert.Equal(2, done.Count);
        Assert.All(done, e => Assert.Equal(DownloadStatus.Cancelled, e.Status));
        Assert.False(downloader.IsBusy);
        Assert.Empty(Directory.GetFiles(temp.Path));
    }

    [Theory(Timeout = 30000)]
    [InlineData("/content/short.mp3", "prematurely")]
    [InlineData("/content/cut.mp3", "")]
    [InlineData("/content/broken.mp3", "HTTP 500")]
    [InlineData("/content/stall.mp3", "No data from the server")]
    [InlineData("refused", "Host unreachable")]
    public async Task EveryBrokenReplyFailsWithItsReasonAndLeavesNoFile(string path, string reason)
    {
        // The stalled reply ends only through this idle limit; one second keeps it well within the
        // 15 seconds that DrainAsync allows.
        using var downloader = new FileDownloader(temp.Path) { IdleTimeout = TimeSpan.FromSeconds(1) };
        var done = new List<DownloadEvent>();
        downloader.Completed += done.Add;

        // "refused" is a marker and not a path: it selects an address where the connection itself
        // is refused, so the server takes no part in that case.
        downloader.Enqueue(path == "refused" ? LoopbackServer.RefusedUrl("/content/gone.mp3") : server.Url(path));
        await DrainAsync(downloader, TestContext.Current.CancellationToken);

        var failed = Assert.Single(done);
        Assert.Equal(DownloadStatus.Failed, failed.Status);
        Assert.Contains(reason, failed.Error);
        Assert.Empty(Directory.GetFiles(temp.Path));
    }

    [Theory(Timeout = 30000)]
    [InlineData("/content/open.mp3")]
    [InlineData("/content/slow.mp3")]
    public async Task ABodyWithoutALengthOrSentInTimedChunksArrivesWhole(string path)
    {
        using var downloader = new FileDownloader(temp.Path);
        var done = new List<DownloadEvent>();
        var progress = new List<DownloadEvent>();
        downloader.Completed += done.Add;
        downloader.ProgressChanged += progress.Add;

        var target = downloader.Enqueue(server.Url(path));
        await DrainAsync(downloader, TestContext.Current.CancellationToken);

        Assert.Equal(DownloadStatus.Completed, Assert.Single(done).Status);
        Assert.Equal(small, File.ReadAllBytes(target));
        // Five chunks should give more than three different percentages. The reply without a
        // length is left out, since a percentage needs a known total.
        if (path.Contains("slow")) Assert.True(progress.Select(e => e.Percent).Distinct().Count() > 3, "the slow body reported few steps");
    }

    /// <summary>
    /// The name is joined to the download folder, so anything that could lead out of it is refused:
    /// dot names, either kind of slash and absolute paths. The rule holds for names taken from the
    /// URL as well as for those passed in, and a scheme such as ftp is refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/content/", null)]
    [InlineData("http://127.0.0.1/content/.", null)]
    [InlineData("http://127.0.0.1/content/..", null)]
    [InlineData("http://127.0.0.1/content/..\\..\\evil.sh", null)]
    [InlineData("http://127.0.0.1/content/a.mp3", "../a.mp3")]
    [InlineData("http://127.0.0.1/content/a.mp3", "/etc/a.mp3")]
    [InlineData("http://127.0.0.1/content/a.mp3", "sub\\a.mp3")]
    [InlineData("http://127.0.0.1/content/a.mp3", "")]
    [InlineData("ftp://127.0.0.1/content/a.mp3", null)]
    public void NamesThatAreNotPlainFileNamesAreRefused(string url, string? fileName)
    {
        using var downloader = new FileDownloader(temp.Path);
        var error = Assert.Throws<ArgumentException>(() =>
        {
            // A null name in the data selects the overload that takes the name from the URL.
            if (fileName == null) downloader.Enqueue(url);
            else downloader.Enqueue(url, fileName);
        });
        Assert.StartsWith($"Cannot download '{url}'", error.Message);
        // The exception comes from Enqueue itself, before anything is queued, so the downloader
        // stays idle.
        Assert.False(downloader.IsBusy);
    }

    /// <summary>
    /// The query has to be cut off before the last slash is looked for: in "track.mp3?sig=1/2#x"
    /// the last slash of the whole text lies inside the query and would give "2#x".
    /// </summary>
    [Theory]
    [InlineData("http://host/a/b/Forest.MP4", "Forest.MP4")]
    [InlineData("http://host/a/b/track.mp3?sig=1/2#x", "track.mp3")]
    [InlineData("http://host/a/b/", "")]
    public void TheFileNameIsTheTextAfterTheLastSlash(string url, string name) =>
        Assert.Equal(name, FileDownloader.FileNameFromUrl(url));
}
