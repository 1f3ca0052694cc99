using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>The upgrade-for-event notice: its one button goes back to the main menu, by a menu place when on the meadow.</summary>
public sealed class UpgradeForEventScreen : Behaviour, InputReceiver
{
    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage) RightToLeft.MirrorChildren(transform);
    }

    /// <summary>Only the ignore button's press leaves.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[UpgradeForEventScreen] ReceiveInput: " + capturedInput.InputType);
        if (!NoticeInput.IsIgnorePress(capturedInput)) return;
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
        GoBackToMainMenu();
    }

    private void GoBackToMainMenu()
    {
        if (Overlord.AppManager is not { } app) return;
        app.showingUpgradeForEventScreen = false;
        var meadow = Overlord.Instance?.onboardingEnvironment;
        if (meadow != null && SceneManager.GetActiveScene().buildIndex == meadow.SceneBuildIndex())
            app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        else app.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        Destroy(gameObject);
    }
}
