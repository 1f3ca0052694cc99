using System.Collections;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The series of the chosen category as tabs and the meditations of the shown series as buttons. Hovering a meditation
/// plays its preview; choosing one puts it in the session and goes on by the navigation table; the info button opens
/// the series information.
/// </summary>
public sealed class MeditationSeriesMenu : ContentMenu
{
    /// <summary>Seconds of each button's pop-in.</summary>
    public const float ButtonAnimateSeconds = 0.5f;

    /// <summary>Seconds between the pop-ins of successive buttons.</summary>
    public const float ButtonStaggerSeconds = 0.05f;

    /// <summary>The icon's scale in the category box; the depth is large so the icon keeps its relief.</summary>
    public static readonly Vector3 IconScale = new(75f, 75f, 500f);

    private List<MeditationSeries> _series = new();
    private MeditationSeriesMenuObjectsHolder? _holder;
    private MeditationSeries? _currentSeries;
    private Meditation? _currentMeditation;
    private readonly List<GameObject> _spawnedMeditationButtons = new();

    /// <summary>False while the meditation buttons are being rebuilt.</summary>
    public bool doneSpawningButtons;

    /// <summary>The category's series in name order (the tabs).</summary>
    public IReadOnlyList<MeditationSeries> Series => _series;

    /// <summary>The series whose meditations are shown.</summary>
    public MeditationSeries? CurrentSeries => _currentSeries;

    /// <summary>The meditation last hovered.</summary>
    public Meditation? CurrentMeditation => _currentMeditation;

    /// <summary>The spawned layout's references.</summary>
    public MeditationSeriesMenuObjectsHolder? Holder => _holder;

    /// <summary>The meditation buttons shown now.</summary>
    public IReadOnlyList<GameObject> SpawnedMeditationButtons => _spawnedMeditationButtons;

    /// <summary>Builds the menu at once: the series menu makes no internet check.</summary>
    protected override void MenuSpecificSetup() => ContinueSetup();

    private void ContinueSetup()
    {
        var category = AppManager.Session.SelectedMeditationCategory;
        _series = category?.Series.OrderBy(s => s.SeriesName, LanguageCulture.NameOrder).ToList() ?? new List<MeditationSeries>();
        _currentSeries = DefaultSeries(_series);

        var menus = Overlord.Instance?.SelectedConfig?.MenuElements;
        var layout = menus?.MeditationSeriesLayout.Instantiate(_elements?.MainContentContainer?.transform ?? transform);
        _holder = layout?.GetComponent<MeditationSeriesMenuObjectsHolder>();
        if (layout == null || _holder == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationSeriesMenu), nameof(MenuSpecificSetup),
                $"The template MenuElements.MeditationSeriesLayout ('{menus?.MeditationSeriesLayout.Text}') gives no MeditationSeriesMenuObjectsHolder; the series menu shows no meditations.");
        else if (IsMirrored) RightToLeft.MirrorChildren(layout.transform);
        if (_holder?.CategoryName is { } name)
        {
            name.text = category?.Name ?? "";
            name.languageHint = LanguageCulture.CurrentTag;
        }

        var table = Overlord.Instance?.SelectedConfig?.Localization;
        string header = table?.GetLocalizationString("meditation_series_header") ?? "";
        if (_series.Count == 0)
        {
            // Every category the category menu offers has series; one reached otherwise (or none at all) still shows
            // its name and leaves by Back.
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationSeriesMenu), nameof(MenuSpecificSetup),
                category == null ? "No meditation category is chosen; the series menu shows no series."
                    : $"The category '{category.Name}' has no series; the series menu shows no meditations.");
            SetupMenu(header, null, 1, true);
        }
        else
        {
            SetupMenu(header, _series.Cast<object>().ToList(), 1, true);
        }
        HintFrame(this);

        if (_holder?.CategoryBox is { } box)
            (box.GetComponent<AnimatingObject>() ?? box.gameObject.AddComponent<AnimatingObject>()).AnimateIn(0.5f, 0f, Ease.OutBounce);
        if (category != null && _holder?.CategoryBox is { } iconParent)
        {
            // A mirrored box has its pivot on the other side, so the icon's offset from it changes sign too.
            float x = category.IconXOffset + 150f;
            PlaceIcon(category, iconParent, IconScale, new Vector3(IsMirrored ? -x : x, category.IconYOffset + 30f, 0f));
        }
        if (_holder?.CategoryImage is { } image) image.gameObject.SetActive(false);

        if (_currentSeries == null) return;
        SetActiveTopButton(_currentSeries);
        StartRoutine(RefreshMeditations(0f));
    }

    /// <summary>The series whose path holds "10m" when exactly one does, else the last of the list; null for none.</summary>
    public static MeditationSeries? DefaultSeries(IReadOnlyList<MeditationSeries> series)
    {
        MeditationSeries? tenMinutes = null;
        int matches = 0;
        foreach (var s in series)
            if (s.Path.Contains("10m", StringComparison.Ordinal)) { tenMinutes = s; matches++; }
        if (matches == 1) return tenMinutes;
        return series.Count > 0 ? series[^1] : null;
    }

    /// <summary>Creates the category's icon under the parent at the place and scale given, upright.</summary>
    internal static GameObject? PlaceIcon(MeditationCategory category, Transform parent, Vector3 scale, Vector3 position)
    {
        if (!category.Icon.IsSet) return null;
        var icon = category.Icon.Instantiate(parent);
        if (icon == null) return null;
        icon.transform.localScale = scale;
        icon.transform.localPosition = position;
        icon.transform.localRotation = Quaternion.Identity;
        return icon;
    }

    /// <summary>
    /// Rebuilds the meditation buttons of the shown series, all within the call that starts it: the grid's width for
    /// the series' size (locked meditations count), then one button per unlocked meditation in catalogue order,
    /// popping in <paramref name="firstDelay"/> + 0.05 s apart.
    /// </summary>
    public IEnumerator RefreshMeditations(float firstDelay)
    {
        var meditations = _currentSeries?.Meditations ?? new List<Meditation>();
        _holder?.RefreshLayout(meditations.Count);
        doneSpawningButtons = false;
        foreach (var spawned in _spawnedMeditationButtons)
            if (spawned.Alive()) Destroy(spawned);
        _spawnedMeditationButtons.Clear();

        var locked = Overlord.Instance?.SelectedConfig?.Meditations?.LockedMeditations;
        var template = Overlord.Instance?.SelectedConfig?.MenuElements?.MeditationButton;
        var grid = _holder?.ButtonGrid;
        int k = 0;
        foreach (var meditation in meditations)
        {
            if (locked != null && locked.Contains(meditation)) continue;
            if (grid == null) break;
            var spawned = template?.Instantiate(grid);
            if (spawned == null) break;
            if (IsMirrored) RightToLeft.MirrorChildren(spawned.transform);
            _spawnedMeditationButtons.Add(spawned);
            spawned.GetComponent<ContentButton>()?.SetupButton(meditation);
            (spawned.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>())
                .AnimateIn(ButtonAnimateSeconds, firstDelay + ButtonStaggerSeconds * k, Ease.OutBounce);
            k++;
        }
        doneSpawningButtons = true;
        ApplyOverlayMaterials();
        yield return null;
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        // Every input keeps its trace line in the engine's debug log.
        base.ReceiveInput(capturedInput);
        var audio = Overlord.Instance?.AudioManager;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is MeditationSeries series:
                if (!doneSpawningButtons) return;
                audio?.TriggerSound(Enums.SoundCue.Directional, false);
                _currentSeries = series;
                SetActiveTopButton(series);
                StartRoutine(RefreshMeditations(0f));
                ApplyOverlayMaterials();
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is Meditation meditation:
                audio?.StopMeditationPreview(null);
                audio?.TriggerSound(Enums.SoundCue.Select, false);
                AppManager.Session.SetMeditationSettingValue(meditation);
                if (audio?.MeditationAudio is { } source) source.time = 0f;
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is Meditation hovered:
                _currentMeditation = hovered;
                audio?.StartMeditationPreview(hovered);
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value is Meditation left:
                audio?.StopMeditationPreview(left);
                break;
            case Enums.InputType.Back:
                audio?.StopMeditationPreview(null);
                if (Overlord.AppManager is { } back) SwitchToNewState(back.GetBackState(), false);
                break;
            case Enums.InputType.MeditationSeriesInfo:
                audio?.StopMeditationPreview(null);
                AppManager.AppState.MeditationSeriesInfoAccessMenu = Enums.MeditationSeriesInfoAccessMenu.MeditationSeriesMenu;
                SwitchToNewState(Enums.AppState.MeditationSeriesInfo, true);
                break;
        }
    }

    /// <summary>Gives the header and the tab labels the menu's texts fill the current language's glyph hint.</summary>
    internal static void HintFrame(ContentMenu menu)
    {
        string hint = LanguageCulture.CurrentTag;
        if (menu.Elements?.HeaderText?.Text is { } header) header.languageHint = hint;
        foreach (var tab in menu.TopButtons)
        {
            if (!tab.Alive() || tab.Label == null) continue;
            tab.Label.languageHint = hint;
            FitLabel(tab.Label);
        }
    }

    /// <summary>The smallest size a tab or button label goes down to for a long translation.</summary>
    public const int MinimumLabelFontSize = 16;

    /// <summary>Steps a label's font size down until its text fits its box (a long series name in German, say), to a floor.</summary>
    internal static void FitLabel(Engine.Ui.Text label)
    {
        var box = label.rectTransform.rect;
        while (label.fontSize > MinimumLabelFontSize)
        {
            var layout = label.Layout();
            if (layout.Width <= box.width && layout.Height <= box.height) return;
            label.fontSize -= 2;
        }
    }

    /// <summary>Gives newly built interface elements the over-the-scene materials of the main canvas.</summary>
    internal static void ApplyOverlayMaterials()
    {
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
