namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// Tools for seamless loops. A loop of N frames is rendered as a periodic signal: events are drawn into a longer
/// buffer whose overrun is added back onto the start (what rings past the loop point is what the next pass
/// begins with), and stateful filters run over two periods so the kept period starts in the state it ends in.
/// </summary>
public static class Loop
{
    /// <summary>
    /// Wraps a rendering onto a loop of n frames: frame i of the rendering lands on loop frame (i - preroll) mod n,
    /// so what was drawn before the loop start (the preroll) sounds at its end and what rings past its end sounds
    /// at its start.
    /// </summary>
    public static AudioBuffer FoldAdd(AudioBuffer rendered, int n, int preroll = 0)
    {
        var result = new AudioBuffer(rendered.ChannelCount, n, rendered.SampleRate);
        for (var c = 0; c < rendered.ChannelCount; c++)
        {
            var src = rendered.Channels[c];
            var dst = result.Channels[c];
            for (var i = 0; i < src.Length; i++) dst[((i - preroll) % n + n) % n] += src[i];
        }
        return result;
    }

    /// <summary>
    /// Runs a processor per channel over a periodic signal twice and keeps the second pass: the kept period then
    /// starts in the state it ends in, so filters and reverb tails carry across the loop point.
    /// </summary>
    public static void ProcessPeriodic(double[] signal, ISampleProcessor processor)
    {
        for (var i = 0; i < signal.Length; i++) processor.Process(signal[i]);
        for (var i = 0; i < signal.Length; i++) signal[i] = processor.Process(signal[i]);
    }

    /// <summary>
    /// Rounds a frequency to a whole number of cycles per loop, so a continuous oscillator ends in the phase it
    /// started with.
    /// </summary>
    public static double QuantiseHz(double hz, double loopSeconds) => Math.Max(1, Math.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>
    /// The jump between neighbouring samples across the loop point, and the 99.9th percentile of the jumps inside
    /// the loop (the largest channel's figures). A seamless loop jumps no more at its seam than its own sound does.
    /// </summary>
    public static (double SeamStep, double LargeStep) SeamSteps(AudioBuffer loop)
    {
        double seam = 0, large = 0;
        foreach (var ch in loop.Channels)
        {
            seam = Math.Max(seam, Math.Abs(ch[0] - ch[^1]));
            var steps = new double[ch.Length - 1];
            for (var i = 1; i < ch.Length; i++) steps[i - 1] = Math.Abs(ch[i] - ch[i - 1]);
            Array.Sort(steps);
            large = Math.Max(large, steps[(int)(steps.Length * 0.999)]);
        }
        return (seam, large);
    }
}
