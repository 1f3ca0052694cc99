using System.Collections;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A meditation of the series menu and of the category menu's favourites: its label, its length (in the category
/// menu only), the downloaded mark and, two seconds after it is set up, the completed bar.
/// </summary>
public sealed class MeditationButton : ContentButton
{
    /// <summary>Seconds between the set-up and the completion check.</summary>
    public const float CompletionCheckDelay = 2f;

    /// <summary>The meditation's name.</summary>
    public Text? Label;

    /// <summary>The meditation's length; shown only in the category menu.</summary>
    public Text? MeditationLength;

    /// <summary>Shown when the meditation's audio is on the device.</summary>
    public Image? DownloadedImage;

    /// <summary>The bar along the button's foot for a completed meditation.</summary>
    public Image? CompletedBar;

    /// <summary>The completed bar's height.</summary>
    public float CompletedBarHeight = 10f;

    /// <summary>A completion mark this button always hides.</summary>
    public Image? CompletedIcon;

    /// <summary>The meditation shown, or null for another value.</summary>
    public Meditation? Meditation => _valueObject as Meditation;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not Meditation meditation) return;
        string hint = LanguageCulture.CurrentTag;
        if (Label != null)
        {
            Label.text = meditation.ButtonLabel;
            Label.languageHint = hint;
        }
        if (MeditationLength != null)
        {
            bool inCategoryMenu = AppManager.AppState.AppState == Enums.AppState.MeditationCategoriesMenu;
            MeditationLength.text = inCategoryMenu ? meditation.MeditationLength : "";
            MeditationLength.languageHint = hint;
            MeditationLength.gameObject.SetActive(inCategoryMenu);
        }
        if (DownloadedImage != null) DownloadedImage.enabled = meditation.IsDownloaded;
        StartRoutine(CheckIfMeditationCompleted());
    }

    /// <summary>
    /// Fits the label and hides the bar at the end of the frame, waits two seconds, then shows it across the button's width when the
    /// integer stored under the meditation's file name is 1; the completion mark stays hidden either way.
    /// </summary>
    public IEnumerator CheckIfMeditationCompleted()
    {
        yield return WaitForEndOfFrame.Instance;
        // By now the grid has given the button its cell, so a long name can be fitted to the width it really has.
        if (Label != null) MeditationSeriesMenu.FitLabel(Label);
        if (CompletedBar != null) CompletedBar.gameObject.SetActive(false);
        yield return new WaitForSeconds(CompletionCheckDelay);
        if (_valueObject is not Meditation meditation) yield break;
        bool completed = Preferences.Current.GetInt(meditation.FileName, 0) == 1;
        if (completed && CompletedBar != null)
        {
            CompletedBar.gameObject.SetActive(true);
            var width = GetComponent<RectTransform>()?.rect.width ?? 0f;
            CompletedBar.rectTransform.sizeDelta = new System.Numerics.Vector2(width, CompletedBarHeight);
        }
        else if (CompletedBar != null) CompletedBar.gameObject.SetActive(false);
        if (CompletedIcon != null) CompletedIcon.gameObject.SetActive(false);
    }
}
