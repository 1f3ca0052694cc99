using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A category of the category menu: its name in capitals (over two lines when it has a two-line name) and its picture.</summary>
public sealed class MeditationCategoryButton : ContentButton
{
    /// <summary>The category's name.</summary>
    public Text? Name;

    /// <summary>The category's picture.</summary>
    public Image? Image;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not MeditationCategory category) return;
        if (Name != null)
        {
            string twoLines = category.NameTwoLines;
            var culture = LanguageCulture.Of(LanguageCulture.Current);
            Name.text = (twoLines.Length > 0 ? twoLines : category.Name).ToUpper(culture);
            Name.languageHint = LanguageCulture.CurrentTag;
        }
        if (Image != null && category.Image.Load() is Sprite picture) Image.sprite = picture;
    }
}
