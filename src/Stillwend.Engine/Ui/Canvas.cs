using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Ui;

/// <summary>
/// A world-space interface surface. Its rect transform's size is the canvas in pixels and its scale the world size of
/// a pixel; a canvas on a plain holder (no rect transform) takes its pixels from the outermost rect under it, the
/// interface spawned there. Its graphics draw in sibling order; <see cref="ChangeStamp"/> moves whenever anything drawn in it changed,
/// so the renderer rebuilds its batch only then.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int stamp = 1;

    /// <summary>Order among canvases: higher draws later and wins pointer rays.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Pixels per unit of the interface's reference resolution, for text rasterising density.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    public int ChangeStamp => stamp;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Marks the canvas for a rebuild.</summary>
    public void MarkDirty() => stamp++;

    protected internal override void OnEnable() => MarkDirty();

    protected internal override void OnDisable() => MarkDirty();

    /// <summary>The nearest canvas at or above a transform.</summary>
    public static Canvas? Of(Transform t)
    {
        for (Transform? cur = t; cur != null; cur = cur.parent)
        {
            var c = cur.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}

/// <summary>Fades and gates everything below it; nested groups multiply their alpha.</summary>
public sealed class CanvasGroup : Behaviour, Tweens.IAlphaTarget
{
    private float alphaValue = 1f;
    private bool interactableValue = true;
    private bool blocksValue = true;

    public float alpha
    {
        get => alphaValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == alphaValue) return;
            alphaValue = v;
            Changed();
        }
    }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            Changed();
            RetintSelectables();
        }
    }

    public bool blocksRaycasts
    {
        get => blocksValue;
        set { blocksValue = value; Changed(); }
    }

    float Tweens.IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>When set, groups above this one are not taken into account.</summary>
    public bool ignoreParentGroups { get; set; }

    private void Changed()
    {
        if (gameObject != null) (transform as RectTransform)?.CanvasChanged();
    }

    protected internal override void OnEnable()
    {
        Changed();
        if (!interactableValue) RetintSelectables();
    }

    protected internal override void OnDisable()
    {
        Changed();
        if (!interactableValue) RetintSelectables();
    }

    // The selectables below take their disabled look from the groups above them, so they are told when that changes.
    private void RetintSelectables()
    {
        if (gameObject != null) Retint(transform);
    }

    private static void Retint(Transform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s) s.OnCanvasGroupChanged();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Retint(children[i]);
    }

    /// <summary>The combined alpha, interactable and ray-blocking state of the groups above a transform.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(Transform t)
    {
        float a = 1f;
        bool interact = true, blocks = true;
        for (Transform? cur = t; cur != null; cur = cur.parent)
        {
            var comps = cur.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                a *= g.alphaValue;
                interact &= g.interactableValue;
                blocks &= g.blocksValue;
                if (g.ignoreParentGroups) return (a, interact, blocks);
            }
            if (cur.gameObject.GetComponent<Canvas>() != null) break;
        }
        return (a, interact, blocks);
    }
}
