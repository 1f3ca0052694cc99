using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

/// <summary>Clips everything below it to its rectangle, for drawing and for pointer rays.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    protected internal override void OnEnable() => (transform as RectTransform)?.CanvasChanged();

    protected internal override void OnDisable() => (transform as RectTransform)?.CanvasChanged();

    /// <summary>True when a world point lies inside every active mask above the transform.</summary>
    public static bool PassesMasks(Transform t, System.Numerics.Vector3 worldPoint)
    {
        for (Transform? cur = t.parent; cur != null; cur = cur.parent)
        {
            var m = cur.gameObject.GetComponent<Mask>();
            if (m != null && m.isActiveAndEnabled && cur is RectTransform rt && !rt.rect.Contains(rt.WorldToLocalPoint(worldPoint)))
                return false;
            var soft = cur.gameObject.GetComponent<SoftMask>();
            if (soft != null && soft.isActiveAndEnabled && cur is RectTransform srt && !srt.rect.Contains(srt.WorldToLocalPoint(worldPoint)))
                return false;
            if (cur.gameObject.GetComponent<Canvas>() != null) break;
        }
        return true;
    }
}

/// <summary>
/// Fades the graphics below it by a mask texture (a video frame works too) stretched over its rectangle. "_Fade"
/// scales the mask's strength and "_Flip" mirrors it vertically; a graphic whose drawn material carries its own
/// "_Fade" and "_Flip" (see <see cref="Graphic.materialForRendering"/>) is masked with those instead.
/// </summary>
public sealed class SoftMask : Behaviour
{
    public const string FadeProperty = "_Fade";
    public const string FlipProperty = "_Flip";

    private Texture? maskValue;

    public Texture? maskTexture
    {
        get => maskValue;
        set { maskValue = value; Changed(); }
    }

    /// <summary>Float properties of the mask, "_Fade" (0..1, default 1) and "_Flip" (0 or 1).</summary>
    public Material properties { get; } = new("UI/SoftMask") { name = "SoftMask" };

    public float fade
    {
        get => properties.HasProperty(FadeProperty) ? properties.GetFloat(FadeProperty) : 1f;
        set { properties.SetFloat(FadeProperty, value); Changed(); }
    }

    public bool flip
    {
        get => properties.GetFloat(FlipProperty) > 0.5f;
        set { properties.SetFloat(FlipProperty, value ? 1f : 0f); Changed(); }
    }

    private void Changed() => (transform as RectTransform)?.CanvasChanged();

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();
}
