namespace Stillwend;

/// <summary>The continue or ignore button of the event and notice screens; its press carries its authored choice.</summary>
public class EventContinueButton : ContentButton
{
    /// <summary>Which way the button leads.</summary>
    public Enums.EventButton eventButtonType;

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = eventButtonType;

    /// <inheritdoc/>
    public override void FinishSetup() { }
}
