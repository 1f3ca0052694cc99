using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

/// <summary>
/// Something a canvas draws: a colour, an optional material and whether it catches pointer rays. Any change marks its
/// canvas for a rebuild.
/// </summary>
public abstract class Graphic : Behaviour, Tweens.IAlphaTarget, Tweens.IColorTarget
{
    private Color colorValue = Color.white;
    private Material? materialValue;
    private bool raycastTargetValue = true;

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            SetDirty();
        }
    }

    /// <summary>Alpha of the colour, for fades.</summary>
    public float alpha
    {
        get => colorValue.a;
        set => color = colorValue.WithAlpha(value);
    }

    float Tweens.IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    Color Tweens.IColorTarget.Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>A material to draw with; null uses the interface default.</summary>
    public Material? material
    {
        get => materialValue;
        set
        {
            materialValue = value;
            SetDirty();
        }
    }

    /// <summary>
    /// The material the canvas draws with: <see cref="material"/> passed through each enabled
    /// <see cref="IMaterialModifier"/> on the same object, in component order.
    /// </summary>
    public Material? materialForRendering
    {
        get
        {
            var result = materialValue;
            var components = gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IMaterialModifier modifier && components[i] is not Behaviour { enabled: false })
                    result = modifier.GetModifiedMaterial(result);
            return result;
        }
    }

    /// <summary>The state tint a selectable applies (hover, press, disabled), multiplied with the colour when drawn.</summary>
    public Color stateTint
    {
        get => tintValue;
        set
        {
            if (tintValue == value) return;
            tintValue = value;
            SetDirty();
        }
    }

    private Color tintValue = Color.white;

    /// <summary>The colour as drawn: colour times state tint.</summary>
    public Color DrawColor => colorValue * tintValue;

    public bool raycastTarget
    {
        get => raycastTargetValue;
        set => raycastTargetValue = value;
    }

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"'{name}' needs a RectTransform.");

    public Canvas? canvas => Canvas.Of(transform);

    /// <summary>Marks the graphic's canvas for a rebuild.</summary>
    public void SetDirty()
    {
        if (gameObject != null) Canvas.Of(transform)?.MarkDirty();
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        UiEventSystem.Current.Register(this);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        UiEventSystem.Current.Unregister(this);
        SetDirty();
    }

    /// <summary>True where a local point (relative to the pivot) should catch a pointer ray.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 localPoint) => rectTransform.rect.Contains(localPoint);
}
