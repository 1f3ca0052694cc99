using System.Globalization;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The download screen: starts the in-app run, shows a bar and a moving percentage, turns to the no-internet page or
/// the error page when a file fails, cancels with Back and moves on when every file is there.
/// </summary>
public sealed class DownloadMenu : Behaviour, InputReceiver
{
    /// <summary>The progress page; authored.</summary>
    public GameObject? DownloaderScreen;

    /// <summary>The page shown when the failure says the network is unreachable; authored.</summary>
    public GameObject? NoInternetScreen;

    /// <summary>While it exists and is inactive, Back is ignored; authored.</summary>
    public GameObject? CancelButton;

    /// <summary>The page shown for any other failure; authored.</summary>
    public GameObject? ErrorScreen;

    /// <summary>The percentage label; authored.</summary>
    public Text? PercentageText;

    /// <summary>The label's local x at 0 % and at 100 %; authored.</summary>
    public float PercentageTextLeftX, PercentageTextRightX;

    /// <summary>The page's description; authored, not used by the code.</summary>
    public Text? Description;

    /// <summary>Filled horizontally by the overall progress; authored.</summary>
    public Image? ProgressBar;

    /// <summary>The screen stays after completion (only its cancel button is hidden); authored.</summary>
    public bool _wasQuickDownloader;

    private Transform? _percentageTextRectTransform;
    private bool _hadError;
    private bool _hasCancelled;
    private bool displayed;
    private bool reported;

    /// <summary>A failure report has been shown.</summary>
    public bool HadError => _hadError;

    /// <summary>The user cancelled.</summary>
    public bool HasCancelled => _hasCancelled;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _percentageTextRectTransform = PercentageText?.transform;
        DownloaderScreen?.SetActive(false);
        NoInternetScreen?.SetActive(false);
        ErrorScreen?.SetActive(false);
        if (ProgressBar != null && Overlord.Instance?.SelectedConfig is { } config) ProgressBar.color = config.Colors.HeaderBGColor;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // A report that came before the first frame (a refused address fails at once) is not overwritten.
        if (!reported) ShowProgress(0f);
    }

    /// <summary>Starts the download run; the state machine calls it once when the screen is shown.</summary>
    public void Display()
    {
        if (displayed) return;
        displayed = true;
        DownloaderScreen?.SetActive(true);
        Overlord.DownloadManager?.Download(UpdateProgress);
    }

    /// <summary>The progress handler of the run: fills the bar, moves the label and turns to a failure page or onwards.</summary>
    public void UpdateProgress(DownloadManager.DownloadUpdate downloadUpdate)
    {
        if (_hadError || _hasCancelled || !this.Alive()) return;
        reported = true;
        if (downloadUpdate.HasErrors)
        {
            _hadError = true;
            DownloaderScreen?.SetActive(false);
            bool unreachable = !string.IsNullOrEmpty(downloadUpdate.Error) && downloadUpdate.Error.ToLowerInvariant().Contains("unreachable", StringComparison.Ordinal);
            (unreachable ? NoInternetScreen : ErrorScreen)?.SetActive(true);
        }
        if (ProgressBar == null || PercentageText == null || _percentageTextRectTransform == null) return;
        ShowProgress(downloadUpdate.TotalPercentage);
        if (!downloadUpdate.IsComplete) return;
        Overlord.DownloadManager?.CompleteDownload();
        Tween.Cancel(gameObject, includeChildren: true);
        if (Overlord.AppManager is { } app) app.SwitchState(app.GetForwardState(Enums.NavigationButton.None), true, false, false);
        if (_wasQuickDownloader) CancelButton?.SetActive(false);
        else if (this.Alive()) Destroy(gameObject);
    }

    /// <summary>Back cancels the run and goes back, unless the cancel button is there and inactive; other input is ignored.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        if (capturedInput?.InputType != Enums.InputType.Back) return;
        if (CancelButton != null && !CancelButton.activeInHierarchy) return;
        _hasCancelled = true;
        Overlord.DownloadManager?.CancelDownloads();
        if (Overlord.AppManager is { } app) app.SwitchState(app.GetBackState(), false, false, false);
        if (this.Alive()) Destroy(gameObject);
    }

    private void ShowProgress(float total)
    {
        if (ProgressBar != null) ProgressBar.fillAmount = total;
        if (PercentageText != null) PercentageText.text = ((int)(total * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (_percentageTextRectTransform is { } label)
        {
            var at = label.localPosition;
            label.localPosition = new Vector3(PercentageTextLeftX + (PercentageTextRightX - PercentageTextLeftX) * Math.Clamp(total, 0f, 1f), at.Y, at.Z);
        }
    }
}
