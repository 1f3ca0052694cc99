/*
 * Tests the sound set-up in its plain and its advanced state by sending inputs straight to the one
 * OnboardingScreenSounds that serves both. Open boots a first run, applies a test's changes,
 * switches to the state and returns the host with the screen. The tests then compare what the
 * sliders show, which presets are lit, and what the audio manager plays through its samples and
 * mixer snapshot. Stored preferences are checked apart from these, because previews, selections
 * and slider moves change the screen without storing anything, while leaving it with Back does
 * store the levels.
 */
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Onboarding;

/// <summary>The sound set-up: its initial levels, previews and their restores, slider moves, the advanced state and leaving.</summary>
public class OnboardingSoundsTests
{
    /// <summary>
    /// The Back test compares the stored values by position, so this order has to match the levels
    /// listed there.
    /// </summary>
    private static readonly string[] AudioKeys = { "SpatialDepth", "MeditationVolume", "MusicVolume", "EnvironmentVolume" };

    /// <summary>
    /// A tuple cannot be disposed, so the tests put the host in a using block of their own. The
    /// screen is of use until the state changes.
    /// </summary>
    private static (TestHost Host, OnboardingScreenSounds Sounds) Open(Enums.AppState state, Action<TestHost>? before = null)
    {
        var host = new TestHost();
        host.Boot();
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<OnboardingScreenHello>() != null, 30), host.Tail());
        // Waits out the greeting's fade, because preset hovers are ignored while the picture
        // fades.
        host.RunFor(3.2);
        // Comes ahead of the switch, since the screen takes its first levels from the preferences
        // and presets as it opens.
        before?.Invoke(host);
        Overlord.AppManager!.SwitchState(state, true, false, false);
        host.Frames(3);
        Assert.Equal(state, host.State);
        return (host, EngineObject.FindFirst<OnboardingScreenSounds>()!);
    }

    /// <summary>
    /// Leaving the value out sends null, which the advanced test uses for a hover that carries no
    /// preset.
    /// </summary>
    private static void Send(OnboardingScreenSounds sounds, Enums.InputType type, object? value = null)
        => sounds.ReceiveInput(new InputWrapper { InputType = type, Value = value, WasLocal = true });

    /// <summary>
    /// Uses the order of SliderLevels, so the two tuples compare directly and exactly, with no
    /// tolerance.
    /// </summary>
    private static (float, float, float, float) Levels(AudioPreset p) => (p.SpatialDepth, p.MeditationVolume, p.MusicVolume, p.EnvironmentVolume);

    /// <summary>
    /// Follows the order of the buttons, which the tests match against the order of the configured
    /// presets.
    /// </summary>
    private static bool[] Lit(OnboardingScreenSounds sounds) => sounds.AudioButtons.Select(b => b.IsDisplayingAsPressed).ToArray();

    private static string Snapshot() => Overlord.Instance!.AudioManager!.Mixer!.CurrentSnapshot!.name;

    /// <summary>
    /// One stored key is enough to count as saved settings: with MusicVolume=0.25 alone, the other
    /// three levels become 1 and are not filled in from the default preset.
    /// </summary>
    public static TheoryData<string, string, (float, float, float, float)?, string> InitialValues => new()
    {
        // stored keys, the presets' default flags, the levels (null: the default preset's), the line
        { "", "default", null, "User has no audio options saved. Loading values from our default audio preset." },
        { "MusicVolume=0.25", "default", (1f, 1f, 0.25f, 1f), "User has saved some audio settings. Loading them now..." },
        { "", "none", (1f, 1f, 1f, 1f), "User has no audio options saved, and we have no default audio preset. Using max values." },
    };

    [Theory]
    [MemberData(nameof(InitialValues))]
    public void TheSlidersStartFromTheStoredSettingsElseTheDefaultPresetElseFullAndMarkTheMatchingPreset(
        string stored, string defaults, (float, float, float, float)? expected, string line)
    {
        int mark = 0;
        var (host, sounds) = Open(Enums.AppState.OnboardingScreenSounds, h =>
        {
            // Lines logged by the boot fall before this mark and are left out of the search below.
            mark = h.Lines.Count;
            // For example, "MusicVolume=0.25" is split into the key MusicVolume and the number
            // 0.25. The invariant culture keeps the point a decimal sign on any machine.
            foreach (var pair in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
                h.Prefs.SetFloat(pair.Split('=')[0], float.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            // With no preset flagged as default there is nothing to fall back on, which leads to
            // the full levels of the last row.
            if (defaults == "none") foreach (var preset in h.Config.Audio.AudioPresets) preset.IsDefault = false;
        });
        using (host)
        {
            var presets = host.Config.Audio.AudioPresets;
            var levels = expected ?? Levels(presets.First(p => p.IsDefault));
            Assert.Equal(levels, sounds.SliderLevels);
            // A preset is lit when all four of its levels equal the starting ones, whether those
            // came from the preset or not; a mix that matches none lights none.
            Assert.Equal(presets.Select(p => Levels(p) == levels), Lit(sounds));
            // The audio manager writes the same lines when it applies the stored settings: only the one rule shows.
            var since = host.Lines.Skip(mark).Select(l => l.Line).ToList();
            // Goes through the lines of all the rows, so the expected one must be there and the
            // other two must be missing.
            foreach (var other in InitialValues.Select(row => row.Data.Item4))
                Assert.Equal(other == line, since.Any(l => l.Contains("[OptionsMenu] [SetupAudioOptionsMenu] " + other, StringComparison.Ordinal)));
            var sample = Overlord.Instance!.AudioManager!.SampleMeditation!;
            // Spatial depth drives two properties of the sample, its blend and its reverb mix; the
            // meditation level is its volume.
            Assert.Equal((levels.Item1, levels.Item1, levels.Item2), (sample.spatialBlend, sample.reverbZoneMix, sample.volume));
            Assert.Equal(presets.Select(p => p.Name.ToUpperInvariant()), sounds.AudioButtons.Select(b => b.Label!.text));
        }
    }

    [Fact]
    public void LeavingAPreviewRestoresTheEarlierLevelsAndAPreviewSkippedWhileFadingRestoresNothing()
    {
        var (host, sounds) = Open(Enums.AppState.OnboardingScreenSounds);
        using (host)
        {
            var voice = host.Config.Audio.AudioPresets.First(p => !p.IsDefault);
            // Sets up a mix that belongs to no preset, so a restore can be told from a return to
            // the default levels.
            sounds.audioOptionsHolder!.MusicVolumeSlider!.SliderValue = 0.33f;
            var moved = sounds.SliderLevels;
            Assert.All(Lit(sounds), Assert.False);

            // While the picture fades, a hover previews nothing, and leaving that preset must not undo the move.
            Overlord.ScreenFader!.Fade(0f, 0.5f, 1f);
            // No frame has run since the fade began, so it is still under way when the hover
            // arrives.
            Send(sounds, Enums.InputType.OnHoverWithValue, voice);
            Assert.Equal(moved, sounds.SliderLevels);
            Send(sounds, Enums.InputType.OffHoverWithValue, voice);
            Assert.Equal(moved, sounds.SliderLevels);
            // Unchanged levels could also come from a preview that was undone; the missing log
            // line shows that none began.
            Assert.Equal(0, host.CountLines(Enums.LoggingLevel.Info, "On hover preset. Fading in samples."));
            // Lets the fade end and then clears the picture, so the next hover meets neither a
            // running fade nor a darkened screen.
            host.RunFor(1.1);
            Overlord.ScreenFader.SetFadeLevel(0f);

            Send(sounds, Enums.InputType.OnHoverWithValue, voice);
            Assert.Equal(Levels(voice), sounds.SliderLevels);
            Assert.Equal("Samples", Snapshot());
            Send(sounds, Enums.InputType.OffHoverWithValue, voice);
            // The music level goes from 0.33 to the preset's and back to 0.33. No preset lights
            // up, as none was lit before the preview.
            Assert.Equal(moved, sounds.SliderLevels);
            Assert.All(Lit(sounds), Assert.False);
            Assert.NotEqual("Samples", Snapshot());

            // Chosen, the preset keeps its levels when the pointer leaves it.
            Send(sounds, Enums.InputType.OnHoverWithValue, voice);
            Send(sounds, Enums.InputType.SelectWithValue, voice);
            Send(sounds, Enums.InputType.OffHoverWithValue, voice);
            Assert.Equal(Levels(voice), sounds.SliderLevels);
            Assert.Equal(host.Config.Audio.AudioPresets.Select(p => p == voice), Lit(sounds));
            // Preview, restore and selection all happened on the screen alone, so nothing is
            // stored yet.
            Assert.All(AudioKeys, k => Assert.False(host.Prefs.HasKey(k), k));
        }
    }

    [Fact]
    public void MovingASliderReleasesEveryPresetEvenOntoAPresetsLevelsAndARemoteValueSetsItsSlider()
    {
        var (host, sounds) = Open(Enums.AppState.OnboardingScreenSounds);
        using (host)
        {
            var balanced = host.Config.Audio.AudioPresets.First(p => p.IsDefault);
            var music = sounds.audioOptionsHolder!.MusicVolumeSlider!;
            music.SliderValue = 0.9f;
            // Returns to the level the default preset had at opening. All four levels match it
            // again, yet it stays dark, because a move by hand releases the presets whatever the
            // result.
            music.SliderValue = balanced.MusicVolume;
            Assert.Equal(Levels(balanced), sounds.SliderLevels);
            Assert.All(Lit(sounds), Assert.False);

            Send(sounds, Enums.InputType.SliderValue,
                new GenericSlider.SliderValueWrapper { Type = Enums.SliderType.EnvironmentVolume, Value = 0.42f, WasRemote = true });
            Assert.Equal(0.42f, sounds.SliderLevels.EnvironmentVolume);
            // The remote value has to go through the slider to the sample, so that what is heard
            // agrees with what is shown.
            Assert.Equal(0.42f, Overlord.Instance!.AudioManager!.SampleEnvironment!.volume);
            // A local value is the slider's own: nothing is set from it.
            Send(sounds, Enums.InputType.SliderValue,
                new GenericSlider.SliderValueWrapper { Type = Enums.SliderType.EnvironmentVolume, Value = 0.1f, WasRemote = false });
            Assert.Equal(0.42f, sounds.SliderLevels.EnvironmentVolume);
        }
    }

    [Fact]
    public void TheAdvancedStatePlaysTheSamplesFromTheStartAndLeavingAPresetOrASliderKeepsThemHeard()
    {
        var (host, sounds) = Open(Enums.AppState.OnboardingScreenAdvancedAudioSettings);
        using (host)
        {
            var audio = Overlord.Instance!.AudioManager!;
            // No hover has happened yet, so the samples play because of the state itself.
            Assert.True(audio.SampleMeditation!.isPlaying);
            Assert.Equal("Samples", Snapshot());
            Assert.NotNull(sounds.audioOptionsHolder!.ClearAllButton);
            var voice = host.Config.Audio.AudioPresets.First(p => !p.IsDefault);
            // The first pair hovers a preset and the second carries no value. In the plain state
            // leaving a preset takes the mixer off the Samples snapshot; here neither pair may do
            // so.
            Send(sounds, Enums.InputType.OnHoverWithValue, voice);
            Send(sounds, Enums.InputType.OffHoverWithValue, voice);
            Send(sounds, Enums.InputType.OnHoverWithValue);
            Send(sounds, Enums.InputType.OffHoverWithValue);
            Assert.Equal("Samples", Snapshot());
            Assert.True(audio.SampleMeditation.isPlaying);

            Send(sounds, Enums.InputType.Delete);
            Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Success, "Deleted All Content!"));

            Send(sounds, Enums.InputType.Back);
            host.Frames(2);
            // Back leads from the advanced state to the plain sounds and not to the categories,
            // and the samples that ran throughout have to stop.
            Assert.Equal(Enums.AppState.OnboardingScreenSounds, host.State);
            Assert.False(audio.SampleMeditation.isPlaying);
        }
    }

    [Fact]
    public void BackWithNoStoredSettingsStoresTheLevelsShownAndLeavesForTheCategories()
    {
        var (host, sounds) = Open(Enums.AppState.OnboardingScreenSounds);
        using (host)
        {
            var balanced = host.Config.Audio.AudioPresets.First(p => p.IsDefault);
            // Back's save is tested from an empty store, so the values found afterwards can come
            // from Back alone.
            Assert.All(AudioKeys, k => Assert.False(host.Prefs.HasKey(k), k));
            Send(sounds, Enums.InputType.Back);
            // Read before a frame has run, so the levels have to be stored within the call and
            // before the screen is gone.
            Assert.Equal(new[] { balanced.SpatialDepth, balanced.MeditationVolume, balanced.MusicVolume, balanced.EnvironmentVolume },
                AudioKeys.Select(k => host.Prefs.GetFloat(k, -1)));
            Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Info, "[OptionsMenu] [SaveAudioSettings]"));
            host.Frames(2);
            Assert.Equal(Enums.AppState.OnboardingScreenEnvironments, host.State);
            Assert.False(sounds.IsAlive);
        }
    }

    [Fact]
    public void AfterConfirmPresetHoversAreIgnored()
    {
        var (host, sounds) = Open(Enums.AppState.OnboardingScreenSounds);
        using (host)
        {
            var levels = sounds.SliderLevels;
            Send(sounds, Enums.InputType.Confirm);
            // Confirm sets this flag although the reverb screen comes next and not the front menu.
            Assert.True(sounds.loadingFrontMenu);
            // Sent before the next frame, while the old screen can still receive input. A preview
            // now would change the levels after they were confirmed.
            Send(sounds, Enums.InputType.OnHoverWithValue, host.Config.Audio.AudioPresets.First(p => !p.IsDefault));
            Assert.Equal(levels, sounds.SliderLevels);
            host.Frames(2);
            Assert.Equal(Enums.AppState.OnboardingScreenReverbYesNo, host.State);
        }
    }
}
