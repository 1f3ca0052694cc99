// Checks that a PNG file decodes and is not one flat colour: the CI's proof that a screenshot shows something.
// With --regions FILE it also checks regions of the picture (see .ci/screenshot-regions.txt for the format).
// Usage: dotnet run tools/pngcheck.cs -- FILE.png [--regions FILE]      Exit code 0 when it passes, 1 otherwise.
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

if (args.Length != 1 && !(args.Length == 3 && args[1] == "--regions"))
{
    Console.Error.WriteLine("usage: pngcheck FILE.png [--regions FILE]");
    return 1;
}
try
{
    var (width, height, colours) = Png.CountColours(File.ReadAllBytes(args[0]));
    Console.WriteLine($"pngcheck: {args[0]}: {width}x{height}, {(colours >= Png.ColourCap ? $"{Png.ColourCap}+" : colours)} colours");
    if (colours < 2)
    {
        Console.Error.WriteLine($"pngcheck: {args[0]} is one flat colour");
        return 1;
    }
    if (args.Length == 3) return Regions.Check(Png.Decode(File.ReadAllBytes(args[0])), File.ReadAllLines(args[2])) ? 0 : 1;
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"pngcheck: {args[0]}: {e.Message}");
    return 1;
}

/// <summary>
/// Region checks, one a line: NAME X0 Y0 X1 Y1 KIND ARGS, the corners as fractions of the width and height from the
/// top left. KIND "mean R G B TOL": the region's mean colour is within TOL of R G B on every channel. KIND "bright N L":
/// at least N pixels of the region have a luminance of L or more (text, say). KIND "dim N L": at most N pixels of the
/// region reach a luminance of L (a dimmed text beside a bright one). KIND "differs X0 Y0 X1 Y1 D": the region's mean
/// colour is at least D away, on some channel, from the mean of the second region (a place's sky band against its
/// ground band). Lines starting with '#' are comments.
/// </summary>
static class Regions
{
    public static bool Check((int Width, int Height, byte[] Rgb) image, string[] lines)
    {
        bool ok = true;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double N(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            int x0 = (int)(N(1) * image.Width), y0 = (int)(N(2) * image.Height);
            int x1 = Math.Max(x0 + 1, (int)(N(3) * image.Width)), y1 = Math.Max(y0 + 1, (int)(N(4) * image.Height));
            double r = 0, g = 0, b = 0;
            int bright = 0, n = 0;
            double threshold = f[5] is "bright" or "dim" ? N(7) : 256;
            for (int y = y0; y < Math.Min(y1, image.Height); y++)
                for (int x = x0; x < Math.Min(x1, image.Width); x++)
                {
                    int i = (y * image.Width + x) * 3;
                    r += image.Rgb[i];
                    g += image.Rgb[i + 1];
                    b += image.Rgb[i + 2];
                    if (0.299 * image.Rgb[i] + 0.587 * image.Rgb[i + 1] + 0.114 * image.Rgb[i + 2] >= threshold) bright++;
                    n++;
                }
            r /= n; g /= n; b /= n;
            string against = "";
            bool pass = f[5] switch
            {
                "differs" => Differs(image, (r, g, b), [N(6), N(7), N(8), N(9)], N(10), out against),
                "mean" => Math.Abs(r - N(6)) <= N(9) && Math.Abs(g - N(7)) <= N(9) && Math.Abs(b - N(8)) <= N(9),
                "bright" => bright >= N(6),
                "dim" => bright <= N(6),
                _ => throw new InvalidDataException($"unknown region check '{f[5]}' in: {line}"),
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pngcheck: {f[0]}: mean {r:0} {g:0} {b:0}{against}, {bright} bright pixels: {(pass ? "ok" : "FAILED")}"));
            ok &= pass;
        }
        return ok;
    }

    private static bool Differs((int Width, int Height, byte[] Rgb) image, (double R, double G, double B) mean, double[] corners, double distance, out string against)
    {
        int x0 = (int)(corners[0] * image.Width), y0 = (int)(corners[1] * image.Height);
        int x1 = Math.Max(x0 + 1, (int)(corners[2] * image.Width)), y1 = Math.Max(y0 + 1, (int)(corners[3] * image.Height));
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < Math.Min(y1, image.Height); y++)
            for (int x = x0; x < Math.Min(x1, image.Width); x++)
            {
                int i = (y * image.Width + x) * 3;
                r += image.Rgb[i];
                g += image.Rgb[i + 1];
                b += image.Rgb[i + 2];
                n++;
            }
        r /= n; g /= n; b /= n;
        double apart = Math.Max(Math.Abs(mean.R - r), Math.Max(Math.Abs(mean.G - g), Math.Abs(mean.B - b)));
        against = string.Create(CultureInfo.InvariantCulture, $" against {r:0} {g:0} {b:0} ({apart:0} apart)");
        return apart >= distance;
    }
}

static class Png
{
    public const int ColourCap = 4096;

    /// <summary>Decodes an 8-bit, non-interlaced PNG to RGB bytes.</summary>
    public static (int Width, int Height, byte[] Rgb) Decode(byte[] file)
    {
        byte[]? rgb = null;
        int w = 0, h = 0;
        Walk(file, (width, height, channels, y, row) =>
        {
            w = width;
            h = height;
            rgb ??= new byte[width * height * 3];
            for (int x = 0; x < width; x++)
            {
                int src = x * channels, dst = (y * width + x) * 3;
                bool grey = channels < 3;
                rgb[dst] = row[src];
                rgb[dst + 1] = grey ? row[src] : row[src + 1];
                rgb[dst + 2] = grey ? row[src] : row[src + 2];
            }
        });
        return (w, h, rgb ?? []);
    }

    /// <summary>Decodes an 8-bit, non-interlaced PNG and counts its distinct pixel values (up to the cap).</summary>
    public static (int Width, int Height, int Colours) CountColours(byte[] file)
    {
        var seen = new HashSet<long>();
        int w = 0, h = 0;
        Walk(file, (width, height, channels, y, row) =>
        {
            w = width;
            h = height;
            for (int x = 0; x < row.Length && seen.Count < ColourCap; x += channels)
            {
                long value = 0;
                for (int c = 0; c < channels; c++) value = (value << 8) | row[x + c];
                seen.Add(value);
            }
        });
        return (w, h, seen.Count);
    }

    private delegate void RowHandler(int width, int height, int channels, int y, byte[] row);

    /// <summary>Decodes an 8-bit, non-interlaced PNG and hands each unfiltered row to the handler.</summary>
    private static void Walk(byte[] file, RowHandler onRow)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int bitDepth = data[8], colourType = data[9], interlace = data[12];
                channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (bitDepth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"unsupported PNG (bit depth {bitDepth}, colour type {colourType}, interlace {interlace})");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("image data ends early");
            z.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            onRow(width, height, channels, y, row);
            (previous, row) = (row, previous);
        }
    }

    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
            row[i] = (byte)(row[i] + predictor);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
