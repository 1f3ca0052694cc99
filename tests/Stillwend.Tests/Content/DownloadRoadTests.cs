/*
 * Follows a deep-linked session from the front menu through the download screen, to the place or
 * back to the menu. A test calls BootToFrontMenu first, which sets edition, method and server on
 * the running program, and then StartDeepLinked, which switches to the loader and returns the
 * screen. From there FramesUntil runs frames against a real-time limit while the loopback server
 * answers, stalls or breaks off. The last class opens the same screen through ScreenOpener,
 * without a session or a server.
 */
using System.Diagnostics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Testing;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Content;

/// <summary>Deep-linked sessions whose meditation must be fetched, through the download screen, against a loopback server.</summary>
public sealed class DownloadRoadTests : IDisposable
{
    /// <summary>
    /// Twice the idle timeout set in BootToFrontMenu, so a transfer that ends by that timeout can
    /// still settle within it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(40);
    /// <summary>
    /// Sent slowly as twenty chunks of 12,000 bytes, 25 ms apart, which gives the label time to
    /// show several values.
    /// </summary>
    private readonly byte[] body = LoopbackServer.Pattern(240_000);
    private readonly LoopbackServer server;
    private readonly TestHost host = new(new HostOptions { Onboarded = true });

    public DownloadRoadTests()
    {
        // The paths combine "c" and "m" from BootToFrontMenu with the category and series from
        // Unpacked. Names without a route, such as absent.mp3, get a 404.
        server = new LoopbackServer(r => r.Path switch
        {
            "/c/m/cat/series/Calm_Slow.mp3" => new LoopbackServer.Reply(200, body, ReplyMode.Slow) { ChunkBytes = 12_000, ChunkDelay = TimeSpan.FromMilliseconds(25) },
            "/c/m/cat/series/broken.mp3" => LoopbackServer.Reply.Text(500, "broken"),
            "/c/m/cat/series/cut.mp3" => new LoopbackServer.Reply(200, body, ReplyMode.StopMidFile),
            "/c/m/cat/series/short.mp3" => new LoopbackServer.Reply(200, body, ReplyMode.Short),
            "/c/m/cat/series/stalled.mp3" => null,
            _ => LoopbackServer.Reply.Text(404, "not here"),
        });
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    private static string Folder => UserSettings.DownloadedContentFolder;

    /// <summary>Boots to the front menu in an edition that downloads in the app, with the content server on the loopback address.</summary>
    private void BootToFrontMenu(Enums.StillwendVersion edition = Enums.StillwendVersion.Solenne, string? serverBase = null)
    {
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        host.Config.AppInformation.StillwendVersion = edition;
        var manager = Overlord.DownloadManager!;
        // The root already exists when the edition is changed here, so the method is set by hand
        // to match it.
        manager.DownloadMethod = edition == Enums.StillwendVersion.Stillwend ? DownloadManager.DownloadMethodType.Background : DownloadManager.DownloadMethodType.InApp;
        manager.DownloadIdleTimeout = TimeSpan.FromSeconds(20);
        var cloud = host.Config.CloudStorage;
        // Null means the loopback server; the refused case passes an address of its own.
        cloud.ServerBaseURL = serverBase ?? server.Url("");
        (cloud.ContentSubdirectory, cloud.MeditationPath) = ("c", "m");
    }

    private static Meditation Unpacked(string fileName) => new()
    {
        FileName = fileName,
        MeditationSeries = new MeditationSeries { Path = "series", MeditationCategory = new MeditationCategory { Path = "cat" } },
    };

    /// <summary>Starts a deep-linked session with a meditation the packs do not hold and runs until the download screen shows.</summary>
    private DownloadMenu StartDeepLinked(Meditation meditation)
    {
        var place = host.Config.Spots.Environments[0];
        // The session must be complete before the state changes, since the loader takes the
        // meditation from it. The far EndTime keeps the session from counting as over.
        AppManager.Session.DeepLinkedMeditation = new DeepLinkedMeditation
        {
            Environment = place, Meditation = meditation, MusicTrack = Overlord.Instance!.noMusic, EndTime = DateTime.MaxValue,
        };
        Overlord.AppManager!.SwitchState(Enums.AppState.DeepLinkedMeditationLoader, true, false, false);
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<DownloadMenu>() != null, 2), host.Tail());
        Assert.Equal(Enums.ModularState.DownloadAndPrepareContent, AppManager.AppState.ModularState);
        return EngineObject.FindFirst<DownloadMenu>()!;
    }

    /// <summary>
    /// Tests the condition before a frame and calls eachFrame after it, so the frame that fulfils
    /// the condition is still sampled. The limit is in real time because the transfers do not
    /// follow the frame clock.
    /// </summary>
    private void FramesUntil(Func<bool> condition, Action? eachFrame = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Bound, "the download road did not settle: " + host.Tail());
            host.Frames(1);
            eachFrame?.Invoke();
            Thread.Sleep(3);
        }
    }

    private static void Back() => InputHandler.Instance!.ProvideInput(new InputWrapper { InputType = Enums.InputType.Back });

    [Fact]
    public void ADeepLinkedSessionDownloadsWithRisingProgressAndStartsInThePlace()
    {
        BootToFrontMenu();
        var meditation = Unpacked("Calm_Slow.mp3");
        var screen = StartDeepLinked(meditation);
        var label = screen.PercentageText!;
        var seen = new List<(string Text, float X, float Fill)>();
        // The screen is destroyed when the session starts, hence the Alive check before it is
        // read. A sample is stored when the text has changed, so the list holds steps and not
        // frames.
        FramesUntil(() => host.State == Enums.AppState.InSpot, () =>
        {
            if (screen.Alive() && (seen.Count == 0 || seen[^1].Text != label.text)) seen.Add((label.text, label.transform.localPosition.X, screen.ProgressBar!.fillAmount));
        });

        Assert.True(seen.Count > 4, "the label showed few values: " + string.Join(", ", seen));
        var percents = seen.Select(s => int.Parse(s.Text.TrimEnd('%'))).ToList();
        Assert.Equal(percents.Order(), percents);
        // The label rides the bar from its left end (-420 at 0 %): its place follows the total, whatever the first frame saw.
        Assert.All(seen, s => Assert.Equal(screen.PercentageTextLeftX + (screen.PercentageTextRightX - screen.PercentageTextLeftX) * s.Fill, s.X, 0));
        Assert.Equal(-420f, screen.PercentageTextLeftX);
        // At least one sample must lie well inside the bar, so a label that jumped from one end to
        // the other would fail.
        Assert.Contains(seen, s => s.X > -400f && s.X < 400f);
        // The label cuts the fraction off instead of rounding: a fill of 0.299 reads 29%.
        Assert.All(seen, s => Assert.Equal(int.Parse(s.Text.TrimEnd('%')), (int)(s.Fill * 100f)));
        Assert.False(screen.Alive());
        Assert.Same(meditation, AppManager.Session.MeditationSettings.Meditation);
        Assert.True(meditation.IsDownloaded);
        Assert.True(host.Prefs.HasKey("_downloaded_calm_slow.mp3"));
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(Folder, "Calm_Slow.mp3")));
        Assert.Equal(Enums.ModularState.None, AppManager.AppState.ModularState);
    }

    [Theory]
    [InlineData("absent.mp3", "error")]
    [InlineData("broken.mp3", "error")]
    [InlineData("cut.mp3", "error")]
    [InlineData("short.mp3", "error")]
    [InlineData("refused", "no internet")]
    public void AFailedFileShowsItsPageAndLeavesNoFileNorFlag(string file, string page)
    {
        // In the refused case the address itself takes no connection, so the name asked for does
        // not matter and absent.mp3 serves.
        BootToFrontMenu(serverBase: file == "refused" ? LoopbackServer.RefusedUrl("") : null);
        string name = file == "refused" ? "absent.mp3" : file;
        var screen = StartDeepLinked(Unpacked(name));
        FramesUntil(() => screen.HadError);
        // Two more frames let the screen settle on its page after HadError turns true.
        host.Frames(2);

        Assert.Equal(page == "no internet", screen.NoInternetScreen!.activeSelf);
        Assert.Equal(page == "error", screen.ErrorScreen!.activeSelf);
        Assert.False(screen.DownloaderScreen!.activeSelf);
        // Uses activeInHierarchy, so the button's parents must be active as well: the user needs
        // it to leave the failed screen.
        Assert.True(screen.CancelButton!.activeInHierarchy);
        // For cut.mp3 and short.mp3 part of the body may have arrived, and still nothing may
        // remain under the final name.
        Assert.False(File.Exists(Path.Combine(Folder, name)));
        Assert.False(host.Prefs.HasKey("_downloaded_" + name));
        if (page == "no internet") Assert.Contains(host.Errors(), e => e.Contains("Host unreachable: ", StringComparison.Ordinal));

        // A late report changes nothing; Back leaves the screen for the front menu.
        string shown = screen.PercentageText!.text;
        // Even a report that claims completion must not move a screen that has already failed.
        screen.UpdateProgress(new DownloadManager.DownloadUpdate { TotalPercentage = 0.5f, IsComplete = true, TotalDownloads = 1, DownloadsComplete = 1 });
        Assert.Equal(shown, screen.PercentageText.text);
        Back();
        host.Frames(2);
        Assert.False(screen.Alive());
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Equal(Enums.ModularState.None, AppManager.AppState.ModularState);
    }

    [Fact]
    public void BackCancelsUnlessTheCancelButtonIsInactiveAndLaterReportsChangeNothing()
    {
        BootToFrontMenu();
        var screen = StartDeepLinked(Unpacked("stalled.mp3"));
        // The request has to be at the server before Back, so that there is a transfer to cancel.
        Assert.True(server.Arrived.Wait(Bound, TestContext.Current.CancellationToken));

        // Back acts through the cancel button: while that is inactive, the input is ignored and
        // the download goes on.
        screen.CancelButton!.SetActive(false);
        Back();
        host.Frames(1);
        Assert.True(screen.Alive());
        Assert.False(screen.HasCancelled);

        screen.CancelButton.SetActive(true);
        Back();
        // No frame is run in between, so the input is handled inside ProvideInput.
        Assert.True(screen.HasCancelled);
        Assert.True(host.HasLine(Enums.LoggingLevel.Info, "Cancelling downloads."));
        screen.UpdateProgress(new DownloadManager.DownloadUpdate { TotalPercentage = 0.7f, TotalDownloads = 1 });
        // The stalled file brought no progress, so the label is still at zero; an accepted report
        // would have shown 70%.
        Assert.Equal("0%", screen.PercentageText!.text);
        FramesUntil(() => host.Logged("stalled.mp3 was cancelled."));
        Assert.False(screen.Alive());
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.False(Overlord.DownloadManager!.IsDownloaderPrepared);
    }

    [Fact]
    public void InTheBackgroundEditionTheScreenStaysAtZeroUntilBackWhichLeavesTheList()
    {
        BootToFrontMenu(Enums.StillwendVersion.Stillwend);
        var screen = StartDeepLinked(Unpacked("Calm_Slow.mp3"));
        host.RunFor(2);
        Assert.Equal("0%", screen.PercentageText!.text);
        // With the background method the screen's download request sends nothing, so no report
        // comes to move the label.
        Assert.Empty(server.Received);

        Back();
        host.Frames(2);
        Assert.False(screen.Alive());
        // Cancelling does not apply to this method: the list outlives the screen, and the cancel
        // line is missing from the log.
        Assert.True(Overlord.DownloadManager!.IsDownloaderPrepared);
        Assert.False(host.HasLine(Enums.LoggingLevel.Info, "Cancelling downloads."));
    }

    [Fact]
    public void ALoaderWithoutADeepLinkedMeditationGoesOnAtOnce()
    {
        BootToFrontMenu();
        AppManager.Session.DeepLinkedMeditation = null;
        Overlord.AppManager!.SwitchState(Enums.AppState.DeepLinkedMeditationLoader, true, false, false);
        // Two frames are enough for the loader to find no meditation, switch the state on and
        // disappear, without the download screen showing.
        host.Frames(2);
        Assert.Null(EngineObject.FindFirst<DeepLinkedMeditationLoader>());
        Assert.NotEqual(Enums.AppState.DeepLinkedMeditationLoader, host.State);
        Assert.Null(EngineObject.FindFirst<DownloadMenu>());
    }
}

/// <summary>The desktop's --open road to the download screen.</summary>
public sealed class DownloadScreenOpenerTests
{
    [Fact]
    public void TheOpenerShowsTheDownloadScreenOverTheFrontMenu()
    {
        using var returning = new TestHost(new HostOptions { Onboarded = true });
        returning.Boot();
        // True tells that the name was accepted; the screen itself appears in a later frame, so
        // the test runs on until it is found.
        Assert.True(ScreenOpener.Open(returning.World, "downloads"));
        Assert.True(returning.RunUntil(() => EngineObject.FindFirst<DownloadMenu>() != null, 30), returning.Tail());
        returning.Frames(2);

        var screen = EngineObject.FindFirst<DownloadMenu>()!;
        // The state stays at the front menu while the current menu type is the download screen, so
        // the screen lies over the state instead of replacing it.
        Assert.Equal(Enums.AppState.FrontMenu, returning.State);
        Assert.Equal(typeof(DownloadMenu), Overlord.AppManager!.GetCurrentMenuType());
        Assert.True(screen.DownloaderScreen!.activeSelf);
        Assert.Equal("0%", screen.PercentageText!.text);
    }
}
