using Stillwend.Engine.Rendering;
using Stillwend.Places;

namespace Stillwend.Desktop.TestScene;

/// <summary>The test scene's pictures, painted in code at start.</summary>
internal static class TestTextures
{
    /// <summary>Dark water with slow ripples of moonlight, seamless so it can repeat and scroll.</summary>
    public static Texture2D Water(int size = 256)
        => ProceduralTextures.Ripples(size, new Color(0.035f, 0.05f, 0.12f), new Color(0.20f, 0.24f, 0.42f), 6f, "Water");

    /// <summary>A round glow that fades smoothly to nothing at its edge.</summary>
    public static Texture2D Glow(int size = 128) => ProceduralTextures.Glow(size);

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
