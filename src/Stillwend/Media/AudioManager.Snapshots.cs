using Stillwend.Engine.Audio;

namespace Stillwend;

// The mixer's snapshots and the sources that come with them: the sound-settings samples and the meditation and
// music previews.
public sealed partial class AudioManager
{
    private const float MenuTransitionSeconds = 0.5f;
    private const string PreviewFolder = "! Audio/! Current Release Meditation Audio/meditations/";

    private readonly HashSet<string> reportedSnapshots = new(StringComparer.Ordinal);

    /// <summary>Moves the mix to the main-menu snapshot over 0.5 s.</summary>
    public void SwitchToMainMenuSnapshot() => TransitionTo(_config?.MainMenuSnapshot, MenuTransitionSeconds);

    /// <summary>Moves the mix to the pause-menu snapshot over 0.5 s.</summary>
    public void SwitchToPauseMenuSnapshot() => TransitionTo(_config?.PauseMenuSnapshot, MenuTransitionSeconds);

    /// <summary>Moves the mix to the in-session snapshot over the given seconds.</summary>
    public void SwitchToInMeditationSnapshot(float time) => TransitionTo(_config?.InMeditationSnapshot, time);

    /// <summary>Moves the mix to the scene-entry transition's snapshot over the given seconds.</summary>
    internal void SwitchToTransitionSnapshot(float time) => TransitionTo(_config?.TransitionSnapshot, time);

    /// <summary>Starts the three samples looping under the samples snapshot, in the sound settings states only.</summary>
    public void StartSamples()
    {
        if (!InSoundSettingsState()) return;
        PlaySamples();
        StopMenuMusic();
        TransitionTo(_config?.SamplesSnapshot, MenuTransitionSeconds);
    }

    /// <summary>Stops the menu music, starts the samples when they are not playing, and moves to the samples snapshot.</summary>
    public void SwitchToSampleSnapshot()
    {
        StopMenuMusic();
        if (SampleMeditation == null || !SampleMeditation.isPlaying)
        {
            if (InSoundSettingsState()) PlaySamples();
        }
        TransitionTo(_config?.SamplesSnapshot, MenuTransitionSeconds);
    }

    /// <inheritdoc cref="SwitchToSampleSnapshot"/>
    public void FadeInSamples() => SwitchToSampleSnapshot();

    /// <summary>Stops the three samples and leaves the samples snapshot.</summary>
    public void StopSamples()
    {
        SampleMeditation?.Stop();
        SampleMusic?.Stop();
        SampleEnvironment?.Stop();
        LeaveSamplesSnapShot();
    }

    /// <summary>Returns to the pause-menu or main-menu snapshot; the samples keep playing, unheard.</summary>
    public void LeaveSamplesSnapShot() => TransitionTo(MenuSnapshot(), MenuTransitionSeconds);

    /// <inheritdoc cref="LeaveSamplesSnapShot"/>
    public void FadeOutSamples() => LeaveSamplesSnapShot();

    /// <summary>Plays the meditation's built-in preview over paused session music, under the previewing snapshot.</summary>
    public void StartMeditationPreview(Meditation meditation)
    {
        if (MeditationPreview == null) return;
        MeditationPreview.Stop();
        MeditationPreview.clip = BuiltInAudio.Load(PreviewFolder + meditation.PreviewClipPath);
        StopSamples();
        Music?.Pause();
        MeditationPreview.Play();
        TransitionTo(_config?.PreviewingMeditationSnapshot, MenuTransitionSeconds);
    }

    /// <summary>Stops the preview (only that meditation's, when one is given) and returns to the menu snapshot.</summary>
    public void StopMeditationPreview(Meditation? meditation)
    {
        if (MeditationPreview == null) return;
        if (meditation != null && (MeditationPreview.clip is not { } clip || !meditation.PreviewClipPath.Contains(clip.name, StringComparison.Ordinal))) return;
        MeditationPreview.Stop();
        TransitionTo(MenuSnapshot(), MenuTransitionSeconds);
    }

    /// <summary>Plays the track's preview from the music pack over paused session music, under the previewing snapshot.</summary>
    public void StartMusicPreview(MusicTrack track)
    {
        Music?.Pause();
        if (MusicPreview == null) return;
        MusicPreview.Stop();
        MusicPreview.clip = ClipFromPack(Overlord.Instance?.loadedMusicAssetBundle, track.PreviewClipFileName);
        MusicPreview.Play();
        TransitionTo(_config?.PreviewingMusicSnapshot, MenuTransitionSeconds);
    }

    /// <summary>Stops the preview (only that track's, when one is given); returns to the menu snapshot in every case.</summary>
    public void StopMusicPreview(MusicTrack? track)
    {
        if (MusicPreview != null && MusicPreview.clip is { } clip && (track == null || track.PreviewClipFileName.Contains(clip.name, StringComparison.Ordinal)))
            MusicPreview.Stop();
        TransitionTo(MenuSnapshot(), MenuTransitionSeconds);
    }

    private void PlaySamples()
    {
        PlayLooping(SampleMeditation);
        PlayLooping(SampleMusic);
        PlayLooping(SampleEnvironment);
    }

    private static void PlayLooping(AudioSource? source)
    {
        if (source == null) return;
        source.loop = true;
        source.Play();
    }

    private static bool InSoundSettingsState() => AppManager.AppState.AppState is Enums.AppState.OptionsMenu or Enums.AppState.OnboardingScreenSounds
        or Enums.AppState.OnboardingScreenAdvancedAudioSettings or Enums.AppState.OnboardingScreenReverbYesNo;

    private SnapshotRef? MenuSnapshot() => AppManager.InPauseMenu ? _config?.PauseMenuSnapshot : _config?.MainMenuSnapshot;

    private void TransitionTo(SnapshotRef? reference, float seconds)
    {
        if (reference == null) return;
        var snapshot = reference.Resolve(mixer);
        if (snapshot != null)
        {
            snapshot.TransitionTo(seconds);
            return;
        }
        if (reportedSnapshots.Add(reference.Text))
            Logger.Write(Enums.LoggingLevel.Warning, $"AudioManager: the mixer has no snapshot '{reference.Text}'; the mix stays as it is.");
    }
}
