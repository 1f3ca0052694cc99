// Checks that a PNG file decodes and is not one flat colour: the CI's proof that a screenshot shows something.
// Usage: dotnet run tools/pngcheck.cs -- FILE.png      Exit code 0 when it passes, 1 otherwise.
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: pngcheck FILE.png");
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
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"pngcheck: {args[0]}: {e.Message}");
    return 1;
}

static class Png
{
    public const int ColourCap = 4096;

    /// <summary>Decodes an 8-bit, non-interlaced PNG and counts its distinct pixel values (up to the cap).</summary>
    public static (int Width, int Height, int Colours) CountColours(byte[] file)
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
        var seen = new HashSet<long>();
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("image data ends early");
            z.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < stride && seen.Count < ColourCap; x += channels)
            {
                long value = 0;
                for (int c = 0; c < channels; c++) value = (value << 8) | row[x + c];
                seen.Add(value);
            }
            (previous, row) = (row, previous);
        }
        return (width, height, seen.Count);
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
