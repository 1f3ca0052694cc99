using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The meditation categories as large buttons, ten to a page, under two tabs: all meditations and favourites. A
/// category leads to the series menu; a favourite meditation goes into the session and on to the music menu, or back
/// to the pause menu the user came from.
/// </summary>
public sealed class MeditationCategoriesMenu : ContentMenu
{
    /// <summary>Buttons per page, in both tabs.</summary>
    public const int MaxCategoriesPerPage = 10;

    /// <summary>The categories tab always has this many pages, whatever the number of categories.</summary>
    public const int numPageButtonsForMeditationCategories = 3;

    /// <summary>Seconds of each button's pop-in.</summary>
    public const float ButtonAnimateSeconds = 0.5f;

    /// <summary>Left padding of the favourites row when more than five favourites are shown, and otherwise.</summary>
    public const int FavoritesPaddingWide = -150, FavoritesPaddingNarrow = 50;

    private readonly List<GameObject> _spawnedCategoryButtons = new();
    private readonly List<ContentButton> _spawnedContentButtons = new();
    private List<MeditationCategory> _categories = new();
    private Transform? _buttonGridCategories;
    private Transform? _buttonGridFavoritedMeditations;
    private bool _hasInternet;

    /// <summary>The categories tab's pages stand from the start.</summary>
    public MeditationCategoriesMenu() => _numPageButtons = numPageButtonsForMeditationCategories;

    /// <summary>False while the category buttons are being rebuilt.</summary>
    public bool doneSpawningButtons;

    /// <inheritdoc/>
    protected override bool CanTurnPage => doneSpawningButtons;

    /// <summary>True while the favourites tab is shown.</summary>
    public bool showingFavoritesScreen;

    private List<Meditation> _favoritedMeditations = new();
    private readonly List<GameObject> _spawnedFavoriteButtons = new();

    /// <summary>The categories in name order.</summary>
    public IReadOnlyList<MeditationCategory> Categories => _categories;

    /// <summary>The favourites in the order shown.</summary>
    public IReadOnlyList<Meditation> FavoritedMeditations => _favoritedMeditations;

    /// <summary>The buttons shown now, category or favourite.</summary>
    public IReadOnlyList<ContentButton> SpawnedContentButtons => _spawnedContentButtons;

    /// <summary>The internet check's answer; only kept.</summary>
    public bool HasInternet => _hasInternet;

    /// <summary>The favourites row (its horizontal layout takes the padding).</summary>
    public Transform? FavoritesGrid => _buttonGridFavoritedMeditations;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup()
    {
        if (Overlord.Instance?.SelectedConfig?.CloudStorage is { } cloud) cloud.InternetCheck(ContinueSetup);
        else ContinueSetup(false);
    }

    /// <summary>Builds the menu once the internet check has answered; the answer changes nothing.</summary>
    public void ContinueSetup(bool hasInternet)
    {
        _hasInternet = hasInternet;
        _currentPageNumber = 1;
        var config = Overlord.Instance?.SelectedConfig;
        var defaults = config?.DefaultObjects;
        var tabs = new List<object>();
        if (defaults?.AllMeditations is { } all) tabs.Add(all);
        if (defaults?.FavoritesTab is { } favorites) tabs.Add(favorites);

        _categories = (config?.Meditations?.MeditationCategories ?? new List<MeditationCategory>())
            .OrderBy(c => c.Name, LanguageCulture.NameOrder).ToList();
        foreach (var category in _categories) EngineLog.Info("Meditation category " + category.Name);

        var content = _elements?.MainContentContainer?.transform ?? transform;
        var menus = config?.MenuElements;
        var categoriesGrid = menus?.MeditationCategoryButtonGrid.Instantiate(content);
        var favoritesGrid = menus?.FavoritedMeditationsButtonGrid.Instantiate(content);
        _buttonGridCategories = categoriesGrid?.transform;
        _buttonGridFavoritedMeditations = favoritesGrid?.transform;
        if (categoriesGrid == null || favoritesGrid == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationCategoriesMenu), nameof(ContinueSetup),
                $"The templates MenuElements.MeditationCategoryButtonGrid ('{menus?.MeditationCategoryButtonGrid.Text}') and FavoritedMeditationsButtonGrid ('{menus?.FavoritedMeditationsButtonGrid.Text}') are not both there; their buttons are left out.");
        if (IsMirrored)
        {
            if (categoriesGrid != null) RightToLeft.MirrorChildren(categoriesGrid.transform);
            if (favoritesGrid != null) RightToLeft.MirrorChildren(favoritesGrid.transform);
        }

        SetupMenu(config?.Localization?.GetLocalizationString("meditation_series_header") ?? "", tabs, _numPageButtons, false);
        MeditationSeriesMenu.HintFrame(this);
        SetActiveTopButton(defaults?.AllMeditations);
        StartRoutine(SpawnCategoryButtons(1, Enums.AnimateDirection.Top));
        MeditationSeriesMenu.ApplyOverlayMaterials();
    }

    /// <summary>Shows the categories of the page, all within the call that starts it.</summary>
    public IEnumerator SpawnCategoryButtons(int pageNumber, Enums.AnimateDirection direction)
    {
        EngineLog.Info("spawn category buttons");
        doneSpawningButtons = false;
        ClearAllButtons();
        var template = Overlord.Instance?.SelectedConfig?.MenuElements?.MeditationCategoryButton;
        int first = (pageNumber - 1) * MaxCategoriesPerPage;
        int count = _categories.Count;
        for (int i = first; i < pageNumber * MaxCategoriesPerPage; i++)
        {
            if (i >= count)
            {
                EngineLog.Info("no more to spawn");
                break;
            }
            if (_buttonGridCategories == null) break;
            var spawned = template?.Instantiate(_buttonGridCategories);
            if (spawned == null) break;
            if (IsMirrored) RightToLeft.MirrorChildren(spawned.transform);
            _spawnedCategoryButtons.Add(spawned);
            var button = spawned.GetComponent<ContentButton>();
            if (button != null)
            {
                _spawnedContentButtons.Add(button);
                button.SetupButton(_categories[i]);
            }
            PopIn(spawned, GetAnimateDelay(i % 15, Math.Min(count - first, 15), direction));
        }
        doneSpawningButtons = true;
        RefreshPageCount();
        MeditationSeriesMenu.ApplyOverlayMaterials();
        yield return null;
    }

    /// <summary>Shows the favourites of the page in the menu's order, the row's padding for their number, and the page count when asked.</summary>
    public void SpawnFavoriteButtons(int pageNumber, Enums.AnimateDirection direction, bool refreshPageCount)
    {
        ClearAllButtons();
        _favoritedMeditations = OrderFavorites(Overlord.Instance?.favoritedMeditations ?? new List<Meditation>());
        var template = Overlord.Instance?.SelectedConfig?.MenuElements?.MeditationButton;
        var grid = _buttonGridFavoritedMeditations?.GetComponent<MeditationSeriesMenuObjectsHolder>()?.ButtonGrid;
        int first = (pageNumber - 1) * MaxCategoriesPerPage;
        int count = _favoritedMeditations.Count;
        for (int f = first; f < pageNumber * MaxCategoriesPerPage && f < count; f++)
        {
            if (grid == null) break;
            var spawned = template?.Instantiate(grid);
            if (spawned == null) break;
            if (IsMirrored) RightToLeft.MirrorChildren(spawned.transform);
            _spawnedFavoriteButtons.Add(spawned);
            var button = spawned.GetComponent<ContentButton>();
            if (button != null)
            {
                _spawnedContentButtons.Add(button);
                button.SetupButton(_favoritedMeditations[f]);
            }
            PopIn(spawned, GetAnimateDelay(f % 15, Math.Min(count - first, 15), direction));
        }
        AdjustLayoutBasedOnNumberOfButtons(_spawnedFavoriteButtons.Count);
        if (refreshPageCount) RefreshPageCount();
    }

    /// <summary>
    /// The favourites by display name in the current language's order, then one pass from the second to the last that
    /// swaps a favourite with the one before it when both are of one category and its index is lower (so a favourite
    /// moves at most one place).
    /// </summary>
    public static List<Meditation> OrderFavorites(IEnumerable<Meditation> favorites)
    {
        var ordered = favorites.Where(m => m != null).OrderBy(m => m.DisplayName, LanguageCulture.NameOrder).ToList();
        for (int i = 1; i < ordered.Count; i++)
        {
            var before = ordered[i - 1];
            var here = ordered[i];
            if (ReferenceEquals(here.MeditationCategory, before.MeditationCategory) && here.Index < before.Index)
                (ordered[i - 1], ordered[i]) = (here, before);
        }
        return ordered;
    }

    /// <summary>Destroys every spawned button, category or favourite.</summary>
    public void ClearAllButtons()
    {
        foreach (var spawned in _spawnedCategoryButtons)
            if (spawned.Alive()) Remove(spawned);
        foreach (var spawned in _spawnedFavoriteButtons)
            if (spawned.Alive()) Remove(spawned);
        _spawnedCategoryButtons.Clear();
        _spawnedFavoriteButtons.Clear();
        _spawnedContentButtons.Clear();
    }

    /// <summary>The page count of the tab shown: the favourites' (none up to ten), or the categories' fixed three.</summary>
    public void RefreshPageCount()
    {
        if (showingFavoritesScreen)
        {
            int n = _favoritedMeditations.Count;
            _numPageButtons = PagesFor(n, MaxCategoriesPerPage);
        }
        else
        {
            EngineLog.Info("not showing favorites screen");
            EngineLog.Info("num page buttons for meditation categories: " + numPageButtonsForMeditationCategories);
            EngineLog.Info("num page buttons: " + numPageButtonsForMeditationCategories);
            _numPageButtons = numPageButtonsForMeditationCategories;
        }
        UpdatePageCount(_numPageButtons);
    }

    /// <summary>The favourites row's left padding: −150 for more than five buttons, else 50.</summary>
    public void AdjustLayoutBasedOnNumberOfButtons(int numberOfButtons)
    {
        var row = _buttonGridFavoritedMeditations?.GetComponent<HorizontalLayoutGroup>();
        if (row == null) return;
        int padding = numberOfButtons > 5 ? FavoritesPaddingWide : FavoritesPaddingNarrow;
        // A mirrored row starts at the right, so the padding of its starting side is the right one.
        if (IsMirrored) row.padding.right = padding;
        else row.padding.left = padding;
        row.SetDirty();
    }

    protected override void ShowPage(int page, Enums.AnimateDirection direction)
    {
        _currentPageNumber = page;
        if (showingFavoritesScreen) SpawnFavoriteButtons(page, direction, false);
        else StartRoutine(SpawnCategoryButtons(page, direction));
        SetActivePageNumber(page);
        MeditationSeriesMenu.ApplyOverlayMaterials();
    }

    /// <summary>The pop-in delay of a button in the three-column grid: the rule of <see cref="EnvironmentMenu.GetAnimateDelay"/>.</summary>
    public static float GetAnimateDelay(int index, int numElements, Enums.AnimateDirection direction)
        => EnvironmentMenu.GetAnimateDelay(index, numElements, direction);

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        // Every input keeps its trace line in the engine's debug log.
        base.ReceiveInput(capturedInput);
        var audio = Overlord.Instance?.AudioManager;
        if (ReceivePagingInput(capturedInput)) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is MeditationCategory { isTopButton: false } category:
                audio?.TriggerSound(Enums.SoundCue.Select, false);
                AppManager.Session.SelectedMeditationCategory = category;
                SwitchToNewState(Enums.AppState.MeditationSeriesMenu, true);
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is MeditationCategory { isTopButton: true } all:
                audio?.TriggerSound(Enums.SoundCue.Directional, false);
                if (!showingFavoritesScreen || !doneSpawningButtons) return;
                EngineLog.Info("done spawning buttons");
                showingFavoritesScreen = false;
                _currentPageNumber = 1;
                StartRoutine(SpawnCategoryButtons(1, Enums.AnimateDirection.Left));
                SetActiveTopButton(all);
                MeditationSeriesMenu.ApplyOverlayMaterials();
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is FavoritesTab tab:
                audio?.TriggerSound(Enums.SoundCue.Directional, false);
                if (showingFavoritesScreen) return;
                showingFavoritesScreen = true;
                SetActiveTopButton(tab);
                _currentPageNumber = 1;
                SpawnFavoriteButtons(1, Enums.AnimateDirection.Top, true);
                MeditationSeriesMenu.ApplyOverlayMaterials();
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is Meditation favorite:
                ChooseFavorite(favorite, audio);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is Meditation hovered:
                audio?.StartMeditationPreview(hovered);
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value is Meditation left:
                audio?.StopMeditationPreview(left);
                break;
            case Enums.InputType.Back:
                // The category menu always returns to the mode menu, whatever the table says.
                SwitchToNewState(Enums.AppState.MeditationModesMenu, true);
                break;
        }
    }

    private void ChooseFavorite(Meditation favorite, AudioManager? audio)
    {
        audio?.StopMeditationPreview(null);
        audio?.TriggerSound(Enums.SoundCue.Select, false);
        AppManager.Session.SetMeditationSettingValue(favorite);
        if (audio?.MeditationAudio is { } source) source.time = 0f;
        switch (AppManager.AppState.MenuAccessPath)
        {
            case Enums.MenuAccessPath.FrontMenu or Enums.MenuAccessPath.FloatingThroughScenesFrontMenu:
                SwitchToNewState(Enums.AppState.MusicMenu, true);
                break;
            case Enums.MenuAccessPath.PauseMenu:
                SwitchToNewState(Enums.AppState.PauseMenu, true);
                break;
            case Enums.MenuAccessPath.FloatingThroughScenesPauseMenu:
                SwitchToNewState(Enums.AppState.FloatingThroughScenesPauseMenu, true);
                break;
            // From the completion screen the choice is only stored.
        }
    }

    // A negative delay (the bottom rows of a short page) starts at once.
    private static void PopIn(GameObject spawned, float delay)
        => (spawned.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>()).AnimateIn(ButtonAnimateSeconds, Math.Max(0f, delay), Ease.OutBounce);

    // A replaced button leaves the layout at once; its object goes at the end of the frame.
    private static void Remove(GameObject spawned)
    {
        spawned.SetActive(false);
        Destroy(spawned);
    }
}
