using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// The painted pictures of the behaviour gallery, asked for as <c>{"asset": "gallery/NightSky"}</c>: two cube maps
/// (the night sky, and the terrace as a mirror sees it) and three flat pictures (the painting, the globe's map and
/// the far planet's surface) and the terrace's flagstones. Each is painted once, on first use, and shared.
/// </summary>
public static class GalleryTextures
{
    /// <summary>The content pack name the pictures answer to.</summary>
    public const string Pack = "gallery";

    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The picture of that name, or null when there is none or it is not of the wanted type.</summary>
    public static object? Resolve(Type wantedType, string entry)
    {
        var tex = Get(entry);
        return tex != null && wantedType.IsInstanceOfType(tex) ? tex : null;
    }

    /// <summary>The shared picture of that name, or null when there is none.</summary>
    public static Texture? Get(string entry)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(entry, out var tex)) return tex;
            tex = entry switch
            {
                "NightSky" => NightCube(512, terrace: false, "NightSky"),
                "TerraceMirror" => NightCube(128, terrace: true, "TerraceMirror"),
                "Painting" => Painting(256, 192),
                "Globe" => Globe(256, 128),
                "Planet" => Planet(256, 128),
                "Flagstones" => Flagstones(256),
                _ => null,
            };
            if (tex != null) Cache[entry] = tex;
            return tex;
        }
    }

    /// <summary>
    /// The direction a texel of a cube face looks along: faces +X, -X, +Y, -Y, +Z, -Z, the rows from the top, as
    /// cube-map sampling reads them.
    /// </summary>
    public static Vector3 FaceDirection(int face, float s, float t)
    {
        float sc = 2f * s - 1f, tc = 2f * t - 1f;
        var d = face switch
        {
            0 => new Vector3(1, -tc, -sc),
            1 => new Vector3(-1, -tc, sc),
            2 => new Vector3(sc, 1, tc),
            3 => new Vector3(sc, -1, -tc),
            4 => new Vector3(sc, -tc, 1),
            _ => new Vector3(-sc, -tc, -1),
        };
        return Vector3.Normalize(d);
    }

    private static Cubemap NightCube(int size, bool terrace, string name)
    {
        var faces = new Texture2D[6];
        for (int f = 0; f < 6; f++)
        {
            var face = new Texture2D(size, size) { name = $"{name} {f}", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var d = FaceDirection(f, (x + 0.5f) / size, (y + 0.5f) / size);
                    face.SetPixel(x, y, terrace ? TerraceColour(d) : SkyColour(d, size));
                }
            face.Apply();
            faces[f] = face;
        }
        return new Cubemap(faces) { name = name };
    }

    private static readonly Color Zenith = new(0.012f, 0.016f, 0.06f);
    private static readonly Color Horizon = new(0.16f, 0.11f, 0.27f);
    private static readonly Color Below = new(0.02f, 0.02f, 0.05f);
    private static readonly Color Ember = new(0.55f, 0.3f, 0.28f);

    /// <summary>A deep blue night over a violet horizon, a rose afterglow low in the south-west, a faint band of stars.</summary>
    private static Color SkyColour(Vector3 d, int size)
    {
        float up = d.Y;
        Color c = up >= 0 ? Color.Lerp(Horizon, Zenith, MathF.Pow(up, 0.5f)) : Color.Lerp(Horizon, Below, MathF.Pow(-up, 0.4f));
        // The afterglow: warm near the horizon towards (-x, +z), gone a few tens of degrees up.
        float toward = Vector3.Dot(Vector3.Normalize(new Vector3(d.X, 0, d.Z) + new Vector3(1e-5f, 0, 0)), Vector3.Normalize(new Vector3(-0.6f, 0, 1)));
        float glow = MathF.Max(0, toward) * MathF.Exp(-MathF.Abs(up) * 9f);
        c = Color.Lerp(c, Ember, glow * glow * 0.55f);
        if (up < 0.02f) return c;
        // The band: a great circle tilted across the sky, hazy, with more stars in it.
        var bandAxis = Vector3.Normalize(new Vector3(0.35f, 0.55f, -0.75f));
        float band = MathF.Exp(-MathF.Pow(Vector3.Dot(d, bandAxis) / 0.16f, 2));
        float haze = band * (0.5f + 0.5f * Noise3(d * 7f, 3));
        c = Color.Lerp(c, new Color(0.3f, 0.28f, 0.45f), haze * 0.22f);
        // Stars: one texel here and there, a little brighter and denser in the band, fading towards the horizon.
        float cellScale = size * 0.9f;
        var cell = d * cellScale;
        int hx = (int)MathF.Floor(cell.X), hy = (int)MathF.Floor(cell.Y), hz = (int)MathF.Floor(cell.Z);
        float h = PlaceNoise.Hash(hx + hz * 7919, hy, 17);
        float density = 0.0035f + 0.012f * band;
        if (h < density)
        {
            float brightness = (0.3f + 0.6f * PlaceNoise.Hash(hx, hy + hz * 104729, 23)) * Math.Clamp(up * 6f, 0, 1);
            float warmth = PlaceNoise.Hash(hz, hx, 31);
            var star = new Color(0.85f + 0.15f * warmth, 0.88f, 1f - 0.2f * warmth);
            c = Color.Lerp(c, star, brightness);
        }
        return c;
    }

    /// <summary>The terrace from its middle: the night above, a ring of warm lamps at the parapet, pale stone below.</summary>
    private static Color TerraceColour(Vector3 d)
    {
        float up = d.Y;
        if (up < -0.12f)
        {
            // Flagstones: a soft grid of pale stone, lit from above.
            float u = d.X / -up, v = d.Z / -up;
            float seam = MathF.Min(Frac(u * 1.5f), Frac(v * 1.5f));
            float stone = 0.28f + 0.05f * PlaceNoise.Value(u * 3f, v * 3f, 5) - (seam < 0.04f ? 0.08f : 0f);
            return new Color(stone * 0.95f, stone * 0.9f, stone * 1.05f);
        }
        if (up < 0.05f)
        {
            // The parapet, with a lamp every 45 degrees round.
            float angle = MathF.Atan2(d.X, d.Z) / MathF.Tau * 8f;
            float lamp = MathF.Exp(-MathF.Pow((Frac(angle + 0.5f) - 0.5f) / 0.05f, 2)) * MathF.Exp(-MathF.Pow((up + 0.02f) / 0.03f, 2));
            var wall = new Color(0.14f, 0.12f, 0.2f);
            return Color.Lerp(wall, new Color(1f, 0.72f, 0.42f), lamp);
        }
        return Color.Lerp(Horizon, Zenith, MathF.Pow(up, 0.5f));
    }

    /// <summary>A moonlit lake between hills, a moon and its path on the water: the picture behind the veil.</summary>
    private static Texture2D Painting(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "Painting", filterMode = FilterMode.Bilinear };
        var moon = new Vector2(0.68f, 0.3f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / height; // v from the top
                const float shore = 0.62f;
                Color c;
                if (v < shore)
                {
                    // Sky: indigo above, rose near the hills; a moon with a soft halo.
                    float k = v / shore;
                    c = Color.Lerp(new Color(0.07f, 0.08f, 0.22f), new Color(0.62f, 0.42f, 0.52f), k * k);
                    float r = Vector2.Distance(new Vector2(u * width / height, v), new Vector2(moon.X * width / height, moon.Y));
                    c = Color.Lerp(c, new Color(0.98f, 0.93f, 0.8f), Math.Clamp((0.075f - r) / 0.008f, 0, 1));
                    c = Color.Lerp(c, new Color(0.9f, 0.8f, 0.75f), MathF.Exp(-r * 9f) * 0.35f);
                    // Two rows of hills, the far one paler.
                    float far = shore - 0.12f - 0.07f * PlaceNoise.Fractal(u * 4f, 1.3f, 41, 3);
                    float near = shore - 0.05f - 0.09f * PlaceNoise.Fractal(u * 3f + 7f, 2.1f, 43, 3);
                    if (v > far) c = Color.Lerp(c, new Color(0.3f, 0.24f, 0.4f), 0.85f);
                    if (v > near) c = new Color(0.13f, 0.11f, 0.22f);
                }
                else
                {
                    // Water: the sky mirrored and darkened, with the moon's broken path.
                    float k = (v - shore) / (1 - shore);
                    c = Color.Lerp(new Color(0.32f, 0.24f, 0.38f), new Color(0.05f, 0.06f, 0.16f), MathF.Sqrt(k));
                    float ripple = 0.5f + 0.5f * MathF.Sin((v - shore) * 240f / (0.3f + k) + PlaceNoise.Value(u * 20f, v * 60f, 47) * 4f);
                    float path = MathF.Exp(-MathF.Pow((u - moon.X) / (0.03f + 0.08f * k), 2)) * ripple;
                    c = Color.Lerp(c, new Color(0.95f, 0.85f, 0.72f), path * 0.7f);
                }
                // A little canvas grain.
                float grain = (PlaceNoise.Hash(x, y, 53) - 0.5f) * 0.03f;
                tex.SetPixel(x, y, new Color(c.r + grain, c.g + grain, c.b + grain));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>An equirectangular map (north at the top): blue seas, green and ochre lands, white caps.</summary>
    private static Texture2D Globe(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "Globe", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var d = SphereDirection(x, y, width, height);
                float land = Noise3(d * 2.2f, 61);
                float lat = MathF.Abs(d.Y);
                Color c;
                if (lat > 0.9f) c = new Color(0.92f, 0.95f, 1f);
                else if (land > 0.56f) c = Color.Lerp(new Color(0.3f, 0.5f, 0.28f), new Color(0.7f, 0.6f, 0.4f), Math.Clamp((land - 0.56f) * 5f + (0.4f - lat) * 0.6f, 0, 1));
                else c = Color.Lerp(new Color(0.1f, 0.25f, 0.5f), new Color(0.18f, 0.4f, 0.62f), Math.Clamp(land * 1.7f, 0, 1));
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The far planet's surface: a teal ocean world with pale cloud bands.</summary>
    private static Texture2D Planet(int width, int height)
    {
        var tex = new Texture2D(width, height) { name = "Planet", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var d = SphereDirection(x, y, width, height);
                float land = Noise3(d * 3f, 71);
                var c = land > 0.6f ? new Color(0.42f, 0.45f, 0.36f) : new Color(0.08f, 0.3f, 0.38f);
                float clouds = Math.Clamp((Noise3(new Vector3(d.X * 2f, d.Y * 9f, d.Z * 2f), 73) - 0.5f) * 3f, 0, 1);
                tex.SetPixel(x, y, Color.Lerp(c, new Color(0.85f, 0.88f, 0.9f), clouds * 0.7f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Four worn flagstones a tile, grey-violet, each a little different, with soft dark seams; seamless.</summary>
    private static Texture2D Flagstones(int size)
    {
        var tex = new Texture2D(size, size) { name = "Flagstones", wrapMode = TextureWrapMode.Repeat };
        int half = size / 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = x / half, sy = y / half;
                float fx = (float)(x % half) / half, fy = (float)(y % half) / half;
                float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
                float seam = Math.Clamp(edge / 0.025f, 0, 1);
                float tone = 0.86f + 0.1f * PlaceNoise.Hash(sx, sy, 83) + 0.08f * (PlaceNoise.Fractal(x * 0.05f, y * 0.05f, 89, 3) - 0.5f);
                float v = tone * (0.55f + 0.45f * seam);
                tex.SetPixel(x, y, new Color(v, v * 0.97f, v * 1.02f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The point of the unit sphere a texel of an equirectangular map stands for, as the sphere mesh lays its map.</summary>
    private static Vector3 SphereDirection(int x, int y, int width, int height)
    {
        float theta = (y + 0.5f) / height * MathF.PI, phi = (x + 0.5f) / width * MathF.Tau;
        return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
    }

    /// <summary>Smooth noise in 0..1 over space, from three planes of value noise, so a sphere's map has no seam.</summary>
    private static float Noise3(Vector3 p, int seed) =>
        (PlaceNoise.Fractal(p.X + 11.3f, p.Y, seed, 4) + PlaceNoise.Fractal(p.Y + 5.1f, p.Z, seed + 7, 4) + PlaceNoise.Fractal(p.Z + 2.7f, p.X, seed + 13, 4)) / 3f;

    private static float Frac(float x) => x - MathF.Floor(x);
}
