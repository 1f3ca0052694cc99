using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>Follows the hand the user last used (a pinch or a controller button) and names the side that carries the ray.</summary>
public sealed class InputHandSwitcher : Behaviour
{
    private bool _isRight = true;

    /// <summary>True while the right side carries the pointer ray.</summary>
    public bool IsRight => _isRight;

    /// <inheritdoc/>
    protected override void Update()
    {
        var app = Overlord.AppManager;
        var root = Overlord.Instance;
        if (app == null || root == null) return;
        app.justSwitchedHands = false;
        bool hands = app.isUsingHands;
        var elements = root.InGameElements;
        if ((hands && Pinching(elements?.LeftHand)) || VrInput.GetDown(VrInput.Button.Any, VrInput.Controller.LTouch)) Set(root, app, false);
        else if ((hands && Pinching(elements?.RightHand)) || VrInput.GetDown(VrInput.Button.Any, VrInput.Controller.RTouch)) Set(root, app, true);
    }

    private void Set(Overlord root, AppManager app, bool right)
    {
        root.IsRightHandDominant = right;
        if (_isRight != right) app.justSwitchedHands = true;
        _isRight = right;
    }

    private static bool Pinching(GameObject? hand) =>
        hand != null && hand.GetComponent<TrackedHand>() is { } tracked && tracked.GetFingerIsPinching(HandFinger.Index);
}
