using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// What the vertical and horizontal time pickers share: the pointer that drags the list, the click as items pass the
/// snap point, the meditations/timers cross-fade and the drag, coast and snap of the scroll item. The twins say how a
/// position is read along their axis, where the snap point is and how items and the units label are tinted.
/// </summary>
/// <remarks>
/// The pointer comes from the interface raycaster: a press on the scroller (or on an item under it) takes control,
/// drags follow the ray across the scroller's plane, and the pressing pointer's release clears control wherever it
/// happens. Positions are read in the space the scroll item moves in (its parent's), so a pointer moved by one unit
/// moves the list by one unit.
/// </remarks>
public abstract class TimeInputScrollerBase : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Ticks as each item passes the snap point; optional.</summary>
    public AudioSource? ClickSound;

    /// <summary>Factor on the coasting step.</summary>
    public float Speed = 1f;

    /// <summary>Velocity factor per frame while coasting.</summary>
    public float Friction = 0.95f;

    /// <summary>Distance past an end at which the overscroll brake stops the list.</summary>
    public float MaxStetch = 200f;

    /// <summary>Limit of the per-frame drag velocity.</summary>
    public float MaxVelocity = 30f;

    /// <summary>Below this the coasting stops and the snap starts.</summary>
    public float VelocityMinimum = 0.4f;

    /// <summary>Snap duration per unit of distance and of release velocity.</summary>
    public float AnimationSpeedMultiplier = 0.01f;

    /// <summary>Snap duration per unit of distance when the list was still on release.</summary>
    public float AnimationSpeedStationary = 0.003f;

    /// <summary>How far from the centre an item stays fully white (in item heights; the horizontal twin in 500 units).</summary>
    public float TextColorFullRange;

    /// <summary>Over how much further the item fades to <see cref="TextColorAlphaBG"/>.</summary>
    public float TextColorFalloff;

    /// <summary>The tint of far items.</summary>
    public Color TextColorAlphaBG;

    /// <summary>The rectangle that carries the items and is moved along the axis.</summary>
    public RectTransform? ScrollItem;

    /// <summary>The items in list order (top to bottom, or first to last).</summary>
    public List<Text> ListItems = new();

    /// <summary>The units label kept beside the edge items; optional.</summary>
    public Text? MinutesText;

    /// <summary>Shown while the list is off its first item; optional.</summary>
    public CanvasGroup? Timers;

    /// <summary>Shown while the first item is centred; optional.</summary>
    public CanvasGroup? Meditations;

    internal float _velocity;
    internal Vector2 _lastPosition;
    internal Transform? _minutesTextParent;
    internal bool _isControlled;
    internal bool _atRest = true;
    internal int _moveTweenID = -1;
    internal bool _showingMeditations = true;
    internal int _rightTweenFade = -1;
    internal bool playedSound;

    private Vector2 _pointerPosition;
    private int _pointerId;
    private bool _warnedIdle;
    private Action? _fadeInMeditations;
    private Action? _fadeInTimers;

    /// <summary>The scroll item's local coordinate along the axis.</summary>
    protected abstract float Position { get; }

    /// <summary>The size the click and the panel fade measure in: the list's length over its item count.</summary>
    protected abstract float ItemSize(int count);

    /// <summary>The pointer's movement along the axis, as a drag velocity.</summary>
    protected abstract float AxisVelocity(Vector2 pointerDelta);

    /// <summary>Scales the velocity down past an end of the list.</summary>
    protected abstract void ApplyOverscrollBrake();

    /// <summary>Starts the eased move to the snap point and returns its tween id.</summary>
    protected abstract int StartSnap(float releaseVelocity);

    /// <summary>Tints each item by its distance from the centre.</summary>
    protected abstract void TintItems(int count);

    /// <summary>Places and tints the units label; called only with a label and at least two items.</summary>
    protected abstract void UpdateUnitsLabel(int count);

    /// <summary>True when there is a list to scroll; otherwise one Warning names the object and nothing moves.</summary>
    private bool HasItems()
    {
        if (ScrollItem != null && ListItems.Count > 0) return true;
        if (!_warnedIdle)
        {
            _warnedIdle = true;
            Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, "Update",
                $"\"{gameObject.name}\" has {(ScrollItem == null ? "no scroll item" : "no list items")}; the scroller stays idle.");
        }
        return false;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (MinutesText != null) _minutesTextParent = MinutesText.transform.parent;
        if (Timers != null) Timers.alpha = 0f;
        if (Meditations != null) Meditations.alpha = 1f;
        _fadeInMeditations = FadeInMeditations;
        _fadeInTimers = FadeInTimers;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _isControlled = false; // a disabled scroller hears no release

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!HasItems()) return;
        int count = ListItems.Count;
        float size = ItemSize(count);

        if (ClickSound != null) PlayClickAtSnapPoints(size);
        if (Timers != null && Meditations != null) FadePanels(size);
        Move();
        TintItems(count);
        if (MinutesText != null && count >= 2) UpdateUnitsLabel(count);
    }

    private void PlayClickAtSnapPoints(float size)
    {
        float toSnap = MathF.Abs((Position + size / 2f) % size);
        if (toSnap >= 5f)
        {
            playedSound = false;
            return;
        }
        if (playedSound) return;
        ClickSound!.Stop();
        ClickSound.Play();
        playedSound = true;
    }

    private void FadePanels(float size)
    {
        float position = Position;
        if (position < size / 2f && !_showingMeditations)
        {
            EngineLog.Info("Showing meditations.");
            _showingMeditations = true;
            CancelFade();
            _rightTweenFade = Tween.Alpha(Timers!, 0f, Timers!.alpha * 0.25f).SetOnComplete(_fadeInMeditations);
        }
        else if (position >= size / 2f && _showingMeditations)
        {
            EngineLog.Info("Hiding meditations.");
            _showingMeditations = false;
            CancelFade();
            _rightTweenFade = Tween.Alpha(Meditations!, 0f, Meditations!.alpha * 0.25f).SetOnComplete(_fadeInTimers);
        }
    }

    private void CancelFade()
    {
        if (_rightTweenFade < 0) return;
        Tween.Cancel(_rightTweenFade);
        _rightTweenFade = -1;
    }

    private void FadeInMeditations()
    {
        if (Meditations == null) return;
        Meditations.alpha = 0f;
        _rightTweenFade = Tween.Alpha(Meditations, 1f, 0.25f);
    }

    private void FadeInTimers()
    {
        if (Timers == null) return;
        Timers.alpha = 0f;
        _rightTweenFade = Tween.Alpha(Timers, 1f, 0.25f);
    }

    private void Move()
    {
        if (_isControlled)
        {
            if (_moveTweenID >= 0)
            {
                Tween.Cancel(_moveTweenID);
                _moveTweenID = -1;
            }
            _atRest = false;
            _velocity = Math.Max(-MaxVelocity, Math.Min(MaxVelocity, AxisVelocity(_pointerPosition - _lastPosition)));
            _lastPosition = _pointerPosition;
            ApplyOverscrollBrake();
            MoveBy(_velocity);
        }
        else if (MathF.Abs(_velocity) >= VelocityMinimum)
        {
            _velocity *= Friction;
            ApplyOverscrollBrake();
            MoveBy(_velocity * Speed);
        }
        else if (!_atRest)
        {
            _atRest = true;
            _moveTweenID = StartSnap(_velocity);
            _velocity = 0f;
        }
    }

    /// <summary>Moves the scroll item along the axis.</summary>
    protected abstract void MoveBy(float delta);

    /// <summary>The snap duration for a distance, by the release velocity.</summary>
    protected float SnapDuration(float distance, float releaseVelocity) =>
        distance * (releaseVelocity != 0f ? AnimationSpeedMultiplier * MathF.Abs(releaseVelocity) : AnimationSpeedStationary);

    /// <summary>The overscroll brake for a distance past an end.</summary>
    protected void Brake(float beyond) => _velocity *= 1f - beyond / MaxStetch;

    /// <summary>White up to the full range, then fading towards <see cref="TextColorAlphaBG"/> over the falloff.</summary>
    protected Color Tint(float distance, float fullRange, float falloff) =>
        distance < fullRange ? Color.white : Blend((distance - fullRange) / falloff);

    /// <summary>The blend from white to <see cref="TextColorAlphaBG"/>; a factor that is not a number counts as 0.</summary>
    protected Color Blend(float t) => Color.LerpUnclamped(Color.white, TextColorAlphaBG, t >= 1f ? 1f : t > 0f ? t : 0f);

    // ---- pointer --------------------------------------------------------------------------------------------

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => Press(eventData);

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        // A drag taken over from a child that had the press starts control here.
        if (!_isControlled) Press(eventData);
        else Follow(eventData);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => Release(eventData);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => Release(eventData);

    private void Press(PointerEventData e)
    {
        _pointerId = e.pointerId;
        _pointerPosition = PointerInScrollUnits(e.worldPosition);
        _lastPosition = _pointerPosition;
        _isControlled = true;
    }

    private void Follow(PointerEventData e)
    {
        if (_isControlled && e.pointerId == _pointerId) _pointerPosition = PointerInScrollUnits(e.worldPosition);
    }

    private void Release(PointerEventData e)
    {
        if (e.pointerId == _pointerId) _isControlled = false;
    }

    /// <summary>A world point in the space the scroll item moves in.</summary>
    private Vector2 PointerInScrollUnits(Vector3 world)
    {
        var space = ScrollItem?.parent;
        var local = space != null ? space.InverseTransformPoint(world) : world;
        return new Vector2(local.X, local.Y);
    }
}
