using System.Collections;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The place step: the catalogue's environments in a grid of three columns, nine to a page, under a random tab (the
/// first group's places less the locked ones, shuffled anew on every press), one tab per environment group (its
/// places by name) and a favourites tab. Choosing a place writes it into the session and goes on by the navigation
/// table; a saved grouping starts at once.
/// </summary>
public sealed class EnvironmentMenu : ContentMenu
{
    /// <summary>Buttons per page, in every tab.</summary>
    public const int MaxSpotsPerPage = 9;

    /// <summary>Seconds of a button's pop-in, and of the picture's grow and shrink on hover.</summary>
    public const float PopInSeconds = 0.5f, HoverSeconds = 0.2f;

    /// <summary>The picture's scale while the pointer rests on its button.</summary>
    public static readonly Vector3 HoverScale = new(1.2f, 1.2f, 1f);

    // The stagger of the pop-in counts list positions modulo this, and at most this many elements.
    private const int StaggerSpan = 15;
    private const float StaggerSeconds = 0.05f;

    private readonly List<GameObject> _spawnedEnvironmentButtons = new();
    private readonly List<GameObject> _spawnedFavoriteButtons = new();
    private readonly List<ContentButton> _spawnedContentButtons = new();
    private List<Environment> _environments = new();
    private List<Environment> _filteredEnvironments = new();
    private List<Environment> _favoritedEnvironments = new();
    private List<Environment> _shuffledEnvironments = new();
    private SpotCategory? _currentSpotCategory;
    private EnvironmentGroup? _currentEnvironmentGroup;

    /// <summary>True while the favourites tab is shown.</summary>
    public bool showingFavoritesMenu;

    /// <summary>True while the random tab is shown, false while a group tab is.</summary>
    public bool showingRandomTab = true;

    private Transform? _buttonGrid;

    /// <summary>False while the environment buttons are being rebuilt; paging and tab changes wait for it.</summary>
    public bool doneSpawningButtons;

    /// <inheritdoc/>
    protected override bool CanTurnPage => doneSpawningButtons;

    private bool _reportedMissingButton;

    /// <summary>The buttons on the page shown, in list order, whichever tab is up.</summary>
    public IReadOnlyList<ContentButton> SpawnedContentButtons => _spawnedContentButtons;

    /// <summary>The environment buttons on the page shown.</summary>
    public IReadOnlyList<EnvironmentMenuButton> Buttons => _spawnedContentButtons.OfType<EnvironmentMenuButton>().ToList();

    /// <summary>The base list: the first group's own environment list, less the environments of locked spots.</summary>
    public IReadOnlyList<Environment> Environments => _environments;

    /// <summary>The list the random or group tab shows.</summary>
    public IReadOnlyList<Environment> FilteredEnvironments => _filteredEnvironments;

    /// <summary>The favourite environments the favourites tab shows, by name.</summary>
    public IReadOnlyList<Environment> FavoritedEnvironments => _favoritedEnvironments;

    /// <summary>The group of the group tab last chosen.</summary>
    public EnvironmentGroup? CurrentEnvironmentGroup => _currentEnvironmentGroup;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupEnvironmentMenu();

    /// <inheritdoc/>
    protected override void MenuSpecificDisplay(bool isForward)
    {
        if (!isForward || _elements?.AnimationBehaviour is not { } frame) return;
        frame.Setup();
        frame.ManualEnable();
        frame.AnimateIn(null);
    }

    /// <summary>Builds the lists, the tabs and the grid, and shows page 1 of the random tab.</summary>
    public void SetupEnvironmentMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        string header = config?.Localization.GetLocalizationString("environment_header") ?? "";
        var groups = config?.Spots.EnvironmentGroups;
        if (config == null || groups == null || groups.Count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(EnvironmentMenu), nameof(SetupEnvironmentMenu), "The catalogue lists no environment groups; the environment menu shows no places. Back still leaves it.");
            SetupMenu(header, null, 1, false);
            doneSpawningButtons = true;
            return;
        }
        // Session-wide on purpose: taking the locked places out of the group's own list hides them from every reader.
        _environments = groups[0].environments;
        RemoveLockedSpots();
        _shuffledEnvironments = Shuffled(_environments);

        var defaults = config.DefaultObjects;
        var tabs = new List<object>(groups.Count + 2);
        if (defaults.RandomSpotCategory is { } random) tabs.Add(random);
        tabs.AddRange(groups);
        tabs.Add(defaults.FavoritesTab);

        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var grid = config.MenuElements.EnvironmentButtonGrid.Instantiate(container);
        if (grid == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenu), nameof(SetupEnvironmentMenu),
                $"The template MenuElements.EnvironmentButtonGrid ('{config.MenuElements.EnvironmentButtonGrid.Text}') is missing; the environment menu shows no places.");
        else if (IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        _buttonGrid = grid?.transform;

        SetupMenu(header, tabs, 1, false);
        MeditationSeriesMenu.HintFrame(this);
        // Only onboarding skips; here Back is the one way out besides a choice.
        _elements?.SkipButton?.SetActive(false);
        _currentSpotCategory = tabs[0] as SpotCategory;
        SetActiveTopButton(tabs[0]);
        _currentPageNumber = 1;
        StartRoutine(SpawnEnvironmentButtons(1, Enums.AnimateDirection.Left, true));
    }

    /// <summary>Removes, for each locked spot in order, the first occurrence of its environment from the base list.</summary>
    public void RemoveLockedSpots()
    {
        var locked = Overlord.Instance?.SelectedConfig?.Spots.LockedSpots;
        if (locked == null) return;
        foreach (var spot in locked)
            if (spot?.Environment != null) _environments.Remove(spot.Environment);
    }

    /// <summary>
    /// Replaces the buttons with one page of the random or group tab. All of it happens when the routine starts; it
    /// ends on the next frame.
    /// </summary>
    public IEnumerator SpawnEnvironmentButtons(int pageNumber, Enums.AnimateDirection direction, bool refreshPageCount)
    {
        doneSpawningButtons = false;
        ClearAllButtons();
        var defaults = Overlord.Instance?.SelectedConfig?.DefaultObjects;
        if (_currentSpotCategory != null && ReferenceEquals(_currentSpotCategory, defaults?.DefaultSpotCategory)) _filteredEnvironments = _environments;
        else if (showingRandomTab && _currentSpotCategory != null && ReferenceEquals(_currentSpotCategory, defaults?.RandomSpotCategory)) _filteredEnvironments = _shuffledEnvironments;
        else _filteredEnvironments = _currentEnvironmentGroup?.environments.OrderBy(e => e.Name, LanguageCulture.NameOrder).ToList() ?? new List<Environment>();
        if (refreshPageCount) RefreshPageCount();

        int first = (pageNumber - 1) * MaxSpotsPerPage;
        int onPage = Math.Min(_filteredEnvironments.Count - first, StaggerSpan);
        for (int j = first; j < pageNumber * MaxSpotsPerPage && j < _filteredEnvironments.Count; j++)
        {
            var spawned = SpawnButton(_filteredEnvironments[j]);
            if (spawned == null) break;
            _spawnedEnvironmentButtons.Add(spawned);
            PopIn(spawned, GetAnimateDelay(j % StaggerSpan, onPage, direction));
        }
        doneSpawningButtons = true;
        MeditationSeriesMenu.ApplyOverlayMaterials();
        yield return null;
    }

    /// <summary>Replaces the buttons with one page of the favourite environments, by name; unresolved favourites are left out.</summary>
    public void SpawnFavoriteButtons(int pageNumber, Enums.AnimateDirection direction, bool refreshPageCount)
    {
        ClearAllButtons();
        var stored = Overlord.Instance?.favoritedEnvironments;
        _favoritedEnvironments = stored == null ? new List<Environment>() : stored.Where(e => e != null).OrderBy(e => e.Name, LanguageCulture.NameOrder).ToList();
        int first = (pageNumber - 1) * MaxSpotsPerPage;
        int onPage = Math.Min(_favoritedEnvironments.Count - first, StaggerSpan);
        for (int i = first; i < pageNumber * MaxSpotsPerPage && i < _favoritedEnvironments.Count; i++)
        {
            var spawned = SpawnButton(_favoritedEnvironments[i]);
            if (spawned == null) break;
            _spawnedFavoriteButtons.Add(spawned);
            PopIn(spawned, GetAnimateDelay(i % StaggerSpan, onPage, direction));
        }
        if (refreshPageCount) RefreshPageCount();
    }

    /// <summary>Destroys the buttons of every tab.</summary>
    public void ClearAllButtons()
    {
        foreach (var spawned in _spawnedEnvironmentButtons) Remove(spawned);
        foreach (var spawned in _spawnedFavoriteButtons) Remove(spawned);
        _spawnedEnvironmentButtons.Clear();
        _spawnedFavoriteButtons.Clear();
        _spawnedContentButtons.Clear();
    }

    /// <summary>Sets the page count from the list shown (none below ten) and rebuilds the page row.</summary>
    public void RefreshPageCount()
    {
        int n = showingFavoritesMenu ? _favoritedEnvironments.Count : _filteredEnvironments.Count;
        _numPageButtons = PageCount(n);
        UpdatePageCount(_numPageButtons);
    }

    /// <summary>The page count of a list of <paramref name="count"/> places: 0 below ten, else nine to a page rounded up.</summary>
    public static int PageCount(int count) => PagesFor(count, MaxSpotsPerPage);

    protected override void ShowPage(int page, Enums.AnimateDirection direction)
    {
        _currentPageNumber = page;
        if (showingFavoritesMenu) SpawnFavoriteButtons(page, direction, false);
        else StartRoutine(SpawnEnvironmentButtons(page, direction, false));
        SetActivePageNumber(page);
        MeditationSeriesMenu.ApplyOverlayMaterials();
    }

    /// <summary>
    /// The pop-in delay of a button in a grid of three columns, by the side the page comes from:
    /// <paramref name="index"/> is its place in the whole list modulo 15 and <paramref name="numElements"/> counts
    /// from the page's first button to the end of the list, at most 15. A negative delay starts at once.
    /// </summary>
    public static float GetAnimateDelay(int index, int numElements, Enums.AnimateDirection direction)
    {
        int column = index % 3, row = Math.Min(index / 3, 4);
        switch (direction)
        {
            case Enums.AnimateDirection.Top:
                return row * StaggerSeconds;
            case Enums.AnimateDirection.Bottom:
                int rows = (numElements + 2) / 3;
                return (rows - 1 - row) * StaggerSeconds;
            case Enums.AnimateDirection.Left:
                return column * StaggerSeconds;
            case Enums.AnimateDirection.Right:
                int m = Math.Min(numElements, 3);
                return column switch { 0 => (m - 1) * StaggerSeconds, 1 => (m - 2) * StaggerSeconds, _ => 0f };
            default:
                return 0f;
        }
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput); // the trace line every screen writes for an input
        if (ReceivePagingInput(capturedInput)) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                Select(capturedInput.Value);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is Environment:
                ScalePicture(capturedInput.CallingButton, HoverScale);
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value is Environment:
                ScalePicture(capturedInput.CallingButton, Vector3.One);
                break;
            case Enums.InputType.Back:
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }

    private void Select(object? value)
    {
        switch (value)
        {
            case Environment environment:
                Cue(Enums.SoundCue.Select);
                AppManager.Session.SetMeditationSettingValue(environment);
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case SpotCategory category:
                if (doneSpawningButtons) ChooseSpotCategory(category);
                break;
            case EnvironmentGroup group:
                if (!doneSpawningButtons) return;
                showingFavoritesMenu = false;
                Cue(Enums.SoundCue.Directional);
                _currentEnvironmentGroup = group;
                _currentPageNumber = 1;
                showingRandomTab = false;
                StartRoutine(SpawnEnvironmentButtons(1, Enums.AnimateDirection.Top, true));
                SetActiveTopButton(group);
                MeditationSeriesMenu.ApplyOverlayMaterials();
                break;
            case FavoritesTab tab:
                if (!doneSpawningButtons || showingFavoritesMenu) return;
                showingFavoritesMenu = true;
                SetActiveTopButton(tab);
                Cue(Enums.SoundCue.Directional);
                _currentPageNumber = 1;
                // Groupings saved since the last visit (from the pause menu, say) add their places to the favourites.
                Overlord.Instance?.GetSavedFavoritedGroupings();
                SpawnFavoriteButtons(1, Enums.AnimateDirection.Top, true);
                MeditationSeriesMenu.ApplyOverlayMaterials();
                break;
            case Favorite favorite:
                StartGrouping(favorite);
                break;
        }
    }

    // The random tab reshuffles on every press; another category leaves the favourites tab or changes the list.
    private void ChooseSpotCategory(SpotCategory category)
    {
        var random = Overlord.Instance?.SelectedConfig?.DefaultObjects.RandomSpotCategory;
        if (showingFavoritesMenu)
        {
            showingFavoritesMenu = false;
            Cue(Enums.SoundCue.Directional);
            _currentSpotCategory = category;
            _currentPageNumber = 1;
            StartRoutine(SpawnEnvironmentButtons(1, Enums.AnimateDirection.Top, true));
            SetActiveTopButton(category);
            MeditationSeriesMenu.ApplyOverlayMaterials();
        }
        bool isRandom = ReferenceEquals(category, random);
        if (!isRandom && ReferenceEquals(category, _currentSpotCategory)) return;
        if (isRandom) _shuffledEnvironments = Shuffled(_environments);
        Cue(Enums.SoundCue.Directional);
        _currentSpotCategory = category;
        _currentPageNumber = 1;
        showingRandomTab = true;
        StartRoutine(SpawnEnvironmentButtons(1, Enums.AnimateDirection.Top, true));
        SetActiveTopButton(category);
        MeditationSeriesMenu.ApplyOverlayMaterials();
    }

    /// <summary>
    /// Starts a saved grouping at once: the meditation (audio mode) or the length (timed mode; 0 is open-ended), then
    /// the place and the music, then the place's scene loads and the menu goes. The loader sets the state when the
    /// session starts. A grouping without a place is refused; one without music plays none.
    /// </summary>
    public void StartGrouping(Favorite favorite)
    {
        var root = Overlord.Instance;
        var environment = favorite.Environment;
        if (environment == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenu), nameof(StartGrouping), "The saved grouping has no environment; it is not started and the menu stays.");
            return;
        }
        var session = AppManager.Session;
        var modes = root?.SelectedConfig?.MeditationModes;
        if (favorite.Meditation != null)
        {
            session.SetMeditationSettingValue(favorite.Meditation);
            session.SelectedMeditationMode = modes?.GetAudioMode();
        }
        else
        {
            if (favorite.MeditationLength != 0)
            {
                session.SetMeditationSettingValue(Time.Now.AddMinutes(favorite.MeditationLength));
                session.SetMeditationSettingValue(favorite.MeditationLength);
            }
            else session.SetMeditationSettingValue(DateTime.MaxValue);
            session.SelectedMeditationMode = modes?.GetTimedMode();
        }
        session.SetMeditationSettingValue(environment);
        var track = favorite.MusicTrack;
        if (track == null)
        {
            track = root?.noMusic;
            Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenu), nameof(StartGrouping),
                $"The saved grouping of '{environment.Name}' has no music track; it starts without music.");
        }
        session.SetMeditationSettingValue(track);
        Cue(Enums.SoundCue.Select);
        Overlord.AppManager?.LoadScene(environment.SceneBuildIndex(), null);
        Tween.Cancel(gameObject, includeChildren: true);
        Destroy(gameObject);
    }

    private GameObject? SpawnButton(Environment environment)
    {
        var template = Overlord.Instance?.SelectedConfig?.MenuElements.EnvironmentMenuButton;
        var spawned = _buttonGrid != null ? template?.Instantiate(_buttonGrid) : null;
        var button = spawned?.GetComponent<ContentButton>();
        if (button == null)
        {
            if (spawned != null) Destroy(spawned);
            if (!_reportedMissingButton && _buttonGrid != null)
            {
                _reportedMissingButton = true;
                Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenu), nameof(SpawnButton),
                    $"The template MenuElements.EnvironmentMenuButton ('{template?.Text}') gives no button; the environment menu shows no places.");
            }
            return null;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(spawned!.transform);
        _spawnedContentButtons.Add(button);
        button.SetupButton(environment);
        return spawned;
    }

    // Only the picture's own scale tween is replaced: the frame's fade-in may be running on the same picture.
    private static void ScalePicture(ContentButton? caller, Vector3 scale)
    {
        if (caller is not EnvironmentMenuButton { Image: { } picture } button || !picture.IsAlive) return;
        if (button.pictureScaleTween >= 0) Tween.Cancel(button.pictureScaleTween);
        button.pictureScaleTween = Tween.Scale(picture.gameObject, scale, HoverSeconds).SetEase(Ease.InOutBounce).Id;
    }

    /// <summary>The list in a uniformly random order: a fresh random key for each element.</summary>
    internal static List<Environment> Shuffled(List<Environment> list)
    {
        var keys = new float[list.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = Rng.value;
        return list.Select((e, i) => (e, key: keys[i])).OrderBy(p => p.key).Select(p => p.e).ToList();
    }

    private static void Cue(Enums.SoundCue cue) => Overlord.Instance?.AudioManager?.TriggerSound(cue, false, null);

    // A negative delay (the lower rows of a page entered from below) starts at once.
    private static void PopIn(GameObject spawned, float delay)
        => (spawned.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>()).AnimateIn(PopInSeconds, Math.Max(0f, delay), Ease.OutBounce);

    // A replaced button leaves the layout at once; its object goes at the end of the frame.
    private static void Remove(GameObject spawned)
    {
        if (!spawned.Alive()) return;
        spawned.SetActive(false);
        Destroy(spawned);
    }
}
