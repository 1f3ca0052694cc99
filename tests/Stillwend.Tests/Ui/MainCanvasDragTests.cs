using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>
/// Drags through the real raycaster on interface spawned under the root object's main canvas, whose Canvas sits on a
/// plain holder at world scale: with and without a Canvas of the interface's own, sliders and wheel pickers move.
/// </summary>
public sealed class MainCanvasDragTests : IDisposable
{
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    private static T Find<T>(string name) where T : Component =>
        EngineObject.FindAll<T>().Single(c => c.gameObject.name == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASliderAndAWheelPickerUnderTheMainCanvasFollowTheDrag(bool ownCanvas)
    {
        host = new TestHost(new HostOptions { Onboarded = true, Gallery = true });
        var gallery = host.OpenGallery();
        var main = Overlord.AppManager!.MainCanvasTransform;
        Assert.Same(main, gallery.transform.parent);
        Assert.IsNotType<RectTransform>(main);
        if (!ownCanvas) EngineObject.DestroyImmediate(gallery.GetComponent<Canvas>());
        Assert.Equal(ownCanvas ? gallery.transform : main, Canvas.Of(gallery.transform)!.transform);

        var brightness = Find<GenericSlider>("Brightness Slider");
        // The press alone puts the handle right of centre; only the drag brings it to the left end.
        host.Drag("Brightness Slider", new Vector2(200, 0), new Vector2(-400, 0), steps: 4);
        Assert.Equal(0f, brightness.SliderValue, 3);

        var picker = Find<TimeInputScroller>("Minutes");
        float start = picker.ScrollItem!.localPosition.Y;
        float h = picker.ScrollItem.height / picker.ListItems.Count;
        host.Drag("Minutes", new Vector2(0, -100), new Vector2(0, 130), steps: 6);
        host.RunFor(4);
        float moved = (picker.ScrollItem.localPosition.Y - start) / h;
        Assert.True(moved >= 1, $"the drag moved the picker only {moved} items");
        Assert.Empty(host.Errors());
    }
}
