using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The invisible handler of the deep-linked session state: copies the deep-linked choice into the session, queues
/// what must be downloaded, and goes on along the navigation tables (to the download screen when something was queued).
/// </summary>
public sealed class DeepLinkedMeditationLoader : Behaviour, InputReceiver
{
    /// <inheritdoc/>
    protected override void Start()
    {
        if (AppManager.Session.DeepLinkedMeditation is { } settings)
        {
            Tween.DelayedCall(gameObject, 0.1f, () => CheckDownloadAndProceed(settings));
            return;
        }
        if (Overlord.AppManager is { } app) app.SwitchState(app.GetForwardState(Enums.NavigationButton.None), true, false, false);
        if (this.Alive()) Destroy(gameObject);
    }

    /// <summary>Ignores every input.</summary>
    public void ReceiveInput(InputWrapper capturedInput) { }

    internal void CheckDownloadAndProceed(MeditationSettings meditationSettings)
    {
        var session = AppManager.Session;
        var downloads = Overlord.DownloadManager;
        var modes = Overlord.Instance?.SelectedConfig?.MeditationModes;
        session.SetMeditationSettingValue(meditationSettings.MusicTrack);
        session.SetMeditationSettingValue(meditationSettings.EndTime);
        downloads?.ResetDownloadList();
        if (meditationSettings.Meditation is { } meditation)
        {
            session.SelectedMeditationMode = modes?.GetAudioMode();
            if (downloads != null && downloads.IsDownloadRequired(meditation)) downloads.PrepareDownload(meditation, false);
            else session.SetMeditationSettingValue(meditation);
        }
        else session.SelectedMeditationMode = modes?.GetTimedMode();
        var environment = meditationSettings.Environment;
        if (downloads != null && downloads.IsDownloadRequired(environment)) downloads.PrepareDownload(environment, false);
        else session.SetMeditationSettingValue(environment);
        if (Overlord.AppManager is { } app) app.SwitchState(app.GetForwardState(Enums.NavigationButton.FeaturedMeditation), true, false, false);
        if (this.Alive()) Destroy(gameObject);
    }
}
