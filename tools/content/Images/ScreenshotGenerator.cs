/*
 * Turns a manifest entry into a painted landscape JPEG. BuildAsync checks the group, seeds a
 * random stream from the manifest seed and the file name, and lets Painter paint the motif on an
 * enlarged Raster; the picture is then vignetted, reduced by Downsample, dithered to bytes and
 * handed to ffmpeg. Painter works back to front on one shared Raster: a gradient covers the
 * canvas, and later shapes hide or tint earlier ones, so the order of calls is part of the
 * picture. Its scenes also share one random stream, so adding, removing or reordering a draw
 * changes what is painted afterwards. Skylines come from functions that return a height for a
 * column, many of them built on Noise1D.
 */
using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Images;

/// <summary>Parameters of an environment screenshot.</summary>
public sealed record ScreenshotParams
{
    /// <summary>English name of the environment.</summary>
    public required string Title { get; init; }

    /// <summary>Environment group id (one of the manifest's groups).</summary>
    public required string Group { get; init; }

    /// <summary>What the picture shows: lake, forest, beach, lagoon, meadow, peaks, river, waterfall, jungle, garden, fjord, pier.</summary>
    public required string Motif { get; init; }

    /// <summary>Suggested ambience loop for the environment (a manifest name).</summary>
    public string? Ambience { get; init; }

    /// <summary>Suggested 360-degree video for the environment (a manifest name).</summary>
    public string? Video { get; init; }

    /// <summary>JPEG quality (ffmpeg scale, 2 best .. 31 worst).</summary>
    public int Quality { get; init; } = 3;
}

/// <summary>
/// Placeholder environment pictures in one calm style: a soft sky gradient, light that matches the hour, layered
/// silhouettes fading into haze, a light vignette. Painted at twice the size and reduced, so edges are smooth.
/// </summary>
public static class ScreenshotGenerator
{
    /// <summary>
    /// Painter sees the enlarged canvas, so sizes written there in plain pixels (star radii, pier
    /// posts, glints on the beach) come out divided by this factor. Changing it alters those sizes
    /// in the finished picture, while sizes given as fractions of the canvas stay the same.
    /// </summary>
    private const int Supersample = 2;

    /// <summary>Builds the JPEG of a screenshot.</summary>
    public static async Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        // The group is used only for this check, made before the costly painting. An id that
        // matches no group in the manifest, or a manifest with no groups, stops the build here.
        var p = file.ParamsAs<ScreenshotParams>();
        var found = false;
        foreach (var g in context.Manifest.EnvironmentGroups) found |= g.Id == p.Group;
        if (!found) throw new InvalidDataException($"{file.Name}: unknown environment group {p.Group}");
        // The file name is part of the seed, so two entries with the same motif get different
        // hills and stars, and renaming an entry repaints it.
        var rng = new Rng(context.Manifest.Seed, file.Name);
        // Both sizes must be set in the manifest entry; a null one throws here.
        var big = new Raster(file.Width!.Value * Supersample, file.Height!.Value * Supersample);
        new Painter(big, rng).Paint(p.Motif);
        big.Vignette(0.35);
        var small = Downsample(big, Supersample);
        // Dithering has to follow the reduction: it acts at the moment of rounding to bytes, and
        // noise added to the large picture would be partly averaged away.
        var rgb = small.ToRgb24(rng.Fork("dither"));
        return await Ffmpeg.EncodeJpegAsync(rgb, small.Width, small.Height, p.Quality, context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>Box-filters a picture down by a whole factor.</summary>
    public static Raster Downsample(Raster big, int factor)
    {
        // The division drops the remainder, so source columns or rows that do not fill a whole
        // block are ignored: a 101-pixel width with factor 2 gives 50, and the last column is
        // unread.
        var small = new Raster(big.Width / factor, big.Height / factor);
        for (var y = 0; y < small.Height; y++)
            for (var x = 0; x < small.Width; x++)
            {
                var sum = new Rgb(0, 0, 0);
                for (var dy = 0; dy < factor; dy++)
                    for (var dx = 0; dx < factor; dx++) sum += big.Get(x * factor + dx, y * factor + dy);
                // Plain average of the block; with factor 2, four pixels are summed and scaled by
                // 0.25. Values above 1 from added light are not clipped before averaging, so
                // strong highlights keep their weight.
                small.Set(x, y, sum.Scale(1.0 / (factor * factor)));
            }
        return small;
    }

    /// <summary>Smooth 1-D value noise with octaves: the skylines of hills, trees and peaks.</summary>
    public sealed class Noise1D
    {
        /// <summary>
        /// The lattice repeats after 1024 cells, so a position can be any size or sign without
        /// running off the array.
        /// </summary>
        private readonly double[] _values = new double[1024];

        /// <summary>Fills the lattice from a random stream.</summary>
        public Noise1D(Rng rng)
        {
            for (var i = 0; i < _values.Length; i++) _values[i] = rng.Bipolar();
        }

        /// <summary>One octave at a position (lattice units).</summary>
        public double At(double x)
        {
            var i = (int)Math.Floor(x);
            var f = x - i;
            // The remainder is negative for a negative i in C#, so 1024 is added and the remainder
            // taken again: i = -1 gives index 1023. The neighbour wraps the same way, which keeps
            // the curve continuous across the seam between 1023 and 0.
            var a = _values[(i % 1024 + 1024) % 1024];
            var b = _values[((i + 1) % 1024 + 1024) % 1024];
            return a + (b - a) * DMath.SmoothStep(0, 1, f);
        }

        /// <summary>Several octaves, each twice as fine and half as strong; roughly -1..1.</summary>
        public double Fbm(double x, int octaves, double roughness = 0.5)
        {
            // norm gathers the weights so the sum can be divided back to the range of a single
            // octave: three octaves at roughness 0.5 weigh 1 + 0.5 + 0.25 = 1.75. At least one
            // octave is needed, since with none the result is 0 / 0, which is NaN.
            double sum = 0, amp = 1, norm = 0;
            for (var o = 0; o < octaves; o++)
            {
                // The octaves read one shared lattice, so each is shifted by a further 97.3 cells.
                // Without the shift they would all start from the same value at x = 0 and their
                // bumps would pile up there.
                sum += At(x + o * 97.3) * amp;
                norm += amp;
                amp *= roughness;
                // Slightly more than 2, so the lattice points of successive octaves do not keep
                // falling on the same positions.
                x *= 2.03;
            }
            return sum / norm;
        }
    }

    private sealed class Painter(Raster r, Rng rng)
    {
        /// <summary>
        /// Kept as doubles so that expressions such as x / _w give fractions instead of
        /// whole-number division.
        /// </summary>
        private readonly double _w = r.Width;
        private readonly double _h = r.Height;

        private static double Sq(double v) => v * v;

        /// <summary>
        /// An unknown motif throws before anything is drawn, and the exception leaves BuildAsync
        /// before ffmpeg is started.
        /// </summary>
        public void Paint(string motif)
        {
            switch (motif)
            {
                case "lake": Lake(); break;
                case "forest": Forest(); break;
                case "beach": Beach(); break;
                case "lagoon": Lagoon(); break;
                case "meadow": Meadow(); break;
                case "peaks": Peaks(); break;
                case "river": River(); break;
                case "waterfall": Waterfall(); break;
                case "jungle": Jungle(); break;
                case "garden": Garden(); break;
                case "fjord": Fjord(); break;
                case "pier": Pier(); break;
                default: throw new InvalidDataException($"unknown screenshot motif {motif}");
            }
        }

        private static readonly Rgb NightTop = Rgb.Hex("#080c2a"), NightMid = Rgb.Hex("#18205a"), NightLow = Rgb.Hex("#3b3c7e");
        private static readonly Rgb DuskTop = Rgb.Hex("#1c1a4a"), DuskMid = Rgb.Hex("#6a3f7c"), DuskLow = Rgb.Hex("#d8836e"), DuskGlow = Rgb.Hex("#f4b66e");

        /// <summary>
        /// Builds a skyline for FillBelow. Heights are fractions of the picture from the top, and
        /// scale is the number of noise cells across the width in the first octave. Noise and
        /// offset are fixed when the function is made, so asking twice for a column gives the same
        /// height.
        /// </summary>
        private Func<double, double> Ridge(double baseV, double amplitudeV, double scale, int octaves, double roughness = 0.5, bool sharp = false)
        {
            var noise = new Noise1D(rng.Fork("ridge"));
            var offset = rng.Range(0, 400);
            return x =>
            {
                var n = noise.Fbm(x / _w * scale + offset, octaves, roughness);
                // Folds the noise so that its zero crossings become crests with a sharp point: 0
                // turns into 1, and both -1 and 1 turn into -1. The range stays the same, so
                // amplitudeV keeps its meaning.
                if (sharp) n = 1 - 2 * Math.Abs(n);
                // Subtracted because y grows downwards: base 0.56 with amplitude 0.06 puts a noise
                // value of 1 at 0.50 of the height and -1 at 0.62.
                return (baseV - amplitudeV * n) * _h;
            };
        }

        private void Stars(double maxV, int count, double brightness = 1)
        {
            for (var i = 0; i < count; i++)
            {
                var x = rng.Range(0, _w);
                // The second random factor pulls stars towards the top, so they thin out near the
                // horizon.
                var y = rng.Range(0, maxV * _h) * rng.NextDouble();
                // The cube makes faint stars common and bright ones rare: a draw of 0.5 gives 0.25
                // + 0.75 * 0.125, about 0.34. The same value then sets both the radius and the
                // strength of the glow.
                var b = brightness * (0.25 + 0.75 * DMath.Pow(rng.NextDouble(), 3));
                r.Glow(x, y, 1.1 + 1.2 * b, new Rgb(0.85, 0.88, 1.0), b * 0.9);
            }
        }

        /// <summary>Mirrors the sky above a horizon into water below it, darkened and rippled.</summary>
        private void Water(double horizonV, double darken, Rgb tint, double ripple)
        {
            // Only rows above this one are read and only rows from it down are written, so the
            // reflection never feeds on itself. Call this after painting whatever should be
            // mirrored and before anything that stands in front of the water, because it
            // overwrites the rows below completely. The horizon must be at least row 1, or the
            // clamp further down gets an upper limit below its lower one and throws.
            var horizon = (int)(horizonV * _h);
            var noise = new Noise1D(rng.Fork("ripples"));
            for (var y = horizon; y < r.Height; y++)
            {
                var depth = (y - horizon) / (_h - horizon);
                for (var x = 0; x < r.Width; x++)
                {
                    // The noise changes almost from row to row but slowly across the width, which
                    // gives long flat ripples. Their reach grows with depth: at ripple 1.2 the
                    // factor is 2.4 rows at the horizon and nearly 12 at the bottom.
                    var wobble = noise.At(y * 0.9 + x / _w * 3) * ripple * (2 + depth * 8);
                    // Row horizon + 10 reads row horizon - 10 before the wobble. The clamp keeps
                    // the source in the sky, and repeats the top row where the water is deeper
                    // than the sky is high.
                    var sy = Math.Clamp(2 * horizon - y + (int)wobble, 0, horizon - 1);
                    // Nearer water is darker and takes more tint: with darken 0.7 the brightness
                    // falls from 0.7 at the horizon to about 0.46 at the bottom, while the tint's
                    // share rises from 0.25 to about 0.55.
                    var c = r.Get(x, sy).Scale(darken * (1 - 0.35 * depth)).Mix(tint, 0.25 + 0.3 * depth);
                    r.Set(x, y, c);
                }
            }
        }

        private void Lake()
        {
            r.VerticalGradient((0, NightTop), (0.35, NightMid), (0.62, NightLow));
            Stars(0.6, 260);
            var mx = _w * 0.68;
            var my = _h * 0.24;
            r.Glow(mx, my, _h * 0.16, Rgb.Hex("#6a74c8"), 0.35);
            r.Glow(mx, my, _h * 0.06, Rgb.Hex("#c8cff5"), 0.5);
            r.Disc(mx, my, _h * 0.045, Rgb.Hex("#eef0ff"));
            r.FillBelow(Ridge(0.56, 0.06, 3, 4), Rgb.Hex("#202653"));
            r.FillBelow(Ridge(0.6, 0.035, 6, 4), Rgb.Hex("#121636"));
            Water(0.62, 0.7, Rgb.Hex("#0c1030"), 1.2);
            for (var i = 0; i < 70; i++)
            {
                // The power gathers the moon's glints near the horizon. Lower ones are longer and
                // scatter wider, which opens the light path towards the viewer. Raster.Add ignores
                // pixels outside the picture, so streaks may run over the edge.
                var y = _h * (0.63 + 0.35 * DMath.Pow(rng.NextDouble(), 1.5));
                var len = _w * rng.Range(0.01, 0.05) * (1 + (y / _h - 0.62) * 3);
                var x = mx + rng.Gaussian() * _w * 0.02 * (1 + (y / _h - 0.62) * 4);
                for (var k = 0; k < (int)len; k++) r.Add((int)(x - len / 2 + k), (int)y, new Rgb(0.45, 0.48, 0.65).Scale(rng.Range(0.3, 0.8)));
            }
        }

        /// <summary>
        /// Builds a skyline of triangular trees on level ground. The trees are drawn from the
        /// random stream once, here; the returned function then only measures them, walking the
        /// whole list for each column.
        /// </summary>
        private Func<double, double> Conifers(double groundV, double minH, double maxH, double spacing, double jitter)
        {
            var trees = new List<(double X, double Half, double Top)>();
            // Starts and ends one spacing outside the picture so that trees cut by the border
            // still appear. The spacing must be above zero or the loop never ends.
            for (var x = -spacing; x < _w + spacing; x += spacing * rng.Range(0.5, 1.3))
            {
                var height = rng.Range(minH, maxH) * _h;
                trees.Add((x + rng.Range(-jitter, jitter) * spacing, height * rng.Range(0.17, 0.24), groundV * _h - height));
            }
            var notch = new Noise1D(rng.Fork("notch"));
            return x =>
            {
                var top = groundV * _h;
                foreach (var (tx, half, ty) in trees)
                {
                    var d = Math.Abs(x - tx);
                    if (d > half) continue;
                    // Tiered branches: the edge steps in and out a little on the way up.
                    var y = ty + (groundV * _h - ty) * d / half + notch.At(x * 0.35) * half * 0.15;
                    // A smaller y is higher, so the minimum keeps the tallest tree at this column
                    // and the ground where there is none.
                    top = Math.Min(top, y);
                }
                return top;
            };
        }

        private void Forest()
        {
            r.VerticalGradient((0, DuskTop), (0.35, DuskMid), (0.58, DuskLow), (0.7, DuskGlow));
            r.Glow(_w * 0.42, _h * 0.66, _h * 0.3, Rgb.Hex("#ffb070"), 0.3);
            // The far row is mixed with the horizon colour to look hazy; the following rows are
            // taller and darker, so they seem closer.
            r.FillBelow(Conifers(0.7, 0.12, 0.22, _w * 0.025, 0.3), Rgb.Hex("#5a3d6e").Mix(DuskLow, 0.3));
            r.FillBelow(Conifers(0.76, 0.18, 0.32, _w * 0.04, 0.3), Rgb.Hex("#2e2344"));
            r.FillBelow(x => (0.82 - 0.02 * DMath.Sin(x / _w * 5)) * _h, Rgb.Hex("#1d1a30"));
            var sides = Conifers(0.9, 0.55, 0.85, _w * 0.06, 0.2);
            // Returning the full height leaves FillBelow nothing to fill, so the tall trees stand
            // only in the outer strips and the middle stays open as a clearing.
            r.FillBelow(x => x < _w * 0.22 || x > _w * 0.8 ? sides(x) : _h, Rgb.Hex("#120f22"));
            for (var i = 0; i < 22; i++)
                r.Glow(rng.Range(0.15, 0.85) * _w, rng.Range(0.72, 0.92) * _h, _h * 0.008, Rgb.Hex("#ffd27a"), rng.Range(0.4, 0.9));
        }

        private void Beach()
        {
            r.VerticalGradient((0, Rgb.Hex("#27306e")), (0.3, Rgb.Hex("#7a4c86")), (0.5, Rgb.Hex("#e07f6c")), (0.6, Rgb.Hex("#ffc97a")));
            var sx = _w * 0.5;
            var sy = _h * 0.6;
            r.Glow(sx, sy, _h * 0.25, Rgb.Hex("#ff9a5a"), 0.45);
            r.Disc(sx, sy, _h * 0.07, Rgb.Hex("#ffe2a0"));
            // The sun is centred on the horizon at 0.6, so this replaces its lower half with the
            // rippled mirror image of the upper half.
            Water(0.6, 0.85, Rgb.Hex("#4a2f5e"), 0.6);
            for (var i = 0; i < 160; i++)
            {
                var y = _h * rng.Range(0.61, 0.8);
                var spread = (y / _h - 0.6) * _w * 0.6 + _w * 0.02;
                var x = sx + rng.Gaussian() * spread * 0.4;
                var len = rng.Range(3, 14) * (1 + (y / _h - 0.6) * 5);
                for (var k = 0; k < (int)len; k++) r.Add((int)(x + k), (int)y, new Rgb(0.5, 0.35, 0.2).Scale(rng.Range(0.2, 0.7)));
            }
            // A translucent copy of the shoreline, 0.02 of the height above the opaque sand drawn
            // next; the strip left uncovered shows as a pale wet edge.
            r.FillBelow(x => (0.84 - 0.05 * DMath.Sin(x / _w * 2.2 + 0.4)) * _h, Rgb.Hex("#f0d0a0"), 0.25);
            r.FillBelow(x => (0.86 - 0.05 * DMath.Sin(x / _w * 2.2 + 0.4)) * _h, Rgb.Hex("#3a2438"));
        }

        private void Palm(double baseX, double baseY, double height, double lean, Rgb colour)
        {
            // The outline goes up the left side and back down the right, making one closed
            // polygon. The lean grows with t squared, so the trunk leaves the ground upright and
            // bends towards the top, and its half width shrinks from 0.018 to 0.009 of the height.
            var trunk = new List<(double, double)>();
            const int steps = 12;
            for (var i = 0; i <= steps; i++)
            {
                var t = (double)i / steps;
                trunk.Add((baseX + lean * height * t * t - height * 0.018 * (1 - t * 0.5), baseY - height * t));
            }
            for (var i = steps; i >= 0; i--)
            {
                var t = (double)i / steps;
                trunk.Add((baseX + lean * height * t * t + height * 0.018 * (1 - t * 0.5), baseY - height * t));
            }
            r.Polygon(trunk, colour);
            var topX = baseX + lean * height;
            var topY = baseY - height;
            for (var f = 0; f < 7; f++)
            {
                // Seven leaves step from -0.5 to 0.5 with a little jitter. Shifted by 0.25 and
                // turned into radians below, that is a fan from -135 to 45 degrees, where negative
                // angles point up because y grows downwards.
                var angle = -0.5 + f / 6.0 * 1.0 + rng.Range(-0.04, 0.04);
                var leaf = new List<(double, double)>();
                var length = height * rng.Range(0.45, 0.6);
                for (var i = 0; i <= 10; i++)
                {
                    var t = i / 10.0;
                    var a = (angle - 0.25) * DMath.TwoPi * 0.5 + 0.0;
                    var dx = DMath.Cos(a * 1.0) * length * t;
                    // The squared term bends the leaf down towards its tip. The return loop below
                    // must use the same curve: the two edges differ only by a sine that is zero at
                    // crown and tip, so they meet at both ends and are widest halfway.
                    var dy = DMath.Sin(a * 1.0) * length * t * 0.6 + length * 0.45 * t * t;
                    leaf.Add((topX + dx, topY + dy - height * 0.02 * DMath.SinCycles(t * 0.5)));
                }
                for (var i = 10; i >= 0; i--)
                {
                    var t = i / 10.0;
                    var a = (angle - 0.25) * DMath.TwoPi * 0.5;
                    var dx = DMath.Cos(a) * length * t;
                    var dy = DMath.Sin(a) * length * t * 0.6 + length * 0.45 * t * t;
                    leaf.Add((topX + dx, topY + dy + height * 0.03 * DMath.SinCycles(t * 0.5)));
                }
                r.Polygon(leaf, colour);
            }
        }

        private void Lagoon()
        {
            r.VerticalGradient((0, Rgb.Hex("#3e6fb0")), (0.4, Rgb.Hex("#8fb8d8")), (0.55, Rgb.Hex("#f2d6b0")));
            r.Glow(_w * 0.8, _h * 0.3, _h * 0.3, Rgb.Hex("#ffe0b0"), 0.35);
            r.FillBelow(x => (0.55 - 0.1 * DMath.Exp(-Sq((x / _w - 0.3) / 0.12))) * _h, Rgb.Hex("#3c6a5a").Mix(Rgb.Hex("#8fb8d8"), 0.3));
            Water(0.56, 0.9, Rgb.Hex("#2fb3b0"), 0.5);
            var island = new List<(double, double)>();
            for (var i = 0; i < 48; i++)
            {
                var a = i / 48.0;
                // A negative sine is the upper side of the ellipse; the lower side gets 0.35 of
                // the height, so the island looks flat towards the viewer.
                var lift = DMath.SinCycles(a) < 0 ? 1.0 : 0.35;
                island.Add((_w * (0.62 + 0.22 * DMath.CosCycles(a)), _h * (0.67 + 0.03 * lift * DMath.SinCycles(a))));
            }
            r.Polygon(island, Rgb.Hex("#f1dcb0"));
            Palm(_w * 0.56, _h * 0.665, _h * 0.3, 0.25, Rgb.Hex("#20402f"));
            Palm(_w * 0.66, _h * 0.67, _h * 0.24, -0.2, Rgb.Hex("#24483a"));
            r.FillBelow(x => (0.93 - 0.04 * DMath.Sin(x / _w * 3)) * _h, Rgb.Hex("#e8cfa0"));
        }

        private void Meadow()
        {
            r.VerticalGradient((0, Rgb.Hex("#5f82c0")), (0.4, Rgb.Hex("#b8b2d0")), (0.58, Rgb.Hex("#f6d3a8")));
            r.Glow(_w * 0.3, _h * 0.5, _h * 0.25, Rgb.Hex("#fff0c8"), 0.35);
            var haze = Rgb.Hex("#c9c0d8");
            r.FillBelow(Ridge(0.48, 0.14, 2.5, 5, 0.55, true), Rgb.Hex("#6c78a8").Mix(haze, 0.4));
            r.FillBelow(Ridge(0.56, 0.1, 3.5, 5, 0.5, true), Rgb.Hex("#4e5f8c").Mix(haze, 0.2));
            r.FillBelow(x => (0.68 - 0.05 * DMath.Sin(x / _w * 4 + 1)) * _h, Rgb.Hex("#6f9a5e"));
            r.FillBelow(x => (0.8 - 0.06 * DMath.Sin(x / _w * 3 + 2.5)) * _h, Rgb.Hex("#4f7c48"));
            for (var i = 0; i < 120; i++)
                r.Disc(rng.Range(0, _w), rng.Range(0.82, 1.0) * _h, _h * 0.004, rng.NextDouble() < 0.5 ? Rgb.Hex("#f4e8a0") : Rgb.Hex("#e8b8d8"), 0.8);
        }

        private void Peaks()
        {
            r.VerticalGradient((0, Rgb.Hex("#3a4f8e")), (0.4, Rgb.Hex("#8fa0cc")), (0.6, Rgb.Hex("#e8c8c8")));
            r.Glow(_w * 0.7, _h * 0.55, _h * 0.3, Rgb.Hex("#ffd8c0"), 0.3);
            var far = Ridge(0.42, 0.18, 3, 5, 0.55, true);
            var near = Ridge(0.58, 0.2, 2.2, 6, 0.5, true);
            var streaks = new Noise1D(rng.Fork("snow"));
            // Snow lies above a ragged snow line and thins out in streaks below it.
            Rgb Snowy(double x, double y, double snowLine, Rgb rock, Rgb snow)
            {
                // The noise moves the snow line up or down by about 0.05 of the height at most,
                // with 40 cells across the width for a ragged edge.
                var line = snowLine * _h + streaks.Fbm(x / _w * 40, 3) * _h * 0.05;
                // The edges are passed in descending order so that the snow share rises as y
                // falls: none at 0.02 of the height below the line, full at 0.03 above it. This
                // relies on SmoothStep accepting a first edge above the second.
                return rock.Mix(snow, DMath.SmoothStep(line + _h * 0.02, line - _h * 0.03, y));
            }
            r.FillBelow(far, Rgb.Hex("#8090c0"), 1, (x, y) => Snowy(x, y, 0.33, Rgb.Hex("#7c8cbc"), Rgb.Hex("#eef0fc")));
            r.FillBelow(near, Rgb.Hex("#4a5a8a"), 1, (x, y) => Snowy(x, y, 0.47, Rgb.Hex("#3c4a78"), Rgb.Hex("#e4e8f8")));
            r.FillBelow(x => (0.85 - 0.03 * DMath.Sin(x / _w * 5)) * _h, Rgb.Hex("#dfe6f5"));
        }

        private void River()
        {
            r.VerticalGradient((0, Rgb.Hex("#2a2f6e")), (0.35, Rgb.Hex("#8a5c8c")), (0.55, Rgb.Hex("#f0a880")));
            r.FillBelow(Ridge(0.5, 0.07, 3, 4), Rgb.Hex("#5a4a78"));
            r.FillBelow(x => 0.55 * _h, Rgb.Hex("#2e3a4c"));
            // The river: an S-curve widening towards the viewer, lit by the sky.
            var water = new List<(double, double)>();
            // Squaring t mimics perspective: halfway along the curve the river is at 0.69 of the
            // height with a half width of 0.085, while at the end it is just past the bottom edge
            // with 0.31. The second loop retraces the same centre line for the other bank.
            for (var i = 0; i <= 40; i++)
            {
                var t = i / 40.0;
                var y = _h * (0.585 + 0.42 * t * t);
                var centre = _w * (0.55 + 0.18 * DMath.Sin(t * 5.2 + 0.6) * t);
                water.Add((centre - _w * (0.01 + 0.3 * t * t), y));
            }
            for (var i = 40; i >= 0; i--)
            {
                var t = i / 40.0;
                var y = _h * (0.585 + 0.42 * t * t);
                var centre = _w * (0.55 + 0.18 * DMath.Sin(t * 5.2 + 0.6) * t);
                water.Add((centre + _w * (0.01 + 0.3 * t * t), y));
            }
            r.FillBelow(Conifers(0.58, 0.05, 0.1, _w * 0.02, 0.3), Rgb.Hex("#243040"));
            r.FillBelow(x => (0.6 + 0.01 * DMath.Sin(x / _w * 9)) * _h, Rgb.Hex("#1e2a34"));
            r.Polygon(water, Rgb.Hex("#d8909a"));
            r.Polygon(water, Rgb.Hex("#6a5a8e"), 0.35);
        }

        private void Waterfall()
        {
            r.VerticalGradient((0, Rgb.Hex("#8fb4d0")), (0.5, Rgb.Hex("#d8e4e0")));
            var rock = Rgb.Hex("#2f3e3a");
            r.Polygon([(0, 0), (_w * 0.4, 0), (_w * 0.43, _h * 0.3), (_w * 0.41, _h * 0.75), (_w * 0.3, _h * 0.82), (0, _h * 0.85)], rock);
            r.Polygon([(_w, 0), (_w * 0.58, 0), (_w * 0.56, _h * 0.35), (_w * 0.59, _h * 0.75), (_w * 0.72, _h * 0.82), (_w, _h * 0.85)], rock);
            var streaks = new Noise1D(rng.Fork("streaks"));
            for (var y = (int)(_h * 0.02); y < _h * 0.78; y++)
                for (var x = (int)(_w * 0.42); x < _w * 0.58; x++)
                {
                    // u runs from 0 to 1 across the fall, and the edges fade over the outer 15
                    // percent. The streak noise depends on x alone, so the streaks run straight
                    // down.
                    var u = (x - _w * 0.42) / (_w * 0.16);
                    var edge = DMath.SmoothStep(0, 0.15, u) * DMath.SmoothStep(1, 0.85, u);
                    var s = 0.75 + 0.25 * streaks.At(x * 0.6);
                    r.Blend(x, y, Rgb.Hex("#eef6f8").Scale(s), edge * 0.92);
                }
            r.Glow(_w * 0.5, _h * 0.8, _h * 0.18, Rgb.Hex("#ffffff"), 0.45);
            // Covers the lower part of the spray with the pool; the next glow puts some mist back
            // on the water.
            r.FillBelow(x => 0.82 * _h, Rgb.Hex("#4f7a78"));
            r.Glow(_w * 0.5, _h * 0.84, _h * 0.1, Rgb.Hex("#e0f0f0"), 0.3);
            var moss = Rgb.Hex("#3f6a48");
            for (var i = 0; i < 60; i++)
            {
                var left = rng.NextDouble() < 0.5;
                // Moss centres stay outside the span from 0.35 to 0.64 of the width, which keeps
                // the fall clear.
                r.Disc(left ? rng.Range(0, 0.35) * _w : rng.Range(0.64, 1) * _w, rng.Range(0.0, 0.85) * _h, _h * rng.Range(0.02, 0.05), moss.Scale(rng.Range(0.7, 1.1)), 0.8);
            }
            r.FillBelow(x => (0.94 - 0.03 * DMath.Sin(x / _w * 4)) * _h, Rgb.Hex("#1f2a26"));
        }

        private void Jungle()
        {
            r.VerticalGradient((0, Rgb.Hex("#1d4a3a")), (0.5, Rgb.Hex("#5f9a6a")), (1, Rgb.Hex("#1c3a2a")));
            for (var i = 0; i < 4; i++)
            {
                var x0 = _w * (0.3 + 0.12 * i);
                r.Polygon([(x0, 0), (x0 + _w * 0.06, 0), (x0 + _w * 0.2, _h), (x0 + _w * 0.1, _h)], Rgb.Hex("#f0f8c8"), 0.08);
            }
            Rgb[] greens = [Rgb.Hex("#0f2a1e"), Rgb.Hex("#163a28"), Rgb.Hex("#1f4a30"), Rgb.Hex("#2c5e3a")];
            for (var layer = 0; layer < 4; layer++)
            {
                for (var i = 0; i < 90; i++)
                {
                    var x = rng.Range(0, _w);
                    var y = rng.NextDouble() < 0.5 ? rng.Range(0, 0.22) * _h : rng.Range(0.72, 1.05) * _h;
                    if (rng.NextDouble() < 0.3) x = rng.NextDouble() < 0.5 ? rng.Range(0, 0.15) * _w : rng.Range(0.85, 1) * _w;
                    // Layers go from light and large to dark and small: the last has 0.55 of the
                    // first one's radius and the darkest green, so the nearest leaves frame the
                    // bright centre.
                    r.Disc(x, y, _h * rng.Range(0.03, 0.08) * (1 - layer * 0.15), greens[3 - layer].Scale(rng.Range(0.85, 1.1)), 0.9);
                }
            }
            for (var i = 0; i < 14; i++)
                r.Glow(rng.Range(0.2, 0.8) * _w, rng.Range(0.3, 0.7) * _h, _h * 0.006, Rgb.Hex("#fff6c0"), 0.5);
        }

        private void Garden()
        {
            r.VerticalGradient((0, Rgb.Hex("#3c3a78")), (0.3, Rgb.Hex("#9a78a8")), (0.46, Rgb.Hex("#f0c0a0")));
            r.Glow(_w * 0.62, _h * 0.42, _h * 0.2, Rgb.Hex("#ffd8b0"), 0.3);
            r.FillBelow(Ridge(0.44, 0.04, 3, 3), Rgb.Hex("#6a5a88"));
            // A low wall with a tiled cap, then the raked gravel.
            r.Polygon([(0, _h * 0.47), (_w, _h * 0.47), (_w, _h * 0.58), (0, _h * 0.58)], Rgb.Hex("#c8b8a8"));
            r.Polygon([(0, _h * 0.455), (_w, _h * 0.455), (_w, _h * 0.475), (0, _h * 0.475)], Rgb.Hex("#3a3448"));
            var sand = Rgb.Hex("#e6dccb");
            r.FillBelow(x => 0.58 * _h, sand);
            (double X, double Y, double R)[] stones = [(0.3, 0.74, 0.06), (0.36, 0.77, 0.035), (0.7, 0.8, 0.05)];
            for (var y = (int)(_h * 0.58); y < r.Height; y++)
                for (var x = 0; x < r.Width; x++)
                {
                    var u = x / _w;
                    var v = y / _h;
                    // Dividing by a term that grows with depth spreads the raked lines towards the
                    // viewer, from about 0.01 of the height apart at the wall to nearly 0.1 at the
                    // bottom.
                    var line = DMath.SinCycles((v - 0.58) * 60 / (0.6 + (v - 0.58) * 3));
                    foreach (var (sx, sy, sr) in stones)
                    {
                        var d = Math.Sqrt((u - sx) * (u - sx) * 0.3 + (v - sy) * (v - sy));
                        // Near a stone, rings replace the straight lines. The first two stones'
                        // zones overlap, and there the later stone in the list wins.
                        if (d < sr * 2.2) line = DMath.SinCycles(d * 90);
                    }
                    r.Blend(x, y, sand.Scale(0.86), 0.35 * Math.Max(0, line));
                }
            foreach (var (sx, sy, sr) in stones)
            {
                var stone = new List<(double, double)>();
                for (var i = 0; i < 24; i++)
                {
                    var a = i / 24.0;
                    var rr = sr * _h * (1 + 0.12 * DMath.SinCycles(a * 3 + sx * 7));
                    // The upper half keeps its full radius and the lower half a quarter, so the
                    // stone seems to sit in the gravel.
                    stone.Add((sx * _w + DMath.CosCycles(a) * rr * 1.6, sy * _h + Math.Min(0, DMath.SinCycles(a)) * rr + Math.Max(0, DMath.SinCycles(a)) * rr * 0.25));
                }
                r.Polygon(stone, Rgb.Hex("#4a4452"));
                r.Glow(sx * _w - sr * _h * 0.5, sy * _h - sr * _h * 0.5, sr * _h * 0.4, Rgb.Hex("#8a9a70"), 0.25);
            }
        }

        private void Fjord()
        {
            r.VerticalGradient((0, NightTop), (0.4, NightMid), (0.6, Rgb.Hex("#25306a")));
            Stars(0.55, 220);
            var band = new Noise1D(rng.Fork("aurora"));
            for (var x = 0; x < r.Width; x++)
            {
                var u = x / _w;
                var centre = _h * (0.3 + 0.08 * band.Fbm(u * 3, 3) + 0.05 * DMath.Sin(u * 7));
                var strength = 0.6 + 0.4 * band.Fbm(u * 9 + 40, 3);
                for (var y = 0; y < centre + _h * 0.05 && y < r.Height; y++)
                {
                    var above = (centre - y) / (_h * 0.22);
                    // The curtain has a sharp lower rim and a long fade upwards: one unit, 0.22 of
                    // the height, above the centre leaves about 11 percent of the light, and there
                    // the colour has turned fully violet.
                    var glow = above < 0 ? DMath.Exp(-above * above * 40) : DMath.Exp(-above * 2.2);
                    var colour = Rgb.Hex("#54e0a0").Mix(Rgb.Hex("#8a60e0"), Math.Clamp(above, 0, 1));
                    r.Add(x, y, colour.Scale(glow * strength * 0.55));
                }
            }
            r.FillBelow(x => x < _w * 0.4 ? (0.2 + 0.4 * DMath.SmoothStep(0, 0.4, x / _w)) * _h + 6 * band.At(x * 0.05) : _h, Rgb.Hex("#101434"));
            r.FillBelow(x => x > _w * 0.55 ? (0.6 - 0.42 * DMath.SmoothStep(0.55, 1, x / _w)) * _h + 6 * band.At(x * 0.05 + 9) : _h, Rgb.Hex("#0e1230"));
            r.FillBelow(Ridge(0.6, 0.02, 4, 3), Rgb.Hex("#161a40"));
            // Comes last so that the aurora, stars and cliffs are all mirrored.
            Water(0.62, 0.65, Rgb.Hex("#0a0e2a"), 1.0);
        }

        private void Pier()
        {
            r.VerticalGradient((0, DuskTop), (0.35, DuskMid), (0.55, DuskLow));
            r.FillBelow(Ridge(0.53, 0.04, 3, 4), Rgb.Hex("#4a3a6a"));
            Water(0.56, 0.75, Rgb.Hex("#2a2450"), 0.8);
            var wood = Rgb.Hex("#241c2c");
            var vx = _w * 0.55;
            var vy = _h * 0.58;
            r.Polygon([(vx - _w * 0.01, vy), (vx + _w * 0.01, vy), (_w * 0.78, _h * 1.02), (_w * 0.3, _h * 1.02)], wood);
            for (var i = 0; i < 6; i++)
            {
                // The power crowds the far posts together: the first pair stands at t of about
                // 0.06, the second at 0.17 and the last at 1. Position, height and thickness all
                // follow t.
                var t = DMath.Pow((i + 1) / 6.0, 1.6);
                foreach (var side in (double[])[-1, 1])
                {
                    var x = vx + side * (_w * 0.01 + (_w * 0.24) * t);
                    var y = vy + (_h * 0.44) * t;
                    var postH = _h * (0.02 + 0.12 * t);
                    r.Polygon([(x - 2 - 3 * t, y), (x + 2 + 3 * t, y), (x + 2 + 3 * t, y - postH), (x - 2 - 3 * t, y - postH)], wood);
                    if (i % 2 == 1)
                    {
                        r.Glow(x, y - postH, _h * (0.01 + 0.03 * t), Rgb.Hex("#ffc070"), 0.8);
                        // Water has already run, so the lamp's reflection is painted by hand as a
                        // weaker glow below the foot of the post.
                        r.Glow(x, y + postH * 0.6 + _h * 0.02, _h * (0.01 + 0.03 * t), Rgb.Hex("#ff9a50"), 0.25);
                    }
                }
            }
        }
    }
}
