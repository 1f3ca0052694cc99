/*
 * Plays one long first session through a TestHost, from the greeting through questions,
 * categories, sounds, advanced sounds and reverb to the front menu, using clicks, hovers, a drag
 * and a key press. Each step builds on the state and stored answers the one before it left, so
 * steps cannot be reordered freely. Screen waits for a screen to open and settle, ClickAndSettle
 * spaces the presses out, and Keys reads the stored answers back. A second host on the same data
 * folder then shows that the stored completion decides where the next start lands. The hosts share
 * static engine and root objects, so the first is disposed before the second is built.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Onboarding;

/// <summary>A first-time user walks onboarding with the pointer and Escape, and the next start opens the front menu.</summary>
public class OnboardingRoadTests
{
    /// <summary>
    /// The order matters: the check after the reverb step compares the stored values by position
    /// with depth, meditation, music and environment.
    /// </summary>
    private static readonly string[] AudioKeys = { "SpatialDepth", "MeditationVolume", "MusicVolume", "EnvironmentVolume" };

    /// <summary>
    /// The pattern on IsAlive rejects null as well as a destroyed screen, so the wait ends on a
    /// live instance. A timeout fails with the current state and the last eight log lines. Pass a
    /// settle of 0 when time is measured from the moment of opening, as for the greeting.
    /// </summary>
    private static T Screen<T>(TestHost host, double settle = 1) where T : Behaviour
    {
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<T>() is { IsAlive: true }, 10), typeof(T).Name + " did not open in " + host.State + ": " + string.Join("\n", host.Lines.TakeLast(8)));
        var screen = EngineObject.FindFirst<T>()!;
        // The frame's entry moves it for 0.6 s; a press on a moving button would be a drag.
        host.RunFor(settle);
        return screen;
    }

    // Clicks with a pause after, so the hub's debounce of repeated presses never swallows the next one.
    private static void ClickAndSettle(TestHost host, string nameOrText)
    {
        host.Click(nameOrText);
        host.RunFor(0.4);
    }

    /// <summary>
    /// Reads -1 for a key that was never stored, so an absent answer cannot pass for a stored 0.
    /// The result keeps the order of the keys given.
    /// </summary>
    private static int[] Keys(TestHost host, IEnumerable<string> keys) => keys.Select(k => host.Prefs.GetInt(k, -1)).ToArray();

    [Fact]
    public void AFirstRunWalksOnboardingToTheFrontMenuAndTheNextStartOpensIt()
    {
        // The new GUID makes the folder unused, so the first host really is a first run; the
        // second host is given the same folder to find what was stored.
        string data = Path.Combine(Path.GetTempPath(), "stillwend-onboarding-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost(new HostOptions { FileBackedPreferences = true, DataFolder = data }))
            {
                // 1. The greeting reveals over the faded-in meadow; Begin is taken only after 8.1 s.
                host.Boot();
                var hello = Screen<OnboardingScreenHello>(host, 0);
                // Later waits in this step are worked out from this moment, so frames spent in
                // other calls do not add up to a drift.
                double opened = Time.time;
                Assert.Equal(2, host.ActiveSceneIndex);
                Assert.False(hello.Elements!.BackButton!.activeSelf);
                Assert.Equal(0.3f, Overlord.Instance!.AudioManager!.Select!.volume);
                host.RunFor(3.05);
                Assert.Equal(0f, host.FadeAlpha);
                Assert.InRange(hello.icon!.color.a, 0f, 0.05f);
                // Aims at 6.05 s after opening, however long the earlier steps took. With about
                // 3.05 s gone, this waits about 3 s more.
                host.RunFor(6.0 - (Time.time - opened) + 0.05);
                Assert.Equal(1f, hello.icon.color.a);
                Assert.Equal(1f, hello.onboardingScreenHello!.GetComponent<CanvasGroup>()!.alpha);
                Assert.False(hello.beginButton!.GetComponent<Button>()!.interactable);
                // The click lands on its third frame: just before 8.1 s it is ignored.
                host.RunFor(8.0 - (Time.time - opened) - 3 * TestHost.FrameSeconds);
                Assert.InRange(hello.beginButton.GetComponent<CanvasGroup>()!.alpha, 0.9f, 1f);
                // The button already looks and acts ready here, so the refusal below comes from
                // the screen's own check and not from a disabled button.
                Assert.True(hello.beginButton.GetComponent<Button>()!.interactable);
                host.Click("Begin");
                Assert.Equal(Enums.AppState.OnboardingScreenHello, host.State);
                Assert.False(hello.doneFadingInMenu);
                // Past the hub's repeat window as well, so the press is judged by the screen alone.
                host.RunFor(InputHandler.RepeatWindowSeconds + 0.02);
                host.Click("Begin");

                // The question screen has no back button; Escape leaves it in place.
                var questions = Screen<OnboardingScreenQuestions>(host);
                Assert.Equal(Enums.AppState.OnboardingScreenQuestion, host.State);
                host.Frames(2);
                Assert.False(questions.Elements!.BackButton!.activeSelf);
                Assert.Equal("Samples", Overlord.Instance.AudioManager.Mixer!.CurrentSnapshot!.name);
                host.RunFor(0.4);
                host.Key(KeyCode.Escape);
                host.RunFor(0.4);
                Assert.Equal(Enums.AppState.OnboardingScreenQuestion, host.State);
                Assert.True(questions.IsAlive);
                // The repeated answer is selected and then released, so two of the three answers
                // stay lit, at positions 0 and 5.
                foreach (var answer in new[] { "DEEPEN RELAXATION", "UNLOCK ENERGY", "LOWER ANXIETY", "LOWER ANXIETY" }) ClickAndSettle(host, answer);
                Assert.Equal(new[] { true, false, false, false, false, true }, questions.spawnedContentButtons.Select(b => b.IsDisplayingAsPressed));
                ClickAndSettle(host, "Confirm");
                // Confirm writes all six keys: an answer that was not selected is stored as 0 and
                // not left absent, which would read as -1.
                Assert.Equal(new[] { 1, 0, 0, 0, 0, 1 }, Keys(host, OnboardingScreenQuestions.ResponseKeys));

                // 2. Back from the categories comes to a fresh question screen; then beaches and mountains.
                var categories = Screen<OnboardingScreenEnvironments>(host);
                Assert.Equal(Enums.AppState.OnboardingScreenEnvironments, host.State);
                Assert.True(categories.Elements!.BackButton!.activeSelf);
                ClickAndSettle(host, "BackButton");
                questions = Screen<OnboardingScreenQuestions>(host);
                // The screen is a new instance and starts with nothing selected, although the
                // first Confirm stored two answers.
                Assert.Empty(questions.selectedOnboardingQuestionResponses);
                Assert.All(questions.spawnedContentButtons, b => Assert.False(b.IsDisplayingAsPressed));
                // Both answers must be pressed again because this second Confirm stores the fresh
                // selection; the key check after the reverb step still expects 1 at positions 0
                // and 5.
                foreach (var answer in new[] { "DEEPEN RELAXATION", "UNLOCK ENERGY", "Confirm" }) ClickAndSettle(host, answer);
                categories = Screen<OnboardingScreenEnvironments>(host);
                Assert.Equal(6, categories.spawnedContentButtons.Count);
                foreach (var label in new[] { "BEACHES", "MOUNTAINS", "Confirm" }) ClickAndSettle(host, label);
                // Beaches and mountains hold positions 0 and 3. The featured list checked at the
                // end follows from this pair.
                Assert.Equal(new[] { 1, 0, 0, 1, 0, 0 }, Keys(host, OnboardingScreenEnvironments.CategoryKeys));

                // 3. Sounds: the default preset is lit; a hover previews another over the samples, leaving restores.
                var sounds = Screen<OnboardingScreenSounds>(host);
                var audio = Overlord.Instance.AudioManager;
                var presets = host.Config.Audio.AudioPresets;
                Assert.Equal(presets.Count, sounds.AudioButtons.Count);
                Assert.Equal(presets.Select(p => p.IsDefault), sounds.AudioButtons.Select(b => b.IsDisplayingAsPressed));
                // Both presets are picked by their default flag, so the test follows the
                // configuration and not fixed names or levels.
                var balanced = presets.First(p => p.IsDefault);
                var voice = presets.First(p => !p.IsDefault);
                // The host finds its target by name or shown text, so the text is read from the
                // button that carries this preset.
                string voiceLabel = sounds.AudioButtons.First(b => b.Preset == voice).Label!.text;
                host.RunFor(1);
                host.Hover(voiceLabel);
                Assert.Equal((voice.SpatialDepth, voice.MeditationVolume, voice.MusicVolume, voice.EnvironmentVolume), sounds.SliderLevels);
                Assert.True(audio.SampleMeditation!.isPlaying);
                Assert.Equal("Samples", audio.Mixer!.CurrentSnapshot!.name);
                // The previewed level has to reach the playing sample itself, not just the slider
                // that shows it.
                Assert.Equal(voice.MeditationVolume, audio.SampleMeditation.volume);
                host.Unhover();
                Assert.Equal((balanced.SpatialDepth, balanced.MeditationVolume, balanced.MusicVolume, balanced.EnvironmentVolume), sounds.SliderLevels);
                Assert.Equal(presets.Select(p => p.IsDefault), sounds.AudioButtons.Select(b => b.IsDisplayingAsPressed));
                // Selecting keeps the preset after the pointer leaves.
                ClickAndSettle(host, voiceLabel);
                host.Unhover();
                Assert.Equal((voice.SpatialDepth, voice.MeditationVolume, voice.MusicVolume, voice.EnvironmentVolume), sounds.SliderLevels);
                Assert.Equal(presets.Select(p => p == voice), sounds.AudioButtons.Select(b => b.IsDisplayingAsPressed));
                // A drag on a slider releases every preset.
                host.Drag("Music Slider", new Vector2(-200, 0), new Vector2(150, 0));
                host.Unhover();
                // The value depends on where the drag ends, so it is read and kept here, then
                // compared with the stored key and with the advanced screen.
                float music = sounds.SliderLevels.MusicVolume;
                Assert.NotEqual(voice.MusicVolume, music);
                Assert.All(sounds.AudioButtons, b => Assert.False(b.IsDisplayingAsPressed));
                // A drag changes the level on the screen without storing it. The key appears once
                // Advanced is pressed, as checked below.
                Assert.False(host.Prefs.HasKey("MusicVolume"));
                ClickAndSettle(host, "Advanced");
                // Both sound states use the same screen class, so finding the screen does not tell
                // them apart; the state check on the next line does.
                var advanced = Screen<OnboardingScreenSounds>(host);
                Assert.Equal(Enums.AppState.OnboardingScreenAdvancedAudioSettings, host.State);
                Assert.Equal(music, host.Prefs.GetFloat("MusicVolume", -1));
                Assert.Equal(music, advanced.SliderLevels.MusicVolume);
                Assert.True(audio.SampleMeditation.isPlaying);
                ClickAndSettle(host, "Confirm");

                // 4. Reverb: a hover on yes switches the zone on, on no off; no is chosen and confirmed.
                var reverb = Screen<OnboardingScreenReverb>(host);
                host.Frames(2);
                var zone = reverb.reverbZone!;
                Assert.NotNull(zone);
                host.Hover("YES, ADD REVERB");
                Assert.True(zone.enabled);
                Assert.Equal("Samples", audio.Mixer.CurrentSnapshot!.name);
                host.Hover("NO, KEEP IT DRY");
                Assert.False(zone.enabled);
                host.Unhover();
                ClickAndSettle(host, "NO, KEEP IT DRY");
                host.Click("Confirm");
                Assert.Equal(0, host.Prefs.GetInt(Overlord.onboardingReverbEnabledSelectedKey, -1));
                Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasCompletedOnboardingKey, -1));
                // The answer switches reverb off for this run, while the flag's own key stays
                // absent. The second start below relies on that absence.
                Assert.False(Overlord.Instance.environmentReverbZonesToggledOn);
                Assert.False(host.Prefs.HasKey("reverbZonesToggledOn"));
                Assert.Equal(new[] { 1, 0, 0, 0, 0, 1 }, Keys(host, OnboardingScreenQuestions.ResponseKeys));
                Assert.Equal(new[] { 1, 0, 0, 1, 0, 0 }, Keys(host, OnboardingScreenEnvironments.CategoryKeys));
                // Three levels come from the chosen preset and the music level from the drag,
                // which shows that the advanced screen passed the mix on unchanged.
                Assert.Equal(new[] { voice.SpatialDepth, voice.MeditationVolume, music, voice.EnvironmentVolume },
                    AudioKeys.Select(k => host.Prefs.GetFloat(k, -1)));

                // 5. Through the loader scene to a menu place whose featured list follows the two categories.
                bool sawLoader = false;
                // The loader scene is merely passed through, so it has to be looked for each time
                // the condition is polled; a check after the wait would miss it. The |= keeps a
                // sighting once it is made.
                Assert.True(host.RunUntil(() =>
                {
                    sawLoader |= host.ActiveSceneIndex == Overlord.Instance.sceneLoaderBuildIndex;
                    return host.State == Enums.AppState.FrontMenu && EngineObject.FindFirst<FrontMenu>() != null;
                }, 40), host.Tail());
                Assert.True(sawLoader);
                host.RunFor(1);
                Assert.Contains(host.ActiveSceneIndex, Overlord.Instance.mainMenuEnvironments.Select(e => e.SceneBuildIndex()));
                var featured = Overlord.Instance.featuredQuickMeditations.Take(2).Select(q => q.name);
                // The beach and mountain meditations lead the list in the order of the two chosen
                // categories.
                Assert.Equal(new[] { "quick.beach_sunset", "quick.mountain_meadow" }, featured);
                // The greeting had lowered the select sound to 0.3; by the front menu it must be
                // back at full volume.
                Assert.Equal(1f, audio.Select!.volume);
                Assert.Equal(1f, audio.OnHover!.volume);
                // Errors that mention the internet are tolerated, and any other error line fails
                // the test.
                Assert.DoesNotContain(host.Errors(), e => !e.Contains("internet", StringComparison.OrdinalIgnoreCase));
                host.Quit();
            }

            // The next start on the same folder opens the front menu, with reverb on again (its own key is absent).
            using (var again = new TestHost(new HostOptions { FileBackedPreferences = true, DataFolder = data }))
            {
                again.BootToFirstState();
                Assert.Equal(Enums.AppState.FrontMenu, again.State);
                // Scene 2 is the meadow on which the greeting opened in the first run.
                Assert.NotEqual(2, again.ActiveSceneIndex);
                Assert.True(Overlord.Instance.environmentReverbZonesToggledOn);
                Assert.Null(EngineObject.FindFirst<OnboardingScreenHello>());
            }
        }
        finally
        {
            // Runs after a failed assert too. By then the using blocks have disposed their hosts,
            // so the folder is deleted after they are done with it.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
