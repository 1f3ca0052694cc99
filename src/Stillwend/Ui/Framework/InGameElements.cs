using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>References to the shared objects of the root template; no behaviour of its own.</summary>
public sealed class InGameElements : Behaviour
{
    /// <summary>The tracked hands (objects carrying the headset runtime's hand component).</summary>
    public GameObject? LeftHand, RightHand;

    /// <summary>The controller objects; the small controller models hang under them.</summary>
    public GameObject? LeftController, RightController;

    /// <summary>The pointer and gaze icon.</summary>
    public GameObject? GazeIcon;

    /// <summary>The headset camera rig.</summary>
    public GameObject? CameraRig;

    /// <summary>The object of the audio mixer; empty while the mixer lives with the audio manager.</summary>
    public GameObject? AudioMixer;

    /// <summary>The world-space menu canvas, parent of every screen.</summary>
    public GameObject? CanvasObject;

    /// <summary>The loading indicator shown while a scene loads.</summary>
    public GameObject? LoadingIcon;

    /// <summary>The component that names the hand carrying the ray.</summary>
    public InputHandSwitcher? InputHandSwitcher;

    /// <summary>The object of the achievement records' manager; empty while they live with the root object.</summary>
    public GameObject? AchievementsManager;

    /// <summary>The platform under the user, shown by the platform toggle.</summary>
    public GameObject? Platform;

    /// <summary>Template of the breathing guide.</summary>
    public GameObject? BreathVisualizer;

    /// <summary>The session's remaining-time readout on the main canvas, below the line of sight.</summary>
    public TimeRemainingDisplay? TimeRemainingDisplay;

    /// <summary>Template of the lighter sleep-particle manager that replaces a place's own on the first-generation Quest.</summary>
    public GameObject? SleepModeManagerQuest_1;
}
