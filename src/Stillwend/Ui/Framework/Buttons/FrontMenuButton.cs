namespace Stillwend;

/// <summary>A button of the front menu; its value is its authored <see cref="Enums.FrontMenuButtonType"/>, boxed.</summary>
public class FrontMenuButton : ContentButton
{
    /// <summary>What the button opens.</summary>
    public Enums.FrontMenuButtonType FrontMenuButtonType = Enums.FrontMenuButtonType.None;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = FrontMenuButtonType;
}
