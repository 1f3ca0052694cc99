using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.Images;

namespace Stillwend.ContentBuilder.Video;

/// <summary>
/// Renders the frames of a seamless loop. Every moving part is a whole number of cycles a loop (twinkles, aurora
/// waves, light ripples) or uses two drifting layers that trade places while one of them is invisible, so the frame
/// after the last is the first.
/// </summary>
public abstract class LoopRenderer
{
    private static readonly double[] Bayer =
    [
        0, 8, 2, 10,
        12, 4, 14, 6,
        3, 11, 1, 9,
        15, 7, 13, 5,
    ];

    /// <summary>Sets up a renderer for a frame size and loop length.</summary>
    protected LoopRenderer(int width, int height, int frames)
    {
        Width = width;
        Height = height;
        Frames = frames;
    }

    /// <summary>Frame width.</summary>
    public int Width { get; }

    /// <summary>Frame height.</summary>
    public int Height { get; }

    /// <summary>Frames in one loop.</summary>
    public int Frames { get; }

    /// <summary>Renders one frame as RGB bytes, rows top to bottom.</summary>
    public byte[] Render(int frame)
    {
        var phase = (double)(frame % Frames) / Frames;
        var bytes = new byte[Width * Height * 3];
        var row = new Rgb[Width];
        for (var y = 0; y < Height; y++)
        {
            RenderRow(y, phase, row);
            for (var x = 0; x < Width; x++)
            {
                // A fixed ordered dither (the same every frame) keeps gradients smooth without adding moving noise.
                var d = (Bayer[(y & 3) * 4 + (x & 3)] + 0.5) / 16 - 0.5;
                var c = row[x];
                var at = (y * Width + x) * 3;
                bytes[at] = (byte)Math.Clamp(Math.Round(c.R * 255 + d), 0, 255);
                bytes[at + 1] = (byte)Math.Clamp(Math.Round(c.G * 255 + d), 0, 255);
                bytes[at + 2] = (byte)Math.Clamp(Math.Round(c.B * 255 + d), 0, 255);
            }
        }
        PostFrame(bytes, phase);
        return bytes;
    }

    /// <summary>Fills one row of colours at a loop phase (0..1).</summary>
    protected abstract void RenderRow(int y, double phase, Rgb[] row);

    /// <summary>Draws point-like things (stars, motes) over the finished frame.</summary>
    protected virtual void PostFrame(byte[] rgb, double phase) { }

    /// <summary>Latitude in radians of a row's centre (equirectangular: +pi/2 at the top).</summary>
    protected double Latitude(int y) => DMath.Pi / 2 - (y + 0.5) / Height * DMath.Pi;

    /// <summary>Longitude in radians of a column's centre (-pi..pi).</summary>
    protected double Longitude(int x) => (x + 0.5) / Width * DMath.TwoPi - DMath.Pi;

    /// <summary>Adds a soft round dot of light into RGB bytes, widened along rows near the poles so it stays round on the sphere.</summary>
    protected void Splat(byte[] rgb, double x, double y, double radius, Rgb colour, double strength, bool wrap = true)
    {
        var lat = DMath.Pi / 2 - y / Height * DMath.Pi;
        var stretch = wrap ? 1 / Math.Max(0.15, DMath.Cos(lat)) : 1;
        var rx = radius * stretch * 2.5;
        var ry = radius * 2.5;
        for (var py = (int)Math.Floor(y - ry); py <= (int)Math.Ceiling(y + ry); py++)
        {
            if (py < 0 || py >= Height) continue;
            for (var px = (int)Math.Floor(x - rx); px <= (int)Math.Ceiling(x + rx); px++)
            {
                var wx = px;
                if (wrap) wx = ((px % Width) + Width) % Width;
                else if (px < 0 || px >= Width) continue;
                var dx = (px + 0.5 - x) / (radius * stretch);
                var dy = (py + 0.5 - y) / radius;
                var k = strength * DMath.Exp(-(dx * dx + dy * dy));
                if (k < 0.002) continue;
                var at = (py * Width + wx) * 3;
                rgb[at] = (byte)Math.Min(255, rgb[at] + colour.R * 255 * k);
                rgb[at + 1] = (byte)Math.Min(255, rgb[at + 1] + colour.G * 255 * k);
                rgb[at + 2] = (byte)Math.Min(255, rgb[at + 2] + colour.B * 255 * k);
            }
        }
    }

    /// <summary>Where point lights go: a frame's bytes, optionally hidden below a horizon line (latitude a column).</summary>
    public readonly struct SplatTarget(LoopRenderer renderer, byte[] rgb, Func<int, double>? horizonAt = null, bool wrap = true)
    {
        /// <summary>Frame height.</summary>
        public int Height => renderer.Height;

        /// <summary>Adds a soft dot of light unless it lies below the horizon line.</summary>
        public void Splat(double x, double y, double radius, Rgb colour, double strength)
        {
            if (horizonAt != null)
            {
                var column = (((int)Math.Floor(x)) % renderer.Width + renderer.Width) % renderer.Width;
                var lat = DMath.Pi / 2 - y / renderer.Height * DMath.Pi;
                if (lat < horizonAt(column) + 0.01) return;
            }
            renderer.Splat(rgb, x, y, radius, colour, strength, wrap);
        }
    }

    /// <summary>Periodic smooth 3-D value noise: the cloud, haze and milky-way textures.</summary>
    public sealed class Noise3D(ulong seed)
    {
        private double Lattice(long x, long y, long z)
        {
            var h = seed ^ ((ulong)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)y * 0xC2B2AE3D27D4EB4FUL) ^ ((ulong)z * 0x165667B19E3779F9UL);
            h = (h ^ (h >> 31)) * 0xBF58476D1CE4E5B9UL;
            h = (h ^ (h >> 29)) * 0x94D049BB133111EBUL;
            h ^= h >> 32;
            return (h & 0xFFFFFF) / (double)0xFFFFFF * 2 - 1;
        }

        /// <summary>One octave at a point.</summary>
        public double At(double x, double y, double z)
        {
            var ix = (long)Math.Floor(x);
            var iy = (long)Math.Floor(y);
            var iz = (long)Math.Floor(z);
            var fx = Fade(x - ix);
            var fy = Fade(y - iy);
            var fz = Fade(z - iz);
            double L(long a, long b, long c) => Lattice(ix + a, iy + b, iz + c);
            var x00 = L(0, 0, 0) + (L(1, 0, 0) - L(0, 0, 0)) * fx;
            var x10 = L(0, 1, 0) + (L(1, 1, 0) - L(0, 1, 0)) * fx;
            var x01 = L(0, 0, 1) + (L(1, 0, 1) - L(0, 0, 1)) * fx;
            var x11 = L(0, 1, 1) + (L(1, 1, 1) - L(0, 1, 1)) * fx;
            var y0 = x00 + (x10 - x00) * fy;
            var y1 = x01 + (x11 - x01) * fy;
            return y0 + (y1 - y0) * fz;
        }

        private static double Fade(double t) => t * t * (3 - 2 * t);

        /// <summary>Octaves summed, each finer and weaker; roughly -1..1.</summary>
        public double Fbm(double x, double y, double z, int octaves, double roughness = 0.5)
        {
            double sum = 0, amp = 1, norm = 0;
            for (var o = 0; o < octaves; o++)
            {
                sum += At(x, y, z) * amp;
                norm += amp;
                amp *= roughness;
                x = x * 2.02 + 17.1;
                y = y * 2.02 + 3.7;
                z = z * 2.02 + 9.3;
            }
            return sum / norm;
        }
    }

    /// <summary>A texture over the whole sphere, made once from a function of direction and read with horizontal wrap-around.</summary>
    protected sealed class SphereTexture
    {
        private readonly double[] _values;
        private readonly int _width;
        private readonly int _height;

        public SphereTexture(int width, int height, Func<double, double, double, double> valueAt)
        {
            _width = width;
            _height = height;
            _values = new double[width * height];
            Parallel.For(0, height, y =>
            {
                var lat = DMath.Pi / 2 - (y + 0.5) / height * DMath.Pi;
                for (var x = 0; x < width; x++)
                {
                    var lon = (x + 0.5) / width * DMath.TwoPi - DMath.Pi;
                    _values[y * width + x] = valueAt(DMath.Cos(lat) * DMath.Sin(lon), DMath.Sin(lat), DMath.Cos(lat) * DMath.Cos(lon));
                }
            });
        }

        /// <summary>Value at a row and a fractional column (a turn about the vertical axis is a shift of the column).</summary>
        public double At(int y, double x)
        {
            var x0 = (int)Math.Floor(x);
            var f = x - x0;
            x0 = ((x0 % _width) + _width) % _width;
            var x1 = (x0 + 1) % _width;
            return _values[y * _width + x0] * (1 - f) + _values[y * _width + x1] * f;
        }
    }

    /// <summary>
    /// Two copies of a drifting texture that trade places: each drifts a little over the loop and fades out as it
    /// jumps back, so the sum moves steadily yet the loop closes. Returns the two shifts (columns) and weights.
    /// </summary>
    protected static (double ShiftA, double WeightA, double ShiftB, double WeightB) Drift(double phase, double columnsPerLoop, double offsetB)
    {
        var a = phase;
        var b = (phase + 0.5) % 1.0;
        var wa = 1 - Math.Abs(2 * a - 1);
        return (a * columnsPerLoop, wa, b * columnsPerLoop + offsetB, 1 - wa);
    }
}
