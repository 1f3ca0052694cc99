using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// Rounds the corners of everything under its rectangle: paints a mask of the rectangle's shape with the corner radius
/// and hands it to the soft mask on the same object. A picture that moves inside a card keeps the card's rounded shape.
/// </summary>
public sealed class RoundedSoftMask : Behaviour
{
    /// <summary>The corner radius, in the rectangle's own units (canvas pixels).</summary>
    public float CornerRadius = 40f;

    /// <summary>Mask pixels per rectangle unit: the mask need not be as fine as the picture.</summary>
    public const float Resolution = 0.25f;

    private static readonly Dictionary<(int, int, int), Texture2D> Shapes = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        var soft = GetComponent<SoftMask>() ?? gameObject.AddComponent<SoftMask>();
        if (transform is not RectTransform rect) return;
        soft.maskTexture = Shape(rect.rect.width, rect.rect.height, CornerRadius);
    }

    /// <summary>The mask of a rounded rectangle of that size: white, opaque inside, clear outside, smooth along the edge.</summary>
    public static Texture2D Shape(float width, float height, float radius)
    {
        int w = Math.Max(4, (int)MathF.Ceiling(width * Resolution));
        int h = Math.Max(4, (int)MathF.Ceiling(height * Resolution));
        int r = Math.Max(0, (int)MathF.Round(Math.Min(radius * Resolution, Math.Min(w, h) * 0.5f)));
        lock (Shapes)
        {
            if (Shapes.TryGetValue((w, h, r), out var known)) return known;
            var tex = new Texture2D(w, h) { name = "RoundedMask" };
            var pixels = new Color[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Distance outside the rounded box, measured at the pixel's centre.
                    float px = MathF.Abs(x + 0.5f - w * 0.5f) - (w * 0.5f - r);
                    float py = MathF.Abs(y + 0.5f - h * 0.5f) - (h * 0.5f - r);
                    float outside = MathF.Sqrt(MathF.Max(px, 0f) * MathF.Max(px, 0f) + MathF.Max(py, 0f) * MathF.Max(py, 0f)) + MathF.Min(MathF.Max(px, py), 0f) - r;
                    pixels[y * w + x] = new Color(1f, 1f, 1f, Math.Clamp(0.5f - outside, 0f, 1f));
                }
            tex.SetPixels(pixels);
            tex.Apply();
            Shapes[(w, h, r)] = tex;
            return tex;
        }
    }
}
