using Stillwend.ContentBuilder.Dsp;

namespace Stillwend.ContentBuilder.Images;

/// <summary>An RGB colour with components 0..1.</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    /// <summary>Colour from 0..255 components.</summary>
    public static Rgb Bytes(int r, int g, int b) => new(r / 255.0, g / 255.0, b / 255.0);

    /// <summary>Colour from a "#rrggbb" text.</summary>
    public static Rgb Hex(string hex) => Bytes(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    /// <summary>Linear mix towards another colour.</summary>
    public Rgb Mix(Rgb other, double t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t);

    /// <summary>Scaled brightness.</summary>
    public Rgb Scale(double k) => new(R * k, G * k, B * k);

    /// <summary>Component-wise sum.</summary>
    public static Rgb operator +(Rgb a, Rgb b) => new(a.R + b.R, a.G + b.G, a.B + b.B);
}

/// <summary>A picture being painted: floating-point RGB, row 0 at the top, with the few drawing steps the landscapes use.</summary>
public sealed class Raster
{
    private readonly double[] _r, _g, _b;

    /// <summary>Creates a black picture.</summary>
    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _r = new double[width * height];
        _g = new double[width * height];
        _b = new double[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Reads a pixel.</summary>
    public Rgb Get(int x, int y)
    {
        var i = y * Width + x;
        return new Rgb(_r[i], _g[i], _b[i]);
    }

    /// <summary>Writes a pixel.</summary>
    public void Set(int x, int y, Rgb c)
    {
        var i = y * Width + x;
        _r[i] = c.R;
        _g[i] = c.G;
        _b[i] = c.B;
    }

    /// <summary>Blends a colour over a pixel with a coverage 0..1.</summary>
    public void Blend(int x, int y, Rgb c, double alpha)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || alpha <= 0) return;
        var i = y * Width + x;
        alpha = Math.Min(1, alpha);
        _r[i] += (c.R - _r[i]) * alpha;
        _g[i] += (c.G - _g[i]) * alpha;
        _b[i] += (c.B - _b[i]) * alpha;
    }

    /// <summary>Adds light to a pixel.</summary>
    public void Add(int x, int y, Rgb c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        var i = y * Width + x;
        _r[i] += c.R;
        _g[i] += c.G;
        _b[i] += c.B;
    }

    /// <summary>Fills with a vertical gradient through colour stops (position 0 top .. 1 bottom), smoothly interpolated.</summary>
    public void VerticalGradient(params (double At, Rgb Colour)[] stops)
    {
        for (var y = 0; y < Height; y++)
        {
            var v = (y + 0.5) / Height;
            var c = stops[^1].Colour;
            if (v <= stops[0].At) c = stops[0].Colour;
            else
            {
                for (var s = 0; s < stops.Length - 1; s++)
                {
                    if (v >= stops[s].At && v <= stops[s + 1].At)
                    {
                        c = stops[s].Colour.Mix(stops[s + 1].Colour, DMath.SmoothStep(stops[s].At, stops[s + 1].At, v));
                        break;
                    }
                }
            }
            for (var x = 0; x < Width; x++) Set(x, y, c);
        }
    }

    /// <summary>Adds a soft round glow (Gaussian falloff) of light.</summary>
    public void Glow(double cx, double cy, double radius, Rgb colour, double strength)
    {
        var reach = radius * 3;
        for (var y = (int)Math.Max(0, cy - reach); y < Math.Min(Height, cy + reach); y++)
            for (var x = (int)Math.Max(0, cx - reach); x < Math.Min(Width, cx + reach); x++)
            {
                var dx = (x + 0.5 - cx) / radius;
                var dy = (y + 0.5 - cy) / radius;
                Add(x, y, colour.Scale(strength * DMath.Exp(-(dx * dx + dy * dy))));
            }
    }

    /// <summary>Paints an anti-aliased disc.</summary>
    public void Disc(double cx, double cy, double radius, Rgb colour, double alpha = 1)
    {
        for (var y = (int)Math.Max(0, cy - radius - 2); y < Math.Min(Height, cy + radius + 2); y++)
            for (var x = (int)Math.Max(0, cx - radius - 2); x < Math.Min(Width, cx + radius + 2); x++)
            {
                var d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                Blend(x, y, colour, alpha * Math.Clamp(radius - d + 0.5, 0, 1));
            }
    }

    /// <summary>
    /// Fills everything below a skyline (a height in pixels for each column position) with a colour; the edge is
    /// anti-aliased by the fractional part of the height.
    /// </summary>
    public void FillBelow(Func<double, double> skyline, Rgb colour, double alpha = 1, Func<double, double, Rgb>? shade = null)
    {
        for (var x = 0; x < Width; x++)
        {
            var top = skyline(x + 0.5);
            for (var y = Math.Max(0, (int)Math.Floor(top)); y < Height; y++)
            {
                var coverage = Math.Clamp(y + 1 - top, 0, 1);
                Blend(x, y, shade?.Invoke(x, y) ?? colour, coverage * alpha);
            }
        }
    }

    /// <summary>Fills a convex or simple polygon (even-odd rule, 4x4 supersampled edges).</summary>
    public void Polygon(IReadOnlyList<(double X, double Y)> points, Rgb colour, double alpha = 1)
    {
        double minY = double.MaxValue, maxY = double.MinValue, minX = double.MaxValue, maxX = double.MinValue;
        foreach (var (px, py) in points)
        {
            minX = Math.Min(minX, px);
            maxX = Math.Max(maxX, px);
            minY = Math.Min(minY, py);
            maxY = Math.Max(maxY, py);
        }
        for (var y = (int)Math.Max(0, minY); y <= Math.Min(Height - 1, maxY); y++)
            for (var x = (int)Math.Max(0, minX); x <= Math.Min(Width - 1, maxX); x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                        if (Contains(points, x + (sx + 0.5) / 4, y + (sy + 0.5) / 4)) inside++;
                Blend(x, y, colour, alpha * inside / 16.0);
            }
    }

    private static bool Contains(IReadOnlyList<(double X, double Y)> p, double x, double y)
    {
        var inside = false;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
        {
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Darkens the corners a little, for a calm framed look.</summary>
    public void Vignette(double strength)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var dx = (x + 0.5) / Width - 0.5;
                var dy = (y + 0.5) / Height - 0.5;
                var k = 1 - strength * DMath.SmoothStep(0.2, 0.75, Math.Sqrt(dx * dx + dy * dy) * 1.4);
                var i = y * Width + x;
                _r[i] *= k;
                _g[i] *= k;
                _b[i] *= k;
            }
    }

    /// <summary>8-bit RGB bytes, rows top to bottom, with a seeded sub-step dither so gradients do not band.</summary>
    public byte[] ToRgb24(Rng rng)
    {
        var bytes = new byte[Width * Height * 3];
        for (var i = 0; i < Width * Height; i++)
        {
            var d = (rng.NextDouble() - rng.NextDouble()) * 0.5;
            bytes[i * 3] = Quantise(_r[i], d);
            bytes[i * 3 + 1] = Quantise(_g[i], d);
            bytes[i * 3 + 2] = Quantise(_b[i], d);
        }
        return bytes;
    }

    private static byte Quantise(double v, double dither) => (byte)Math.Clamp(Math.Round(v * 255 + dither), 0, 255);
}
