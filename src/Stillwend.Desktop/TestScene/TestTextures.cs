using Stillwend.Engine.Rendering;

namespace Stillwend.Desktop.TestScene;

/// <summary>The test scene's pictures, painted in code at start.</summary>
internal static class TestTextures
{
    /// <summary>Dark water with slow ripples of moonlight, seamless so it can repeat and scroll.</summary>
    public static Texture2D Water(int size = 256)
    {
        var tex = new Texture2D(size, size) { name = "Water", wrapMode = TextureWrapMode.Repeat };
        var deep = new Color(0.035f, 0.05f, 0.12f);
        var light = new Color(0.20f, 0.24f, 0.42f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * MathF.PI * 2f, v = (float)y / size * MathF.PI * 2f;
                // Whole numbers of waves across the tile keep it seamless.
                float w = MathF.Sin(v * 6f + MathF.Sin(u * 2f) * 1.6f) * 0.5f
                        + MathF.Sin(v * 11f - u * 3f + MathF.Sin(u * 5f)) * 0.3f
                        + MathF.Sin(v * 17f + u * 4f) * 0.2f;
                float glint = MathF.Pow(Math.Clamp(w * 0.5f + 0.5f, 0f, 1f), 6f);
                tex.SetPixel(x, y, Color.Lerp(deep, light, glint));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A round glow that fades smoothly to nothing at its edge.</summary>
    public static Texture2D Glow(int size = 128)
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

    /// <summary>A soft shadow of a rounded rectangle, to be nine-sliced round a panel (border 62 on every side).</summary>
    public static Texture2D SoftFrame(int size = 128, float corner = 96f, float blur = 36f)
    {
        var tex = new Texture2D(size, size) { name = "SoftFrame" };
        float half = size * 0.5f;
        float inner = half - blur;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - half), py = MathF.Abs(y + 0.5f - half);
                float qx = MathF.Max(px - inner + corner * 0.5f, 0), qy = MathF.Max(py - inner + corner * 0.5f, 0);
                float d = MathF.Sqrt(qx * qx + qy * qy) - corner * 0.5f;
                float a = Math.Clamp(1f - d / blur, 0f, 1f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A vertical mask, clear at the top and bottom edges, for a list that fades out where it scrolls away.</summary>
    public static Texture2D EdgeFade(int height = 64, float edge = 0.12f)
    {
        var tex = new Texture2D(4, height) { name = "EdgeFade" };
        for (int y = 0; y < height; y++)
        {
            float t = (y + 0.5f) / height;
            float a = Math.Clamp(MathF.Min(t, 1f - t) / edge, 0f, 1f);
            a = a * a * (3f - 2f * a);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        tex.Apply();
        return tex;
    }
}
