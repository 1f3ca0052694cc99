using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The pictures of an overlay layer and which part of them each eye sees where. Rectangles are (x, y, width, height)
/// in texture coordinates from 0 to 1 with the origin at the bottom-left (y up), unless
/// <see cref="InvertTextureRects"/> counts y from the top. A source rectangle is the part of the texture an eye sees;
/// a destination rectangle is the part of the layer's surface it lands on: of a quad, its face; of an equirect sphere,
/// longitude (x, 0 to 1 all the way round, 0.5 straight ahead) and latitude (y, 0 at the bottom pole). The renderer
/// of a flat screen draws the left eye's view; a layer with no override shows the whole first texture on the whole
/// surface.
/// </summary>
public partial class OverlayLayer : Behaviour
{
    /// <summary>Index of the left eye in <see cref="Textures"/> and the per-eye calls.</summary>
    public const int LeftEye = 0;

    /// <summary>Index of the right eye.</summary>
    public const int RightEye = 1;

    /// <summary>The whole texture, or the whole surface.</summary>
    public static readonly RectF FullRect = new(0, 0, 1, 1);

    /// <summary>The layer's pictures: [0] for the left eye (and for both when [1] is null), [1] for the right eye.</summary>
    public Texture?[] Textures { get; } = new Texture?[2];

    /// <summary>When set, the source and destination rectangles below apply; otherwise each eye sees all of it.</summary>
    public bool OverrideTextureRectangle { get; set; }

    /// <summary>When set, the y of every rectangle counts from the top edge instead of the bottom.</summary>
    public bool InvertTextureRects { get; set; }

    public RectF SrcRectLeft { get; set; } = FullRect;

    public RectF SrcRectRight { get; set; } = FullRect;

    public RectF DestRectLeft { get; set; } = FullRect;

    public RectF DestRectRight { get; set; } = FullRect;

    /// <summary>Sets both eyes' source and destination rectangles at once.</summary>
    public void SetSrcDestRects(RectF srcLeft, RectF srcRight, RectF destLeft, RectF destRight)
    {
        SrcRectLeft = srcLeft;
        SrcRectRight = srcRight;
        DestRectLeft = destLeft;
        DestRectRight = destRight;
    }

    /// <summary>The texture an eye sees: its own, or the first one.</summary>
    public Texture? TextureFor(int eye) => eye == RightEye && Textures[RightEye] != null ? Textures[RightEye] : Textures[LeftEye];

    /// <summary>The source rectangle in force for an eye (the whole texture when the override is off).</summary>
    public RectF SourceRect(int eye) => !OverrideTextureRectangle ? FullRect : eye == RightEye ? SrcRectRight : SrcRectLeft;

    /// <summary>The destination rectangle in force for an eye (the whole surface when the override is off).</summary>
    public RectF DestinationRect(int eye) => !OverrideTextureRectangle ? FullRect : eye == RightEye ? DestRectRight : DestRectLeft;

    /// <summary>
    /// An eye's source rectangle in pixels of a texture of the given size, origin at the top-left as the texture's
    /// rows are stored: what a flat renderer cuts out of the texture to draw.
    /// </summary>
    public RectF SourcePixelRect(int eye, int textureWidth, int textureHeight)
    {
        var r = SourceRect(eye);
        float top = InvertTextureRects || !OverrideTextureRectangle ? r.y : 1f - r.y - r.height;
        return new RectF(r.x * textureWidth, top * textureHeight, r.width * textureWidth, r.height * textureHeight);
    }
}
