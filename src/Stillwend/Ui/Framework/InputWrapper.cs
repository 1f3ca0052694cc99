namespace Stillwend;

/// <summary>One user input on its way through the hub to the current screen; made per input and kept by no one after.</summary>
public sealed class InputWrapper
{
    /// <summary>The kind of input.</summary>
    public Enums.InputType InputType;

    /// <summary>What the input carries (a catalogue record, a boxed enumeration value or page number, a text, a slider value), or null.</summary>
    public object? Value;

    /// <summary>The button that produced the input, or null.</summary>
    public ContentButton? CallingButton;

    /// <summary>The name of the state the input was meant for; set only on input mirrored from another device.</summary>
    public string IntendedState = "";

    /// <summary>True when the input was made on this headset.</summary>
    public bool WasLocal;

    /// <summary>Exempts the input from the hub's repeat filter.</summary>
    public bool SkipTimeoutCheck;
}
