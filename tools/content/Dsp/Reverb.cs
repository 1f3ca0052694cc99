namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// Stereo feedback-delay-network reverb: eight damped delay lines mixed by a Householder matrix, behind a short
/// chain of all-pass diffusers. Smooth, dense tails for pads, bells and caves.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] BaseDelays = [1031, 1327, 1523, 1871, 2053, 2357, 2671, 2953];
    private static readonly int[] DiffuserDelays = [142, 107, 379, 277];

    private readonly double[][] _lines;
    private readonly int[] _positions;
    private readonly double[] _gains;
    private readonly double[] _damp;
    private readonly double _dampCoefficient;
    private readonly AllPass[] _diffusers;
    private readonly double[] _out = new double[8];

    /// <summary>Creates a reverb: size scales the delay lines (1 is a large room), rt60 is the decay time in seconds, damping the high-frequency loss (0..1).</summary>
    public Reverb(int sampleRate, double size, double rt60, double damping)
    {
        var scale = sampleRate / 44100.0 * size;
        _lines = new double[8][];
        _positions = new int[8];
        _gains = new double[8];
        _damp = new double[8];
        for (var i = 0; i < 8; i++)
        {
            var length = Math.Max(8, (int)(BaseDelays[i] * scale));
            _lines[i] = new double[length];
            _gains[i] = DMath.Pow(10, -3.0 * length / (rt60 * sampleRate));
        }
        _dampCoefficient = Math.Clamp(damping, 0, 0.95);
        _diffusers = new AllPass[DiffuserDelays.Length];
        for (var i = 0; i < _diffusers.Length; i++)
            _diffusers[i] = new AllPass(Math.Max(4, (int)(DiffuserDelays[i] * sampleRate / 44100.0)), 0.6);
    }

    /// <summary>Feeds one stereo frame and returns the wet stereo frame.</summary>
    public (double Left, double Right) Process(double left, double right)
    {
        var input = (left + right) * 0.5;
        foreach (var d in _diffusers) input = d.Process(input);
        var sum = 0.0;
        for (var i = 0; i < 8; i++)
        {
            var line = _lines[i];
            var v = line[_positions[i]];
            _damp[i] = v * (1 - _dampCoefficient) + _damp[i] * _dampCoefficient;
            _out[i] = _damp[i] * _gains[i];
            sum += _out[i];
        }
        sum *= 2.0 / 8;
        double wetL = 0, wetR = 0;
        for (var i = 0; i < 8; i++)
        {
            var line = _lines[i];
            var feedback = _out[i] - sum;
            var sign = (i & 1) == 0 ? 1.0 : -1.0;
            line[_positions[i]] = feedback + input * sign * 0.35;
            if (++_positions[i] == line.Length) _positions[i] = 0;
            if ((i & 1) == 0) wetL += _out[i];
            else wetR += _out[i];
        }
        return (wetL * 0.5, wetR * 0.5);
    }

    /// <summary>Adds the reverb of a periodic stereo loop to it (two passes, so the tail wraps across the loop point).</summary>
    public void ApplyPeriodic(AudioBuffer loop, double wet, double dry = 1.0)
    {
        var l = loop.Channels[0];
        var r = loop.Channels[loop.ChannelCount - 1];
        for (var i = 0; i < l.Length; i++) Process(l[i], r[i]);
        var outL = new double[l.Length];
        var outR = new double[l.Length];
        for (var i = 0; i < l.Length; i++)
        {
            var (wl, wr) = Process(l[i], r[i]);
            outL[i] = l[i] * dry + wl * wet;
            outR[i] = r[i] * dry + wr * wet;
        }
        Array.Copy(outL, l, l.Length);
        if (loop.ChannelCount > 1) Array.Copy(outR, r, r.Length);
    }

    /// <summary>Adds the reverb of a one-shot sound to it; the buffer should already hold room for the tail.</summary>
    public void ApplyOnce(AudioBuffer sound, double wet, double dry = 1.0)
    {
        var l = sound.Channels[0];
        var r = sound.Channels[sound.ChannelCount - 1];
        for (var i = 0; i < l.Length; i++)
        {
            var (wl, wr) = Process(l[i], r[i]);
            var inL = l[i];
            var inR = r[i];
            if (sound.ChannelCount > 1)
            {
                l[i] = inL * dry + wl * wet;
                r[i] = inR * dry + wr * wet;
            }
            else
            {
                l[i] = inL * dry + (wl + wr) * 0.5 * wet;
            }
        }
    }

    private sealed class AllPass(int length, double gain)
    {
        private readonly double[] _buffer = new double[length];
        private int _position;

        public double Process(double x)
        {
            var delayed = _buffer[_position];
            var v = x + delayed * gain;
            _buffer[_position] = v;
            if (++_position == _buffer.Length) _position = 0;
            return delayed - v * gain;
        }
    }
}
