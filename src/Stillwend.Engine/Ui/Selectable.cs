using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

/// <summary>Tints of an element in its states, multiplied with the target graphic's own colour.</summary>
public sealed class ColorBlock
{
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

    public ColorBlock colors = new();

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
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    }) * colors.colorMultiplier;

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
