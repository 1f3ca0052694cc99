using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The mode menu: a narrated meditation (audio) or a timer only (timed). The choice goes into the session and the
/// navigation table decides where the road goes next.
/// </summary>
public sealed class MeditationModesMenu : ContentMenu
{
    /// <summary>Seconds of a card's pop-in.</summary>
    public const float PopInSeconds = 0.5f;

    private List<MeditationMode> _modes = new();
    private bool _hasInternet;
    private Transform? _buttonGrid;
    private readonly List<MeditationModeMenuButton> _buttons = new();

    /// <summary>The cards in list order.</summary>
    public IReadOnlyList<MeditationModeMenuButton> Buttons => _buttons;

    /// <summary>The internet check's answer; the menu is the same either way.</summary>
    public bool HasInternet => _hasInternet;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupMenu();

    /// <summary>Asks the internet check, which answers before it returns, then builds the cards.</summary>
    public void SetupMenu()
    {
        if (Overlord.Instance?.SelectedConfig is { } config) config.CloudStorage.InternetCheck(ContinueSetup);
        else ContinueSetup(false);
    }

    /// <summary>Builds the header and one card for each mode; an audio entry carries the first mode of the list.</summary>
    public void ContinueSetup(bool HasInternet)
    {
        var config = Overlord.Instance?.SelectedConfig;
        _modes = config?.MeditationModes.Modes ?? new List<MeditationMode>();
        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var grid = config?.MenuElements.MeditationTypeButtonGrid.Instantiate(container);
        if (grid == null) Logger.Write(Enums.LoggingLevel.Error, nameof(MeditationModesMenu), nameof(ContinueSetup),
            $"The template MenuElements.MeditationTypeButtonGrid ('{config?.MenuElements.MeditationTypeButtonGrid.Text}') could not be made; the cards sit in the content area.");
        else if (IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        _buttonGrid = grid != null ? grid.transform : container;
        SetupMenu(config?.Localization.GetLocalizationString("meditation_mode_header") ?? "", null, 1, false);
        _hasInternet = HasInternet;
        if (config == null) return;
        if (_modes.Count == 0) Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationModesMenu), nameof(ContinueSetup), "The catalogue lists no meditation modes; the mode menu shows no cards.");
        foreach (var mode in _modes)
        {
            // An audio entry carries the first mode of the list (so a list that starts with the timed mode offers it twice).
            var value = mode.Mode == Mode.Timed ? mode : _modes[0];
            var made = config.MenuElements.MeditationTypeButton.Instantiate(_buttonGrid);
            var button = made?.GetComponent<MeditationModeMenuButton>();
            if (button == null)
            {
                if (made != null) Destroy(made);
                Logger.Write(Enums.LoggingLevel.Error, nameof(MeditationModesMenu), nameof(ContinueSetup),
                    $"The template MenuElements.MeditationTypeButton ('{config.MenuElements.MeditationTypeButton.Text}') gives no MeditationModeMenuButton; the mode menu shows no cards.");
                return;
            }
            button.SetupButton(value);
            _buttons.Add(button);
            button.GetComponent<AnimatingObject>()?.AnimateIn(PopInSeconds, 0f, Ease.OutBounce);
        }
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        var app = Overlord.AppManager;
        if (app == null) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is MeditationMode mode:
                AppManager.Session.SelectedMeditationMode = mode;
                Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
                SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case Enums.InputType.Back:
                SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }
}
