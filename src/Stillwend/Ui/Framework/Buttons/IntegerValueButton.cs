namespace Stillwend;

/// <summary>A plain translated button whose value is an authored whole number (a panel's choice), sent as a boxed int.</summary>
public class IntegerValueButton : GenericButton
{
    /// <summary>The value the button sends.</summary>
    public int IntegerValue;

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = IntegerValue;
}
