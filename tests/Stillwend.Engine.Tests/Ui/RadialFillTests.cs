using System.Numerics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Ui;

/// <summary>The outline a radial fill sweeps: clockwise from the top of the rectangle, corners included.</summary>
public class RadialFillTests
{
    // A 200 x 100 rectangle centred on (10, 20): top middle (10, 70), right middle (110, 20).
    private static readonly RectF Box = new(-90, -30, 200, 100);

    public static TheoryData<float, bool, float[]> Sweeps => new()
    {
        // amount, clockwise, the outline as x, y pairs
        { 0f, true, [] },
        { 0.125f, true, [10, 70, 110, 70] },
        { 0.25f, true, [10, 70, 110, 70, 110, 20] },
        { 0.5f, true, [10, 70, 110, 70, 110, -30, 10, -30] },
        { 0.25f, false, [10, 70, -90, 70, -90, 20] },
        { 1f, true, [10, 70, 110, 70, 110, -30, -90, -30, -90, 70, 10, 70] },
        { 1.5f, true, [10, 70, 110, 70, 110, -30, -90, -30, -90, 70, 10, 70] },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void TheOutlineRunsFromTheTopThroughEveryCornerPassed(float amount, bool clockwise, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[6];
        int n = Image.RadialFillOutline(Box, amount, clockwise, points);

        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 3);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 3);
        }
    }

    [Fact]
    public void AThirdOfATurnEndsBelowTheMiddleOfTheRightEdge()
    {
        Span<Vector2> points = stackalloc Vector2[6];
        // A third of a turn: 120 degrees from the top, 30 below the horizontal, on the right edge.
        int n = Image.RadialFillOutline(new RectF(-50, -50, 100, 100), 1f / 3f, true, points);

        Assert.Equal(3, n);
        Assert.Equal(50f, points[2].X, 3);
        Assert.Equal(-50f * MathF.Tan(MathF.PI / 6), points[2].Y, 3);
    }

    [Fact]
    public void ARadialFillKeepsTheWholeRectangleToDrawIn()
    {
        using var ui = new UiFixture();
        var image = ui.With<Image>(ui.Rect("Ring", null, Vector2.Zero, new Vector2(120, 120)));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.3f;

        Assert.Equal(image.rectTransform.rect, image.DrawRect());
    }
}
