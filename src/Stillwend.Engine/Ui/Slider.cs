/*
 * Maps a position along a rectangle to a number in a range and shows that number by moving the
 * anchors of a fill and a handle. Pointer presses and drags become a 0..1 fraction in
 * SetFromPointer, which goes through normalizedValue and value into Set. The range and
 * wholeNumbers setters also end in Set, which limits the number, stores it, redraws and then
 * notifies. A change of direction only redraws, since the stored number stays the same.
 */
using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Ui;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it. <see cref="onValueChanged"/> fires
/// only when the value changes, whether from the pointer or from code.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private bool whole;
    private float valueField;

    private SliderDirection directionField = SliderDirection.LeftToRight;

    /// <summary>The way the value rises; the fill, the handle and the pointer follow it at once.</summary>
    public SliderDirection direction
    {
        get => directionField;
        set { directionField = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>The handle placed at the value.</summary>
    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged = new();

    public float minValue
    {
        get => minValueField;
        // Re-applying the stored value pulls it into the new range, so this can notify. With value
        // 0 in 0..1, setting the minimum to 5 gives 1, as Set orders the two bounds.
        set { minValueField = value; Set(valueField, true); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, true); }
    }

    public bool wholeNumbers
    {
        get => whole;
        set { whole = value; Set(valueField, true); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range still works: 7.5
        // between 10 and 0 gives 0.25.
        get => maxValueField == minValueField ? 0 : (valueField - minValueField) / (maxValueField - minValueField);
        set => this.value = minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(minValueField, maxValueField), hi = Math.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour, so 2.5 becomes 2.
        if (whole) v = MathF.Round(v);
        // An unchanged value still redraws because its fraction may have moved: 5 is 0.5 of 0..10
        // but 0.25 of 0..20.
        if (v == valueField) { UpdateVisuals(); return; }
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Reversed directions grow from the far end: at n = 0.25 the fill spans 0.75 to 1 and the
        // handle sits at 0.75.
        float a0 = reverse ? 1 - n : 0, a1 = reverse ? 1 : n;
        if (fillRect != null)
        {
            fillRect.anchorMin = horizontal ? new Vector2(a0, 0) : new Vector2(0, a0);
            fillRect.anchorMax = horizontal ? new Vector2(a1, 1) : new Vector2(1, a1);
        }
        if (handleRect != null)
        {
            float h = reverse ? 1 - n : n;
            handleRect.anchorMin = horizontal ? new Vector2(h, 0) : new Vector2(0, h);
            handleRect.anchorMax = horizontal ? new Vector2(h, 1) : new Vector2(1, h);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns early when not interactable, but only from itself, so the check
        // is repeated here.
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData e)
    {
        if (transform is not RectTransform rt) return;
        var r = rt.rect;
        var local = rt.WorldToLocalPoint(e.worldPosition);
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Subtracting the rectangle's edge makes the fraction independent of the local origin: x
        // -50 in a rectangle 200 wide starting at -100 gives 0.25. Positions past the ends are
        // limited by normalizedValue.
        float t = horizontal ? (r.width > 0 ? (local.X - r.x) / r.width : 0) : (r.height > 0 ? (local.Y - r.y) / r.height : 0);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        normalizedValue = t;
    }
}
