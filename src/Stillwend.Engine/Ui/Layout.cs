/*
 * Arranges child rectangles in rows, columns and grids, and fits rectangles to their content.
 * Groups and fitters enter the current world's LayoutSystem when enabled and leave it when
 * disabled. Each LayoutNow call makes two passes, in which Fit resizes the fitted rectangles first
 * and Refresh then runs on the enabled groups. Refresh hashes what a group depends on and calls
 * Arrange only when that hash has changed. Wanted sizes travel up through PreferredOf and
 * ILayoutSource, while final sizes and positions travel down through Place, which writes to the
 * child's RectTransform.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Ui;

/// <summary>Padding inside a layout group, in canvas pixels; values may be negative.</summary>
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Something that tells layout groups how big it would like to be.</summary>
public interface ILayoutSource
{
    /// <summary>
    /// PreferredOf takes a negative answer as no preference and falls back to the current size;
    /// zero counts as a real size.
    /// </summary>
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>Overrides the sizes a layout group gives its object.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1;
    public float minHeight = -1;
    /// <summary>
    /// Negative means not set, separately for width and height, so PreferredOf looks further for
    /// that axis alone.
    /// </summary>
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    /// <summary>
    /// A weight for sharing out spare room, not a size in pixels; Flexible turns negative values
    /// into 0.
    /// </summary>
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;
}

/// <summary>Sizes its rectangle to the preferred size of what it holds (a layout group or a text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    protected internal override void OnEnable() => LayoutSystem.Current.Register(this);

    protected internal override void OnDisable() => LayoutSystem.Current.Unregister(this);
}

/// <summary>Base of the layout groups: padding, alignment, and which children it arranges.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutSource
{
    /// <summary>
    /// Can be edited in place without a call to SetDirty, because Signature hashes the four numbers
    /// themselves.
    /// </summary>
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Signature stored after the last arrange. Zero means that an arrange is due, and Signature
    /// never returns it.
    /// </summary>
    private int lastSignature;

    /// <summary>
    /// The cast throws under a plain Transform, so Refresh checks the type before anything here
    /// uses it.
    /// </summary>
    protected RectTransform Rect => (RectTransform)transform;

    public abstract float preferredWidth { get; }
    public abstract float preferredHeight { get; }

    protected internal override void OnEnable()
    {
        // Forgets the old state, so a group that is enabled again arranges even if its inputs hash
        // the same as before.
        lastSignature = 0;
        LayoutSystem.Current.Register(this);
    }

    protected internal override void OnDisable() => LayoutSystem.Current.Unregister(this);

    /// <summary>Forces a layout on the next pass.</summary>
    public void SetDirty() => lastSignature = 0;

    /// <summary>Arranges the children when anything that affects them changed since the last pass.</summary>
    internal void Refresh()
    {
        if (transform is not RectTransform) return;
        int sig = Signature();
        if (sig == lastSignature) return;
        Arrange();
        // Hashed again because Arrange may resize children, and PreferredOf falls back to a
        // child's current size. Keeping the value from before the arrange would make the next pass
        // see a change that the group caused itself.
        lastSignature = Signature();
    }

    /// <summary>
    /// Hashes the group's size, padding, alignment and own settings, then the state, preferred size
    /// and pivot of its children in order. Child positions are left out, so moving a child does not
    /// by itself cause an arrange.
    /// </summary>
    private int Signature()
    {
        var hash = new HashCode();
        var r = Rect.rect;
        hash.Add(r.width);
        hash.Add(r.height);
        hash.Add(padding.left); hash.Add(padding.right); hash.Add(padding.top); hash.Add(padding.bottom);
        hash.Add((int)childAlignment);
        AddSettings(ref hash);
        var children = Rect.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c is not RectTransform rc) continue;
            bool placed = c.gameObject.activeSelf && c.gameObject.IsAlive;
            // Added before the skip, so that showing or hiding a child changes the hash even
            // though a hidden child's size is not read.
            hash.Add(placed);
            if (!placed) continue;
            var (w, h) = PreferredOf(rc);
            hash.Add(w);
            hash.Add(h);
            hash.Add(rc.pivot);
        }
        int v = hash.ToHashCode();
        // Zero is reserved for "arrange is due", so a real hash of 0 is moved to 1.
        return v == 0 ? 1 : v;
    }

    /// <summary>
    /// A subclass adds the settings its Arrange reads. A setting left out could change without
    /// Refresh noticing.
    /// </summary>
    protected virtual void AddSettings(ref HashCode hash) { }

    protected abstract void Arrange();

    /// <summary>The active children that take part in layout; one destroyed this frame (still a child until the frame ends) does not.</summary>
    protected int LayoutChildren(List<RectTransform> into)
    {
        // The caller's list is reused from call to call, so what it held before is lost.
        into.Clear();
        var children = Rect.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rc || !rc.gameObject.activeSelf || !rc.gameObject.IsAlive) continue;
            var le = rc.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            into.Add(rc);
        }
        return into.Count;
    }

    /// <summary>A child's preferred size: its layout element, or what it holds, or its current size.</summary>
    public static (float Width, float Height) PreferredOf(RectTransform rt)
    {
        // Each axis is settled on its own. With an element of width 80 and height -1 beside a
        // source of 120 by 30, the result is 80 by 30.
        float w = -1, h = -1;
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.isActiveAndEnabled)
        {
            w = le.preferredWidth;
            h = le.preferredHeight;
        }
        if (w < 0 || h < 0)
        {
            var comps = rt.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // Disabled sources are passed over. The first one left answers for whichever axes
                // are still open, and the search ends there even if its answer is negative.
                if (comps[i] is not ILayoutSource src || comps[i] is Behaviour { isActiveAndEnabled: false } || ReferenceEquals(comps[i], le)) continue;
                if (w < 0) w = src.preferredWidth;
                if (h < 0) h = src.preferredHeight;
                break;
            }
        }
        var r = rt.rect;
        // The last resort is the current rectangle, which may be the size an earlier Place gave
        // it.
        return (w < 0 ? r.width : w, h < 0 ? r.height : h);
    }

    /// <summary>
    /// The child's share weight on one axis: 0 when it has no enabled layout element or the value
    /// is negative.
    /// </summary>
    protected static float Flexible(RectTransform rt, bool horizontal)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le == null || !le.isActiveAndEnabled) return 0;
        return Math.Max(0, horizontal ? le.flexibleWidth : le.flexibleHeight);
    }

    /// <summary>Places a child's top-left corner at (x, y) down from the group's top-left, with the given size.</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        // With both anchors on the parent's top-left corner, sizeDelta is the size itself and
        // anchoredPosition counts from that corner. The RectTransform setters relayout and mark
        // the canvas dirty even for an equal value, so each one is compared first.
        var top = new Vector2(0, 1);
        if (child.anchorMin != top) child.anchorMin = top;
        if (child.anchorMax != top) child.anchorMax = top;
        var size = new Vector2(w, h);
        if (child.sizeDelta != size) child.sizeDelta = size;
        // Local y grows upwards, hence the minus sign. A 100 by 40 child with a centred pivot
        // placed at (10, 20) gets the position (60, -40).
        var pos = new Vector2(x + child.pivot.X * w, -(y + (1 - child.pivot.Y) * h));
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    /// <summary>Fraction of spare room placed before content for an alignment on one axis (0, 0.5 or 1).</summary>
    protected float AlignFraction(bool horizontal)
    {
        // The alignment number is read as a cell of a three-by-three grid, with the column in the
        // remainder and the row in the quotient. Value 5 is column 2 and row 1, which gives 1
        // horizontally and 0.5 vertically.
        int a = (int)childAlignment;
        return horizontal ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }
}

/// <summary>Lays children out in a row or a column with spacing, controlling or keeping their sizes.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Scratch list that Sum and Arrange both refill through LayoutChildren; its contents do not
    /// outlast the call that filled it.
    /// </summary>
    private readonly List<RectTransform> items = new();

    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool Horizontal { get; }

    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(spacing);
        hash.Add(childControlWidth);
        hash.Add(childControlHeight);
        hash.Add(childForceExpandWidth);
        hash.Add(childForceExpandHeight);
        hash.Add(reverseArrangement);
    }

    /// <summary>
    /// Adds sizes and spacing along the group's own axis and takes the largest size across it. A
    /// row of 50 by 20 and 70 by 30 with spacing 10 and padding 5 on each side gives 140 by 40.
    /// </summary>
    private float Sum(bool horizontal)
    {
        int n = LayoutChildren(items);
        float total = 0;
        bool main = horizontal == Horizontal;
        for (int i = 0; i < n; i++)
        {
            var (w, h) = PreferredOf(items[i]);
            float s = horizontal ? w : h;
            total = main ? total + s : Math.Max(total, s);
        }
        if (main && n > 1) total += spacing * (n - 1);
        return total + (horizontal ? padding.horizontal : padding.vertical);
    }

    public override float preferredWidth => Sum(true);

    public override float preferredHeight => Sum(false);

    protected override void Arrange()
    {
        int n = LayoutChildren(items);
        if (n == 0) return;
        var r = Rect.rect;
        bool hz = Horizontal;
        float mainAvail = (hz ? r.width - padding.horizontal : r.height - padding.vertical);
        float crossAvail = (hz ? r.height - padding.vertical : r.width - padding.horizontal);
        bool controlMain = hz ? childControlWidth : childControlHeight;
        bool controlCross = hz ? childControlHeight : childControlWidth;
        bool expandMain = hz ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = hz ? childForceExpandHeight : childForceExpandWidth;

        // Up to 256 sizes live on the stack; longer lists go to the heap so that a big group
        // cannot exhaust the stack.
        Span<float> mainSizes = n <= 256 ? stackalloc float[n] : new float[n];
        float used = 0, flexTotal = 0;
        for (int i = 0; i < n; i++)
        {
            var (w, h) = PreferredOf(items[i]);
            var cr = items[i].rect;
            // A child whose main size is not controlled keeps its current size and adds no weight,
            // so it never takes spare room.
            float s = controlMain ? (hz ? w : h) : (hz ? cr.width : cr.height);
            mainSizes[i] = s;
            used += s;
            // Forced expansion gives each child a weight of at least 1; a larger flexible size
            // still counts in full.
            flexTotal += controlMain ? Math.Max(Flexible(items[i], hz), expandMain ? 1 : 0) : 0;
        }
        used += spacing * (n - 1);
        float spare = mainAvail - used;
        // Spare room is split by weight. With 300 available, two children of 100, spacing 10 and
        // weights 1 and 2, the spare 90 makes them 130 and 160. A positive total also means that
        // the main size is controlled, so the loop need not test that again.
        if (spare > 0 && flexTotal > 0)
        {
            for (int i = 0; i < n; i++)
            {
                float f = Math.Max(Flexible(items[i], hz), expandMain ? 1 : 0);
                mainSizes[i] += spare * f / flexTotal;
            }
            used = mainAvail;
            spare = 0;
        }
        // Alignment only moves content when room is left over. Content that is too long starts at
        // the padding and runs out at the far end.
        float cursor = Math.Max(0, spare) * AlignFraction(hz);
        for (int k = 0; k < n; k++)
        {
            // Reversal changes the order of placing only; sizes stay indexed by the child's place
            // in the list.
            int i = reverseArrangement ? n - 1 - k : k;
            var child = items[i];
            var (w, h) = PreferredOf(child);
            var cr = child.rect;
            // A controlled child fills the cross axis or takes its preferred size, capped at the
            // room available. An uncontrolled one keeps its size and may be larger than the room,
            // which makes the offset below negative unless the alignment fraction is 0.
            float cross = controlCross ? (expandCross ? crossAvail : Math.Min(hz ? h : w, crossAvail)) : (hz ? cr.height : cr.width);
            float crossOffset = (crossAvail - cross) * AlignFraction(!hz);
            if (hz) Place(child, padding.left + cursor, padding.top + crossOffset, mainSizes[i], cross);
            else Place(child, padding.left + crossOffset, padding.top + cursor, cross, mainSizes[i]);
            cursor += mainSizes[i] + spacing;
        }
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => false;
}

/// <summary>Lays children out in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private readonly List<RectTransform> items = new();

    /// <summary>
    /// Every placed child gets exactly this size; its own preferred size is not used.
    /// </summary>
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner;
    public Axis startAxis;
    public Constraint constraint;
    /// <summary>
    /// Read only by the two fixed constraints, where Shape raises it to at least 1.
    /// </summary>
    public int constraintCount = 2;

    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(cellSize);
        hash.Add(spacing);
        hash.Add((int)startCorner);
        hash.Add((int)startAxis);
        hash.Add((int)constraint);
        hash.Add(constraintCount);
    }

    /// <summary>
    /// Finds one count from the constraint or the available room, then the other by division
    /// rounded up: 7 items in 3 columns give (7 + 2) / 3 = 3 rows. No items give an empty shape;
    /// otherwise both counts are at least 1.
    /// </summary>
    private (int Columns, int Rows) Shape(int n, float availWidth, float availHeight)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // The last column needs no spacing after it, so one spacing is added to the
                    // room before dividing. Width 320 with cells of 100 and spacing 10 gives 330 /
                    // 110 = 3 columns. The small extra keeps rounding from losing a column that
                    // just fits.
                    cols = Math.Max(1, (int)MathF.Floor((availWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((availHeight + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override float preferredWidth
    {
        get
        {
            int n = LayoutChildren(items);
            // With the flexible constraint the shape follows the group's current size, so this
            // preferred width can change when the rectangle is resized.
            var (cols, _) = Shape(n, Rect.rect.width - padding.horizontal, Rect.rect.height - padding.vertical);
            return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        }
    }

    public override float preferredHeight
    {
        get
        {
            int n = LayoutChildren(items);
            var (_, rows) = Shape(n, Rect.rect.width - padding.horizontal, Rect.rect.height - padding.vertical);
            return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        }
    }

    protected override void Arrange()
    {
        int n = LayoutChildren(items);
        if (n == 0) return;
        var r = Rect.rect;
        float availW = r.width - padding.horizontal, availH = r.height - padding.vertical;
        var (cols, rows) = Shape(n, availW, availH);
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The spare room is not clamped here, so a grid too big for its rectangle overflows on the
        // side or sides that the alignment points away from.
        float startX = padding.left + (availW - usedW) * AlignFraction(true);
        float startY = padding.top + (availH - usedH) * AlignFraction(false);
        bool fromRight = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // A horizontal start axis fills rows first, a vertical one columns first. With 3
            // columns, item 4 goes to column 1, row 1 in the horizontal case.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index inside the full shape, so with 3 columns item 0 starts in column 2
            // and a partly filled last row sits against the right.
            if (fromRight) col = cols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            Place(items[i], startX + col * (cellSize.X + spacing.X), startY + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Runs the layout groups and size fitters once a frame, after LateUpdate, only where something changed.</summary>
public sealed class LayoutSystem : IFrameSystem, IWorldService
{
    private readonly List<LayoutGroup> groups = new();
    private readonly List<ContentSizeFitter> fitters = new();

    /// <summary>
    /// Throws when no world is current. Enabling and disabling groups and fitters both come through
    /// here, so both need a running world.
    /// </summary>
    public static LayoutSystem Current => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<LayoutSystem>();

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.Late, this);

    internal void Register(LayoutGroup g)
    {
        // Registering twice keeps a single entry, so one Unregister is enough to take the group
        // out.
        if (!groups.Contains(g)) groups.Add(g);
    }

    internal void Unregister(LayoutGroup g) => groups.Remove(g);

    internal void Register(ContentSizeFitter f)
    {
        if (!fitters.Contains(f)) fitters.Add(f);
    }

    internal void Unregister(ContentSizeFitter f) => fitters.Remove(f);

    public void Tick(World world) => LayoutNow();

    /// <summary>Runs every layout at once (tests and code that needs positions this frame call it).</summary>
    public void LayoutNow()
    {
        // Fitters first so groups see their final size; a couple of passes settle nested groups.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < fitters.Count; i++) Fit(fitters[i]);
            // Groups run in the order they registered, not from parent to child, so the second
            // pass lets a group react to sizes set after its turn. Groups whose signature is
            // unchanged stop there without arranging.
            for (int i = 0; i < groups.Count; i++)
                if (groups[i].isActiveAndEnabled) groups[i].Refresh();
        }
    }

    /// <summary>
    /// Resizes a rectangle from the first layout source on the same object; with no source, or with
    /// both axes unconstrained, the size stays as it is.
    /// </summary>
    private static void Fit(ContentSizeFitter f)
    {
        if (!f.isActiveAndEnabled || f.transform is not RectTransform rt) return;
        if (f.horizontalFit == ContentSizeFitter.FitMode.Unconstrained && f.verticalFit == ContentSizeFitter.FitMode.Unconstrained) return;
        ILayoutSource? src = null;
        var comps = f.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSource s) { src = s; break; }
        if (src == null) return;
        if (f.horizontalFit != ContentSizeFitter.FitMode.Unconstrained)
        {
            float w = src.preferredWidth;
            // The tolerance avoids rewriting a size that is already right, which would relayout
            // the children and mark the canvas dirty every pass.
            if (MathF.Abs(rt.rect.width - w) > 0.01f) rt.SetSizeWithCurrentAnchors(0, w);
        }
        if (f.verticalFit != ContentSizeFitter.FitMode.Unconstrained)
        {
            // Read after the width has been applied, so a source whose height depends on its
            // width, such as a flexible grid filled by rows, answers for the new width.
            float h = src.preferredHeight;
            if (MathF.Abs(rt.rect.height - h) > 0.01f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}
