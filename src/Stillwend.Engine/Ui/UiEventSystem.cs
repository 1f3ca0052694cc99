using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Ui;

/// <summary>The element a pointer ray met.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, Vector3 WorldPoint, Vector2 LocalPoint, float Distance, Canvas Canvas);

/// <summary>
/// Turns pointer rays (the desktop mouse, a hand's pointer pose, a test) into enter, exit, down, up, click, drag and
/// scroll events on the interface element under them. Rays are tested against each raycast target's own world
/// rectangle, in canvas sorting order, then draw order, then distance; masks, canvas groups and inactive objects count.
/// </summary>
public sealed class UiEventSystem : IFrameSystem, IWorldService
{
    /// <summary>How far a pressed pointer must move, in canvas pixels, before a drag begins.</summary>
    public float DragThreshold { get; set; } = 6f;

    private readonly List<Graphic> graphics = new();
    private readonly Dictionary<int, Pointer> pointers = new();
    private readonly List<GameObject> oldChain = new();
    private readonly List<GameObject> newChain = new();
    private World? world;

    public static UiEventSystem Current => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<UiEventSystem>();

    void IWorldService.Attach(World w)
    {
        world = w;
        w.AddSystem(FramePhase.Input, this);
    }

    internal void Register(Graphic g)
    {
        if (!graphics.Contains(g)) graphics.Add(g);
    }

    internal void Unregister(Graphic g) => graphics.Remove(g);

    private sealed class Pointer
    {
        public bool hasRay;
        public Vector3 origin;
        public Vector3 direction;
        public bool pressed;
        public GameObject? clickTarget;
        public bool pressQueued;
        public bool releaseQueued;
        public Vector2 scroll;
        public UiRaycastResult? hit;
        public GameObject? hovered;
        public RectTransform? pressPlane;
        public readonly PointerEventData data = new();
    }

    private Pointer Get(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new Pointer();
            p.data.pointerId = id;
            pointers[id] = p;
        }
        return p;
    }

    /// <summary>Sets where a pointer's ray starts and points this frame.</summary>
    public void SetRay(int pointerId, Vector3 origin, Vector3 direction)
    {
        var p = Get(pointerId);
        p.hasRay = direction.LengthSquared() > 0;
        p.origin = origin;
        p.direction = p.hasRay ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>Takes a pointer's ray away (a hand that lost tracking); hovers end.</summary>
    public void ClearRay(int pointerId) => Get(pointerId).hasRay = false;

    /// <summary>Holds or releases a pointer's button; a press and release within one frame still click.</summary>
    public void SetPressed(int pointerId, bool pressed)
    {
        var p = Get(pointerId);
        if (pressed && !p.pressed) p.pressQueued = true;
        if (!pressed && p.pressed) p.releaseQueued = true;
        p.pressed = pressed;
    }

    public void AddScroll(int pointerId, Vector2 delta) => Get(pointerId).scroll += delta;

    /// <summary>True when the pointer's ray met any interface element in the last processed frame.</summary>
    public bool IsPointerOverUi(int pointerId = 0) => pointers.TryGetValue(pointerId, out var p) && p.hit.HasValue;

    /// <summary>What the pointer's ray met in the last processed frame.</summary>
    public UiRaycastResult? CurrentHit(int pointerId = 0) => pointers.TryGetValue(pointerId, out var p) ? p.hit : null;

    /// <summary>The element under the pointer in the last processed frame.</summary>
    public GameObject? Hovered(int pointerId = 0) => pointers.TryGetValue(pointerId, out var p) ? p.hovered : null;

    public void Tick(World w)
    {
        foreach (var (_, p) in pointers) Process(p);
    }

    /// <summary>Finds the top element a ray meets, or none.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out UiRaycastResult result)
    {
        result = default;
        bool found = false;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.raycastTarget || !g.isActiveAndEnabled || g.transform is not RectTransform rt) continue;
            var canvas = Canvas.Of(rt);
            if (canvas == null || !canvas.isActiveAndEnabled) continue;
            if (!rt.RayHit(origin, direction, out var local, out var worldPoint, out var dist)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            if (!CanvasGroup.Effective(rt).BlocksRaycasts) continue;
            if (!Mask.PassesMasks(rt, worldPoint)) continue;
            var candidate = new UiRaycastResult(g, worldPoint, local, dist, canvas);
            if (!found || IsAbove(candidate, result))
            {
                result = candidate;
                found = true;
            }
        }
        return found;
    }

    private static bool IsAbove(in UiRaycastResult a, in UiRaycastResult b)
    {
        if (a.Canvas.sortingOrder != b.Canvas.sortingOrder) return a.Canvas.sortingOrder > b.Canvas.sortingOrder;
        if (ReferenceEquals(a.Canvas, b.Canvas)) return DrawsAfter(a.Graphic.transform, b.Graphic.transform);
        return a.Distance < b.Distance;
    }

    /// <summary>True when a comes after b in depth-first order, so it draws on top.</summary>
    internal static bool DrawsAfter(Transform a, Transform b)
    {
        if (a.IsChildOf(b)) return true;
        if (b.IsChildOf(a)) return false;
        // Walk both up to the children of their common ancestor and compare sibling indices.
        for (var x = a; x != null; x = x.parent)
        {
            var xp = x.parent;
            for (var y = b; y != null; y = y.parent)
            {
                if (ReferenceEquals(y.parent, xp) && xp != null)
                    return x.GetSiblingIndex() > y.GetSiblingIndex();
            }
        }
        return false;
    }

    private void Process(Pointer p)
    {
        var d = p.data;
        d.used = false;
        p.hit = p.hasRay && Raycast(p.origin, p.direction, out var r) ? r : null;
        var target = p.hit?.Graphic.gameObject;
        if (p.hit is { } h)
        {
            d.worldPosition = h.WorldPoint;
            d.pointerCurrentRaycast = target;
        }
        else d.pointerCurrentRaycast = null;
        var prevPosition = d.position;
        var plane = p.pressPlane != null && p.pressPlane.gameObject.IsAlive ? p.pressPlane : p.hit is { } ph ? PlaneOf(ph) : null;
        d.position = PlanePosition(p, plane);
        d.delta = d.position - prevPosition;

        UpdateHover(p, target);

        bool pressNow = p.pressQueued;
        bool releaseNow = p.releaseQueued;
        p.pressQueued = false;
        p.releaseQueued = false;

        if (pressNow) Press(p, target);
        if (d.pointerPress != null || d.pointerDrag != null) Drag(p);
        if (releaseNow) Release(p, target);

        if (p.scroll != Vector2.Zero)
        {
            d.scrollDelta = p.scroll;
            p.scroll = Vector2.Zero;
            if (target != null) SendUp<IScrollHandler>(target, d, static (h, e) => h.OnScroll(e));
        }
    }

    private static Vector2 PlanePosition(Pointer p, RectTransform? plane)
    {
        if (!p.hasRay || plane == null) return p.data.position;
        return plane.RayHit(p.origin, p.direction, out var local, out _, out _) ? local : p.data.position;
    }

    /// <summary>
    /// The rect whose plane and units a pointer position is read in: the outermost rect transform between the hit
    /// graphic and its canvas, so a canvas on a plain holder (a transform with no rect, at world scale) still gives
    /// positions in the pixels of the interface spawned under it.
    /// </summary>
    private static RectTransform? PlaneOf(in UiRaycastResult hit)
    {
        RectTransform? outer = null;
        var canvasTransform = hit.Canvas.transform;
        for (Transform? t = hit.Graphic.transform; t != null; t = t.parent)
        {
            if (t is RectTransform rt) outer = rt;
            if (ReferenceEquals(t, canvasTransform)) break;
        }
        return outer;
    }

    private void UpdateHover(Pointer p, GameObject? target)
    {
        if (target != null && !target.IsAlive) target = null;
        var old = p.hovered;
        if (ReferenceEquals(old, target)) return;
        oldChain.Clear();
        newChain.Clear();
        for (var t = old?.transform; t != null; t = t.parent) if (t.gameObject.IsAlive) oldChain.Add(t.gameObject);
        for (var t = target?.transform; t != null; t = t.parent) newChain.Add(t.gameObject);
        var d = p.data;
        // Exit what is no longer under the pointer, deepest first; a parent of the new element stays entered.
        foreach (var go in oldChain)
            if (!newChain.Contains(go)) SendTo<IPointerExitHandler>(go, d, static (h, e) => h.OnPointerExit(e));
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!oldChain.Contains(newChain[i])) SendTo<IPointerEnterHandler>(newChain[i], d, static (h, e) => h.OnPointerEnter(e));
        p.hovered = target;
        d.pointerEnter = target;
    }

    private void Press(Pointer p, GameObject? target)
    {
        var d = p.data;
        d.pressPosition = d.position;
        d.eligibleForClick = true;
        d.dragging = false;
        p.pressPlane = p.hit is { } h ? PlaneOf(h) : null;
        if (target == null)
        {
            d.pointerPress = null;
            d.pointerDrag = null;
            return;
        }
        var down = FindUp<IPointerDownHandler>(target);
        var click = FindUp<IPointerClickHandler>(target);
        d.pointerPress = down ?? click;
        p.clickTarget = click;
        if (down != null) SendTo<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        d.pointerDrag = FindUp<IDragHandler>(target);
        d.clickCount = 1;
    }

    private void Drag(Pointer p)
    {
        var d = p.data;
        if (d.pointerDrag == null || !d.pointerDrag.IsAlive) return;
        // Off the element the drag still follows the ray across the dragged element's plane.
        if (p.hasRay && d.pointerDrag.transform is RectTransform dragRect && dragRect.RayHit(p.origin, p.direction, out _, out var onPlane, out _))
            d.worldPosition = onPlane;
        if (!d.dragging)
        {
            if (Vector2.Distance(d.position, d.pressPosition) < DragThreshold) return;
            d.dragging = true;
            SendTo<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            if (d.pointerPress != null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
            {
                // A drag that belongs to a parent (a scroll view) takes the press from the element under it.
                SendTo<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.delta != Vector2.Zero) SendTo<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(Pointer p, GameObject? target)
    {
        var d = p.data;
        var press = d.pointerPress;
        if (press != null && press.IsAlive)
        {
            SendTo<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            var click = p.clickTarget;
            if (d.eligibleForClick && !d.dragging && click != null && click.IsAlive && target != null && IsInChain(target, click))
                SendTo<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null && d.pointerDrag.IsAlive)
            SendTo<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        p.clickTarget = null;
        p.pressPlane = null;
    }

    private static bool IsInChain(GameObject target, GameObject ancestor)
    {
        for (var t = target.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, ancestor)) return true;
        return false;
    }

    /// <summary>The nearest object at or above the target with a handler of the type.</summary>
    public static GameObject? FindUp<T>(GameObject target) where T : class, IEventSystemHandler
    {
        for (var t = target.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.IsAlive || !go.activeInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is not Behaviour { isActiveAndEnabled: false }) return true;
        return false;
    }

    /// <summary>Sends an event to every handler of the type on one object, with the local hit position filled in.</summary>
    public static bool SendTo<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive) return false;
        if (go.transform is RectTransform rt) data.localPosition = rt.WorldToLocalPoint(data.worldPosition);
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { World.Current?.LogThrottled(comps[i].GetType().Name, go.name, e); }
        }
        return any;
    }

    /// <summary>Sends an event to the nearest object at or above the target that handles it.</summary>
    public static GameObject? SendUp<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var go = FindUp<T>(target);
        if (go != null) SendTo(go, data, call);
        return go;
    }

    /// <summary>Clicks an element from code, as a press and release over it would.</summary>
    public static void Click(GameObject target)
    {
        var data = new PointerEventData { pointerCurrentRaycast = target, eligibleForClick = true };
        if (target.transform is RectTransform rt) data.worldPosition = rt.position;
        SendUp<IPointerDownHandler>(target, data, static (h, e) => h.OnPointerDown(e));
        SendUp<IPointerUpHandler>(target, data, static (h, e) => h.OnPointerUp(e));
        SendUp<IPointerClickHandler>(target, data, static (h, e) => h.OnPointerClick(e));
    }

    /// <summary>Registered graphics, for tools and tests.</summary>
    public int GraphicCount => graphics.Count;

    internal World? World => world;
}
