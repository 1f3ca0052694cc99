namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// A sine oscillator that advances by rotating a unit vector (two multiplications a sample instead of a sine call),
/// renormalised now and then so its amplitude never drifts.
/// </summary>
public struct Oscillator
{
    private double _re, _im, _stepRe, _stepIm;
    private int _count;

    /// <summary>Starts at a phase in cycles with a frequency in hertz.</summary>
    public Oscillator(double hz, double sampleRate, double phaseCycles = 0)
    {
        _re = DMath.CosCycles(phaseCycles);
        _im = DMath.SinCycles(phaseCycles);
        _stepRe = DMath.CosCycles(hz / sampleRate);
        _stepIm = DMath.SinCycles(hz / sampleRate);
        _count = 0;
    }

    /// <summary>The current sine value; then advances one sample.</summary>
    public double Next()
    {
        var value = _im;
        var re = _re * _stepRe - _im * _stepIm;
        _im = _re * _stepIm + _im * _stepRe;
        _re = re;
        if (++_count == 4096)
        {
            _count = 0;
            var norm = 1.0 / Math.Sqrt(_re * _re + _im * _im);
            _re *= norm;
            _im *= norm;
        }
        return value;
    }
}
