using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui;

namespace Stillwend.Tests.Diagnostics;

/// <summary>
/// The interface gallery opened as the desktop's --gallery opens it, on a returning user, driven through the real
/// raycaster: what it shows, that its inputs pass the hub and reach no screen, its sliders and its wheel picker.
/// </summary>
public sealed class InterfaceGalleryTests : IDisposable
{
    private readonly List<IDisposable> seams = new();
    private TestHost? host;

    public void Dispose()
    {
        foreach (var seam in seams) seam.Dispose();
        host?.Dispose();
    }

    private TestHost Open(Enums.DeviceType? device = null)
    {
        host = new TestHost(new HostOptions { Onboarded = true, Gallery = true, DeviceType = device });
        host.OpenGallery();
        return host;
    }

    /// <summary>A recording receiver in the first state's place, so the gallery's inputs can be counted.</summary>
    private RecordingReceiver Record()
    {
        seams.Add(AppManager.UseScreenClass(host!.State, typeof(RecordingReceiver)));
        return new GameObject("Recording Receiver").AddComponent<RecordingReceiver>();
    }

    private static T Find<T>(string name) where T : Component =>
        EngineObject.FindAll<T>().Single(c => c.gameObject.name == name);

    private List<GenericSlider.SliderValueWrapper> Values(RecordingReceiver r) =>
        r.Received.Where(w => w.InputType == Enums.InputType.SliderValue).Select(w => (GenericSlider.SliderValueWrapper)w.Value!).ToList();

    [Fact]
    public void AReturningUserOpensTheGalleryInPlaceOfTheFirstScreenWithNoErrorAndItsSectionsSettle()
    {
        var f = Open();
        var gallery = InterfaceGallery.Current!;
        Assert.Empty(f.Errors());
        Assert.Equal(Enums.AppState.FrontMenu, f.State);
        Assert.Same(Overlord.AppManager!.MainCanvasTransform, gallery.transform.parent);
        Assert.Null(Overlord.AppManager.LastSpawnedMenu);
        // No state's screen is there to take the gallery's input.
        Assert.Null(EngineObject.FindFirst<FrontMenu>());

        // Every section has entered: its texts (the pickers tint their own items) have their colour back.
        foreach (var item in gallery.Sections!.menuItems)
            foreach (var t in item.GetComponentsInChildren<Text>())
                if (t.GetComponentInParent<TimeInputScrollerBase>() == null) Assert.True(t.color.a > 0.3f, $"{t.name} of {item.name} is still transparent");
        Assert.Equal("INTERFACE GALLERY", gallery.transform.Find("Title Group/Title")!.GetComponent<Text>()!.text);
        Assert.StartsWith("Version ", Find<Text>("Version").text);
    }

    [Fact]
    public void ItsInputsPassTheHubWithTheirCuesAndReachNoScreen()
    {
        var f = Open();
        var audio = Overlord.Instance!.AudioManager!;
        var hovers = new List<bool>();
        Overlord.InputHandler!.ButtonHoverEvent += (on, _) => hovers.Add(on);
        audio.OnHover?.Stop();
        f.Hover("Raised Specimen");
        Assert.True(audio.OnHover!.isPlaying, "a hover on a button with a value plays its cue");
        Assert.Empty(hovers);

        audio.Back?.Stop();
        f.Key(KeyCode.Escape);
        Assert.True(audio.Back!.isPlaying, "Escape is Back, with its cue");
        Assert.Equal(Enums.AppState.FrontMenu, f.State);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void ASliderSendsOneValuePerChangeWithItsTypeAndNoneForTheCurrentValue()
    {
        var f = Open();
        var r = Record();
        var music = Find<VolumeSlider>("Music Slider");
        music.SliderValue = music.SliderValue;
        Assert.Empty(Values(r));

        f.Drag("Music Slider", new Vector2(-100, 0), new Vector2(300, 0), steps: 4);
        var values = Values(r);
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.Equal(Enums.SliderType.MusicVolume, v.Type));
        Assert.Equal(values.Count, values.Select(v => v.Value).Distinct().Count());
        Assert.Equal(1f, music.SliderValue);
    }

    [Fact]
    public void TheMuteButtonSilencesAndRestoresTheMusicVolume()
    {
        var f = Open();
        var music = Find<VolumeSlider>("Music Slider");
        music.SliderValue = 0.4f;
        f.Click("Mute");
        Assert.Equal((0f, false, true), (music.SliderValue, music.VolumeOnIcon!.activeSelf, music.VolumeOffIcon!.activeSelf));
        f.RunFor(0.3);
        f.Click("Mute");
        Assert.Equal((1f, true, false), (music.SliderValue, music.VolumeOnIcon!.activeSelf, music.VolumeOffIcon!.activeSelf));
    }

    [Theory]
    [InlineData("Brightness Slider", -400f, 0.1f)]
    [InlineData("Contrast Slider", -400f, 0.5f)]
    [InlineData("Contrast Slider", 400f, 1.5f)]
    public void BrightnessAndContrastDriveThePostEffectLive(string slider, float to, float expected)
    {
        var f = Open();
        var effect = Overlord.Instance!.postEffect!;
        f.Drag(slider, Vector2.Zero, new Vector2(to, 0), steps: 4);
        float actual = slider.StartsWith("Brightness", StringComparison.Ordinal) ? effect.brightness : effect.contrast;
        Assert.Equal(expected, actual, 3);
    }

    [Fact]
    public void AMouseDragOnTheMinutesPickerEndsWithAnItemCentredAndTheOthersDimmed()
    {
        var f = Open();
        var picker = Find<TimeInputScroller>("Minutes");
        float h = picker.ScrollItem!.height / picker.ListItems.Count;
        f.Drag("Minutes", new Vector2(0, -100), new Vector2(0, 130), steps: 6);
        f.RunFor(4);
        float position = picker.ScrollItem.localPosition.Y;
        float steps = (position - picker.YTop) / h;
        Assert.True(steps >= 1, $"the drag moved the list only {steps} items");
        Assert.Equal(MathF.Round(steps), steps, 2);
        int centred = (int)MathF.Round(steps);
        for (int i = 0; i < picker.ListItems.Count; i++)
        {
            float alpha = picker.ListItems[i].color.a;
            if (i == centred) Assert.True(alpha > 0.95f, $"the centred item {i} has alpha {alpha}");
            else Assert.True(alpha < 0.5f, $"item {i} beside the centred one has alpha {alpha}");
        }
    }

    [Theory]
    [InlineData(Enums.DeviceType.OculusMobileVR, true)]
    [InlineData(Enums.DeviceType.Monitor, false)]
    public void TheChosenSpecimenStandsRaisedOnAHeadsetAndFlatOnTheMonitor(Enums.DeviceType device, bool raised)
    {
        Open(device);
        var specimen = Find<GenericButton>("Raised Specimen");
        Assert.True(specimen.IsSelected);
        var edges = specimen.GetComponent<Draw3DButton>();
        Assert.Equal(raised, edges != null && edges.IsRendering);
        Assert.Equal(raised, specimen.transform.localPosition.Z < -1f);
        if (!raised)
            Assert.All(EngineObject.FindAll<ContentButton>(), b => Assert.Equal(0f, b.transform.localPosition.Z, 3));
    }
}
