using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>Follows the hand the user last used (a pinch or a controller button) and names the side that carries the ray.</summary>
public sealed class InputHandSwitcher : Behaviour
{
    private bool _isRight = true;
    private bool _isEnabled = true;

    // The ray's object as last written to the trace, so the line is written when it changes and not every frame.
    private Transform? _tracedRay;
    private bool _tracedOnce;

    /// <summary>True while the right side carries the pointer ray.</summary>
    public bool IsRight() => _isRight;

    /// <summary>The pointer-lines flag; nothing depends on it.</summary>
    public bool LinesEnabled => _isEnabled;

    /// <summary>Sets the pointer-lines flag.</summary>
    public void ToggleLines(bool enabled) => _isEnabled = enabled;

    /// <inheritdoc/>
    protected override void Start()
    {
        _isRight = true;
        _isEnabled = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var app = AppManager.Instance;
        var root = Overlord.Instance;
        if (app == null || root == null) return;
        app.justSwitchedHands = false;
        bool hands = app.isUsingHands;
        var elements = root.InGameElements;
        bool leftPinch = hands && Pinching(elements?.LeftHand);
        bool rightPinch = hands && Pinching(elements?.RightHand);
        if (leftPinch || VrInput.GetDown(VrInput.Button.Any, VrInput.Controller.LTouch)) Set(root, app, false);
        else if (rightPinch || VrInput.GetDown(VrInput.Button.Any, VrInput.Controller.RTouch)) Set(root, app, true);
        TraceRay();
    }

    private void Set(Overlord root, AppManager app, bool right)
    {
        root.IsRightHandDominant = right;
        if (_isRight != right) app.justSwitchedHands = true;
        _isRight = right;
    }

    private void TraceRay()
    {
        var ray = InputHandler.ActiveInputRay;
        if (_tracedOnce && ReferenceEquals(ray, _tracedRay)) return;
        _tracedOnce = true;
        _tracedRay = ray;
        EngineLog.Info("[InputHandSwitcher.Update] InputHandler.ActiveInputRay: " + (ray != null ? ray.gameObject.name : "none"));
    }

    private static bool Pinching(GameObject? hand) =>
        hand != null && hand.GetComponent<TrackedHand>() is { } tracked && tracked.GetFingerIsPinching(HandFinger.Index);
}
