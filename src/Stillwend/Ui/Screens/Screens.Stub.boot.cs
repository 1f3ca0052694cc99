using Stillwend.Engine.Objects;

namespace Stillwend;

// Least stand-ins for screens and interface parts that later work builds; the state machine and the rig only
// need their names and these members.

/// <summary>Base of the content menus.</summary>
public abstract class ContentMenu : Behaviour
{
    /// <summary>Opens the menu.</summary>
    public virtual void Display(bool isForward) { }
}

/// <summary>The front menu.</summary>
public sealed class FrontMenu : Behaviour
{
    /// <summary>Opens the front menu.</summary>
    public void Display() => Overlord.AppManager?.LoadedFrontMenu();
}

/// <summary>The pause menu.</summary>
public sealed class PauseMenu : Behaviour;

/// <summary>The float-through-scenes pause menu.</summary>
public sealed class FloatingThroughScenesPauseMenu : Behaviour;

/// <summary>The lying-down grip panel.</summary>
public sealed class LyingDownModeInfoPanelGripButton : Behaviour;

/// <summary>The deep-linked meditation loader.</summary>
public sealed class DeepLinkedMeditationLoader : Behaviour;

/// <summary>The event screen.</summary>
public sealed class EventMenu : Behaviour
{
    /// <summary>The deep-link message that opened the event screen.</summary>
    public static string deepLinkMessage = "";
}

/// <summary>The float-through-scenes runner.</summary>
public sealed class FloatingThroughScenesManager : Behaviour
{
    /// <summary>Waiting for the user to choose a path.</summary>
    public bool waitingToChoosePath;

    /// <summary>Pauses the floating movement.</summary>
    public void Pause() { }

    /// <summary>Resumes the floating movement.</summary>
    public void ResumeTweenMovement() { }
}
