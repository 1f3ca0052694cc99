using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Ui;

/// <summary>
/// Scrolls a content rectangle inside a viewport, vertically and/or horizontally, clamped to the content's edges, by
/// dragging or the mouse wheel. The drag handlers are virtual so a subclass can change how dragging behaves.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;

    /// <summary>Canvas pixels moved per unit of wheel.</summary>
    public float scrollSensitivity = 40f;

    public UiEvent<Vector2> onValueChanged = new();

    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;

    public bool IsDragging { get; private set; }

    private RectTransform View => viewport ?? (RectTransform)transform;

    /// <summary>How far the content can move on each axis (0 when it fits).</summary>
    private Vector2 ScrollRange()
    {
        if (content == null) return Vector2.Zero;
        var v = View.rect;
        var c = content.rect;
        return new Vector2(Math.Max(0, c.width - v.width), Math.Max(0, c.height - v.height));
    }

    /// <summary>0..1 on each axis: x 0 at the left, y 1 at the top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var range = ScrollRange();
            if (content == null || range.X <= 0) return 0;
            return Math.Clamp(-OffsetFromStart().X / range.X, 0f, 1f);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange();
            if (content == null || range.Y <= 0) return 1;
            return Math.Clamp(1f - OffsetFromStart().Y / range.Y, 0f, 1f);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>How far the content has moved from its start position (left edge, top edge).</summary>
    private Vector2 OffsetFromStart()
    {
        var v = View.rect;
        var c = content!.rect;
        var pos = ContentPosInView();
        float leftGap = (pos.X + c.xMin) - v.xMin; // 0 at the start, negative when scrolled right
        float topGap = v.yMax - (pos.Y + c.yMax);   // 0 at the start, negative when scrolled down
        return new Vector2(leftGap, -topGap);
    }

    private Vector2 ContentPosInView()
    {
        // Content sits under the viewport; its local position is in the viewport's space.
        var lp = content!.localPosition;
        return new Vector2(lp.X, lp.Y);
    }

    private void SetNormalized(int axis, float n)
    {
        if (content == null) return;
        n = Math.Clamp(n, 0f, 1f);
        var range = ScrollRange();
        var offset = OffsetFromStart();
        var ap = content.anchoredPosition;
        if (axis == 0)
        {
            float target = -n * range.X;
            ap.X += target - offset.X;
        }
        else
        {
            float target = (1f - n) * range.Y;
            ap.Y += target - offset.Y;
        }
        SetContentPosition(ap);
    }

    private void SetContentPosition(Vector2 anchored)
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        content.anchoredPosition = anchored;
        Clamp();
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    private void Clamp()
    {
        if (content == null) return;
        var range = ScrollRange();
        var offset = OffsetFromStart();
        var ap = content.anchoredPosition;
        float clampedX = Math.Clamp(offset.X, -range.X, 0);
        float clampedY = Math.Clamp(offset.Y, 0, range.Y);
        ap.X += clampedX - offset.X;
        ap.Y += clampedY - offset.Y;
        if (!horizontal) ap.X -= clampedX;
        if (!vertical) ap.Y -= clampedY;
        content.anchoredPosition = ap;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        IsDragging = true;
        dragStartContent = content.anchoredPosition;
        dragStartPointer = View.WorldToLocalPoint(eventData.worldPosition);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (content == null || !IsDragging) return;
        var now = View.WorldToLocalPoint(eventData.worldPosition);
        var delta = now - dragStartPointer;
        var target = dragStartContent;
        if (horizontal) target.X += delta.X;
        if (vertical) target.Y += delta.Y;
        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var ap = content.anchoredPosition;
        var d = eventData.scrollDelta;
        if (vertical) ap.Y -= d.Y * scrollSensitivity;
        else if (horizontal) ap.X += d.Y * scrollSensitivity;
        if (horizontal && d.X != 0) ap.X -= d.X * scrollSensitivity;
        SetContentPosition(ap);
    }
}
