using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Images;

/// <summary>Parameters of a colour filter strip.</summary>
public sealed record LutParams
{
    /// <summary>English title of the filter.</summary>
    public required string Title { get; init; }

    /// <summary>The grade: warm, cool, dusk, night, sepia, softContrast, fadedFilm, rose, forest, mono, moonlight, goldenHour.</summary>
    public required string Recipe { get; init; }
}

/// <summary>
/// Colour-filter lookup strips: 256x16 PNG, sixteen 16x16 tiles side by side. Tile t holds blue = t/15; inside a
/// tile, x is red (0..15) and y is green (0..15, row 0 at the top is green 0). A cell holds the graded colour of
/// its input colour; a renderer looks up a colour by those three coordinates and blends between neighbours.
/// </summary>
public static class LutGenerator
{
    /// <summary>Builds the PNG of a strip.</summary>
    public static Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<LutParams>();
        if (file.Width != 256 || file.Height != 16) throw new InvalidDataException($"{file.Name}: a lookup strip is 256x16");
        var grade = Grade(p.Recipe);
        var rgb = new byte[256 * 16 * 3];
        for (var g = 0; g < 16; g++)
            for (var b = 0; b < 16; b++)
                for (var r = 0; r < 16; r++)
                {
                    var c = grade(new Rgb(r / 15.0, g / 15.0, b / 15.0));
                    var at = (g * 256 + b * 16 + r) * 3;
                    rgb[at] = ToByte(c.R);
                    rgb[at + 1] = ToByte(c.G);
                    rgb[at + 2] = ToByte(c.B);
                }
        return Task.FromResult(PngWriter.Encode(rgb, 256, 16));
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);

    private static double Luma(Rgb c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    private static Rgb Saturate(Rgb c, double amount)
    {
        var y = Luma(c);
        return new Rgb(y + (c.R - y) * amount, y + (c.G - y) * amount, y + (c.B - y) * amount);
    }

    /// <summary>Gentle S-curve (amount above 0) or flattening (below 0) around mid-grey.</summary>
    private static double Contrast(double v, double amount)
    {
        var s = DMath.SmoothStep(0, 1, v);
        return v + (s - v) * amount;
    }

    private static Rgb Map(Rgb c, Func<double, double> f) => new(f(c.R), f(c.G), f(c.B));

    private static Rgb Lift(Rgb c, Rgb shadows, Rgb highlights)
    {
        var y = Luma(c);
        var shadowWeight = 1 - DMath.SmoothStep(0, 0.6, y);
        var highlightWeight = DMath.SmoothStep(0.4, 1, y);
        return new Rgb(
            c.R + shadows.R * shadowWeight + highlights.R * highlightWeight,
            c.G + shadows.G * shadowWeight + highlights.G * highlightWeight,
            c.B + shadows.B * shadowWeight + highlights.B * highlightWeight);
    }

    private static Func<Rgb, Rgb> Grade(string recipe) => recipe switch
    {
        "warm" => c => Saturate(new Rgb(c.R * 1.05 + 0.02, c.G * 1.0 + 0.005, c.B * 0.88), 1.05),
        "cool" => c => Saturate(new Rgb(c.R * 0.9, c.G * 0.98 + 0.01, c.B * 1.06 + 0.03), 0.95),
        "dusk" => c => Lift(Saturate(Map(c, v => Contrast(v, -0.15)), 0.9), new Rgb(0.05, 0.01, 0.09), new Rgb(0.05, 0.0, -0.02)),
        "night" => c => Saturate(new Rgb(DMath.Pow(c.R, 1.3) * 0.72, DMath.Pow(c.G, 1.3) * 0.8, DMath.Pow(c.B, 1.3) * 0.95 + 0.03), 0.55),
        "sepia" => c =>
        {
            var y = Luma(c);
            return new Rgb(y * 1.07 + 0.02, y * 0.86 + 0.01, y * 0.62).Mix(c, 0.15);
        },
        "softContrast" => c => Map(c, v => 0.04 + 0.92 * Contrast(v, -0.35)),
        "fadedFilm" => c => Lift(Saturate(Map(c, v => 0.07 + 0.88 * v), 0.82), new Rgb(-0.01, 0.03, 0.03), new Rgb(0.03, 0.01, -0.03)),
        "rose" => c => Lift(c, new Rgb(0.04, 0.0, 0.03), new Rgb(0.05, 0.0, 0.02)),
        "forest" => c => Saturate(new Rgb(c.R * 0.97, c.G * 1.04 + 0.01, c.B * 0.9), 1.08),
        "mono" => c =>
        {
            var y = Contrast(Luma(c), 0.15);
            return new Rgb(y * 1.01, y, y * 0.97);
        },
        "moonlight" => c => Map(Saturate(c, 0.4), v => Contrast(v, 0.12)) is var m ? new Rgb(m.R * 0.86, m.G * 0.95, m.B * 1.08 + 0.03) : c,
        "goldenHour" => c => Saturate(Map(new Rgb(c.R * 1.08 + 0.03, c.G * 1.0 + 0.01, c.B * 0.8), v => Contrast(v, 0.1)), 1.12),
        _ => throw new InvalidDataException($"unknown colour filter recipe {recipe}"),
    };
}
