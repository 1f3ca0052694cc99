using System.Buffers.Binary;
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
        pixels = new byte[this.width * this.height * 4];
    }

    /// <summary>A texture of a known size whose pixels a worker is still making; the first read of them waits for it.</summary>
    private protected Texture(int width, int height, Task<byte[]?> making)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = [];
        this.making = making;
    }

    private byte[] pixels;
    private Task<byte[]?>? making;
    private readonly object makingGate = new();

    public string name { get; set; } = "";

    public int width { get; private set; }

    public int height { get; private set; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    public FilterMode filterMode { get; set; } = FilterMode.Trilinear;

    /// <summary>RGBA bytes, width * height * 4, top row first.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref making) != null) TakeInMade();
            return pixels;
        }
        private set => pixels = value;
    }

    /// <summary>
    /// Takes in the pixels the worker made; none (it gave its Warning) leaves the texture clear, of the size its
    /// header gave.
    /// </summary>
    private void TakeInMade()
    {
        lock (makingGate)
        {
            if (making == null) return;
            var made = making.GetAwaiter().GetResult();
            int length = width * height * 4;
            if (made == null || made.Length != length)
            {
                var whole = new byte[length];
                made?.AsSpan(0, Math.Min(made.Length, length)).CopyTo(whole);
                made = whole;
            }
            pixels = made;
            Volatile.Write(ref making, null);
        }
    }

    /// <summary>Moves every time the pixels change; zero never occurs after the first change.</summary>
    public int ChangeStamp { get; private set; } = 1;

    /// <summary>Set when the texture's GPU copy is no longer needed.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Marks the pixels changed so renderers upload them again.</summary>
    public void MarkChanged() => ChangeStamp++;

    /// <summary>Replaces the pixel buffer with one of another size (a video of another resolution, say).</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (making != null) TakeInMade();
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

    private Texture2D(int width, int height, Task<byte[]?> making) : base(width, height, making) { }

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

    /// <summary>
    /// As <see cref="Decode"/>, but only the picture's header is read here: the texture has its size at once and its
    /// pixels are decoded on a worker thread, waited for when first read (a renderer's first upload, say). Bytes whose
    /// header is not a picture's, or gives more than 4096 x 4096 pixels, are decoded here (an undecodable one gives
    /// <see cref="Decode"/>'s Warning and null); a picture damaged past its header gives its Warning from the worker and
    /// stays clear.
    /// </summary>
    public static Texture2D? DecodeInBackground(byte[] data, string name)
    {
        // A header claiming more than a large picture's size is left to the decoder here, which judges it as before.
        if (!TryReadSize(data, out int width, out int height) || (long)width * height > MaxBackgroundPixels) return Decode(data, name);
        return new Texture2D(width, height, Task.Run(() => DecodePixels(data, name, width, height))) { name = name };
    }

    /// <summary>
    /// The size a PNG's header or a JPEG's frame header gives, read without the decoder (whose first use is costly);
    /// false for anything else or a header that gives none.
    /// </summary>
    private static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data[12..16].SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        int at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return false;
            byte marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            if (marker is 0x01 or >= 0xD0 and <= 0xD8)
            {
                at += 2;
                continue;
            }
            // Scan data or the end before any frame header: not a picture this can size.
            if (marker is 0xDA or 0xD9) return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            // A start of frame (baseline, progressive, ...): precision, then height and width.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (at + 9 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                return width > 0 && height > 0;
            }
            if (length < 2) return false;
            at += 2 + length;
        }
        return false;
    }

    private const long MaxBackgroundPixels = 4096L * 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static byte[]? DecodePixels(byte[] data, string name, int width, int height)
    {
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width == width && image.Height == height) return image.Data;
            EngineLog.Warning($"Picture '{name}' decoded at {image.Width}x{image.Height}, not the {width}x{height} its header gives; it is left clear");
            return null;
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
