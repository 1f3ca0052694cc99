using Stillwend.Engine.Audio;

namespace Stillwend;

// Least stand-ins for members the audio helper builds; the lead deletes this file when merging.
public sealed partial class AudioManager
{
    /// <summary>The options menu's meditation sample.</summary>
    public AudioSource? SampleMeditation;

    /// <summary>Stops the sample sources.</summary>
    public void StopSamples() { }

    /// <summary>Starts the sample sources.</summary>
    public void StartSamples() { }

    /// <summary>Stops the menu music.</summary>
    public void StopMenuMusic() { }

    /// <summary>Moves to the main-menu snapshot.</summary>
    public void SwitchToMainMenuSnapshot() { }

    /// <summary>Plays the source of a cue.</summary>
    public void TriggerSound(Enums.SoundCue cue, bool shouldLoop, Action? finishedPlayingCallback) { }
}
