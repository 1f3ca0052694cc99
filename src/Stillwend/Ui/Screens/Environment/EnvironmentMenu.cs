using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The place step: one card for each place of the first environment group whose scene is built. Choosing one puts
/// it into the session and goes on by the navigation table. A least menu: one page, no tabs.
/// </summary>
public sealed class EnvironmentMenu : ContentMenu
{
    /// <summary>Seconds of a card's pop-in, and the extra delay of each card after the first.</summary>
    public const float PopInSeconds = 0.5f, StaggerSeconds = 0.05f;

    private readonly List<EnvironmentMenuButton> _buttons = new();

    /// <summary>The cards in the group's order.</summary>
    public IReadOnlyList<EnvironmentMenuButton> Buttons => _buttons;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup()
    {
        var config = Overlord.Instance?.SelectedConfig;
        SetupMenu(config?.Localization.GetLocalizationString("environment_header") ?? "", null, 1, true);
        // Only onboarding skips; here Back is the one way out besides a choice.
        _elements?.SkipButton?.SetActive(false);
        if (config == null) return;
        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var grid = config.MenuElements.EnvironmentButtonGrid.Instantiate(container);
        if (grid != null && IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        var parent = grid != null ? grid.transform : container;
        var groups = config.Spots.EnvironmentGroups;
        if (groups.Count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenu), nameof(MenuSpecificSetup), "The catalogue lists no environment groups; the place step shows no places.");
            return;
        }
        foreach (var environment in groups[0].environments)
        {
            if (environment == null || !AppManager.IsBuilt(environment.SceneBuildIndex())) continue;
            var made = config.MenuElements.EnvironmentMenuButton.Instantiate(parent);
            var button = made?.GetComponent<EnvironmentMenuButton>();
            if (button == null)
            {
                if (made != null) Destroy(made);
                Logger.Write(Enums.LoggingLevel.Error, nameof(EnvironmentMenu), nameof(MenuSpecificSetup),
                    $"The template MenuElements.EnvironmentMenuButton ('{config.MenuElements.EnvironmentMenuButton.Text}') gives no EnvironmentMenuButton; the place step shows no places.");
                return;
            }
            button.SetupButton(environment);
            button.GetComponent<AnimatingObject>()?.AnimateIn(PopInSeconds, StaggerSeconds * _buttons.Count, Ease.OutBounce);
            _buttons.Add(button);
        }
        // A short row stands centred: the grid is as many columns wide as it has cards, up to its authored count.
        if (grid?.GetComponent<GridLayoutGroup>() is { } cells && _buttons.Count > 0)
            cells.constraintCount = Math.Min(cells.constraintCount, _buttons.Count);
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        var app = Overlord.AppManager;
        if (app == null) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is Environment environment:
                Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
                AppManager.Session.SetMeditationSettingValue(environment);
                SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case Enums.InputType.Back:
                SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }
}
