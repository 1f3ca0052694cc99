using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The horizontal twin of <see cref="TimeInputScroller"/>: a row of items of their own widths, spaced by a layout
/// group, is dragged along x and snaps so that the nearest item is centred on its own width.
/// </summary>
/// <remarks>
/// Positions decrease from the first item to the last: with the first item centred the scroll item's local x is the
/// beginning boundary, with the last the end boundary. The content size, the boundaries and each item's position are
/// worked out once from the items' preferred widths and kept.
/// </remarks>
public sealed class TimeInputScrollerHorizontal : TimeInputScrollerBase
{
    /// <summary>Factor on the pointer's movement while dragging.</summary>
    public float InputMultiplier = 1f;

    /// <summary>The layout group that spaces the items; its spacing is read.</summary>
    public HorizontalLayoutGroup? LayoutGroup;

    private float _scrollItemSize = float.MaxValue;
    private float _beginningBoundary = float.MaxValue;
    private float _endBoundary = float.MaxValue;
    private readonly Dictionary<int, float> _elementPositions = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        if (ScrollItem == null || ListItems.Count == 0) return;
        var p = ScrollItem.localPosition;
        ScrollItem.localPosition = new Vector3(BeginningBoundary, p.Y, p.Z);
    }

    /// <inheritdoc/>
    protected override float Position => ScrollItem!.localPosition.X;

    /// <inheritdoc/>
    protected override float ItemSize(int count) => ScrollItem!.width / count;

    /// <inheritdoc/>
    protected override float AxisVelocity(Vector2 pointerDelta) => pointerDelta.X * InputMultiplier;

    /// <inheritdoc/>
    protected override void MoveBy(float delta)
    {
        var p = ScrollItem!.localPosition;
        ScrollItem.localPosition = new Vector3(p.X + delta, p.Y, p.Z);
    }

    private float Spacing => LayoutGroup != null ? LayoutGroup.spacing : 0f;

    private float Width(int i) => ListItems[i].preferredWidth;

    /// <summary>Every item's width plus the spacing between them.</summary>
    internal float ContentSize
    {
        get
        {
            if (_scrollItemSize == float.MaxValue)
            {
                int last = ListItems.Count - 1;
                float size = 0f;
                for (int i = 0; i < last; i++) size += Width(i) + Spacing;
                _scrollItemSize = size + Width(last);
            }
            return _scrollItemSize;
        }
    }

    /// <summary>The local x with the first item centred (the highest regular position).</summary>
    internal float BeginningBoundary
    {
        get
        {
            if (_beginningBoundary == float.MaxValue) _beginningBoundary = ContentSize / 2f - Width(0) / 2f;
            return _beginningBoundary;
        }
    }

    /// <summary>The local x with the last item centred (the lowest regular position).</summary>
    internal float EndBoundary
    {
        get
        {
            if (_endBoundary == float.MaxValue) _endBoundary = Width(ListItems.Count - 1) / 2f - ContentSize / 2f;
            return _endBoundary;
        }
    }

    /// <summary>The local x with item i centred.</summary>
    internal float ItemPosition(int i)
    {
        if (_elementPositions.TryGetValue(i, out float cached)) return cached;
        float position;
        if (i == 0) position = BeginningBoundary;
        else if (i == ListItems.Count - 1) position = EndBoundary;
        else
        {
            position = BeginningBoundary - (Width(0) / 2f + Spacing);
            for (int k = 1; k < i; k++) position -= Width(k) + Spacing;
            position -= Width(i) / 2f;
        }
        _elementPositions[i] = position;
        return position;
    }

    /// <inheritdoc/>
    protected override void ApplyOverscrollBrake()
    {
        float position = Position;
        if (_velocity > 0f && position > BeginningBoundary) Brake(MathF.Abs(position - BeginningBoundary));
        else if (_velocity < 0f && position < EndBoundary) Brake(MathF.Abs(position - EndBoundary));
    }

    /// <summary>The nearest item's position (an end past the ends), and how far it is.</summary>
    internal (float Target, float Distance) SnapPoint()
    {
        float position = Position;
        if (position > BeginningBoundary) return (BeginningBoundary, position - BeginningBoundary);
        if (position < EndBoundary) return (EndBoundary, EndBoundary - position);
        float bestOffset = ItemPosition(0) - position;
        for (int i = 1; i < ListItems.Count; i++)
        {
            float offset = ItemPosition(i) - position;
            if (MathF.Abs(offset) > MathF.Abs(bestOffset)) break;
            if (MathF.Abs(offset) < MathF.Abs(bestOffset)) bestOffset = offset;
        }
        return (position + bestOffset, MathF.Abs(bestOffset));
    }

    /// <inheritdoc/>
    protected override int StartSnap(float releaseVelocity)
    {
        var (target, distance) = SnapPoint();
        return Tween.MoveLocalX(ScrollItem!.gameObject, target, SnapDuration(distance, releaseVelocity)).SetEase(Ease.OutQuad);
    }

    /// <inheritdoc/>
    protected override void TintItems(int count)
    {
        float position = Position;
        for (int i = 0; i < count; i++)
        {
            float d = Math.Min(MathF.Abs(position - ItemPosition(i)), 500f);
            ListItems[i].color = Tint(d, TextColorFullRange * 500f, TextColorFalloff * 500f);
        }
    }

    /// <inheritdoc/>
    protected override void UpdateUnitsLabel(int count)
    {
        var label = MinutesText!;
        float position = Position;
        if (position >= ItemPosition(1)) PlaceLabelBeside(label, 1, position);
        else if (position <= ItemPosition(count - 2)) PlaceLabelBeside(label, count - 2, position);
        else
        {
            if (label.transform is not RectTransform rt) return;
            var lp = rt.localPosition;
            if (lp.X != 0f || lp.Z != 0f) rt.localPosition = new Vector3(0f, lp.Y, 0f);
            rt.SetParent(_minutesTextParent, true);
            if (rt.anchoredPosition.X != 0f) rt.anchoredPosition = new Vector2(0f, rt.anchoredPosition.Y);
            label.color = Color.white;
        }
    }

    private void PlaceLabelBeside(Text label, int item, float position)
    {
        var t = label.transform;
        var world = t.position;
        float x = ListItems[item].transform.position.X;
        if (world.X != x || world.Z != 0f) t.position = new Vector3(x, world.Y, 0f);
        var lp = t.localPosition;
        if (lp.Z != 0f) t.localPosition = new Vector3(lp.X, lp.Y, 0f);
        label.color = Blend((MathF.Abs(position - ItemPosition(item)) - TextColorFullRange * 500f) / (TextColorFalloff * 500f));
    }
}
