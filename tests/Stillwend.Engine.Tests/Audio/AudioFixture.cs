/*
 * Builds a test world, takes its audio engine, and supplies the signals and measurements the audio
 * tests share. AutoPull is off unless a test asks for it, and such tests move the audio on by
 * calling Render, which returns interleaved stereo. Sine and Wav make input, Source attaches a
 * clip to a new object, and Rms measures one side of the output. Disposing the fixture disposes
 * its world.
 */
using System.Text;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Audio;

/// <summary>A world whose audio engine the test renders by hand, with helpers to make and measure signals.</summary>
internal sealed class AudioFixture : IDisposable
{
    public readonly TestWorld T = new();
    public readonly AudioEngine Engine;

    public AudioFixture(bool autoPull = false)
    {
        Engine = T.World.Service<AudioEngine>();
        Engine.AutoPull = autoPull;
    }

    public static float[] Sine(double hz, int rate, double seconds, int channels = 1, float amp = 0.5f)
    {
        // Rounding keeps a length such as 50 / 441.0 s at 44100 Hz at exactly 5000 frames, where
        // truncation could lose one.
        int frames = (int)Math.Round(seconds * rate);
        var d = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) d[i * channels + c] = (float)(amp * Math.Sin(2 * Math.PI * hz * i / rate));
        return d;
    }

    public AudioSource Source(AudioClip clip, string name = "src")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>Runs a frame (so sources push their settings) and renders the given frames of stereo.</summary>
    public float[] Render(int frames)
    {
        T.Frame(0);
        var buf = new float[frames * 2];
        Engine.Render(buf);
        Engine.Tick(T.World);
        return buf;
    }

    public static float Rms(ReadOnlySpan<float> stereo, int channel)
    {
        // Channel 0 is left and 1 is right. A slice passed in must start at an even index, or the
        // sides swap.
        double sum = 0;
        int n = stereo.Length / 2;
        for (int i = 0; i < n; i++) sum += stereo[i * 2 + channel] * stereo[i * 2 + channel];
        return n == 0 ? 0 : (float)Math.Sqrt(sum / n);
    }

    public static byte[] Wav(float[] samples, int channels, int rate, int bits = 16, int? claimedDataBytes = null)
    {
        // Bits must be 16, 24 or 32. A claimed size alters only the data chunk's length field,
        // while the RIFF size and the samples stay true.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int bytesPer = bits / 8;
        int dataBytes = samples.Length * bytesPer;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)(bits == 32 ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPer);
        w.Write((short)(channels * bytesPer));
        w.Write((short)bits);
        w.Write("data"u8.ToArray());
        w.Write(claimedDataBytes ?? dataBytes);
        foreach (var s in samples)
        {
            // Without the clamp, 1.5 would scale past the 16-bit range and wrap in the cast.
            float c = Math.Clamp(s, -1f, 1f);
            switch (bits)
            {
                case 16: w.Write((short)Math.Round(c * 32767)); break;
                case 24:
                    int v = (int)Math.Round(c * 8388607);
                    // Low byte first: -1 becomes -8388607, stored as 01 00 80.
                    w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16));
                    break;
                default: w.Write(c); break;
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose() => T.Dispose();
}
