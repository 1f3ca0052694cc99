/*
 * Turns an AudioBuffer into the bytes of a WAV file and back, wholly in memory and with no state
 * between calls. Both encoders size the array first, let WriteHeader fill the first 44 bytes and
 * then write the samples behind it, frame by frame. Decode goes the other way: it walks the
 * chunks, remembers what the format chunk says and builds the buffer as soon as it meets the data
 * chunk.
 */
using System.Buffers.Binary;

namespace Stillwend.ContentBuilder.Dsp;

/// <summary>RIFF/WAVE reading and writing: 16-bit PCM for the shipped interface sounds, 32-bit float for hand-overs to ffmpeg.</summary>
public static class WavFile
{
    /// <summary>Encodes interleaved 16-bit PCM with rounding and clipping.</summary>
    public static byte[] EncodePcm16(AudioBuffer audio)
    {
        var channels = audio.ChannelCount;
        // Two bytes a sample: one second of stereo at 44100 Hz gives 176400 data bytes.
        var dataBytes = audio.Frames * channels * 2;
        var bytes = new byte[44 + dataBytes];
        WriteHeader(bytes, channels, audio.SampleRate, 16, 1, dataBytes);
        var offset = 44;
        for (var i = 0; i < audio.Frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                // Scaling by 32767 maps 1.0 to 32767 and -1.0 to -32767. The clamp must come
                // before the cast to short, which would otherwise wrap a loud sample round to the
                // opposite sign: 1.1 gives 36044 and is held at 32767.
                var v = Math.Clamp(Math.Round(audio.Channels[c][i] * 32767.0), -32768, 32767);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(offset), (short)v);
                offset += 2;
            }
        }
        return bytes;
    }

    /// <summary>Encodes interleaved 32-bit float PCM (no clipping; the encoders take it as it is).</summary>
    public static byte[] EncodeFloat32(AudioBuffer audio)
    {
        var channels = audio.ChannelCount;
        var dataBytes = audio.Frames * channels * 4;
        var bytes = new byte[44 + dataBytes];
        // Format code 3 marks IEEE float samples, where EncodePcm16 passes 1 for integer PCM.
        // Decode tells the two apart by this code together with the bit depth.
        WriteHeader(bytes, channels, audio.SampleRate, 32, 3, dataBytes);
        var offset = 44;
        for (var i = 0; i < audio.Frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(offset), (float)audio.Channels[c][i]);
                offset += 4;
            }
        }
        return bytes;
    }

    private static void WriteHeader(byte[] bytes, int channels, int rate, int bits, int format, int dataBytes)
    {
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file, so it is the 44-byte header less
        // 8, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second, then bytes per frame: 44100 Hz, 2 channels and 16 bits give 176400 and
        // 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
    }

    /// <summary>Decodes a 16-bit PCM or 32-bit float WAV file (the forms festival and ffmpeg write).</summary>
    public static AudioBuffer Decode(byte[] bytes, string what)
    {
        var s = bytes.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{what} is not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        // Goes on only while a whole 8-byte chunk header (id and size) is left. Chunks other than
        // format and data are stepped over.
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(s[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 14)..]);
                // In the extensible form the real format code is the first two bytes of the
                // sub-format field, 24 bytes into the chunk, so the chunk must hold at least 26
                // bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{what} has data before its format chunk");
                // A data chunk that claims more than the file holds is cut to the bytes present.
                // The division below then drops an incomplete last frame: 10 bytes of 16-bit
                // stereo make 2 frames.
                size = Math.Min(size, s.Length - body);
                var bytesPerSample = bits / 8;
                var frames = size / (bytesPerSample * channels);
                var audio = new AudioBuffer(channels, frames, rate);
                for (var i = 0; i < frames; i++)
                {
                    for (var c = 0; c < channels; c++)
                    {
                        var at = body + (i * channels + c) * bytesPerSample;
                        audio.Channels[c][i] = (format, bits) switch
                        {
                            (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s[at..]) / 32768.0,
                            (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s[at..]),
                            _ => throw new InvalidDataException($"{what} has an unsupported sample format {format}/{bits}"),
                        };
                    }
                }
                return audio;
            }
            // Chunks start on even offsets, so an odd size is followed by one pad byte: a body at
            // 44 with size 5 puts the next chunk at 50.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{what} has no data chunk");
    }
}
