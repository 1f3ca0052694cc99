using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A category of the music category menu: its name in capitals over its authored picture.</summary>
public class MusicCategoryButton : ContentButton
{
    /// <summary>The category's name.</summary>
    public Text? Name;

    /// <summary>The authored picture; code leaves it as it is.</summary>
    public Image? Image;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not MusicCategory category || Name == null) return;
        Name.text = category.Name.ToUpperInvariant();
        Name.languageHint = LanguageCulture.CurrentTag;
    }
}
