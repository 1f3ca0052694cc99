using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// A sprite or a plain colour in a rectangle: simple, nine-sliced or filled, with optional rounded corners and
/// per-corner colours for gradients.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? spriteValue;
    private float fill = 1f;
    private ImageType typeValue;
    private float cornerRadiusValue;
    private Color[]? cornerColorsValue;
    private bool preserve;

    public Sprite? sprite
    {
        get => spriteValue;
        set { spriteValue = value; SetDirty(); }
    }

    /// <summary>Alias of <see cref="sprite"/> kept for swap-in pictures.</summary>
    public Sprite? overrideSprite
    {
        get => spriteValue;
        set => sprite = value;
    }

    public ImageType type
    {
        get => typeValue;
        set { typeValue = value; SetDirty(); }
    }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 starts the fill at the left (or bottom), 1 at the right (or top).</summary>
    public int fillOrigin { get; set; }

    public float fillAmount
    {
        get => fill;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == fill) return;
            fill = v;
            SetDirty();
        }
    }

    public bool preserveAspect
    {
        get => preserve;
        set { preserve = value; SetDirty(); }
    }

    /// <summary>Radius of rounded corners in canvas pixels; 0 for square corners.</summary>
    public float cornerRadius
    {
        get => cornerRadiusValue;
        set { cornerRadiusValue = Math.Max(0, value); SetDirty(); }
    }

    /// <summary>Colours of the corners (bottom left, top left, top right, bottom right) multiplied with the colour; null for none.</summary>
    public Color[]? cornerColors
    {
        get => cornerColorsValue;
        set
        {
            cornerColorsValue = value is { Length: 4 } ? value : null;
            SetDirty();
        }
    }

    /// <summary>Sets the rect to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (spriteValue == null) return;
        rectTransform.sizeDelta = spriteValue.NativeSize;
    }

    /// <summary>The rectangle actually drawn, after preserve-aspect and the fill.</summary>
    public RectF DrawRect()
    {
        var r = rectTransform.rect;
        if (preserve && spriteValue != null && spriteValue.rect.height > 0 && r.height > 0)
        {
            float spriteAspect = spriteValue.rect.width / spriteValue.rect.height;
            float rectAspect = r.width / r.height;
            if (spriteAspect > rectAspect)
            {
                float h = r.width / spriteAspect;
                r = new RectF(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
            }
            else
            {
                float w = r.height * spriteAspect;
                r = new RectF(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
            }
        }
        if (typeValue == ImageType.Filled && fill < 1f)
        {
            if (fillMethod == FillMethod.Horizontal)
                r = fillOrigin == 0 ? r with { width = r.width * fill } : new RectF(r.xMax - r.width * fill, r.y, r.width * fill, r.height);
            else
                r = fillOrigin == 0 ? r with { height = r.height * fill } : new RectF(r.x, r.yMax - r.height * fill, r.width, r.height * fill);
        }
        return r;
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);
}

/// <summary>A texture (a video frame, a painted picture) in a rectangle, with a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture? textureValue;
    private RectF uv = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => textureValue;
        set { textureValue = value; SetDirty(); }
    }

    public RectF uvRect
    {
        get => uv;
        set { uv = value; SetDirty(); }
    }
}
