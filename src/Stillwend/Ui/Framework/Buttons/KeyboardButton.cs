using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A key of the on-screen keyboard; its value is the key's text. Typing is never filtered as a repeat.</summary>
public class KeyboardButton : ContentButton
{
    /// <summary>The key's label.</summary>
    public Text? Label;

    private string _keyboardString = "";

    /// <inheritdoc/>
    public override void FinishSetup() => SkipInputTimeoutCheck = true;

    /// <inheritdoc/>
    public override void SelfSetup() { }

    /// <summary>Makes <paramref name="key"/> the value and the label.</summary>
    public void SetKeyboardString(string key)
    {
        _keyboardString = key ?? "";
        _valueObject = _keyboardString;
        if (Label != null) Label.text = _keyboardString;
    }
}
