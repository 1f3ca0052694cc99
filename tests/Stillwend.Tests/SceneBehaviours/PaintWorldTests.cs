/*
 * Checks a painting that is revealed and blacked out pixel by pixel on a texture of its own. The
 * helper builds a wall with a 130 by 70 picture and runs one frame, after which the working
 * texture exists and is black. Tests then start fades, let frames pass and count pixels by colour.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.SceneBehaviours;

public sealed class PaintWorldTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private (qvPaintWorld Paint, Texture2D Picture, Material Shared) Painting()
    {
        var picture = Texture2D.Solid(Color.red, "mural");
        picture.Resize(130, 70);
        var shared = new Material("Unlit") { mainTexture = picture };
        var wall = new GameObject("painting");
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        var paint = wall.AddComponent<qvPaintWorld>();
        paint.rend = renderer;
        t.Frame();
        return (paint, picture, shared);
    }

    /// <summary>
    /// Index i becomes column i % width and row i / width, so at width 130 index 131 is pixel (1,
    /// 1).
    /// </summary>
    private static int CountOf(Texture2D tex, Color color) =>
        Enumerable.Range(0, tex.width * tex.height).Count(i => tex.GetPixel(i % tex.width, i / tex.width) == color);

    [Fact]
    public void AFadeInRevealsAGridThatGrowsDenserUntilEveryPixelShowsAndTheSharedPictureIsUntouched()
    {
        var (paint, picture, shared) = Painting();
        var tex = paint.tex!;
        Assert.Equal(130 * 70, CountOf(tex, paint.black));
        Assert.Same(picture, shared.mainTexture);
        // A copy, so that painting into the shared picture itself would show up in the last
        // comparison.
        var before = picture.Pixels.ToArray();

        paint.FadeIn();
        t.Frames(2);
        Assert.Equal(paint.alpha, tex.GetPixel(0, 0));
        Assert.Equal(paint.alpha, tex.GetPixel(128, 64));
        Assert.Equal(paint.black, tex.GetPixel(1, 0));
        Assert.Equal(3 * 2, CountOf(tex, paint.alpha)); // x 0, 64, 128 by y 0, 64

        t.Frames(72 * 7);
        Assert.Equal(130 * 70, CountOf(tex, paint.alpha));
        Assert.Equal(before, picture.Pixels);
    }

    [Fact]
    public void AFadeOutStartedDuringAFadeInEndsLaterAndLeavesTheWholePictureBlack()
    {
        var (paint, _, _) = Painting();
        paint.FadeIn();
        t.Frames(72);
        paint.FadeOut();
        // If the interrupted fade-in painted anything after the fade-out's last step, some pixels
        // would not be black and the count would fall below 9100.
        t.Frames(72 * 8);
        Assert.Equal(130 * 70, CountOf(paint.tex!, paint.black));
    }

    [Fact]
    public void WithoutAPictureItWarnsOnceAndStaysIdle()
    {
        var bare = new GameObject("bare");
        var renderer = bare.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Unlit");
        var paint = bare.AddComponent<qvPaintWorld>();
        paint.rend = renderer;
        t.Frames(3);
        // Asking for a fade must neither create a texture nor add a second warning.
        paint.FadeIn();
        t.Frames(10);
        Assert.Single(t.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("no picture to paint", StringComparison.Ordinal));
        Assert.Null(paint.tex);
    }
}
