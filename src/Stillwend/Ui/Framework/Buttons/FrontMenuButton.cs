namespace Stillwend;

/// <summary>A button of the front menu; its value is its authored <see cref="Enums.FrontMenuButtonType"/>, boxed.</summary>
public class FrontMenuButton : ContentButton
{
    /// <summary>What the button opens.</summary>
    public Enums.FrontMenuButtonType FrontMenuButtonType = Enums.FrontMenuButtonType.None;

    /// <summary>A fixed preset for a quick-start button; empty for the cycling quick start.</summary>
    public QuickMeditation? optionalQuickMeditationSettingsMeta;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = FrontMenuButtonType;

    /// <summary>The featured card's name and tag lie over its picture, which always covers the fill.</summary>
    protected override bool LabelsSitOnFill => FrontMenuButtonType != Enums.FrontMenuButtonType.FeaturedMeditation;
}
