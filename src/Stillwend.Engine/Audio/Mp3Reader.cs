using System.Buffers.Binary;
using NLayer;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Where the audio frames of an MPEG layer III file lie, found once per clip: tags at either end are stepped over,
/// the encoder's info frame is read for its delay and padding, and a frame cut short at the end is left out (with a
/// reason kept for the clip's one warning).
/// </summary>
internal sealed class Mp3Layout
{
    /// <summary>The decoder's own delay in frames, the same in every layer III decoder.</summary>
    public const int DecoderDelay = 529;

    public long[] Offsets = [];
    public int[] Lengths = [];
    /// <summary>Per frame, how many bytes of earlier frames its main data starts back in the bit reservoir.</summary>
    public int[] ReservoirBack = [];
    /// <summary>Per frame, the bytes of main data it carries (after its header and side information).</summary>
    public int[] MainBytes = [];
    public int SampleRate;
    public int Channels;
    public int SamplesPerFrame;
    /// <summary>Decoded frames dropped at the start: the decoder's delay plus the encoder's.</summary>
    public int Skip;
    public long Frames;
    public bool HasEncoderInfo;
    public string? Warning;
    /// <summary>A known fault of the decoder for this kind of file, said once when the clip is opened.</summary>
    public string? Caveat;

    private static readonly int[] BitratesV1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] BitratesV2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] RatesV1 = [44100, 48000, 32000, 0];

    /// <summary>Frame length in bytes of a layer III header, or 0 when the four bytes are not one.</summary>
    public static int FrameLength(uint h, out int rate, out int channels, out int samplesPerFrame)
    {
        rate = channels = samplesPerFrame = 0;
        if ((h & 0xFFE00000) != 0xFFE00000) return 0;
        int version = (int)(h >> 19) & 3;   // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        int layer = (int)(h >> 17) & 3;     // 1 layer III
        int bitrateIndex = (int)(h >> 12) & 15;
        int rateIndex = (int)(h >> 10) & 3;
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) return 0;
        bool v1 = version == 3;
        rate = RatesV1[rateIndex] >> (v1 ? 0 : version == 2 ? 1 : 2);
        int bitrate = (v1 ? BitratesV1[bitrateIndex] : BitratesV2[bitrateIndex]) * 1000;
        samplesPerFrame = v1 ? 1152 : 576;
        channels = ((h >> 6) & 3) == 3 ? 1 : 2;
        return samplesPerFrame / 8 * bitrate / rate + (int)((h >> 9) & 1);
    }

    /// <summary>Bytes of side information after the header (and its checksum) of a layer III frame.</summary>
    public static int SideInfoBytes(uint h) => (((h >> 19) & 3) == 3 ? (((h >> 6) & 3) == 3 ? 17 : 32) : (((h >> 6) & 3) == 3 ? 9 : 17)) + ((h & 0x10000) == 0 ? 2 : 0);

    public static Mp3Layout Scan(Stream stream)
    {
        var s = new BufferedStream(stream, 64 * 1024);
        long length = stream.Length;
        var layout = new Mp3Layout();
        Span<byte> b = stackalloc byte[32];
        long end = length;
        // Tags at the end: an ID3v1 tag, then an APEv2 tag before it.
        if (end >= 128 && ReadAt(s, end - 128, b[..3]) && b[..3].SequenceEqual("TAG"u8)) end -= 128;
        if (end >= 32 && ReadAt(s, end - 32, b) && b[..8].SequenceEqual("APETAGEX"u8))
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
            bool header = (BinaryPrimitives.ReadUInt32LittleEndian(b[20..]) & 0x80000000) != 0;
            end = Math.Max(0, end - size - (header ? 32 : 0));
        }
        long pos = 0;
        // ID3v2 tags at the start (there may be more than one).
        while (ReadAt(s, pos, b[..10]) && b[..3].SequenceEqual("ID3"u8))
            pos += 10 + ((b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F)) + ((b[5] & 0x10) != 0 ? 10 : 0);
        pos = FindSync(s, pos, end, 64 * 1024);
        if (pos < 0) throw new InvalidDataException("no MPEG audio frames");
        var offsets = new List<long>();
        var lengths = new List<int>();
        var back = new List<int>();
        var main = new List<int>();
        int misread = 0;
        uint first = 0;
        while (pos + 4 <= end)
        {
            if (!ReadAt(s, pos, b[..4])) break;
            uint h = BinaryPrimitives.ReadUInt32BigEndian(b);
            int len = FrameLength(h, out int rate, out int channels, out int spf);
            if (len == 0 || (offsets.Count > 0 && (h & 0xFFFE0C00) != (first & 0xFFFE0C00)))
            {
                long next = FindSync(s, pos + 1, end, 64 * 1024);
                if (next < 0) { layout.Warning = $"unreadable data from byte {pos}"; break; }
                layout.Warning ??= $"unreadable data at byte {pos} was skipped";
                pos = next;
                continue;
            }
            if (pos + len > end) { layout.Warning = $"file cut inside the MPEG frame at byte {pos}"; break; }
            if (offsets.Count == 0 && layout.SamplesPerFrame == 0)
            {
                first = h;
                layout.SampleRate = rate;
                layout.Channels = channels;
                layout.SamplesPerFrame = spf;
                if (ReadInfoFrame(s, pos, h, len, layout)) { pos += len; continue; }
            }
            offsets.Add(pos);
            lengths.Add(len);
            // The side information starts with the main data's back pointer: 9 bits in MPEG-1, 8 in the others.
            bool v1 = ((h >> 19) & 3) == 3;
            ReadAt(s, pos + 4 + ((h & 0x10000) == 0 ? 2 : 0), b[4..6]);
            back.Add(v1 ? b[4] << 1 | b[5] >> 7 : b[4]);
            if (layout.SampleRate == 8000 && ReadAt(s, pos + 4 + ((h & 0x10000) == 0 ? 2 : 0), b[..17]) && MisreadAt8Khz(b[..17], h)) misread++;
            main.Add(len - 4 - SideInfoBytes(h));
            pos += len;
        }
        if (offsets.Count == 0) throw new InvalidDataException("no MPEG audio frames");
        layout.Offsets = offsets.ToArray();
        layout.Lengths = lengths.ToArray();
        layout.ReservoirBack = back.ToArray();
        layout.MainBytes = main.ToArray();
        long decoded = (long)offsets.Count * layout.SamplesPerFrame;
        layout.Skip = Math.Min(layout.Skip + DecoderDelay, (int)Math.Min(int.MaxValue, decoded));
        layout.Frames = Math.Min(layout.Frames > 0 ? layout.Frames : long.MaxValue, decoded - layout.Skip);
        if (layout.Frames <= 0) throw new InvalidDataException("no MPEG audio frames");
        // NLayer, the only managed MP3 decoder at hand, gets two things wrong, measured against ffmpeg and lame's own
        // decoder (which agree). A short-block granule whose three windows have different subblock gains decodes at
        // 20-35 dB (the same gain in all three decodes exactly): lame -V 2 at 24 to 48 kHz uses them on attacks, and
        // whole clips come out at 36-68 dB where other files agree to 115 dB and more; it is heard on attacks only, and
        // moving those gains into the scalefactors would mean rewriting main data across the bit reservoir. At 8 kHz it
        // ends a short block's first Huffman region at line 36 where the 8 kHz band table puts it at 72, so a granule
        // whose two region tables differ decodes as noise (whole clips at 7-15 dB): such a clip plays and says so once.
        if (misread > 0) layout.Caveat = $"{misread} of its {offsets.Count} frames use short blocks that this decoder gets wrong at 8 kHz, heard as noise; an 11 kHz or higher rate, or Ogg Vorbis, plays cleanly";
        return layout;
    }

    /// <summary>
    /// True when the frame at pos is the encoder's info frame (it holds no audio); its encoder delay and padding, when
    /// given, go into the layout.
    /// </summary>
    private static bool ReadInfoFrame(Stream s, long pos, uint h, int len, Mp3Layout layout)
    {
        var frame = new byte[len];
        if (!ReadAt(s, pos, frame)) return false;
        int at = 4 + SideInfoBytes(h);
        if (at + 8 <= len && (frame.AsSpan(at, 4).SequenceEqual("Xing"u8) || frame.AsSpan(at, 4).SequenceEqual("Info"u8)))
        {
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(at + 4));
            int p = at + 8;
            long frames = -1;
            if ((flags & 1) != 0) { frames = p + 4 <= len ? BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(p)) : -1; p += 4; }
            if ((flags & 2) != 0) p += 4;
            if ((flags & 4) != 0) p += 100;
            if ((flags & 8) != 0) p += 4;
            // The encoder's extension: a nine-character version, then the delay and padding 21 bytes in (12 bits each).
            if (p + 24 <= len && char.IsAsciiLetter((char)frame[p]))
            {
                int delay = frame[p + 21] << 4 | frame[p + 22] >> 4;
                int padding = (frame[p + 22] & 0x0F) << 8 | frame[p + 23];
                if (frames > 0)
                {
                    layout.HasEncoderInfo = true;
                    layout.Skip = delay;
                    layout.Frames = frames * layout.SamplesPerFrame - delay - padding;
                }
            }
            return true;
        }
        return len >= 40 && frame.AsSpan(36, 4).SequenceEqual("VBRI"u8);
    }

    /// <summary>
    /// True when a frame of the lower-rate versions (one granule) has a short-block granule whose spectrum runs past
    /// line 36 with different Huffman tables for its first two regions: the one case the boundary matters.
    /// </summary>
    private static bool MisreadAt8Khz(ReadOnlySpan<byte> side, uint h)
    {
        if (((h >> 19) & 3) == 3) return false;
        bool mono = ((h >> 6) & 3) == 3;
        int at = 8 + (mono ? 1 : 2);
        int Bits(ReadOnlySpan<byte> side, int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++, at++) v = v << 1 | (side[at >> 3] >> (7 - (at & 7)) & 1);
            return v;
        }
        for (int c = 0; c < (mono ? 1 : 2); c++)
        {
            Bits(side, 12);
            int bigValues = Bits(side, 9);
            Bits(side, 8 + 9);
            if (Bits(side, 1) != 0)
            {
                int blockType = Bits(side, 2), mixed = Bits(side, 1), table0 = Bits(side, 5), table1 = Bits(side, 5);
                Bits(side, 9);
                if (blockType == 2 && mixed == 0 && table0 != table1 && bigValues * 2 > 36) return true;
            }
            else Bits(side, 15 + 7);
            Bits(side, 2);
        }
        return false;
    }

    /// <summary>The first offset from pos where a valid header is followed by another one, or -1.</summary>
    private static long FindSync(Stream s, long pos, long end, int limit)
    {
        Span<byte> b = stackalloc byte[4];
        for (long p = pos; p + 4 <= end && p - pos < limit; p++)
        {
            if (!ReadAt(s, p, b)) return -1;
            if (b[0] != 0xFF) continue;
            uint h = BinaryPrimitives.ReadUInt32BigEndian(b);
            int len = FrameLength(h, out _, out _, out _);
            if (len == 0) continue;
            if (p + len == end) return p;
            if (p + len + 4 > end || !ReadAt(s, p + len, b)) continue;
            uint h2 = BinaryPrimitives.ReadUInt32BigEndian(b);
            if (FrameLength(h2, out _, out _, out _) > 0 && (h2 & 0xFFFE0C00) == (h & 0xFFFE0C00)) return p;
        }
        return -1;
    }

    private static bool ReadAt(Stream s, long pos, Span<byte> into)
    {
        s.Seek(pos, SeekOrigin.Begin);
        return s.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
    }
}

/// <summary>
/// MPEG layer III through NLayer's frame decoder, fed frame by frame from the layout so the length and every seek are
/// exact: the decoder and encoder delays are dropped at the start and the encoder's padding at the end, and a seek
/// decodes from a few frames back (enough for the bit reservoir and the filter banks) to land on the exact frame.
/// </summary>
internal sealed class Mp3Reader : IPcmReader
{
    private readonly Stream stream;
    private readonly Mp3Layout layout;
    private readonly MpegFrameDecoder decoder = new();
    private readonly FrameView frame = new();
    private readonly float[] decoded;
    private int decodedStart, decodedCount; // in frames
    private int nextFrame;
    private long position;

    public Mp3Reader(Stream stream, Mp3Layout? layout)
    {
        this.stream = stream = AudioFormats.Seekable(stream);
        this.layout = layout ?? Mp3Layout.Scan(stream);
        decoded = new float[1152 * 2];
        Seek(0);
    }

    public Mp3Layout Layout => layout;

    public int Channels => layout.Channels;

    public int SampleRate => layout.SampleRate;

    public long Frames => layout.Frames;

    public int Read(Span<float> dest)
    {
        int ch = Channels;
        int want = (int)Math.Min(dest.Length / ch, Frames - position);
        int done = 0;
        while (done < want)
        {
            if (decodedCount == 0 && !DecodeNext()) break;
            int n = Math.Min(want - done, decodedCount);
            decoded.AsSpan(decodedStart * ch, n * ch).CopyTo(dest[(done * ch)..]);
            decodedStart += n;
            decodedCount -= n;
            done += n;
        }
        position += done;
        return done;
    }

    public void Seek(long target)
    {
        target = Math.Clamp(target, 0, Frames);
        position = target;
        long absolute = target + layout.Skip;
        int spf = layout.SamplesPerFrame;
        int index = (int)Math.Min(absolute / spf, layout.Offsets.Length);
        int from = StartFrameFor(index);
        decoder.Reset();
        nextFrame = from;
        decodedCount = 0;
        while (nextFrame < index) DecodeNext();
        decodedCount = 0;
        if (index < layout.Offsets.Length && DecodeNext())
        {
            int drop = (int)(absolute - (long)index * spf);
            decodedStart += Math.Min(drop, decodedCount);
            decodedCount -= Math.Min(drop, decodedCount);
        }
    }

    /// <summary>
    /// The frame a fresh decoder starts on so that the frame at index and the two before it decode as they do when
    /// reading through. The decoder's reservoir starts empty: the first frame decodes only if its main data starts
    /// in itself; the second decodes if its main data starts within the first frame's; from a frame that decodes on,
    /// every later one does. A frame that fails is worse than silent: the decoder then takes its reservoir's start
    /// from past its end, and later frames read stale bytes. Two frames that decode before the target feed the
    /// overlap of the transform and the synthesis filter.
    /// </summary>
    private int StartFrameFor(int index)
    {
        for (int c = index - 3; c > 0; c--)
            if (layout.ReservoirBack[c] == 0 || layout.ReservoirBack[c + 1] <= layout.MainBytes[c]) return c;
        return 0;
    }

    private bool DecodeNext()
    {
        if (nextFrame >= layout.Offsets.Length) return false;
        frame.Load(stream, layout.Offsets[nextFrame], layout.Lengths[nextFrame]);
        nextFrame++;
        int floats;
        try { floats = decoder.DecodeFrame(frame, decoded, 0); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or EndOfStreamException)
        {
            // A frame the decoder cannot read is heard as silence of its length, so positions stay exact.
            floats = layout.SamplesPerFrame * Channels;
            Array.Clear(decoded, 0, floats);
        }
        int frames = floats / Channels;
        if (frames < layout.SamplesPerFrame)
        {
            Array.Clear(decoded, floats, (layout.SamplesPerFrame - frames) * Channels);
            frames = layout.SamplesPerFrame;
        }
        decodedStart = 0;
        decodedCount = Math.Min(frames, layout.SamplesPerFrame);
        return true;
    }

    public void Dispose() => stream.Dispose();

    /// <summary>One frame's bytes, read by the decoder most significant bit first after the header.</summary>
    private sealed class FrameView : IMpegFrame
    {
        private readonly byte[] bytes = new byte[4096];
        private int length;
        private uint header;
        private int readOffset;
        private ulong bucket;
        private int bits;

        public void Load(Stream s, long offset, int frameLength)
        {
            s.Seek(offset, SeekOrigin.Begin);
            length = s.ReadAtLeast(bytes.AsSpan(0, frameLength), frameLength, throwOnEndOfStream: false);
            if (length < frameLength) Array.Clear(bytes, length, frameLength - length);
            length = frameLength;
            header = BinaryPrimitives.ReadUInt32BigEndian(bytes);
            Reset();
        }

        public int SampleRate => Mp3Layout.FrameLength(header, out int rate, out _, out _) > 0 ? rate : 0;
        public int SampleRateIndex => (int)(header >> 10) & 3;
        public int FrameLength => length;
        public int BitRate => (int)((long)length * 8 * SampleRate / SampleCount);
        public MpegVersion Version => ((header >> 19) & 3) switch { 3 => MpegVersion.Version1, 2 => MpegVersion.Version2, _ => MpegVersion.Version25 };
        public MpegLayer Layer => MpegLayer.LayerIII;
        public MpegChannelMode ChannelMode => (MpegChannelMode)((header >> 6) & 3);
        public int ChannelModeExtension => (int)(header >> 4) & 3;
        public int SampleCount => ((header >> 19) & 3) == 3 ? 1152 : 576;
        public int BitRateIndex => (int)(header >> 12) & 15;
        public bool IsCopyrighted => (header & 8) != 0;
        public bool HasCrc => (header & 0x10000) == 0;
        public bool IsCorrupted => false;

        public void Reset()
        {
            readOffset = 4 + (HasCrc ? 2 : 0);
            bucket = 0;
            bits = 0;
        }

        public int ReadBits(int bitCount)
        {
            while (bits < bitCount)
            {
                bucket = (bucket << 8) | (readOffset < length ? bytes[readOffset] : 0u);
                readOffset++;
                bits += 8;
            }
            int value = (int)((bucket >> (bits - bitCount)) & ((1UL << bitCount) - 1));
            bits -= bitCount;
            return value;
        }
    }
}
