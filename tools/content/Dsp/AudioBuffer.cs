namespace Stillwend.ContentBuilder.Dsp;

/// <summary>Planar PCM in doubles (one array per channel) at a sample rate; the working form of every sound.</summary>
public sealed class AudioBuffer
{
    /// <summary>Creates a silent buffer.</summary>
    public AudioBuffer(int channels, int frames, int sampleRate)
    {
        SampleRate = sampleRate;
        Channels = new double[channels][];
        for (var c = 0; c < channels; c++) Channels[c] = new double[frames];
    }

    /// <summary>Wraps existing channel arrays (all the same length).</summary>
    public AudioBuffer(int sampleRate, params double[][] channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>One array per channel.</summary>
    public double[][] Channels { get; }

    /// <summary>Number of channels.</summary>
    public int ChannelCount => Channels.Length;

    /// <summary>Frames (samples per channel).</summary>
    public int Frames => Channels[0].Length;

    /// <summary>Length in seconds.</summary>
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>Multiplies every sample by a gain.</summary>
    public void Scale(double gain)
    {
        foreach (var ch in Channels)
            for (var i = 0; i < ch.Length; i++) ch[i] *= gain;
    }

    /// <summary>Largest absolute sample value.</summary>
    public double Peak()
    {
        var peak = 0.0;
        foreach (var ch in Channels)
            foreach (var v in ch) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>Adds another buffer of the same layout, scaled, starting at a frame offset.</summary>
    public void Mix(AudioBuffer other, int offset, double gain)
    {
        for (var c = 0; c < ChannelCount; c++)
        {
            var src = other.Channels[Math.Min(c, other.ChannelCount - 1)];
            var dst = Channels[c];
            var n = Math.Min(src.Length, dst.Length - offset);
            for (var i = Math.Max(0, -offset); i < n; i++) dst[offset + i] += src[i] * gain;
        }
    }

    /// <summary>A copy of a frame range (clamped to the buffer).</summary>
    public AudioBuffer Slice(int start, int frames)
    {
        var result = new AudioBuffer(ChannelCount, frames, SampleRate);
        for (var c = 0; c < ChannelCount; c++)
        {
            var n = Math.Min(frames, Frames - start);
            if (n > 0) Array.Copy(Channels[c], start, result.Channels[c], 0, n);
        }
        return result;
    }

    /// <summary>Raised-cosine fade in over the first frames and out over the last frames.</summary>
    public void Fade(int inFrames, int outFrames)
    {
        foreach (var ch in Channels)
        {
            for (var i = 0; i < inFrames && i < ch.Length; i++)
                ch[i] *= 0.5 - 0.5 * DMath.CosCycles(0.5 * i / inFrames);
            for (var i = 0; i < outFrames && i < ch.Length; i++)
                ch[ch.Length - 1 - i] *= 0.5 - 0.5 * DMath.CosCycles(0.5 * i / outFrames);
        }
    }
}
