/*
 * Drives the download manager through its whole life: deciding whether an item needs fetching,
 * queueing its addresses, running, failing, cancelling and completing. The constructor starts a
 * loopback server with one behaviour per path, points the configuration at it, creates the root
 * and clears the boot log, so a test sees its own lines. Transfers run on their own threads while
 * their results are seen through frames, so tests wait with FramesUntil before they assert. The
 * nested class runs the same setup for the edition that downloads in the background.
 */
using Stillwend.Engine.Platform;
using Stillwend.Testing;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Content;

/// <summary>The download manager over a configuration built in code, fetching from a loopback server.</summary>
public sealed class DownloadManagerTests : IDisposable
{
    /// <summary>
    /// Sent by each successful reply, so saved files can be compared byte for byte. The slow path
    /// splits it into ten chunks of 15,000, 30 ms apart, which leaves time for reports in mid-file.
    /// </summary>
    private readonly byte[] body = LoopbackServer.Pattern(150_000);
    private readonly TestHost bed = new();
    private readonly LoopbackServer server;
    private readonly Config config;
    private readonly List<DownloadManager.DownloadUpdate> reports = new();
    /// <summary>
    /// Holds the texts logged during boot, which the music-bridge test reads after the constructor
    /// has cleared the log.
    /// </summary>
    private readonly List<string> startLines;

    public DownloadManagerTests() : this(Enums.StillwendVersion.Solenne) { }

    /// <summary>
    /// Takes the edition so that BackgroundEdition can share the setup; xUnit uses the public
    /// constructor.
    /// </summary>
    private DownloadManagerTests(Enums.StillwendVersion edition)
    {
        // Paths are matched with their case, so "Forest.MP4" and "Calm.png" must be requested
        // exactly so. The null reply leaves stalled.png unfinished until the run is cancelled,
        // which several tests depend on.
        server = new LoopbackServer(r => r.Path switch
        {
            "/c/audio/Forest.MP4" or "/c/audio/calm.mp3" or "/c/pictures/Calm.png" or "/c/m/cat/series/calm_99.mp3" => new LoopbackServer.Reply(200, body),
            "/c/audio/slow.mp3" => new LoopbackServer.Reply(200, body, ReplyMode.Slow) { ChunkBytes = 15_000, ChunkDelay = TimeSpan.FromMilliseconds(30) },
            "/c/audio/broken.mp3" => LoopbackServer.Reply.Text(500, "broken"),
            "/c/pictures/stalled.png" => null,
            _ => LoopbackServer.Reply.Text(404, "not here"),
        });
        config = Fixtures.Config(edition: edition);
        var cloud = config.CloudStorage;
        // With these settings an event's audio address is the server's base, then "c", "audio" and
        // the file name. A meditation also takes the paths of its category and series:
        // /c/m/cat/series/calm_99.mp3.
        cloud.ServerBaseURL = server.Url("");
        cloud.ContentSubdirectory = "c";
        cloud.EventAudioPath = "audio";
        cloud.EventImagePath = "pictures";
        cloud.MeditationPath = "m";
        bed.CreateRoot(config);
        // Has to follow CreateRoot, because Manager reads the static DownloadManager of the
        // created root.
        Manager.DownloadIdleTimeout = TimeSpan.FromSeconds(20);
        bed.Frames(1);
        startLines = bed.Texts;
        bed.Lines.Clear();
        // Cleared under its lock, as the engine's log can be written from other threads.
        lock (bed.EngineLines) bed.EngineLines.Clear();
    }

    public void Dispose()
    {
        server.Dispose();
        bed.Dispose();
    }

    private DownloadManager Manager => Overlord.DownloadManager!;

    private string Folder => UserSettings.DownloadedContentFolder;

    private static DeepLinkedMeditation Event(string audio, string image) => new() { EventAudioName = audio, EventImageName = image };

    private static Meditation NarratedMeditation(string fileName) => new()
    {
        FileName = fileName,
        MeditationSeries = new MeditationSeries { Path = "series", MeditationCategory = new MeditationCategory { Path = "cat" } },
    };

    /// <summary>
    /// Three bytes are enough, since the cases that use these files turn on their presence, their
    /// flag and the trust setting, not on their content.
    /// </summary>
    private void Put(params string[] names)
    {
        foreach (var name in names) File.WriteAllBytes(Path.Combine(Folder, name), [1, 2, 3]);
    }

    private bool Here(string name) => File.Exists(Path.Combine(Folder, name));

    /// <summary>Runs frames until the condition holds, bounded in real time (the downloads run on their own threads).</summary>
    private void FramesUntil(Func<bool> condition) => Assert.True(bed.WaitFor(() =>
    {
        // Gives the download threads real time between two checks, as frames alone could pass
        // faster than a transfer.
        Thread.Sleep(2);
        return condition();
    }), "the downloads did not settle: " + bed.Tail());

    /// <summary>
    /// A file that is neither trusted nor flagged is deleted and must be fetched again, while a
    /// flag saves it even without trust. An event needs both its files: with calm.mp3 alone a
    /// download is required, yet the trusted file stays. Environments and spots never need one in
    /// these cases.
    /// </summary>
    public static TheoryData<string, bool, bool, string[], bool, string[]> RequiredCases => new()
    {
        // item, trusted, flagged, files present, required, files left
        { "environment", false, false, [], false, [] },
        { "spot", false, false, ["view.mp4", "view.mp3"], false, ["view.mp4", "view.mp3"] },
        { "meditation", true, false, ["calm_99.mp3"], false, ["calm_99.mp3"] },
        { "meditation", true, false, [], true, [] },
        { "meditation", false, false, ["calm_99.mp3"], true, [] },
        { "meditation", false, true, ["calm_99.mp3"], false, ["calm_99.mp3"] },
        { "event", true, false, ["calm.mp3", "Calm.png"], false, ["calm.mp3", "Calm.png"] },
        { "event", true, false, ["calm.mp3"], true, ["calm.mp3"] },
        { "event", false, false, ["calm.mp3", "Calm.png"], true, [] },
        { "event", false, true, ["calm.mp3", "Calm.png"], false, ["calm.mp3", "Calm.png"] },
    };

    [Theory]
    [MemberData(nameof(RequiredCases))]
    public void IsDownloadRequiredByTypeAndFiles(string item, bool trusted, bool flagged, string[] present, bool required, string[] left)
    {
        Put(present);
        if (flagged)
            foreach (var name in present) UserSettings.FileDownloadedSuccessfully(name);
        Manager.TrustUnexpectedFiles = trusted;
        object obj = item switch
        {
            "environment" => new Environment(),
            "spot" => new Spot { Video2DFileName = "view.mp4" },
            "meditation" => NarratedMeditation("calm_99.mp3"),
            _ => Event("calm.mp3", "Calm.png"),
        };

        Assert.Equal(required, Manager.IsDownloadRequired(obj));
        // The question has a side effect, the removal of files that do not count, so the folder is
        // checked too. Both sides are sorted because GetFiles promises no order.
        Assert.Equal(left.Order(), Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
        Assert.Empty(bed.Errors());
    }

    [Fact]
    public void AMeditationInItsAudioPackNeedsNoDownloadAndRefusedNamesCountAsAbsent()
    {
        var pack = bed.Root.loadedMeditationAudioAssetBundle;
        Assert.NotNull(pack);
        // Entry names in the pack carry no extension, so one is added to make a file name. The
        // check of the folder below shows that the answer came from the pack.
        var shipped = new Meditation { FileName = pack!.EntryNames[0] + ".mp3" };
        Assert.False(Manager.IsDownloadRequired(shipped));
        Assert.False(Here(shipped.FileName));

        foreach (var name in new[] { "../calm.mp3", "sub/calm.mp3", "" })
        {
            // Cleared in each round so that Assert.Single counts the error of this name alone.
            bed.Lines.Clear();
            Assert.True(Manager.IsDownloadRequired(Event(name, "Calm.png")), name);
            Assert.Single(bed.Errors());
        }
    }

    [Fact]
    public void PrepareDownloadQueuesEachItemsUrlsInOrderAndKeepsDuplicates()
    {
        var calm = Event("calm.mp3", "Calm.png");
        // An environment has nothing to fetch, so the list stays empty and the manager unprepared.
        Manager.PrepareDownload(new Environment(), false);
        Assert.False(Manager.IsDownloaderPrepared);

        Manager.PrepareDownload(calm, false);
        Assert.Equal([server.Url("/c/audio/calm.mp3"), server.Url("/c/pictures/Calm.png")], Manager.ItemsToDownload);

        var meditation = NarratedMeditation("calm_99.mp3");
        Manager.PrepareDownload(new List<object?> { meditation, null, "text", calm }, false);
        // Two addresses from the first call, one for the meditation and the same two again for the
        // event make five. The null and the text add nothing, and the false argument keeps what
        // was already queued.
        Assert.Equal(5, Manager.TotalDownloads);
        Assert.Equal(server.Url("/c/m/cat/series/calm_99.mp3"), Manager.ItemsToDownload[2]);
        Assert.Same(meditation, Manager.MeditationToDownload);
        Assert.True(Manager.IsDownloaderPrepared);
        Assert.Contains("Going to download " + server.Url("/c/audio/calm.mp3"), bed.At(Enums.LoggingLevel.Info));

        // True starts a new list: the five earlier entries give way to this one.
        Manager.PrepareDownload(meditation, true);
        Assert.Equal(1, Manager.TotalDownloads);
        Manager.ResetDownloadList();
        Assert.False(Manager.IsDownloaderPrepared);
        Assert.Null(Manager.MeditationToDownload);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(0, 0.5f, 0.5f / 3)]
    [InlineData(1, 0.4f, 1.4f / 3)]
    [InlineData(2, 0f, 2f / 3)]
    [InlineData(3, 0.7f, 1f)]
    public void TotalPercentageWeighsEachFileAThird(int done, float current, float total)
    {
        // One meditation file and two event files make three. One done and 0.4 of the next gives
        // 1.4 / 3, about 0.467, while three done plus 0.7 would pass 1 and is held at 1.
        Manager.PrepareDownload(new List<object?> { NarratedMeditation("calm_99.mp3"), Event("calm.mp3", "Calm.png") }, true);
        Manager.NumDownloadedInApp = done;
        Manager.CurrentInAppDownloadPercentage = current;
        Assert.Equal(total, Manager.TotalPercentage, 3);
    }

    [Fact]
    public void AWholeRunReportsRisingProgressFlagsEachSavedNameAndCompletesIntoTheSession()
    {
        var meditation = NarratedMeditation("calm_99.mp3");
        Manager.PrepareDownload(new List<object?> { meditation, Event("slow.mp3", "Calm.png") }, true);
        Manager.Download(reports.Add);
        // Waits for the completing report, after which the list of reports can be read as a
        // finished record.
        FramesUntil(() => reports.Any(r => r.IsComplete));

        var last = reports[^1];
        Assert.True(last.IsComplete);
        Assert.DoesNotContain(reports, r => r.HasErrors);
        Assert.Equal((3, 3, 3, 1f), (last.TotalDownloads, last.DownloadsComplete, last.CurrentDownload, last.TotalPercentage));
        var totals = reports.Select(r => r.TotalPercentage).ToList();
        // A sequence equal to its own sorted copy has no step down, though equal neighbours are
        // allowed.
        Assert.Equal(totals.Order(), totals);
        Assert.True(totals.Distinct().Count() > 5, "progress rose in few steps: " + string.Join(", ", totals));
        // CurrentDownload counts from 1, so 2 is slow.mp3, whose chunked reply makes reports
        // between 0 and 1 possible.
        Assert.Contains(reports, r => r.CurrentDownload == 2 && r.CurrentPercentage is > 0f and < 1f && r.TotalBytes == body.Length);
        foreach (var name in new[] { "calm_99.mp3", "slow.mp3", "Calm.png" })
        {
            Assert.Equal(body, File.ReadAllBytes(Path.Combine(Folder, name)));
            // The flag's key is in lower case while the saved file keeps its spelling: Calm.png is
            // flagged as "_downloaded_calm.png".
            Assert.True(bed.Prefs.HasKey("_downloaded_" + name.ToLowerInvariant()), name);
        }

        // The run itself stops at reporting. This call empties the list and hands the meditation
        // to the session.
        Manager.CompleteDownload();
        Assert.False(Manager.IsDownloaderPrepared);
        Assert.Same(meditation, AppManager.Session.MeditationSettings.Meditation);
        Assert.True(meditation.IsDownloaded);
    }

    [Fact]
    public void TheSecondOfThreeFailingReportsOnceAndCancelsTheStalledThird()
    {
        Manager.PrepareDownload(new List<object?> { NarratedMeditation("calm_99.mp3"), Event("broken.mp3", "stalled.png") }, true);
        Manager.Download(reports.Add);
        // The cancelling of the third file is the last effect of the failure, so waiting for its
        // line lets the checks below see a settled run.
        FramesUntil(() => bed.Logged("Download " + server.Url("/c/pictures/stalled.png") + " was cancelled."));

        var failure = Assert.Single(reports, r => r.HasErrors);
        Assert.False(failure.IsComplete);
        Assert.Contains("HTTP 500", failure.Error);
        Assert.Equal(1, reports.Count(r => r.HasErrors));
        Assert.DoesNotContain(reports, r => r.IsComplete);
        // A file finished before the failure is kept; the failing one leaves neither a file nor a
        // flag.
        Assert.True(Here("calm_99.mp3"));
        Assert.False(Here("broken.mp3") || Here("stalled.png"));
        Assert.False(bed.Prefs.HasKey("_downloaded_broken.mp3"));
        Assert.Single(bed.Errors());
        Assert.True(Manager.IsDownloaderPrepared, "a failed run keeps its list until the next reset or cancel");
    }

    [Fact]
    public void AnUnqueueableUrlIsAFailedFileAndALaterRunIgnoresTheEarlierDownloader()
    {
        // Without a base the address is not http or https, so queueing fails. The report arrives
        // inside Download, which is why no frames are run before the check, and two files still
        // give one report.
        config.CloudStorage.ServerBaseURL = "";
        Manager.PrepareDownload(Event("calm.mp3", "Calm.png"), true);
        Manager.Download(reports.Add);
        var failure = Assert.Single(reports);
        Assert.True(failure.HasErrors);
        Assert.Contains("only http and https", failure.Error);
        Assert.Contains("Queueing a download threw an exception: ", bed.Errors()[0]);

        config.CloudStorage.ServerBaseURL = server.Url("");
        var first = new List<DownloadManager.DownloadUpdate>();
        Manager.PrepareDownload(Event("calm.mp3", "stalled.png"), true);
        Manager.Download(first.Add);
        // Makes sure the first run has reached the server before the next one replaces it;
        // otherwise there would be no earlier downloader to ignore.
        Assert.True(server.Arrived.Wait(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        reports.Clear();
        Manager.PrepareDownload(Event("Forest.MP4", "Calm.png"), true);
        Manager.Download(reports.Add);
        FramesUntil(() => reports.Any(r => r.IsComplete));
        // Counts the two files of the new run alone, although the earlier one had also started.
        Assert.Equal(2, reports[^1].DownloadsComplete);
        Assert.True(bed.Prefs.HasKey("_downloaded_forest.mp4"));
        Assert.DoesNotContain(first, r => r.IsComplete);
    }

    [Fact]
    public void CancelDownloadsStopsTheRunAndEmptiesTheList()
    {
        // With nothing prepared, cancelling does no more than log this line.
        Manager.CancelDownloads();
        Assert.True(bed.HasLine(Enums.LoggingLevel.Info, "Wanted to cancel downloads, but couldn't."));

        Manager.PrepareDownload(Event("calm.mp3", "stalled.png"), true);
        Manager.Download(reports.Add);
        Assert.True(server.Arrived.Wait(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        // Once calm.mp3 is on disk, the stalled picture is what remains for the cancel to stop.
        FramesUntil(() => Here("calm.mp3"));
        Manager.CancelDownloads();
        Assert.True(bed.HasLine(Enums.LoggingLevel.Info, "Cancelling downloads."));
        Assert.False(Manager.IsDownloaderPrepared);
        // The list is empty at once, but the transfer ends on its own thread, so its line needs
        // further frames.
        FramesUntil(() => bed.Logged("stalled.png was cancelled."));
        Assert.False(Here("stalled.png"));
    }

    [Fact]
    public void WithoutTheMusicServiceBridgeItsOperationsAnswerZeroAfterOneInfoLine()
    {
        // The rest of the test holds only where this class is absent, so that is checked first.
        Assert.Null(NativeClass.Find(DownloadManager.MusicBridgeClassName));
        bed.Frames(2);
        Assert.Equal(0, Manager.Download(server.Url("/c/audio/calm.mp3"), "title"));
        Assert.Equal(0, Manager.GetDownloadProgress(1));
        Assert.Equal(0, Manager.GetDownloadTotal(1));
        Manager.CancelDownload(1);
        // The notice belongs to boot, so it is looked for in startLines. The log cleared by the
        // constructor must gain no second one from the calls above.
        Assert.Single(startLines, l => l.Contains("music-service bridge " + DownloadManager.MusicBridgeClassName + " is absent", StringComparison.Ordinal));
        Assert.Equal(0, bed.CountLines(Enums.LoggingLevel.Info, "music-service bridge"));
    }

    /// <summary>The edition whose downloads run in the background, through the system's download service.</summary>
    public sealed class BackgroundEdition : IDisposable
    {
        /// <summary>
        /// Held as a field instead of inherited, because a derived class would run the outer tests
        /// again under this edition.
        /// </summary>
        private readonly DownloadManagerTests inner = new(Enums.StillwendVersion.Stillwend);

        public void Dispose() => inner.Dispose();

        [Fact]
        public void ThePollFlagsFinishedFilesAndLogsFailedOnesWhileTheInAppRunNeverCallsBack()
        {
            var m = inner.Manager;
            Assert.Equal(DownloadManager.DownloadMethodType.Background, m.DownloadMethod);
            m.PrepareDownload(Event("Forest.MP4", "missing.png"), true);
            m.Download(inner.reports.Add);
            // In the background method cancelling leaves the queue as it is, and
            // StartDownloadingAll below relies on that.
            m.CancelDownloads();
            Assert.True(m.IsDownloaderPrepared);

            m.StartDownloadingAll();
            Assert.Equal(2, m.NumRemainingInBackground);
            // The count also falls for a file that fails: missing.png gets a 404 and still stops
            // being counted.
            inner.FramesUntil(() => m.NumRemainingInBackground == 0);

            Assert.Empty(inner.reports);
            Assert.True(inner.bed.Prefs.HasKey("_downloaded_forest.mp4"));
            Assert.False(inner.bed.Prefs.HasKey("_downloaded_missing.png"));
            Assert.Contains("Error downloading file " + Path.Combine(inner.Folder, "missing.png"), Assert.Single(inner.bed.Errors()), StringComparison.Ordinal);
            var notes = m.BackgroundService.Notifications;
            // The number in the text advances once per handled file, the failed one included.
            Assert.Equal(["Retrieved file 1 of 2.", "Retrieved file 2 of 2."], notes.Select(n => n.Description));
            Assert.All(notes, n => Assert.Equal(DownloadManager.BackgroundTitle, n.Title));
        }
    }
}
