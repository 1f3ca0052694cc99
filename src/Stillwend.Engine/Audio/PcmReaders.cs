using System.Buffers.Binary;
using NLayer;
using NVorbis;

namespace Stillwend.Engine.Audio;

/// <summary>Decoded audio read forward in interleaved float frames, seekable by frame.</summary>
public interface IPcmReader : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Exact number of frames the reader produces.</summary>
    long Frames { get; }

    /// <summary>Reads up to dest.Length / Channels frames; returns frames read (0 at the end).</summary>
    int Read(Span<float> dest);

    void Seek(long frame);
}

/// <summary>The container formats told apart by their first bytes.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
}

internal static class AudioFormats
{
    public static AudioFormat Detect(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }
}

/// <summary>PCM WAV (16-bit, 24-bit, 32-bit float) read from a seekable stream; the header is checked against the data.</summary>
internal sealed class WavReader : IPcmReader
{
    private readonly Stream stream;
    private readonly long dataStart;
    private readonly int bits;
    private readonly bool isFloat;
    private readonly int frameBytes;
    private byte[] scratch = new byte[4096];
    private long position;

    public WavReader(Stream stream)
    {
        this.stream = stream;
        Span<byte> h = stackalloc byte[12];
        stream.ReadExactly(h);
        if (AudioFormats.Detect(h) != AudioFormat.Wav) throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0;
        short format = 0;
        long dataLength = -1;
        Span<byte> ch = stackalloc byte[8];
        while (stream.Read(ch) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(ch[4..]);
            var id = ch[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > 1024) throw new InvalidDataException("bad fmt chunk");
                var fmt = new byte[size];
                stream.ReadExactly(fmt);
                format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
                if (format == -2 && size >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(24)); // extensible
                if ((size & 1) == 1) stream.Seek(1, SeekOrigin.Current);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = stream.Position;
                long available = stream.Length - dataStart;
                if (size > available) throw new InvalidDataException($"data chunk claims {size} bytes but {available} remain");
                dataLength = size;
                break;
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        if (channels <= 0 || channels > 8 || rate <= 0 || rate > 384000) throw new InvalidDataException("bad format header");
        isFloat = format == 3;
        if (!(format == 1 && bits is 16 or 24) && !(isFloat && bits == 32)) throw new InvalidDataException($"unsupported sample format {format}/{bits}-bit");
        if (dataLength <= 0) throw new InvalidDataException("no audio data");
        Channels = channels;
        SampleRate = rate;
        frameBytes = channels * bits / 8;
        Frames = dataLength / frameBytes;
        if (Frames == 0) throw new InvalidDataException("no audio frames");
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long Frames { get; }

    public int Read(Span<float> dest)
    {
        int frames = (int)Math.Min(dest.Length / Channels, Frames - position);
        if (frames <= 0) return 0;
        int bytes = frames * frameBytes;
        if (scratch.Length < bytes) scratch = new byte[bytes];
        stream.Seek(dataStart + position * frameBytes, SeekOrigin.Begin);
        stream.ReadExactly(scratch, 0, bytes);
        int n = frames * Channels;
        var src = scratch.AsSpan(0, bytes);
        switch (bits)
        {
            case 16:
                for (int i = 0; i < n; i++) dest[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < n; i++)
                {
                    int v = src[i * 3] | (src[i * 3 + 1] << 8) | ((sbyte)src[i * 3 + 2] << 16);
                    dest[i] = v / 8388608f;
                }
                break;
            default:
                for (int i = 0; i < n; i++) dest[i] = BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]);
                break;
        }
        position += frames;
        return frames;
    }

    public void Seek(long frame) => position = Math.Clamp(frame, 0, Frames);

    public void Dispose() => stream.Dispose();
}

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal sealed class OggReader : IPcmReader
{
    private readonly VorbisReader reader;

    public OggReader(Stream stream)
    {
        reader = new VorbisReader(stream, closeOnDispose: true);
        if (reader.Channels <= 0 || reader.SampleRate <= 0) throw new InvalidDataException("bad Vorbis header");
        Frames = reader.TotalSamples;
        if (Frames <= 0) throw new InvalidDataException("no audio frames");
        // Decode the first packet now so a corrupt stream fails at open, not in the mixer.
        Span<float> probe = stackalloc float[64 * reader.Channels];
        if (reader.ReadSamples(probe) <= 0) throw new InvalidDataException("no decodable audio");
        reader.SeekTo(0);
    }

    public int Channels => reader.Channels;

    public int SampleRate => reader.SampleRate;

    public long Frames { get; }

    public int Read(Span<float> dest)
    {
        int want = dest.Length / Channels * Channels;
        int got = reader.ReadSamples(dest[..want]);
        return got / Channels;
    }

    public void Seek(long frame) => reader.SeekTo(Math.Clamp(frame, 0, Frames));

    public void Dispose() => reader.Dispose();
}

/// <summary>MP3 through NLayer, with the exact length from a scan of every frame header at open.</summary>
internal sealed class Mp3Reader : IPcmReader
{
    private readonly MpegFile file;
    private long position;

    public Mp3Reader(Stream stream)
    {
        var (frames, rate, channels) = Mp3Scan.Scan(stream);
        stream.Seek(0, SeekOrigin.Begin);
        file = new MpegFile(stream);
        Frames = frames;
        SampleRate = rate;
        Channels = channels;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long Frames { get; }

    public int Read(Span<float> dest)
    {
        int wantFrames = (int)Math.Min(dest.Length / Channels, Frames - position);
        if (wantFrames <= 0) return 0;
        int got = file.ReadSamples(dest[..(wantFrames * Channels)]) / Channels;
        position += got;
        return got;
    }

    public void Seek(long frame)
    {
        position = Math.Clamp(frame, 0, Frames);
        file.Position = position * Channels * sizeof(float);
    }

    public void Dispose() => file.Dispose();
}

/// <summary>Walks every MPEG audio frame header to count the samples exactly and reject broken files.</summary>
internal static class Mp3Scan
{
    private static readonly int[,] BitratesV1L3 = { { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 } };
    private static readonly int[] BitratesV2L3 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] RatesV1 = [44100, 48000, 32000, 0];

    private static bool IsInfoFrame(Stream s, long framePos, bool v1, int channels)
    {
        int sideInfo = v1 ? (channels == 1 ? 17 : 32) : (channels == 1 ? 9 : 17);
        Span<byte> tag = stackalloc byte[4];
        s.Seek(framePos + 4 + sideInfo, SeekOrigin.Begin);
        if (s.Read(tag) == 4 && (tag.SequenceEqual("Xing"u8) || tag.SequenceEqual("Info"u8))) return true;
        s.Seek(framePos + 36, SeekOrigin.Begin);
        return s.Read(tag) == 4 && tag.SequenceEqual("VBRI"u8);
    }

    public static (long Frames, int Rate, int Channels) Scan(Stream stream)
    {
        stream.Seek(0, SeekOrigin.Begin);
        var buffered = new BufferedStream(stream, 64 * 1024);
        Span<byte> h = stackalloc byte[10];
        long pos = 0;
        long length = stream.Length;
        if (length >= 10)
        {
            buffered.ReadExactly(h);
            if (h[..3].SequenceEqual("ID3"u8))
            {
                int size = (h[6] << 21) | (h[7] << 14) | (h[8] << 7) | h[9];
                pos = 10 + size + ((h[5] & 0x10) != 0 ? 10 : 0);
            }
        }
        long samples = 0;
        int rate = 0, channels = 0, frames = 0;
        Span<byte> hdr = stackalloc byte[4];
        while (pos + 4 <= length)
        {
            buffered.Seek(pos, SeekOrigin.Begin);
            buffered.ReadExactly(hdr);
            if (hdr[0] != 0xFF || (hdr[1] & 0xE0) != 0xE0)
            {
                if (frames > 0 && (hdr[..3].SequenceEqual("TAG"u8) || length - pos < 128)) break; // trailing tag
                if (frames == 0) { pos++; if (pos > 64 * 1024) break; continue; }
                throw new InvalidDataException($"lost frame sync at byte {pos}");
            }
            int versionBits = (hdr[1] >> 3) & 3; // 3 = MPEG1, 2 = MPEG2, 0 = MPEG2.5
            int layerBits = (hdr[1] >> 1) & 3;   // 1 = layer III
            int brIndex = hdr[2] >> 4;
            int srIndex = (hdr[2] >> 2) & 3;
            int padding = (hdr[2] >> 1) & 1;
            int mode = hdr[3] >> 6;
            if (versionBits == 1 || layerBits != 1 || brIndex is 0 or 15 || srIndex == 3)
                throw new InvalidDataException($"unsupported or broken frame header at byte {pos}");
            int r = RatesV1[srIndex] >> (versionBits == 3 ? 0 : versionBits == 2 ? 1 : 2);
            bool v1 = versionBits == 3;
            int bitrate = (v1 ? BitratesV1L3[0, brIndex] : BitratesV2L3[brIndex]) * 1000;
            int spf = v1 ? 1152 : 576;
            int frameLen = spf / 8 * bitrate / r + padding;
            if (pos + frameLen > length) throw new InvalidDataException($"truncated frame at byte {pos}");
            rate = r;
            channels = mode == 3 ? 1 : 2;
            if (frames == 0 && IsInfoFrame(buffered, pos, v1, channels))
            {
                // The encoder's info frame carries no audio and decoders skip it.
                pos += frameLen;
                frames++;
                continue;
            }
            samples += spf;
            frames++;
            pos += frameLen;
        }
        if (samples == 0) throw new InvalidDataException("no MPEG audio frames");
        return (samples, rate, channels);
    }
}
