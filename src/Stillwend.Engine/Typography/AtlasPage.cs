namespace Stillwend.Engine.Typography;

/// <summary>
/// One square page of the glyph atlas: 8-bit coverage (alpha) with a mip chain built on the CPU, so text seen at a
/// distance or at an angle stays smooth. <see cref="Version"/> changes whenever the pixels do, so the renderer
/// uploads a page only after a change.
/// </summary>
public sealed class AtlasPage
{
    private const int Align = 4; // keeps glyph boxes on a 4-pixel grid so the first mip levels do not mix neighbours

    private readonly byte[] pixels;
    private readonly List<Shelf> shelves = new();
    private byte[][]? mips;
    private int dirtyX0, dirtyY0, dirtyX1, dirtyY1; // region changed since the mips were last built
    private int nextShelfY;

    internal AtlasPage(int index, int size)
    {
        Index = index;
        Size = size;
        pixels = new byte[size * size];
        MipLevelCount = 1 + (int)Math.Log2(size);
        ClearDirty();
    }

    /// <summary>Position of the page in its atlas; glyph quads name their page by it.</summary>
    public int Index { get; }

    /// <summary>Width and height in pixels (a power of two).</summary>
    public int Size { get; }

    /// <summary>Change stamp: bumps whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Number of mip levels down to 1x1.</summary>
    public int MipLevelCount { get; }

    /// <summary>Level 0: Size x Size coverage bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>The pixels of one mip level (level 0 is <see cref="Pixels"/>), rebuilding what changed since the last call.</summary>
    public ReadOnlySpan<byte> GetMipLevel(int level, out int size)
    {
        if (level < 0 || level >= MipLevelCount) throw new ArgumentOutOfRangeException(nameof(level));
        size = Size >> level;
        if (level == 0) return pixels;
        BuildMips();
        return mips![level];
    }

    internal bool TryAllocate(int width, int height, out int x, out int y)
    {
        int w = RoundUp(width), h = RoundUp(height);
        x = y = 0;
        if (w > Size || h > Size) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            // A shelf takes glyphs from its own height down to three quarters of it, so short glyphs do not waste tall rows.
            if (h > shelf.Height || h * 4 < shelf.Height * 3 || shelf.X + w > Size) continue;
            x = shelf.X;
            y = shelf.Y;
            shelf.X += w;
            shelves[i] = shelf;
            return true;
        }
        if (nextShelfY + h > Size) return false;
        shelves.Add(new Shelf { Y = nextShelfY, Height = h, X = w });
        x = 0;
        y = nextShelfY;
        nextShelfY += h;
        return true;
    }

    internal Span<byte> Region(int x, int y) => pixels.AsSpan(y * Size + x);

    internal void MarkChanged(int x, int y, int width, int height)
    {
        dirtyX0 = Math.Min(dirtyX0, x);
        dirtyY0 = Math.Min(dirtyY0, y);
        dirtyX1 = Math.Max(dirtyX1, x + width);
        dirtyY1 = Math.Max(dirtyY1, y + height);
        Version++;
    }

    internal void Clear()
    {
        Array.Clear(pixels);
        shelves.Clear();
        nextShelfY = 0;
        MarkChanged(0, 0, Size, Size);
    }

    private void BuildMips()
    {
        if (dirtyX1 <= dirtyX0 && mips != null) return;
        if (mips == null)
        {
            mips = new byte[MipLevelCount][];
            mips[0] = pixels;
            for (int l = 1; l < MipLevelCount; l++) mips[l] = new byte[(Size >> l) * (Size >> l)];
            dirtyX0 = dirtyY0 = 0;
            dirtyX1 = dirtyY1 = Size;
        }
        int x0 = dirtyX0, y0 = dirtyY0, x1 = dirtyX1, y1 = dirtyY1;
        for (int l = 1; l < MipLevelCount; l++)
        {
            int srcSize = Size >> (l - 1), size = Size >> l;
            x0 >>= 1;
            y0 >>= 1;
            x1 = Math.Min(size, (x1 + 1) >> 1);
            y1 = Math.Min(size, (y1 + 1) >> 1);
            var src = mips[l - 1];
            var dst = mips[l];
            for (int y = y0; y < y1; y++)
            {
                int s0 = 2 * y * srcSize, s1 = s0 + srcSize, d = y * size;
                for (int x = x0; x < x1; x++)
                {
                    int sx = 2 * x;
                    dst[d + x] = (byte)((src[s0 + sx] + src[s0 + sx + 1] + src[s1 + sx] + src[s1 + sx + 1] + 2) >> 2);
                }
            }
        }
        ClearDirty();
    }

    private void ClearDirty()
    {
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = int.MinValue;
    }

    private static int RoundUp(int v) => (v + Align - 1) & ~(Align - 1);

    private struct Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}
