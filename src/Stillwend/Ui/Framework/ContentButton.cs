using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// Base of every button on the menu canvas. A button carries a value object (a catalogue record, a boxed enumeration
/// value, a page number or a text) that the inputs it sends carry to the hub.
/// </summary>
public abstract class ContentButton : Behaviour
{
    /// <summary>The value object, set by <see cref="SetupButton"/> or by the kind itself.</summary>
    protected object? _valueObject;

    /// <summary>The value object.</summary>
    public object? ValueObject => _valueObject;

    /// <summary>Stores the value object, then fills the button from it.</summary>
    public void SetupButton(object? valueObject)
    {
        _valueObject = valueObject;
        FinishSetup();
    }

    /// <summary>Fills texts and images from the value object.</summary>
    public abstract void FinishSetup();

    /// <summary>The kind's own last creation step; kinds whose value is authored put it into the value object here.</summary>
    public virtual void SelfSetup() { }

    /// <inheritdoc/>
    protected override void Awake() => SelfSetup();
}
