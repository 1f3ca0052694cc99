using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

/// <summary>
/// Tints of an element in its states, multiplied with the target graphic's own colour. A value: each selectable (and
/// each copy of one) has its own, and a change takes effect when it is given back to <see cref="Selectable.colors"/>.
/// </summary>
public struct ColorBlock
{
    public ColorBlock() { }

    /// <summary>The tints a new selectable has.</summary>
    public static ColorBlock defaultColorBlock => new();

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// An element the pointer can hover and press: it tints its target graphic by state. A non-interactable element still
/// blocks the ray, but ignores the events.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactableValue = true;
    private bool hovered;
    private bool pressed;

    public Graphic? targetGraphic;

    private ColorBlock colorsValue = new();

    /// <summary>The state tints; setting them re-tints the target graphic at once.</summary>
    public ColorBlock colors
    {
        get => colorsValue;
        set
        {
            colorsValue = value;
            ApplyTint();
        }
    }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            ApplyTint();
        }
    }

    /// <summary>True when interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled && CanvasGroup.Effective(transform).Interactable;

    public SelectionState CurrentState
        => !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    public bool IsHovered => hovered;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
    }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => (CurrentState switch
    {
        SelectionState.Disabled => colorsValue.disabledColor,
        SelectionState.Pressed => colorsValue.pressedColor,
        SelectionState.Highlighted => colorsValue.highlightedColor,
        _ => colorsValue.normalColor,
    }) * colorsValue.colorMultiplier;

    /// <summary>A canvas group above changed whether it is interactable: the state, and so the tint, may have changed.</summary>
    internal void OnCanvasGroupChanged() => ApplyTint();

    private void ApplyTint()
    {
        if (targetGraphic != null && gameObject != null) targetGraphic.stateTint = CurrentTint;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }
}

/// <summary>A pressable element that calls its listeners on a click.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
