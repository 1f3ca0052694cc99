/*
 * Checks which texture type a gallery entry gives to a field of a given type, and how the night
 * sky's cube faces are oriented and shaded. Both tests call GalleryTextures directly and need no
 * world.
 */
using Stillwend.Engine.Rendering;
using Stillwend.Places;

namespace Stillwend.Tests.Places;

public class GalleryTexturesTests
{
    [Theory]
    [InlineData("NightSky", typeof(Texture), typeof(Cubemap))]
    [InlineData("NightSky", typeof(Texture2D), null)]
    [InlineData("TerraceMirror", typeof(Texture), typeof(Cubemap))]
    [InlineData("Painting", typeof(Texture2D), typeof(Texture2D))]
    [InlineData("Flagstones", typeof(Texture), typeof(Texture2D))]
    [InlineData("Globe", typeof(Sprite), null)]
    [InlineData("NoSuchPicture", typeof(Texture), null)]
    public void AnEntryAnswersOnlyAFieldItCanFill(string entry, Type wanted, Type? made)
    {
        // The answer's exact type is compared, and a null `made` means that there must be no
        // answer: NightSky fills a Texture field with a Cubemap but gives a Texture2D field
        // nothing.
        var value = GalleryTextures.Resolve(wanted, entry);

        Assert.Equal(made, value?.GetType());
    }

    [Fact]
    public void TheSkysCubeFacesLookWhereSamplingLooksAndStayDarkOverhead()
    {
        // Fixes face 2 as the one looking straight up, which is why the loop below leaves out 2
        // and 3 and takes the four sides.
        Assert.Equal(System.Numerics.Vector3.UnitY, GalleryTextures.FaceDirection(2, 0.5f, 0.5f));
        var sky = (Cubemap)GalleryTextures.Get("NightSky")!;
        Assert.All(sky.Faces, f => Assert.Equal((512, 512), (f.width, f.height)));
        // The first row of a side face looks up: the night is darkest there and lighter just above the horizon.
        static float Light(Color c) => c.r + c.g + c.b;
        foreach (int face in new[] { 0, 1, 4, 5 })
        {
            var top = sky.Faces[face].GetPixel(3, 0);
            // Row 250 of 512 lies six rows above the middle, where a side face looks level.
            var horizon = sky.Faces[face].GetPixel(3, 250);
            Assert.True(Light(top) < Light(horizon), $"face {face}: overhead {top}, horizon {horizon}");
        }
    }
}
