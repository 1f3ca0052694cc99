/*
 * Checks that built-in pictures load by relative path, with or without extension, and give null
 * for missing, empty or outside names.
 */
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tests.Video;

namespace Stillwend.Engine.Tests.Storage;

public class BuiltInPicturesTests
{
    [Theory]
    [InlineData("Pictures/mark", true)]
    [InlineData("Pictures/mark.png", true)]
    [InlineData("Pictures/absent", false)]
    [InlineData("../outside", false)]
    [InlineData("", false)]
    public void PicturesAreFoundByPathWithOrWithoutExtensionAndNoneWhenMissing(string name, bool found)
    {
        string folder = Path.Combine(Path.GetTempPath(), "stillwend-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "res", "Pictures"));
            VideoFixture.WritePng(Path.Combine(folder, "res", "Pictures", "mark.png"), 5, 3, 10, 20, 30);
            // A real picture just above res, so a null for "../outside" means the path was
            // refused, not that the file was missing.
            VideoFixture.WritePng(Path.Combine(folder, "outside.png"), 2, 2, 1, 1, 1);

            var sprite = BuiltInPictures.LoadUnder(Path.Combine(folder, "res"), name);

            Assert.Equal(found, sprite != null);
            // The sprite's size must match the 5 by 3 picture written above.
            if (sprite != null) Assert.Equal((5f, 3f), (sprite.rect.width, sprite.rect.height));
        }
        finally
        {
            // Runs even when an assertion fails, so no loaded picture carries over to the next
            // row.
            BuiltInPictures.Clear();
            Directory.Delete(folder, true);
        }
    }
}
