/*
 * Boots a complete test host for a user whose onboarding flag is already set, then drives the live
 * front menu and checks what changes in the session, the application state, the log and the menu
 * itself. Most tests begin with Arrive, which returns the host and the menu once the opening fade
 * is over, and they hold the host in a using declaration so it is disposed at the end. Presses go
 * in through ReceiveInput with a wrapper from Select, while fades, lists and network choices are
 * driven by calling the menu's methods directly. The featured slot test instead boots only to the
 * first state and records inputs in the menu's place.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>The front menu's rules one at a time, on a returning user's menu: its buttons, editions, the featured states, the slots and the lists.</summary>
public class FrontMenuRuleTests
{
    /// <summary>
    /// The onboarding preference and the optional callback are applied before Boot, so start-up
    /// already sees them. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost Host, FrontMenu Menu) Arrive(Action<TestHost>? before = null)
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        before?.Invoke(host);
        host.Boot();
        // All three conditions are needed: a menu can exist while the screen is still dark, and an
        // alpha of 0 alone could be the first moment of a new fade. Acting earlier would test a
        // menu that is still arriving.
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<FrontMenu>() != null && host.FadeAlpha == 0f && !Overlord.ScreenFader!.IsFading, 20), host.Tail());
        return (host, EngineObject.FindFirst<FrontMenu>()!);
    }

    /// <summary>
    /// No CallingButton is set, so the menu has to decide from Value alone. Passing local as false
    /// makes the press look as if it came from another device.
    /// </summary>
    private static InputWrapper Select(object value, bool local = true) => new() { InputType = Enums.InputType.SelectWithValue, Value = value, WasLocal = local };

    /// <summary>
    /// Where a button is expected to set the sleep flag, the row starts from the opposite value, so
    /// a button that left the flag alone would fail. The two Sleep rows differ only in whether the
    /// info panel was seen: unseen leads to the panel, seen leads straight to the environment menu.
    /// </summary>
    public static TheoryData<Enums.FrontMenuButtonType, bool, bool, Enums.AppState, bool?> Roads => new()
    {
        // button, sleep mode before, seen the sleep panel, state after, sleep mode after (null: unchanged)
        { Enums.FrontMenuButtonType.CustomMeditation, true, false, Enums.AppState.EnvironmentMenu, false },
        { Enums.FrontMenuButtonType.FloatingThroughScenes, true, false, Enums.AppState.EnvironmentGroupsMenu, false },
        { Enums.FrontMenuButtonType.Sleep, false, false, Enums.AppState.SleepModeInfoPanel_1, true },
        { Enums.FrontMenuButtonType.Sleep, false, true, Enums.AppState.EnvironmentMenu, true },
        { Enums.FrontMenuButtonType.Options, true, false, Enums.AppState.OptionsMenu, null },
        { Enums.FrontMenuButtonType.UserStats, true, false, Enums.AppState.UserStatsScreen, null },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void EachRoadButtonSetsTheSleepFlagAndSwitches(Enums.FrontMenuButtonType button, bool sleepBefore, bool seenSleepPanel, Enums.AppState after, bool? sleepAfter)
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var session = AppManager.Session;
        // Both flags are set after the menu has arrived, so nothing done during boot can overwrite
        // them before the press.
        session.SleepModeOn = sleepBefore;
        Overlord.AppManager!.userHasSeenSleepModeInfoPanel = seenSleepPanel;
        menu.ReceiveInput(Select(button));
        host.Frames(1);
        Assert.Equal(after, host.State);
        // A null expectation falls back to the starting value. For Options, sleepAfter is null and
        // sleepBefore is true, so the flag must still be true.
        Assert.Equal(sleepAfter ?? sleepBefore, session.SleepModeOn);
        if (button == Enums.FrontMenuButtonType.Sleep) Assert.Equal(Enums.MeditationEventType.SleepMeditation, session.MeditationEventType);
        if (button == Enums.FrontMenuButtonType.CustomMeditation) Assert.Equal(Enums.MeditationEventType.CustomMeditation, session.MeditationEventType);
        if (button == Enums.FrontMenuButtonType.FloatingThroughScenes)
            Assert.Equal(Enums.MenuAccessPath.FloatingThroughScenesFrontMenu, AppManager.AppState.MenuAccessPath);
        // Taking a road must also remove the front menu; a switch that left it alive would keep
        // the old screen beside the new one.
        Assert.False(menu.IsAlive);
    }

    /// <summary>
    /// Only the pairing of Server mode with a press that is not local is refused. With networking
    /// disabled the same press starts the relaxation, so neither the mode nor the origin is enough
    /// on its own.
    /// </summary>
    [Theory]
    [InlineData(Enums.AppNetworkingMode.Server, false, false)]
    [InlineData(Enums.AppNetworkingMode.Server, true, true)]
    [InlineData(Enums.AppNetworkingMode.Disabled, false, true)]
    public void QuickRelaxationFromAnotherDeviceIsIgnoredOnAServerAndLeavesTheSleepFlag(Enums.AppNetworkingMode mode, bool local, bool starts)
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var network = host.Config.CommercialFeatures.NetworkConfig;
        network.AppNetworkingMode = mode;
        AppManager.Session.SleepModeOn = true;
        menu.ReceiveInput(Select(Enums.FrontMenuButtonType.QuickRelaxation, local));
        // Whether the relaxation started is read from the menu being gone. No frame runs after the
        // press, so the removal has to be complete when ReceiveInput returns.
        Assert.Equal(starts, !menu.IsAlive);
        // Unlike custom meditation, which turns sleep mode off, this button must leave it on,
        // whether or not the press was accepted.
        Assert.True(AppManager.Session.SleepModeOn);
    }

    /// <summary>
    /// The expected count covers two inputs, Back and ControllerBack. A value of 2 therefore means
    /// one request for each, and 0 means that both were ignored.
    /// </summary>
    [Theory]
    [InlineData(Enums.StillwendVersion.Stillwend, 0)]
    [InlineData(Enums.StillwendVersion.Solenne, 2)]
    [InlineData(Enums.StillwendVersion.Drowsen, 2)]
    public void BackAsksForTheQuitConfirmationOnlyInTheOtherEditions(Enums.StillwendVersion edition, int requests)
    {
        var (host, menu) = Arrive();
        using var _ = host;
        host.Config.AppInformation.StillwendVersion = edition;
        // The runtime's counter is compared with its value just before the presses, so requests
        // made earlier cannot affect the result.
        int before = VrRuntime.Instance.QuitConfirmationRequests;
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.ControllerBack });
        Assert.Equal(requests, VrRuntime.Instance.QuitConfirmationRequests - before);
        // Asking for confirmation is not leaving: in each edition tested, the menu and the state
        // stay as they were.
        Assert.True(menu.IsAlive);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    [Theory]
    [InlineData(Enums.FrontMenuButtonType.Credits)]
    [InlineData(Enums.FrontMenuButtonType.None)]
    [InlineData(Enums.FrontMenuButtonType.FeaturedMeditationBullet2)]
    [InlineData(Enums.FrontMenuButtonType.CreateRoom)]
    public void ButtonsWithoutARoadLeaveTheMenuInPlace(Enums.FrontMenuButtonType button)
    {
        var (host, menu) = Arrive();
        using var _ = host;
        menu.ReceiveInput(Select(button));
        // Two frames are run so that a switch delayed past the input call would still be caught.
        host.Frames(2);
        Assert.True(menu.IsAlive);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    [Fact]
    public void NetworkMeditationInDrowsenWithoutAMeditationIsAnOpenEndedRelaxationThatMovesOnByTheTable()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        host.Config.AppInformation.StillwendVersion = Enums.StillwendVersion.Drowsen;
        var quick = Overlord.Instance!.allQuickMeditations[4];
        // A finite end time goes in, so finding DateTime.MaxValue later proves that the method
        // replaced it. Meditation is left unset, which is what selects the open-ended relaxation.
        var choice = new MeditationSettings { Environment = quick.Spot.Environment, MusicTrack = quick.MusicTrack, EndTime = new DateTime(2030, 1, 1) };
        menu.NetworkMeditation(choice);
        var session = AppManager.Session;
        Assert.Same(host.Config.SessionTypes.GetRelaxationMode(), session.SelectedSessionType);
        Assert.Same(host.Config.MeditationModes.GetTimedMode(), session.SelectedMeditationMode);
        Assert.Equal(DateTime.MaxValue, session.MeditationSettings.EndTime);
        Assert.Equal(0, session.MeditationSettings.MeditationLength);
        Assert.Same(quick.Spot.Environment, session.MeditationSettings.Environment);
        Assert.Null(session.MeditationSettings.Meditation);
        string[] lines = { "In NetworkMeditation", "meditationSettings.Meditation is null", "Got relaxation mode", "Going to download",
            "In check download and proceed 8", "In check download and proceed 9" };
        var warnings = host.At(Enums.LoggingLevel.Warning);
        // Each search starts one past the previous match, so the lines must appear in this order
        // but other warnings may lie between them. Starting at -1 makes the first search begin at
        // index 0. FindIndex returns -1 when nothing matches, which is never greater than the
        // current position, so a missing line and a misplaced one fail in the same way.
        int at = -1;
        foreach (var line in lines)
        {
            int next = warnings.FindIndex(at + 1, w => w.Contains(line, StringComparison.Ordinal));
            Assert.True(next > at, $"'{line}' is missing or out of order");
            at = next;
        }
        Assert.False(menu.IsAlive);
        // The edition's table leads a quick choice to the spot-preparing sub-state.
        Assert.Equal(Enums.ModularState.PrepareSpot, AppManager.AppState.ModularState);
    }

    [Fact]
    public void NetworkMeditationWithAMeditationSetsItAfterTheEndTimeAndAFailingStepKeepsTheMenu()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var quick = Overlord.Instance!.allQuickMeditations[4];
        var end = new DateTime(2030, 1, 1, 7, 0, 0);
        // With a meditation present the same call takes the other branch: audio mode instead of
        // timed mode, and the given end time is kept. Both the end time and the meditation are
        // checked afterwards, so storing one must not clear the other.
        menu.NetworkMeditation(new MeditationSettings { Environment = quick.Spot.Environment, Meditation = quick.Meditation, MusicTrack = quick.MusicTrack, EndTime = end });
        var session = AppManager.Session;
        Assert.Same(host.Config.SessionTypes.GetMeditatationType(), session.SelectedSessionType);
        Assert.Same(host.Config.MeditationModes.GetAudioMode(), session.SelectedMeditationMode);
        Assert.Equal(end, session.MeditationSettings.EndTime);
        Assert.Same(quick.Meditation, session.MeditationSettings.Meditation);
        Assert.True(host.HasLine(Enums.LoggingLevel.Warning, "meditationSettings.Meditation is not null"));

        // With the state machine gone the last step fails: one Warning, and the menu stays.
        Overlord.AppManager!.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        // The new menu has to be fetched before the next step, because LastSpawnedMenu belongs to
        // the manager that is about to be destroyed.
        var fresh = Overlord.AppManager.LastSpawnedMenu!.GetComponent<FrontMenu>()!;
        // The immediate form removes the manager at once, so the very next call already runs
        // without it.
        EngineObject.DestroyImmediate(Overlord.AppManager.gameObject);
        fresh.CheckDownloadAndProceed(true, new MeditationSettings { Environment = quick.Spot.Environment, MusicTrack = quick.MusicTrack, EndTime = end });
        // The exception must not escape the call, and it must be reported once only.
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "In check download and proceed error: "));
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void FeaturedMeditationMarksTheSessionAsAFeaturedMeditation()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        menu.FeaturedMeditation();
        Assert.Same(host.Config.SessionTypes.GetMeditatationType(), AppManager.Session.SelectedSessionType);
        // The session type is the one a network choice with a meditation also gets, so the event
        // type is what tells a featured meditation apart.
        Assert.Equal(Enums.MeditationEventType.FeaturedMeditation, AppManager.Session.MeditationEventType);
    }

    [Fact]
    public void TheDeveloperReadoutsWriteTheirTextsOnlyWhenTheLayoutHasThem()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        // The shipped layout has none: nothing is written and nothing fails.
        menu.UpdateDebugTextVideo(true, false);
        menu.UpdateHandRayRotationOffsetsText();
        Assert.Null(menu.DebugTextVideo);

        menu.DebugTextVideo = new GameObject("Video Readout", typeof(RectTransform)).AddComponent<Text>();
        menu.handRayRotationOffsetsText = new GameObject("Hand Readout", typeof(RectTransform)).AddComponent<Text>();
        // One offset is changed for each hand, on different axes and with different signs. A
        // swapped hand or axis would therefore show up in the expected text, where the other four
        // stay 0.
        Overlord.Instance!.leftHandRayToolRotationOffsetY = -3;
        Overlord.Instance.rightHandRayToolRotationOffsetZ = 12;
        menu.UpdateDebugTextVideo(true, false);
        menu.UpdateHandRayRotationOffsetsText();
        // The first argument fills the writing line and the second the streaming line. Passing
        // true and false keeps a swap from going unnoticed.
        Assert.Equal("DONE WRITING VIDEO TO VIDEOS FOLDER: True\nDONE STREAMING VIDEO TO PERSISTENTDATA: False", menu.DebugTextVideo.text);
        Assert.Equal("LEFT HAND RAY ROTATION OFFSET X: 0\nLEFT HAND RAY ROTATION OFFSET Y: -3\nLEFT HAND RAY ROTATION OFFSET Z: 0"
            + "\nRIGHT HAND RAY ROTATION OFFSET X: 0\nRIGHT HAND RAY ROTATION OFFSET Y: 0\nRIGHT HAND RAY ROTATION OFFSET Z: 12", menu.handRayRotationOffsetsText.text);
    }

    [Fact]
    public void ThePointerOnThePanelShowsTheGazeIconAndThePointerLines()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var elements = Overlord.Instance!.InGameElements!;
        host.Hover("WELCOME BACK");
        Assert.True(elements.InputHandSwitcher!.LinesEnabled);
        Assert.True(elements.GazeIcon!.activeSelf);
        // The pointer is taken away again to prove that the lines and the icon follow it, rather
        // than having been on from the start.
        host.Unhover();
        Assert.False(elements.InputHandSwitcher.LinesEnabled);
        Assert.False(elements.GazeIcon.activeSelf);
    }

    [Fact]
    public void AHoverDuringTheFadeInFadesOutFromTheAlphaReached()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var featured = Overlord.Instance!.featuredQuickMeditations;
        menu._selectedFeaturedQuickMeditation = featured[1];
        menu.UpdateFeaturedMeditationContent(false);
        // The first change has to fade the old picture out before the new one fades in, so the
        // test waits for the second half of that cycle.
        Assert.True(host.RunUntil(() => menu._fadingState == Enums.FadingState.FadingIn, 1));
        host.Frames(9);
        float reached = menu.FeaturedMeditationImage!.alpha;
        // This guards the setup: the checks below mean something only if the fade is caught
        // partway. An alpha near 0 or 1 could not be told from a restart.
        Assert.InRange(reached, 0.2f, 0.8f);
        menu._selectedFeaturedQuickMeditation = featured[2];
        menu.UpdateFeaturedMeditationContent(false);
        // The state must turn round inside the call itself, before another frame runs.
        Assert.Equal(Enums.FadingState.FadingOut, menu._fadingState);
        host.Frames(1);
        // After one frame the alpha may have dropped by at most 0.1. From 0.5 it must lie between
        // 0.4 and 0.5, so both a jump up to 1 and a drop straight to 0 would fail.
        Assert.InRange(menu.FeaturedMeditationImage.alpha, reached - 0.1f, reached);
        Assert.True(host.RunUntil(() => menu._fadingState == Enums.FadingState.FadedIn, 1));
        // The interrupted choice must not win: the text belongs to the last selection, not to the
        // one whose fade was cut short.
        Assert.Equal(featured[2].Spot.Environment.Name, menu.FeaturedMeditationText!.text);
    }

    [Fact]
    public void AnInstantUpdateDuringAFadeEndsItFadedInWithTheAlphasAsTheyAre()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var featured = Overlord.Instance!.featuredQuickMeditations;
        menu._selectedFeaturedQuickMeditation = featured[1];
        menu.UpdateFeaturedMeditationContent(false);
        // Six frames put the fade under way, so the instant update has something to interrupt.
        host.Frames(6);
        float alpha = menu.FeaturedMeditationImage!.alpha;
        menu._selectedFeaturedQuickMeditation = featured[3];
        menu.UpdateFeaturedMeditationContent(true);
        Assert.Equal(Enums.FadingState.FadedIn, menu._fadingState);
        // Many more frames are run to show that nothing goes on fading. The alpha is then compared
        // exactly, since even a small step would mean the old fade was still active.
        host.Frames(30);
        Assert.Equal(alpha, menu.FeaturedMeditationImage.alpha);
        // Only the alpha is left where it was; the content itself still changes at once.
        Assert.Equal(featured[3].Spot.Environment.Name, menu.FeaturedMeditationText!.text);
    }

    /// <summary>
    /// The three alpha columns are in 255ths and are divided before comparison, so 189 is expected
    /// as about 0.7412. The outermost slots are the faintest and stay silent under the pointer.
    /// </summary>
    [Theory]
    [InlineData(FeaturedSpot.SpotType.FarLeft, 21, 24, 20, false)]
    [InlineData(FeaturedSpot.SpotType.NearLeft, 189, 128, 64, true)]
    [InlineData(FeaturedSpot.SpotType.Front2, 255, 255, 255, true)]
    [InlineData(FeaturedSpot.SpotType.NearRight, 189, 128, 64, true)]
    [InlineData(FeaturedSpot.SpotType.FarRight, 21, 24, 20, false)]
    public void AFeaturedSpotTakesItsSlotsAlphasAndOnlyTheNearerSlotsReport(FeaturedSpot.SpotType type, int name, int picture, int highlight, bool reports)
    {
        using var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState(1);
        // The recorder takes the front menu's place, so whatever the slot reports can be read back
        // directly.
        var receiver = host.RecordInputs(Enums.AppState.FrontMenu);
        var go = new GameObject("Slot", typeof(RectTransform));
        // Components on an inactive object do not wake until it is activated. Type and the three
        // graphics are therefore in place before the slot's start-up code runs; activating earlier
        // would let it run with empty fields.
        go.SetActive(false);
        var slot = go.AddComponent<FeaturedSpot>();
        slot.Type = type;
        slot.HighlightSprite = new GameObject("Highlight", typeof(RectTransform)).AddComponent<Image>();
        slot.LevelImage = new GameObject("Picture", typeof(RectTransform)).AddComponent<RawImage>();
        slot.LevelName = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
        go.SetActive(true);
        host.Frames(1);
        Assert.Equal(name / 255f, slot.LevelName.color.a, 5);
        Assert.Equal(picture / 255f, slot.LevelImage.color.a, 5);
        Assert.Equal(highlight / 255f, slot.highlightAlpha, 5);
        // The highlight's strength is already worked out at this point, but the sprite stays
        // invisible until the pointer enters.
        Assert.Equal(0f, slot.HighlightSprite.color.a);
        // The range pattern includes both ends and depends on the front types being declared next
        // to each other in order. Of the rows here only Front2 expects true.
        Assert.Equal(type is >= FeaturedSpot.SpotType.Front1 and <= FeaturedSpot.SpotType.Front4, slot.ShouldChangeCubemap);

        var spot = host.Config.Spots.Spots[0];
        slot.SetSpot(spot);
        Assert.Equal(spot.Environment.Name, slot.LevelName.text);
        int before = receiver.Received.Count;
        slot.OnPointerEnter(new PointerEventData());
        // The colour is read while the pointer is still inside, because leaving clears it again.
        var lit = slot.HighlightSprite.color;
        slot.OnPointerDown(new PointerEventData());
        slot.OnPointerUp(new PointerEventData());
        slot.OnPointerExit(new PointerEventData());
        var got = receiver.Received.Skip(before).ToList();
        if (reports)
        {
            var h = host.Config.Colors.HighlightColor;
            Assert.Equal((h.r, h.g, h.b, highlight / 255f), (lit.r, lit.g, lit.b, lit.a));
            // Four pointer events give three inputs: pressing and releasing together make a single
            // select.
            Assert.Equal(new[] { Enums.InputType.OnHoverWithValue, Enums.InputType.SelectWithValue, Enums.InputType.OffHoverWithValue }, got.Select(i => i.InputType));
            // The value has to be the very spot that was set, not an equal one. Being neither
            // local nor tied to a button, these inputs follow the path the hub uses for input from
            // elsewhere.
            Assert.All(got, i => Assert.Same(spot, i.Value));
            Assert.All(got, i => Assert.False(i.WasLocal));
            Assert.All(got, i => Assert.Null(i.CallingButton));
        }
        else
        {
            Assert.Empty(got);
            Assert.Equal(0f, lit.a);
        }
        // This holds for every slot type. A lit slot must return to plain white at zero alpha, so
        // its highlight tint is dropped as well as its opacity.
        Assert.Equal(new Stillwend.Engine.Rendering.Color(1f, 1f, 1f, 0f), slot.HighlightSprite.color);
    }

    /// <summary>
    /// For "03" with six places, kinds 0 and 3 give beach_sunset and mountain_meadow first, and the
    /// rest follow without repeating either. For "5" with three places, waterfall_glen leads and
    /// two more fill up. Asking for 20 yields the twelve that are listed, so a count beyond the
    /// supply is no error. Choosing nothing gives the same list as choosing all six.
    /// </summary>
    [Theory]
    // chosen kinds (digits of the kind order), featured count, expected featured list
    [InlineData("012345", 6, "beach_sunset forest_clearing_dusk zen_garden mountain_meadow moonlit_lake waterfall_glen")]
    [InlineData("03", 6, "beach_sunset mountain_meadow forest_clearing_dusk zen_garden moonlit_lake waterfall_glen")]
    [InlineData("", 6, "beach_sunset forest_clearing_dusk zen_garden mountain_meadow moonlit_lake waterfall_glen")]
    [InlineData("", 20, "beach_sunset forest_clearing_dusk zen_garden mountain_meadow moonlit_lake waterfall_glen tropical_lagoon aurora_fjord lantern_pier river_bend snowy_peaks jungle_canopy")]
    [InlineData("5", 3, "waterfall_glen beach_sunset forest_clearing_dusk")]
    [InlineData("", 2, "beach_sunset forest_clearing_dusk")]
    public void TheFeaturedListTakesOnePlacePerChosenKindThenTopsUpInKindOrder(string chosen, int count, string expected)
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var root = Overlord.Instance!;
        // Each digit in the text switches on the key at that index: for kind 3 the character
        // tested is '3'. Kinds that are absent are written as 0, so no earlier choice can linger.
        for (int kind = 0; kind < 6; kind++)
            host.Prefs.SetInt(FrontMenu.EnvironmentCategoryKeys[kind], chosen.Contains((char)('0' + kind)) ? 1 : 0);
        root.numberOfFeaturedQuickMeditations = count;
        // The keys and the count changed after the menu had arrived, so the lists must be built
        // again for them to matter.
        menu.PopulateQuickMeditationLists();
        Assert.Equal(expected, string.Join(" ", root.featuredQuickMeditations.Select(q => q.name.Replace("quick.", ""))));
        // The lists for single kinds depend neither on the choice nor on the count, so the same
        // contents are expected for every row.
        Assert.Equal("mountain_meadow aurora_fjord snowy_peaks", string.Join(" ", root.quickMeditationsMountains.Select(q => q.name.Replace("quick.", ""))));
        Assert.Equal("waterfall_glen", string.Join(" ", root.quickMeditationsWaterfalls.Select(q => q.name.Replace("quick.", ""))));
    }

    [Fact]
    public void AChosenKindInPlacesAlreadyFeaturedAddsNothingAndMissingKindsGetEmptyListsWithOneWarning()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var root = Overlord.Instance!;
        var beach = root.allQuickMeditations[0].Spot.Environment;
        EnvironmentGroup Group(params Environment[] places) => new() { environments = places.ToList() };
        // The first two groups share one place, the third is present but empty, and three more of
        // the expected six are absent.
        root.environmentCategories = new List<EnvironmentGroup> { Group(beach), Group(beach), Group() };
        host.Prefs.SetInt(Overlord.environmentCategoryBeachesSelectedKey, 1);
        host.Prefs.SetInt(Overlord.environmentCategoryForestsAndJunglesSelectedKey, 1);
        // Stored as something other than 1: not chosen.
        host.Prefs.SetInt(Overlord.environmentCategoryWaterfallsSelectedKey, 2);
        menu.PopulateQuickMeditationLists();
        // The beach is featured once although two chosen kinds offer it. Nothing else joins it,
        // even though the full collection holds other places, so topping up draws on the
        // categories alone.
        Assert.Equal(new[] { "quick.beach_sunset" }, root.featuredQuickMeditations.Select(q => q.name));
        Assert.Equal(new[] { "quick.beach_sunset" }, root.quickMeditationsForestsAndJungles.Select(q => q.name));
        // The empty group and the absent ones end alike, with an empty list rather than null.
        Assert.Empty(root.quickMeditationsManMade);
        Assert.Empty(root.quickMeditationsMountains);
        Assert.Empty(root.quickMeditationsRiversAndLakes);
        Assert.Empty(root.quickMeditationsWaterfalls);
        // Three missing kinds are reported in one line, not one line each.
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "There are 3 environment categories of 6"));
        Assert.True(menu.listContainsEnvironment(root.featuredQuickMeditations, beach));
        Assert.False(menu.listContainsEnvironment(root.featuredQuickMeditations, root.allQuickMeditations[1].Spot.Environment));
    }
}
