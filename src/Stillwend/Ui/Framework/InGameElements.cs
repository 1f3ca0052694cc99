using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>References to the shared objects of the root template: hands, controllers, gaze cursor, canvas, loading icon.</summary>
public sealed class InGameElements : Behaviour
{
    /// <summary>The tracked hands (objects carrying the headset runtime's hand component).</summary>
    public GameObject? LeftHand, RightHand;

    /// <summary>The controller models.</summary>
    public GameObject? LeftController, RightController;

    /// <summary>The gaze cursor.</summary>
    public GameObject? OVRGazeIcon;

    /// <summary>The world-space menu canvas, parent of every screen.</summary>
    public GameObject? CanvasObject;

    /// <summary>The loading indicator shown while a scene loads.</summary>
    public GameObject? LoadingIcon;

    /// <summary>The platform under the user, shown by the platform toggle.</summary>
    public GameObject? Platform;

    /// <summary>The component that names the hand carrying the ray.</summary>
    public InputHandSwitcher? InputHandSwitcher;

    /// <summary>Template of the breathing guide.</summary>
    public GameObject? BreathVisualizer;
}
