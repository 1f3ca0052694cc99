using System.Numerics;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A toggle row of the options menu; its label names the toggle's current state.</summary>
public sealed class ExtrasMenuToggleButton : ContentButton
{
    /// <summary>The label.</summary>
    public Text? Name;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        transform.localScale = Vector3.One;
        UpdateText();
    }

    /// <summary>Writes the toggle's label for its current state, upper-cased (again after every press and language change).</summary>
    public void UpdateText()
    {
        if (_valueObject is not ExtrasMenuToggle toggle || Name == null) return;
        Name.text = toggle.Name.ToUpper(LanguageCulture.Of(LanguageCulture.Current));
        Name.languageHint = LanguageCulture.CurrentTag;
    }
}
