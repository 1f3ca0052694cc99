/*
 * Builds a small canvas in a test world and turns canvas pixels into pointer rays, so tests can
 * lay out elements and click them by coordinates. Rect places an element, With adds a component to
 * it, and Aim moves the pointer and runs the frame in which the event system can react.
 * PointerProbe records the resulting events in order.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Ui;

/// <summary>A 1000 x 1000 pixel canvas, one metre across, two metres in front of the origin, and a pointer aimed by canvas pixel.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly TestWorld T = new();
    public readonly Canvas Canvas;
    public readonly RectTransform Root;

    public UiFixture()
    {
        var go = new GameObject("Canvas");
        Root = go.AddComponent<RectTransform>();
        Root.sizeDelta = new Vector2(1000, 1000);
        // 1000 units at 0.001 make the canvas one metre wide, so pixel (250, 0) lies at world
        // (0.25, 0, 2).
        Root.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        Root.position = new Vector3(0, 0, 2);
        Canvas = go.AddComponent<Canvas>();
    }

    public RectTransform Rect(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // A null parent puts the element directly on the canvas.
        rt.SetParent(parent ?? Root, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public T With<T>(RectTransform rt) where T : Component => rt.gameObject.AddComponent<T>();

    /// <summary>Aims pointer 0 at a canvas pixel (0,0 is the centre) and runs a frame.</summary>
    public void Aim(float x, float y, bool? pressed = null)
    {
        var target = Root.TransformPoint(new Vector3(x, y, 0));
        // The ray starts at the origin, so the pixel's world point also gives its direction.
        UiEventSystem.Current.SetRay(0, Vector3.Zero, target);
        // Null leaves the pressed state as last set, which lets a test move a held pointer.
        if (pressed.HasValue) UiEventSystem.Current.SetPressed(0, pressed.Value);
        T.Frame();
    }

    public void Dispose() => T.Dispose();
}

/// <summary>Writes every pointer event it receives into a shared journal as "name:event".</summary>
internal sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Static, so entries outlive a probe and its world; nothing in this class empties the list.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Vector2 lastLocal;

    private void Note(string e) => Journal.Add(gameObject.name + ":" + e);

    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) { lastLocal = e.localPosition; Note("down"); }
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begindrag");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("enddrag");
}
