/*
 * Checks how CanvasBatcher turns a canvas of images, texts and meshes into one vertex buffer and a
 * list of draw segments. Tests lay out graphics through the DesktopWorld helper, then call Build,
 * which writes the batch outright, or Refresh, which rebuilds only after a change and returns
 * whether it did. FakeGlyphs stands in for font layout, so text gives a known number of quads with
 * a known texture. The assertions read positions, colours, clips and segments from the batch,
 * whose vertices follow the hierarchy order.
 */
using System.Numerics;
using Stillwend.Desktop.Rendering.Batching;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend.Desktop.Tests.Rendering;

/// <summary>One quad per character, 10 pixels wide, from the text's lower-left corner.</summary>
internal sealed class FakeGlyphs : IGlyphSource
{
    /// <summary>
    /// A new number tells the batcher that glyph positions in the atlas may be out of date. Raising
    /// it must be enough to rebuild a canvas whose text has not changed.
    /// </summary>
    public int Generation { get; set; } = 1;

    /// <summary>
    /// Adds to the list without clearing it. For "ab" the quads start at xMin and xMin + 10; the
    /// texture id 7 lets tests recognise a glyph segment.
    /// </summary>
    public void Layout(Text text, RectF rect, List<GlyphQuad> into)
    {
        for (int i = 0; i < text.text.Length; i++)
            into.Add(new GlyphQuad { Rect = new RectF(rect.xMin + i * 10, rect.yMin, 10, 10), Uv = new Vector4(0, 0, 1, 1), Texture = new UiTexture(null, 7), Tint = Color.white });
    }
}

public sealed class CanvasBatcherTests : IDisposable
{
    private readonly DesktopWorld ui = new();
    private readonly FakeGlyphs glyphs = new();
    private readonly CanvasBatcher batcher;
    private readonly CanvasBatch batch = new();

    public CanvasBatcherTests() => batcher = new CanvasBatcher(glyphs);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Compares by distance, so small rounding errors in the four parts do not fail a test. Points
    /// are passed as a Vector4 with a zero at the end.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual)
        => Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With no parent given the image goes directly under the canvas. The position is the offset of
    /// its centre from the parent's centre, as the expected coordinates show.
    /// </summary>
    private Image AddImage(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var img = ui.With<Image>(ui.Rect(name, parent, position, size));
        return img;
    }

    /// <summary>
    /// Each name selects one case in the switch of the test below. A name without a case would
    /// change nothing, and the test would then fail at the Refresh that expects a rebuild.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "text", "child added", "group alpha", "moved", "material property", "glyph atlas", "disabled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ACanvasIsRebuiltOnlyAfterAChange(string change)
    {
        var img = AddImage("Panel", Vector2.Zero, new Vector2(200, 100));
        var material = new Material("UI");
        // The image gets a material of its own so that the "material property" case can alter it
        // without touching the graphic itself.
        img.material = material;
        var text = ui.With<Text>(ui.Rect("Label", null, new Vector2(0, -200), new Vector2(300, 40)));
        text.text = "Hello";
        var group = ui.Canvas.gameObject.AddComponent<CanvasGroup>();
        // Runs one frame before the first Refresh, so that layout and start-up changes are not
        // mistaken for the change under test.
        ui.Frame();

        Assert.True(batcher.Refresh(ui.Canvas, batch));
        Assert.False(batcher.Refresh(ui.Canvas, batch));
        // A frame in which nothing changes must not mark the canvas as changed, or it would be
        // rebuilt every frame.
        ui.Frame();
        Assert.False(batcher.Refresh(ui.Canvas, batch));

        switch (change)
        {
            case "colour": img.color = Color.red; break;
            case "text": text.text = "Hello again"; break;
            case "child added": AddImage("New", new Vector2(300, 0), new Vector2(10, 10)); break;
            case "group alpha": group.alpha = 0.5f; break;
            case "moved": img.rectTransform.anchoredPosition = new Vector2(5, 0); break;
            case "material property": material.color = Color.gray; break;
            case "glyph atlas": glyphs.Generation++; break;
            case "disabled": img.enabled = false; break;
        }
        // The change is picked up without another frame, and only once: the second call finds the
        // batch up to date again.
        Assert.True(batcher.Refresh(ui.Canvas, batch));
        Assert.False(batcher.Refresh(ui.Canvas, batch));
        // One rebuild is the first Refresh and the other follows the change. Calls that returned
        // false are not counted.
        Assert.Equal(2, batch.Rebuilds);
    }

    /// <summary>
    /// Drawing order is what puts one graphic over another, so graphics may share a draw only when
    /// they are neighbours in that order. "Last" is white like the first two images but may not
    /// join them across the text.
    /// </summary>
    [Fact]
    public void GraphicsAreWrittenInSiblingOrderAndSamePictureRunsShareOneDraw()
    {
        var back = AddImage("Back", Vector2.Zero, new Vector2(400, 400));
        AddImage("Front", new Vector2(0, 0), new Vector2(100, 100), back.transform);
        var text = ui.With<Text>(ui.Rect("Label", null, new Vector2(0, 300), new Vector2(100, 20)));
        text.text = "ab";
        text.shadow = false;
        AddImage("Last", new Vector2(0, -300), new Vector2(50, 50));

        batcher.Build(ui.Canvas, batch);

        // Two white images, the text's glyph run, one more white image.
        Assert.Equal(3, batch.Segments.Count);
        // A quad has 6 indices, so 12 means that both white images are in the first segment.
        Assert.Equal(12, batch.Segments[0].IndexCount);
        Assert.Equal(7u, batch.Segments[1].Texture.GlId);
        Assert.Equal(12, batch.Segments[1].IndexCount);
        Assert.Equal(UiTexture.White, batch.Segments[2].Texture);
        var v = batch.Vertices;
        // The parent's quad comes first: it is the larger one (plus the soft-edge padding).
        Assert.Equal(-200 - CanvasBatcher.EdgePad, v.Positions[0].X, 3);
        // Vertex 4 begins the second quad, the child image, which is 100 wide and centred at 0.
        Assert.Equal(-50 - CanvasBatcher.EdgePad, v.Positions[4].X, 3);
    }

    /// <summary>
    /// A mesh cannot be put into the canvas's own vertex buffer, so it has to split the segments at
    /// its place in the hierarchy.
    /// </summary>
    [Fact]
    public void MeshesUnderACanvasTakeTheirPlaceInItsHierarchyOrderBetweenRuns()
    {
        var over = new Material("UI") { depthTest = CompareFunction.Always };
        var panel = AddImage("Panel", Vector2.Zero, new Vector2(600, 400));
        var button = AddImage("Button", Vector2.Zero, new Vector2(200, 80), panel.transform);
        // The wall hangs below the button, which puts it after the button and before the panel's
        // next child.
        var wall = new GameObject("Wall");
        wall.transform.SetParent(button.transform, false);
        wall.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        var renderer = wall.AddComponent<MeshRenderer>();
        var below = AddImage("Below", new Vector2(0, -150), new Vector2(100, 40), panel.transform);
        foreach (var image in new[] { panel, button, below }) image.material = over;

        batcher.Build(ui.Canvas, batch);

        // Panel and button share a run, then the wall; the image after it starts a run of its own though it could
        // have joined theirs, so the wall draws over the button and under what follows.
        Assert.True(batch.DrawsOver);
        Assert.Equal(new[] { 12, 6 }, batch.Segments.Select(r => r.IndexCount).ToArray()); // two quads, then one
        // The number 1 is the count of segments that come before the mesh: one segment is drawn,
        // then the wall, then the rest.
        Assert.Equal(new[] { new CanvasMesh(renderer, 1) }, batch.Meshes);

        // Hiding and showing the plain wall object rebuilds the canvas, leaving it out and taking it back.
        Assert.False(batcher.Refresh(ui.Canvas, batch));
        wall.SetActive(false);
        Assert.True(batcher.Refresh(ui.Canvas, batch));
        Assert.Empty(batch.Meshes);
        // With the wall gone nothing parts the images, so the three of them share one segment
        // again.
        Assert.Single(batch.Segments);
        wall.SetActive(true);
        Assert.True(batcher.Refresh(ui.Canvas, batch));
        Assert.Equal(new[] { new CanvasMesh(renderer, 1) }, batch.Meshes);
    }

    /// <summary>
    /// The vertices carry the rectangle's half size and corner radius in the normals and the offset
    /// from the centre in the locals. All four corners hold the same shape, so it stays constant
    /// across the quad.
    /// </summary>
    [Fact]
    public void ARoundedImageCarriesItsShapeAndIsPaddedForItsSoftEdge()
    {
        var img = AddImage("Button", new Vector2(100, 50), new Vector2(200, 60));
        img.cornerRadius = 30;
        batcher.Build(ui.Canvas, batch);

        var v = batch.Vertices;
        Assert.Equal(4, v.VertexCount);
        for (int i = 0; i < 4; i++)
        {
            // Half of 200, half of 60 and the radius of 30. The padding is not part of the shape,
            // only of the quad around it.
            Assert.Equal(new Vector3(100, 30, 30), v.Normals[i]);
            Assert.Equal(100 + CanvasBatcher.EdgePad, MathF.Abs(v.Locals[i].X), 3);
            Assert.Equal(30 + CanvasBatcher.EdgePad, MathF.Abs(v.Locals[i].Y), 3);
        }
        // Bottom-left corner in canvas pixels, the centre at (100, 50).
        Near(new Vector4(0 - CanvasBatcher.EdgePad, 20 - CanvasBatcher.EdgePad, 0, 0), new Vector4(v.Positions[0], 0));
    }

    /// <summary>
    /// The sprite is 40 pixels wide with borders of 10, drawn 200 wide. The borders keep their 10
    /// pixels, which leaves the middle to stretch from 20 to 180.
    /// </summary>
    [Fact]
    public void ASlicedSpriteKeepsItsBorderAndStretchesItsMiddle()
    {
        var tex = new Texture2D(40, 40);
        var img = AddImage("Frame", Vector2.Zero, new Vector2(200, 100));
        img.sprite = Sprite.Create(tex, new RectF(0, 0, 40, 40), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));
        img.type = ImageType.Sliced;
        batcher.Build(ui.Canvas, batch);

        var v = batch.Vertices;
        // Three columns by three rows make nine quads of four vertices each.
        Assert.Equal(36, v.VertexCount);
        // A sorted set drops equal values, which leaves the distinct column edges from left to
        // right. Neighbouring quads must give exactly the same number for a shared edge, or more
        // than four would remain.
        var xs = new SortedSet<float>();
        var us = new SortedSet<float>();
        for (int i = 0; i < v.VertexCount; i++)
        {
            xs.Add(v.Positions[i].X);
            us.Add(v.Uvs[i].X);
        }
        Assert.Equal([-100f, -90f, 90f, 100f], xs.Select(x => MathF.Round(x, 3)));
        // The borders take 10 / 40 = 0.25 of the picture on each side.
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
    }

    /// <summary>
    /// A quarter of a bar 200 wide is 50, so it runs from -100 to -50 and shows the first quarter
    /// of the picture. The picture is cut off, not squeezed into the smaller area.
    /// </summary>
    [Fact]
    public void AFillDrawsPartOfTheRectangleWithTheMatchingPartOfThePicture()
    {
        var img = AddImage("Bar", Vector2.Zero, new Vector2(200, 20));
        img.sprite = Sprite.Create(new Texture2D(8, 8));
        img.type = ImageType.Filled;
        img.fillAmount = 0.25f;
        batcher.Build(ui.Canvas, batch);

        var v = batch.Vertices;
        float minX = float.MaxValue, maxX = float.MinValue, maxU = 0;
        for (int i = 0; i < v.VertexCount; i++)
        {
            minX = MathF.Min(minX, v.Positions[i].X);
            maxX = MathF.Max(maxX, v.Positions[i].X);
            maxU = MathF.Max(maxU, v.Uvs[i].X);
        }
        Assert.Equal(-100f, minX, 3);
        Assert.Equal(-50f, maxX, 3);
        Assert.Equal(0.25f, maxU, 3);
    }

    /// <summary>
    /// Each outline lists x, y pairs around the rim, where 52 is the half size of 50 plus the edge
    /// padding. A quarter clockwise goes from the top middle through the top right corner to the
    /// right middle; counter-clockwise mirrors x. At one half the fan passes two corners and ends
    /// at the bottom middle.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, new[] { 0f, 52f, 52f, 52f, 52f, 0f })]
    [InlineData(0.25f, false, new[] { 0f, 52f, -52f, 52f, -52f, 0f })]
    [InlineData(0.5f, true, new[] { 0f, 52f, 52f, 52f, 52f, -52f, 0f, -52f })]
    public void ARadialFillIsAFanFromTheCentreClockwiseFromTheTopOverThePaddedShape(float amount, bool clockwise, float[] outline)
    {
        var img = AddImage("Ring", Vector2.Zero, new Vector2(100, 100));
        img.cornerRadius = 50;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        batcher.Build(ui.Canvas, batch);

        var v = batch.Vertices;
        int points = outline.Length / 2;
        // One vertex for the centre is added to the rim points, and each pair of neighbouring
        // points makes one triangle. A quarter has 3 points, so 4 vertices and 6 indices.
        Assert.Equal(points + 1, v.VertexCount);
        Assert.Equal((points - 1) * 3, v.IndexCount);
        Near(Vector4.Zero, new Vector4(v.Positions[0], 0));
        for (int i = 0; i < points; i++)
        {
            Near(new Vector4(outline[2 * i], outline[2 * i + 1], 0, 0), new Vector4(v.Positions[i + 1], 0));
            // Each point keeps the circle's shape, so the soft round edge is drawn as for a whole image.
            Assert.Equal(new Vector3(50, 50, 50), v.Normals[i + 1]);
        }
        // Every triangle starts at the centre.
        for (int t = 0; t < v.IndexCount; t += 3) Assert.Equal(0, v.Indices[t]);
    }

    [Fact]
    public void CornerColoursBlendAcrossTheRectangle()
    {
        Color[] corners = [Color.black, Color.white, Color.red, Color.blue];
        var r = new RectF(0, 0, 10, 10);
        // The first colour belongs to the corner at the minimum x and y, and the third to the
        // opposite one.
        Assert.Equal(Color.black, CanvasBatcher.CornerColor(corners, r, 0, 0));
        Assert.Equal(Color.red, CanvasBatcher.CornerColor(corners, r, 10, 10));
        // The middle is the plain average of all four: red comes from white and red (2 / 4), green
        // from white alone (1 / 4), blue from white and blue (2 / 4).
        var middle = CanvasBatcher.CornerColor(corners, r, 5, 5);
        Assert.Equal(0.5f, middle.r, 3);
        Assert.Equal(0.25f, middle.g, 3);
        Assert.Equal(0.5f, middle.b, 3);
    }

    /// <summary>
    /// Settings on a parent must reach graphics several levels down: group alphas multiply, a mask
    /// sets the clip rectangle and a soft mask is handed on with its own rectangle. The "Free"
    /// image lies outside these parents and shows that none of it leaks.
    /// </summary>
    [Fact]
    public void GroupsFadeMasksClipAndSoftMasksReachWhatIsBelowThem()
    {
        var outer = ui.Rect("Outer", null, Vector2.Zero, new Vector2(400, 400));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var viewport = ui.Rect("Viewport", outer, new Vector2(100, 0), new Vector2(200, 100));
        ui.With<Image>(viewport);
        // The mask still clips when its graphic is hidden, but the graphic then adds no vertices.
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var soft = viewport.gameObject.AddComponent<SoftMask>();
        var inner = ui.Rect("Inner", viewport, Vector2.Zero, new Vector2(50, 50));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var item = ui.With<Image>(inner);
        item.color = new Color(1, 1, 1, 0.8f);
        var free = ui.Rect("Free", null, new Vector2(0, 400), new Vector2(20, 20));
        var ignoring = free.gameObject.AddComponent<CanvasGroup>();
        ignoring.alpha = 0.6f;
        ignoring.ignoreParentGroups = true;
        ui.With<Image>(free);

        batcher.Build(ui.Canvas, batch);

        // The mask's own graphic is hidden; the item and the free image remain.
        Assert.Equal(8, batch.Vertices.VertexCount);
        Assert.Equal(2, batch.Segments.Count);
        var masked = batch.Segments[0];
        // The viewport is 200 by 100 around (100, 0), which gives x from 0 to 200 and y from -50
        // to 50. The vector holds the minimum corner and then the maximum corner.
        Near(new Vector4(0, -50, 200, 50), masked.Clip);
        Assert.Same(soft, masked.SoftMask);
        Near(new Vector4(0, -50, 200, 50), masked.SoftRect);
        // The product is 0.2, and 0.2 * 255 = 51.
        Assert.Equal((byte)51, batch.Vertices.Colors[0].a); // 0.8 * 0.5 * 0.5
        Assert.Equal(CanvasBatcher.NoClip, batch.Segments[1].Clip);
        // Only this group's own alpha counts: 0.6 * 255 = 153. Vertex 4 is the first one of the
        // second quad.
        Assert.Equal((byte)153, batch.Vertices.Colors[4].a);
    }

    [Fact]
    public void RawImagesUseTheirUvRectangleAndAlwaysMaterialsDrawOverTheScene()
    {
        var raw = ui.With<RawImage>(ui.Rect("Video", null, Vector2.Zero, new Vector2(100, 100)));
        raw.texture = new Texture2D(16, 16);
        raw.uvRect = new RectF(0.25f, 0.5f, 0.5f, 0.25f);
        raw.material = new Material("UI") { depthTest = CompareFunction.Always };
        batcher.Build(ui.Canvas, batch);

        var v = batch.Vertices;
        // The bottom edge takes y plus height, 0.5 + 0.25 = 0.75, and the top edge takes y itself,
        // 0.5. Vertex 2 is the top right corner, where u is 0.25 + 0.5 = 0.75.
        Assert.Equal(new Vector2(0.25f, 0.75f), v.Uvs[0]); // bottom left: v runs down from the top
        Assert.Equal(new Vector2(0.75f, 0.5f), v.Uvs[2]);
        // One material with an Always depth test marks both the segment and the batch as a whole.
        Assert.True(batch.DrawsOver);
        Assert.True(batch.Segments[0].DrawsOver);
        Assert.Same(raw.texture, batch.Segments[0].Texture.Texture);
    }

    [Fact]
    public void GraphicsPastTheVertexLimitAreLeftOutWithOneWarning()
    {
        var text = ui.With<Text>(ui.Rect("Long", null, Vector2.Zero, new Vector2(100, 20)));
        text.shadow = false;
        // Each character needs four vertices, so this text is ten or so quads more than the buffer
        // can hold.
        text.text = new string('x', VertexBuffer.MaxVertices / 4 + 10);
        batcher.Build(ui.Canvas, batch);

        Assert.True(batch.Overflowed);
        Assert.True(batch.Vertices.VertexCount <= VertexBuffer.MaxVertices);
        // The last segment must end exactly where the written indices end, or the draw would read
        // past them or lose some.
        Assert.Equal(batch.Vertices.IndexCount, batch.Segments[^1].FirstIndex + batch.Segments[^1].IndexCount);
        // Many characters are left out, but the log may not be filled with a line for each.
        Assert.Single(ui.Log, e => e.Level == Stillwend.Engine.Logging.LogLevel.Warning && e.Message.Contains("interface vertices"));
    }

    /// <summary>
    /// The fade and flip are kept per segment and not per vertex, so two images under the same soft
    /// mask need separate draws when these values differ.
    /// </summary>
    [Fact]
    public void AMaskedImagesFadeAndFlipReachTheSoftMaskItIsDrawnIn()
    {
        var maskRect = ui.Rect("Video mask", null, Vector2.Zero, new Vector2(400, 300));
        var soft = maskRect.gameObject.AddComponent<SoftMask>();
        ui.With<Image>(ui.Rect("Plain", maskRect, new Vector2(-100, 0), new Vector2(50, 50)));
        var image = ui.With<Image>(ui.Rect("Masked", maskRect, new Vector2(100, 0), new Vector2(50, 50)));
        var masked = image.gameObject.AddComponent<MaskedImage>();
        masked.Fade = 0.4f;
        masked.Flip = 1f;

        Assert.True(batcher.Refresh(ui.Canvas, batch));
        Assert.Equal(2, batch.Segments.Count);
        Assert.Equal(new Vector3(1, 1, 0), batch.Segments[0].SoftParams); // the mask's own fade and flip
        Assert.Equal(new Vector3(1, 0.4f, 1), batch.Segments[1].SoftParams);

        masked.Fade = 0f;
        // A change to the MaskedImage alone is enough to rebuild the canvas.
        Assert.True(batcher.Refresh(ui.Canvas, batch));
        // An image faded to 0 still keeps its segment, so the index 1 stays valid.
        Assert.Equal(new Vector3(1, 0, 1), batch.Segments[1].SoftParams);

        soft.fade = 0.5f;
        masked.enabled = false;
        Assert.True(batcher.Refresh(ui.Canvas, batch));
        Assert.Single(batch.Segments);
        // With the MaskedImage off no separate values remain, so a single segment is left and it
        // takes the mask's own new fade of 0.5 and flip of 0.
        Assert.Equal(new Vector3(1, 0.5f, 0), batch.Segments[0].SoftParams);
    }
}
