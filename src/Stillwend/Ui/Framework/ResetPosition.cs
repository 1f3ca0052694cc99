using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>Recentres the headset pose when the active controller's primary thumbstick is clicked down.</summary>
public sealed class ResetPosition : Behaviour
{
    /// <inheritdoc/>
    protected override void Update()
    {
        if (VrInput.GetDown(VrInput.Button.PrimaryThumbstick)) VrRuntime.Instance.Recentre();
    }
}
