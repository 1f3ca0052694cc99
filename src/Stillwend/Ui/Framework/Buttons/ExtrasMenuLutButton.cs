using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A colour filter of the colour-filter menu; its check mark shows while it is chosen.</summary>
public class ExtrasMenuLutButton : ContentButton
{
    /// <summary>The filter's name, upper-cased.</summary>
    public Text? Name;

    /// <summary>Shown while the filter is chosen.</summary>
    public GameObject? SelectedCheckmark;

    /// <summary>The filter, once set up.</summary>
    public Lut? Lut => _valueObject as Lut;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is Lut lut && Name != null)
        {
            Name.text = lut.Name.ToUpper(LanguageCulture.Of(LanguageCulture.Current));
            Name.languageHint = LanguageCulture.CurrentTag;
        }
        if (SelectedCheckmark != null) SelectedCheckmark.SetActive(false);
    }
}
