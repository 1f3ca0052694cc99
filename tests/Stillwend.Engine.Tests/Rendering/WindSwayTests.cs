/*
 * Checks the vector WindSway.Of packs from a material and a time: sway, height, speed and time, or
 * zero when there is no sway or no material.
 */
using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Tests.Rendering;

/// <summary>The values the lit shader's wind reads from a material.</summary>
public class WindSwayTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]             // a still material: no wind at all
    [InlineData(-1f, 3f, 2f, 0f, 0f, 0f)]            // a negative sway is none
    [InlineData(0.1f, 0f, 0f, 0.1f, WindSway.DefaultHeight, WindSway.DefaultSpeed)]
    [InlineData(0.1f, -4f, float.NaN, 0.1f, WindSway.DefaultHeight, WindSway.DefaultSpeed)]
    [InlineData(0.2f, 6f, 0.5f, 0.2f, 6f, 0.5f)]
    public void AMaterialGivesItsSwayHeightAndSpeedWithTheTime(float sway, float height, float speed, float wantSway, float wantHeight, float wantSpeed)
    {
        var m = new Material("Lit");
        // Zero in a row means that the property is left unset, which tests the defaults for
        // missing values.
        if (sway != 0) m.SetFloat(WindSway.SwayProperty, sway);
        if (height != 0) m.SetFloat(WindSway.HeightProperty, height);
        // NaN is not equal to 0, so the NaN row does set the speed and must still get the default.
        if (!(speed == 0)) m.SetFloat(WindSway.SpeedProperty, speed);
        var wind = WindSway.Of(m, 12.5f);
        var want = wantSway > 0 ? new Vector4(wantSway, wantHeight, wantSpeed, 12.5f) : Vector4.Zero;
        Assert.Equal(want, wind);
    }

    [Fact]
    public void NoMaterialHasNoWind() => Assert.Equal(Vector4.Zero, WindSway.Of(null, 3f));
}
