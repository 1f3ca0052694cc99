using System.Numerics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend.Desktop.Rendering.Batching;

/// <summary>A picture an interface quad samples: an engine texture, a GPU texture of the text drawer, or plain white.</summary>
internal readonly record struct UiTexture(Texture? Texture, uint GlId)
{
    public static UiTexture White => default;
}

/// <summary>A run of a canvas batch drawn in one call: same picture, material, clip rectangle and soft mask.</summary>
internal struct UiSegment
{
    public int FirstIndex;
    public int IndexCount;
    public UiTexture Texture;
    public Material? Material;

    /// <summary>Clip rectangle in canvas pixels: x min, y min, x max, y max.</summary>
    public Vector4 Clip;

    public SoftMask? SoftMask;

    /// <summary>The soft mask's rectangle in canvas pixels, as <see cref="Clip"/>.</summary>
    public Vector4 SoftRect;

    /// <summary>
    /// The soft mask as the interface shader takes it: on (1 or 0), fade, flip (1 or 0). The run's material may carry
    /// its own "_Fade" and "_Flip"; where it does they take the place of the mask's.
    /// </summary>
    public readonly Vector3 SoftParams
    {
        get
        {
            if (SoftMask == null) return Vector3.Zero;
            float fade = Material != null && Material.HasProperty(SoftMask.FadeProperty) ? Material.GetFloat(SoftMask.FadeProperty) : SoftMask.fade;
            bool flip = Material != null && Material.HasProperty(SoftMask.FlipProperty) ? Material.GetFloat(SoftMask.FlipProperty) > 0.5f : SoftMask.flip;
            return new Vector3(1f, fade, flip ? 1f : 0f);
        }
    }

    /// <summary>True when the material's depth comparison is Always, so the run draws over the scene.</summary>
    public readonly bool DrawsOver => Material != null && Material.depthTest is CompareFunction.Always or CompareFunction.Disabled;
}

/// <summary>One glyph (or any textured quad) a text drawer lays out, in the text's own pixels with y up.</summary>
internal struct GlyphQuad
{
    public RectF Rect;

    /// <summary>Texture coordinates: u min, v min (top), u max, v max (bottom).</summary>
    public Vector4 Uv;

    public UiTexture Texture;

    /// <summary>Multiplied with the text's colour (rich-text colour tags).</summary>
    public Color Tint;
}

/// <summary>Lays texts out as glyph quads; the canvas batcher asks it for every text it draws.</summary>
internal interface IGlyphSource
{
    /// <summary>Moves whenever earlier layouts are out of date (a glyph atlas was rebuilt), so every batch with text rebuilds.</summary>
    int Generation { get; }

    /// <summary>Appends the glyph quads of a text laid out in its rectangle.</summary>
    void Layout(Text text, RectF rect, List<GlyphQuad> into);
}
