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
                    // Count the packets that end on this page until the three headers are through.
                    for (int i = 0; i < segments && headerPackets < 3; i++)
                        if (head[27 + i] < 255) headerPackets++;
                    if (headerPackets >= 3 && layout.AudioStart == 0) layout.AudioStart = next;
                }
                else
                {
                    if (layout.FirstAudioPage == 0) layout.FirstAudioPage = offsets.Count;
                    if (granule >= 0) layout.Frames = granule;
                }
                offsets.Add(pos);
                granules.Add(granule);
                if ((flags & 4) != 0) ended = true;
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
        return layout;
    }
}

/// <summary>
/// Ogg Vorbis through NVorbis's packet decoder. The decoder's own seek is not used: a seek opens a fresh decoder on
/// the header pages followed by the pages from just before the target, learns where it stands from the first page
/// position it passes, and decodes forward to the exact frame. Opening reads nothing ahead, so the first samples are
/// the file's first samples.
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
    private int pendingStart, pendingCount; // frames kept from a seek's last decoded chunk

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

    /// <summary>A decoder over the link's header pages and then its pages from the given one (-1: its first audio page).</summary>
    private VorbisReader OpenAt(int page)
    {
        long tail = page < 0 ? link.AudioStart : link.PageOffsets[page];
        var view = new SpliceStream(stream, link.StreamStart, link.AudioStart, tail, link.PlayableBytes);
        return new VorbisReader(view, closeOnDispose: false) { ClipSamples = false };
    }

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
                pendingCount = 0;
                reader = OpenAt(-1);
                continue;
            }
            int room = (int)Math.Min(want - done, linkEnd - at);
            if (pendingCount > 0)
            {
                int n = Math.Min(room, pendingCount);
                discard.AsSpan(pendingStart * ch, n * ch).CopyTo(dest[(done * ch)..]);
                pendingStart += n;
                pendingCount -= n;
                done += n;
                continue;
            }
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
        pendingCount = 0;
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
        if (local >= link.Frames)
        {
            reader = OpenAt(-1);
            return;
        }
        // The last page that ends at or before the target, past the first audio page: the decoder learns its place
        // at that page's end, at or before the target.
        int k = -1;
        for (int i = link.PageOffsets.Length - 1; i > link.FirstAudioPage; i--)
        {
            long g = link.PageGranules[i];
            if (g >= 0 && g <= local) { k = i; break; }
        }
        if (k > 0 && SeekFrom(k, local)) return;
        reader.Dispose();
        pendingCount = 0;
        reader = OpenAt(-1);
        Skip(local);
    }

    /// <summary>Decodes from page k until the decoder knows its position, then forward to the frame of the link.</summary>
    private bool SeekFrom(int k, long frame)
    {
        reader = OpenAt(k);
        long total = 0;
        // Before it knows its place the decoder gives at most page k's frames and one packet's overlap more.
        long before = link.PageGranules[k - 1] >= 0 ? link.PageGranules[k] - link.PageGranules[k - 1] : link.PageGranules[k];
        long limit = before + 8192 + Chunk;
        while (true)
        {
            int got = reader.ReadSamples(discard) / Channels;
            if (got <= 0) return false;
            total += got;
            long at = reader.SamplePosition;
            if (at != total)
            {
                // The decoder has passed a page position: 'at' is the absolute frame after the chunk just read.
                long chunkStart = at - got;
                if (chunkStart > frame) return false;
                if (at > frame)
                {
                    pendingStart = (int)(frame - chunkStart);
                    pendingCount = (int)(at - frame);
                    return true;
                }
                return Skip(frame - at);
            }
            if (total > limit) return false; // no page position where there must be one: decode from the start instead
        }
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

/// <summary>A read-only view of bytes [headStart, headEnd) of a stream followed by bytes [tailStart, tailEnd).</summary>
internal sealed class SpliceStream(Stream inner, long headStart, long headEnd, long tailStart, long tailEnd) : Stream
{
    private long position;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    private readonly long headLength = headEnd - headStart;

    public override long Length => headLength + Math.Max(0, tailEnd - tailStart);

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
            long source;
            long run;
            if (position < headLength) { source = headStart + position; run = headLength - position; }
            else { source = tailStart + (position - headLength); run = tailEnd - source; }
            int n = (int)Math.Min(run, buffer.Length);
            inner.Seek(source, SeekOrigin.Begin);
            int got = inner.Read(buffer[..n]);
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
