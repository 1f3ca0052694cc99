using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A menu slider (a volume, the spatial depth, brightness or contrast) on the engine's interface slider. Every value
/// change goes to the current screen as a <see cref="Enums.InputType.SliderValue"/> input through the hub; pointer
/// enter and leave go as hovers without a value. With <see cref="Is3DButton"/> the slider comes toward the user while
/// pointed at.
/// </summary>
public abstract class GenericSlider : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Seconds of the linear move toward the user and back.</summary>
    public const float MoveSeconds = 0.15f;

    /// <summary>Seconds a slider stays out before it may move back.</summary>
    public const double MinimumOutSeconds = 0.2;

    /// <summary>The value of a <see cref="Enums.InputType.SliderValue"/> input.</summary>
    public sealed class SliderValueWrapper
    {
        /// <summary>The setting the slider edits.</summary>
        public Enums.SliderType Type;

        /// <summary>The slider's new value.</summary>
        public float Value;

        /// <summary>True for a value mirrored from another device; false for this headset's sliders.</summary>
        public bool WasRemote;

        /// <inheritdoc/>
        public override string ToString() => $"{Type} {Value}" + (WasRemote ? " (remote)" : "");
    }

    /// <summary>Which setting the slider edits.</summary>
    public Enums.SliderType Type;

    /// <summary>The engine slider this component drives.</summary>
    public Slider? Slider;

    /// <summary>Authored for the templates; the slider itself does not use it.</summary>
    public MeshRenderer? Sphere;

    /// <summary>Authored for the templates; the slider itself does not use it.</summary>
    public Image? FillArea;

    /// <summary>Move along the local z axis to <see cref="MovementAmount3D"/> while the pointer is on the slider.</summary>
    public bool Is3DButton;

    /// <summary>The local z the slider moves to while pointed at.</summary>
    public float MovementAmount3D;

    /// <summary>While true the pointer leaving the slider is ignored.</summary>
    public bool isDisplayingAsPressed;

    /// <summary>The running move toward the user or back; -1 for none.</summary>
    protected int animationID = -1;

    /// <summary>The pending delayed move back; -1 for none.</summary>
    protected int moveBackAnimationID = -1;

    /// <summary>
    /// When the last move started, on the engine's monotonic real-time clock: a step of the local time (daylight
    /// saving ending, a time sync) must not leave a slider pushed in.
    /// </summary>
    protected double lastTimeMoved = double.NegativeInfinity;

    private bool listening;
    private Action<float>? onValueChanged;
    private Action? moveBack;

    /// <summary>The engine slider's value; writing a different one raises its value-changed notification.</summary>
    public float SliderValue
    {
        get => Slider != null ? Slider.value : 0f;
        set
        {
            if (Slider != null) Slider.value = value;
        }
    }

    /// <summary>The kind's own set-up, run on the slider's first frame once its changes are listened to.</summary>
    public abstract void FinishSliderSetup();

    /// <summary>The kind's own step for a new value, run before the value goes to the screen.</summary>
    public abstract void HandleSliderUpdate(float value);

    /// <summary>
    /// The first frame the slider is active: from now on its changes are inputs, so values written at its creation
    /// (a menu's set-up) raise none.
    /// </summary>
    protected override void Start()
    {
        if (Slider == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, nameof(Start),
                $"The slider '{gameObject.name}' has no engine slider; it sends no values.");
        }
        else
        {
            onValueChanged ??= ProvideSliderInput;
            Slider.onValueChanged.AddListener(onValueChanged);
            listening = true;
        }
        FinishSliderSetup();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (listening && Slider != null) Slider.onValueChanged.RemoveListener(onValueChanged!);
        listening = false;
    }

    /// <summary>The listener of the slider's changes: the kind's step, then one input for the current screen.</summary>
    public void ProvideSliderInput(float value)
    {
        HandleSliderUpdate(value);
        Overlord.InputHandler?.ProvideLocalInput(Enums.InputType.SliderValue,
            new SliderValueWrapper { Type = Type, Value = value, WasRemote = false }, null, false);
    }

    /// <summary>Comes toward the user (a 3D slider), then tells the screen the slider is hovered.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (Is3DButton)
        {
            CancelMoves();
            animationID = Tween.MoveLocalZ(gameObject, MovementAmount3D, MoveSeconds);
            lastTimeMoved = Now;
        }
        Overlord.InputHandler?.ProvideLocalInput(Enums.InputType.OnHoverWithValue, null, null, false);
    }

    /// <summary>Moves back (a 3D slider, never before it has been out for 0.2 s), then tells the screen the hover ended.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (isDisplayingAsPressed) return;
        if (Is3DButton)
        {
            double elapsed = Now - lastTimeMoved;
            if (elapsed > MinimumOutSeconds)
            {
                CancelMoves();
                animationID = Tween.MoveLocalZ(gameObject, 0f, MoveSeconds);
                lastTimeMoved = Now;
            }
            else
            {
                moveBackAnimationID = Tween.DelayedCall(gameObject, (float)(MinimumOutSeconds - elapsed), moveBack ??= MoveBack, realtime: true);
            }
        }
        Overlord.InputHandler?.ProvideLocalInput(Enums.InputType.OffHoverWithValue, null, null, false);
    }

    /// <summary>Switches the raised edges on when the slider has them.</summary>
    protected void EnableRaisedEdges() => GetComponent<Draw3DButton>()?.Enable();

    private void MoveBack()
    {
        moveBackAnimationID = -1;
        animationID = Tween.MoveLocalZ(gameObject, 0f, MoveSeconds);
    }

    private void CancelMoves()
    {
        if (animationID >= 0) Tween.Cancel(animationID);
        if (moveBackAnimationID >= 0) Tween.Cancel(moveBackAnimationID);
        animationID = -1;
        moveBackAnimationID = -1;
    }

    private static double Now => Time.realtimeSinceStartupAsDouble;
}
