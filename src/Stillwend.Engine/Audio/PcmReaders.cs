/*
 * Recognises an audio container from its first bytes and reads WAV data as interleaved float
 * frames. The WAV constructor uses the same detection, walks the chunks up to the sample data and
 * rejects headers it cannot decode, so reading works from fixed, validated values. Read and Seek
 * share one frame position, which Read turns into a byte offset each time. The stream must
 * therefore be seekable; the helper that copies a forward-only stream into memory provides for
 * that.
 */
using System.Buffers.Binary;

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
    /// <summary>The stream itself when it can seek, else its bytes copied into memory (the stream is then closed).</summary>
    public static Stream Seekable(Stream stream)
    {
        if (stream.CanSeek) return stream;
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        stream.Dispose();
        // Copying leaves the position at the end, so without this rewind the caller would read
        // nothing.
        copy.Position = 0;
        return copy;
    }

    /// <summary>
    /// Each test checks the length first, so a short or empty head gives Unknown instead of
    /// throwing.
    /// </summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        // An MPEG frame without a tag starts with eleven set bits: FF FB passes, since FB & E0 is
        // E0.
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
    private uint channelMask;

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
                // The fields read below reach byte 15, hence the minimum of 16; the maximum bounds
                // the allocation.
                if (size < 16 || size > 1024) throw new InvalidDataException("bad fmt chunk");
                var fmt = new byte[size];
                stream.ReadExactly(fmt);
                format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
                // -2 is the tag 0xFFFE read as a signed short. The real format occupies bytes 24
                // and 25, so 26 bytes are needed.
                if (format == -2 && size >= 26)
                {
                    // Extensible: the speaker mask, then the real format.
                    channelMask = BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(20));
                    format = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(24));
                }
                if ((size & 1) == 1) stream.Seek(1, SeekOrigin.Current);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = stream.Position;
                long available = stream.Length - dataStart;
                if (size > available) throw new InvalidDataException($"data chunk claims {size} bytes but {available} remain");
                dataLength = size;
                // The walk ends here, so the fmt chunk must come before the data; otherwise
                // channels is still 0 and the check below throws.
                break;
            }
            else
            {
                // Chunks are padded to an even length, so a chunk of 5 bytes is skipped as 6.
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        if (channels <= 0 || channels > 8 || rate <= 0 || rate > 384000) throw new InvalidDataException("bad format header");
        isFloat = format == 3;
        if (!(format == 1 && bits is 16 or 24) && !(isFloat && bits == 32)) throw new InvalidDataException($"unsupported sample format {format}/{bits}-bit");
        // Still -1 when no data chunk was found, 0 when it was empty.
        if (dataLength <= 0) throw new InvalidDataException("no audio data");
        Channels = channels;
        SampleRate = rate;
        frameBytes = channels * bits / 8;
        // Division drops an incomplete last frame: 1003 bytes of 16-bit stereo give 250 frames.
        Frames = dataLength / frameBytes;
        if (Frames == 0) throw new InvalidDataException("no audio frames");
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long Frames { get; }

    /// <summary>The speaker mask of an extensible header (0 when the file gives none).</summary>
    public uint ChannelMask => channelMask;

    public int Read(Span<float> dest)
    {
        int frames = (int)Math.Min(dest.Length / Channels, Frames - position);
        if (frames <= 0) return 0;
        int bytes = frames * frameBytes;
        if (scratch.Length < bytes) scratch = new byte[bytes];
        // Seeking before each read keeps the position field authoritative, wherever the stream was
        // left.
        stream.Seek(dataStart + position * frameBytes, SeekOrigin.Begin);
        stream.ReadExactly(scratch, 0, bytes);
        int n = frames * Channels;
        var src = scratch.AsSpan(0, bytes);
        switch (bits)
        {
            case 16:
                // Scales to -1 up to just below 1: -32768 becomes -1.
                for (int i = 0; i < n; i++) dest[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < n; i++)
                {
                    // The cast to sbyte extends the sign from the top byte, so bytes 00 00 80 give
                    // -8388608, which scales to -1.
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

    /// <summary>
    /// Only the field moves; a frame past the end clamps to Frames, and the next Read returns 0.
    /// </summary>
    public void Seek(long frame) => position = Math.Clamp(frame, 0, Frames);

    /// <summary>
    /// The reader owns the stream it was given and closes it.
    /// </summary>
    public void Dispose() => stream.Dispose();
}
