using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>Explains lying-down mode when it is switched on in the options menu; its one button (value 1) returns to the options.</summary>
public sealed class LyingDownModeInfoPanelOptionsMenu : Behaviour, InputReceiver
{
    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[LyingDownModeInfoPanelOptionsMenu] ReceiveInput: " + capturedInput.InputType);
        if (!InfoPanels.IsValue(capturedInput, InfoPanels.AcceptValue)) return;
        InfoPanels.Cue(Enums.SoundCue.Select);
        BackToOptionsMenu();
    }

    /// <summary>Shows the hidden options menu again and makes it the current state, without a switch.</summary>
    internal void BackToOptionsMenu()
    {
        if (Overlord.AppManager is { } app) app.canRegisterNewHandPinch = false;
        Overlord.Instance?.UnhideOptionsMenu();
        AppManager.AppState.AppState = Enums.AppState.OptionsMenu;
        InfoPanels.DestroySelf(this);
    }
}
