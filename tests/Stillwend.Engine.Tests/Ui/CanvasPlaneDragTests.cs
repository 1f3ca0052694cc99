using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Ui;

/// <summary>
/// Drags under canvases that are not themselves the scaled pixel rect: a Canvas on a plain holder at world scale with
/// the interface spawned under it, and a Canvas on a child rect of a plain root. Both read positions in pixels.
/// </summary>
public sealed class CanvasPlaneDragTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASliderUnderAWorldSpaceCanvasFollowsTheDrag(bool canvasOnHolder)
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(0, 0, 2);
        var panelGo = new GameObject("Panel");
        var panel = panelGo.AddComponent<RectTransform>();
        panel.SetParent(holder.transform, false);
        panel.sizeDelta = new Vector2(1000, 1000);
        panel.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        (canvasOnHolder ? holder : panelGo).AddComponent<Canvas>();

        var sliderGo = new GameObject("Slider");
        var rt = sliderGo.AddComponent<RectTransform>();
        rt.SetParent(panel, false);
        rt.sizeDelta = new Vector2(800, 100);
        sliderGo.AddComponent<Image>();
        var slider = sliderGo.AddComponent<Slider>();
        t.Frame();

        void Aim(float x, bool? pressed = null)
        {
            UiEventSystem.Current.SetRay(0, Vector3.Zero, Vector3.Normalize(rt.TransformPoint(new Vector3(x, 0, 0))));
            if (pressed.HasValue) UiEventSystem.Current.SetPressed(0, pressed.Value);
            t.Frame();
        }

        Aim(200, pressed: true);
        Assert.Equal(0.75f, slider.normalizedValue, 2);
        for (int i = 1; i <= 4; i++) Aim(200 - 150 * i);
        Aim(-400, pressed: false);
        Assert.Equal(0f, slider.normalizedValue, 2);
    }
}
