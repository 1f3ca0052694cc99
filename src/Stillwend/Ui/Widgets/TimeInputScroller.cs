using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A vertical picker for a time value: a column of equally tall items slides under a fixed window, is dragged, coasts,
/// snaps to the nearest item, tints items by their distance from the centre and keeps the units label beside the
/// second and the second last item while the list is near either end.
/// </summary>
/// <remarks>
/// Item i is centred when the scroll item's local y is <see cref="YTop"/> plus i item heights. Snap points lie half an
/// item off the multiples of the item height, so <see cref="YTop"/> is an odd multiple of half an item height; with
/// <see cref="YTop"/> at minus half an item the meditations panel shows exactly while the first item is centred.
/// </remarks>
public sealed class TimeInputScroller : TimeInputScrollerBase
{
    /// <summary>The scroll item's local y with the first item centred (the lowest regular position).</summary>
    public float YTop;

    /// <summary>The scroll item's local y with the last item centred (the highest regular position).</summary>
    public float YBottom;

    /// <inheritdoc/>
    protected override float Position => ScrollItem!.localPosition.Y;

    private float ItemHeight => ScrollItem!.height / ListItems.Count;

    /// <inheritdoc/>
    protected override float ItemSize(int count) => ScrollItem!.height / count;

    /// <inheritdoc/>
    protected override float AxisVelocity(Vector2 pointerDelta) => pointerDelta.Y;

    /// <inheritdoc/>
    protected override void MoveBy(float delta)
    {
        var p = ScrollItem!.localPosition;
        ScrollItem.localPosition = new Vector3(p.X, p.Y + delta, p.Z);
    }

    /// <inheritdoc/>
    protected override void ApplyOverscrollBrake()
    {
        float position = Position;
        if (_velocity < 0f && position < YTop) Brake(MathF.Abs(position - YTop));
        else if (_velocity > 0f && position > YBottom) Brake(MathF.Abs(position - YBottom));
    }

    /// <summary>The nearest regular position (halves to the even quotient), limited to the ends, and how far it is.</summary>
    internal (float Target, float Distance) SnapPoint()
    {
        float position = Position;
        float h = ItemHeight;
        float target = h * MathF.Round((position + h / 2f) / h, MidpointRounding.ToEven) - h / 2f;
        target = Math.Max(YTop, Math.Min(YBottom, target));
        float distance;
        if (position < YTop) distance = YTop - position;
        else if (position > YBottom) distance = position - YBottom;
        else
        {
            float b = MathF.Abs((position + h / 2f) % h);
            distance = b <= h / 2f ? b : h - b;
        }
        return (target, distance);
    }

    /// <inheritdoc/>
    protected override int StartSnap(float releaseVelocity)
    {
        var (target, distance) = SnapPoint();
        return Tween.MoveLocalY(ScrollItem!.gameObject, target, SnapDuration(distance, releaseVelocity)).SetEase(Ease.OutQuad);
    }

    /// <inheritdoc/>
    protected override void TintItems(int count)
    {
        float position = Position;
        float h = ItemHeight;
        for (int i = 0; i < count; i++)
        {
            float d = Math.Min(MathF.Abs(position - (YTop + h * i)), h / 2f);
            ListItems[i].color = Tint(d, h * TextColorFullRange, h * TextColorFalloff);
        }
    }

    /// <inheritdoc/>
    protected override void UpdateUnitsLabel(int count)
    {
        var label = MinutesText!;
        float position = Position;
        float h = ItemHeight;

        float topEdge = YTop + h - h * TextColorFullRange;
        float bottomEdge = YBottom - h + h * TextColorFullRange;
        if (position < topEdge) label.color = Blend(MathF.Abs(position - topEdge) / (h * TextColorFalloff));
        else if (position > bottomEdge) label.color = Blend(MathF.Abs(position - bottomEdge) / (h * TextColorFalloff));
        else label.color = Color.white;

        var second = ListItems[1].transform;
        var secondLast = ListItems[count - 2].transform;
        var parent = label.transform.parent;
        if (position <= YTop + h)
        {
            if (!ReferenceEquals(parent, second)) MoveLabelTo(second);
        }
        else if (position >= YBottom - h)
        {
            if (!ReferenceEquals(parent, secondLast)) MoveLabelTo(secondLast);
        }
        else if (ReferenceEquals(parent, second) || ReferenceEquals(parent, secondLast))
        {
            MoveLabelTo(_minutesTextParent);
        }
    }

    private void MoveLabelTo(Transform? parent)
    {
        if (MinutesText!.transform is not RectTransform label) return;
        label.SetParent(parent, true);
        label.anchoredPosition = new Vector2(label.anchoredPosition.X, 0f);
    }
}
