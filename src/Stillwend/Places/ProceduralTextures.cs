using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>The pictures a place can ask for by name instead of a texture file.</summary>
public enum ProceduralTexture
{
    None = 0,
    /// <summary>A round glow fading smoothly to nothing at its edge: moons, stars, fireflies, lantern light.</summary>
    Glow = 1,
    /// <summary>Dark water with slow ripples of light, seamless so it can repeat and drift.</summary>
    Ripples = 2,
    /// <summary>A glow stretched into a soft vertical streak: the moon's path on water.</summary>
    Streak = 3,
    /// <summary>A bright disc with a soft rim: a moon or a lamp seen from afar, on a quad.</summary>
    Disc = 4,
}

/// <summary>
/// Paints the <see cref="ProceduralTexture"/> pictures once and shares them; files name them as
/// <c>{"asset": "painted/Glow"}</c>.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>The content pack name the pictures answer to.</summary>
    public const string Pack = "painted";

    private static readonly Dictionary<ProceduralTexture, Texture2D> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The shared picture, or null for <see cref="ProceduralTexture.None"/>.</summary>
    public static Texture2D? Get(ProceduralTexture kind)
    {
        if (kind == ProceduralTexture.None) return null;
        lock (Gate)
        {
            if (!Cache.TryGetValue(kind, out var tex))
            {
                tex = kind switch
                {
                    ProceduralTexture.Ripples => Ripples(256),
                    ProceduralTexture.Streak => Streak(64, 256),
                    ProceduralTexture.Disc => Disc(128),
                    _ => Glow(128),
                };
                Cache[kind] = tex;
            }
            return tex;
        }
    }

    /// <summary>The picture of that name as a texture, or null when there is none (or a texture is not wanted).</summary>
    public static object? Resolve(Type wantedType, string entry)
    {
        if (!wantedType.IsAssignableFrom(typeof(Texture2D))) return null;
        return Enum.TryParse<ProceduralTexture>(entry, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && !char.IsDigit(entry[0])
            ? Get(kind)
            : null;
    }

    /// <summary>A round glow that fades smoothly to nothing at its edge.</summary>
    public static Texture2D Glow(int size)
    {
        var tex = new Texture2D(size, size) { name = "Glow" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r2 = dx * dx + dy * dy;
                float a = MathF.Exp(-r2 * 5f) * Math.Clamp(1f - MathF.Sqrt(r2), 0f, 1f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D Disc(int size)
    {
        var tex = new Texture2D(size, size) { name = "Disc" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((0.96f - r) / 0.05f, 0f, 1f);
                // A faint darker patch or two, as the moon's seas.
                float sea = 1f - 0.08f * MathF.Exp(-((dx + 0.25f) * (dx + 0.25f) + (dy - 0.2f) * (dy - 0.2f)) * 12f)
                               - 0.06f * MathF.Exp(-((dx - 0.3f) * (dx - 0.3f) + (dy + 0.15f) * (dy + 0.15f)) * 16f);
                tex.SetPixel(x, y, new Color(sea, sea, sea, a));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D Streak(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "Streak" };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f) / width * 2f - 1f, dy = (y + 0.5f) / height * 2f - 1f;
                float across = MathF.Exp(-dx * dx * 6f) * Math.Clamp(1f - MathF.Abs(dx), 0f, 1f);
                float along = Math.Clamp(1f - dy * dy, 0f, 1f);
                // Broken into soft bands, as light lies on small waves.
                float bands = 0.65f + 0.35f * MathF.Sin(dy * 40f + MathF.Sin(dy * 13f) * 2f);
                tex.SetPixel(x, y, new Color(1, 1, 1, across * along * bands));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D Ripples(int size) => Ripples(size, new Color(0.55f, 0.6f, 0.75f), Color.white, 5f, "Ripples");

    /// <summary>
    /// Seamless water ripples between two colours (whole numbers of waves across the tile, so it can repeat and
    /// scroll); a higher sharpness gives thinner glints.
    /// </summary>
    public static Texture2D Ripples(int size, Color deep, Color light, float sharpness, string name)
    {
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * MathF.PI * 2f, v = (float)y / size * MathF.PI * 2f;
                float w = MathF.Sin(v * 6f + MathF.Sin(u * 2f) * 1.6f) * 0.5f
                        + MathF.Sin(v * 11f - u * 3f + MathF.Sin(u * 5f)) * 0.3f
                        + MathF.Sin(v * 17f + u * 4f) * 0.2f;
                float glint = MathF.Pow(Math.Clamp(w * 0.5f + 0.5f, 0f, 1f), sharpness);
                tex.SetPixel(x, y, Color.Lerp(deep, light, glint));
            }
        tex.Apply();
        return tex;
    }
}
