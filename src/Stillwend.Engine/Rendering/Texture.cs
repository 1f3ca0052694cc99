using Stillwend.Engine.Logging;
using StbImageSharp;

namespace Stillwend.Engine.Rendering;

/// <summary>How a texture is sampled past its edges.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>How a texture is filtered when scaled.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

/// <summary>
/// Pixel data of a picture as RGBA bytes, row 0 at the top. Renderers upload it once and again only when
/// <see cref="ChangeStamp"/> moves.
/// </summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        Pixels = new byte[this.width * this.height * 4];
    }

    public string name { get; set; } = "";

    public int width { get; private set; }

    public int height { get; private set; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    public FilterMode filterMode { get; set; } = FilterMode.Trilinear;

    /// <summary>RGBA bytes, width * height * 4, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Moves every time the pixels change; zero never occurs after the first change.</summary>
    public int ChangeStamp { get; private set; } = 1;

    /// <summary>Set when the texture's GPU copy is no longer needed.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Marks the pixels changed so renderers upload them again.</summary>
    public void MarkChanged() => ChangeStamp++;

    /// <summary>Replaces the pixel buffer with one of another size (a video of another resolution, say).</summary>
    public void Resize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        Pixels = new byte[width * height * 4];
        MarkChanged();
    }

    /// <summary>Lets the renderer free its copy.</summary>
    public void Release() => IsReleased = true;

    public override string ToString() => $"{name} ({width}x{height})";
}

/// <summary>A picture that can be decoded from PNG or JPEG or painted at run time.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height) : base(width, height) { }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets one pixel; call <see cref="Apply"/> when done painting.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        Color32 c = color;
        int i = Index(x, y);
        Pixels[i] = c.r;
        Pixels[i + 1] = c.g;
        Pixels[i + 2] = c.b;
        Pixels[i + 3] = c.a;
    }

    /// <summary>Sets every pixel from colours in rows, the top row first.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        int n = Math.Min(colors.Length, width * height);
        for (int p = 0; p < n; p++)
        {
            Color32 c = colors[p];
            int i = p * 4;
            Pixels[i] = c.r;
            Pixels[i + 1] = c.g;
            Pixels[i + 2] = c.b;
            Pixels[i + 3] = c.a;
        }
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        int n = Math.Min(colors.Length, width * height);
        for (int p = 0; p < n; p++)
        {
            int i = p * 4;
            Pixels[i] = colors[p].r;
            Pixels[i + 1] = colors[p].g;
            Pixels[i + 2] = colors[p].b;
            Pixels[i + 3] = colors[p].a;
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int p = 0; p < result.Length; p++)
        {
            int i = p * 4;
            result[p] = new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        return result;
    }

    /// <summary>Publishes painted pixels to the renderer.</summary>
    public void Apply() => MarkChanged();

    private int Index(int x, int y) => (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;

    /// <summary>
    /// Decodes PNG or JPEG bytes. A picture that cannot be decoded gives one Warning naming it and null, so callers
    /// keep what they showed before.
    /// </summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data, string name)
    {
        try
        {
            var image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
            var tex = new Texture2D(image.Width, image.Height) { name = name };
            image.Data.AsSpan(0, Math.Min(image.Data.Length, tex.Pixels.Length)).CopyTo(tex.Pixels);
            return tex;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Picture '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a PNG or JPEG file; a missing or undecodable file gives one Warning and null.</summary>
    public static Texture2D? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Picture '{path}' could not be read: {e.Message}");
            return null;
        }
        return Decode(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>A texture of one colour, for authored textures that failed to load.</summary>
    public static Texture2D Solid(Color color, string name = "solid")
    {
        var tex = new Texture2D(4, 4) { name = name };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, color);
        return tex;
    }
}

/// <summary>A texture that a video or camera renders into; data only, updated in place.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) : base(width, height) { }
}

/// <summary>Six faces (+X, -X, +Y, -Y, +Z, -Z) for a sky or reflection.</summary>
public sealed class Cubemap : Texture
{
    public Cubemap(Texture2D[] faces) : base(1, 1)
    {
        if (faces.Length != 6) throw new ArgumentException("A cube map has six faces.", nameof(faces));
        Faces = faces;
    }

    public Texture2D[] Faces { get; }
}
