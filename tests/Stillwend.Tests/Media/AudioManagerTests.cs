/*
 * Exercises the audio manager on a real mix: AudioMix builds the manager over a folder of assets,
 * and the tests trigger cues, advance time and measure the output. Time passes only through
 * bed.Seconds and bed.Frames, so a level is read after one of them, while isPlaying and the
 * snapshot can be checked straight after a call. A source can play and still be silent, because
 * the mixer snapshot decides which groups are heard; many tests therefore check both. Stored
 * preferences and AppManager.AppState steer the choices and are set before the call that reads
 * them.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Tests.Media;

public class AudioManagerTests
{
    /// <summary>
    /// Above this level a source counts as heard. Silence is tested against 1e-4, a hundred times
    /// lower, so a half-faded source passes neither check.
    /// </summary>
    private const float Audible = 0.01f;

    /// <summary>
    /// Looks for a public field first and then for a property, so the name lists below need not
    /// know which one a source is. A name that is neither throws.
    /// </summary>
    private static AudioSource Source(AudioManager m, string field) =>
        (AudioSource)(typeof(AudioManager).GetField(field)?.GetValue(m) ?? typeof(AudioManager).GetProperty(field)!.GetValue(m)!);

    [Fact]
    public void TemplateGivesEverySourceItsClipAndGroupAndStartsUnderTheMainMenuSnapshot()
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        Assert.Equal("MainMenu", bed.Snapshot);
        // An exact count, so an environment source added or lost has to be acknowledged here.
        Assert.Equal(59, m.initialVolumesForEnvironmentAudioSources.Count);
        foreach (var field in new[] { "IntroSound", "MenuMusic1", "MenuMusic2", "MenuMusic3", "MeditationCategoryName", "WindSound", "Select", "Back",
                     "PageButton", "Directional", "OnHover", "OffHover", "Pause", "Resume", "MeditationPreview", "MusicPreview", "SampleMeditation",
                     "SampleMusic", "SampleEnvironment", "SpotFX", "Music", "MeditationAudio", "AchievementAudio", "TransitionSound" })
        {
            var source = Source(m, field);
            Assert.NotNull(source.outputAudioMixerGroup);
            // Checked besides isPlaying, since a source that started during creation and has
            // already stopped would slip past that check.
            Assert.DoesNotContain(source, bed.PlayingAtCreation);
            Assert.False(source.isPlaying, field + " plays on its own");
        }
        Assert.NotNull(m.ReverbZone);
        Assert.NotNull(m.Select!.clip);
        // This catches what the engine logs itself. Lines from the application's logger have Level
        // Info whatever their weight, so the check after it looks at Severity instead.
        Assert.DoesNotContain(bed.Log, e => e.Level != LogLevel.Info);
        // The audio manager's own warnings come through the application's logger.
        Assert.DoesNotContain(bed.Log, e => e.Severity != LogLevel.Info && (e.Message.Contains("AudioManager", StringComparison.Ordinal)
            || e.Message.Contains("audio", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("Mixer", StringComparison.Ordinal)));
    }

    [Fact]
    public void MissingBuiltInClipsGiveOneWarningEachAndTheCuesPlayNothing()
    {
        using var bed = new AudioMix(withClips: false);
        int clipWarnings = bed.Log.Count(e => e.Severity == LogLevel.Warning && e.Message.Contains("Built-in audio"));
        // The expected number is read from the template, so it follows along when clips are added
        // to it.
        Assert.Equal(AudioMix.TemplateClipPaths(Path.Combine(bed.Folder, "assets", "templates", "audio", "AudioManager.json")).Count, clipWarnings);

        bed.Manager.TriggerSound(Enums.SoundCue.Select, false);
        bed.Manager.TriggerSound(Enums.SoundCue.MenuMusic, false);
        bed.Frames(5);
        // Exactly zero: cues without a clip must neither throw nor leave a trace in the output.
        Assert.Equal(0f, bed.LastRms);
    }

    [Fact]
    public void ACorruptMixerAssetGivesOneErrorAndTheConfigurationSMixerIsUsed()
    {
        // Holds just what this test needs: the MainMenu snapshot to start under and the Interface
        // group that the Select cue is heard through at the end.
        const string inline = """
            { "name": "Inline", "master": { "name": "Master", "children": [ { "name": "Interface" } ] },
              "snapshots": [ { "name": "MainMenu", "volumes": { "Interface": 0 } } ] }
            """;
        // The broken file has to be in place before the manager is created, because the mixer is
        // loaded then. The error this causes is announced to the bed as expected.
        using var bed = new AudioMix(
            configure: c => c.Audio.Mixer = AudioMixer.Parse(inline),
            prepareAssets: assets => File.WriteAllText(Path.Combine(assets, AudioManager.MixerAssetPath), "{ not json"),
            expectCreationErrors: true);
        Assert.Single(bed.Log, e => e.Level == LogLevel.Error);
        Assert.Equal("Inline", bed.Manager.Mixer?.name);
        Assert.Same(bed.Manager.Mixer, bed.Config.Audio.Mixer);
        Assert.Equal("MainMenu", bed.Snapshot);
        bed.Manager.TriggerSound(Enums.SoundCue.Select, false);
        bed.Seconds(0.1);
        // Sound coming through shows that the fallback mixer is really wired to the sources and
        // not merely stored.
        Assert.True(bed.LastRms > Audible);
    }

    [Fact]
    public void TheFirstEditionTakesItsMeditationSampleFromTheTranslationRecord()
    {
        using var bed = new AudioMix(
            configure: c =>
            {
                c.AppInformation.StillwendVersion = Enums.StillwendVersion.Solenne;
                c.Localization.SampleMeditation = new AssetRef<AudioClip>("resources/Audio/Samples/solenne_sample.wav");
            },
            prepareAssets: assets => AudioMix.WriteWav(Path.Combine(assets, "resources", "Audio", "Samples", "solenne_sample.wav"), 500, 0.5));
        // A clip is named after its file without folder or extension, which shows where it came
        // from.
        Assert.Equal("solenne_sample", bed.Manager.SampleMeditation!.clip?.name);
    }

    [Theory]
    [InlineData(Enums.SoundCue.IntroSound, "IntroSound", false)]
    [InlineData(Enums.SoundCue.WindSound, "WindSound", false)]
    [InlineData(Enums.SoundCue.Select, "Select", true)]
    [InlineData(Enums.SoundCue.Back, "Back", true)]
    [InlineData(Enums.SoundCue.PageButton, "PageButton", true)]
    [InlineData(Enums.SoundCue.Directional, "Directional", true)]
    [InlineData(Enums.SoundCue.OnHover, "OnHover", true)]
    [InlineData(Enums.SoundCue.OffHover, "OffHover", true)]
    [InlineData(Enums.SoundCue.Pause, "Pause", true)]
    [InlineData(Enums.SoundCue.Resume, "Resume", true)]
    [InlineData(Enums.SoundCue.Achievement, "AchievementAudio", false)]
    [InlineData(Enums.SoundCue.Transition, "TransitionSound", true)]
    public void ACuePlaysItsSourceAudiblyAtItsPitch(Enums.SoundCue cue, string field, bool randomPitch)
    {
        using var bed = new AudioMix();
        var source = Source(bed.Manager, field);
        var pitches = new HashSet<float>();
        // One trigger could not tell a random pitch from a fixed one. After four, a random pitch
        // must have left at least two different values in the set, while a fixed one leaves the
        // single value 1, as its allowed range is 1 to 1.
        for (int i = 0; i < 4; i++)
        {
            // Looped, so that the source is still sounding when its level is measured.
            bed.Manager.TriggerSound(cue, shouldLoop: true);
            pitches.Add(source.pitch);
            Assert.InRange(source.pitch, randomPitch ? 0.8f : 1f, randomPitch ? 1.2f : 1f);
        }
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        Assert.Equal(randomPitch, pitches.Count > 1);
        bed.Seconds(0.2);
        Assert.True(bed.Level(source) > Audible, $"{field} is not heard");
        Assert.True(bed.LastRms > Audible);
    }

    [Fact]
    public void UnknownCueDoesNothingAndHoverWritesItsConsoleLine()
    {
        using var bed = new AudioMix();
        // A number outside the enum must pass without an exception.
        bed.Manager.TriggerSound((Enums.SoundCue)99, false);
        bed.Manager.TriggerSound(Enums.SoundCue.OnHover, false);
        Assert.Contains(bed.Log, e => e.Message == "Playing OnHover sound");
    }

    [Theory]
    [InlineData(null, 7, true)]
    [InlineData(-1, 8, true)]
    [InlineData(0, 9, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(5, 0, false)]
    [InlineData(-2, 0, false)]
    public void MenuMusicFollowsTheStoredChoice(int? stored, int seed, bool random)
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        // Null leaves the key unset, as for a user who has never chosen.
        if (stored.HasValue) bed.Prefs.SetInt(AudioManager.MenuMusicToggleIndexKey, stored.Value);
        // A second generator with the same seed foretells the manager's draw. The world's
        // generator is seeded right before the cue, so that the draw is its first; anything that
        // draws in between would shift the result.
        float r = new RandomSource(seed).Value;
        bed.World.Random.InitState(seed);

        m.TriggerSound(Enums.SoundCue.MenuMusic, false);

        // Unset, -1 and 0 choose at random: below 0.33 the first track, below 0.66 the second,
        // otherwise the third. 1 to 3 name a track, and other values such as 4 or -2 play nothing.
        AudioSource? expected = random ? (r < 0.33f ? m.MenuMusic1 : r < 0.66f ? m.MenuMusic2 : m.MenuMusic3)
            : stored switch { 1 => m.MenuMusic1, 2 => m.MenuMusic2, 3 => m.MenuMusic3, _ => null };
        foreach (var track in new[] { m.MenuMusic1!, m.MenuMusic2!, m.MenuMusic3! })
        {
            // All three tracks are compared, so a second track playing alongside the right one
            // fails as well.
            Assert.Equal(ReferenceEquals(track, expected), track.isPlaying);
            if (track.isPlaying) Assert.Equal(1f, track.pitch);
        }
    }

    [Fact]
    public void MenuMusicIsAudibleAfterStartAndASecondCueKeepsTheRunningTrack()
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        bed.Prefs.SetInt(AudioManager.MenuMusicToggleIndexKey, 2);
        m.TriggerSound(Enums.SoundCue.MenuMusic, false);
        bed.Seconds(0.5);
        Assert.True(bed.Level(m.MenuMusic2!) > Audible);
        // No time passes between this reading and the one after the second cue, so a restarted
        // track would show an earlier time.
        float before = m.MenuMusic2!.time;

        // The stored choice changes while track 2 runs. The cue must leave it running and not
        // start track 3; a new choice only counts once the menu music has stopped.
        bed.Prefs.SetInt(AudioManager.MenuMusicToggleIndexKey, 3);
        m.TriggerSound(Enums.SoundCue.MenuMusic, false);
        Assert.True(m.MenuMusic2.isPlaying);
        Assert.False(m.MenuMusic3!.isPlaying);
        Assert.True(m.MenuMusic2.time >= before);

        m.StopMenuMusic();
        Assert.False(m.MenuMusic2.isPlaying);
    }

    [Fact]
    public void AHandedOverTrackWithoutAGroupJoinsTheMenuMusicGroup()
    {
        using var bed = new AudioMix();
        var track = new GameObject("StartupMusic").AddComponent<AudioSource>();
        // Assigning the property is what gives the track its group; without one it would not
        // follow the menu music's fades.
        bed.Manager.MenuMusic1 = track;
        Assert.Equal("MenuMusic", track.outputAudioMixerGroup?.name);
    }

    [Fact]
    public void FinishedCallbacksRunOnceAfterTheSourceStopsAndNeverWhileItLoops()
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        int first = 0, second = 0, looped = 0;
        // The clip lasts one second. It starts at 0 and is restarted at 0.3, so it ends at 1.3: at
        // 0.8 neither callback has run, at 1.8 both have.
        m.TriggerSound(Enums.SoundCue.Select, false, () => first++);
        bed.Seconds(0.3);
        m.TriggerSound(Enums.SoundCue.Select, false, () => second++); // restarts the source; both stay registered
        m.TriggerSound(Enums.SoundCue.WindSound, true, () => looped++);
        bed.Seconds(0.5);
        Assert.Equal((0, 0), (first, second));

        bed.Seconds(1.0); // the one-second clip has ended
        Assert.Equal((1, 1), (first, second));
        // Another second, to show that callbacks that have run are not run again. The looping wind
        // has still not called back.
        bed.Seconds(1.0);
        Assert.Equal((1, 1, 0), (first, second, looped));

        // Stopping a looping source by hand counts as finishing; its callback runs within the next
        // quarter second and is then removed from the list.
        m.WindSound!.Stop();
        bed.Seconds(0.25);
        Assert.Equal(1, looped);
        Assert.Empty(m.finishedPlayingCallbacks[m.WindSound]);
    }

    /// <summary>
    /// The operation, the path by which the menu was opened, and the snapshot expected afterwards.
    /// StopSamples appears twice because the path decides where it returns to: the pause menu's own
    /// snapshot, or the main menu's for the floating scenes' pause menu.
    /// </summary>
    public static TheoryData<string, Enums.MenuAccessPath, string> SnapshotCases => new()
    {
        { nameof(AudioManager.SwitchToPauseMenuSnapshot), Enums.MenuAccessPath.FrontMenu, "PauseMenu" },
        { nameof(AudioManager.SwitchToInMeditationSnapshot), Enums.MenuAccessPath.FrontMenu, "InMeditation" },
        { nameof(AudioManager.SwitchToTransitionSnapshot), Enums.MenuAccessPath.FrontMenu, "Transition" },
        { nameof(AudioManager.SwitchToSampleSnapshot), Enums.MenuAccessPath.FrontMenu, "Samples" },
        { nameof(AudioManager.FadeInSamples), Enums.MenuAccessPath.FrontMenu, "Samples" },
        { nameof(AudioManager.LeaveSamplesSnapShot), Enums.MenuAccessPath.FrontMenu, "MainMenu" },
        { nameof(AudioManager.FadeOutSamples), Enums.MenuAccessPath.PauseMenu, "PauseMenu" },
        { nameof(AudioManager.StopSamples), Enums.MenuAccessPath.PauseMenu, "PauseMenu" },
        { nameof(AudioManager.StopSamples), Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(SnapshotCases))]
    public void SnapshotOperationsMoveTheMix(string operation, Enums.MenuAccessPath path, string expected)
    {
        using var bed = new AudioMix();
        // The mix starts in a snapshot other than the expected one, so an operation that does
        // nothing cannot pass. Where InMeditation is itself expected, it is first moved back to
        // the main menu.
        bed.Manager.SwitchToInMeditationSnapshot(0.5f);
        if (expected == "InMeditation") bed.Manager.SwitchToMainMenuSnapshot();
        AppManager.AppState.MenuAccessPath = path;
        var method = typeof(AudioManager).GetMethod(operation, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!;
        // Operations with one parameter take a fade time and get 0.5; the others are called
        // without arguments.
        method.Invoke(bed.Manager, method.GetParameters().Length == 1 ? new object[] { 0.5f } : null);
        Assert.Equal(expected, bed.Snapshot);
    }

    [Fact]
    public void TheInSessionSnapshotSilencesMenuMusicAndBringsInTheSessionSources()
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        bed.Prefs.SetInt(AudioManager.MenuMusicToggleIndexKey, 1);
        m.TriggerSound(Enums.SoundCue.MenuMusic, false);
        // Borrows the sample's clip to give the session music something to play. It runs from the
        // start but is unheard under the main menu snapshot, so the later change in level comes
        // from the snapshot alone.
        m.Music!.clip = m.SampleMusic!.clip;
        m.Music.Play();
        bed.Seconds(0.6);
        Assert.True(bed.Level(m.MenuMusic1!) > Audible);
        Assert.True(bed.Level(m.Music) < 1e-4f);

        m.SwitchToInMeditationSnapshot(0.5f);
        // Longer than the 0.5 given for the fade, so both levels have arrived.
        bed.Seconds(0.8);
        Assert.True(bed.Level(m.MenuMusic1!) < 1e-4f);
        Assert.True(bed.Level(m.Music) > Audible);
    }

    [Theory]
    [InlineData(Enums.AppState.OptionsMenu, true)]
    [InlineData(Enums.AppState.OnboardingScreenSounds, true)]
    [InlineData(Enums.AppState.OnboardingScreenAdvancedAudioSettings, true)]
    [InlineData(Enums.AppState.OnboardingScreenReverbYesNo, true)]
    [InlineData(Enums.AppState.FrontMenu, false)]
    [InlineData(Enums.AppState.PauseMenu, false)]
    public void SamplesStartOnlyInTheSoundSettingsStates(Enums.AppState state, bool starts)
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        bed.Prefs.SetInt(AudioManager.MenuMusicToggleIndexKey, 1);
        m.TriggerSound(Enums.SoundCue.MenuMusic, false);
        // The state decides whether StartSamples does anything. The menu music is already running
        // by now, so the test can see whether it is stopped for the samples or left alone.
        AppManager.AppState.AppState = state;

        m.StartSamples();
        bed.Seconds(0.6);

        foreach (var sample in new[] { m.SampleMeditation!, m.SampleMusic!, m.SampleEnvironment! })
        {
            Assert.Equal(starts, sample.isPlaying);
            if (starts) Assert.True(sample.loop);
        }
        // The samples take the menu music's place; in other states the music plays on and the
        // snapshot stays.
        Assert.Equal(!starts, m.MenuMusic1!.isPlaying);
        Assert.Equal(starts ? "Samples" : "MainMenu", bed.Snapshot);
        if (starts) Assert.True(bed.Level(m.SampleMusic!) > Audible);

        m.FadeOutSamples(); // the samples go on, unheard
        bed.Seconds(0.8);
        // Fading out lowers the level and does not stop the sources, so isPlaying keeps its
        // earlier answer while the level drops to silence.
        Assert.Equal(starts, m.SampleMeditation!.isPlaying);
        Assert.True(bed.Level(m.SampleMusic!) < 1e-4f);
    }

    [Fact]
    public void MeditationPreviewStopsOnlyForItsOwnMeditation()
    {
        using var bed = new AudioMix();
        // The meditation names its preview without folder or extension, and the manager has to
        // find it at this path.
        string previewPath = Path.Combine(bed.Folder, "assets", "resources", "! Audio", "! Current Release Meditation Audio", "meditations", "calm_01_preview.wav");
        AudioMix.WriteWav(previewPath, 440, 2);
        var m = bed.Manager;
        var calm = new Meditation { PreviewClipPath = "calm_01_preview" };
        var other = new Meditation { PreviewClipPath = "other_01_preview" };
        // Music is set playing first, so that the preview can be seen to stop it.
        m.Music!.clip = m.SampleMusic!.clip;
        m.Music.Play();

        m.StartMeditationPreview(calm);
        Assert.True(m.MeditationPreview!.isPlaying);
        Assert.False(m.Music.isPlaying);
        Assert.Equal("PreviewingMeditation", bed.Snapshot);
        bed.Seconds(0.6);
        Assert.True(bed.Level(m.MeditationPreview) > Audible);

        // A stop for another meditation changes neither the source nor the snapshot, so a late
        // stop cannot cut off a newer preview. Music previews differ: see the next test.
        m.StopMeditationPreview(other);
        Assert.True(m.MeditationPreview.isPlaying);
        Assert.Equal("PreviewingMeditation", bed.Snapshot);

        m.StopMeditationPreview(calm);
        Assert.False(m.MeditationPreview.isPlaying);
        Assert.Equal("MainMenu", bed.Snapshot);
        Assert.False(m.Music.isPlaying); // the callers resume it
    }

    [Fact]
    public void MusicPreviewComesFromTheMusicPackAndAnotherTrackStillReturnsTheSnapshot()
    {
        using var bed = new AudioMix();
        bed.Root.loadedMusicAssetBundle = bed.Pack("music.obb", ("previews/still_water_preview.wav", 2));
        var m = bed.Manager;
        var track = new MusicTrack { PreviewClipFileName = "still_water_preview" };
        var other = new MusicTrack { PreviewClipFileName = "evening_bells_preview" };

        m.StartMusicPreview(track);
        Assert.NotNull(m.MusicPreview!.clip);
        Assert.True(m.MusicPreview.isPlaying);
        Assert.Equal("PreviewingMusic", bed.Snapshot);

        // A stop for another track leaves the source playing, yet the snapshot still goes back.
        m.StopMusicPreview(other);
        Assert.True(m.MusicPreview.isPlaying);
        Assert.Equal("MainMenu", bed.Snapshot);

        // Null stops whatever track is playing, and the path now sends the mix back to the pause
        // menu instead of the main menu.
        AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.PauseMenu;
        m.StopMusicPreview(null);
        Assert.False(m.MusicPreview.isPlaying);
        Assert.Equal("PauseMenu", bed.Snapshot);
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(2, 2.0)]
    [InlineData(3, 3.0)]
    [InlineData(4, 4.0)]
    [InlineData(5, 5.0)]
    [InlineData(6, 6.0)]
    [InlineData(23, 2.0)] // flagged for the second and the third pack: the second wins
    [InlineData(56, 5.0)]
    public void MeditationAudioComesFromThePackItsFlagsName(int flags, double expectedSeconds)
    {
        using var bed = new AudioMix();
        var root = bed.Root;
        // Each pack holds the same recording name at a different length, so the clip's length
        // tells which pack it came from. The first entry has an extension and the others have
        // none, and both kinds must be found for the file name calm_01.mp3.
        root.loadedMeditationAudioAssetBundle = bed.Pack("audio.obb", ("calm_01.mp3", 1.0));
        root.loadedMeditationAudioAssetBundle2 = bed.Pack("audio2.obb", ("calm_01", 2.0));
        root.loadedMeditationAudioAssetBundle3 = bed.Pack("audio3.obb", ("calm_01", 3.0));
        root.loadedMeditationAudioAssetBundle4 = bed.Pack("audio4.obb", ("calm_01", 4.0));
        root.loadedMeditationAudioAssetBundle5 = bed.Pack("audio5.obb", ("calm_01", 5.0));
        root.loadedMeditationAudioAssetBundle6 = bed.Pack("audio6.obb", ("calm_01", 6.0));
        // Each digit sets one pack's flag: 23 flags the second and third packs and must give the
        // 2-second clip, 56 gives the 5-second one. 0 sets no flag and falls to the first pack.
        var flagSet = flags.ToString();
        var meditation = new Meditation
        {
            FileName = "calm_01.mp3",
            IsInSecondMeditationAudioAssetBundle = flagSet.Contains('2'),
            IsInThirdMeditationAudioAssetBundle = flagSet.Contains('3'),
            IsInFourthMeditationAudioAssetBundle = flagSet.Contains('4'),
            IsInFifthMeditationAudioAssetBundle = flagSet.Contains('5'),
            IsInSixthMeditationAudioAssetBundle = flagSet.Contains('6'),
        };
        var m = bed.Manager;
        int loaded = 0;

        m.AssignLocalMeditationAudioClipToSource(meditation, m.MeditationAudio!, () => loaded++, shouldLoop: false, shouldPlay: true);

        // The callback has already run, exactly once, when the call returns; no time is advanced
        // in this test.
        Assert.Equal(1, loaded);
        Assert.Equal(expectedSeconds, m.MeditationAudio!.clip!.length, 2);
        Assert.True(m.MeditationAudio.isPlaying);
        // Playing was asked for in the call and must not be left behind as a setting that starts
        // the source on its own.
        Assert.False(m.MeditationAudio.playOnAwake);
    }

    [Fact]
    public void AClipMissingFromItsPackLeavesTheSourceEmptyAndStillCallsBack()
    {
        using var bed = new AudioMix();
        bed.Root.loadedMeditationAudioAssetBundle = bed.Pack("audio.obb", ("other.wav", 1.0));
        var m = bed.Manager;
        // A clip is put in beforehand, so a null afterwards shows that the old recording was
        // cleared and cannot be played in place of the missing one.
        m.MeditationAudio!.clip = m.SampleMeditation!.clip;
        int loaded = 0;

        m.AssignLocalMeditationAudioClipToSource(new Meditation { FileName = "calm_01.wav" }, m.MeditationAudio, () => loaded++, false, true);

        // The callback runs on failure too, so callers must look at the clip to know whether
        // loading worked. Playback stays off although it was asked for.
        Assert.Equal(1, loaded);
        Assert.Null(m.MeditationAudio.clip);
        Assert.False(m.MeditationAudio.isPlaying);
        Assert.Contains(bed.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("calm_01"));
    }
}
