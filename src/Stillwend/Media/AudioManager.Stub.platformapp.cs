namespace Stillwend;

// Least stand-in for the audio manager's cue player that the audio work builds; deleted when merged.
public sealed partial class AudioManager
{
    /// <summary>Cues played, in order, for tests of their callers.</summary>
    public List<Enums.SoundCue> TriggeredSounds { get; } = new();

    /// <summary>Plays the cue's source.</summary>
    public void TriggerSound(Enums.SoundCue cue, bool shouldLoop, Action? finishedPlayingCallback) => TriggeredSounds.Add(cue);
}
