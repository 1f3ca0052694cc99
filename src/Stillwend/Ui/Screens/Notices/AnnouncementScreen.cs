/*
 * Shows a notice until its ignore button is pressed, then records that it was seen and gives way
 * to the front menu. ReceiveInput logs each input and lets only the ignore press through to
 * GoBackToMainMenu. The seen mark goes both into the running Overlord and into the stored
 * preferences.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>The announcement notice: its one button marks the announcement seen and shows the front menu.</summary>
public sealed class AnnouncementScreen : Behaviour, InputReceiver
{
    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage) RightToLeft.MirrorChildren(transform);
    }

    /// <summary>Only the ignore button's press leaves.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[AnnouncementScreen] ReceiveInput: " + capturedInput.InputType);
        if (!NoticeInput.IsIgnorePress(capturedInput)) return;
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
        GoBackToMainMenu();
    }

    private void GoBackToMainMenu()
    {
        if (Overlord.Instance is { } root) root.userHasSeenAnnouncementScreen = true;
        Preferences.Current.SetInt(Overlord.userHasSeenAnnouncementScreenKey, 1);
        Preferences.Current.Save();
        // The mark is already saved here, so without an app manager the notice stays on screen but
        // still counts as seen.
        if (Overlord.AppManager is not { } app) return;
        app.showingAnnouncementScreen = false;
        app.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        Destroy(gameObject);
    }
}
