/*
 * Fills a spawned panel from the category held in the session, so that category must be chosen
 * before the menu is set up. MenuSpecificSetup runs the whole build in one pass, and a missing
 * panel or category ends it early with a warning, leaving the header in place. ReceiveInput then
 * only handles leaving: Confirm and Back both end in GoBack, which asks the app manager for the
 * state to return to. Icon placement and glyph hints are shared with MeditationSeriesMenu.
 */
using System.Numerics;

namespace Stillwend;

/// <summary>The chosen category's title, description and icon; Confirm and Back return to where it was opened from.</summary>
public sealed class MeditationSeriesInfoMenu : ContentMenu
{
    /// <summary>The icon's scale beside the description.</summary>
    public static readonly Vector3 IconScale = new(125f, 125f, 500f);

    /// <summary>The spawned panel's references.</summary>
    public MeditationSeriesInfoMenuObjectsHolder? meditationSeriesInfoMenuObjectsHolder;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupMeditationSeriesInfoMenu();

    /// <summary>Header, then the panel with the category's name and description, then its icon in place of the picture.</summary>
    public void SetupMeditationSeriesInfoMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        SetupMenu(config?.Localization?.GetLocalizationString("navigation_meditation_series_info_menu_title") ?? "", null, 1, true);
        // Runs after SetupMenu because it works on the header and tabs that exist by then.
        MeditationSeriesMenu.HintFrame(this);

        var template = config?.MenuElements?.MeditationSeriesInfoMenu;
        var panel = template?.Instantiate(_elements?.MainContentContainer?.transform ?? transform);
        meditationSeriesInfoMenuObjectsHolder = panel?.GetComponent<MeditationSeriesInfoMenuObjectsHolder>();
        var holder = meditationSeriesInfoMenuObjectsHolder;
        if (holder == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationSeriesInfoMenu), nameof(SetupMeditationSeriesInfoMenu),
                $"The template MenuElements.MeditationSeriesInfoMenu ('{template?.Text}') gives no MeditationSeriesInfoMenuObjectsHolder; the information is not shown.");
            return;
        }
        // Mirrors only the children the panel has now; the icon is added later, so its x is
        // negated by hand below.
        if (IsMirrored) RightToLeft.MirrorChildren(panel!.transform);

        var category = AppManager.Session.SelectedMeditationCategory;
        if (category == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationSeriesInfoMenu), nameof(SetupMeditationSeriesInfoMenu),
                "No meditation category is chosen; the series information is empty.");
            return;
        }
        string hint = LanguageCulture.CurrentTag;
        if (holder.descriptionTitle is { } title)
        {
            title.text = category.Name;
            title.languageHint = hint;
        }
        if (holder.description is { } description)
        {
            description.text = category.Description;
            description.languageHint = hint;
        }
        // An IconYOffset of 10 gives y = 110 for a raised category and 50 otherwise.
        float y = category.IconYOffset + (category.raiseYInMeditationSeriesInfoMenu ? 100f : 40f);
        float x = category.IconXOffset - 400f;
        // An IconXOffset of 20 gives x = -380, or 380 when mirrored.
        if (IsMirrored) x = -x;
        MeditationSeriesMenu.PlaceIcon(category, holder.transform, IconScale, new Vector3(x, y, 0f));
        // Hidden even when PlaceIcon returns null because the category has no icon set.
        if (holder.image != null) holder.image.gameObject.SetActive(false);
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        // Every input keeps its trace line in the engine's debug log.
        base.ReceiveInput(capturedInput);
        switch (capturedInput.InputType)
        {
            case Enums.InputType.Confirm:
                Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
                GoBack();
                break;
            case Enums.InputType.Back:
                GoBack();
                break;
        }
    }

    private void GoBack()
    {
        // Passes false as the other menus do for back moves; without an app manager the menu stays
        // open.
        if (Overlord.AppManager is { } app) SwitchToNewState(app.GetBackState(), false);
    }
}
