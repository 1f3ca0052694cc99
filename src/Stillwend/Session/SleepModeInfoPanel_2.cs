using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The second page about sleep mode; its one button (value 1) marks the pages seen and opens the environment menu.</summary>
public sealed class SleepModeInfoPanel_2 : Behaviour, InputReceiver
{
    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[SleepModeInfoPanel_2] ReceiveInput: " + capturedInput.InputType);
        if (!InfoPanels.IsValue(capturedInput, InfoPanels.AcceptValue)) return;
        InfoPanels.Cue(Enums.SoundCue.Select);
        ContinueToEnvironmentMenu();
    }

    /// <summary>Marks the pages seen (until the next scene load) and lets the user pick the place.</summary>
    internal void ContinueToEnvironmentMenu()
    {
        if (Overlord.AppManager is { } app)
        {
            app.userHasSeenSleepModeInfoPanel = true;
            app.canRegisterNewHandPinch = false;
            app.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
        }
        InfoPanels.DestroySelf(this);
    }
}
