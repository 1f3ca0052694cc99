/*
 * Tests the rules of the onboarding screens one by one, without walking through the screens that
 * come before. Open boots a first run, waits out the greeting's fade, lets a test change the
 * configuration or the root's lists, and then switches straight to the wanted state. Send hands
 * inputs to the single live menu, and results are read from the preferences, the log, the host's
 * state and the root object. Current fails unless exactly one menu is alive, so tests let a few
 * frames pass after a switch before they send again. Tests that need the running fade or another
 * language boot their own host.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Onboarding;

/// <summary>The onboarding screens' rules, each screen opened directly on a first run's meadow.</summary>
public class OnboardingRulesTests
{
    /// <summary>
    /// Here the keys serve to prove that no level was stored, so their order carries no meaning.
    /// </summary>
    private static readonly string[] AudioKeys = { "SpatialDepth", "MeditationVolume", "MusicVolume", "EnvironmentVolume" };

    /// <summary>A first run on the meadow, past the greeting's fade-in, with the screen of the state opened directly.</summary>
    private static TestHost Open(Enums.AppState state, Action<TestHost>? before = null)
    {
        var host = new TestHost();
        host.Boot();
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<OnboardingScreenHello>() != null, 30), host.Tail());
        // Outlasts the fade of the picture, during which the greeting ignores Skip and Confirm.
        host.RunFor(3.2);
        // Must come ahead of the switch, so that the screen opens on the changed data: a shortened
        // list or a removed reverb zone is noticed as it opens.
        before?.Invoke(host);
        // The greeting is already open after the boot, so for that state no switch is made.
        if (state != Enums.AppState.OnboardingScreenHello) Overlord.AppManager!.SwitchState(state, true, false, false);
        host.Frames(3);
        Assert.Equal(state, host.State);
        // The caller owns the host and has to dispose it.
        return host;
    }

    /// <summary>
    /// Throws with the name of the expected screen when it is not open, which reads better in a
    /// failed run than a null reference later on.
    /// </summary>
    private static T Menu<T>() where T : OnboardingMenu => EngineObject.FindFirst<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not open.");

    /// <summary>
    /// Single throws for no live menu as well as for two, so a screen left behind by a switch also
    /// fails the test.
    /// </summary>
    private static OnboardingMenu Current() => EngineObject.FindAll<OnboardingMenu>().Single(m => m.IsAlive);

    /// <summary>
    /// Calls the screen directly and so bypasses the hub that drops quick repeats. Two inputs can
    /// follow each other without a pause, and their effects can be checked before the next frame.
    /// </summary>
    private static void Send(Enums.InputType type, object? value = null)
        => Current().ReceiveInput(new InputWrapper { InputType = type, Value = value, WasLocal = true });

    /// <summary>
    /// An absent key reads as -1, which keeps it apart from a stored 0.
    /// </summary>
    private static int[] Keys(TestHost host, IEnumerable<string> keys) => keys.Select(k => host.Prefs.GetInt(k, -1)).ToArray();

    /// <summary>
    /// Gives false on a timeout and does not fail by itself, so callers assert the result and add
    /// the log's tail as the message.
    /// </summary>
    private static bool LoadsTheFrontMenu(TestHost host) => host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 40);

    /// <summary>
    /// Six states but five screen classes, since the plain and the advanced sound states share
    /// OnboardingScreenSounds.
    /// </summary>
    public static TheoryData<Enums.AppState> EveryScreen => new()
    {
        Enums.AppState.OnboardingScreenHello, Enums.AppState.OnboardingScreenQuestion, Enums.AppState.OnboardingScreenEnvironments,
        Enums.AppState.OnboardingScreenSounds, Enums.AppState.OnboardingScreenAdvancedAudioSettings, Enums.AppState.OnboardingScreenReverbYesNo,
    };

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void SkipCompletesFromEveryScreenAndStoresNothingOfThatScreen(Enums.AppState state)
    {
        using var host = Open(state);
        var root = Overlord.Instance!;
        // Something to lose on each screen: a chosen answer, moved sliders, a chosen reverb answer.
        switch (Current())
        {
            case OnboardingScreenQuestions q: Send(Enums.InputType.SelectWithValue, q.onboardingQuestionResponses[0]); break;
            case OnboardingScreenEnvironments e: Send(Enums.InputType.SelectWithValue, e.environmentCategories[0]); break;
            case OnboardingScreenSounds s: s.audioOptionsHolder!.MusicVolumeSlider!.SliderValue = 0.123f; break;
            case OnboardingScreenReverb r: Send(Enums.InputType.SelectWithValue, r.onboardingReverbYesNoOptions[1]); break;
        }

        Send(Enums.InputType.Skip);

        // Completion is checked without running a frame, so Skip has to set it within the same
        // call.
        Assert.True(root.userHasCompletedOnboarding);
        Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasCompletedOnboardingKey, -1));
        // Tests for the key's presence and not its value, since a stored 0 would be a trace of the
        // skipped screen as well.
        Assert.All(OnboardingScreenQuestions.ResponseKeys.Concat(OnboardingScreenEnvironments.CategoryKeys).Concat(AudioKeys)
            .Append(Overlord.onboardingReverbEnabledSelectedKey).Append("reverbZonesToggledOn"), k => Assert.False(host.Prefs.HasKey(k), k));
        // On the reverb screen no was selected before the skip, yet reverb stays on: a selection
        // takes effect on Confirm, not on its own.
        Assert.True(root.environmentReverbZonesToggledOn);
        Assert.True(LoadsTheFrontMenu(host), host.Tail());
    }

    [Fact]
    public void SkipAndBeginWaitForTheGreetingsFaderAndItsReveal()
    {
        using var host = new TestHost();
        host.Boot();
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<OnboardingScreenHello>() != null, 30), host.Tail());
        // Guards the premise of the test: the two inputs that follow must arrive while the picture
        // is still fading.
        Assert.True(Overlord.ScreenFader!.IsFading);
        Send(Enums.InputType.Skip);
        Send(Enums.InputType.Confirm);
        // Ends between the two limits: the fade is over, but Begin is taken only from 8.1 s. The
        // first two inputs therefore test the fader, and the Confirm after this wait tests the
        // reveal.
        host.RunFor(7.5);
        Send(Enums.InputType.Confirm);
        host.Frames(2);
        Assert.Equal(Enums.AppState.OnboardingScreenHello, host.State);
        Assert.False(host.Prefs.HasKey(Overlord.userHasCompletedOnboardingKey));
    }

    /// <summary>
    /// A position pressed twice cancels out: { 5, 1, 5 } leaves 1 alone and stores 0, 1, 0, 0, 0,
    /// 0. SelectAll stores 1 in all six keys whatever was pressed, even with five records. Confirm
    /// with five records stores the missing sixth position as 0, and either input then logs the
    /// warning.
    /// </summary>
    public static TheoryData<Enums.AppState, int, int[], Enums.InputType, int[], bool> Answers => new()
    {
        // state, records kept on the root object, positions pressed, the input, the six keys, a Warning
        { Enums.AppState.OnboardingScreenQuestion, 6, new int[0], Enums.InputType.Confirm, new[] { 0, 0, 0, 0, 0, 0 }, false },
        { Enums.AppState.OnboardingScreenQuestion, 6, new[] { 2 }, Enums.InputType.SelectAll, new[] { 1, 1, 1, 1, 1, 1 }, false },
        { Enums.AppState.OnboardingScreenQuestion, 6, new[] { 5, 1, 5 }, Enums.InputType.Confirm, new[] { 0, 1, 0, 0, 0, 0 }, false },
        { Enums.AppState.OnboardingScreenQuestion, 5, new[] { 4, 0 }, Enums.InputType.Confirm, new[] { 1, 0, 0, 0, 1, 0 }, true },
        { Enums.AppState.OnboardingScreenQuestion, 5, new int[0], Enums.InputType.SelectAll, new[] { 1, 1, 1, 1, 1, 1 }, true },
        { Enums.AppState.OnboardingScreenEnvironments, 6, new[] { 0, 3, 3 }, Enums.InputType.Confirm, new[] { 1, 0, 0, 0, 0, 0 }, false },
        { Enums.AppState.OnboardingScreenEnvironments, 6, new int[0], Enums.InputType.SelectAll, new[] { 1, 1, 1, 1, 1, 1 }, false },
        { Enums.AppState.OnboardingScreenEnvironments, 5, new[] { 2 }, Enums.InputType.Confirm, new[] { 0, 0, 1, 0, 0, 0 }, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheAnswerKeysFollowTheSelectionAndAShortListStoresItsMissingPositionsWithOneWarning(
        Enums.AppState state, int kept, int[] pressed, Enums.InputType input, int[] expected, bool warns)
    {
        bool questions = state == Enums.AppState.OnboardingScreenQuestion;
        using var host = Open(state, h =>
        {
            var root = Overlord.Instance!;
            // Cuts from the end of the list, so with 5 kept the last position is missing while the
            // others still match their keys. With 6 kept the full list stays.
            if (questions) root.onboardingQuestionResponses.RemoveRange(kept, root.onboardingQuestionResponses.Count - kept);
            else root.environmentCategories.RemoveRange(kept, root.environmentCategories.Count - kept);
        });
        var menu = Current();
        // Casting to object lets one loop send either kind of record by its position.
        var records = questions ? Menu<OnboardingScreenQuestions>().onboardingQuestionResponses.Cast<object>().ToList()
            : Menu<OnboardingScreenEnvironments>().environmentCategories.Cast<object>().ToList();
        // Shows that the screen opened on the shortened list; without this the short rows could
        // pass or fail for another reason.
        Assert.Equal(kept, records.Count);
        foreach (int position in pressed) Send(Enums.InputType.SelectWithValue, records[position]);
        // Counted after the presses, so the comparison covers the final input alone and not
        // warnings logged by the boot or the selection.
        int warnings = host.At(Enums.LoggingLevel.Warning).Count;

        Send(input);

        var keys = questions ? OnboardingScreenQuestions.ResponseKeys : OnboardingScreenEnvironments.CategoryKeys;
        // No frame has run since the input, so the keys must be written inside that call.
        Assert.Equal(expected, Keys(host, keys));
        Assert.Equal(warns ? 1 : 0, host.At(Enums.LoggingLevel.Warning).Count - warnings);
        host.Frames(2);
        // SelectAll moves on just as Confirm does: from the questions to the categories, and from
        // the categories to the sounds.
        Assert.Equal(questions ? Enums.AppState.OnboardingScreenEnvironments : Enums.AppState.OnboardingScreenSounds, host.State);
        // The menu was fetched before the input, so this looks at the old instance and not at its
        // successor.
        Assert.False(menu.IsAlive);
    }

    [Theory]
    [InlineData(Enums.StillwendVersion.Solenne)]
    [InlineData(Enums.StillwendVersion.Drowsen)]
    public void InAnEditionWithoutOnboardingStatesConfirmStoresAndCompletesAndBackStays(Enums.StillwendVersion edition)
    {
        // The edition changes after the greeting has opened and before the switch, so the question
        // screen and those after it run under the new edition.
        using var host = Open(Enums.AppState.OnboardingScreenQuestion, h => h.Config.AppInformation.StillwendVersion = edition);
        // Held until the last assert, which shows that this instance is gone once the front menu
        // has loaded.
        var questions = Menu<OnboardingScreenQuestions>();
        foreach (var state in new[] { Enums.AppState.OnboardingScreenQuestion, Enums.AppState.OnboardingScreenEnvironments,
                     Enums.AppState.OnboardingScreenSounds, Enums.AppState.OnboardingScreenAdvancedAudioSettings, Enums.AppState.OnboardingScreenReverbYesNo })
        {
            Overlord.AppManager!.SwitchState(state, true, false, false);
            host.Frames(2);
            var screen = Current();
            Send(Enums.InputType.Back);
            host.Frames(2);
            // With no onboarding state to go back to, the screen has to stay alive; closing it
            // would leave the user with nothing to press.
            Assert.Equal(state, host.State);
            Assert.True(screen.IsAlive, state.ToString());
        }
        // Back on a sound screen stores the shown levels when it leaves. Here it stays, so nothing
        // may be stored.
        Assert.All(AudioKeys, k => Assert.False(host.Prefs.HasKey(k), k));

        // The loop ended on the reverb screen, so a fresh question screen is opened for the
        // Confirm part.
        Overlord.AppManager!.SwitchState(Enums.AppState.OnboardingScreenQuestion, true, false, false);
        host.Frames(2);
        Send(Enums.InputType.SelectWithValue, Menu<OnboardingScreenQuestions>().onboardingQuestionResponses[3]);
        Send(Enums.InputType.Confirm);

        // Position 3 was selected, so the fourth key alone is 1. Ending onboarding early must not
        // cost the user the answers given so far.
        Assert.Equal(new[] { 0, 0, 0, 1, 0, 0 }, Keys(host, OnboardingScreenQuestions.ResponseKeys));
        Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasCompletedOnboardingKey, -1));
        Assert.True(LoadsTheFrontMenu(host), host.Tail());
        Assert.False(questions.IsAlive);
    }

    [Theory]
    [InlineData(Enums.AppState.OnboardingScreenHello)]
    [InlineData(Enums.AppState.OnboardingScreenSounds)]
    public void BeginAndConfirmWithoutASuccessorCompleteInsteadOfShowingAnEmptyFrame(Enums.AppState state)
    {
        using var host = Open(state, h => h.Config.AppInformation.StillwendVersion = Enums.StillwendVersion.Drowsen);
        // The moved slider gives Confirm a level to store, so the test can tell a saved mix from a
        // mere completion.
        if (Current() is OnboardingScreenSounds sounds) sounds.audioOptionsHolder!.MeditationVolumeSlider!.SliderValue = 0.4f;
        else host.RunFor(OnboardingScreenHello.ContentDelaySeconds + OnboardingScreenHello.ButtonsDelaySeconds + OnboardingScreenHello.BeginDelaySeconds);
        Send(Enums.InputType.Confirm);
        if (state == Enums.AppState.OnboardingScreenSounds) Assert.Equal(0.4f, host.Prefs.GetFloat("MeditationVolume", -1));
        Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasCompletedOnboardingKey, -1));
        // The state does not change at once: the finished screen stays up until the front menu
        // takes over, so no empty frame shows in between.
        Assert.Equal(state, host.State);
        Assert.True(LoadsTheFrontMenu(host), host.Tail());
    }

    [Fact]
    public void ReverbHoversSwitchTheZoneAndConfirmStoresTheAnswerForThisRunOnly()
    {
        using var host = Open(Enums.AppState.OnboardingScreenReverbYesNo);
        var reverb = Menu<OnboardingScreenReverb>();
        // The options are told apart by position: 0 is yes and 1 is no.
        var (yes, no) = (reverb.onboardingReverbYesNoOptions[0], reverb.onboardingReverbYesNoOptions[1]);
        var zone = reverb.reverbZone!;
        Assert.NotNull(zone);
        var audio = Overlord.Instance!.AudioManager!;

        Send(Enums.InputType.OnHoverWithValue, no);
        Assert.False(zone.enabled);
        // Leaving an answer does not put the zone back. It stays as the last hover set it: off
        // after no, on after yes.
        Send(Enums.InputType.OffHoverWithValue, no);
        Assert.False(zone.enabled);
        Assert.NotEqual("Samples", audio.Mixer!.CurrentSnapshot!.name);
        Send(Enums.InputType.OnHoverWithValue, yes);
        Assert.True(zone.enabled);
        Assert.Equal("Samples", audio.Mixer.CurrentSnapshot!.name);
        Send(Enums.InputType.OffHoverWithValue, yes);
        Assert.True(zone.enabled);

        // A select of another kind is ignored; the last answer chosen counts.
        Send(Enums.InputType.SelectWithValue, "yes");
        Send(Enums.InputType.SelectWithValue, no);
        Send(Enums.InputType.SelectWithValue, yes);
        Assert.Same(yes, reverb.selectedOnboardingReverbOption);
        Send(Enums.InputType.Confirm);

        Assert.Equal(1, host.Prefs.GetInt(Overlord.onboardingReverbEnabledSelectedKey, -1));
        Assert.True(Overlord.Instance.environmentReverbZonesToggledOn);
        Assert.True(zone.enabled);
        // The answer is kept under onboarding's own key, while the key behind the run's reverb
        // flag is left alone.
        Assert.False(host.Prefs.HasKey("reverbZonesToggledOn"));
    }

    [Fact]
    public void ReverbConfirmWithNothingChosenStoresNoAndTurnsTheZoneOff()
    {
        using var host = Open(Enums.AppState.OnboardingScreenReverbYesNo);
        var zone = Menu<OnboardingScreenReverb>().reverbZone!;
        // Switched on by hand first, so that finding it off afterwards is the work of Confirm and
        // not the way the scene started.
        zone.enabled = true;
        Send(Enums.InputType.Confirm);
        // Confirming without a choice counts as no and is stored as 0; the key is not left absent.
        Assert.Equal(0, host.Prefs.GetInt(Overlord.onboardingReverbEnabledSelectedKey, -1));
        Assert.False(zone.enabled);
        Assert.False(Overlord.Instance!.environmentReverbZonesToggledOn);
    }

    [Fact]
    public void WithoutAReverbZoneTheScreenWarnsOnceAndStillStoresTheAnswer()
    {
        using var host = Open(Enums.AppState.OnboardingScreenReverbYesNo, h =>
        {
            // Takes the zones of the meadow scene alone. They are destroyed immediately because
            // the switch follows in the same call, and the opening screen must no longer find
            // them.
            foreach (var zone in EngineObject.FindAll<AudioReverbZone>().Where(z => z.gameObject.scene?.buildIndex == 2)) EngineObject.DestroyImmediate(zone);
        });
        var reverb = Menu<OnboardingScreenReverb>();
        Assert.Null(reverb.reverbZone);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "hold no reverb zone"));
        Send(Enums.InputType.OnHoverWithValue, reverb.onboardingReverbYesNoOptions[0]);
        Send(Enums.InputType.SelectWithValue, reverb.onboardingReverbYesNoOptions[0]);
        Send(Enums.InputType.Confirm);
        Assert.Equal(1, host.Prefs.GetInt(Overlord.onboardingReverbEnabledSelectedKey, -1));
        // Hover, select and confirm have all run without a zone by now, and none of them may
        // repeat the warning.
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "hold no reverb zone"));
        Assert.DoesNotContain(host.Errors(), e => !e.Contains("internet", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Arabic)]
    public void TheGreetingsTextsAreTranslatedAndFitTheirBoxesWithSkipOnOneLine(SystemLanguage language)
    {
        // The language is an option of the host and has to be set before the boot, which Open does
        // not allow for.
        using var host = new TestHost(new HostOptions { Language = language });
        host.Boot();
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<OnboardingScreenHello>() != null, 30), host.Tail());
        var hello = Menu<OnboardingScreenHello>();
        var skip = hello.Elements!.SkipButton!.GetComponent<BackButton>()!.text!;
        // Just the skip text must stay on one line; the others may wrap as long as they fit their
        // boxes.
        Assert.Single(skip.Layout().Lines.ToArray());
        foreach (var text in hello.GetComponentsInChildren<Text>())
        {
            // Texts that show nothing cannot overflow: empty ones, and those under an inactive
            // object.
            if (string.IsNullOrEmpty(text.text) || !text.gameObject.activeInHierarchy) continue;
            var layout = text.Layout();
            Assert.False(layout.Truncated, $"'{text.text}' is cut short");
            // Up to half a unit over is accepted: a box 40 high allows a layout of 40.5.
            Assert.True(layout.Height <= text.rectTransform.rect.height + 0.5f, $"'{text.text}' is taller than its box");
        }
        // The size checks would also pass on text left untranslated, so the log is searched for
        // the warning as well.
        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Missing translation", StringComparison.Ordinal));
    }
}
