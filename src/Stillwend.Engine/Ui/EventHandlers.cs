using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Ui;

/// <summary>One pointer's state as handlers receive it.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the ray met the element, in world space.</summary>
    public Vector3 worldPosition;

    /// <summary>The hit point in the current handler's own rectangle space (relative to its pivot).</summary>
    public Vector2 localPosition;

    /// <summary>Pointer position in canvas pixels of the hit canvas; drags report their movement here.</summary>
    public Vector2 position;

    /// <summary>Movement since the last event, in canvas pixels.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    public Vector2 scrollDelta;

    /// <summary>The element under the pointer.</summary>
    public GameObject? pointerCurrentRaycast;

    /// <summary>The element that received the down.</summary>
    public GameObject? pointerPress;

    /// <summary>The element being dragged.</summary>
    public GameObject? pointerDrag;

    /// <summary>The element most recently entered.</summary>
    public GameObject? pointerEnter;

    public bool dragging;

    public bool eligibleForClick;

    public int clickCount;

    /// <summary>Which pointer sent it: 0 the mouse or main ray, 1 and 2 the hands.</summary>
    public int pointerId;

    /// <summary>Set by a handler to stop the event going further up.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
