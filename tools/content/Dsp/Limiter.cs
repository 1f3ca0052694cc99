namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// A look-ahead peak limiter: the gain falls smoothly just before a peak would pass the ceiling and recovers
/// slowly after it, so the rare loud instant (a plosive, a wave's crash) is tamed without audible pumping.
/// In periodic mode the look-ahead and the recovery wrap around, so a loop stays seamless.
/// </summary>
public static class Limiter
{
    /// <summary>Limits every channel by one shared gain so that no sample passes the ceiling.</summary>
    public static void Apply(AudioBuffer audio, double ceiling, bool periodic, double lookaheadSeconds = 0.004, double releaseSeconds = 0.08)
    {
        var n = audio.Frames;
        var look = Math.Max(1, (int)(lookaheadSeconds * audio.SampleRate));
        var need = new double[n];
        for (var i = 0; i < n; i++)
        {
            var peak = 0.0;
            foreach (var ch in audio.Channels) peak = Math.Max(peak, Math.Abs(ch[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1.0;
        }
        int Wrap(int i) => periodic ? (i % n + n) % n : Math.Clamp(i, 0, n - 1);

        // The lowest need within look frames either side (only peaks over the ceiling need work), then a moving
        // average over look frames: the gain reaches each peak's need by the time the peak arrives.
        var held = new double[n];
        Array.Fill(held, 1.0);
        for (var j = 0; j < n; j++)
        {
            if (need[j] >= 1) continue;
            for (var k = -look; k < look; k++)
            {
                var i = j + k;
                if (!periodic && (i < 0 || i >= n)) continue;
                i = Wrap(i);
                if (need[j] < held[i]) held[i] = need[j];
            }
        }
        var smooth = new double[n];
        var sum = 0.0;
        for (var k = 0; k < look; k++) sum += held[Wrap(k - look / 2)];
        for (var i = 0; i < n; i++)
        {
            smooth[i] = Math.Min(sum / look, need[i]);
            sum += held[Wrap(i + look - look / 2)] - held[Wrap(i - look / 2)];
        }
        // Slow recovery after each reduction (two passes when periodic, so the recovery crosses the loop point).
        var release = 1 - DMath.Exp(-1.0 / (releaseSeconds * audio.SampleRate));
        var gain = 1.0;
        var passes = periodic ? 2 : 1;
        var result = new double[n];
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < n; i++)
            {
                gain = Math.Min(smooth[i], gain + (1 - gain) * release);
                result[i] = gain;
            }
        foreach (var ch in audio.Channels)
            for (var i = 0; i < n; i++) ch[i] *= result[i];
    }
}
