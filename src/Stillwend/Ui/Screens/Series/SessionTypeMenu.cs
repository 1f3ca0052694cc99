using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The session-type menu: a meditation or a relaxation. Only the catalogue's first type is offered; a relaxation
/// makes the session an open-ended timed one at once.
/// </summary>
public sealed class SessionTypeMenu : ContentMenu
{
    /// <summary>Seconds of the card's pop-in.</summary>
    public const float PopInSeconds = 0.5f;

    // Declared with the mode menu's shape; this menu reads neither.
#pragma warning disable CS0414, CS0169
    private List<MeditationMode>? _modes;
    private bool _hasInternet;
#pragma warning restore CS0414, CS0169
    private Transform? _buttonGrid;
    private readonly List<SessionTypeMenuButton> _buttons = new();

    /// <summary>The cards; one at most.</summary>
    public IReadOnlyList<SessionTypeMenuButton> Buttons => _buttons;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupMenu();

    /// <summary>Builds the header and one card for the catalogue's first session type.</summary>
    public void SetupMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var grid = config?.MenuElements.SessionTypeButtonGrid.Instantiate(container);
        if (grid == null) Logger.Write(Enums.LoggingLevel.Error, nameof(SessionTypeMenu), nameof(SetupMenu),
            $"The template MenuElements.SessionTypeButtonGrid ('{config?.MenuElements.SessionTypeButtonGrid.Text}') could not be made; the card sits in the content area.");
        else if (IsMirrored) RightToLeft.MirrorChildren(grid.transform);
        _buttonGrid = grid != null ? grid.transform : container;
        SetupMenu(config?.Localization.GetLocalizationString("session_type_header") ?? "", null, 1, true);
        if (config == null) return;
        var types = config.SessionTypes.SessionTypes;
        if (types.Count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(SessionTypeMenu), nameof(SetupMenu), "The catalogue lists no session types; the session-type menu shows no card.");
            return;
        }
        var made = config.MenuElements.SessionTypeButton.Instantiate(_buttonGrid);
        var button = made?.GetComponent<SessionTypeMenuButton>();
        if (button == null)
        {
            if (made != null) Destroy(made);
            Logger.Write(Enums.LoggingLevel.Error, nameof(SessionTypeMenu), nameof(SetupMenu),
                $"The template MenuElements.SessionTypeButton ('{config.MenuElements.SessionTypeButton.Text}') gives no SessionTypeMenuButton; the session-type menu shows no card.");
            return;
        }
        button.SetupButton(types[0]);
        _buttons.Add(button);
        button.GetComponent<AnimatingObject>()?.AnimateIn(PopInSeconds, 0f, Ease.OutBounce);
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        var app = Overlord.AppManager;
        if (app == null) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is SessionType type:
                var session = AppManager.Session;
                if (type.TypeOfSession == SessionTypes.Relaxation)
                {
                    session.SelectedMeditationMode = Overlord.Instance?.SelectedConfig?.MeditationModes.GetTimedMode();
                    // The largest date is an open-ended end time; it also clears the meditation.
                    session.SetMeditationSettingValue(DateTime.MaxValue);
                    session.MeditationSettings.MeditationLength = 0;
                }
                session.SelectedSessionType = type;
                Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
                SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case Enums.InputType.Back:
                SwitchToNewState(app.GetBackState(), false);
                break;
        }
    }
}
