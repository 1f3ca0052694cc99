using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// More painted pictures for places, answered under their own pack name: files name them as
/// <c>{"asset": "sheets/Birds"}</c>. Each is painted once and shared.
/// </summary>
public static class PaintedSheets
{
    /// <summary>The content pack name the pictures answer to.</summary>
    public const string Pack = "sheets";

    /// <summary>Frames across the birds sheet, left to right.</summary>
    public const int BirdFrames = 6;

    private static readonly Dictionary<string, Texture2D> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The picture of that name as a texture, or null when there is none (or a texture is not wanted).</summary>
    public static object? Resolve(Type wantedType, string entry)
    {
        if (!wantedType.IsAssignableFrom(typeof(Texture2D))) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(entry, out var cached)) return cached;
            Texture2D? tex = entry switch
            {
                "Birds" => Birds(64, 32),
                "Foam" => Foam(256, 64),
                "Drifts" => Drifts(128),
                _ => null,
            };
            if (tex != null) Cache[entry] = tex;
            return tex;
        }
    }

    /// <summary>
    /// A sprite sheet of a small loose flock seen from afar, <see cref="BirdFrames"/> frames of a slow wing beat in
    /// one row: dark shapes on clear ground, the wings a shallow V that lifts and falls.
    /// </summary>
    public static Texture2D Birds(int frameWidth, int height)
    {
        var tex = new Texture2D(frameWidth * BirdFrames, height) { name = "Birds" };
        ReadOnlySpan<float> bx = [0.3f, 0.55f, 0.72f, 0.45f, 0.2f];
        ReadOnlySpan<float> by = [0.55f, 0.45f, 0.6f, 0.7f, 0.38f];
        ReadOnlySpan<float> bs = [1f, 0.85f, 0.7f, 0.75f, 0.6f];
        for (int f = 0; f < BirdFrames; f++)
            for (int y = 0; y < height; y++)
                for (int x = 0; x < frameWidth; x++)
                {
                    float u = (x + 0.5f) / frameWidth, v = (y + 0.5f) / height;
                    float a = 0;
                    for (int k = 0; k < bx.Length; k++)
                    {
                        // Each bird beats a little out of step with the others.
                        float beat = MathF.Sin((f / (float)BirdFrames + k * 0.23f) * MathF.Tau);
                        float half = 0.09f * bs[k];
                        float dx = (u - bx[k]) / half;
                        if (MathF.Abs(dx) > 1f) continue;
                        float wing = by[k] + (MathF.Abs(dx) * (0.1f + 0.12f * beat) - 0.02f * dx * dx) * bs[k];
                        float thick = (0.045f - 0.03f * MathF.Abs(dx)) * bs[k];
                        float d = MathF.Abs(v - wing) / thick;
                        a = MathF.Max(a, Math.Clamp(1.4f - d, 0f, 1f));
                    }
                    tex.SetPixel(f * frameWidth + x, y, new Color(1, 1, 1, a));
                }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Soft wind-laid ripples of sand or snow, seamless so it can repeat: near-white, so it only shades the colour
    /// it is drawn with, a few percent darker in the troughs.
    /// </summary>
    public static Texture2D Drifts(int size)
    {
        var tex = new Texture2D(size, size) { name = "Drifts", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * MathF.Tau, v = (float)y / size * MathF.Tau;
                float w = MathF.Sin(v * 5f + MathF.Sin(u * 2f) * 1.3f) * 0.6f + MathF.Sin(v * 9f - u * 2f + MathF.Sin(u * 3f)) * 0.4f;
                float shade = 0.9f + 0.1f * (w * 0.5f + 0.5f);
                tex.SetPixel(x, y, new Color(shade, shade, shade, 1));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A band of sea foam, seamless across (so it can repeat along a shore and drift): lacy bright streaks that are
    /// densest along the middle and fade out to clear at the top and bottom edges.
    /// </summary>
    public static Texture2D Foam(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "Foam", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width * MathF.Tau, v = (y + 0.5f) / height;
                float edge = MathF.Sin(MathF.PI * v);
                float lace = 0.5f + 0.25f * MathF.Sin(u * 7f + MathF.Sin(u * 3f) * 2f + v * 9f)
                                  + 0.25f * MathF.Sin(u * 13f - v * 15f + MathF.Sin(u * 5f));
                float a = edge * edge * Math.Clamp(lace * 1.3f - 0.2f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return tex;
    }
}
