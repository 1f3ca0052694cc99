/*
 * Runs BackgroundDownloadService against a loopback server and checks final statuses, files and
 * notifications. One test starts a good, a missing and a cut-off download together, plus one with
 * an unsupported scheme, then keeps running frames until the first three are done. The server
 * answers by path, so each outcome is chosen by the URL alone.
 */
using Stillwend.Engine.Net;
using Stillwend.Engine.Tests.Storage;
using Stillwend.Testing;

namespace Stillwend.Engine.Tests.Net;

public sealed class BackgroundDownloadTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly TestWorld t = new();
    private readonly TempFolder temp = new();
    private readonly byte[] body = LoopbackServer.Pattern(120_000);
    private readonly LoopbackServer server;

    public BackgroundDownloadTests()
    {
        server = new LoopbackServer(r => r.Path switch
        {
            "/files/Forest.MP4" => new LoopbackServer.Reply(200, body),
            "/files/short.mp3" => new LoopbackServer.Reply(200, body, ReplyMode.Short),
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
    /// Keeps the world's frames running while it waits, with a short sleep so as not to spin. A
    /// download that hangs fails the test after 20 seconds instead of blocking the run.
    /// </summary>
    private void FramesUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Bound, "the background download did not end in time");
            t.Frame();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void DownloadsEndWithThePlatformStatusesAndTheAskedForNotifications()
    {
        using var service = new BackgroundDownloadService();
        BackgroundDownload Start(string path, DownloadNotificationVisibility visibility) =>
            service.Start(new BackgroundDownloadRequest(server.Url(path), temp.Path) { Title = "T " + path, Description = "D", NotificationVisibility = visibility });

        var whole = Start("/files/Forest.MP4", DownloadNotificationVisibility.VisibleNotifyOnlyCompletion);
        var missing = Start("/files/absent.mp3", DownloadNotificationVisibility.VisibleNotifyCompleted);
        var cut = Start("/files/short.mp3", DownloadNotificationVisibility.Hidden);
        // An ftp address does not throw: Start returns a download that has already failed, before
        // any frame has run.
        var refused = service.Start(new BackgroundDownloadRequest("ftp://127.0.0.1/files/x.mp3", temp.Path));
        Assert.Equal(BackgroundDownloadStatus.Failed, refused.Status);
        Assert.False(whole.IsDone);

        FramesUntil(() => whole.IsDone && missing.IsDone && cut.IsDone);

        Assert.Equal(BackgroundDownloadStatus.Successful, whole.Status);
        Assert.Equal(temp.File("Forest.MP4"), whole.DestinationPath);
        Assert.Equal(body, File.ReadAllBytes(whole.DestinationPath));
        Assert.Equal(BackgroundDownloadStatus.Failed, missing.Status);
        Assert.Contains("404", missing.Error);
        Assert.Equal(BackgroundDownloadStatus.Failed, cut.Status);
        // The short reply broke off after a 200 status, so the check makes sure that no partial
        // file is left where a caller would take it for a whole one.
        Assert.False(File.Exists(cut.DestinationPath));
        // Both visible settings give a notification, for failure as well as success. The hidden
        // download leaves none, and neither does the refused one.
        Assert.Equal([("T /files/Forest.MP4", BackgroundDownloadStatus.Successful), ("T /files/absent.mp3", BackgroundDownloadStatus.Failed)],
            service.Notifications.Select(n => (n.Title, n.Status)));
        Assert.Contains(t.Log, e => e.Message.StartsWith("Download notification: T /files/Forest.MP4", StringComparison.Ordinal));
    }
}
