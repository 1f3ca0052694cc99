namespace Stillwend;

/// <summary>A screen that takes the input of its state from the hub; the hub calls it at most once per input.</summary>
public interface InputReceiver
{
    /// <summary>Handles one input.</summary>
    void ReceiveInput(InputWrapper capturedInput);
}
