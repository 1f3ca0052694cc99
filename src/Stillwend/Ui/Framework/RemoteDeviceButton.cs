namespace Stillwend;

/// <summary>A headset row of the remote-control screen; its value is the headset's address text.</summary>
public class RemoteDeviceButton : ContentButton
{
    /// <inheritdoc/>
    public override void FinishSetup() { }
}
