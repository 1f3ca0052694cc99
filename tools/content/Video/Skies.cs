using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.Images;

namespace Stillwend.ContentBuilder.Video;

/// <summary>Stars fixed on the sky that twinkle a whole number of times a loop.</summary>
internal sealed class StarField
{
    private readonly (double X, double Y, double Size, double Brightness, int Cycles, double Phase, Rgb Colour)[] _stars;

    public StarField(Rng rng, int width, int height, int count, double minLatitude)
    {
        _stars = new (double, double, double, double, int, double, Rgb)[count];
        for (var i = 0; i < count; i++)
        {
            // Uniform over the sphere above minLatitude: sine of latitude uniform.
            var s = rng.Range(DMath.Sin(minLatitude), 1);
            var lat = Asin(s);
            var x = rng.Range(0, width);
            var y = (DMath.Pi / 2 - lat) / DMath.Pi * height;
            var b = 0.15 + 0.85 * DMath.Pow(rng.NextDouble(), 4);
            var tint = rng.NextDouble();
            var colour = tint < 0.2 ? new Rgb(1.0, 0.85, 0.7) : tint < 0.5 ? new Rgb(0.8, 0.87, 1.0) : new Rgb(0.95, 0.95, 1.0);
            _stars[i] = (x, y, 0.55 + 0.5 * b, b, rng.Next(1, 5), rng.NextDouble(), colour);
        }
    }

    private static double Asin(double s)
    {
        // Newton steps on sin(a) = s; the star field needs no more than that.
        var a = s;
        for (var k = 0; k < 30; k++) a -= (DMath.Sin(a) - s) / Math.Max(1e-6, DMath.Cos(a));
        return Math.Clamp(a, -DMath.Pi / 2, DMath.Pi / 2);
    }

    public void Draw(LoopRenderer.SplatTarget target, double phase, double fadeNearHorizon)
    {
        foreach (var (x, y, size, b, cycles, p, colour) in _stars)
        {
            var twinkle = 0.75 + 0.25 * DMath.SinCycles(cycles * phase + p);
            var horizonFade = Math.Clamp((target.Height * 0.5 - y) / (target.Height * fadeNearHorizon), 0, 1);
            target.Splat(x, y, size, colour, b * twinkle * horizonFade * 1.1);
        }
    }
}

/// <summary>A night sky: a deep blue-violet dome, a faint milky way, thin clouds drifting across, twinkling stars, dark hills below.</summary>
public sealed class NightSkyRenderer : LoopRenderer
{
    private readonly SphereTexture _milkyWay;
    private readonly SphereTexture _clouds;
    private readonly SphereTexture _hills;
    private readonly StarField _stars;

    /// <summary>Prepares the textures and stars.</summary>
    public NightSkyRenderer(int width, int height, int frames, Rng rng) : base(width, height, frames)
    {
        var noise = new Noise3D(rng.NextULong());
        var cloudNoise = new Noise3D(rng.NextULong());
        _milkyWay = new SphereTexture(width, height, (x, y, z) =>
        {
            // A band along a tilted great circle, mottled.
            var d = 0.45 * x + 0.75 * y - 0.48 * z;
            var band = DMath.Exp(-d * d * 18);
            return band * (0.55 + 0.45 * noise.Fbm(x * 6, y * 6, z * 6, 5));
        });
        _clouds = new SphereTexture(width, height, (x, y, z) => cloudNoise.Fbm(x * 2.2, y * 5.5, z * 2.2, 5, 0.55));
        _hills = new SphereTexture(width, 1, (x, _, z) => noise.Fbm(x * 3 + 40, 0, z * 3 + 40, 4));
        _stars = new StarField(rng, width, height, 2600, -0.02);
    }

    /// <inheritdoc />
    protected override void RenderRow(int y, double phase, Rgb[] row)
    {
        var lat = Latitude(y);
        var up = lat;
        var (sa, wa, sb, wb) = Drift(phase, Width * 0.02, Width * 0.37);
        var norm = 1 / Math.Sqrt(wa * wa + wb * wb);
        var zenith = Rgb.Hex("#04061a");
        var mid = Rgb.Hex("#111a4a");
        var horizon = Rgb.Hex("#2c2f6e");
        for (var x = 0; x < Width; x++)
        {
            var hill = 0.03 + 0.035 * _hills.At(0, x);
            if (up < hill)
            {
                // Ground: near-black hills, a little lighter towards the horizon line.
                var g = DMath.SmoothStep(-0.4, hill, up);
                row[x] = Rgb.Hex("#05060f").Mix(Rgb.Hex("#0d1026"), g * 0.6);
                continue;
            }
            var t = DMath.SmoothStep(0, 1.2, up);
            var sky = horizon.Mix(mid, DMath.SmoothStep(0, 0.35, up)).Mix(zenith, t);
            sky += new Rgb(0.55, 0.55, 0.8).Scale(_milkyWay.At(y, x) * 0.16 * DMath.SmoothStep(0.05, 0.5, up));
            var c = ((_clouds.At(y, x + sa) * wa + _clouds.At(y, x + sb) * wb) * norm + 0.05) * 1.6;
            var cover = DMath.SmoothStep(0.2, 0.9, c) * DMath.SmoothStep(0.02, 0.25, up) * (1 - DMath.SmoothStep(0.9, 1.4, up));
            sky = sky.Mix(Rgb.Hex("#2a3064"), cover * 0.55);
            row[x] = sky;
        }
    }

    /// <inheritdoc />
    protected override void PostFrame(byte[] rgb, double phase) => _stars.Draw(new SplatTarget(this, rgb, x => 0.03 + 0.035 * _hills.At(0, x)), phase, 0.06);
}

/// <summary>Above a sea of clouds at dawn: a rose and gold sky around a low sun, cloud banks drifting slowly, lit from the sun's side.</summary>
public sealed class DawnCloudsRenderer : LoopRenderer
{
    private readonly SphereTexture _clouds;
    private readonly SphereTexture _sea;

    /// <summary>Prepares the cloud textures.</summary>
    public DawnCloudsRenderer(int width, int height, int frames, Rng rng) : base(width, height, frames)
    {
        var a = new Noise3D(rng.NextULong());
        var b = new Noise3D(rng.NextULong());
        _clouds = new SphereTexture(width, height, (x, y, z) => a.Fbm(x * 2.5, y * 7, z * 2.5, 6, 0.55));
        _sea = new SphereTexture(width, height, (x, y, z) => b.Fbm(x * 4, y * 3, z * 4, 6, 0.55));
    }

    /// <inheritdoc />
    protected override void RenderRow(int y, double phase, Rgb[] row)
    {
        var lat = Latitude(y);
        var (sa, wa, sb, wb) = Drift(phase, Width * 0.025, Width * 0.41);
        var norm = 1 / Math.Sqrt(wa * wa + wb * wb);
        for (var x = 0; x < Width; x++)
        {
            var lon = Longitude(x);
            // Angle to the sun, low above the horizon at longitude 0.
            var sunDot = DMath.Cos(lat) * DMath.Cos(lon) * DMath.Cos(0.08) + DMath.Sin(lat) * DMath.Sin(0.08);
            var sunGlow = DMath.Exp((sunDot - 1) * 6);
            var sunCore = DMath.Exp((sunDot - 1) * 900);
            var up = DMath.SmoothStep(-0.05, 1.3, lat);
            var sky = Rgb.Hex("#f6c49a").Mix(Rgb.Hex("#b98fb8"), DMath.SmoothStep(0, 0.5, lat)).Mix(Rgb.Hex("#4a5a9c"), up);
            sky += Rgb.Hex("#ffb070").Scale(sunGlow * 0.55) + Rgb.Hex("#fff4d8").Scale(sunCore * 1.2);
            if (lat > -0.02)
            {
                var c = (_clouds.At(y, x + sa) * wa + _clouds.At(y, x + sb) * wb) * norm * 1.5;
                var cover = DMath.SmoothStep(0.05, 0.7, c) * DMath.SmoothStep(0.0, 0.12, lat) * (1 - DMath.SmoothStep(0.55, 1.0, lat));
                var lit = Rgb.Hex("#8a6a9a").Mix(Rgb.Hex("#ffc9a0"), DMath.SmoothStep(-0.2, 1, sunDot) * 0.8);
                sky = sky.Mix(lit, cover * 0.85);
            }
            else
            {
                // The cloud sea below: soft billows, brighter towards the sun and the horizon.
                var c = (_sea.At(y, x + sa * 0.6) * wa + _sea.At(y, x + sb * 0.6) * wb) * norm;
                var depth = DMath.SmoothStep(0, -1.2, lat);
                var baseColour = Rgb.Hex("#e8c0b8").Mix(Rgb.Hex("#9a8ab8"), depth);
                var shade = 0.82 + 0.18 * c;
                sky = baseColour.Scale(shade) + Rgb.Hex("#ffb080").Scale(sunGlow * 0.3 * (1 - depth));
                sky = sky.Mix(Rgb.Hex("#f0c8b0"), DMath.SmoothStep(-0.12, 0, lat) * 0.6);
            }
            row[x] = sky;
        }
    }
}

/// <summary>A northern sky: green curtains of aurora rippling slowly with violet tops, stars, a fjord's dark walls and still water mirroring it all.</summary>
public sealed class AuroraRenderer : LoopRenderer
{
    private readonly StarField _stars;
    private readonly SphereTexture _ridge;
    private readonly (int M, int N, double Amp, double Phase)[] _waves;
    private readonly (int M, int N, double Phase)[] _rays;

    /// <summary>Prepares the curtain waves, stars and ridge.</summary>
    public AuroraRenderer(int width, int height, int frames, Rng rng) : base(width, height, frames)
    {
        var noise = new Noise3D(rng.NextULong());
        _ridge = new SphereTexture(width, 1, (x, _, z) => noise.Fbm(x * 2.5, 0, z * 2.5, 5));
        _waves = new (int, int, double, double)[5];
        for (var i = 0; i < _waves.Length; i++) _waves[i] = (rng.Next(1, 6), rng.Next(1, 3) * (rng.NextDouble() < 0.5 ? -1 : 1), rng.Range(0.3, 1), rng.NextDouble());
        _rays = new (int, int, double)[4];
        for (var i = 0; i < _rays.Length; i++) _rays[i] = (rng.Next(20, 70), rng.Next(1, 4) * (i % 2 == 0 ? 1 : -1), rng.NextDouble());
        _stars = new StarField(rng, width, height, 2200, 0.0);
    }

    private double Ridge(int x) => 0.09 + 0.07 * _ridge.At(0, x) + 0.1 * Math.Max(0, DMath.Cos(Longitude(x) * 2 + 0.6));

    private Rgb Sky(int x, double lat, double phase)
    {
        var lon = Longitude(x);
        var sky = Rgb.Hex("#1a2258").Mix(Rgb.Hex("#0a1030"), DMath.SmoothStep(0, 0.8, lat)).Mix(Rgb.Hex("#03051a"), DMath.SmoothStep(0.8, 1.5, lat));
        var ray = 0.0;
        foreach (var (m, n, p) in _rays) ray += DMath.SinCycles(m * lon / DMath.TwoPi + n * phase + p);
        ray = 0.5 + 0.5 * ray / _rays.Length;
        // Two curtains, a bright near one and a fainter, higher one; each a base line waving along the sky and in
        // time, bright just above it and fading upwards into rays.
        for (var curtain = 0; curtain < 2; curtain++)
        {
            var line = curtain == 0 ? 0.36 : 0.52;
            var strength = 0.0;
            var norm = 0.0;
            foreach (var (m, n, amp, p) in _waves)
            {
                var q = p + curtain * 0.37;
                line += 0.05 * amp * DMath.SinCycles(m * lon / DMath.TwoPi + n * phase + q);
                strength += amp * DMath.SinCycles((m + 1) * lon / DMath.TwoPi + n * phase + q + 0.3);
                norm += amp;
            }
            strength = DMath.SmoothStep(-0.5, 0.7, strength / norm) * (curtain == 0 ? 1.0 : 0.45);
            var above = lat - line;
            var glow = above < 0 ? DMath.Exp(-above * above * 700) : DMath.Exp(-above / 0.3) * (0.45 + 0.55 * ray);
            var colour = Rgb.Hex("#4ff0a0").Mix(Rgb.Hex("#9a6af0"), DMath.SmoothStep(0.04, 0.4, above));
            sky += colour.Scale(glow * strength * 0.85);
        }
        return sky;
    }

    /// <inheritdoc />
    protected override void RenderRow(int y, double phase, Rgb[] row)
    {
        var lat = Latitude(y);
        for (var x = 0; x < Width; x++)
        {
            var ridge = Ridge(x);
            if (lat > ridge)
            {
                row[x] = Sky(x, lat, phase);
            }
            else if (lat > 0)
            {
                row[x] = Rgb.Hex("#070a1e").Mix(Rgb.Hex("#0c1030"), DMath.SmoothStep(0, ridge, lat) * 0.5);
            }
            else
            {
                // Still water: the mirror of the sky and the walls above, darker, with faint ripples.
                var mirrored = -lat + 0.004 * DMath.SinCycles(x * 0.02 + y * 0.11 + phase * 3);
                var c = mirrored > ridge ? Sky(x, mirrored, phase) : Rgb.Hex("#070a1e");
                row[x] = c.Scale(0.55).Mix(Rgb.Hex("#04061a"), DMath.SmoothStep(0, -1.0, lat) * 0.7);
            }
        }
    }

    /// <inheritdoc />
    protected override void PostFrame(byte[] rgb, double phase) => _stars.Draw(new SplatTarget(this, rgb, Ridge), phase, 0.05);
}

/// <summary>Under the sea: blue depths, a rippling net of light at the surface above, slow beams from it and drifting motes.</summary>
public sealed class UnderwaterRenderer : LoopRenderer
{
    private readonly (double X, double Y, double Size, double Bright, int Cycles, double Phase, double Radius)[] _motes;
    private readonly (double Kx, double Kz, int N, double Phase)[] _ripples;
    private readonly (int M, int N, double Phase)[] _beams;

    /// <summary>Prepares the ripples, beams and motes.</summary>
    public UnderwaterRenderer(int width, int height, int frames, Rng rng) : base(width, height, frames)
    {
        _ripples = new (double, double, int, double)[6];
        for (var i = 0; i < _ripples.Length; i++)
        {
            var a = rng.NextDouble();
            var k = rng.Range(5, 11);
            _ripples[i] = (DMath.CosCycles(a) * k, DMath.SinCycles(a) * k, rng.Next(1, 4) * (rng.NextDouble() < 0.5 ? -1 : 1), rng.NextDouble());
        }
        _beams = new (int, int, double)[4];
        for (var i = 0; i < _beams.Length; i++) _beams[i] = (rng.Next(5, 17), rng.Next(1, 3) * (i % 2 == 0 ? 1 : -1), rng.NextDouble());
        _motes = new (double, double, double, double, int, double, double)[500];
        for (var i = 0; i < _motes.Length; i++)
            _motes[i] = (rng.Range(0, width), rng.Range(height * 0.15, height * 0.9), rng.Range(0.6, 1.4), rng.Range(0.1, 0.5), rng.Next(1, 3), rng.NextDouble(), rng.Range(2, 9));
    }

    /// <inheritdoc />
    protected override void RenderRow(int y, double phase, Rgb[] row)
    {
        var lat = Latitude(y);
        var depthColour = Rgb.Hex("#062a4a").Mix(Rgb.Hex("#0d5a7e"), DMath.SmoothStep(-1.3, 0.6, lat)).Mix(Rgb.Hex("#3fa8c0"), DMath.SmoothStep(0.6, 1.4, lat));
        for (var x = 0; x < Width; x++)
        {
            var lon = Longitude(x);
            var c = depthColour;
            if (lat > 0.5)
            {
                // The surface seen from below: a caustic net of light from crossing ripple waves.
                var r = DMath.Cos(lat);
                var px = r * DMath.Sin(lon);
                var pz = r * DMath.Cos(lon);
                var sum = 0.0;
                foreach (var (kx, kz, n, p) in _ripples) sum += DMath.SinCycles(kx * px + kz * pz + n * phase + p);
                var net = DMath.Pow(Math.Abs(sum) / _ripples.Length, 0.6);
                var caustic = Math.Max(0, 1 - net * 2.2);
                c += Rgb.Hex("#b8f0f0").Scale(caustic * 0.22 * DMath.SmoothStep(0.5, 1.2, lat));
            }
            // Beams slanting down from the surface, swaying slowly.
            var beam = 0.0;
            foreach (var (m, n, p) in _beams) beam += Math.Max(0, DMath.SinCycles(m * lon / DMath.TwoPi + n * phase + p + lat * 0.08));
            beam = DMath.Pow(beam / _beams.Length, 3);
            c += Rgb.Hex("#9ae0e8").Scale(beam * 0.35 * DMath.SmoothStep(-0.5, 0.8, lat) * (1 - DMath.SmoothStep(1.2, 1.5, lat)));
            row[x] = c;
        }
    }

    /// <inheritdoc />
    protected override void PostFrame(byte[] rgb, double phase)
    {
        var target = new SplatTarget(this, rgb);
        foreach (var (x, y, size, bright, cycles, p, radius) in _motes)
        {
            // Each mote circles slowly about its home point, once or twice a loop.
            var mx = x + radius * DMath.CosCycles(cycles * phase + p);
            var my = y + radius * 0.5 * DMath.SinCycles(cycles * phase + p);
            target.Splat(mx, my, size, Rgb.Hex("#c8f0f0"), bright);
        }
    }
}

/// <summary>A flat, calm picture for the overlay: soft discs of warm and cool light drifting on a deep violet ground, breathing slowly.</summary>
public sealed class OverlayLightRenderer : LoopRenderer
{
    private readonly (double X, double Y, double R, double Bright, int Cycles, double Phase, double Reach, Rgb Colour)[] _lights;

    /// <summary>Prepares the lights.</summary>
    public OverlayLightRenderer(int width, int height, int frames, Rng rng) : base(width, height, frames)
    {
        Rgb[] palette = [Rgb.Hex("#ffb878"), Rgb.Hex("#f08aa8"), Rgb.Hex("#8aa8ff"), Rgb.Hex("#c8a0ff")];
        _lights = new (double, double, double, double, int, double, double, Rgb)[28];
        for (var i = 0; i < _lights.Length; i++)
            _lights[i] = (rng.Range(0, width), rng.Range(0, height), rng.Range(height * 0.03, height * 0.12), rng.Range(0.08, 0.3),
                rng.Next(1, 3), rng.NextDouble(), rng.Range(10, 40), palette[rng.Next(0, palette.Length)]);
    }

    /// <inheritdoc />
    protected override void RenderRow(int y, double phase, Rgb[] row)
    {
        var v = (y + 0.5) / Height;
        for (var x = 0; x < Width; x++)
        {
            var u = (x + 0.5) / Width;
            var breath = 0.92 + 0.08 * DMath.SinCycles(phase);
            var c = Rgb.Hex("#1a1040").Mix(Rgb.Hex("#2c1a5a"), DMath.SmoothStep(1, 0, v)).Scale(breath);
            var dx = u - 0.5;
            var dy = v - 0.55;
            c += Rgb.Hex("#6a3a8a").Scale(0.25 * DMath.Exp(-(dx * dx * 3 + dy * dy * 6)) * breath);
            row[x] = c;
        }
    }

    /// <inheritdoc />
    protected override void PostFrame(byte[] rgb, double phase)
    {
        var target = new SplatTarget(this, rgb, wrap: false);
        foreach (var (x, y, r, bright, cycles, p, reach, colour) in _lights)
        {
            var lx = x + reach * DMath.CosCycles(cycles * phase + p);
            var ly = y + reach * 0.6 * DMath.SinCycles(cycles * phase + p + 0.25);
            target.Splat(lx, ly, r, colour, bright * (0.8 + 0.2 * DMath.SinCycles(phase + p)));
        }
    }
}

/// <summary>
/// A grey-scale mask: a soft pool of light in the middle that breathes slowly, with a faint ring drifting out from
/// it, black at the edges. White shows what it masks, black hides it.
/// </summary>
public sealed class MaskLightRenderer(int width, int height, int frames) : LoopRenderer(width, height, frames)
{
    /// <inheritdoc />
    protected override void RenderRow(int y, double phase, Rgb[] row)
    {
        var v = (y + 0.5) / Height - 0.5;
        var aspect = (double)Width / Height;
        for (var x = 0; x < Width; x++)
        {
            var u = ((x + 0.5) / Width - 0.5) * aspect;
            var r = Math.Sqrt(u * u + v * v);
            var radius = 0.34 + 0.05 * DMath.SinCycles(phase);
            var pool = DMath.SmoothStep(radius + 0.22, radius - 0.12, r);
            var ringAt = 0.1 + 0.6 * phase;
            var d = (r - ringAt) / 0.06;
            var ring = 0.18 * DMath.Exp(-d * d) * DMath.SinCycles(0.5 * phase);
            var g = Math.Clamp(pool + ring, 0, 1);
            row[x] = new Rgb(g, g, g);
        }
    }
}
