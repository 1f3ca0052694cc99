using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// Explains the grips on the first grip press in lying-down or sleep mode. Its one button (value 1) counts only once
/// the grip's 2-s cooldown is over; it returns to the state the grip came from, without starting anything again.
/// </summary>
public sealed class LyingDownModeInfoPanelGripButton : Behaviour, InputReceiver
{
    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[LyingDownModeInfoPanelGripButton] ReceiveInput: " + capturedInput.InputType);
        if (Overlord.AppManager is not { lyingDownModePanelCooldownComplete: true }) return;
        if (!InfoPanels.IsValue(capturedInput, InfoPanels.AcceptValue)) return;
        InfoPanels.Cue(Enums.SoundCue.Select);
        CloseScreen();
    }

    /// <summary>Back to the recorded state; while floating the glide resumes.</summary>
    internal void CloseScreen()
    {
        if (Overlord.AppManager is { } app)
        {
            app.MoveCanvasToInFrontOfUser();
            app.userHitAcceptOnLyingDownModePanel = true;
            var back = app.appStateBeforeShowingLyingDownModePanel;
            if (back == Enums.AppState.FloatingThroughScenes) app.resumingMotionFromLyingDownPanel = true;
            app.SwitchState(back, true, false, false);
            if (AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes && FindFirst<FloatingThroughScenesManager>() is { } floating)
            {
                floating.isPaused = false;
                floating.UnPause();
            }
        }
        InfoPanels.DestroySelf(this);
    }
}
