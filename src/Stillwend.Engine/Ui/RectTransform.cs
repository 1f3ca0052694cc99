using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (0..1 of the parent), a pivot, an anchored position of
/// the pivot from the anchors (its z is the local z) and a size delta. The rectangle is cached and recomputed only when
/// something it depends on changed; children follow when it does.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    private RectF rectCache;
    private bool rectDirty = true;

    /// <summary>Moves whenever the rectangle or the layout-relevant state changes.</summary>
    public int LayoutStamp { get; private set; } = 1;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { anchorMinValue = value; Relayout(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { anchorMaxValue = value; Relayout(); }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { pivotValue = value; Relayout(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredValue;
        set { anchoredValue = value; ApplyPosition(); }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredValue.X, anchoredValue.Y, localPosition.Z);
        set
        {
            anchoredValue = new Vector2(value.X, value.Y);
            var p = ReferencePoint();
            SetLocalPositionSilently(new Vector3(p.X + anchoredValue.X, p.Y + anchoredValue.Y, value.Z));
            Changed();
        }
    }

    /// <summary>Size beyond the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { sizeDeltaValue = value; Relayout(); }
    }

    /// <summary>The rectangle in this transform's own space, relative to the pivot.</summary>
    public RectF rect
    {
        get
        {
            if (rectDirty) ComputeRect();
            return rectCache;
        }
    }

    public float width => rect.width;

    public float height => rect.height;

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredValue - sizeDeltaValue * pivotValue;
        set
        {
            var max = offsetMax;
            sizeDeltaValue = max - value;
            anchoredValue = value + sizeDeltaValue * pivotValue;
            Relayout();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var min = offsetMin;
            sizeDeltaValue = value - min;
            anchoredValue = min + sizeDeltaValue * pivotValue;
            Relayout();
        }
    }

    /// <summary>Sets width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().size;
        var anchorSpan = (anchorMaxValue - anchorMinValue) * parentSize;
        var d = sizeDeltaValue;
        if (axis == 0) d.X = size - anchorSpan.X;
        else d.Y = size - anchorSpan.Y;
        sizeDelta = d;
    }

    /// <summary>Fills the four corners in this rectangle's own space (z 0): bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Fills the four world corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The parent's rectangle in the parent's space; a point at the origin under a plain transform.</summary>
    private RectF ParentRect() => parentValue is RectTransform p ? p.rect : default;

    private Vector2 ReferencePoint()
    {
        var pr = ParentRect();
        var aMin = new Vector2(pr.x + pr.width * anchorMinValue.X, pr.y + pr.height * anchorMinValue.Y);
        var aMax = new Vector2(pr.x + pr.width * anchorMaxValue.X, pr.y + pr.height * anchorMaxValue.Y);
        return aMin + (aMax - aMin) * pivotValue;
    }

    private void ComputeRect()
    {
        var pr = ParentRect();
        var size = (anchorMaxValue - anchorMinValue) * pr.size + sizeDeltaValue;
        rectCache = new RectF(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        rectDirty = false;
    }

    private void ApplyPosition()
    {
        var p = ReferencePoint();
        SetLocalPositionSilently(new Vector3(p.X + anchoredValue.X, p.Y + anchoredValue.Y, localPosition.Z));
        Changed();
    }

    private void Relayout()
    {
        rectDirty = true;
        ApplyPosition();
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Relayout();
    }

    private void Changed()
    {
        LayoutStamp++;
        CanvasChanged();
    }

    /// <summary>Tells the canvas above that something drawn changed.</summary>
    internal void CanvasChanged()
    {
        for (Transform? t = this; t != null; t = t.parentValue)
        {
            var canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas != null) { canvas.MarkDirty(); return; }
        }
    }

    protected override void OnLocalPositionSet()
    {
        var p = ReferencePoint();
        var lp = localPosition;
        anchoredValue = new Vector2(lp.X - p.X, lp.Y - p.Y);
        Changed();
    }

    protected override void OnParentChanged()
    {
        rectDirty = true;
        var p = ReferencePoint();
        var lp = localPosition;
        anchoredValue = new Vector2(lp.X - p.X, lp.Y - p.Y);
        Changed();
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Relayout();
    }

    protected override void OnChildrenChanged()
    {
        LayoutStamp++;
        CanvasChanged();
    }

    protected override void OnWorldChanged() => CanvasChanged();

    /// <inheritdoc/>
    protected override void OnTreeActiveChanged() => CanvasChanged();

    /// <summary>Point in this rectangle's space (relative to the pivot) for a world point on its plane.</summary>
    public Vector2 WorldToLocalPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Where a world ray meets this rectangle's plane, in local coordinates; false when parallel or behind.</summary>
    public bool RayHit(Vector3 origin, Vector3 direction, out Vector2 localPoint, out Vector3 worldPoint, out float distance)
    {
        localPoint = default;
        worldPoint = default;
        distance = 0;
        var m = localToWorldMatrix;
        var planePoint = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        if (normal.LengthSquared() < 1e-20f) return false;
        normal = Vector3.Normalize(normal);
        float denom = Vector3.Dot(normal, direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (t < 0) return false;
        worldPoint = origin + direction * t;
        distance = t;
        localPoint = WorldToLocalPoint(worldPoint);
        return true;
    }
}
