using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// Base of every button on the menu canvas. A button carries a value object (a catalogue record, a boxed enumeration
/// value, a page number or a text), turns clicks, hand pinches and pointer hovers into inputs for the hub, and shows
/// three looks: released, pressed (hovered or chosen) and selected (chosen and kept pressed). It follows the hub's
/// two events, so choosing one button releases the other buttons of the same kind.
/// </summary>
public abstract class ContentButton : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Seconds of the push-in and the move back.</summary>
    public const float MoveSeconds = 0.15f;

    /// <summary>A button is never pulled back before it has been pushed in this long.</summary>
    public const double MoveBackAfterSeconds = 0.2;

    /// <summary>The onboarding look's two colours.</summary>
    public static readonly Color OnboardingWhite = new(1f, 1f, 1f, 1f), OnboardingGray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>What the button sends.</summary>
    public Enums.ButtonType ButtonType;

    /// <summary>When not empty, the value object at creation, trimmed and lower-cased.</summary>
    public string StringValue = "";

    /// <summary>The button moves along its local z when hovered or pressed, and gets raised edges.</summary>
    public bool Is3DButton = true;

    /// <summary>Switch the raised edges on at creation (for buttons that never pop in).</summary>
    public bool ShouldEnable3DOnStart;

    /// <summary>The border image's rectangle: the raised edges' outline, recoloured by the onboarding look.</summary>
    public RectTransform? BorderSprite;

    /// <summary>Add the pop-in at creation.</summary>
    public bool ShouldAnimateIn;

    /// <summary>The local z of the pushed look.</summary>
    public float MovementAmount3D;

    /// <summary>When false, leaving a button shown as pressed neither moves it back nor sends an off-hover.</summary>
    public bool ShouldFireOffHoverIfSelected;

    /// <summary>Copied into every input the button sends: exempts it from the hub's repeat filter.</summary>
    public bool SkipInputTimeoutCheck;

    /// <summary>The value object, set by <see cref="SetupButton"/> or by the kind itself.</summary>
    protected object? _valueObject;

    /// <summary>Ids of the running push/move-back tween and of the scheduled move back; -1 for none.</summary>
    protected int _animationID = -1, _moveBackAnimationID = -1;

    /// <summary>
    /// When the last push-in or move-back started, in seconds of the engine's monotonic real-time clock: a step of
    /// the local time of day or a paused game clock leaves the move-back window alone.
    /// </summary>
    protected double _lastTimeMoved = double.NegativeInfinity;

    /// <summary>The engine button on the same object, found at creation; null when there is none.</summary>
    public Button? Button;

    /// <summary>The looks' state.</summary>
    protected bool _isDisplayingAsPressed, _pointerIsIn, _isSelected;

    /// <summary>The value object.</summary>
    public object? ValueObject => _valueObject;

    /// <summary>The button shows its pressed look.</summary>
    public bool IsDisplayingAsPressed => _isDisplayingAsPressed;

    /// <summary>The button is chosen (and shows pressed).</summary>
    public bool IsSelected => _isSelected;

    /// <summary>The pointer is on the button.</summary>
    public bool PointerIsIn => _pointerIsIn;

    /// <summary>Stores the value object, then fills the button from it.</summary>
    public void SetupButton(object? valueObject)
    {
        _valueObject = valueObject;
        FinishSetup();
    }

    /// <summary>Fills texts and images from the value object.</summary>
    public abstract void FinishSetup();

    /// <summary>The kind's own last creation step; kinds whose value is authored put it into the value object here.</summary>
    public virtual void SelfSetup() { }

    /// <summary>Creation, in order: pop-in, authored value, hub events, click listener, raised edges, arrows, look, the kind's step.</summary>
    protected override void Awake()
    {
        // A copy of a live button starts with none of its tweens, pointer or choice.
        _animationID = _moveBackAnimationID = -1;
        _lastTimeMoved = double.NegativeInfinity;
        _pointerIsIn = _isSelected = false;
        _subscribedHub = null;
        _darkenedLabels = null;

        if (ShouldAnimateIn && GetComponent<AnimatingObject>() == null) gameObject.AddComponent<AnimatingObject>();

        if (!string.IsNullOrEmpty(StringValue)) _valueObject = StringValue.Trim().ToLowerInvariant();

        if (Overlord.InputHandler is { } hub)
        {
            hub.ButtonHoverEvent += HandleButtonHover;
            hub.ButtonPressedEvent += HandleButtonPressed;
            _subscribedHub = hub;
        }

        Button = GetComponent<Button>();
        if (Button != null)
        {
            // The engine button has no keyboard or gamepad navigation to switch off: the pointer is its only road.
            if (ButtonType is not (Enums.ButtonType.FavoritesMenuButton or Enums.ButtonType.LeftDirectional or Enums.ButtonType.RightDirectional))
                Button.onClick.AddListener(ProvideLocalInputBasedOnButtonType);
        }

        if (DeviceTypeIsMonitor) Is3DButton = false;
        else if (Is3DButton)
        {
            var edges = GetComponent<Draw3DButton>() ?? gameObject.AddComponent<Draw3DButton>();
            edges.Setup(BorderSprite);
            if (ShouldEnable3DOnStart) edges.Enable();
        }

        if (Button != null && ButtonType is Enums.ButtonType.LeftDirectional or Enums.ButtonType.RightDirectional)
        {
            var type = ButtonType == Enums.ButtonType.LeftDirectional ? Enums.InputType.LeftDirectional : Enums.InputType.RightDirectional;
            Button.onClick.AddListener(() => Overlord.InputHandler?.ProvideLocalInput(type, null, null, false));
        }

        if (!(this is FrontMenuButton front && front.FrontMenuButtonType == Enums.FrontMenuButtonType.FeaturedMeditation))
            DontDisplayAsPressed();

        SelfSetup();
    }

    private InputHandler? _subscribedHub;

    /// <summary>The pinch: with hands in use, the pointer on the button and the gate open, a new index pinch sends the button's input.</summary>
    protected override void Update()
    {
        var app = AppManager.Instance;
        if (app == null || !app.isUsingHands || !_pointerIsIn || !app.canRegisterNewHandPinch) return;
        CheckForPinch();
    }

    /// <summary>Unsubscribes from the hub and drops a scheduled move back.</summary>
    protected override void OnDestroy()
    {
        if (_subscribedHub != null)
        {
            _subscribedHub.ButtonHoverEvent -= HandleButtonHover;
            _subscribedHub.ButtonPressedEvent -= HandleButtonPressed;
            _subscribedHub = null;
        }
        CancelTween(ref _moveBackAnimationID);
    }

    /// <summary>Asks the dominant hand for a new index pinch; one closes the gate, starts its cooldown and sends the input.</summary>
    public void CheckForPinch()
    {
        var app = AppManager.Instance;
        if (app == null) return;
        var module = Overlord.Instance?.PointerInputModule;
        if (module == null) return;
        if (module.dominantHand == null)
        {
            var right = Overlord.Instance?.InGameElements?.RightHand;
            module.dominantHand = right != null ? right.GetComponent<TrackedHand>() : null;
        }
        var hand = module.dominantHand;
        if (hand == null || !hand.IsNewPinch(HandFinger.Index)) return;
        app.canRegisterNewHandPinch = false;
        app.StartRoutine(app.PinchCooldown());
        ProvideLocalInputBasedOnButtonType();
    }

    /// <summary>Sends the input of the button's type (the click and the pinch).</summary>
    public void ProvideLocalInputBasedOnButtonType()
    {
        var hub = Overlord.InputHandler;
        if (hub == null) return;
        switch (ButtonType)
        {
            case Enums.ButtonType.Value: Send(Enums.InputType.SelectWithValue, _valueObject); break;
            case Enums.ButtonType.Back: Send(Enums.InputType.Back, _valueObject); break;
            case Enums.ButtonType.AddToFavorites: Send(Enums.InputType.AddToFavorites, null); break;
            case Enums.ButtonType.Page:
                if (TryReadPageNumber(out int page)) Send(Enums.InputType.NumberedButton, page);
                else WarnNoPageNumber(nameof(ProvideLocalInputBasedOnButtonType));
                break;
            case Enums.ButtonType.Confirm: Send(Enums.InputType.Confirm, null); break;
            case Enums.ButtonType.SelectAll: Send(Enums.InputType.SelectAll, null); break;
            case Enums.ButtonType.MainMenu: Send(Enums.InputType.MainMenu, null); break;
            case Enums.ButtonType.Options: Send(Enums.InputType.Options, null); break;
            case Enums.ButtonType.Extras: Send(Enums.InputType.Extras, null); break;
            case Enums.ButtonType.MeditationSeriesInfo: Send(Enums.InputType.MeditationSeriesInfo, null); break;
            case Enums.ButtonType.Delete: Send(Enums.InputType.Delete, null); break;
            case Enums.ButtonType.AdvancedAudioSettings: Send(Enums.InputType.AdvancedAudioSettings, null); break;
            case Enums.ButtonType.Next: Send(Enums.InputType.Next, null); break;
            case Enums.ButtonType.Skip: Send(Enums.InputType.Skip, null); break;
            case Enums.ButtonType.Reset: Send(Enums.InputType.Reset, null); break;
            // FavoritesMenuButton sends nothing; the arrows send through their own listener, never on a pinch.
        }

        void Send(Enums.InputType type, object? value) => hub.ProvideLocalInput(type, value, this, SkipInputTimeoutCheck);
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!IsInteractableNow) return;
        _pointerIsIn = true;
        SetBorderTextAndIconToWhite();
        ShowLabelsOnFill();
        if (Is3DButton) PushIn();
        if (ButtonType == Enums.ButtonType.Value)
            Overlord.InputHandler?.ProvideLocalInput(Enums.InputType.OnHoverWithValue, _valueObject, this, false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (!IsInteractableNow) return;
        _pointerIsIn = false;
        SetBorderTextAndIconToGray();
        ShowLabelsOnFill();
        if (_isDisplayingAsPressed && !ShouldFireOffHoverIfSelected) return;
        if (Is3DButton)
        {
            double since = Now - _lastTimeMoved;
            if (since > MoveBackAfterSeconds)
            {
                CancelBothTweens();
                _animationID = MoveZ(0f);
                _lastTimeMoved = Now;
            }
            else
            {
                CancelTween(ref _moveBackAnimationID);
                _moveBackAnimationID = Tween.DelayedCall(gameObject, (float)(MoveBackAfterSeconds - since), () =>
                {
                    _moveBackAnimationID = -1;
                    CancelTween(ref _animationID);
                    _animationID = MoveZ(0f);
                }, realtime: true).Id;
            }
        }
        if (ButtonType == Enums.ButtonType.Value)
            Overlord.InputHandler?.ProvideLocalInput(Enums.InputType.OffHoverWithValue, _valueObject, this, false);
    }

    /// <summary>The pressed look; with <paramref name="isSelected"/> the button is also chosen (false never clears it).</summary>
    public void DisplayAsPressed(bool isSelected)
    {
        SetNormalColorAlphaToMax();
        SetBorderTextAndIconToWhite();
        _isDisplayingAsPressed = true;
        if (isSelected) _isSelected = true;
        if (Is3DButton) PushIn();
        if (_valueObject is Lut) SetCheckmark(true);
        ShowLabelsOnFill();
    }

    /// <summary>The released look; a released button under the pointer stays pushed in.</summary>
    public void DontDisplayAsPressed()
    {
        SetNormalColorAlphaToZero();
        SetBorderTextAndIconToGray();
        _isDisplayingAsPressed = false;
        if (Is3DButton && (!_pointerIsIn || _valueObject is OptionsMenuControllerInfoTab))
        {
            CancelBothTweens();
            _moveBackAnimationID = MoveZ(0f);
        }
        if (_valueObject is Lut) SetCheckmark(false);
        ShowLabelsOnFill();
    }

    /// <summary>The label colour on a pressed button's warm fill: the palette's deep night, so the text stays readable.</summary>
    public static readonly Color PressedLabelColor = new(0.106f, 0.082f, 0.22f, 1f);

    /// <summary>
    /// Whether the button's texts are drawn on its own fill, which turns warm while hovered or pressed; false for a
    /// button whose texts lie over a picture that hides the fill.
    /// </summary>
    protected virtual bool LabelsSitOnFill => true;

    // The button's own texts as they were before the warm fill came, to put back when it leaves; null while released.
    private List<(Text Text, Color Color, bool Shadow, bool Enabled)>? _darkenedLabels;

    /// <summary>
    /// While the fill is warm (an amber highlight, and the button pressed, or hovered and live) its light texts take
    /// <see cref="PressedLabelColor"/> at their own opacity and the dark under-copies of them are hidden; once it
    /// cools every text gets its own colour back. Texts already dark are readable on the fill and stay as they are.
    /// </summary>
    private void ShowLabelsOnFill()
    {
        bool warm = false;
        // The onboarding look owns the back and skip buttons' texts there.
        if (Button != null && LabelsSitOnFill && !(ButtonType is Enums.ButtonType.Back or Enums.ButtonType.Skip && WeAreInOnboarding()))
        {
            // The pressed fill is the highlight made opaque; the hover shows the highlight as it is. Only a light,
            // warm highlight (the amber) counts: a grey or faint one leaves the labels as they are.
            var h = Button.colors.highlightedColor;
            bool amber = Luminance(h) >= 0.5f && h.r - h.b >= 0.25f;
            warm = amber && (_isDisplayingAsPressed || (_pointerIsIn && IsInteractableNow && h.a >= 0.5f));
        }
        if (warm == (_darkenedLabels != null)) return;
        if (!warm)
        {
            foreach (var (text, color, shadow, enabled) in _darkenedLabels!)
            {
                if (!text.IsAlive) continue;
                // A fade may have moved the opacity meanwhile: only the hue goes back.
                text.color = color with { a = text.color.a };
                text.shadow = shadow;
                text.enabled = enabled;
            }
            _darkenedLabels = null;
            return;
        }
        _darkenedLabels = new();
        var own = GetComponentsInChildren<Text>(true).Where(t => ReferenceEquals(t.GetComponentInParent<ContentButton>(), this)).ToList();
        var light = own.Where(t => Luminance(t.color) >= 0.5f).ToList();
        foreach (var text in own)
        {
            bool isLight = light.Contains(text);
            if (!isLight && !light.Any(l => l.text == text.text)) continue;
            _darkenedLabels.Add((text, text.color, text.shadow, text.enabled));
            if (isLight)
            {
                text.color = PressedLabelColor with { a = text.color.a };
                text.shadow = false;
            }
            else text.enabled = false;
        }
    }

    private static float Luminance(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>The normal colour becomes the highlighted colour, fully opaque.</summary>
    public void SetNormalColorAlphaToMax()
    {
        if (Button == null) return;
        var block = Button.colors;
        var h = block.highlightedColor;
        block.normalColor = new Color(h.r, h.g, h.b, 1f);
        Button.colors = block;
    }

    /// <summary>The normal colour keeps its hue and becomes fully transparent.</summary>
    public void SetNormalColorAlphaToZero()
    {
        if (Button == null) return;
        var block = Button.colors;
        var n = block.normalColor;
        block.normalColor = new Color(n.r, n.g, n.b, 0f);
        Button.colors = block;
    }

    /// <summary>Follows a hover mirrored from another device.</summary>
    public void HandleButtonHover(bool isOn, ContentButton? hoveredButton)
    {
        if (!IsAlive) return;
        SetBorderTextAndIconToWhite();
        if (ReferenceEquals(hoveredButton, this))
        {
            if (isOn) DisplayAsPressed(false);
            else DontDisplayAsPressed();
        }
        else if (!_isSelected) DontDisplayAsPressed();
    }

    /// <summary>
    /// Follows a choice: the chosen button takes its look by the kind of its value (toggles for the multi-choice
    /// kinds); every other button with a value of the same kind is released, except the multi-choice kinds and the
    /// front-menu buttons.
    /// </summary>
    public void HandleButtonPressed(ContentButton? pressedButton)
    {
        try
        {
            if (!IsAlive || pressedButton == null) return;
            if (ReferenceEquals(pressedButton, this))
            {
                switch (_valueObject)
                {
                    case EnvironmentGroup or OnboardingQuestionResponse or Lut:
                        _isSelected = !_isSelected;
                        if (_isSelected) DisplayAsPressed(false);
                        else DontDisplayAsPressed();
                        break;
                    case ExtrasMenuToggle or LanguagePreset or Enums.PauseMenuButtonType:
                        _isSelected = false;
                        DontDisplayAsPressed();
                        break;
                    default:
                        _isSelected = true;
                        DisplayAsPressed(false);
                        break;
                }
                return;
            }
            var other = pressedButton.ValueObject;
            if (_valueObject == null || other == null) return;
            if (_valueObject.GetType() != other.GetType()) return;
            if (_valueObject is EnvironmentGroup or OnboardingQuestionResponse) return;
            if (GetComponent<FrontMenuButton>() != null) return;
            _isSelected = false;
            DontDisplayAsPressed();
        }
        catch (Exception e)
        {
            // A press the button cannot follow leaves its look as it was.
            EngineLog.Info($"[ContentButton] {name} kept its look: {e.Message}");
        }
    }

    /// <summary>True in the onboarding states (2 to 7).</summary>
    public bool WeAreInOnboarding()
    {
        int state = (int)AppManager.AppState.AppState;
        return state >= 2 && state <= 7;
    }

    /// <summary>Onboarding look white: the border, text and icons of a back or skip button.</summary>
    public void SetBorderTextAndIconToWhite() => SetOnboardingColor(OnboardingWhite);

    /// <summary>Onboarding look grey: the border, text and icons of a back or skip button.</summary>
    public void SetBorderTextAndIconToGray() => SetOnboardingColor(OnboardingGray);

    private void SetOnboardingColor(Color color)
    {
        if (ButtonType is not (Enums.ButtonType.Back or Enums.ButtonType.Skip) || !WeAreInOnboarding()) return;
        if (BorderSprite != null && BorderSprite.GetComponent<Image>() is { } border) border.color = color;
        var back = GetComponent<BackButton>();
        if (back == null) return;
        if (back.text != null) back.text.color = color;
        if (ButtonType == Enums.ButtonType.Back)
        {
            if (back.backSprite != null) back.backSprite.color = color;
        }
        else
        {
            if (back.skipSprite1 != null) back.skipSprite1.color = color;
            if (back.skipSprite2 != null) back.skipSprite2.color = color;
        }
    }

    private static double Now => Time.realtimeSinceStartupAsDouble;

    private bool IsInteractableNow => Button == null || Button.IsInteractable();

    private static bool DeviceTypeIsMonitor
        => (Overlord.Instance?.SelectedConfig?.DeviceInformation?.DeviceType ?? Enums.DeviceType.Monitor) == Enums.DeviceType.Monitor;

    private void PushIn()
    {
        CancelBothTweens();
        _animationID = MoveZ(MovementAmount3D);
        _lastTimeMoved = Now;
    }

    private int MoveZ(float z) => Tween.MoveLocalZ(gameObject, z, MoveSeconds).Id;

    private void CancelBothTweens()
    {
        CancelTween(ref _animationID);
        CancelTween(ref _moveBackAnimationID);
    }

    private static void CancelTween(ref int id)
    {
        if (id >= 0) Tween.Cancel(id);
        id = -1;
    }

    /// <summary>Reads the value object as a page number; false when it is none.</summary>
    protected bool TryReadPageNumber(out int page)
    {
        page = 0;
        switch (_valueObject)
        {
            case int n:
                page = n;
                return true;
            case null or string or bool:
                return false;
            case IConvertible number:
                try
                {
                    page = number.ToInt32(System.Globalization.CultureInfo.InvariantCulture);
                    return true;
                }
                catch (Exception e) when (e is InvalidCastException or OverflowException)
                {
                    return false;
                }
            default:
                return false;
        }
    }

    /// <summary>The one line for a page button without a page number.</summary>
    protected void WarnNoPageNumber(string method)
        => Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, method, $"Button '{name}' has no page number ('{_valueObject}'); it is left as it is.");

    private void SetCheckmark(bool shown)
    {
        var lut = GetComponent<ExtrasMenuLutButton>();
        if (lut != null && lut.SelectedCheckmark != null) lut.SelectedCheckmark.SetActive(shown);
    }
}
