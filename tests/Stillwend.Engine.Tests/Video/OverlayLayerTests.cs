/*
 * Checks how OverlayLayer turns the left eye's fractional source rectangle into texture pixels,
 * and which destination rectangle it returns. With overriding off, the rectangles that were set
 * are ignored and both results cover the full area.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Vr;

namespace Stillwend.Engine.Tests.Video;

public class OverlayLayerTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    // Rectangles count y from the bottom unless inverted; pixel rectangles count rows from the top, as textures store them.
    [Theory]
    [InlineData(false, false, 0f, 0.5f, 1f, 0.5f, 0f, 0f, 64f, 32f)]
    [InlineData(true, false, 0f, 0.5f, 1f, 0.5f, 0f, 0f, 64f, 16f)]
    [InlineData(true, false, 0f, 0f, 1f, 0.5f, 0f, 16f, 64f, 16f)]
    [InlineData(true, true, 0f, 0f, 1f, 0.5f, 0f, 0f, 64f, 16f)]
    [InlineData(true, false, 0.5f, 0f, 0.5f, 1f, 32f, 0f, 32f, 32f)]
    public void TheLeftEyesSourceRectangleInPixels(bool overrideRects, bool invert, float x, float y, float w, float h,
        float px, float py, float pw, float ph)
    {
        var layer = new GameObject("Movie").AddComponent<OverlayLayer>();
        layer.OverrideTextureRectangle = overrideRects;
        layer.InvertTextureRects = invert;
        // The arguments are the left and right source, then the left and right destination; the
        // right eye gets full rectangles.
        layer.SetSrcDestRects(new RectF(x, y, w, h), OverlayLayer.FullRect, new RectF(0.25f, 0, 0.5f, 1), OverlayLayer.FullRect);
        // Without inversion the top row is (1 - y - h) * 32: y 0 and h 0.5 give row 16, while y
        // 0.5 gives row 0.
        Assert.Equal(new RectF(px, py, pw, ph), layer.SourcePixelRect(OverlayLayer.LeftEye, 64, 32));
        Assert.Equal(overrideRects ? new RectF(0.25f, 0, 0.5f, 1) : OverlayLayer.FullRect, layer.DestinationRect(OverlayLayer.LeftEye));
    }
}
