/*
 * Checks textures that move: layered shore waves, a sprite sheet of birds and a scrolling
 * waterfall. The Strip helper makes an object whose single renderer has one material per layer;
 * tests add a behaviour to it, run frames and read offsets, colours and matrices from the
 * materials. Wave components also create further wave components, so a test may find more of them
 * than it added.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.SceneBehaviours;

public sealed class WaterAndTextureTests : IDisposable
{
    private readonly TestWorld t = new();

    public WaterAndTextureTests() => t.World.Random.InitState(9);

    public void Dispose() => t.Dispose();

    private static GameObject Strip(string name, int layers)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().sharedMaterials = Enumerable.Range(0, layers)
            .Select(i => new Material("Waves") { name = $"{name} layer {i}", color = new Color(1, 1, 1, 0.8f) }).ToArray();
        return go;
    }

    [Fact]
    public void ASourceWaveGivesEveryLayerOfItsStripAndOfItsSiblingsAWaveOfItsOwn()
    {
        var shore = Strip("shore", 3);
        var reef = Strip("reef", 2);
        var source = shore.AddComponent<WaveAnimation>();
        source.offset = 0.1f;
        source.siblings = [reef];
        t.Frames(5);

        var waves = shore.GetComponents<WaveAnimation>();
        Assert.Equal([0, 1, 2], waves.Select(w => w.index));
        // The added layers share one offset, the source's 0.1 plus two thirds, about 0.767. The
        // source is skipped because it keeps the value it was given.
        Assert.All(waves.Skip(1), w => Assert.Equal(0.1f + 2f / 3f, w.offset, 4));
        Assert.All(waves, w => Assert.Same(source, w.original));
        // The test put no wave on the reef; both of these come from the source naming it as a
        // sibling.
        Assert.Equal([0, 1], reef.GetComponents<WaveAnimation>().Select(w => w.index));
        Assert.All(waves.Skip(1), w =>
        {
            Assert.InRange(w.slideSpeed, 0.4f, 0.6f);
            // A layer's scroll keeps the source's length but lies wholly along X, so layers differ
            // in other values and not in scroll speed.
            Assert.Equal(source.baseScroll.Length(), w.baseScroll.Length(), 4);
            Assert.Equal(0f, w.baseScroll.Y);
            Assert.InRange(w.baseScale.X, 8f, 12f);
        });

        // Each layer drives its own copy of its material: the shared ones are untouched.
        var renderer = shore.GetComponent<MeshRenderer>()!;
        Assert.Equal(waves.Select(w => w.theMaterial), renderer.materials);
        Assert.All(renderer.materials, m => Assert.EndsWith(" (Instance)", m.name));
    }

    [Fact]
    public void ALayerShowsWhileItRisesFadesWhileItRecedesAndWithoutFadeSpeedKeepsItsColour()
    {
        var still = Strip("still", 1).AddComponent<WaveAnimation>();
        var fading = Strip("fading", 1).AddComponent<WaveAnimation>();
        fading.fadeSpeed = 4f;
        float lowest = 1f, highest = 0f;
        for (int f = 0; f < 72 * 12; f++)
        {
            t.Frame();
            // The first second is left out, so start-up values do not count towards the lowest and
            // highest alpha.
            if (f < 72) continue;
            Assert.Equal(0.8f, still.theMaterial!.color.a, 4);
            lowest = MathF.Min(lowest, fading.theMaterial!.color.a);
            highest = MathF.Max(highest, fading.theMaterial.color.a);
        }
        Assert.True(lowest < 0.1f && highest > 0.7f, $"alpha between {lowest} and {highest}");
        var offset = still.theMaterial!.GetTextureOffset(WaveAnimation.MainTex);
        Assert.InRange(offset.Y, 2 * -0.1f, 2 * 0.4f);
        Assert.NotEqual(Matrix4x4.Identity, still.theMaterial.GetMatrix(WaveAnimation.WavesBaseMatrix));
    }

    [Theory]
    [InlineData(6, 1, 0.5f, 0f, 0f)]
    [InlineData(6, 1, 5.5f, 5f / 6f, 0f)]
    [InlineData(6, 1, 6.5f, 0f, 0f)]
    [InlineData(4, 2, 5.5f, 0.25f, 0f)]
    [InlineData(4, 2, 1.5f, 0.25f, 0.5f)]
    public void TheSpriteSheetRunsLeftToRightThenDownARow(int tilesX, int tilesY, float time, float x, float y)
    {
        // At one tile a second the whole part of the time picks the tile. In a 4 by 2 sheet 5.5 is
        // tile 5: column 1, x 0.25, in the second row. Texture Y grows upwards, so that row has y
        // 0 and the first has 0.5. In a 6 by 1 sheet 6.5 wraps to tile 0.
        var (scale, offset) = Animated_Texure_birds.Frame(time, tilesX, tilesY, 1f);
        Assert.Equal(new Vector2(1f / tilesX, 1f / tilesY), scale);
        Assert.Equal(x, offset.X, 4);
        Assert.Equal(y, offset.Y, 4);
    }

    [Fact]
    public void TheStreaksScrollAtTheirSpeedAndBadSetUpsIdleWithOneWarning()
    {
        var fall = Strip("fall", 1);
        fall.AddComponent<ScrollOffset>();
        var birds = Strip("birds", 1);
        birds.AddComponent<Animated_Texure_birds>().uvAnimationTileX = 0;
        var bare = Strip("bare", 1);
        // Index 2 does not exist on a strip with one material. Together with the sheet of zero
        // columns above, that makes the two warnings expected after 100 frames, one for each
        // faulty object.
        bare.AddComponent<WaveAnimation>().index = 2;
        t.Frames(100, 0.1);

        // The run lasts 10 seconds, so an offset of 5 means half a texture a second.
        Assert.Equal(5f, fall.GetComponent<MeshRenderer>()!.material!.GetTextureOffset(ScrollOffset.FlakesBumpMap).Y, 1);
        Assert.Equal(2, t.Log.Count(e => e.Severity == Stillwend.Engine.Logging.LogLevel.Warning));
        Assert.DoesNotContain(t.Log, e => e.Severity == Stillwend.Engine.Logging.LogLevel.Error);
        Assert.DoesNotContain(t.Log, e => e.Message.StartsWith("Exception in", StringComparison.Ordinal));
    }
}
