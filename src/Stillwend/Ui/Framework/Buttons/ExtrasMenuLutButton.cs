using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A colour filter of the colour-filter menu; its check mark shows while it is chosen.</summary>
public class ExtrasMenuLutButton : ContentButton
{
    /// <summary>Shown while the filter is chosen.</summary>
    public GameObject? SelectedCheckmark;

    /// <summary>The filter, once set up.</summary>
    public Lut? Lut => _valueObject as Lut;

    /// <inheritdoc/>
    public override void FinishSetup() { }
}
