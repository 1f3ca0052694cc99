using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// A plainer list of places: every environment of the catalogue, three to a page, each a large button whose preview
/// slowly zooms into one of its views and, while the pointer rests on it, cross-fades from view to view. It pages
/// and goes back; choosing a place is not its work. No road leads to it; it is complete for a screen that wants it.
/// </summary>
public sealed class SimpleEnvironmentMenu : ContentMenu
{
    /// <summary>Buttons per page.</summary>
    public int MaxSpotsPerPage = 3;

    /// <summary>Seconds of a button's pop-in.</summary>
    public const float PopInSeconds = 0.3f;

    /// <summary>Seconds between neighbouring columns of the stagger.</summary>
    public const float StaggerSeconds = 0.08f;

    private readonly List<GameObject> _spawnedEnvironmentButtons = new();
    private Transform? _buttonGrid;
    private bool _firstAnimation = true;
    private List<Environment> _environments = new();

    /// <summary>The buttons on the page, in list order.</summary>
    public IReadOnlyList<GameObject> SpawnedButtons => _spawnedEnvironmentButtons;

    /// <summary>The environments listed.</summary>
    public IReadOnlyList<Environment> Environments => _environments;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupMenu();

    /// <summary>The catalogue's environments, the grid, the frame; then page 1.</summary>
    public void SetupMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        _environments = config?.Spots.Environments.ToList() ?? new List<Environment>();
        var container = _elements?.MainContentContainer;
        var template = config?.MenuElements.SimpleEnvirommentButtonGrid;
        var grid = container != null ? template?.Instantiate(container.transform) : null;
        if (grid == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(SimpleEnvironmentMenu), nameof(SetupMenu), $"The template MenuElements.SimpleEnvirommentButtonGrid ('{template?.Text}') is missing; the menu shows no places.");
        if (grid != null && IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        _buttonGrid = grid?.transform;
        SetupMenu(config?.Localization?.GetLocalizationString("environment_header") ?? "", null, 1, false);
        _currentPageNumber = 1;
        SpawnEnvironmentButtons(1, Enums.AnimateDirection.Left, true);
    }

    /// <summary>Replaces the buttons with one page of places.</summary>
    public void SpawnEnvironmentButtons(int pageNumber, Enums.AnimateDirection direction, bool refreshPageCount)
    {
        foreach (var old in _spawnedEnvironmentButtons)
        {
            if (!old.Alive()) continue;
            old.SetActive(false);
            Destroy(old);
        }
        _spawnedEnvironmentButtons.Clear();
        var template = Overlord.Instance?.SelectedConfig?.MenuElements.SimpleEnvironmentButton;
        for (int i = (pageNumber - 1) * MaxSpotsPerPage; i < _environments.Count && i < pageNumber * MaxSpotsPerPage; i++)
        {
            var spawned = _buttonGrid != null ? template?.Instantiate(_buttonGrid) : null;
            var button = spawned?.GetComponent<SimpleEnvironmentButton>();
            if (button == null)
            {
                if (spawned != null) Destroy(spawned);
                Logger.Write(Enums.LoggingLevel.Warning, nameof(SimpleEnvironmentMenu), nameof(SpawnEnvironmentButtons), $"The template MenuElements.SimpleEnvironmentButton ('{template?.Text}') gives no SimpleEnvironmentButton; the menu shows no places.");
                break;
            }
            spawned!.name = "SimpleEnvironmentButton " + _environments[i].name;
            _spawnedEnvironmentButtons.Add(spawned);
            button.SetupButton(_environments[i]);
            var pop = spawned!.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>();
            pop.AnimateIn(PopInSeconds, Delay(i, direction), Ease.OutBounce);
        }
        _firstAnimation = false;
        if (refreshPageCount) RefreshPageCount();
    }

    /// <summary>The pop-in delay of the button at list index <paramref name="index"/>.</summary>
    public float Delay(int index, Enums.AnimateDirection direction)
    {
        if (_firstAnimation) return 0f;
        int column = index % 3;
        return direction switch
        {
            Enums.AnimateDirection.Left => column * StaggerSeconds,
            Enums.AnimateDirection.Right => (2 - column) * StaggerSeconds,
            _ => 0f,
        };
    }

    /// <summary>Sets the page count (none for a list that fits one page) and rebuilds the page row.</summary>
    public void RefreshPageCount()
    {
        _numPageButtons = PagesFor(_environments.Count, MaxSpotsPerPage);
        UpdatePageCount(_numPageButtons);
    }

    protected override void ShowPage(int page, Enums.AnimateDirection direction)
    {
        _currentPageNumber = page;
        SpawnEnvironmentButtons(page, direction, false);
        SetActivePageNumber(page);
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        if (ReceivePagingInput(capturedInput)) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.Back:
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }
}
