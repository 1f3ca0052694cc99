namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// Transcendental functions built from additions and multiplications only, so every machine and runtime computes
/// the same bits (the platform's libm may round differently). Square root, floor and scaling by powers of two are
/// exact IEEE operations and come from <see cref="Math"/>.
/// </summary>
public static class DMath
{
    /// <summary>Pi.</summary>
    public const double Pi = 3.14159265358979323846;

    /// <summary>Two pi.</summary>
    public const double TwoPi = 6.28318530717958647692;

    private const double Ln2 = 0.693147180559945309417;
    private const double Ln10 = 2.30258509299404568402;

    /// <summary>Sine of a phase given in cycles (1.0 is a full turn); oscillators keep their phase in cycles.</summary>
    public static double SinCycles(double cycles)
    {
        var f = cycles - Math.Floor(cycles);
        // Quadrant of the turn and the offset inside it, mapped to [-1/8, 1/8] cycle.
        var q = Math.Floor(f * 4.0 + 0.5);
        var r = (f - q * 0.25) * TwoPi;
        return ((int)q & 3) switch
        {
            0 => SinPoly(r),
            1 => CosPoly(r),
            2 => -SinPoly(r),
            _ => -CosPoly(r),
        };
    }

    /// <summary>Cosine of a phase given in cycles.</summary>
    public static double CosCycles(double cycles) => SinCycles(cycles + 0.25);

    /// <summary>Sine of an angle in radians.</summary>
    public static double Sin(double radians) => SinCycles(radians / TwoPi);

    /// <summary>Cosine of an angle in radians.</summary>
    public static double Cos(double radians) => SinCycles(radians / TwoPi + 0.25);

    private static double SinPoly(double r)
    {
        var r2 = r * r;
        return r * (1.0 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880
            + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800)))))));
    }

    private static double CosPoly(double r)
    {
        var r2 = r * r;
        return 1.0 + r2 * (-0.5 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320
            + r2 * (-1.0 / 3628800 + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200)))))));
    }

    /// <summary>e to the power x.</summary>
    public static double Exp(double x)
    {
        if (x < -740) return 0;
        if (x > 709) return double.PositiveInfinity;
        var k = Math.Floor(x / Ln2 + 0.5);
        var r = x - k * Ln2;
        // Taylor series of e^r for |r| <= ln2/2, Horner form.
        var s = 1.0;
        for (var n = 16; n >= 1; n--) s = 1.0 + s * r / n;
        return Math.ScaleB(s, (int)k);
    }

    /// <summary>Natural logarithm of a positive number.</summary>
    public static double Log(double x)
    {
        if (x <= 0) return double.NegativeInfinity;
        var e = Math.ILogB(x);
        var m = Math.ScaleB(x, -e);
        if (m > 1.41421356237309505)
        {
            m *= 0.5;
            e++;
        }
        var s = (m - 1) / (m + 1);
        var s2 = s * s;
        var sum = 0.0;
        for (var n = 25; n >= 1; n -= 2) sum = 1.0 / n + s2 * sum;
        return e * Ln2 + 2 * s * sum;
    }

    /// <summary>a to the power b for positive a.</summary>
    public static double Pow(double a, double b) => a <= 0 ? 0 : Exp(b * Log(a));

    /// <summary>Hyperbolic tangent; the soft saturation of the synthesisers.</summary>
    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Linear gain of a level in decibels.</summary>
    public static double DbToGain(double db) => Exp(db * Ln10 / 20);

    /// <summary>Level in decibels of a linear gain.</summary>
    public static double GainToDb(double gain) => 20 * Log(gain) / Ln10;

    /// <summary>Frequency in hertz of a (possibly fractional) MIDI note number.</summary>
    public static double NoteToHz(double note) => 440.0 * Exp((note - 69) / 12 * Ln2);

    /// <summary>Smooth 0..1 step between edge0 and edge1.</summary>
    public static double SmoothStep(double edge0, double edge1, double x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
