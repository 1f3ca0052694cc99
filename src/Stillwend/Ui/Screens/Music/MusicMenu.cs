using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The music menu, the last step before a session: the tracks of one category at a time, twelve to a page, under a
/// tab for each category, the favourites and the streaming notice. The no-music choice heads every category. Hovering
/// a track plays its preview; choosing one writes it into the session and goes on by the road the menus were opened on.
/// </summary>
public sealed class MusicMenu : ContentMenu
{
    /// <summary>Where the buttons come in from; it sets the stagger of their pop-in.</summary>
    public enum AnimateDirection
    {
        Top = 0, Bottom = 1, Left = 2, Right = 3,
    }

    /// <summary>Buttons on one page.</summary>
    public const int MaxMusicPerPage = 12;

    /// <summary>Seconds of a button's pop-in.</summary>
    public const float PopInSeconds = 0.5f;

    /// <summary>Seconds between neighbouring columns or rows of the stagger.</summary>
    public const float StaggerSeconds = 0.05f;

    private const int RowsPerColumn = 4;

    // The favourites pages stagger as if a page held fifteen, as they always have.
    private const int FavoritesStaggerSpan = 15;

    private List<MusicCategory> _categories = new();
    private List<MusicTrack> _tracks = new();
    private Transform? _buttonGrid;
    private readonly List<GameObject> _spawnedMusicButtons = new();
    private readonly List<GameObject> _spawnedFavoriteButtons = new();
    private List<MusicTrack> _favoritedMusicTracks = new();
    private MusicCategory? _currentCategory;

    /// <summary>The favourites tab is shown.</summary>
    public bool showingFavoritesMenu;

    /// <summary>False while the buttons are being rebuilt; paging and tabs wait for it.</summary>
    public bool doneSpawningButtons;

    /// <inheritdoc/>
    protected override bool CanTurnPage => doneSpawningButtons;

    private bool _reportedMissingButtonTemplate;

    /// <summary>The categories in name order, as the tabs show them.</summary>
    public IReadOnlyList<MusicCategory> Categories => _categories;

    /// <summary>The tracks of the current category as listed: no music first, then by name.</summary>
    public IReadOnlyList<MusicTrack> Tracks => _tracks;

    /// <summary>The category shown (also while the favourites tab is up, the one to return to).</summary>
    public MusicCategory? CurrentCategory => _currentCategory;

    /// <summary>The buttons on the page, in list order, whichever tab is shown.</summary>
    public IReadOnlyList<GameObject> SpawnedButtons => showingFavoritesMenu ? _spawnedFavoriteButtons : _spawnedMusicButtons;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupMusicMenu();

    private void SetupMusicMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        var catalogue = config?.Music.MusicCategories;
        if (config == null || catalogue == null || catalogue.Count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(MusicMenu), nameof(SetupMusicMenu), "The catalogue holds no music category; the music menu shows no tracks. Back still leaves it.");
            SetupMenu(Translate("music_header"), null, 1, false);
            doneSpawningButtons = true;
            return;
        }

        var order = LanguageCulture.NameOrder;
        _categories = catalogue.OrderBy(c => c.Name, order).ToList();
        var tabs = new List<object>(_categories.Count + 2);
        tabs.AddRange(_categories);
        tabs.Add(config.DefaultObjects.FavoritesTab);
        tabs.Add(config.DefaultObjects.SpotifyTab);
        _currentCategory = catalogue[0];

        _buttonGrid = SpawnLayout(config.MenuElements.MusicLayout, nameof(MenuElements.MusicLayout));
        SetupMenu(Translate("music_header"), tabs, 1, false);
        HintLanguage(this);
        _currentPageNumber = 1;
        StartRoutine(SpawnMusicButtons(1, AnimateDirection.Left, true));
        SetActiveTopButton(_currentCategory);
    }

    /// <summary>
    /// Replaces the buttons with one page of the current category: its tracks by name without the locked ones, the
    /// no-music choice first. All of it happens when the routine starts; it ends on the next frame.
    /// </summary>
    public IEnumerator SpawnMusicButtons(int pageNumber, AnimateDirection direction, bool refreshPageCount)
    {
        doneSpawningButtons = false;
        ClearAllButtons();
        _tracks = _currentCategory == null ? new List<MusicTrack>() : _currentCategory.MusicTracks.OrderBy(t => t.DisplayName, LanguageCulture.NameOrder).ToList();
        RemoveLockedTracks();
        if (Overlord.Instance?.noMusic is { } noMusic)
        {
            _tracks.Remove(noMusic);
            _tracks.Insert(0, noMusic);
        }
        if (refreshPageCount) RefreshPageCount();

        int first = (pageNumber - 1) * MaxMusicPerPage;
        int onPage = Math.Min(_tracks.Count - first, MaxMusicPerPage);
        for (int i = first; i < pageNumber * MaxMusicPerPage && i < _tracks.Count; i++)
        {
            var button = SpawnButton(_tracks[i]);
            if (button == null) break;
            _spawnedMusicButtons.Add(button);
            PopIn(button, GetAnimateDelay(i % MaxMusicPerPage, onPage, direction));
        }
        doneSpawningButtons = true;
        ApplyOverlayMaterials();
        yield return null;
    }

    /// <summary>Replaces the buttons with one page of the user's favourite tracks, by name, the no-music choice first when it is one.</summary>
    public void SpawnFavoriteButtons(int pageNumber, AnimateDirection direction, bool refreshPageCount)
    {
        doneSpawningButtons = false;
        ClearAllButtons();
        var stored = Overlord.Instance?.favoritedMusicTracks;
        _favoritedMusicTracks = stored == null ? new List<MusicTrack>() : stored.OrderBy(t => t.DisplayName, LanguageCulture.NameOrder).ToList();
        if (Overlord.Instance?.noMusic is { } noMusic && _favoritedMusicTracks.Remove(noMusic)) _favoritedMusicTracks.Insert(0, noMusic);

        int first = (pageNumber - 1) * MaxMusicPerPage;
        int onPage = Math.Min(_favoritedMusicTracks.Count - first, FavoritesStaggerSpan);
        for (int i = first; i < pageNumber * MaxMusicPerPage && i < _favoritedMusicTracks.Count; i++)
        {
            var button = SpawnButton(_favoritedMusicTracks[i]);
            if (button == null) break;
            _spawnedFavoriteButtons.Add(button);
            PopIn(button, GetAnimateDelay(i % FavoritesStaggerSpan, onPage, direction));
        }
        doneSpawningButtons = true;
        if (refreshPageCount) RefreshPageCount();
    }

    /// <summary>Takes the locked tracks out of the current list.</summary>
    public void RemoveLockedTracks()
    {
        var locked = Overlord.Instance?.SelectedConfig?.Music.LockedTracks;
        if (locked == null || locked.Count == 0) return;
        _tracks.RemoveAll(t => locked.Contains(t));
    }

    /// <summary>Destroys the buttons of both tabs.</summary>
    public void ClearAllButtons()
    {
        foreach (var button in _spawnedMusicButtons) Remove(button);
        foreach (var button in _spawnedFavoriteButtons) Remove(button);
        _spawnedMusicButtons.Clear();
        _spawnedFavoriteButtons.Clear();
    }

    /// <summary>Sets the page count from the list shown (none for a list that fits one page) and rebuilds the page row.</summary>
    public void RefreshPageCount()
    {
        int n = showingFavoritesMenu ? _favoritedMusicTracks.Count : _tracks.Count;
        _numPageButtons = PagesFor(n, MaxMusicPerPage);
        UpdatePageCount(_numPageButtons);
    }

    /// <summary>
    /// The pop-in delay of the button at <paramref name="index"/> in a grid filled in columns of four from the top,
    /// with <paramref name="numElements"/> buttons on the page; a negative delay starts at once.
    /// </summary>
    public static float GetAnimateDelay(int index, int numElements, AnimateDirection direction)
    {
        int column = index / RowsPerColumn;
        int row = index % RowsPerColumn;
        return direction switch
        {
            AnimateDirection.Bottom => (RowsPerColumn - row) * StaggerSeconds,
            AnimateDirection.Left => column * StaggerSeconds,
            AnimateDirection.Right when numElements >= 9 => (2 - column) * StaggerSeconds,
            AnimateDirection.Right when numElements >= 5 => (1 - column) * StaggerSeconds,
            _ => 0f,
        };
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput); // the trace line every screen writes for an input
        if (Overlord.ScreenFader?.IsFading ?? false) return;
        if (ReceivePagingInput(capturedInput)) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                Select(capturedInput.Value);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is MusicTrack track:
                Overlord.Instance?.AudioManager?.StartMusicPreview(track);
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value is MusicTrack track:
                Overlord.Instance?.AudioManager?.StopMusicPreview(track);
                break;
            case Enums.InputType.Back:
                Overlord.Instance?.AudioManager?.StopMusicPreview(null);
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }

    private void Select(object? value)
    {
        var audio = Overlord.Instance?.AudioManager;
        switch (value)
        {
            case MusicCategory category:
                audio?.TriggerSound(Enums.SoundCue.Directional, false);
                if (!doneSpawningButtons) return;
                showingFavoritesMenu = false;
                _currentCategory = category;
                SetActiveTopButton(category);
                StartRoutine(SpawnMusicButtons(1, AnimateDirection.Left, true));
                _currentPageNumber = 1;
                ApplyOverlayMaterials();
                break;
            case FavoritesTab tab:
                if (!doneSpawningButtons || showingFavoritesMenu) return;
                showingFavoritesMenu = true;
                SetActiveTopButton(tab);
                audio?.TriggerSound(Enums.SoundCue.Directional, false);
                _currentPageNumber = 1;
                SpawnFavoriteButtons(1, AnimateDirection.Top, true);
                ApplyOverlayMaterials();
                break;
            case SpotifyTab:
                audio?.TriggerSound(Enums.SoundCue.Directional, false);
                if (!doneSpawningButtons) return;
                Overlord.AppManager?.SwitchState(Enums.AppState.SpotifyInfoPanel, true, false, false);
                ApplyOverlayMaterials();
                break;
            case MusicTrack track:
                ChooseTrack(track);
                break;
        }
    }

    private void ChooseTrack(MusicTrack track)
    {
        Overlord.Instance?.AudioManager?.StopMusicPreview(null);
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
        var session = AppManager.Session;
        session.SetMeditationSettingValue(track);
        var app = Overlord.AppManager;
        switch (AppManager.AppState.MenuAccessPath)
        {
            case Enums.MenuAccessPath.FloatingThroughScenesPauseMenu:
                var floating = FindFirst<FloatingThroughScenesManager>();
                if (floating != null) floating.backgroundMusicChanged = true;
                else Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicMenu), nameof(ChooseTrack), "No float-through-scenes manager is in the scene; the music change is not flagged for it.");
                app?.SwitchState(Enums.AppState.FloatingThroughScenesPauseMenu, true, false, false);
                break;
            case Enums.MenuAccessPath.PauseMenu:
                app?.SwitchState(Enums.AppState.PauseMenu, true, false, false);
                break;
            case Enums.MenuAccessPath.FloatingThroughScenesFrontMenu:
                app?.SwitchState(Enums.AppState.FloatingThroughScenes, true, false, false);
                break;
            default:
                if (session.MeditationSettings.Environment is not { } environment)
                {
                    // Nothing to load: the menu stays, so the user is not left without a screen.
                    Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicMenu), nameof(ChooseTrack), $"No place is chosen; '{track.DisplayName}' is kept and the music menu stays.");
                    return;
                }
                app?.LoadScene(environment.SceneBuildIndex(), null);
                break;
        }
        Dispose();
    }

    protected override void ShowPage(int page, Enums.AnimateDirection from)
    {
        _currentPageNumber = page;
        var direction = (AnimateDirection)from;
        if (showingFavoritesMenu) SpawnFavoriteButtons(page, direction, false);
        else StartRoutine(SpawnMusicButtons(page, direction, false));
        SetActivePageNumber(page);
        ApplyOverlayMaterials();
    }

    private GameObject? SpawnButton(MusicTrack track)
    {
        var template = Overlord.Instance?.SelectedConfig?.MenuElements.MusicButton;
        var spawned = _buttonGrid != null ? template?.Instantiate(_buttonGrid) : null;
        var button = spawned?.GetComponent<MusicButton>();
        if (button == null)
        {
            if (spawned != null) Destroy(spawned);
            if (!_reportedMissingButtonTemplate)
            {
                _reportedMissingButtonTemplate = true;
                Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicMenu), nameof(SpawnButton), $"The template MenuElements.MusicButton ('{template?.Text}') gives no MusicButton under a layout; the music menu shows no tracks.");
            }
            return null;
        }
        if (IsMirrored) MirrorParts(spawned!.transform);
        button.SetupButton(track);
        return spawned;
    }

    // The button's parts swap sides (the picture to the right of the name); the pictures themselves keep their drawing.
    private static void MirrorParts(Transform button)
    {
        for (int i = 0; i < button.childCount; i++)
            if (button.GetChild(i) is Stillwend.Engine.Ui.RectTransform part) RightToLeft.Mirror(part);
    }

    private static void PopIn(GameObject button, float delay)
    {
        var pop = button.GetComponent<AnimatingObject>() ?? button.AddComponent<AnimatingObject>();
        pop.AnimateIn(PopInSeconds, Math.Max(0f, delay), Ease.OutBounce);
    }

    private Transform? SpawnLayout(TemplateRef template, string field)
    {
        var container = _elements?.MainContentContainer;
        var layout = container != null ? template.Instantiate(container.transform) : null;
        if (layout == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MusicMenu), nameof(SetupMusicMenu), $"The template MenuElements.{field} ('{template.Text}') is missing; the music menu shows no tracks.");
            return null;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(layout.transform);
        return layout.transform;
    }

    /// <summary>Gives the header and the tab labels the current language's glyph hint.</summary>
    internal static void HintLanguage(ContentMenu menu)
    {
        string tag = LanguageCulture.CurrentTag;
        if (menu.Elements?.HeaderText?.Text is { } header) header.languageHint = tag;
        foreach (var tab in menu.TopButtons)
            if (tab.Label != null) tab.Label.languageHint = tag;
    }

    private static void Remove(GameObject button)
    {
        if (!button.Alive()) return;
        button.SetActive(false);
        Destroy(button);
    }

    private static string Translate(string id) => Overlord.Instance?.SelectedConfig?.Localization?.GetLocalizationString(id) ?? "";

    private static void ApplyOverlayMaterials()
    {
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
