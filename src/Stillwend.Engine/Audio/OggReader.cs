using System.Buffers.Binary;
using NVorbis;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Where the pages of an Ogg Vorbis file lie, found once per clip by walking every page header and checking its
/// checksum. A chained file (streams one after another) is a list of links, played through when they share the first
/// link's channels and rate. Playback stops at the first damaged page, or before a link of another format; the reason
/// is kept for the clip's one warning.
/// </summary>
internal sealed class OggLayout
{
    public long[] PageOffsets = [];
    public long[] PageGranules = [];
    /// <summary>
    /// Per page, the frame where a decoder opened on that page starts giving audio, or -1 when that cannot be told
    /// from the pages (the page continues a packet, or a packet's block size is not known).
    /// </summary>
    public long[] PageDecodeStarts = [];
    /// <summary>The link's last page with its end-of-stream flag cleared (and its checksum made again), or null.</summary>
    public byte[]? OpenEndedLastPage;
    public long LastPageOffset = -1;
    /// <summary>Byte offset of this link's first page (its header pages start there).</summary>
    public long StreamStart;
    /// <summary>Byte offset of the first page that carries audio (the header pages end there).</summary>
    public long AudioStart;
    /// <summary>Index of the first audio page in the page arrays.</summary>
    public int FirstAudioPage;
    /// <summary>End of the bytes played of this link: its end, or the first damaged page.</summary>
    public long PlayableBytes;
    /// <summary>Frames of this link.</summary>
    public long Frames;
    public int Channels;
    public int SampleRate;
    /// <summary>The link that follows in a chained file.</summary>
    public OggLayout? Next;
    /// <summary>Frames of this link and every one after it.</summary>
    public long TotalFrames => Frames + (Next?.TotalFrames ?? 0);
    /// <summary>Why playback stops early (set on the first link for the whole file).</summary>
    public string? Warning;

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int b = 0; b < 8; b++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ b) & 0xFF];
        return crc;
    }

    public static OggLayout Scan(Stream s)
    {
        string? warning = null;
        var first = ScanLink(s, 0, null, ref warning, out long next) ?? throw new InvalidDataException(warning ?? "no Vorbis headers");
        var last = first;
        while (next >= 0 && last.Frames > 0)
        {
            var link = ScanLink(s, next, first, ref warning, out next);
            if (link is not { Frames: > 0 }) break;
            last.Next = link;
            last = link;
        }
        first.Warning = warning;
        if (first.Frames <= 0) throw new InvalidDataException("no audio frames");
        return first;
    }

    /// <summary>
    /// One link from its first page; null when it holds no usable stream (the reason in warning). nextLink is where a
    /// following chained stream starts, or -1.
    /// </summary>
    private static OggLayout? ScanLink(Stream s, long pos, OggLayout? firstLink, ref string? warning, out long nextLink)
    {
        nextLink = -1;
        var layout = new OggLayout { StreamStart = pos, PlayableBytes = pos };
        var offsets = new List<long>();
        var granules = new List<long>();
        long length = s.Length;
        int serial = 0;
        int headerPackets = 0;
        bool ended = false;
        var head = new byte[27 + 255];
        var body = new byte[255 * 255];
        var headers = new List<byte[]>();
        var packet = new MemoryStream();
        var decodeStarts = new List<long>();
        var blocks = new BlockSizes();
        int openBlock = -1;       // block size of the packet being gathered across segments (0: unknown)
        int lastBlock = 0;        // block size of the last packet completed on an earlier page
        long lastGranule = -1;
        while (pos < length)
        {
            s.Seek(pos, SeekOrigin.Begin);
            int got = s.ReadAtLeast(head.AsSpan(0, 27), 27, throwOnEndOfStream: false);
            if (got < 27 || !head.AsSpan(0, 4).SequenceEqual("OggS"u8) || head[4] != 0)
            {
                warning ??= $"damaged Ogg page at byte {pos}";
                break;
            }
            int segments = head[26];
            if (s.ReadAtLeast(head.AsSpan(27, segments), segments, throwOnEndOfStream: false) < segments) { warning ??= $"file cut inside the Ogg page at byte {pos}"; break; }
            int bodyLength = 0;
            for (int i = 0; i < segments; i++) bodyLength += head[27 + i];
            if (s.ReadAtLeast(body.AsSpan(0, bodyLength), bodyLength, throwOnEndOfStream: false) < bodyLength) { warning ??= $"file cut inside the Ogg page at byte {pos}"; break; }
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(22));
            head[22] = head[23] = head[24] = head[25] = 0;
            uint crc = Crc(body.AsSpan(0, bodyLength), Crc(head.AsSpan(0, 27 + segments), 0));
            if (crc != stored) { warning ??= $"damaged Ogg page at byte {pos}"; break; }
            byte flags = head[5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(6));
            int pageSerial = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(14));
            long next = pos + 27 + segments + bodyLength;
            if (ended)
            {
                // Another logical stream follows this one's end: a chained file.
                if ((flags & 2) != 0) nextLink = pos;
                break;
            }
            if (offsets.Count == 0)
            {
                serial = pageSerial;
                // The identification header: "\x01vorbis", version, channels, rate.
                if (bodyLength < 16 || body[0] != 1 || !body.AsSpan(1, 6).SequenceEqual("vorbis"u8)) { warning ??= "no Vorbis headers"; return null; }
                layout.Channels = body[11];
                layout.SampleRate = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(12));
                if (firstLink != null && (layout.Channels != firstLink.Channels || layout.SampleRate != firstLink.SampleRate))
                {
                    warning ??= "it holds chained streams of different formats; only the first plays";
                    return null;
                }
            }
            if (pageSerial == serial)
            {
                if (headerPackets < 3)
                {
                    // Gather the three header packets; the audio starts on the page after the one the last ends on.
                    int at = 0;
                    for (int i = 0; i < segments && headerPackets < 3; i++)
                    {
                        int lace = head[27 + i];
                        packet.Write(body, at, lace);
                        at += lace;
                        if (lace < 255)
                        {
                            headers.Add(packet.ToArray());
                            packet.SetLength(0);
                            headerPackets++;
                        }
                    }
                    if (headerPackets >= 3)
                    {
                        if (layout.AudioStart == 0) layout.AudioStart = next;
                        blocks = BlockSizes.FromHeaders(headers[0], headers[2]);
                    }
                    decodeStarts.Add(-1);
                }
                else
                {
                    if (layout.FirstAudioPage == 0) layout.FirstAudioPage = offsets.Count;
                    if (granule >= 0) layout.Frames = granule;
                    // A decoder opened on this page drops the end of a packet continued from the page before, then its
                    // first whole packet, which only primes the overlap, and gives audio from where its second packet's
                    // output begins. Each packet's centre lies a quarter of its own block and a quarter of the block
                    // before it past the centre before; the previous page's position is its last packet's centre. The
                    // second packet's output begins where its overlap with the first does: a quarter of the first
                    // block, less half the overlap (which spans half the smaller block), past the first one's centre.
                    int firstBlock = 0, secondBlock = 0, begun = 0;
                    bool continued = (flags & 1) != 0;
                    if (continued && openBlock < 0) openBlock = 0;
                    int carried = continued ? openBlock : -1;
                    int bodyAt = 0;
                    int lastBlockOnPage = -1;
                    for (int i = 0; i < segments; i++)
                    {
                        int lace = head[27 + i];
                        if (openBlock < 0)
                        {
                            openBlock = lace > 0 ? blocks.Of(body[bodyAt]) : 0;
                            if (begun == 0) firstBlock = openBlock;
                            else if (begun == 1) secondBlock = openBlock;
                            begun++;
                        }
                        bodyAt += lace;
                        if (lace < 255)
                        {
                            lastBlockOnPage = openBlock;
                            openBlock = -1;
                        }
                    }
                    long centre = lastGranule;
                    int before = lastBlock;
                    if (continued)
                    {
                        centre += lastBlock / 4 + carried / 4;
                        before = carried;
                    }
                    bool known = firstBlock > 0 && secondBlock > 0 && lastBlock > 0 && before > 0 && lastGranule >= 0;
                    centre += before / 4 + firstBlock / 4;
                    decodeStarts.Add(known ? centre + firstBlock / 4 - Math.Min(firstBlock, secondBlock) / 4 : -1);
                    if (granule >= 0) lastGranule = granule;
                    if (lastBlockOnPage >= 0) lastBlock = lastBlockOnPage;
                }
                offsets.Add(pos);
                granules.Add(granule);
                if ((flags & 4) != 0)
                {
                    ended = true;
                    // The same page without its end flag, for decoders that start part-way: they would trim the
                    // stream's end by a position they may have learnt wrongly.
                    var page = new byte[next - pos];
                    head.AsSpan(0, 27 + segments).CopyTo(page);
                    body.AsSpan(0, bodyLength).CopyTo(page.AsSpan(27 + segments));
                    page[5] = (byte)(flags & ~4);
                    BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc(page, 0));
                    layout.OpenEndedLastPage = page;
                    layout.LastPageOffset = pos;
                }
            }
            pos = next;
            layout.PlayableBytes = pos;
        }
        if (headerPackets < 3 || layout.AudioStart == 0)
        {
            warning ??= "no Vorbis headers";
            return null;
        }
        layout.PageOffsets = offsets.ToArray();
        layout.PageGranules = granules.ToArray();
        layout.PageDecodeStarts = decodeStarts.ToArray();
        return layout;
    }

    /// <summary>The whole page at the offset (its checksum was checked when the layout was made).</summary>
    public static byte[] ReadPage(Stream s, long offset)
    {
        var head = new byte[27 + 255];
        s.Seek(offset, SeekOrigin.Begin);
        s.ReadExactly(head.AsSpan(0, 27));
        int segments = head[26];
        s.ReadExactly(head.AsSpan(27, segments));
        int bodyLength = 0;
        for (int i = 0; i < segments; i++) bodyLength += head[27 + i];
        var page = new byte[27 + segments + bodyLength];
        head.AsSpan(0, 27 + segments).CopyTo(page);
        s.ReadExactly(page.AsSpan(27 + segments));
        return page;
    }

    /// <summary>The page without the segments that end a packet begun on the page before, or the page itself.</summary>
    public static byte[] WithoutContinuedStart(byte[] page)
    {
        if ((page[5] & 1) == 0) return page;
        int segments = page[26];
        int drop = 0, bytes = 0;
        while (drop < segments)
        {
            int lace = page[27 + drop++];
            bytes += lace;
            if (lace < 255) break;
        }
        var result = new byte[page.Length - drop - bytes];
        page.AsSpan(0, 27).CopyTo(result);
        result[5] = (byte)(page[5] & ~1);
        result[26] = (byte)(segments - drop);
        page.AsSpan(27 + drop, segments - drop).CopyTo(result.AsSpan(27));
        page.AsSpan(27 + segments + bytes).CopyTo(result.AsSpan(27 + segments - drop));
        result[22] = result[23] = result[24] = result[25] = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(22), Crc(result, 0));
        return result;
    }

    /// <summary>The two block sizes of a stream and which of its modes use the long one.</summary>
    private readonly struct BlockSizes(int shortBlock, int longBlock, bool[] longModes, int modeBits)
    {
        /// <summary>Block size of an audio packet from its first byte (the type bit, then the mode number), or 0.</summary>
        public int Of(byte first)
        {
            if (longModes == null || (first & 1) != 0) return 0;
            int mode = (first >> 1) & ((1 << modeBits) - 1);
            return mode < longModes.Length ? (longModes[mode] ? longBlock : shortBlock) : 0;
        }

        /// <summary>
        /// Reads the block sizes from the identification header and the modes from the end of the setup header, where
        /// they sit last before the framing bit: each mode is a block flag, two 16-bit fields that are always zero and
        /// an 8-bit mapping, after a 6-bit count. Walking back from the framing bit finds them without decoding the
        /// codebooks before; a header where no count fits gives no sizes (seeks then decode from the start).
        /// </summary>
        public static BlockSizes FromHeaders(byte[] identification, byte[] setup)
        {
            if (identification.Length < 30 || setup.Length < 8) return default;
            int shortBlock = 1 << (identification[28] & 15), longBlock = 1 << (identification[28] >> 4);
            int last = setup.Length - 1;
            while (last >= 0 && setup[last] == 0) last--;
            if (last < 0) return default;
            long framing = last * 8L + (31 - System.Numerics.BitOperations.LeadingZeroCount((uint)setup[last]));
            int Bits(long at, int count)
            {
                int v = 0;
                for (int i = 0; i < count; i++)
                {
                    long b = at + i;
                    if ((setup[b >> 3] >> (int)(b & 7) & 1) != 0) v |= 1 << i;
                }
                return v;
            }
            int found = 0;
            for (int modes = 1; modes <= 64; modes++)
            {
                long start = framing - 41L * modes;
                if (start - 6 < 0 || Bits(start + 1, 16) != 0 || Bits(start + 17, 16) != 0) break;
                if (Bits(start - 6, 6) == modes - 1) found = modes;
            }
            if (found == 0) return default;
            var longModes = new bool[found];
            for (int m = 0; m < found; m++) longModes[m] = Bits(framing - 41L * (found - m), 1) != 0;
            int bits = 0;
            while ((1 << bits) < found) bits++;
            return new BlockSizes(shortBlock, longBlock, longModes, bits);
        }
    }
}

/// <summary>
/// Ogg Vorbis through NVorbis's packet decoder. The decoder's own seek is not used, nor the position it learns from
/// the first page position it passes (that is off by the difference of the block sizes when its first packet is a
/// long block beside a short one): a seek opens a fresh decoder on the header pages followed by the pages from the
/// last one that starts at or before the target, whose first frame the layout knows from the block sizes, and
/// decodes forward to the exact frame. Opening reads nothing ahead, so the first samples are the file's first samples.
/// </summary>
internal sealed class OggReader : IPcmReader
{
    private const int Chunk = 1024;
    private readonly Stream stream;
    private readonly OggLayout layout;
    private readonly float[] discard;
    private VorbisReader reader;
    private OggLayout link;         // the link of a chained file being read (the first for a plain file)
    private long linkBase;          // frames of the links before it
    private long position;          // frame the next Read returns

    public OggReader(Stream stream, OggLayout? layout)
    {
        this.stream = stream = AudioFormats.Seekable(stream);
        this.layout = layout ?? OggLayout.Scan(stream);
        link = this.layout;
        reader = OpenAt(-1);
        if (reader.Channels <= 0 || reader.Channels > 8 || reader.SampleRate <= 0) throw new InvalidDataException("bad Vorbis header");
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
        Frames = this.layout.TotalFrames;
        discard = new float[Chunk * Channels];
    }

    public OggLayout Layout => layout;

    public int Channels { get; }

    public int SampleRate { get; }

    public long Frames { get; }

    /// <summary>
    /// A decoder over the link's header pages and then its pages from the given one (-1: its first audio page). A
    /// decoder that starts part-way gets its first page without the end of a packet continued from the page before
    /// (it would decode those bytes as a packet of its own), and the last page without its end flag (it would trim
    /// the end by a position it may have learnt wrongly; the reader stops at the link's length itself).
    /// </summary>
    private VorbisReader OpenAt(int page)
    {
        var headers = new SpliceStream.Part(link.StreamStart, link.AudioStart);
        if (page < 0) return Decoder(new SpliceStream(stream, headers, new SpliceStream.Part(link.AudioStart, link.PlayableBytes)));
        long at = link.PageOffsets[page];
        byte[] first = at == link.LastPageOffset && link.OpenEndedLastPage != null ? link.OpenEndedLastPage : OggLayout.ReadPage(stream, at);
        long rest = at + first.Length;
        var parts = new List<SpliceStream.Part> { headers, new(0, 0, OggLayout.WithoutContinuedStart(first)) };
        if (link.OpenEndedLastPage != null && link.LastPageOffset >= rest)
        {
            parts.Add(new(rest, link.LastPageOffset));
            parts.Add(new(0, 0, link.OpenEndedLastPage));
            rest = link.LastPageOffset + link.OpenEndedLastPage.Length;
        }
        parts.Add(new(rest, link.PlayableBytes));
        return Decoder(new SpliceStream(stream, [.. parts]));
    }

    private static VorbisReader Decoder(Stream view) => new(view, closeOnDispose: false) { ClipSamples = false };

    public int Read(Span<float> dest)
    {
        int ch = Channels;
        int want = (int)Math.Min(dest.Length / ch, Frames - position);
        if (want <= 0) return 0;
        int done = 0;
        while (done < want)
        {
            long linkEnd = linkBase + link.Frames;
            long at = position + done;
            if (at >= linkEnd)
            {
                if (link.Next == null) break;
                // The next stream of a chained file.
                reader.Dispose();
                linkBase = linkEnd;
                link = link.Next;
                reader = OpenAt(-1);
                continue;
            }
            int room = (int)Math.Min(want - done, linkEnd - at);
            int got = reader.ReadSamples(dest.Slice(done * ch, room * ch)) / ch;
            if (got <= 0)
            {
                if (link.Next == null) break;
                // A link that gives less than its pages say: silence to its end keeps the later links in place.
                dest.Slice(done * ch, room * ch).Clear();
                got = room;
            }
            done += got;
        }
        position += done;
        return done;
    }

    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        reader.Dispose();
        position = frame;
        link = layout;
        linkBase = 0;
        while (link.Next != null && frame >= linkBase + link.Frames)
        {
            linkBase += link.Frames;
            link = link.Next;
        }
        long local = Math.Min(frame - linkBase, link.Frames);
        // The last page a decoder can start on at or before the target; without one, decode from the link's start.
        int k = -1;
        for (int i = link.PageDecodeStarts.Length - 1; i > link.FirstAudioPage; i--)
        {
            long start = link.PageDecodeStarts[i];
            if (start >= 0 && start <= local) { k = i; break; }
        }
        reader = OpenAt(k);
        Skip(k < 0 ? local : local - link.PageDecodeStarts[k]);
    }

    /// <summary>Decodes and drops frames; false if the stream ended first.</summary>
    private bool Skip(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, Chunk);
            int got = reader.ReadSamples(discard.AsSpan(0, n * Channels)) / Channels;
            if (got <= 0) return false;
            frames -= got;
        }
        return true;
    }

    public void Dispose()
    {
        reader.Dispose();
        stream.Dispose();
    }
}

/// <summary>A read-only view of parts laid end to end: ranges of bytes of a stream, or bytes held in memory.</summary>
internal sealed class SpliceStream : Stream
{
    /// <summary>Bytes [Start, End) of the inner stream, or the given bytes when Bytes is set.</summary>
    public readonly record struct Part(long Start, long End, byte[]? Bytes = null)
    {
        public long Length => Bytes?.Length ?? Math.Max(0, End - Start);
    }

    private readonly Stream inner;
    private readonly Part[] parts;
    private long position;

    public SpliceStream(Stream inner, params Part[] parts)
    {
        this.inner = inner;
        this.parts = parts;
        foreach (var p in parts) Length += p.Length;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;

    public override long Length { get; }

    public override long Position
    {
        get => position;
        set => position = Math.Clamp(value, 0, Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int total = 0;
        while (buffer.Length > 0 && position < Length)
        {
            long at = position;
            int i = 0;
            while (at >= parts[i].Length) at -= parts[i++].Length;
            var part = parts[i];
            int n = (int)Math.Min(part.Length - at, buffer.Length);
            int got;
            if (part.Bytes != null)
            {
                part.Bytes.AsSpan((int)at, n).CopyTo(buffer);
                got = n;
            }
            else
            {
                inner.Seek(part.Start + at, SeekOrigin.Begin);
                got = inner.Read(buffer[..n]);
            }
            if (got <= 0) break;
            position += got;
            total += got;
            buffer = buffer[got..];
        }
        return total;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => Length + offset,
        };
        return position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
