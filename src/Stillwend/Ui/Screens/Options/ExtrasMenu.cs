using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// The extras menu: colour filters that tint the whole view, nine to a page under two tabs (all filters by name, and
/// the same filters shuffled), the no-filter entry first in both. Hovering a filter previews it, choosing it selects
/// it and choosing it again removes it; button One flips the lookup stage while the menu is up. The choice lives in
/// memory only and outlasts the menu and scene loads.
/// </summary>
public sealed class ExtrasMenu : ContentMenu
{
    /// <summary>Buttons on one page.</summary>
    public const int MaxSpotsPerPage = 9;

    /// <summary>Seconds of a button's pop-in.</summary>
    public const float PopInSeconds = 0.5f;

    /// <summary>The translation id of the no-filter entry.</summary>
    public const string NoFilterId = "no_filter";

    private readonly List<GameObject> _spawnedLutButtons = new();
    private readonly List<ContentButton> _spawnedContentButtons = new();
    private List<Lut> _luts = new();
    private List<Lut> _filteredLUTs = new();
    private List<Lut> _shuffledLUTs = new();
    private CameraFilterCategory? _currentCameraFilterCategory;
    private Transform? _buttonGrid;
    private bool _previewing;
    private bool _reportedMissingButtonTemplate;

    /// <summary>The filters of the current tab, in the order shown.</summary>
    public IReadOnlyList<Lut> FilteredLuts => _filteredLUTs;

    /// <summary>The buttons on the page, in list order.</summary>
    public IReadOnlyList<ContentButton> SpawnedButtons => _spawnedContentButtons;

    /// <summary>The tab shown.</summary>
    public CameraFilterCategory? CurrentCategory => _currentCameraFilterCategory;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupExtrasMenu();

    /// <inheritdoc/>
    protected override void MenuSpecificDisplay(bool isForward)
    {
        if (!isForward) return;
        var animation = GetComponent<AnimationBehaviour>();
        if (animation == null) return;
        animation.Setup();
        animation.ManualEnable();
        animation.AnimateIn();
    }

    /// <summary>Filters by name, the two tabs, the grid; then the first tab's first page.</summary>
    public void SetupExtrasMenu()
    {
        var root = Overlord.Instance;
        var config = root?.SelectedConfig;
        if (root == null || config == null || root.cameraFilterCategories.Count < 2)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(ExtrasMenu), nameof(SetupExtrasMenu),
                $"The extras menu needs two filter categories and has {root?.cameraFilterCategories.Count ?? 0}; it shows no filters. Back still leaves it.");
            SetupMenu(Translate("extras_header"), null, 1, false);
            return;
        }
        _luts = root.sourceLuts.OrderBy(l => l.Name, LanguageCulture.NameOrder).ToList();
        var tabs = new List<object> { root.cameraFilterCategories[0], root.cameraFilterCategories[1] };
        _buttonGrid = SpawnGrid(config.MenuElements.EnvironmentButtonGrid);
        SetupMenu(Translate("extras_header"), tabs, 1, false);
        MusicMenu.HintLanguage(this);
        _currentCameraFilterCategory = root.cameraFilterCategories[0];
        SetActiveTopButton(_currentCameraFilterCategory);
        _currentPageNumber = 1;
        SpawnLUTButtons(1, Enums.AnimateDirection.Left, true);
    }

    /// <summary>Replaces the buttons with one page of the current tab, the no-filter entry first.</summary>
    public void SpawnLUTButtons(int pageNumber, Enums.AnimateDirection direction, bool refreshPageCount)
    {
        ClearAllButtons();
        var root = Overlord.Instance;
        var categories = root?.cameraFilterCategories;
        List<Lut> list;
        if (categories is { Count: > 0 } && ReferenceEquals(_currentCameraFilterCategory, categories[0])) list = _luts;
        else if (categories is { Count: > 1 } && ReferenceEquals(_currentCameraFilterCategory, categories[1])) list = _shuffledLUTs;
        else list = _currentCameraFilterCategory?.filters.OrderBy(l => l.Name, LanguageCulture.NameOrder).ToList() ?? new List<Lut>();
        _filteredLUTs = list;
        if (root?.noLut is { } noLut)
        {
            list.Remove(noLut);
            list.Insert(0, noLut);
        }

        int first = (pageNumber - 1) * MaxSpotsPerPage;
        int onPage = Math.Min(list.Count - first, 15);
        for (int j = first; j < pageNumber * MaxSpotsPerPage && j < list.Count; j++)
        {
            var button = SpawnButton(list[j]);
            if (button == null) break;
            _spawnedLutButtons.Add(button.gameObject);
            _spawnedContentButtons.Add(button);
            var pop = button.GetComponent<AnimatingObject>() ?? button.gameObject.AddComponent<AnimatingObject>();
            pop.AnimateIn(PopInSeconds, Math.Max(0f, GetAnimateDelay(j % 15, onPage, direction)), Ease.OutBounce);
            if (ShowsPressed(list[j])) button.DisplayAsPressed(false);
            else button.DontDisplayAsPressed();
        }
        if (refreshPageCount) RefreshPageCount();
    }

    private static bool ShowsPressed(Lut lut)
    {
        var root = Overlord.Instance;
        if (root?.currentlySelectedLut is { } selected) return selected.name == lut.name;
        return root?.postEffect is { enabled: false } && lut.TranslationID == NoFilterId;
    }

    /// <summary>Destroys the spawned buttons.</summary>
    public void ClearAllButtons()
    {
        foreach (var button in _spawnedLutButtons)
        {
            if (!button.Alive()) continue;
            button.SetActive(false);
            Destroy(button);
        }
        _spawnedLutButtons.Clear();
        _spawnedContentButtons.Clear();
    }

    /// <summary>Sets the page count from all filters with the no-filter entry (none when they fit one page).</summary>
    public void RefreshPageCount()
    {
        int n = _luts.Count + (Overlord.Instance?.noLut is { } noLut && !_luts.Contains(noLut) ? 1 : 0);
        _numPageButtons = PagesFor(n, MaxSpotsPerPage);
        UpdatePageCount(_numPageButtons);
    }

    protected override void ShowPage(int page, Enums.AnimateDirection direction)
    {
        _currentPageNumber = page;
        SpawnLUTButtons(page, direction, false);
        SetActivePageNumber(page);
        ApplyOverlayMaterials();
    }

    /// <summary>The pop-in delay of a button in the three-column grid: the rule of <see cref="EnvironmentMenu.GetAnimateDelay"/>.</summary>
    public static float GetAnimateDelay(int index, int numElements, Enums.AnimateDirection direction)
        => EnvironmentMenu.GetAnimateDelay(index, numElements, direction);

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        if (ReceivePagingInput(capturedInput)) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is Lut lut:
                Choose(lut, capturedInput.CallingButton);
                ApplySelectedLUT(Overlord.Instance?.currentlySelectedLut?.textureFileName);
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is CameraFilterCategory category:
                ChooseTab(category);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is Lut lut:
                EngineLog.Info("Hovering over Lut");
                _previewing = true;
                ApplySelectedLUT(lut.textureFileName);
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value is Lut:
                EngineLog.Info("Hovering off Lut");
                _previewing = false;
                ApplySelectedLUT(Overlord.Instance?.currentlySelectedLut?.textureFileName);
                break;
            case Enums.InputType.Back:
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }

    private void Choose(Lut lut, ContentButton? caller)
    {
        var root = Overlord.Instance;
        if (root == null) return;
        root.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
        _previewing = false;
        if (ReferenceEquals(lut, root.currentlySelectedLut))
        {
            root.currentlySelectedLut = null;
            if (lut.TranslationID == NoFilterId)
            {
                caller?.DisplayAsPressed(true);
                return;
            }
            caller?.DontDisplayAsPressed();
            foreach (var button in _spawnedContentButtons)
                if (button.Alive() && button.ValueObject is Lut shown && shown.TranslationID == NoFilterId) button.DisplayAsPressed(false);
            return;
        }
        root.currentlySelectedLut = lut;
        caller?.DisplayAsPressed(true);
    }

    private void ChooseTab(CameraFilterCategory category)
    {
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Directional, false);
        if (ReferenceEquals(category, _currentCameraFilterCategory)) return;
        _currentCameraFilterCategory = category;
        _currentPageNumber = 1;
        _shuffledLUTs = _luts.Select(l => (Key: Rng.value, Lut: l)).OrderBy(p => p.Key).Select(p => p.Lut).ToList();
        SpawnLUTButtons(1, Enums.AnimateDirection.Left, true);
        SetActiveTopButton(category);
        ApplyOverlayMaterials();
    }

    /// <summary>
    /// Shows the filter with that lookup strip, or switches the lookup stage off for none, an empty name or the
    /// no-filter entry (the effect itself stays on).
    /// </summary>
    public void ApplySelectedLUT(string? selectedLUTTextureFileName)
    {
        EngineLog.Info("ApplySelectedLUT(" + selectedLUTTextureFileName + ")");
        var effect = Overlord.Instance?.postEffect;
        if (!string.IsNullOrEmpty(selectedLUTTextureFileName) && selectedLUTTextureFileName != NoFilterId)
        {
            StartRoutine(LoadAndAssignLUTTexture(selectedLUTTextureFileName));
            if (effect == null) return;
            if (!effect.enabled) effect.enabled = true;
            if (!effect.lookupEnabled) effect.lookupEnabled = true;
        }
        else if (effect != null && effect.lookupEnabled)
        {
            effect.lookupEnabled = false;
        }
    }

    /// <summary>
    /// Switches the lookup stage on and loads the strip on the root object's loader, so a load in flight completes
    /// when the menu goes; only the latest request assigns.
    /// </summary>
    public IEnumerator LoadAndAssignLUTTexture(string fileName)
    {
        var root = Overlord.Instance;
        if (root?.postEffect is { } effect)
        {
            effect.enabled = true;
            effect.lookupEnabled = true;
        }
        EngineLog.Info("LoadAndAssignLUTTexture(" + fileName + ")");
        root?.StartRoutine(root.LoadAndAssignLUTTexture(fileName));
        yield break;
    }

    /// <summary>Button One flips the lookup stage; the chosen filter stays.</summary>
    protected override void Update()
    {
        if (!VrInput.GetDown(VrInput.Button.One, VrInput.Controller.Touch)) return;
        if (Overlord.Instance?.postEffect is not { } effect) return;
        effect.enabled = true;
        effect.lookupEnabled = !effect.lookupEnabled;
        EngineLog.Info(effect.lookupEnabled ? "Turning LUT on" : "Turning LUT off");
    }

    /// <summary>A destroyed button gets no pointer exit: a preview still shown gives way to the chosen filter (or none).</summary>
    protected override void OnDestroy()
    {
        if (!_previewing) return;
        _previewing = false;
        var root = Overlord.Instance;
        if (root == null || !root.gameObject.Alive()) return;
        var effect = root.postEffect;
        string? name = root.currentlySelectedLut?.textureFileName;
        EngineLog.Info("ApplySelectedLUT(" + name + ")");
        if (!string.IsNullOrEmpty(name) && name != NoFilterId)
        {
            if (effect != null) { effect.enabled = true; effect.lookupEnabled = true; }
            root.StartRoutine(root.LoadAndAssignLUTTexture(name));
        }
        else if (effect != null) effect.lookupEnabled = false;
    }

    private ExtrasMenuLutButton? SpawnButton(Lut lut)
    {
        var template = Overlord.Instance?.SelectedConfig?.MenuElements.ExtrasMenuLutButton;
        var spawned = _buttonGrid != null ? template?.Instantiate(_buttonGrid) : null;
        var button = spawned?.GetComponent<ExtrasMenuLutButton>();
        if (button == null)
        {
            if (spawned != null) Destroy(spawned);
            if (!_reportedMissingButtonTemplate)
            {
                _reportedMissingButtonTemplate = true;
                Logger.Write(Enums.LoggingLevel.Warning, nameof(ExtrasMenu), nameof(SpawnButton), $"The template MenuElements.ExtrasMenuLutButton ('{template?.Text}') gives no ExtrasMenuLutButton under a grid; the extras menu shows no filters.");
            }
            return null;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(spawned!.transform);
        button.SetupButton(lut);
        return button;
    }

    private Transform? SpawnGrid(TemplateRef template)
    {
        var container = _elements?.MainContentContainer;
        var grid = container != null ? template.Instantiate(container.transform) : null;
        if (grid == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(ExtrasMenu), nameof(SetupExtrasMenu), $"The template MenuElements.EnvironmentButtonGrid ('{template.Text}') is missing; the extras menu shows no filters.");
            return null;
        }
        // Read from the right, the grid fills from its upper right corner.
        if (IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        return grid.transform;
    }

    private static string Translate(string id) => Overlord.Instance?.SelectedConfig?.Localization?.GetLocalizationString(id) ?? "";

    private static void ApplyOverlayMaterials()
    {
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
