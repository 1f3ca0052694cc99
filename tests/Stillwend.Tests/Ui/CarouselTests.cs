/*
 * Checks the place carousel in two settings. CarouselTests builds one in a bare test world from a
 * hand-made tile and drives Progress and Velocity directly, so ring positions, sizes and friction
 * can be worked out by hand. CarouselDragTests boots the whole host and turns the ring with a
 * pointer drag instead. Progress is the turn of the ring, where 1 is a full turn, and an element
 * at position 0.5 is at the front.
 */
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>
/// The place carousel: ring positions, tiers, opacity, friction and the draw order; the tiles' picture order and the
/// entries with too few pictures; and a drag through the raycaster that coasts after release.
/// </summary>
public sealed class CarouselTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private static GameObject Tile()
    {
        var tile = new GameObject("Tile");
        tile.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 240);
        tile.AddComponent<CanvasGroup>();
        var button = tile.AddComponent<AnimateEnvironmentButton>();
        RawImage Layer(string name)
        {
            var layer = new GameObject(name);
            layer.AddComponent<RectTransform>().SetParent(tile.transform, false);
            var image = layer.AddComponent<RawImage>();
            // The pictures take no raycasts, so they do not stand between the pointer and what
            // lies behind them.
            image.raycastTarget = false;
            return image;
        }
        button.Image1 = Layer("Image1");
        button.Image2 = Layer("Image2");
        var label = new GameObject("Label");
        label.AddComponent<RectTransform>().SetParent(tile.transform, false);
        button.Label = label.AddComponent<Text>();
        return tile;
    }

    /// <summary>
    /// The names p0, p1 and so on let a test tell which picture a tile shows.
    /// </summary>
    private static List<Texture> Pictures(int n) => Enumerable.Range(0, n).Select(i => (Texture)new Texture2D(4, 4) { name = "p" + i }).ToList();

    private CarouselAnimator Carousel(int entries, Action<CarouselAnimator>? configure = null)
    {
        var holder = new GameObject("Carousel");
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(1600, 400);
        var carousel = holder.AddComponent<CarouselAnimator>();
        carousel.PrefabToSpawn = Tile();
        carousel.ImageSize = new Vector2(1, 1);
        // Two pictures for each entry are the least that brings no warning; tests that need
        // another number replace the entry in configure.
        for (int i = 0; i < entries; i++) carousel.TexturesToSpawn.Add(new CarouselAnimator.TexturesWithName { Name = "Place " + i, Textures = Pictures(2) });
        configure?.Invoke(carousel);
        // The request is set after configure and carried out in the next frame, so the elements
        // are built from the final settings and exist when this returns.
        carousel.RespawnElements = true;
        w.Frame();
        return carousel;
    }

    /// <summary>
    /// Entry i stands at 0.5 + i/4 + progress, less one turn once that reaches 1. At progress 0.75
    /// entry 1 comes to 1.5 and lands on 0.5, while entry 3 comes to 2 and lands on 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0.5f, 0.75f, 0f, 0.25f })]
    [InlineData(0.75f, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0.1f, new[] { 0.6f, 0.85f, 0.1f, 0.35f })]
    public void FourEntriesSitAQuarterTurnApartAndTheFrontOneIsDrawnLast(float progress, float[] positions)
    {
        var carousel = Carousel(4, c => c.Speed = 0f);
        carousel.Progress = progress;
        // Step brings the elements up to date with the new progress without running a frame of the
        // world.
        carousel.Step();
        var elements = carousel.Carousel!.Elements;
        Assert.Equal(positions, elements.Select(e => e.CurrentPosition), new FloatNear());
        var front = elements.OrderBy(e => MathF.Abs(0.5f - e.CurrentPosition)).First();
        Assert.Equal(elements.Count - 1, front.DrawOrder);
        // The rest are drawn far first.
        var rest = elements.Where(e => e != front).OrderBy(e => e.DrawOrder).Select(e => MathF.Abs(0.5f - e.CurrentPosition)).ToList();
        // Distances are compared and not entries, because two can be equally far: at progress 0
        // the ones at 0.75 and 0.25 may come in either order.
        Assert.Equal(rest.OrderByDescending(d => d), rest);
        Assert.Equal(1f, front.Opacity, 3);
        Assert.Equal(0f, front.Object!.transform.localEulerAngles.Y, 3);
    }

    /// <summary>
    /// The tiers are half the other entries, rounded up, and each adds half the width of the one
    /// before: 5 and 4 entries both give 1 + 0.5 + 0.25, and a lone entry keeps its own width.
    /// </summary>
    [Theory]
    [InlineData(5, 1.75f)]
    [InlineData(4, 1.75f)]
    [InlineData(3, 1.5f)]
    [InlineData(2, 1.5f)]
    [InlineData(1, 1f)]
    public void TheRingWidthSumsATierPerHalfOfTheOtherEntries(int entries, float width)
        => Assert.Equal(width, CarouselAnimator.CarouselElement.RingWidth(entries, 1f, 0.5f, 0.5f), 4);

    /// <summary>
    /// The values fit a window reaching 0.1 to either side of 0.5 and a straight fade from its edge
    /// to the ends: position 0.2 is halfway between 0 and 0.4, so it gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.45f, 1f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    public void OpacityIsFullInTheWindowThenFades(float position, float opacity)
    {
        var carousel = Carousel(2, c => c.FullOpactityWindow = 0.1f);
        Assert.Equal(opacity, carousel.Carousel!.Elements[0].GetOpacity(position), 4);
    }

    [Fact]
    public void SizeShrinksByTheTierRatioPerTurnFromTheFront()
    {
        var carousel = Carousel(4, c => { c.SizeDifferenceBetweenTiers = 0.25f; c.ImageSize = new Vector2(2f, 1f); });
        var element = carousel.Carousel!.Elements[0];
        Assert.Equal(2f, element.GetSize(2f, 0.5f), 4);
        Assert.Equal(1f, element.GetSize(2f, 0f), 4); // 0.25^0.5 × 2
        // Element 0 starts at the front, so it has the full ImageSize; the scale's Z is 0.
        Assert.Equal(new Vector3(2f, 1f, 0f), element.Object!.transform.localScale);
    }

    [Fact]
    public void FrictionActsOncePerFrameWhateverTheFrameTimeAndProgressWraps()
    {
        var carousel = Carousel(4);
        carousel.Velocity = 0.1f;
        carousel.Progress = 0f;
        w.Frame(1.0 / 72.0);
        // Friction comes first and the slowed velocity is then added whole: 0.1 × 0.95 = 0.095.
        // The next frame adds 0.095 × 0.95 = 0.09025, though it lasts 36 times as long.
        Assert.Equal(0.095f, carousel.Progress, 5);
        w.Frame(0.5); // a long frame decays the same
        Assert.Equal(0.095f + 0.09025f, carousel.Progress, 5);

        carousel.Progress = 0.95f;
        carousel.Velocity = 0.1f;
        w.Frame();
        // 0.95 + 0.095 = 1.045 wraps to 0.045.
        Assert.Equal(0.045f, carousel.Progress, 5);
        carousel.Velocity = -0.2f;
        w.Frame();
        Assert.InRange(carousel.Progress, 0f, 1f);
        // 0.045 - 0.19 = -0.145 wraps upwards to 0.855, so progress stays within one turn in both
        // directions.
        Assert.Equal(0.855f, carousel.Progress, 5);
    }

    [Fact]
    public void ADragFasterThanTheLimitIsHeldToItBeforeFriction()
    {
        var carousel = Carousel(4);
        carousel.OnPointerDown(new PointerEventData { worldPosition = Vector3.Zero });
        // A move to the left gives a positive velocity, and 100 units in one go is far beyond the
        // limit of 30.
        carousel.OnDrag(new PointerEventData { worldPosition = new Vector3(-100, 0, 0) });
        w.Frame();
        Assert.Equal(30f * 0.95f, carousel.Velocity, 4);
        // 28.5 turns in one frame leave half a turn after wrapping.
        Assert.Equal(0.5f, carousel.Progress, 4);
    }

    [Fact]
    public void ATileWithThreePicturesShowsThemInTheOrder01012()
    {
        var carousel = Carousel(1, c => c.TexturesToSpawn[0].Textures = Pictures(3));
        var tile = carousel.Carousel!.Elements[0].Object!.GetComponent<AnimateEnvironmentButton>()!;
        // Image2 counts as the one shown once it is more than half opaque; otherwise Image1 is
        // seen.
        string Shown() => (tile.Image2!.color.a > 0.5f ? tile.Image2.texture : tile.Image1!.texture)!.name;
        var seen = new List<string> { Shown() };
        for (int fade = 1; fade <= 4; fade++)
        {
            // The samples fall at about 4.6, 7.6, 10.6 and 13.6 s, with one change of picture
            // expected before each.
            RunFor(fade == 1 ? 4.6 : 3.0);
            seen.Add(Shown());
        }
        Assert.Equal(new[] { "p0", "p1", "p0", "p1", "p2" }, seen);
        Assert.Equal("Place 0", tile.Label!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void AnEntryWithFewerThanTwoPicturesWarnsOnceAndShowsWhatItHasWithoutATimer(int pictures)
    {
        var carousel = Carousel(2, c => c.TexturesToSpawn[1] = new CarouselAnimator.TexturesWithName { Name = "Sparse Place", Textures = Pictures(pictures) });
        var sparse = carousel.Carousel!.Elements[1].Object!;
        var tile = sparse.GetComponent<AnimateEnvironmentButton>()!;
        Assert.Single(w.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("Sparse Place"));
        // Only the sparse tile is asked, children included, since the entry beside it has two
        // pictures and may well be fading.
        Assert.False(Tween.IsTweening(sparse, includeChildren: true));
        Assert.Equal(pictures == 1, tile.Image1!.enabled);
        Assert.False(tile.Image2!.enabled);
        if (pictures == 1) Assert.Equal("p0", tile.Image1.texture!.name);
        RunFor(7);
        // This count is no longer narrowed to the name, so neither a repeat nor any other warning
        // may have come up in the seven seconds.
        Assert.Single(w.Log, e => e.Severity == LogLevel.Warning);
        Assert.Equal("Sparse Place", tile.Label!.text);
    }

    [Fact]
    public void ARespawnReplacesEveryTileAndKeepsTheRingState()
    {
        var carousel = Carousel(3);
        var first = carousel.Carousel!.Elements.Select(e => e.Object!).ToList();
        carousel.Progress = 0.3f;
        // The ring has to stand still, or the two frames below would move the progress that the
        // test expects to keep.
        carousel.Velocity = 0f;
        carousel.RespawnElements = true;
        w.Frames(2);
        Assert.All(first, o => Assert.False(o.Alive()));
        Assert.Equal(3, carousel.Carousel!.Elements.Count);
        Assert.Equal(0.3f, carousel.Progress, 4);
        // The holder has only the new tiles as children, so the old ones have left the hierarchy
        // too.
        Assert.Equal(3, carousel.transform.childCount);
    }

    private void RunFor(double seconds)
    {
        // Seconds become whole frames at 72 a second, so 4.6 s runs 331 frames.
        int frames = (int)Math.Round(seconds * 72);
        w.Frames(frames);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Two floats within the tolerance count as equal and so must share a hash code; one
        /// constant for all values ensures that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}

/// <summary>A drag across the carousel through the pointer ray: the ring follows while held and coasts after release.</summary>
public sealed class CarouselDragTests
{
    [Fact]
    public void ADragThroughTheRaycasterTurnsTheRingAndItCoastsAfterRelease()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var eye = Stillwend.Tests.Boot.Camera.MainEye!.Value;
        var canvas = new GameObject("Carousel Canvas");
        var rect = canvas.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(1600, 800);
        // At this scale the canvas is 1.6 units wide in the world, and it hangs 1.5 units in front
        // of the eye so that the pointer ray can reach it.
        rect.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        rect.position = eye + new Vector3(0, 0, 1.5f);
        canvas.AddComponent<Canvas>();
        var holder = new GameObject("Drag Carousel");
        var holderRect = holder.AddComponent<RectTransform>();
        holderRect.SetParent(rect, false);
        holderRect.sizeDelta = new Vector2(1400, 500);
        // The nearly clear image gives the raycaster something to hit, as the carousel has no
        // entries and so no tiles; the ring turns without them.
        holder.AddComponent<Image>().color = new Color(0, 0, 0, 0.01f);
        var carousel = holder.AddComponent<CarouselAnimator>();
        carousel.InputMultiplier = 0.001f;
        host.Frames(1);
        Assert.Equal(0f, carousel.Progress);

        // Pointer moves right to left: the ring turns forwards (positive progress).
        host.Drag("Drag Carousel", new Vector2(300, 0), new Vector2(-300, 0), steps: 12);
        Assert.False(carousel.IsControlled);
        float atRelease = carousel.Progress;
        float speed = carousel.Velocity;
        // The upper bound keeps the ring short of a full turn, so that the comparison after
        // coasting is not upset by a wrap to 0.
        Assert.True(atRelease > 0.1f && atRelease < 0.9f, "progress " + atRelease);
        Assert.True(speed > 0f, "velocity " + speed);

        host.Frames(10);
        Assert.True(carousel.Progress > atRelease, "the ring did not coast");
        Assert.True(carousel.Velocity < speed && carousel.Velocity > 0f);
        // 0.95 to the power of 400 is about 1e-9, so even a ring released at the speed limit of 30
        // ends well below the bound.
        host.Frames(400);
        Assert.True(MathF.Abs(carousel.Velocity) < 1e-6f);
        Assert.Empty(host.Errors());
    }
}
