namespace Stillwend.ContentBuilder.Dsp;

/// <summary>Something that turns one input sample into one output sample and keeps state between them.</summary>
public interface ISampleProcessor
{
    /// <summary>Processes one sample.</summary>
    double Process(double x);
}

/// <summary>Second-order filter with the usual audio cookbook shapes.</summary>
public sealed class Biquad : ISampleProcessor
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad() { }

    /// <summary>Low-pass at a cut-off with a resonance (0.707 is flat).</summary>
    public static Biquad LowPass(double sampleRate, double hz, double q = 0.7071) => new Biquad().SetLowPass(sampleRate, hz, q);

    /// <summary>High-pass at a cut-off.</summary>
    public static Biquad HighPass(double sampleRate, double hz, double q = 0.7071) => new Biquad().SetHighPass(sampleRate, hz, q);

    /// <summary>Band-pass with a peak gain of one at its centre.</summary>
    public static Biquad BandPass(double sampleRate, double hz, double q) => new Biquad().SetBandPass(sampleRate, hz, q);

    /// <summary>Re-tunes as a low-pass (for slowly moving cut-offs; state is kept).</summary>
    public Biquad SetLowPass(double sampleRate, double hz, double q)
    {
        var (sin, cos) = Angle(sampleRate, hz);
        var alpha = sin / (2 * q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    /// <summary>Re-tunes as a high-pass.</summary>
    public Biquad SetHighPass(double sampleRate, double hz, double q)
    {
        var (sin, cos) = Angle(sampleRate, hz);
        var alpha = sin / (2 * q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    /// <summary>Re-tunes as a band-pass.</summary>
    public Biquad SetBandPass(double sampleRate, double hz, double q)
    {
        var (sin, cos) = Angle(sampleRate, hz);
        var alpha = sin / (2 * q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    private static (double Sin, double Cos) Angle(double sampleRate, double hz)
    {
        var cycles = Math.Clamp(hz / sampleRate, 1e-6, 0.49);
        return (DMath.SinCycles(cycles), DMath.CosCycles(cycles));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    /// <inheritdoc />
    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>First-order low-pass: cheap smoothing of noise and envelopes.</summary>
public sealed class OnePole : ISampleProcessor
{
    private double _a;
    private double _y;

    /// <summary>Creates the filter at a cut-off.</summary>
    public OnePole(double sampleRate, double hz) => SetCutoff(sampleRate, hz);

    /// <summary>Moves the cut-off; state is kept.</summary>
    public void SetCutoff(double sampleRate, double hz) => _a = 1 - DMath.Exp(-DMath.TwoPi * hz / sampleRate);

    /// <inheritdoc />
    public double Process(double x) => _y += _a * (x - _y);
}

/// <summary>
/// Pink noise (about -3 dB per octave) from white noise through a fixed set of first-order sections.
/// </summary>
public sealed class PinkNoise
{
    private readonly Rng _rng;
    private double _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    /// <summary>Creates the generator on its own random stream.</summary>
    public PinkNoise(Rng rng) => _rng = rng;

    /// <summary>Next sample, roughly in [-1, 1].</summary>
    public double Next()
    {
        var white = _rng.Bipolar();
        _b0 = 0.99886 * _b0 + white * 0.0555179;
        _b1 = 0.99332 * _b1 + white * 0.0750759;
        _b2 = 0.96900 * _b2 + white * 0.1538520;
        _b3 = 0.86650 * _b3 + white * 0.3104856;
        _b4 = 0.55000 * _b4 + white * 0.5329522;
        _b5 = -0.7616 * _b5 - white * 0.0168980;
        var pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362;
        _b6 = white * 0.115926;
        return pink * 0.11;
    }
}
