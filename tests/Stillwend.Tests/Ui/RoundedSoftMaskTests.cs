/*
 * Checks RoundedSoftMask.Shape by sampling pixels, with a radius that fits, one of exactly half
 * the height and one far larger than the card.
 */
namespace Stillwend.Tests.Ui;

/// <summary>The rounded mask of a card: clear beyond the rounded corners, opaque inside and along the straight edges.</summary>
public class RoundedSoftMaskTests
{
    [Theory]
    [InlineData(880, 880, 44)]
    [InlineData(400, 120, 60)]
    [InlineData(100, 100, 500)]
    public void TheMaskIsClearInTheCornersAndOpaqueInside(float width, float height, float radius)
    {
        var mask = RoundedSoftMask.Shape(width, height, radius);
        int w = mask.width, h = mask.height;
        Assert.Equal((int)MathF.Ceiling(width * RoundedSoftMask.Resolution), w);
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) Assert.Equal(0f, mask.GetPixel(x, y).a);
        Assert.Equal(1f, mask.GetPixel(w / 2, h / 2).a);
        // Compared to one decimal only, since a pixel on the edge may be slightly less than
        // opaque.
        Assert.Equal(1f, mask.GetPixel(w / 2, 0).a, 1);
        Assert.Equal(1f, mask.GetPixel(0, h / 2).a, 1);
        Assert.Equal((1f, 1f, 1f), (mask.GetPixel(w / 2, h / 2).r, mask.GetPixel(w / 2, h / 2).g, mask.GetPixel(w / 2, h / 2).b));
        // Equal arguments must return the same texture, not a second one.
        Assert.Same(mask, RoundedSoftMask.Shape(width, height, radius));
    }
}
