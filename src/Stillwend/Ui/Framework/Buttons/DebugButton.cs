namespace Stillwend;

/// <summary>A debug-menu button: its value is its debug-button type, sent as a select through the input hub.</summary>
public class DebugButton : ContentButton
{
    /// <summary>What the button does (<see cref="DebuggingConfig.HandleDebugInput"/>).</summary>
    public Enums.DebugButtonType DebugButtonType;

    /// <summary>Read by nothing.</summary>
    public int index;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = DebugButtonType;
}
