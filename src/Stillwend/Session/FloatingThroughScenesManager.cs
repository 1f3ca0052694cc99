using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The float-through-scenes runner; a least one until that mode is built.</summary>
public sealed class FloatingThroughScenesManager : Behaviour
{
    /// <summary>Waiting for the user to choose a path.</summary>
    public bool waitingToChoosePath;

    /// <summary>Set by the music menu when a track is chosen on the float-mode pause road; false when the manager starts.</summary>
    public bool backgroundMusicChanged { get; set; }

    /// <summary>Pauses the floating movement; nothing floats yet.</summary>
    public void Pause() { }

    /// <summary>Resumes the floating movement; nothing floats yet.</summary>
    public void ResumeTweenMovement() { }

    /// <summary>Whether the floating session may pause; nothing floats yet, so never.</summary>
    public bool CanPause() => false;

    /// <summary>Holds the floating movement; nothing floats yet.</summary>
    public void PauseTweenMovement() { }

    /// <summary>The floating session's completion; nothing floats yet.</summary>
    public void MeditationComplete() { }

    /// <summary>Leaves the floating session for the front menu; nothing floats yet.</summary>
    public void StartLoadingFrontMenuScene(bool comingFromPauseMenu) { }
}
