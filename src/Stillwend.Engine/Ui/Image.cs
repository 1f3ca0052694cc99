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
    /// <summary>A sweep round the centre, from the top: clockwise unless <see cref="Image.fillClockwise"/> is off.</summary>
    Radial360 = 4,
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

    /// <summary>Which way a radial fill sweeps from the top.</summary>
    public bool fillClockwise
    {
        get => clockwise;
        set { clockwise = value; SetDirty(); }
    }

    private bool clockwise = true;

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
        if (typeValue == ImageType.Filled && fill < 1f && fillMethod != FillMethod.Radial360)
        {
            if (fillMethod == FillMethod.Horizontal)
                r = fillOrigin == 0 ? r with { width = r.width * fill } : new RectF(r.xMax - r.width * fill, r.y, r.width * fill, r.height);
            else
                r = fillOrigin == 0 ? r with { height = r.height * fill } : new RectF(r.x, r.yMax - r.height * fill, r.width, r.height * fill);
        }
        return r;
    }

    /// <summary>
    /// The outline of a radial fill of <paramref name="rect"/>: the points on its edge from the top middle round to
    /// the end of the sweep, corners passed on the way included; with the centre they make a fan of triangles. The
    /// sweep's angle is <paramref name="amount"/> of a turn measured in the rectangle's own proportions, so a quarter
    /// always ends at the middle of the right (or left) edge. Returns the number of points written (up to 6).
    /// </summary>
    public static int RadialFillOutline(RectF rect, float amount, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || points.Length < 6) return 0;
        var centre = rect.center;
        float hw = rect.width * 0.5f, hh = rect.height * 0.5f, side = clockwise ? 1f : -1f;
        Vector2 OnEdge(float turns)
        {
            double angle = turns * 2 * Math.PI;
            float x = (float)Math.Sin(angle), y = (float)Math.Cos(angle);
            float scale = 1f / MathF.Max(MathF.Abs(x), MathF.Abs(y));
            return new Vector2(centre.X + side * x * scale * hw, centre.Y + y * scale * hh);
        }
        int n = 0;
        points[n++] = new Vector2(centre.X, rect.yMax);
        for (float corner = 0.125f; corner < amount; corner += 0.25f) points[n++] = OnEdge(corner);
        points[n++] = OnEdge(amount);
        return n;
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
