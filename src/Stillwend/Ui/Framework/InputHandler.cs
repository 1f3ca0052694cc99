using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// The single input hub: every click, hover, pinch, slider move and Back press passes here as one
/// <see cref="InputWrapper"/>. It drops repeated presses, plays the interface cues, keeps the buttons' looks in step
/// through its two events, hands remote-control buttons to the remote-control screen and debug buttons to the
/// debugging record, and gives the input to the screen of the current state.
/// </summary>
public sealed class InputHandler : Behaviour
{
    /// <summary>Seconds within which a second filtered input is taken for a repeat and dropped.</summary>
    public const double RepeatWindowSeconds = 0.2;

    /// <summary>Seconds within which a Back press must be released to count.</summary>
    public const double BackTapSeconds = 0.5;

    /// <summary>A hover began or ended on a button (null for a hover from elsewhere, such as the featured spots).</summary>
    public delegate void ButtonHoverEventHandler(bool isOn, ContentButton? hoveredButton);

    /// <summary>A button was chosen (null when the input came without one).</summary>
    public delegate void ButtonPressEventHandler(ContentButton? pressedButton);

    private static InputHandler? instance;
    private static Transform? activeInputRay;

    // The windows are measured on the engine's monotonic real-time clock: a local clock stepping back (daylight
    // saving ending, a time sync) would otherwise drop every filtered input until it caught up, and a paused or
    // slowed game clock must not stretch them either. Both start at "never".
    private double _lastInput = double.NegativeInfinity;
    private double _backDown = double.NegativeInfinity;

    /// <summary>The live input hub, or null.</summary>
    public static InputHandler? Instance => instance.Alive() ? instance : null;

    /// <summary>The transform the pointer ray is cast from; the main camera's transform when it is empty or destroyed.</summary>
    public static Transform? ActiveInputRay
    {
        get => activeInputRay.Alive() ? activeInputRay : Camera.main?.transform;
        set => activeInputRay = value;
    }

    /// <summary>Raised for a hover that did not come from this headset's buttons; buttons follow it to show as hovered.</summary>
    public event ButtonHoverEventHandler ButtonHoverEvent = delegate { };

    /// <summary>Raised for a chosen button; the other buttons of its kind show as released.</summary>
    public event ButtonPressEventHandler ButtonPressedEvent = delegate { };

    /// <summary>How many handlers follow the two button events, the empty one each starts with left out.</summary>
    internal int ButtonEventHandlerCount => ButtonHoverEvent.GetInvocationList().Length + ButtonPressedEvent.GetInvocationList().Length - 2;

    /// <summary>Single instance; names its object "Input Handler".</summary>
    protected override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameObject.name = "Input Handler";
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The headset's back button or Escape: a press released within half a second is one Back input.</summary>
    protected override void Update()
    {
        if (VrInput.GetDown(VrInput.Button.Back) || Input.GetKeyDown(KeyCode.Escape))
        {
            _backDown = Now;
            return;
        }
        if ((VrInput.GetUp(VrInput.Button.Back) || Input.GetKeyUp(KeyCode.Escape)) && Now < _backDown + BackTapSeconds)
            ProvideLocalInput(Enums.InputType.Back, null, null, false);
    }

    /// <summary>The entry of buttons, sliders and the back button: an input made on this headset.</summary>
    public void ProvideLocalInput(Enums.InputType type, object? value, ContentButton? callingButton, bool skipInputTimeoutCheck)
    {
        EngineLog.Info("InputHandler.ProvideLocalInput()");
        ProvideInput(new InputWrapper
        {
            InputType = type,
            Value = value,
            CallingButton = callingButton,
            SkipTimeoutCheck = skipInputTimeoutCheck,
            WasLocal = true,
            IntendedState = "",
        });
    }

    /// <summary>Filters, sounds, raises the button events and delivers one input to the current state's screen.</summary>
    public void ProvideInput(InputWrapper inputWrapper)
    {
        if (inputWrapper == null) return;
        Trace(inputWrapper);

        if (inputWrapper.InputType == Enums.InputType.SelectWithValue && inputWrapper.Value is Enums.DebugButtonType debugButton)
            Overlord.Instance?.SelectedConfig?.Debugging?.HandleDebugInput(debugButton);

        if (inputWrapper.CallingButton is RemoteDeviceButton or RemoteControlButton)
        {
            // Remote-control buttons belong to the remote-control screen alone: no filter, no cue, no event.
            if (Overlord.AppManager?.RemoteControlInterface is { } remote) remote.ReceiveInput(inputWrapper);
            return;
        }

        var app = Overlord.AppManager;
        var receiverType = app?.GetCurrentMenuType();
        var state = AppManager.AppState.AppState;

        switch (inputWrapper.InputType)
        {
            case Enums.InputType.LeftDirectional:
            case Enums.InputType.RightDirectional:
            case Enums.InputType.NumberedButton:
                if (!PassesRepeatFilter(inputWrapper)) return;
                PlayCue(Enums.SoundCue.Directional);
                break;
            case Enums.InputType.Back:
                if (!PassesRepeatFilter(inputWrapper)) return;
                PlayCue(Enums.SoundCue.Back);
                break;
            case Enums.InputType.StringSelect:
            case Enums.InputType.Confirm:
                if (!PassesRepeatFilter(inputWrapper)) return;
                break;
            case Enums.InputType.SelectWithValue:
                EngineLog.Info("[InputHandler] SelectWithValue");
                if (state == Enums.AppState.Startup)
                {
                    if (inputWrapper.WasLocal)
                    {
                        if (!PassesRepeatFilter(inputWrapper)) return;
                    }
                    else
                    {
                        _lastInput = Now;
                        ButtonPressedEvent(inputWrapper.CallingButton);
                    }
                }
                else ButtonPressedEvent(inputWrapper.CallingButton);
                break;
            case Enums.InputType.OnHoverWithValue:
                EngineLog.Info("[InputHandler] OnHoverWithValue");
                if (inputWrapper.Value != null)
                {
                    PlayCue(Enums.SoundCue.OnHover);
                    if (!inputWrapper.WasLocal) ButtonHoverEvent(true, inputWrapper.CallingButton);
                }
                break;
            case Enums.InputType.OffHoverWithValue:
                EngineLog.Info("[InputHandler] OffHoverWithValue");
                if (!inputWrapper.WasLocal) ButtonHoverEvent(false, inputWrapper.CallingButton);
                break;
        }

        if (receiverType == null) return;
        var receiver = FindFirst(receiverType);
        if (receiver == null) return;
        if (receiver is InputReceiver screen) screen.ReceiveInput(inputWrapper);
        else Logger.Write(Enums.LoggingLevel.Error, $"[InputHandler] {receiverType.Name} takes no input; the {inputWrapper.InputType} input is dropped.");
    }

    /// <summary>
    /// The receiving end of input mirrored from another device: an input meant for another state first switches to
    /// that state and finds its button among the new screen's buttons. Only a defined state name (exact) is taken;
    /// any other text is dropped with a Warning.
    /// </summary>
    public void ProvideNetworkInput(InputWrapper inputWrapper)
    {
        if (inputWrapper == null) return;
        if (!VerifyState(inputWrapper.IntendedState))
        {
            if (!TryParseState(inputWrapper.IntendedState, out var intended))
            {
                Logger.Write(Enums.LoggingLevel.Warning, nameof(InputHandler), nameof(ProvideNetworkInput),
                    $"Network input names no state ('{inputWrapper.IntendedState}'); the {inputWrapper.InputType} input is dropped.");
                return;
            }
            Overlord.AppManager?.SwitchState(intended, true, false, false);
            Logger.Write(Enums.LoggingLevel.Info, nameof(InputHandler), nameof(ProvideNetworkInput),
                "Network input was for a different intended state than the application's current state.");
            FindCallingButton(inputWrapper);
        }
        ProvideInput(inputWrapper);
    }

    /// <summary>True in a session (any text), otherwise when the text is the current state's name (exact).</summary>
    public bool VerifyState(string? state)
    {
        var current = AppManager.AppState.AppState;
        if (current == Enums.AppState.InSpot) return true;
        return string.Equals(current.ToString(), state, StringComparison.Ordinal);
    }

    /// <summary>Sets the wrapper's calling button to the first button on the menu canvas whose value equals the wrapper's value.</summary>
    public void FindCallingButton(InputWrapper inputWrapper)
    {
        if (inputWrapper?.Value == null) return;
        try
        {
            var canvas = Overlord.AppManager?.MainCanvasTransform;
            if (!canvas.Alive()) return;
            foreach (var button in canvas!.GetComponentsInChildren<ContentButton>())
            {
                if (button.ValueObject != null && button.ValueObject.Equals(inputWrapper.Value))
                {
                    inputWrapper.CallingButton = button;
                    return;
                }
            }
        }
        catch (Exception e)
        {
            // The search is a convenience for mirrored input: a failure leaves the wrapper as it came.
            EngineLog.Info("[InputHandler] FindCallingButton stopped: " + e.Message);
        }
    }

    /// <summary>Clears the pointer-lines flag, unless hands are in use.</summary>
    public void EnterBlockRaycasts()
    {
        if (Overlord.AppManager is { isUsingHands: true }) return;
        Overlord.Instance?.InGameElements?.InputHandSwitcher?.ToggleLines(false);
    }

    /// <summary>Sets the pointer-lines flag.</summary>
    public void ExitBlockRaycasts() => Overlord.Instance?.InGameElements?.InputHandSwitcher?.ToggleLines(true);

    private static double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>The shared repeat filter: a local input within the window of the last accepted one is dropped.</summary>
    private bool PassesRepeatFilter(InputWrapper inputWrapper)
    {
        if (!inputWrapper.WasLocal) return true;
        double now = Now;
        if (_lastInput + RepeatWindowSeconds > now && !inputWrapper.SkipTimeoutCheck) return false;
        _lastInput = now;
        return true;
    }

    private static void PlayCue(Enums.SoundCue cue) => Overlord.Instance?.AudioManager?.TriggerSound(cue, false, null);

    private static bool TryParseState(string? text, out Enums.AppState state)
    {
        state = default;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var value in Enum.GetValues<Enums.AppState>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                state = value;
                return true;
            }
        }
        return false;
    }

    private static void Trace(InputWrapper w)
    {
        EngineLog.Info("InputHandler.ProvideInput()");
        EngineLog.Info(w.Value != null ? "[InputHandler] inputWrapper.Value: " + w.Value : "[InputHandler] inputWrapper.Value is null");
        EngineLog.Info("[InputHandler] inputWrapper.InputType: " + w.InputType);
        EngineLog.Info("[InputHandler] inputWrapper.WasLocal: " + (w.WasLocal ? "True" : "False"));
        EngineLog.Info(w.CallingButton.Alive()
            ? "[InputHandler] inputWrapper.CallingButton: " + w.CallingButton!.gameObject.name
            : "[InputHandler] inputWrapper.CallingButton is null");
    }
}
