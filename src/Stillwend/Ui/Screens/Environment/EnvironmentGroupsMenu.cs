using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The environment groups menu of the float-through-scenes road: the catalogue's groups by translated name, at most
/// fifteen, in the environment grid. Choosing one puts the whole group into the session and goes on. No tabs, one
/// page, no paging and no hover effect.
/// </summary>
public sealed class EnvironmentGroupsMenu : ContentMenu
{
    /// <summary>The most group buttons shown.</summary>
    public const int MaxSpotsPerPage = 15;

    private readonly List<GameObject> _spawnedEnvironmentGroupButtons = new();
    private readonly List<ContentButton> _spawnedContentButtons = new();
    private List<EnvironmentGroup> _environmentGroups = new();
    private Transform? _buttonGrid;
    private bool _reportedMissingButton;

    /// <summary>The groups in the order shown (all of them, by name).</summary>
    public IReadOnlyList<EnvironmentGroup> EnvironmentGroups => _environmentGroups;

    /// <summary>The group buttons, in the order shown.</summary>
    public IReadOnlyList<EnvironmentGroupsMenuButton> Buttons => _spawnedContentButtons.OfType<EnvironmentGroupsMenuButton>().ToList();

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupEnvironmentGroupsMenu();

    /// <inheritdoc/>
    protected override void MenuSpecificDisplay(bool isForward)
    {
        if (!isForward || _elements?.AnimationBehaviour is not { } frame) return;
        frame.Setup();
        frame.ManualEnable();
        frame.AnimateIn(null);
    }

    /// <summary>Orders the groups, builds the grid and the frame, and shows the buttons.</summary>
    public void SetupEnvironmentGroupsMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        _environmentGroups = (config?.Spots.EnvironmentGroups ?? new List<EnvironmentGroup>())
            .Where(g => g != null).OrderBy(g => g.Name, LanguageCulture.NameOrder).ToList();
        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var grid = config?.MenuElements.EnvironmentButtonGrid.Instantiate(container);
        if (grid == null && config != null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentGroupsMenu), nameof(SetupEnvironmentGroupsMenu),
                $"The template MenuElements.EnvironmentButtonGrid ('{config.MenuElements.EnvironmentButtonGrid.Text}') is missing; the groups menu shows no groups.");
        else if (grid != null && IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        _buttonGrid = grid?.transform;
        SetupMenu(config?.Localization.GetLocalizationString("environment_header") ?? "", null, 1, false);
        MeditationSeriesMenu.HintFrame(this);
        // Only onboarding skips; here Back is the one way out besides a choice.
        _elements?.SkipButton?.SetActive(false);
        SpawnEnvironmentGroupButtons(Enums.AnimateDirection.Left);
    }

    /// <summary>Replaces the buttons with one for each of the first fifteen groups, popping in by column.</summary>
    public void SpawnEnvironmentGroupButtons(Enums.AnimateDirection direction)
    {
        foreach (var spawned in _spawnedEnvironmentGroupButtons)
        {
            if (!spawned.Alive()) continue;
            spawned.SetActive(false);
            Destroy(spawned);
        }
        _spawnedEnvironmentGroupButtons.Clear();
        _spawnedContentButtons.Clear();
        int shown = Math.Min(_environmentGroups.Count, MaxSpotsPerPage);
        var template = Overlord.Instance?.SelectedConfig?.MenuElements.EnvironmentGroupsMenuButton;
        for (int index = 0; index < shown && _buttonGrid != null; index++)
        {
            var spawned = template?.Instantiate(_buttonGrid);
            var button = spawned?.GetComponent<ContentButton>();
            if (button == null)
            {
                if (spawned != null) Destroy(spawned);
                if (!_reportedMissingButton)
                {
                    _reportedMissingButton = true;
                    Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentGroupsMenu), nameof(SpawnEnvironmentGroupButtons),
                        $"The template MenuElements.EnvironmentGroupsMenuButton ('{template?.Text}') gives no button; the groups menu shows no groups.");
                }
                break;
            }
            if (IsMirrored) RightToLeft.MirrorChildren(spawned!.transform);
            _spawnedEnvironmentGroupButtons.Add(spawned!);
            _spawnedContentButtons.Add(button);
            button.SetupButton(_environmentGroups[index]);
            float delay = GetAnimateDelay(index, shown, direction);
            (spawned!.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>()).AnimateIn(EnvironmentMenu.PopInSeconds, Math.Max(0f, delay), Ease.OutBounce);
        }
        FitGrid(_buttonGrid, shown);
    }

    /// <summary>The pop-in delay: the rule of <see cref="EnvironmentMenu.GetAnimateDelay"/>.</summary>
    public static float GetAnimateDelay(int index, int numElements, Enums.AnimateDirection direction)
        => EnvironmentMenu.GetAnimateDelay(index, numElements, direction);

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput); // the trace line every screen writes for an input
        var app = Overlord.AppManager;
        if (app == null) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is EnvironmentGroup group:
                Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
                AppManager.Session.SetMeditationSettingValue(group);
                SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case Enums.InputType.Back:
                SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }

    // The grid is authored for three rows; more rows (up to five) make it taller and scale it down to the same height.
    private static void FitGrid(Transform? grid, int count)
    {
        if (grid is not RectTransform rect || grid.GetComponent<GridLayoutGroup>() is not { } cells) return;
        int rows = (count + cells.constraintCount - 1) / Math.Max(1, cells.constraintCount);
        float authored = rect.sizeDelta.Y;
        float needed = rows * cells.cellSize.Y + Math.Max(0, rows - 1) * cells.spacing.Y + cells.padding.vertical;
        if (needed <= authored) return;
        // Scaled about its centre, the taller grid keeps the authored place and height.
        float scale = authored / needed;
        rect.sizeDelta = rect.sizeDelta with { Y = needed };
        rect.localScale = new Vector3(scale, scale, 1f);
        cells.SetDirty();
    }
}
