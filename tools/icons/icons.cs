// Draws the pictures the catalogue records name (category, group, session-type, preset and language pictures,
// featured and event pictures; the place previews come from the content build) and the interface marks (images/icons: music note, no music, downloaded
// mark, completed bar, bullet dot) in one calm night style, and writes them under assets/.
// Usage: dotnet run tools/icons/icons.cs -- [ASSETS_FOLDER]      (default: ./assets)
// Every "images/....png" text of assets/config/*.json is drawn, and every interface mark; the motif comes from the
// picture's folder and name.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

// The folder argument is optional, and a relative one is resolved against the current directory,
// so the messages below show a full path.
string assets = Path.GetFullPath(args.Length > 0 ? args[0] : "assets");
string configFolder = Path.Combine(assets, "config");
// The check runs before anything is drawn: without a config folder the tool writes nothing and
// ends with exit code 1.
if (!Directory.Exists(configFolder))
{
    Console.Error.WriteLine($"icons: no config folder under {assets}");
    return 1;
}

// A set, because several records may name the same picture, which then needs drawing only once.
// Ordinal order makes the run independent of culture and of the order in which the folder lists
// its files.
var names = new SortedSet<string>(StringComparer.Ordinal);
var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
foreach (var file in Directory.GetFiles(configFolder, "*.json"))
{
    // The document is disposed at the end of the loop body. The collected names outlive it because
    // GetString returns ordinary strings.
    using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
    Collect(doc.RootElement, names);
}

// The interface's own marks, named by the templates that show them.
foreach (var mark in Marks.Names) names.Add("images/icons/" + mark + ".png");

int written = 0;
foreach (var name in names)
{
    var parts = name.Split('/');
    // A name must be folder, folder, file: "images/groups/beaches.png" gives three parts, while
    // "images/beaches.png" gives two and is skipped with a message. Empty and dot parts are
    // refused because the parts are used below to build the target path. A skipped name doesn't
    // stop the run or change the exit code.
    if (parts.Length != 3 || parts.Any(p => p is "" or "." or ".."))
    {
        Console.Error.WriteLine($"icons: skipping '{name}': expected images/FOLDER/NAME.png");
        continue;
    }
    // For "images/groups/beaches.png" the kind is "groups" and the motif is "beaches"; the two
    // together decide what is drawn.
    string kind = parts[1], motif = Path.GetFileNameWithoutExtension(parts[2]);
    // The place previews are shots of the places themselves, which the content build makes.
    if (kind == "previews") continue;
    // A folder not listed here falls through to the badges, so a new kind of record still gets a
    // picture, in the worst case a plain disc.
    var picture = kind switch
    {
        "featured" or "events" => Scenes.Landscape(motif, 512, 256),
        "flags" => Flags.Draw(motif),
        "icons" => Marks.Draw(motif),
        _ => Badges.Draw(kind, motif),
    };
    // The target repeats the path given in the config, so a record finds its picture under the
    // name it uses. An existing file is overwritten.
    string target = Path.Combine(assets, parts[0], kind, parts[2]);
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.WriteAllBytes(target, Png.Encode(picture));
    written++;
}
// These pictures do not depend on the config: they are drawn in every run that gets past the
// folder check.
foreach (var (name, draw) in ScreenPictures.All)
{
    string target = Path.Combine(assets, "resources", "Pictures", name + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.WriteAllBytes(target, Png.Encode(draw()));
    written++;
}
Console.WriteLine($"icons: wrote {written} pictures under {assets}");
return 0;

// Walks the whole JSON tree and adds to the set it is given. Only values are looked at, not
// property names, so a picture is found at any depth and under any key. Numbers, booleans and
// nulls match no case and are passed over.
static void Collect(JsonElement e, ISet<string> names)
{
    switch (e.ValueKind)
    {
        case JsonValueKind.Object:
            foreach (var p in e.EnumerateObject()) Collect(p.Value, names);
            break;
        case JsonValueKind.Array:
            foreach (var item in e.EnumerateArray()) Collect(item, names);
            break;
        // The whole text must be the path, in this exact case: a sentence that merely mentions a
        // picture, or a path ending in ".PNG", is not collected.
        case JsonValueKind.String when e.GetString() is { } s && s.StartsWith("images/", StringComparison.Ordinal) && s.EndsWith(".png", StringComparison.Ordinal):
            names.Add(s);
            break;
    }
}

/// <summary>An RGBA picture with straight alpha, painted layer by layer with anti-aliased shapes.</summary>
sealed class Picture(int width, int height)
{
    public readonly int Width = width, Height = height;
    /// <summary>
    /// Four floats a pixel in the order R, G, B, A, row by row from the top, nominally 0 to 1.
    /// Pixel (x, y) starts at (y * Width + x) * 4. A new array is all zero, so a picture starts out
    /// fully clear.
    /// </summary>
    public readonly float[] Pixels = new float[width * height * 4];

    /// <summary>Fills every pixel from a colour function of the normalised position.</summary>
    public void Fill(Func<double, double, Rgba> colour)
    {
        // Replaces what was there, alpha included, so it belongs before any painting. The
        // half-pixel offset samples the pixel's centre: in a 256-wide picture the first x is 0.5 /
        // 256.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(x, y, colour((x + 0.5) / Width, (y + 0.5) / Height));
    }

    /// <summary>Paints a shape (inside test in normalised coordinates, y down) with 4x4 supersampling.</summary>
    public void Paint(Func<double, double, bool> inside, Rgba colour)
    {
        // Visits the full canvas for each shape, at 16 samples a pixel. The share of samples
        // inside scales the colour's alpha: 8 hits of 16 with alpha 0.5 blend at 0.25, which is
        // what softens the edges.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside((x + (sx + 0.5) / 4) / Width, (y + (sy + 0.5) / 4) / Height)) hits++;
                if (hits > 0) Blend(x, y, colour, colour.A * hits / 16f);
            }
    }

    /// <summary>A soft radial glow around a point.</summary>
    public void Glow(double cx, double cy, double radius, Rgba colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Scaling dy by Height / Width measures both distances in picture widths, so the
                // glow stays round on a wide canvas. At 512 x 256 a normalised dy of 0.5 becomes
                // 0.25, and both mean 128 pixels.
                double dx = (x + 0.5) / Width - cx, dy = ((y + 0.5) / Height - cy) * Height / Width;
                double d = Math.Sqrt(dx * dx + dy * dy) / radius;
                // The strength falls with the square of the remaining distance: full at the
                // centre, a quarter at half the radius, nothing at the rim, so no edge shows.
                if (d < 1) Blend(x, y, colour, (float)(colour.A * (1 - d) * (1 - d)));
            }
    }

    private void Set(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>
    /// Lays a colour over the pixel with straight alpha. Since the stored colour is not multiplied
    /// by its alpha, the mix is divided by the resulting alpha. With 0.5 over 0.5 the result is
    /// 0.75, and the new colour counts for 0.5 / 0.75, two thirds of it.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float alpha)
    {
        int i = (y * Width + x) * 4;
        float below = Pixels[i + 3], outA = alpha + below * (1 - alpha);
        // Nothing over a clear pixel would divide by zero below, so the pixel is left as it is.
        if (outA <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            Pixels[i + k] = (src * alpha + Pixels[i + k] * below * (1 - alpha)) / outA;
        }
        Pixels[i + 3] = outA;
    }
}

readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Reads fixed positions of "#RRGGBB": the first character is skipped unread, and a text
    /// shorter than seven characters throws. "#F3B56B" gives 243, 181 and 107, each divided by 255.
    /// </summary>
    public static Rgba Hex(string hex, float a = 1f) => new(Convert.ToInt32(hex[1..3], 16) / 255f, Convert.ToInt32(hex[3..5], 16) / 255f, Convert.ToInt32(hex[5..7], 16) / 255f, a);

    /// <summary>
    /// Mixes alpha as well as colour. t is not clamped, so callers must keep it within 0 to 1 or
    /// the channels leave their range.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, double t) => new((float)(a.R + (b.R - a.R) * t), (float)(a.G + (b.G - a.G) * t), (float)(a.B + (b.B - a.B) * t), (float)(a.A + (b.A - a.A) * t));

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>The palette of the look: deep blue-violet grounds, amber and rose accents, soft white.</summary>
static class Palette
{
    public static readonly Rgba Night = Rgba.Hex("#100E27"), Violet = Rgba.Hex("#2C2858"), Dusk = Rgba.Hex("#4A3F7A"), Amber = Rgba.Hex("#F3B56B"),
        Rose = Rgba.Hex("#E48FA6"), Mist = Rgba.Hex("#F4F1FF"), Teal = Rgba.Hex("#6FB7C9"), Moss = Rgba.Hex("#7FB08A");
}

/// <summary>Shape tests in normalised coordinates.</summary>
static class Shape
{
    /// <summary>
    /// Distances are in normalised units, so the shape is a true circle only on a square canvas. On
    /// wide pictures the callers rescale y first.
    /// </summary>
    public static Func<double, double, bool> Circle(double cx, double cy, double r) => (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>
    /// r runs along the middle of the stroke and w is its full width: r 0.42 with w 0.07 covers
    /// distances from 0.385 to 0.455.
    /// </summary>
    public static Func<double, double, bool> Ring(double cx, double cy, double r, double w) =>
        (x, y) => Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) <= w / 2;

    public static Func<double, double, bool> RoundedBox(double x0, double y0, double x1, double y1, double r) => (x, y) =>
    {
        // dx and dy tell how far the point lies inside a corner zone and are zero between the
        // zones, so only corners are tested against the radius. For the box 0.04 to 0.96 with r
        // 0.22, the point (0.05, 0.05) gives 0.21 for both; 0.0882 exceeds 0.0484, so it is
        // outside. Keep r at or below half the shorter side, or the zones overlap and cut into the
        // straight edges.
        double dx = Math.Max(Math.Max(x0 + r - x, x - (x1 - r)), 0), dy = Math.Max(Math.Max(y0 + r - y, y - (y1 - r)), 0);
        return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= r * r;
    };

    public static Func<double, double, bool> Triangle(double ax, double ay, double bx, double by, double cx, double cy) => (x, y) =>
    {
        // The signs tell on which side of each edge the point lies. It is inside unless the signs
        // are mixed, so the corners may be given in either turning direction, and points on an
        // edge count as inside.
        double d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by), d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy), d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    };

    /// <summary>
    /// The width is measured vertically and the ends are cut straight at x0 and x1. The sine starts
    /// at x0: with y0 0.38, amplitude 0.03 and 1.5 periods, x = 0.3 is a quarter period in, so the
    /// centre line is at 0.41, which is lower on the picture as y points down.
    /// </summary>
    public static Func<double, double, bool> Wave(double y0, double amplitude, double periods, double width, double x0 = 0.2, double x1 = 0.8) =>
        (x, y) => x >= x0 && x <= x1 && Math.Abs(y - (y0 + amplitude * Math.Sin((x - x0) / (x1 - x0) * periods * 2 * Math.PI))) <= width / 2;

    /// <summary>
    /// Cuts a slightly smaller circle out of the first one. With a positive shift the cut moves
    /// right and up, which leaves the lit part at the lower left.
    /// </summary>
    public static Func<double, double, bool> Crescent(double cx, double cy, double r, double shift) =>
        (x, y) => Circle(cx, cy, r)(x, y) && !Circle(cx + shift, cy - shift * 0.6, r * 0.9)(x, y);

    public static Func<double, double, bool> Heart(double cx, double cy, double s) => (x, y) =>
    {
        // v turns y upwards so the heart's point faces down. On the centre line the shape spans v
        // from -1 to 1: with cy 0.48 and s 0.18 the notch is at y 0.345 and the point at 0.705.
        double u = (x - cx) / s, v = (cy - y) / s + 0.25;
        double a = u * u + v * v - 1;
        return a * a * a - u * u * v * v * v <= 0;
    };

    public static Func<double, double, bool> Star(double cx, double cy, double r) => (x, y) =>
    {
        // The quarter turn makes angle 0 point straight up, so that one tip of the star stands at
        // the top.
        double a = Math.Atan2(y - cy, x - cx) + Math.PI / 2, d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        // Folds the angle into one of five equal sectors, from -36 to 36 degrees. The remainder is
        // taken twice because % keeps the sign of a negative angle. At a tip k is 1 and the limit
        // below is r; midway between tips k is cos 36°, about 0.809, and the limit falls to about
        // 0.6 r.
        double k = Math.Cos(Math.PI / 5) / Math.Cos((a % (2 * Math.PI / 5) + 2 * Math.PI / 5) % (2 * Math.PI / 5) - Math.PI / 5);
        return d <= r * (0.45 + 0.55 * Math.Pow(k, 6));
    };

    /// <summary>
    /// Joining shapes before painting matters for translucent colours: the union is blended once,
    /// whereas separate paints would be denser where the parts overlap.
    /// </summary>
    public static Func<double, double, bool> Union(params Func<double, double, bool>[] shapes) => (x, y) => shapes.Any(s => s(x, y));
}

/// <summary>Round badges on a night tile: one simple motif per picture.</summary>
static class Badges
{
    /// <summary>
    /// Paints from back to front: tile, a dusk glow, a weaker glow in the accent colour, then the
    /// motif's shapes.
    /// </summary>
    public static Picture Draw(string kind, string motif)
    {
        var p = new Picture(256, 256);
        // The alpha of 0 keeps the ground clear outside the rounded tile, and a clear pixel adds
        // none of its colour to later blends.
        p.Fill((x, y) => Rgba.Lerp(Palette.Dusk, Palette.Night, Math.Clamp(y * 0.9 + x * 0.2, 0, 1)).WithAlpha(0));
        p.Paint(Shape.RoundedBox(0.04, 0.04, 0.96, 0.96, 0.22), Palette.Violet);
        p.Glow(0.5, 0.45, 0.55, Palette.Dusk.WithAlpha(0.9f));
        var accent = Accent(kind, motif);
        p.Glow(0.5, 0.5, 0.35, accent.WithAlpha(0.25f));
        foreach (var (shape, colour) in Motif(kind + "/" + motif, accent)) p.Paint(shape, colour);
        return p;
    }

    /// <summary>
    /// The picture's name alone decides the accent, since no arm looks at the kind: "heart" is rose
    /// in any folder. Names not listed get amber.
    /// </summary>
    private static Rgba Accent(string kind, string motif) => (kind, motif) switch
    {
        (_, "heart" or "rose" or "relaxation") => Palette.Rose,
        (_, "calm" or "rivers_and_lakes" or "waterfalls" or "beaches" or "voice") => Palette.Teal,
        (_, "forests_and_jungles" or "nature") => Palette.Moss,
        (_, "rest" or "awareness" or "all") => Palette.Mist,
        _ => Palette.Amber,
    };

    /// <summary>
    /// Yields shapes in painting order, so a later one covers an earlier one. The key is folder and
    /// name, such as "groups/beaches", and both must match a case. A key without a case gives a
    /// plain disc, so a new config name still yields a picture.
    /// </summary>
    private static IEnumerable<(Func<double, double, bool>, Rgba)> Motif(string key, Rgba a)
    {
        var soft = Palette.Mist.WithAlpha(0.85f);
        switch (key)
        {
            case "categories/foundations":
                yield return (Shape.RoundedBox(0.30, 0.62, 0.70, 0.74, 0.06), a);
                yield return (Shape.RoundedBox(0.36, 0.47, 0.64, 0.60, 0.06), a.WithAlpha(0.9f));
                yield return (Shape.RoundedBox(0.42, 0.33, 0.58, 0.45, 0.05), soft);
                break;
            case "categories/calm" or "groups/rivers_and_lakes":
                // Three waves at heights 0.38, 0.50 and 0.62, the middle one in the soft colour.
                for (int i = 0; i < 3; i++) yield return (Shape.Wave(0.38 + i * 0.12, 0.03, 1.5, 0.035), i == 1 ? soft : a);
                break;
            case "categories/heart":
                yield return (Shape.Heart(0.5, 0.48, 0.18), a);
                break;
            case "categories/rest" or "session_types/relaxation":
                yield return (Shape.Crescent(0.48, 0.5, 0.22, 0.09), a);
                yield return (Shape.Star(0.68, 0.32, 0.05), soft);
                break;
            case "categories/awareness" or "presets/immersive":
                // The radii are 0.10, 0.19 and 0.28. The inner ring has the accent colour, the
                // outer two fade to alpha 0.6 and 0.4.
                for (int i = 0; i < 3; i++) yield return (Shape.Ring(0.5, 0.5, 0.10 + i * 0.09, 0.025), i == 0 ? a : soft.WithAlpha(0.8f - i * 0.2f));
                yield return (Shape.Circle(0.5, 0.5, 0.04), a);
                break;
            case "categories/all":
                foreach (var (x, y) in new[] { (0.38, 0.38), (0.62, 0.38), (0.38, 0.62), (0.62, 0.62) }) yield return (Shape.Circle(x, y, 0.08), a);
                break;
            case "groups/all":
                yield return (Shape.Star(0.5, 0.5, 0.24), a);
                yield return (Shape.Ring(0.5, 0.5, 0.3, 0.02), soft);
                break;
            case "groups/beaches":
                yield return (Shape.Circle(0.5, 0.44, 0.14), Palette.Amber);
                yield return (Shape.Wave(0.62, 0.025, 2, 0.04), a);
                yield return (Shape.Wave(0.72, 0.02, 2, 0.03), soft);
                break;
            case "groups/forests_and_jungles" or "presets/nature":
                yield return (Shape.Union(Shape.Triangle(0.5, 0.22, 0.32, 0.5, 0.68, 0.5), Shape.Triangle(0.5, 0.34, 0.28, 0.66, 0.72, 0.66)), a);
                yield return (Shape.RoundedBox(0.46, 0.66, 0.54, 0.78, 0.01), soft);
                break;
            case "groups/man_made":
                yield return (Shape.RoundedBox(0.28, 0.32, 0.72, 0.38, 0.02), a);
                yield return (Shape.RoundedBox(0.32, 0.44, 0.68, 0.48, 0.015), a);
                // The posts come after the beams so that they lie on top where the two cross.
                yield return (Shape.RoundedBox(0.35, 0.36, 0.40, 0.76, 0.01), soft);
                yield return (Shape.RoundedBox(0.60, 0.36, 0.65, 0.76, 0.01), soft);
                break;
            case "groups/mountains":
                yield return (Shape.Triangle(0.40, 0.30, 0.18, 0.72, 0.62, 0.72), a);
                yield return (Shape.Triangle(0.62, 0.40, 0.44, 0.72, 0.82, 0.72), soft);
                break;
            case "groups/waterfalls":
                for (int i = 0; i < 3; i++) yield return (Shape.RoundedBox(0.40 + i * 0.08, 0.26, 0.44 + i * 0.08, 0.64, 0.02), i == 1 ? soft : a);
                yield return (Shape.Wave(0.72, 0.015, 2, 0.04, 0.28, 0.72), a);
                break;
            case "session_types/meditation":
                yield return (Shape.Circle(0.5, 0.32, 0.08), a);
                yield return (Shape.Triangle(0.5, 0.40, 0.30, 0.72, 0.70, 0.72), a);
                yield return (Shape.RoundedBox(0.26, 0.68, 0.74, 0.75, 0.03), soft);
                break;
            case "presets/balanced":
                yield return (Shape.RoundedBox(0.24, 0.48, 0.76, 0.52, 0.02), soft);
                yield return (Shape.Circle(0.36, 0.40, 0.08), a);
                yield return (Shape.Circle(0.64, 0.40, 0.08), a);
                yield return (Shape.Triangle(0.5, 0.52, 0.42, 0.72, 0.58, 0.72), soft);
                break;
            case "presets/voice":
                yield return (Shape.RoundedBox(0.30, 0.40, 0.40, 0.60, 0.03), soft);
                for (int i = 0; i < 3; i++)
                {
                    // r and ring are declared inside the loop, so each yielded test keeps the
                    // values of its own round.
                    double r = 0.12 + i * 0.08;
                    var ring = Shape.Ring(0.36, 0.5, r, 0.025);
                    // Keeps only the part of the ring to the right of the box and trims its upper
                    // and lower ends, which turns the rings into arcs that grow outwards.
                    yield return ((x, y) => ring(x, y) && x > 0.42 && Math.Abs(y - 0.5) < r * 0.8, a);
                }
                break;
            default:
                yield return (Shape.Circle(0.5, 0.5, 0.16), a);
                break;
        }
    }
}

/// <summary>Small interface marks on a clear ground: soft white or warm, so the templates can tint them.</summary>
static class Marks
{
    /// <summary>
    /// The main program turns these names into "images/icons/NAME.png" and passes them back to
    /// Draw. A name added here without a case there is drawn as a plain dot.
    /// </summary>
    public static readonly string[] Names = { "music_note", "no_music", "downloaded", "completed_bar", "bullet_dot", "onboarding_hello" };

    /// <summary>
    /// The canvas is not filled, so whatever a mark leaves unpainted stays clear. The canvas size
    /// differs from mark to mark.
    /// </summary>
    public static Picture Draw(string motif)
    {
        var soft = Palette.Mist;
        switch (motif)
        {
            case "music_note":
            {
                var p = new Picture(128, 128);
                Note(p, soft);
                return p;
            }
            case "no_music":
            {
                var p = new Picture(128, 128);
                Note(p, soft.WithAlpha(0.55f));
                // A slash from the upper left to the lower right, with a dark edge so it reads over the note.
                p.Paint(Line(0.2, 0.18, 0.8, 0.82, 0.11), Palette.Night.WithAlpha(0.9f));
                // Narrower than the dark line under it: (0.11 - 0.065) / 2 leaves an edge of
                // 0.0225, about 3 pixels, on both sides.
                p.Paint(Line(0.2, 0.18, 0.8, 0.82, 0.065), Palette.Rose);
                return p;
            }
            case "downloaded":
            {
                var p = new Picture(96, 96);
                p.Paint(Shape.Ring(0.5, 0.5, 0.42, 0.07), soft);
                // A tick: the device already holds it.
                p.Paint(Line(0.3, 0.52, 0.45, 0.66, 0.085), Palette.Amber);
                p.Paint(Line(0.45, 0.66, 0.71, 0.36, 0.085), Palette.Amber);
                p.Paint(Shape.Circle(0.45, 0.66, 0.0425), Palette.Amber);
                return p;
            }
            case "completed_bar":
            {
                var p = new Picture(256, 16);
                var bar = Shape.RoundedBox(0.0, 0.0, 1.0, 1.0, 0.03);
                p.Paint(bar, Palette.Amber);
                for (int i = 0; i < 8; i++)
                {
                    // Eight steps of 32 pixels shade the bar from amber towards rose. The lower
                    // bound is included and the upper one is not, so a sample belongs to one step
                    // only and no joint is tinted twice.
                    double x0 = i / 8.0, x1 = (i + 1) / 8.0;
                    p.Paint((x, y) => bar(x, y) && x >= x0 && x < x1, Rgba.Lerp(Palette.Amber, Palette.Rose, (i + 0.5) / 8).WithAlpha(0.7f));
                }
                return p;
            }
            case "onboarding_hello":
            {
                // The greeting: a crescent moon rising over two soft hills, in a round window of night sky.
                var p = new Picture(256, 256);
                // Kept as a test so the sky and the hills can be clipped to the same round window.
                var window = Shape.Circle(0.5, 0.5, 0.46);
                p.Glow(0.5, 0.5, 0.5, Palette.Amber.WithAlpha(0.22f));
                p.Paint(window, Palette.Violet);
                p.Paint((x, y) => window(x, y) && y > 0.3, Rgba.Lerp(Palette.Violet, Palette.Dusk, 0.6));
                p.Glow(0.5, 0.42, 0.3, Palette.Rose.WithAlpha(0.25f));
                p.Paint((x, y) => Shape.Circle(0.5, 0.4, 0.17)(x, y) && !Shape.Circle(0.58, 0.35, 0.15)(x, y), Palette.Amber);
                for (int i = 0; i < 4; i++)
                    p.Paint(Shape.Circle(0.28 + 0.15 * i, 0.2 + 0.05 * (i % 2), 0.012), soft.WithAlpha(0.85f));
                // y points down, so "greater than the curve" means the ground below a ridge line.
                // This hill comes first because the darker, lower one must overlap it.
                p.Paint((x, y) => window(x, y) && y > 0.66 + 0.07 * Math.Cos((x - 0.3) * 5.5), Palette.Dusk);
                p.Paint((x, y) => window(x, y) && y > 0.74 + 0.05 * Math.Cos((x - 0.72) * 6.0), Palette.Night.WithAlpha(0.95f));
                // Painted last to cover the cut edges of the hills along the window's rim.
                p.Paint(Shape.Ring(0.5, 0.5, 0.46, 0.025), soft.WithAlpha(0.7f));
                return p;
            }
            case "bullet_dot":
            {
                var p = new Picture(64, 64);
                p.Glow(0.5, 0.5, 0.5, soft.WithAlpha(0.35f));
                p.Paint(Shape.Circle(0.5, 0.5, 0.3), soft);
                return p;
            }
            default:
            {
                var p = new Picture(64, 64);
                p.Paint(Shape.Circle(0.5, 0.5, 0.3), soft);
                return p;
            }
        }
    }

    // An eighth note: an oval head low on the left, a stem, and a flag curling to the right.
    private static void Note(Picture p, Rgba colour)
    {
        p.Paint((x, y) =>
        {
            double dx = (x - 0.38) / 0.16, dy = (y - 0.72) / 0.115;
            double c = Math.Cos(-0.45), s = Math.Sin(-0.45);
            double u = dx * c - dy * s, v = dx * s + dy * c;
            return u * u + v * v <= 1;
        }, colour);
        // The stem ends at y 0.72, the height of the head's centre, and overlaps the head's right
        // end at x 0.54, so the two join without a gap.
        p.Paint(Shape.RoundedBox(0.49, 0.16, 0.555, 0.72, 0.02), colour);
        // The flag leaves the stem at x 0.52, swings out to 0.72 at about y 0.36 and comes back to
        // about 0.61 at its lower end. The last term makes it thinner on the way down.
        p.Paint((x, y) => y >= 0.16 && y <= 0.5 && x >= 0.52 && Math.Abs(x - (0.52 + 0.2 * Math.Sin((y - 0.16) / 0.34 * Math.PI * 0.85))) <= 0.045 + 0.03 * (0.5 - y), colour);
    }

    private static Func<double, double, bool> Line(double ax, double ay, double bx, double by, double width) => (x, y) =>
    {
        // Finds the point of the segment nearest to the sample. Clamping t to the ends gives the
        // line round caps, each half a width long. The two ends must differ: equal ends make t 0 /
        // 0, the test below is then false and nothing is drawn.
        double vx = bx - ax, vy = by - ay, t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0, 1);
        double px = ax + t * vx - x, py = ay + t * vy - y;
        return px * px + py * py <= width * width / 4;
    };
}

/// <summary>Language pictures: soft rounded flags in muted colours.</summary>
static class Flags
{
    public static Picture Draw(string language)
    {
        var p = new Picture(256, 170);
        // The margins differ so that they look alike on the wide canvas: 0.03 of 256 and 0.045 of
        // 170 are both about 7.7 pixels.
        var frame = Shape.RoundedBox(0.03, 0.045, 0.97, 0.955, 0.08);
        // Clips a shape to the flag's rounded outline. Shapes passed to Round instead are not
        // clipped and have to lie within the outline by their position.
        Func<double, double, bool> In(Func<double, double, bool> s) => (x, y) => frame(x, y) && s(x, y);
        // Round shapes are drawn in square units, so they stay round on the wide flag.
        const double squash = 170 / 256.0;
        // Shrinks the distance from the middle height, so a radius is measured in flag widths both
        // ways.
        Func<double, double, bool> Round(Func<double, double, bool> s) => (x, y) => s(x, 0.5 + (y - 0.5) * squash);
        // Applies the same mapping to a centre, so that the shape lands at the height asked for:
        // Y(0.3) is about 0.367, and Round shows it at 0.3 again. The middle, 0.5, needs no
        // mapping.
        double Y(double y) => 0.5 + (y - 0.5) * squash;
        var white = Rgba.Hex("#F2EFF7");
        switch (language)
        {
            case "english":
                p.Paint(frame, Rgba.Hex("#2F3F7A"));
                p.Paint(In((x, y) => Math.Abs((y - 0.5) - (x - 0.5) * 0.66) < 0.09 || Math.Abs((y - 0.5) + (x - 0.5) * 0.66) < 0.09), white);
                p.Paint(In((x, y) => Math.Abs((y - 0.5) - (x - 0.5) * 0.66) < 0.035 || Math.Abs((y - 0.5) + (x - 0.5) * 0.66) < 0.035), Rgba.Hex("#B84A5A"));
                // The two limits differ to give arms of equal thickness: 0.1 of 256 and 0.15 of
                // 170 are both about 25.5 pixels. This cross goes over the diagonals and under the
                // narrower red one.
                p.Paint(In((x, y) => Math.Abs(x - 0.5) < 0.1 || Math.Abs(y - 0.5) < 0.15), white);
                p.Paint(In((x, y) => Math.Abs(x - 0.5) < 0.055 || Math.Abs(y - 0.5) < 0.085), Rgba.Hex("#B84A5A"));
                break;
            case "chinese":
                p.Paint(frame, Rgba.Hex("#B8463F"));
                p.Paint(Round(Shape.Star(0.2, Y(0.3), 0.09)), Rgba.Hex("#F0C75E"));
                foreach (var (x, y) in new[] { (0.34, 0.16), (0.40, 0.26), (0.40, 0.40), (0.34, 0.50) }) p.Paint(Round(Shape.Star(x, Y(y), 0.03)), Rgba.Hex("#F0C75E"));
                break;
            case "arabic":
                p.Paint(frame, Rgba.Hex("#3E7A5A"));
                p.Paint(In((x, y) => Math.Abs(y - 0.74) < 0.04 && x > 0.2 && x < 0.8), white);
                p.Paint(Round(Shape.Crescent(0.5, Y(0.42), 0.13, 0.05)), white);
                break;
            case "japanese":
                p.Paint(frame, white);
                p.Paint(Round(Shape.Circle(0.5, 0.5, 0.19)), Rgba.Hex("#C0485A"));
                break;
            case "french":
                p.Paint(frame, white);
                // The divisor is 3.0 because 1 / 3 in integers would be 0 and leave no band. The
                // middle band is the white ground showing through.
                p.Paint(In((x, _) => x < 1 / 3.0), Rgba.Hex("#34488A"));
                p.Paint(In((x, _) => x > 2 / 3.0), Rgba.Hex("#C24A55"));
                break;
            case "german":
                // No ground is painted here: the three bands cover the frame, and their bounds
                // meet so that each height belongs to exactly one of them.
                p.Paint(In((_, y) => y < 1 / 3.0), Rgba.Hex("#2A2630"));
                p.Paint(In((_, y) => y >= 1 / 3.0 && y < 2 / 3.0), Rgba.Hex("#B8443F"));
                p.Paint(In((_, y) => y >= 2 / 3.0), Rgba.Hex("#E8BE4E"));
                break;
            case "spanish":
                p.Paint(frame, Rgba.Hex("#B8443F"));
                p.Paint(In((_, y) => y > 0.25 && y < 0.75), Rgba.Hex("#E8BE4E"));
                break;
            default:
                p.Paint(frame, Palette.Violet);
                break;
        }
        return p;
    }
}

/// <summary>Landscape previews: a sky gradient, a light, a horizon of hills, water or peaks, and a few stars.</summary>
static class Scenes
{
    /// <summary>
    /// The colours are "#RRGGBB" texts and the light's position is normalised. Horizon selects the
    /// branch in Landscape; "hills" has no case of its own and is handled by the default one.
    /// </summary>
    private sealed record Look(string Top, string Bottom, string Land, string Light, double LightX, double LightY, string Horizon, bool Stars);

    public static Picture Landscape(string motif, int width, int height)
    {
        var look = motif switch
        {
            "beach_sunset" => new Look("#2C2858", "#E48FA6", "#1E1B3A", "#F3B56B", 0.5, 0.62, "sea", false),
            "tropical_lagoon" => new Look("#1F3E66", "#6FB7C9", "#173046", "#F4F1FF", 0.7, 0.3, "sea", false),
            "forest_clearing_dusk" or "featured_evening_calm" => new Look("#171433", "#4A3F7A", "#0E1A1F", "#F3B56B", 0.3, 0.45, "trees", true),
            "jungle_canopy" => new Look("#1D3A3A", "#7FB08A", "#0F2622", "#F4F1FF", 0.6, 0.3, "trees", false),
            "zen_garden" or "morning_start" => new Look("#2C2858", "#F3B56B", "#2A2440", "#F4F1FF", 0.5, 0.5, "hills", false),
            "lantern_pier" => new Look("#100E27", "#2C2858", "#0B0A1C", "#F3B56B", 0.25, 0.55, "sea", true),
            "mountain_meadow" => new Look("#3A4B80", "#F3B56B", "#26334A", "#F4F1FF", 0.65, 0.35, "peaks", false),
            "snowy_peaks" => new Look("#1F2650", "#8E9BD0", "#DCE3F4", "#F4F1FF", 0.3, 0.25, "peaks", true),
            "aurora_fjord" => new Look("#0E1630", "#3E8A7A", "#0D1426", "#9BE3C8", 0.5, 0.3, "peaks", true),
            "moonlit_lake" or "full_moon_gathering" or "evening_calm" => new Look("#100E27", "#3B3570", "#0C0B20", "#F4F1FF", 0.62, 0.28, "sea", true),
            "river_bend" => new Look("#2E3C6E", "#E48FA6", "#1B2236", "#F3B56B", 0.4, 0.5, "hills", false),
            "waterfall_glen" => new Look("#1F3A4A", "#7FB08A", "#13252A", "#F4F1FF", 0.5, 0.25, "hills", false),
            _ => new Look("#100E27", "#4A3F7A", "#0C0B20", "#F3B56B", 0.5, 0.4, "hills", true),
        };
        var p = new Picture(width, height);
        Rgba top = Rgba.Hex(look.Top), bottom = Rgba.Hex(look.Bottom), land = Rgba.Hex(look.Land), light = Rgba.Hex(look.Light);
        // The power keeps the upper colour longer: halfway down only about 38 percent of the
        // bottom colour is mixed in.
        p.Fill((x, y) => Rgba.Lerp(top, bottom, Math.Pow(y, 1.4)));
        if (look.Stars)
        {
            // The seed comes from the motif's length and first character, so a picture gets the
            // same stars in every run: "snowy_peaks" gives 11 * 7919 + 115 = 87224. Names that
            // agree in both share their stars. The motif must not be empty.
            var random = new Random(motif.Length * 7919 + motif[0]);
            // Four numbers are drawn per star, in the order x, y, radius, alpha. Adding or
            // reordering a draw moves the stars after it.
            for (int i = 0; i < 60; i++) p.Paint(Shape.Circle(random.NextDouble(), random.NextDouble() * 0.5, 0.0012 + random.NextDouble() * 0.0015), Palette.Mist.WithAlpha(0.5f + (float)random.NextDouble() * 0.4f));
        }
        p.Glow(look.LightX, look.LightY, 0.28, light.WithAlpha(0.45f));
        // Rescaling y around the light's centre keeps the disc round: at 512 x 256 it measures
        // 25.6 pixels both ways. It precedes the land, which may hide part of it: the disc of
        // "beach_sunset" reaches down to 0.72 while the sea starts at 0.66.
        p.Paint((x, y) => Shape.Circle(look.LightX, look.LightY, 0.05)(x, (y - look.LightY) * height / width + look.LightY), light);
        // Shifts the ridges sideways by the length of the name, so names of equal length get the
        // same phase.
        double seed = motif.Length * 0.37;
        switch (look.Horizon)
        {
            case "sea":
                p.Paint((x, y) => y > 0.66, land);
                for (int i = 0; i < 5; i++)
                {
                    // Rows of reflected light run from 0.70 to 0.92. Their half width shrinks from
                    // 0.12 to 0.06, which narrows the path of light towards the viewer.
                    double row = 0.7 + i * 0.055;
                    p.Paint((x, y) => Math.Abs(y - row - 0.006 * Math.Sin(x * 40 + i)) < 0.004 && Math.Abs(x - look.LightX) < 0.12 - i * 0.015, light.WithAlpha(0.5f));
                }
                break;
            case "peaks":
                // A row of triangles from 0 up to 1 and back, one for each period. The phase must
                // not be negative, because % would keep the sign.
                static double Peak(double x, double period, double phase) => Math.Max(0, 1 - Math.Abs((x / period + phase) % 1 - 0.5) * 2);
                // The far ridge is painted first and mixed 35 percent towards the sky's top
                // colour, so it looks distant. Its highest crests reach y 0.52, those of the near
                // ridge below only 0.68.
                p.Paint((x, y) => y > 0.86 - 0.34 * Math.Max(Peak(x, 0.55, seed), 0.7 * Peak(x, 0.31, seed * 1.7)), Rgba.Lerp(land, top, 0.35));
                p.Paint((x, y) => y > 0.9 - 0.22 * Math.Max(Peak(x, 0.4, seed * 0.6 + 0.3), 0.8 * Peak(x, 0.23, seed)), land);
                break;
            case "trees":
                // The absolute sine makes rounded crowns with sharp gaps between them. The slower
                // factor runs from 0.2 to 1, so the crowns vary in height and the tallest reaches
                // y 0.58.
                p.Paint((x, y) => y > 0.8 - 0.22 * Math.Abs(Math.Sin(x * 23 + seed)) * (0.6 + 0.4 * Math.Sin(x * 7)), land);
                break;
            default:
                // Two sines of different pace keep the ridge from looking regular; it stays
                // between y 0.63 and 0.81.
                p.Paint((x, y) => y > 0.72 - 0.06 * Math.Sin(x * 5 + seed) - 0.03 * Math.Sin(x * 13), land);
                break;
        }
        return p;
    }
}

/// <summary>Pictures the screens name directly under the built-in resources (resources/Pictures): the statistics tiles and the credits mark.</summary>
static class ScreenPictures
{
    /// <summary>
    /// The name becomes the file name under resources/Pictures. The entries hold functions, so
    /// nothing is drawn until the main program calls them.
    /// </summary>
    public static readonly (string Name, Func<Picture> Draw)[] All =
    {
        ("stats_sessions", () => Tile(Palette.Teal, (p, a) =>
        {
            // A seated figure: head and a rounded base.
            p.Paint(Shape.Circle(0.5, 0.34, 0.085), a);
            // The circle's top just touches 0.48, and the cut at 0.72 leaves it about 0.294 wide
            // to either side, which fits the base bar's 0.3.
            p.Paint((x, y) => Shape.Circle(0.5, 0.78, 0.3)(x, y) && y < 0.72 && y > 0.48, a);
            p.Paint((x, y) => Math.Abs(y - 0.72) < 0.03 && Math.Abs(x - 0.5) < 0.3, a.WithAlpha(0.85f));
        })),
        ("stats_streak", () => Tile(Palette.Amber, (p, a) =>
        {
            // A calm flame.
            p.Paint(Shape.Union(Shape.Circle(0.5, 0.6, 0.17), Shape.Triangle(0.36, 0.56, 0.64, 0.56, 0.52, 0.22)), a);
            p.Paint(Shape.Union(Shape.Circle(0.5, 0.65, 0.08), Shape.Triangle(0.43, 0.63, 0.57, 0.63, 0.5, 0.44)), Palette.Mist.WithAlpha(0.9f));
        })),
        ("stats_events", () => Tile(Palette.Rose, (p, a) =>
        {
            // A full moon over three gathered lights.
            p.Paint(Shape.Circle(0.5, 0.38, 0.15), a);
            for (int i = 0; i < 3; i++) p.Paint(Shape.Circle(0.32 + i * 0.18, 0.74, 0.045), Palette.Amber.WithAlpha(0.95f));
        })),
        ("credits_mark", CreditsMark),
    };

    /// <summary>
    /// Draws the shared ground and then hands the picture and the accent to the motif, which
    /// therefore lies on top.
    /// </summary>
    private static Picture Tile(Rgba accent, Action<Picture, Rgba> motif)
    {
        var p = new Picture(128, 128);
        p.Paint(Shape.RoundedBox(0.04, 0.04, 0.96, 0.96, 0.26), Palette.Violet);
        p.Glow(0.5, 0.5, 0.5, accent.WithAlpha(0.28f));
        motif(p, accent);
        return p;
    }

    /// <summary>A crescent moon over still water, its light drawn across the water in soft lines.</summary>
    private static Picture CreditsMark()
    {
        var p = new Picture(640, 240);
        p.Glow(0.5, 0.45, 0.42, Palette.Dusk.WithAlpha(0.55f));
        p.Glow(0.5, 0.36, 0.16, Palette.Amber.WithAlpha(0.35f));
        double aspect = 240.0 / 640.0;
        // Makes circles round on the wide canvas by shrinking distances from y 0.36. That height
        // stays fixed, which is why the moon's centre can be given directly.
        Func<double, double, bool> Round(Func<double, double, bool> shape) => (x, y) => shape(x, (y - 0.36) * aspect + 0.36);
        p.Paint(Round(Shape.Crescent(0.5, 0.36, 0.085, 0.04)), Palette.Amber);
        // The fixed seed repeats the same stars in every run.
        var random = new Random(17);
        for (int i = 0; i < 26; i++)
        {
            double sx = 0.15 + random.NextDouble() * 0.7, sy = 0.08 + random.NextDouble() * 0.5;
            // Leaves out stars close to the moon's column. A star skipped here has used two random
            // numbers instead of four, so changing this test also moves the stars that follow.
            if (Math.Abs(sx - 0.5) < 0.1 && sy > 0.2) continue;
            p.Paint(Round(Shape.Circle(sx, sy, 0.002 + random.NextDouble() * 0.002)), Palette.Mist.WithAlpha(0.45f + (float)random.NextDouble() * 0.4f));
        }
        for (int i = 0; i < 5; i++)
        {
            // The lines get shorter and fainter downwards: the half width goes from 0.16 to 0.06
            // and the alpha from 0.55 to 0.31.
            double row = 0.72 + i * 0.05, half = 0.16 - i * 0.025;
            p.Paint((x, y) => Math.Abs(y - row - 0.008 * Math.Sin(x * 38 + i)) < 0.006 && Math.Abs(x - 0.5) < half, (i % 2 == 0 ? Palette.Amber : Palette.Rose).WithAlpha(0.55f - i * 0.06f));
        }
        // The glow fades out before the edges, so the picture has no visible frame on the night.
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // Measures how far the pixel is from the nearer side, as a share of the fading
                // zone: 18 percent of the width, 115.2 pixels, and 22 percent of the height, 52.8
                // pixels. The smaller share counts.
                double ex = Math.Min(x + 0.5, p.Width - x - 0.5) / (p.Width * 0.18), ey = Math.Min(y + 0.5, p.Height - y - 0.5) / (p.Height * 0.22);
                double edge = Math.Clamp(Math.Min(ex, ey), 0, 1);
                // The curve starts and ends flat, so neither end of the fade shows: 0 stays 0, 0.5
                // stays 0.5 and 1 stays 1. Only alpha changes, as straight alpha leaves the colour
                // alone. It must follow all painting, or later shapes would not fade.
                p.Pixels[(y * p.Width + x) * 4 + 3] *= (float)(edge * edge * (3 - 2 * edge));
            }
        return p;
    }
}

/// <summary>
/// Writes a picture as an 8-bit RGBA PNG with all image data in a single IDAT chunk.
/// </summary>
static class Png
{
    private static readonly uint[] Crc = MakeCrcTable();

    public static byte[] Encode(Picture p)
    {
        // Each row takes one byte more than its pixels: the PNG filter type, left at 0 for "no
        // filter". A 64 x 64 picture needs 64 * 257 = 16448 bytes.
        var raw = new byte[p.Height * (p.Width * 4 + 1)];
        for (int y = 0; y < p.Height; y++)
        {
            int row = y * (p.Width * 4 + 1);
            // Channels are rounded to 0 to 255 and clamped first, because a value outside the
            // range would wrap around in the cast to byte.
            for (int i = 0; i < p.Width * 4; i++)
                raw[row + 1 + i] = (byte)Math.Clamp((int)Math.Round(p.Pixels[y * p.Width * 4 + i] * 255), 0, 255);
        }
        using var compressed = new MemoryStream();
        // The inner using ends the zlib stream before the bytes are taken below; without that, its
        // last block and checksum would be missing.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        // The PNG signature has to come first, followed by IHDR, the data and IEND in this order.
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, p.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), p.Height);
        // Bit depth 8 and, in the next byte, colour type 6, which is RGB with alpha. The three
        // bytes left at zero select the standard compression and filter methods and no
        // interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, which is why both are joined in one array. The type must be four ASCII
    /// characters. Empty data is fine, as IEND shows.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buffer = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        s.Write(buffer);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        // PNG's CRC-32 starts with all bits set and is inverted at the end; the table handles one
        // byte a step.
        uint c = 0xFFFFFFFF;
        foreach (byte b in typed) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, c ^ 0xFFFFFFFF);
        s.Write(buffer);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out the checksum step for one byte value, bit by bit from the lowest, so that
            // Chunk needs only a lookup for each byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
