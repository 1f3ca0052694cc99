using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A button of the pause panels and the completion screen's favourites: its value is its button type.</summary>
public class PauseMenuButton : ContentButton
{
    /// <summary>What the button stands for; a press sends it as the value of a select.</summary>
    public Enums.PauseMenuButtonType PauseMenuButtonType;

    /// <summary>The label and its shadow.</summary>
    public Text? text, textShadow;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = PauseMenuButtonType;
}
