using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// Asked once per loaded scene when a road leads from sleep mode back to the main menu: accept (value 1) goes on to
/// the main menu, back (value 0) returns to the screen the road came from. Which road it was is the menu access path.
/// </summary>
public sealed class LeavingSleepModePanel : Behaviour, InputReceiver
{
    /// <inheritdoc/>
    protected override void Start()
    {
        // Right to left, the two buttons trade sides.
        if (!RightToLeft.IsCurrentLanguage) return;
        foreach (var rect in GetComponentsInChildren<Engine.Ui.RectTransform>(true))
            if (ReferenceEquals(rect.parent, transform)) RightToLeft.Mirror(rect);
    }

    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[LeavingSleepModePanel] ReceiveInput: " + capturedInput.InputType);
        if (InfoPanels.IsValue(capturedInput, InfoPanels.BackValue))
        {
            InfoPanels.Cue(Enums.SoundCue.Back);
            UserHitBack();
        }
        else if (InfoPanels.IsValue(capturedInput, InfoPanels.AcceptValue))
        {
            InfoPanels.Cue(Enums.SoundCue.Select);
            UserHitAccept();
        }
    }

    /// <summary>Marks the panel seen and goes on to the main menu.</summary>
    internal void UserHitAccept()
    {
        MarkSeen();
        GoBackToMainMenu();
        InfoPanels.DestroySelf(this);
    }

    /// <summary>Marks the panel seen and returns to the screen the road came from.</summary>
    internal void UserHitBack()
    {
        MarkSeen();
        GoBackToPreviousMenuScreen();
        InfoPanels.DestroySelf(this);
    }

    private static void MarkSeen()
    {
        if (Overlord.AppManager is not { } app) return;
        app.userHasSeenLeavingSleepModePanel = true;
        app.canRegisterNewHandPinch = false;
    }

    /// <summary>The main menu by the road's own way: from the front menu's road, the pause menu or the completion screen.</summary>
    internal void GoBackToMainMenu()
    {
        if (Overlord.AppManager is not { } app) return;
        switch (AppManager.AppState.MenuAccessPath)
        {
            case Enums.MenuAccessPath.FrontMenu:
                AppManager.Session.SleepModeOn = false;
                if (Overlord.Instance is { } root)
                {
                    var euler = EulerMath.ToEuler(root.transform.rotation);
                    root.transform.rotation = EulerMath.FromEuler(0f, euler.Y, euler.Z);
                }
                app.MoveCanvasToInFrontOfUser();
                app.SwitchState(Enums.AppState.FrontMenu, true, false, false);
                break;
            case Enums.MenuAccessPath.PauseMenu:
                app.SwitchState(Enums.AppState.PauseMenu, true, false, false);
                app.LastSpawnedMenu?.GetComponent<PauseMenu>()?.GoBackToMainMenu();
                break;
            case Enums.MenuAccessPath.MeditationCompleteMenu:
                AppManager.AppState.AppState = Enums.AppState.InSpot;
                app.LeaveSleepMode();
                Overlord.MeditationManager?.GoBackToMainMenuFromCompletionMenu();
                break;
        }
    }

    /// <summary>
    /// Back where the road came from. The completion screen comes back through the runner's re-show, which records
    /// nothing: the session was counted when it ended.
    /// </summary>
    internal void GoBackToPreviousMenuScreen()
    {
        if (Overlord.AppManager is not { } app) return;
        switch (AppManager.AppState.MenuAccessPath)
        {
            case Enums.MenuAccessPath.FrontMenu:
                app.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
                break;
            case Enums.MenuAccessPath.PauseMenu:
                app.SwitchState(Enums.AppState.PauseMenu, true, false, false);
                break;
            case Enums.MenuAccessPath.MeditationCompleteMenu:
                AppManager.AppState.AppState = Enums.AppState.InSpot;
                Overlord.MeditationManager?.ShowCompletionMenu();
                break;
        }
    }
}
