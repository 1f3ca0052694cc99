using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>An environment group of the groups menu: its name in capitals and its picture.</summary>
public sealed class EnvironmentGroupsMenuButton : ContentButton
{
    /// <summary>The group's name.</summary>
    public Text? Name;

    /// <summary>The group's picture.</summary>
    public Image? Image;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not EnvironmentGroup group) return;
        if (Name != null)
        {
            Name.text = EnvironmentMenuButton.Upper(group.Name);
            Name.languageHint = LanguageCulture.CurrentTag;
            MeditationSeriesMenu.FitLabel(Name);
        }
        if (Image != null && group.Image.Load() is Sprite picture) Image.sprite = picture;
    }
}
