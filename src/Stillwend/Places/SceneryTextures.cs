using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>The pictures of <see cref="SceneryTextures"/>, asked for by name as <c>{"asset": "scenery/RakedGravel"}</c>.</summary>
public enum SceneryTexture
{
    None = 0,
    /// <summary>Pale gravel raked into soft parallel furrows, seamless so it can repeat.</summary>
    RakedGravel = 1,
    /// <summary>Streaks of falling water with gaps of nothing between, seamless up and down so it can drift.</summary>
    FallingWater = 2,
    /// <summary>Clear shallow water over stones: soft ripples with pale glints, seamless.</summary>
    ShallowWater = 3,
}

/// <summary>Paints the <see cref="SceneryTexture"/> pictures once and shares them.</summary>
public static class SceneryTextures
{
    /// <summary>The content pack name the pictures answer to.</summary>
    public const string Pack = "scenery";

    private static readonly Dictionary<SceneryTexture, Texture2D> Cache = new();
    private static readonly object Gate = new();

    public static Texture2D? Get(SceneryTexture kind)
    {
        if (kind == SceneryTexture.None || !Enum.IsDefined(kind)) return null;
        lock (Gate)
        {
            if (!Cache.TryGetValue(kind, out var tex))
            {
                tex = kind switch
                {
                    SceneryTexture.RakedGravel => RakedGravel(256),
                    SceneryTexture.FallingWater => FallingWater(64, 256),
                    _ => ProceduralTextures.Ripples(256, new Color(0.55f, 0.62f, 0.6f), new Color(0.95f, 1f, 0.95f), 7f, "ShallowWater"),
                };
                Cache[kind] = tex;
            }
            return tex;
        }
    }

    /// <summary>The picture of that name as a texture, or null when there is none (or a texture is not wanted).</summary>
    public static object? Resolve(Type wantedType, string entry)
    {
        if (!wantedType.IsAssignableFrom(typeof(Texture2D)) || entry.Length == 0 || char.IsDigit(entry[0])) return null;
        return Enum.TryParse<SceneryTexture>(entry, ignoreCase: false, out var kind) ? Get(kind) : null;
    }

    private static Texture2D RakedGravel(int size)
    {
        var tex = new Texture2D(size, size) { name = "RakedGravel", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = (float)y / size;
                // Eight furrows across the tile, their crests a little wavy, and a fine grain of stones.
                float wave = MathF.Sin(MathF.Tau * ((float)x / size) * 2f) * 0.02f;
                float furrow = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (v + wave) * 8f);
                float grain = PlaceNoise.Hash(x, y, 5) * 0.12f + PlaceNoise.Value(x * 0.35f, y * 0.35f, 9) * 0.08f;
                float shade = 0.78f + 0.16f * furrow + grain - 0.1f;
                tex.SetPixel(x, y, new Color(shade, shade * 0.98f, shade * 0.93f));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D FallingWater(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "FallingWater", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width, v = (float)y / height;
                // Streaks: bright threads whose strength changes slowly along the fall (whole waves, so it tiles).
                float threads = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (u * 9f + 0.3f * MathF.Sin(MathF.Tau * v)));
                float pulse = 0.6f + 0.4f * MathF.Sin(MathF.Tau * (v * 3f + u * 2f));
                float a = Math.Clamp(MathF.Pow(threads, 3f) * pulse + 0.25f, 0f, 1f);
                tex.SetPixel(x, y, new Color(0.92f, 0.97f, 1f, a));
            }
        tex.Apply();
        return tex;
    }
}
