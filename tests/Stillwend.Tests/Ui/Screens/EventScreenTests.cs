/*
 * Drives the event screen on the host's simulated clock and checks what it shows, starts, counts
 * and loads. Tests of the timed sequence boot with a deep link through OpenFromTheDeepLink, which
 * also estimates when the screen appeared, and RunTo then advances to a second measured from that
 * moment. The others boot to the front menu and open the screen by hand through Show, which sets
 * the static message and the app's flag before switching state. AssertTheEventRuns is the shared
 * end check for a started event, and needs the attendance count read before the start.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The live-event welcome opened by the shipped event's deep link: its reveal, its two ways out and its loads.</summary>
public class EventScreenTests
{
    private const string ShippedEvent = "full_moon_gathering";
    /// <summary>
    /// Preference key of the saved attendance count, which the tests compare with the live field on
    /// Root.
    /// </summary>
    private const string EventsKey = "totalNumberOfEventsAttended";

    // ---------------------------------------------------------------- the road from the deep link

    [Fact]
    public void WithNoPressTheScreenRevealsAtThreeSecondsBlinksAtSixtyThreeAndStartsTheEventAtSixtyFive()
    {
        using var host = new TestHost(new HostOptions { Deeplink = ShippedEvent });
        var (menu, shownAt) = OpenFromTheDeepLink(host);
        // Read before anything can start the event, so the later checks are relative to it and do
        // not depend on the starting count.
        int before = host.Root.totalNumberOfEventsAttended;

        // Before the reveal everything the fades write is transparent; the entry's picture is in place behind it.
        Assert.Equal("OPEN-ENDED", menu.Meditation!.text);
        Assert.Equal(menu.Meditation.text, menu.MeditationShadow!.text);
        Assert.Equal("MOONLIT LAKE", menu.Environment!.text);
        Assert.Equal("NO MUSIC", menu.Music!.text);
        Assert.NotNull(menu.FeaturedCoverImage!.sprite);
        // A tenth of a second before the reveal is due, so one that comes early is caught.
        RunTo(host, shownAt, 2.9);
        Assert.All(Revealed(menu), a => Assert.Equal(0f, a));

        // At 3 s the background group and the details fade in over 0.4 s; the two reference graphics stay transparent.
        RunTo(host, shownAt, 3.2);
        // Halfway through the 0.4 s fade. The wide range allows for easing and frame timing, yet
        // excludes a graphic that has not started or has jumped straight to opaque.
        Assert.All(Revealed(menu), a => Assert.InRange(a, 0.05f, 0.95f));
        RunTo(host, shownAt, 3.5);
        Assert.All(Revealed(menu), a => Assert.Equal(1f, a));
        Assert.Equal(0f, menu.CoverImage!.color.a);
        Assert.Equal(0f, menu.EventText!.color.a);

        // At 63 s the names, headings and dashes drop to transparent and fade in again; the buttons stay.
        host.RunFor(59.4 - (host.World.GameTime - shownAt), 0.1);
        RunTo(host, shownAt, 63.05);
        // A detail that had not dropped would still be at 1 here, so a value below 0.3 just 0.05 s
        // after the mark shows that the blink restarted from transparent.
        Assert.All(Details(menu), a => Assert.True(a < 0.3f, $"a detail still at {a}"));
        Assert.Equal(1f, menu.BeginEventText!.color.a);
        RunTo(host, shownAt, 63.5);
        Assert.All(Details(menu), a => Assert.Equal(1f, a));
        // The blink alone must not count as attending; the count moves when the event starts.
        Assert.Equal(before, host.Root.totalNumberOfEventsAttended);

        // At 65 s the event starts by itself.
        RunTo(host, shownAt, 65.1);
        Assert.False(menu.gameObject.Alive());
        AssertTheEventRuns(host, before);
    }

    [Fact]
    public void ContinueAtTenSecondsStartsTheEventOnceAndNothingHappensAtSixtyThreeOrSixtyFive()
    {
        using var host = new TestHost(new HostOptions { Deeplink = ShippedEvent });
        var (menu, shownAt) = OpenFromTheDeepLink(host);
        int before = host.Root.totalNumberOfEventsAttended;
        RunTo(host, shownAt, 10);
        // The ids are copied before the press, so the check below asks about the calls that
        // belonged to the open screen, whatever the fields hold afterwards.
        int[] pending = [menu.zeroCall, menu.firstCall, menu.thirdCall, menu.fourthCall];

        host.Click("BeginButton");

        Assert.True(host.Root.AudioManager!.Select!.isPlaying);
        // The count rises with the press itself, before the scene load that AssertTheEventRuns
        // waits for.
        Assert.Equal(before + 1, host.Root.totalNumberOfEventsAttended);
        Assert.All(pending, id => Assert.False(Tween.IsTweening(id)));
        // The message is static and would outlive the screen, so starting the event has to empty
        // it.
        Assert.Equal("", EventMenu.deepLinkMessage);
        AssertTheEventRuns(host, before);

        // Runs on to 66 s after the screen appeared, past both timed marks. The press came at 10 s
        // and the wait for the scene takes at most 30 s, so about 26 s or more are left to run.
        host.RunFor(66 - (host.World.GameTime - shownAt), 0.1);
        Assert.Equal(before + 1, host.Root.totalNumberOfEventsAttended);
        Assert.Equal(before + 1, host.Prefs.GetInt(EventsKey, 0));
        Assert.Equal(Enums.AppState.InSpot, host.State);
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData("press, then the 65 s call")]
    [InlineData("the 65 s call, then a press")]
    public void APressInTheFrameOfTheSixtyFiveSecondCallStartsTheEventOnce(string order)
    {
        using var host = new TestHost(new HostOptions { Deeplink = ShippedEvent });
        var (menu, _) = OpenFromTheDeepLink(host);
        int before = host.Root.totalNumberOfEventsAttended;
        // Handed straight to ReceiveInput instead of clicked through the host, so that no frame
        // passes between the press and the timed call.
        var press = new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = Enums.EventButton.ContinueEvent };

        // Both within one frame, before the end-of-frame destroy.
        if (order.StartsWith("press", StringComparison.Ordinal)) { menu.ReceiveInput(press); menu.ContinueEvent(); }
        else { menu.ContinueEvent(); menu.ReceiveInput(press); }
        // An ignore arriving after the start must have no effect; the checks below still expect
        // the event to be counted and running.
        menu.IgnoreEvent();

        Assert.Equal(before + 1, host.Root.totalNumberOfEventsAttended);
        AssertTheEventRuns(host, before);
        // A second start would ask for a second scene load while the first is under way, which
        // would leave this line in the log.
        Assert.False(host.Logged("was asked for while another scene load runs"), host.Tail());
    }

    [Fact]
    public void IgnoreOnTheMeadowLoadsAMenuPlaceBeforeTheFrontMenuAndCountsNothing()
    {
        using var host = new TestHost(new HostOptions { Deeplink = ShippedEvent });
        var (menu, _) = OpenFromTheDeepLink(host);
        // A host that is not onboarded opens the deep link in the onboarding scene. That is why
        // ignoring has to load another place first, while the onboarded cases below stay where
        // they are.
        int meadow = host.Root.onboardingEnvironment!.SceneBuildIndex();
        Assert.Equal(meadow, host.ActiveSceneIndex);
        int before = host.Root.totalNumberOfEventsAttended;

        host.Click("MainMenuButton");

        Assert.True(host.Root.AudioManager!.Select!.isPlaying);
        Assert.False(Overlord.AppManager!.showingEventScreen);
        Assert.False(menu.gameObject.Alive());
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 30), host.Tail());
        Assert.NotEqual(meadow, host.ActiveSceneIndex);
        Assert.Equal(before, host.Root.totalNumberOfEventsAttended);
        // The key must be absent altogether, so even writing an unchanged count of 0 would fail.
        Assert.False(host.Prefs.HasKey(EventsKey));
        // The pending reveal and start died with the screen.
        host.RunFor(70, 0.1);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    /// <summary>
    /// The first row opens the screen and leaves by its button. The second has a message that
    /// matches no entry, so there is no screen to click and one error naming the message is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(ShippedEvent, "MainMenuButton", 0)]
    [InlineData("no_such_gathering", null, 1)]
    public void InAMenuPlaceIgnoreOrAnUnmatchedMessageShowsTheFrontMenuAtOnce(string message, string? click, int errors)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        // Kept to show that returning to the front menu changes no scene when the player is
        // already in a menu place.
        int place = host.ActiveSceneIndex;
        int before = host.Root.totalNumberOfEventsAttended;

        Show(message);
        host.Frames(2);
        if (click != null)
        {
            Assert.Equal(Enums.AppState.EventScreen, host.State);
            host.Click(click);
        }
        host.Frames(2);

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Equal(place, host.ActiveSceneIndex);
        Assert.Null(EngineObject.FindFirst<EventMenu>());
        Assert.False(Overlord.AppManager!.showingEventScreen);
        Assert.Equal(before, host.Root.totalNumberOfEventsAttended);
        var errorLines = host.At(Enums.LoggingLevel.Error);
        Assert.Equal(errors, errorLines.Count);
        if (errors > 0) Assert.Contains("'no_such_gathering'", errorLines[0]);
    }

    // ---------------------------------------------------------------- texts, downloads and loads

    [Theory]
    [InlineData(0, "OPEN-ENDED")]
    [InlineData(20, "20 MINUTES")]
    public void AnEventWithoutAMeditationNamesItsTimedLength(int minutes, string shown)
    {
        using var host = Returning();
        var entry = host.Config.FeaturedContent.DeepLinkedMeditations[0];
        // The length is written into the config entry itself, so the finally block puts it back
        // even when an assertion fails.
        int saved = entry.MeditationLength;
        try
        {
            // Must be set before Show, because the opening screen builds its text from the entry:
            // 0 gives OPEN-ENDED and 20 gives 20 MINUTES.
            entry.MeditationLength = minutes;
            Show(entry.DeepLinkMessage);
            host.Frames(2);
            var menu = EngineObject.FindFirst<EventMenu>()!;
            Assert.Equal(shown, menu.Meditation!.text);
            Assert.Equal(shown, menu.MeditationShadow!.text);
        }
        finally { entry.MeditationLength = saved; }
    }

    [Fact]
    public void CheckDownloadAndProceedWithNothingToDownloadFillsTheSessionAndGoesForward()
    {
        using var host = Returning();
        var menu = ShowShipped(host);
        var meditation = host.Config.Meditations.Meditations[0];
        var environment = host.Config.FeaturedContent.DeepLinkedMeditations[0].Environment!;
        var track = host.Config.FeaturedContent.DeepLinkedMeditations[0].MusicTrack;
        var settings = new MeditationSettings { Meditation = meditation, Environment = environment, MusicTrack = track, EndTime = new DateTime(2027, 1, 1, 12, 0, 0) };
        // Asked while the event screen is still the current state; after the call the app has
        // moved on.
        var forward = Overlord.AppManager!.GetForwardState(Enums.NavigationButton.None);

        menu.CheckDownloadAndProceed(false, settings);
        host.Frames(2);

        var session = AppManager.Session;
        Assert.Same(meditation, session.MeditationSettings.Meditation);
        Assert.Same(environment, session.MeditationSettings.Environment);
        Assert.Same(track, session.MeditationSettings.MusicTrack);
        // This path ends in the audio mode, whereas an event started from the screen runs in the
        // timed mode, as AssertTheEventRuns checks.
        Assert.Same(host.Config.MeditationModes.GetAudioMode(), session.SelectedMeditationMode);
        Assert.Equal(0, Overlord.DownloadManager!.TotalDownloads);
        Assert.Equal(forward, host.State);
        Assert.False(menu.gameObject.Alive());
    }

    [Fact]
    public void WithBothFilesDownloadedThePictureAndTheClipAreLoaded()
    {
        using var host = Returning();
        var menu = ShowShipped(host);
        // The copied entry gets a .wav name to match the WAV bytes written below, and has to be in
        // place before the paths are built from it.
        var entry = Fixture(menu, "gathering.wav");
        WritePng(Path.Combine(UserSettings.DownloadedContentFolder, entry.EventImageName));
        File.WriteAllBytes(Path.Combine(UserSettings.DownloadedContentFolder, entry.EventAudioName), Media.AudioMix.Wav(440, 0.2));

        menu.DownloadEventFilesInApp();

        // Both loads finish some frames after the call, so the test waits for the clip and the
        // sprite together.
        Assert.True(host.RunUntil(() => menu.EventAudio!.clip != null && menu.CoverImage!.sprite != null, 10), host.Tail());
        // The size is that of the picture from WritePng, which shows that the sprite came from the
        // file. The 0.2 s clip length does the same for the sound.
        Assert.Equal((4f, 2f), (menu.CoverImage!.sprite!.rect.width, menu.CoverImage.sprite.rect.height));
        Assert.Equal(0.2, menu.EventAudio!.clip!.length, 2);
        Assert.False(menu.EventAudio.isPlaying);
        Assert.Equal(0, Overlord.DownloadManager!.TotalDownloads);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void WithAFileMissingTheEventsFilesAreQueuedAndNothingIsLoaded()
    {
        using var host = Returning();
        var menu = ShowShipped(host);
        // Only the picture is written, so the audio is the missing file. One gap is enough to
        // queue both files, the audio first, even though the picture is already there.
        var entry = menu.deep_Chosen!;
        WritePng(Path.Combine(UserSettings.DownloadedContentFolder, entry.EventImageName));
        // Kept so the check below can tell that the picture on disk was not loaded in the
        // meantime.
        var cover = menu.CoverImage!.sprite;

        menu.DownloadEventFilesInApp();
        host.RunFor(1);

        var downloads = Overlord.DownloadManager!;
        Assert.Equal(2, downloads.TotalDownloads);
        var queued = host.At(Enums.LoggingLevel.Info).Where(l => l.StartsWith("Going to download ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, queued.Count);
        Assert.EndsWith("/" + entry.EventAudioName, queued[0]);
        Assert.EndsWith("/" + entry.EventImageName, queued[1]);
        // This edition downloads in the background, which reports back through the download screen, not here.
        Assert.Same(cover, menu.CoverImage.sprite);
        Assert.Null(menu.EventAudio!.clip);

        // The event's run ends by emptying the queue only.
        downloads.CompleteDownloadForEvent();
        Assert.Equal(0, downloads.TotalDownloads);
    }

    [Fact]
    public void UnreadableFilesAreLoggedAsErrorsAndLeaveThePictureAndTheSourceAsTheyWere()
    {
        using var host = Returning();
        var menu = ShowShipped(host);
        var entry = menu.deep_Chosen!;
        // Both files exist, so the screen tries to load them instead of queueing downloads, and
        // the failure comes from their contents.
        File.WriteAllText(Path.Combine(UserSettings.DownloadedContentFolder, entry.EventImageName), "not a picture");
        File.WriteAllText(Path.Combine(UserSettings.DownloadedContentFolder, entry.EventAudioName), "not a sound");
        var cover = menu.CoverImage!.sprite;

        menu.DownloadEventFilesInApp();
        // The two loads fail independently, so the test waits for both errors. The extra frames
        // then give a surplus error time to appear before the exact count.
        Assert.True(host.RunUntil(() => host.Errors().Count >= 2, 10), host.Tail());
        host.Frames(2);

        var errors = host.At(Enums.LoggingLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Single(errors, l => l.Contains("[EventMenu] [RetrieveEventImage] ", StringComparison.Ordinal));
        Assert.Single(errors, l => l.Contains("[EventMenu] [RetrieveEventAudio] ", StringComparison.Ordinal));
        Assert.Same(cover, menu.CoverImage.sprite);
        Assert.Null(menu.EventAudio!.clip);
    }

    // ---------------------------------------------------------------- helpers

    private static (EventMenu Menu, double ShownAt) OpenFromTheDeepLink(TestHost host)
    {
        host.Boot();
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<EventMenu>() != null, 20), host.Tail());
        host.Frames(1);
        var menu = EngineObject.FindFirst<EventMenu>()!;
        Assert.Equal(Enums.AppState.EventScreen, host.State);
        Assert.Same(host.Config.FeaturedContent.DeepLinkedMeditations[0], menu.deep_Chosen);
        // The screen appeared during the last frame that RunUntil ran, and one more frame has
        // passed since, so it is between one and two frames old. Taking 1.5 frames keeps the error
        // within half a frame.
        return (menu, host.World.GameTime - 1.5 * TestHost.FrameSeconds);
    }

    /// <summary>
    /// Runs to a time since the screen appeared, not for a duration, so frame rounding does not add
    /// up over successive calls. With 2.9 s elapsed, a target of 3.2 runs 0.3 s; a target already
    /// passed runs nothing.
    /// </summary>
    private static void RunTo(TestHost host, double shownAt, double seconds)
    {
        double left = seconds - (host.World.GameTime - shownAt);
        if (left > 0) host.RunFor(left);
    }

    /// <summary>
    /// Call it once the start has been triggered, with the count from before it. It waits up to 30
    /// s for the scene, then expects exactly one more attendance, both live and saved.
    /// </summary>
    private static void AssertTheEventRuns(TestHost host, int before)
    {
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 30), host.Tail());
        Assert.Equal(12, host.ActiveSceneIndex);
        Assert.Equal(Enums.MeditationEventType.Event, AppManager.Session.MeditationEventType);
        Assert.Same(host.Config.MeditationModes.GetTimedMode(), AppManager.Session.SelectedMeditationMode);
        // The shipped event is open-ended: it runs in the timed mode, but with an end that is
        // never reached.
        Assert.Equal(DateTime.MaxValue, AppManager.Session.MeditationSettings.EndTime);
        Assert.Equal(before + 1, host.Root.totalNumberOfEventsAttended);
        Assert.Equal(before + 1, host.Prefs.GetInt(EventsKey, 0));
        Assert.False(Overlord.AppManager!.showingEventScreen);
    }

    /// <summary>The alphas the two fade-ins write.</summary>
    private static IEnumerable<float> Revealed(EventMenu menu)
    {
        foreach (var g in new Graphic?[] { menu.FeaturedCoverImage, menu.MainMenu, menu.MainMenuBorder, menu.BeginEventText, menu.BeginEventBorder })
            yield return g!.color.a;
        // RainbowBG fades through an alpha of its own, not through a colour as the graphics above
        // do.
        yield return menu.RainbowBG!.alpha;
        foreach (var a in Details(menu)) yield return a;
    }

    /// <summary>
    /// Alphas of the names, the headings, their shadows and the dashes. These take part in both the
    /// reveal at 3 s and the blink at 63 s, so Revealed includes them.
    /// </summary>
    private static IEnumerable<float> Details(EventMenu menu)
    {
        foreach (var t in new[] { menu.Meditation, menu.MeditationShadow, menu.Environment, menu.EnvironmentShadow, menu.Music, menu.MusicShadow,
                     menu.MeditationTitle, menu.MeditationTitleShadow, menu.EnvironmentTitle, menu.EnvironmentTitleShadow, menu.MusicTitle, menu.MusicTitleShadow })
            yield return t!.color.a;
        // Without this an empty dash list would add no values, and the alpha checks would pass
        // without looking at a dash.
        Assert.NotEmpty(menu.dashes);
        foreach (var dash in menu.dashes) yield return dash.GetComponent<Image>()!.color.a;
    }

    /// <summary>
    /// Opens the screen without a deep link at boot. The switch comes last, so the screen finds the
    /// message and the flag already set.
    /// </summary>
    private static void Show(string message)
    {
        var app = Overlord.AppManager!;
        EventMenu.deepLinkMessage = message;
        app.showingEventScreen = true;
        app.SwitchState(Enums.AppState.EventScreen, true, false, false);
    }

    /// <summary>
    /// Two frames let the screen spawn. If there is none, it throws with the end of the log, which
    /// says more than a null reference in the test.
    /// </summary>
    private static EventMenu ShowShipped(TestHost host)
    {
        Show(ShippedEvent);
        host.Frames(2);
        return EngineObject.FindFirst<EventMenu>() ?? throw new InvalidOperationException("no event screen: " + host.Tail());
    }

    /// <summary>A copy of the shipped entry with its own audio file name, chosen on the open screen.</summary>
    private static DeepLinkedMeditation Fixture(EventMenu menu, string audioName)
    {
        // Works on a copy, so the shipped entry in the config keeps its own audio name.
        var shipped = menu.deep_Chosen!;
        var entry = new DeepLinkedMeditation
        {
            Environment = shipped.Environment, MusicTrack = shipped.MusicTrack, EndTime = shipped.EndTime,
            DeepLinkMessage = shipped.DeepLinkMessage, EventAudioName = audioName, EventImageName = shipped.EventImageName,
        };
        menu.deep_Chosen = entry;
        return entry;
    }

    /// <summary>
    /// A host on the front menu as an onboarded player sees it; the caller disposes it. The
    /// download folder is created here because the tests write files straight into it.
    /// </summary>
    private static TestHost Returning()
    {
        var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Directory.CreateDirectory(UserSettings.DownloadedContentFolder);
        return host;
    }

    /// <summary>
    /// The sides differ, so a width and height swapped in loading would show.
    /// </summary>
    private static void WritePng(string path) => File.WriteAllBytes(path, Core.ContentPackTests.Png(4, 2));
}
