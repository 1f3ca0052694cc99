namespace Stillwend;

/// <summary>A button of the remote-control screen; its value is its authored button type.</summary>
public class RemoteControlButton : ContentButton
{
    /// <summary>What the button asks of the remote-control screen.</summary>
    public Enums.RemoteControlButtonType RemoteControlButtonType;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = RemoteControlButtonType;
}
