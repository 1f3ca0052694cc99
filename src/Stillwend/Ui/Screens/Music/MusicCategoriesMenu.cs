/*
 * Builds a grid of category buttons and turns a press on one into a session choice and a change of
 * state. MenuSpecificSetup sorts the categories, places the layout in the content container, sets
 * up the header and then fills the grid with one button per category. Each button is given its
 * category as its value, and ReceiveInput acts on inputs that carry such a value. When the
 * configuration, layout or button template is missing, the header is still set up and Back is
 * still handled.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The music category menu: one button per music category, by name. Choosing one stores it in the session and opens
/// the music menu. No navigation table leads here.
/// </summary>
public sealed class MusicCategoriesMenu : ContentMenu
{
    private List<MusicCategory> _categories = new();
    private Transform? _buttonGrid;
    private readonly List<MusicCategoryButton> _buttons = new();

    /// <summary>The categories in name order.</summary>
    public IReadOnlyList<MusicCategory> Categories => _categories;

    /// <summary>The spawned buttons in list order.</summary>
    public IReadOnlyList<MusicCategoryButton> Buttons => _buttons;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup()
    {
        var config = Overlord.Instance?.SelectedConfig;
        // OrderBy fills a new list, so the catalogue keeps its own order; MusicMenu relies on that
        // order when it opens on the first entry.
        _categories = config == null ? new List<MusicCategory>() : config.Music.MusicCategories.OrderBy(c => c.Name, LanguageCulture.NameOrder).ToList();
        var template = config?.MenuElements.MusicCategoriesMenuLayout;
        var container = _elements?.MainContentContainer;
        var layout = template != null && container != null ? template.Instantiate(container.transform) : null;
        if (layout == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicCategoriesMenu), nameof(MenuSpecificSetup), $"The template MenuElements.MusicCategoriesMenuLayout ('{template?.Text}') is missing; the menu shows no categories.");
        else if (IsMirrored) RightToLeft.MirrorChildren(layout.transform);
        _buttonGrid = layout?.transform;

        string header = config?.Localization?.GetLocalizationString("music_categories_menu_header") ?? "";
        SetupMenu(header, null, 1, true);
        MusicMenu.HintLanguage(this);
        if (_buttonGrid == null) return;

        // The grid exists only when the layout template came from a configuration, so config
        // cannot be null past the return above.
        var buttonTemplate = config!.MenuElements.MusicCategoryButton;
        for (int i = 0; i < _categories.Count; i++)
        {
            var spawned = buttonTemplate.Instantiate(_buttonGrid);
            var button = spawned?.GetComponent<MusicCategoryButton>();
            // All buttons come from the same template, so the first failure ends the loop; the
            // unusable copy is destroyed so that it does not stay in the grid.
            if (button == null)
            {
                if (spawned != null) Destroy(spawned);
                Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicCategoriesMenu), nameof(MenuSpecificSetup), $"The template MenuElements.MusicCategoryButton ('{buttonTemplate.Text}') gives no MusicCategoryButton; the menu shows no categories.");
                return;
            }
            button.SetupButton(_categories[i]);
            _buttons.Add(button);
            var pop = spawned!.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>();
            // Start times follow list order: with steps of 0.05 s and a pop-in of 0.5 s, the third
            // button (i = 2) starts at 0.10 s and ends at 0.60 s.
            pop.AnimateIn(MusicMenu.PopInSeconds, i * MusicMenu.StaggerSeconds, Ease.OutBounce);
        }
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput); // the trace line every screen writes for an input
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is MusicCategory category:
                Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
                AppManager.Session.SelectedMusicCategory = category;
                SwitchToNewState(Enums.AppState.MusicMenu, true);
                break;
            case Enums.InputType.Back:
                // A missing app manager also gives Unset, so it takes the same path as a missing
                // back state and the menu stays.
                var back = Overlord.AppManager?.GetBackState() ?? Enums.AppState.Unset;
                if (back == Enums.AppState.Unset)
                {
                    // The back table has no entry here: leaving for no state would strand the user on a bare frame.
                    Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicCategoriesMenu), nameof(ReceiveInput), "There is no state to go back to from the music category menu; Back is ignored.");
                    return;
                }
                SwitchToNewState(back, true);
                break;
        }
    }
}
