using System.Buffers.Binary;

namespace Stillwend.ContentBuilder.Images;

/// <summary>
/// Writes 8-bit RGB PNG files. The image data goes into stored (uncompressed) deflate blocks: the bytes depend
/// on nothing but the pixels, whatever zlib the runtime carries. The pictures written this way are tiny
/// (lookup strips), so the missing compression costs little.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes RGB bytes (rows top to bottom) as a PNG file.</summary>
    public static byte[] Encode(byte[] rgb, int width, int height)
    {
        // Raw scanlines, each with filter type 0.
        var raw = new byte[height * (width * 3 + 1)];
        for (var y = 0; y < height; y++)
            Array.Copy(rgb, y * width * 3, raw, y * (width * 3 + 1) + 1, width * 3);

        using var zlib = new MemoryStream();
        zlib.WriteByte(0x78);
        zlib.WriteByte(0x01);
        for (var pos = 0; pos < raw.Length || pos == 0; pos += 65535)
        {
            var n = Math.Min(65535, raw.Length - pos);
            var last = pos + n >= raw.Length;
            zlib.WriteByte((byte)(last ? 1 : 0));
            zlib.WriteByte((byte)(n & 0xFF));
            zlib.WriteByte((byte)(n >> 8));
            zlib.WriteByte((byte)(~n & 0xFF));
            zlib.WriteByte((byte)((~n >> 8) & 0xFF));
            zlib.Write(raw, pos, n);
            if (last) break;
        }
        Span<byte> adler = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, Adler32(raw));
        zlib.Write(adler);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // colour type RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", zlib.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    private static uint Adler32(byte[] data)
    {
        uint a = 1, b = 0;
        foreach (var d in data)
        {
            a = (a + d) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
