using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The first page about sleep mode, shown by the front menu's sleep button; its one button (value 1) leads to the second page.</summary>
public sealed class SleepModeInfoPanel_1 : Behaviour, InputReceiver
{
    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[SleepModeInfoPanel_1] ReceiveInput: " + capturedInput.InputType);
        if (!InfoPanels.IsValue(capturedInput, InfoPanels.AcceptValue)) return;
        InfoPanels.Cue(Enums.SoundCue.Select);
        ContinueToSleepModeInfoPanel_2();
    }

    /// <summary>Opens the second page and removes this one.</summary>
    internal void ContinueToSleepModeInfoPanel_2()
    {
        if (Overlord.AppManager is { } app)
        {
            app.canRegisterNewHandPinch = false;
            app.SwitchState(Enums.AppState.SleepModeInfoPanel_2, true, false, false);
        }
        InfoPanels.DestroySelf(this);
    }
}

/// <summary>What the five small information panels share: their button values and the way they leave.</summary>
internal static class InfoPanels
{
    /// <summary>The value of a panel's accept button.</summary>
    public const int AcceptValue = 1;

    /// <summary>The value of the leaving panel's back button.</summary>
    public const int BackValue = 0;

    /// <summary>Whether the input is a button carrying that whole number.</summary>
    public static bool IsValue(InputWrapper input, int value) =>
        input.InputType == Enums.InputType.SelectWithValue && input.Value is int v && v == value;

    public static void Cue(Enums.SoundCue cue) => Overlord.Instance?.AudioManager?.TriggerSound(cue, false);

    public static void DestroySelf(Behaviour panel)
    {
        if (panel.gameObject != null) EngineObject.Destroy(panel.gameObject);
    }
}
