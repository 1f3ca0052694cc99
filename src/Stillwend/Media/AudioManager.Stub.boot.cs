using Stillwend.Engine.Audio;

namespace Stillwend;

// Stand-ins for the audio manager's members that another branch builds.
public sealed partial class AudioManager
{
    /// <summary>The three menu-music sources handed over by the boot scenes.</summary>
    public AudioSource? MenuMusic1 { get; set; }

    /// <inheritdoc cref="MenuMusic1"/>
    public AudioSource? MenuMusic2 { get; set; }

    /// <inheritdoc cref="MenuMusic1"/>
    public AudioSource? MenuMusic3 { get; set; }

    /// <summary>Plays the source of a cue.</summary>
    public void TriggerSound(Enums.SoundCue cue, bool shouldLoop, Action? finishedPlayingCallback = null) { }

    /// <summary>Moves the mixer to its main-menu snapshot.</summary>
    public void SwitchToMainMenuSnapshot() { }

    /// <summary>Applies the stored audio settings to the session's sources.</summary>
    public void LoadAudioSettingsIntoMeditation() { }
}
