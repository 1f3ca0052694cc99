/*
 * Drives the menu sliders with a simulated pointer or direct writes and checks what reaches the
 * current screen, the post effect, the icons and the slider's depth. The constructor builds the
 * root object, a recording receiver and the canvas, which the tests of a class instance share.
 * Make assembles a slider while it is inactive and then shows it, and the tests run a frame before
 * expecting values to be sent. Aim moves the pointer and runs one frame, which the timed tests
 * subtract from their waits; Values then reads the slider messages back from the receiver.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Core;

namespace Stillwend.Tests.Ui;

/// <summary>
/// The menu sliders on a root object with a recording receiver as the current state's screen: a world-space canvas
/// (1000 x 1000 canvas pixels, one metre across, two metres ahead) with 400 x 60 sliders from 0 to 1, the pointer
/// aimed and pressed through the real raycaster, and the root object's post effect neutral to start with.
/// </summary>
public sealed class SliderTests : IDisposable
{
    private const Enums.AppState MenuState = Enums.AppState.FrontMenu;

    private readonly TestHost f = new(new HostOptions { EmptyAssets = true });
    private readonly SmallCatalogue c = new();
    private readonly RecordingReceiver receiver;
    private readonly PostEffect effect;
    private readonly RectTransform canvas;

    public SliderTests()
    {
        f.CreateRoot(c.Config);
        f.Frames(2);
        // The state is assigned directly and the receiver registered for that same state, so
        // slider input goes to the recorder.
        AppManager.AppState.AppState = MenuState;
        receiver = f.RecordInputs(MenuState);
        effect = new GameObject("Centre Eye").AddComponent<PostEffect>();
        f.Root.postEffect = effect;

        var go = new GameObject("Canvas");
        canvas = go.AddComponent<RectTransform>();
        canvas.sizeDelta = new Vector2(1000, 1000);
        canvas.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        canvas.position = new Vector3(0, 0, 2);
        go.AddComponent<Canvas>();
        // Parks the pointer off the canvas; otherwise a slider built at the centre could be
        // hovered from its first frame.
        Aim(null);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Filtered afresh at each use, so a list taken earlier does not grow. The hover messages are
    /// left out here and have to be read from the receiver itself.
    /// </summary>
    private List<GenericSlider.SliderValueWrapper> Values =>
        receiver.Received.Where(w => w.InputType == Enums.InputType.SliderValue).Select(w => (GenericSlider.SliderValueWrapper)w.Value!).ToList();

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        // False keeps the local values, so the element takes on the canvas's scale of 0.001 and
        // its size counts in canvas pixels.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>A slider of the kind at canvas pixel (0, y), built inactive and shown once its fields are set.</summary>
    private T Make<T>(Enums.SliderType type, float y = 0, float value = 0.5f, Action<T>? configure = null, bool show = true) where T : GenericSlider
    {
        var rt = Rect(typeof(T).Name, canvas, new Vector2(400, 60), new Vector2(0, y));
        // Components wake when the object is activated, so Type, Slider and whatever configure
        // sets must be in place before that.
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        // Set before the menu slider component is added, so this starting value cannot count as a
        // change by the user.
        slider.value = value;
        var s = rt.gameObject.AddComponent<T>();
        s.Type = type;
        s.Slider = slider;
        configure?.Invoke(s);
        // With show false the object stays inactive, and the test must activate it after placing
        // it under another parent.
        if (show) rt.gameObject.SetActive(true);
        return s;
    }

    /// <summary>Aims the pointer at a canvas pixel (or past the canvas), optionally pressing or releasing, and runs a frame.</summary>
    private void Aim(Vector2? at, bool? pressed = null)
    {
        // The canvas reaches half a metre above its centre at two metres' distance, so a ray to a
        // height of 5 passes well over it.
        var target = at is { } p ? canvas.TransformPoint(new Vector3(p, 0)) : new Vector3(0, 5, 2);
        UiEventSystem.Current.SetRay(0, Vector3.Zero, target);
        // A null leaves the button as it was, which is how a drag stays pressed through the moves
        // between press and release.
        if (pressed.HasValue) UiEventSystem.Current.SetPressed(0, pressed.Value);
        f.Frames(1);
    }

    /// <summary>
    /// The first frame only hovers, so the press falls on an element already under the pointer. The
    /// pointer stays there after the release.
    /// </summary>
    private void ClickAt(Vector2 at)
    {
        Aim(at);
        Aim(at, pressed: true);
        Aim(at, pressed: false);
    }

    /// <summary>
    /// The depth offset of a 3D slider in canvas pixels: 0 at rest and Out when fully raised.
    /// </summary>
    private static float Z(GenericSlider s) => s.transform.localPosition.Z;

    public static TheoryData<Type, Enums.SliderType> Kinds => new()
    {
        { typeof(SpatialAudioSlider), Enums.SliderType.SpatialDepth },
        { typeof(VolumeSlider), Enums.SliderType.MusicVolume },
        { typeof(BrightnessSlider), Enums.SliderType.Brightness },
        { typeof(ContrastSlider), Enums.SliderType.Contrast },
    };

    /// <summary>
    /// Type arguments must be known at compile time, hence the switch. Any unlisted kind falls
    /// through to ContrastSlider, so a kind added to Kinds needs an arm of its own.
    /// </summary>
    private GenericSlider MakeKind(Type kind, Enums.SliderType type, float value = 0.5f, bool show = true) => kind.Name switch
    {
        nameof(SpatialAudioSlider) => Make<SpatialAudioSlider>(type, value: value, show: show),
        nameof(VolumeSlider) => Make<VolumeSlider>(type, value: value, show: show),
        nameof(BrightnessSlider) => Make<BrightnessSlider>(type, value: value, show: show),
        _ => Make<ContrastSlider>(type, value: value, show: show),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachChangeFromADragOrFromCodeSendsOneSliderValueOfTheSlidersTypeAndNoneForTheCurrentValue(Type kind, Enums.SliderType type)
    {
        var s = MakeKind(kind, type);
        // Values start to be sent once the slider has had a frame; without this one the later
        // counts would fall short.
        f.Frames(1);
        Assert.Empty(Values);
        var changes = new List<float>();
        // The engine slider's own change events serve as the reference: the screen must receive
        // the same values in the same order.
        s.Slider!.onValueChanged.AddListener(changes.Add);

        // Pressed at a quarter, dragged to three quarters in five steps, let go there.
        Aim(new Vector2(-100, 0), pressed: true);
        for (int i = 1; i <= 5; i++) Aim(new Vector2(-100 + 40 * i, 0));
        Aim(new Vector2(100, 0), pressed: false);
        // Press, five moves and release are seven frames with at most one change in each; the
        // lower bound proves that the drag arrived in steps and not as a single jump.
        Assert.InRange(changes.Count, 2, 7);
        // The slider spans -200 to 200, so letting go at pixel 100 gives (100 + 200) / 400 = 0.75.
        Assert.Equal(0.75f, s.SliderValue, 3);

        // The first write is a change from 0.75 and sends one value; the repeat equals the current
        // value and must send none.
        s.SliderValue = 0.2f;
        s.SliderValue = 0.2f;
        Assert.Equal(changes.Count, Values.Count);
        Assert.Equal(changes, Values.Select(v => v.Value));
        Assert.All(Values, v => Assert.Equal((type, false), (v.Type, v.WasRemote)));
        Assert.All(receiver.Received.Where(w => w.InputType == Enums.InputType.SliderValue), w => Assert.True(w.WasLocal && w.CallingButton == null));
    }

    [Theory]
    [InlineData(typeof(SpatialAudioSlider), Enums.SliderType.SpatialDepth)]
    [InlineData(typeof(VolumeSlider), Enums.SliderType.EnvironmentVolume)]
    public void ValuesWrittenBeforeTheFirstFrameSendNothingAndHoversCarryNoValue(Type kind, Enums.SliderType type)
    {
        var s = MakeKind(kind, type);
        // A menu's set-up writes its sliders in their creation frame.
        s.SliderValue = 0.9f;
        s.SliderValue = 0.1f;
        f.Frames(1);
        Assert.Empty(Values);
        var hovers = new List<bool>();
        Overlord.InputHandler!.ButtonHoverEvent += (on, _) => hovers.Add(on);

        // Pixel 150 is still on the slider, whose half width is 200. The button is not pressed, so
        // the value stays put and only hover messages may come.
        Aim(new Vector2(150, 0));
        Aim(null);
        var received = receiver.Received.Select(w => (w.InputType, w.Value)).ToList();
        Assert.Equal(new (Enums.InputType, object?)[] { (Enums.InputType.OnHoverWithValue, null), (Enums.InputType.OffHoverWithValue, null) }, received);
        Assert.Empty(hovers);
    }

    [Fact]
    public void TheMuteButtonTurnsASoundingVolumeOffAndAMutedOneFullUp()
    {
        GameObject on = null!, off = null!;
        Image volumeImage = null!, noVolumeImage = null!;
        var s = Make<VolumeSlider>(Enums.SliderType.MeditationVolume, value: 0.4f, configure: v =>
        {
            // Centred at 300 and 80 wide, the button starts at 260, clear of the slider's right
            // end at 200, so a click on it cannot move the slider directly.
            var mute = Rect("Mute", canvas, new Vector2(80, 80), new Vector2(300, 0));
            mute.gameObject.AddComponent<Image>();
            v.ToggleButton = mute.gameObject.AddComponent<Button>();
            on = v.VolumeOnIcon = Rect("On", mute, new Vector2(40, 40), Vector2.Zero).gameObject;
            off = v.VolumeOffIcon = Rect("Off", mute, new Vector2(40, 40), Vector2.Zero).gameObject;
            volumeImage = v.VolumeImage = Rect("Volume", canvas, new Vector2(40, 40), new Vector2(0, 200)).gameObject.AddComponent<Image>();
            noVolumeImage = v.NoVolumeImage = Rect("No volume", canvas, new Vector2(40, 40), new Vector2(0, 300)).gameObject.AddComponent<Image>();
        });
        f.Frames(1);
        // With a mute button and icons present, both separate images are switched off at set-up
        // and the icons alone show the state.
        Assert.Equal((true, false, false, false, false), (on.activeSelf, off.activeSelf, s.IsMuted(), volumeImage.enabled, noVolumeImage.enabled));

        ClickAt(new Vector2(300, 0));
        Assert.Equal((0f, true, false, true), (s.SliderValue, s.IsMuted(), on.activeSelf, off.activeSelf));

        ClickAt(new Vector2(300, 0));
        // Unmuting goes to full volume, not back to the 0.4 it had before it was muted.
        Assert.Equal((1f, true, false), (s.SliderValue, on.activeSelf, off.activeSelf));
        Assert.Equal(new[] { 0f, 1f }, Values.Select(v => v.Value));
        Assert.All(Values, v => Assert.Equal(Enums.SliderType.MeditationVolume, v.Type));

        // While the screen updates it by hand the icons stay as they are; the value still goes to the screen.
        s.manualUpdating = true;
        ClickAt(new Vector2(300, 0));
        // The value drops to 0 and is sent as a third message, yet the icons still show the
        // sounding state from the click before.
        Assert.Equal((0f, true, false), (s.SliderValue, on.activeSelf, off.activeSelf));
        Assert.Equal(3, Values.Count);
    }

    /// <summary>
    /// Brightness is twice the position but not below 0.1, so 0.25 gives 0.5 and 0 gives 0.1.
    /// Contrast is the position plus 0.5, so 0 gives 0.5 and 1 gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(nameof(BrightnessSlider), 0f, 0.1f)]
    [InlineData(nameof(BrightnessSlider), 0.25f, 0.5f)]
    [InlineData(nameof(BrightnessSlider), 1f, 2f)]
    [InlineData(nameof(ContrastSlider), 0f, 0.5f)]
    [InlineData(nameof(ContrastSlider), 0.5f, 1f)]
    [InlineData(nameof(ContrastSlider), 1f, 1.5f)]
    public void APictureSliderSetsItsEffectValueLive(string kind, float position, float expected)
    {
        bool brightness = kind == nameof(BrightnessSlider);
        GenericSlider s = brightness ? Make<BrightnessSlider>(Enums.SliderType.Brightness, value: 0.3f) : Make<ContrastSlider>(Enums.SliderType.Contrast, value: 0.3f);
        f.Frames(1);
        // The 0.3 given to Make is replaced by the neutral effect's value of 1, which both kinds
        // show as the middle: 1 / 2 and 1 - 0.5.
        Assert.Equal(0.5f, s.SliderValue, 4);
        // Makes sure the next write is a real change, since writing the current value sends
        // nothing; a target of 0.5 therefore starts from 0.6.
        s.SliderValue = position == 0.5f ? 0.6f : 0.5f;

        s.SliderValue = position;
        Assert.Equal(expected, brightness ? effect.brightness : effect.contrast, 4);
        // The screen receives the slider's position, not the effect value derived from it.
        Assert.Equal(position, Values[^1].Value);
    }

    /// <summary>
    /// The mapping runs backwards here: brightness 1.4 / 2 = 0.7 and contrast 1.3 - 0.5 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(nameof(BrightnessSlider), 1.4f, 0.7f)]
    [InlineData(nameof(ContrastSlider), 1.3f, 0.8f)]
    public void APictureSliderShowsTheEffectsCurrentValueEachTimeItIsShownAndSendsNothingForIt(string kind, float effectValue, float shown)
    {
        bool brightness = kind == nameof(BrightnessSlider);
        if (brightness) effect.brightness = effectValue; else effect.contrast = effectValue;
        GenericSlider s = brightness ? Make<BrightnessSlider>(Enums.SliderType.Brightness) : Make<ContrastSlider>(Enums.SliderType.Contrast);
        f.Frames(1);
        Assert.Equal(shown, s.SliderValue, 4);
        Assert.Empty(Values);

        // Hidden (the options menu's visual tab left), the picture changed elsewhere, shown again.
        s.gameObject.SetActive(false);
        if (brightness) effect.brightness = 0.6f; else effect.contrast = 1.1f;
        s.gameObject.SetActive(true);
        // Read without running a frame, so the slider must take over the effect's value during the
        // activation itself.
        Assert.Equal(brightness ? 0.3f : 0.6f, s.SliderValue, 4);
        // Showing the slider must not write back through the mapping and alter the picture.
        Assert.Equal(brightness ? 0.6f : 1.1f, brightness ? effect.brightness : effect.contrast, 4);
    }

    [Fact]
    public void ASliderOnAHiddenTabStartsSendingTheFrameItsTabIsFirstShown()
    {
        var tab = Rect("Visual tab", canvas, new Vector2(1000, 1000), Vector2.Zero);
        tab.gameObject.SetActive(false);
        var s = Make<BrightnessSlider>(Enums.SliderType.Brightness, show: false);
        s.transform.SetParent(tab, false);
        // Active in itself but still hidden by its parent, so the slider does not wake yet.
        s.gameObject.SetActive(true);
        f.Frames(3);
        s.SliderValue = 0.8f;
        // The three frames spent under the hidden tab do not count as the slider's first frame, so
        // this write is not sent.
        Assert.Empty(Values);

        tab.gameObject.SetActive(true);
        Assert.Equal(0.5f, s.SliderValue, 4); // the effect's value, shown as the tab opens
        f.Frames(1);
        s.SliderValue = 0.8f;
        Assert.Equal(new[] { 0.8f }, Values.Select(v => v.Value));
        Assert.Equal(1.6f, effect.brightness, 4);
    }

    /// <summary>
    /// Negative depth points towards the viewer at the origin; at the canvas scale, 20 pixels are
    /// two centimetres.
    /// </summary>
    private const float Out = -20f;

    private GenericSlider Make3D(bool edges = false) => Make<VolumeSlider>(Enums.SliderType.EnvironmentVolume, configure: v =>
    {
        v.Is3DButton = true;
        v.MovementAmount3D = Out;
        if (edges) v.gameObject.AddComponent<Draw3DButton>().BorderImage = (RectTransform)v.transform;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the local time stepping back an hour (daylight saving ending) while the slider is out
    public void A3DSliderLeftATenthAfterEnteringStartsBackATenthLater(bool clockStepsBack)
    {
        var s = Make3D();
        f.Frames(1);
        Aim(new Vector2(0, 0));
        // Aim has already run one frame, so one is taken off to make the hover last 0.1 s in all.
        f.RunFor(0.1 - TestHost.FrameSeconds);
        // After 0.1 s the slider must be at least halfway out, but may not have gone past its end.
        Assert.InRange(Z(s), Out, Out / 2);
        // The delay before the move back must not be measured with local time, or an hour's step
        // back would hold the slider out.
        if (clockStepsBack) f.Clock.StepLocalTime(TimeSpan.FromHours(-1));

        Aim(null);
        // The move out goes on to its end; the move back waits until the slider has been out 0.2 s.
        f.RunFor(0.1 - 2 * TestHost.FrameSeconds);
        // One frame short of 0.2 s since entering: the aim away took one frame and the wait was
        // cut by two. The slider must still be fully out.
        Assert.Equal(Out, Z(s), 3);
        f.RunFor(3 * TestHost.FrameSeconds);
        // Two frames beyond 0.2 s the slider is on its way, so the tenth of a pixel at either end
        // excludes both resting places.
        Assert.InRange(Z(s), Out + 0.1f, -0.1f);
        f.RunFor(0.15);
        Assert.Equal(0f, Z(s), 3);
    }

    [Fact]
    public void ReEnteringA3DSliderBeforeItsMoveBackCancelsTheMoveBack()
    {
        var s = Make3D();
        f.Frames(1);
        Aim(new Vector2(0, 0));
        f.RunFor(0.1 - TestHost.FrameSeconds);
        Aim(null);
        f.RunFor(0.05);
        // About 0.15 s after the first entry, with the move back still waiting. The point differs
        // but lies on the same slider.
        Aim(new Vector2(-150, 0));
        f.RunFor(0.5);
        // Half a second is far beyond the 0.2 s at which the pending move back would have started,
        // so staying out proves it was cancelled.
        Assert.Equal(Out, Z(s), 3);

        // Out longer than 0.2 s, it starts back at once.
        Aim(null);
        f.Frames(1);
        Assert.InRange(Z(s), Out + 0.1f, -0.1f);
        f.RunFor(0.2);
        Assert.Equal(0f, Z(s), 3);
    }

    [Theory]
    [InlineData(Enums.DeviceType.OculusMobileVR, true)]
    [InlineData(Enums.DeviceType.Monitor, false)]
    public void AVolumeSlidersRaisedEdgesAreSwitchedOnAtSetUpOnAHeadset(Enums.DeviceType device, bool enabled)
    {
        // The device is set before the slider is built, because set-up in its first frame decides
        // whether the edges are enabled.
        f.Config.DeviceInformation.DeviceType = device;
        var s = Make3D(edges: true);
        var edges = s.GetComponent<Draw3DButton>()!;
        Assert.False(edges.IsEnabled);
        f.Frames(1);
        Assert.Equal(enabled, edges.IsEnabled);
        Aim(new Vector2(0, 0));
        f.RunFor(0.2);
        // A hover draws the edges where set-up enabled them; on a monitor the same hover leaves
        // them undrawn.
        Assert.Equal(enabled, edges.IsRendering);
    }

    /// <summary>A volume slider as a template authors it: the engine slider, the mute button and its icons by reference.</summary>
    private const string AuthoredVolumeSlider = """
        {
          "name": "Music volume", "id": "root",
          "components": [
            { "type": "RectTransform", "sizeDelta": [400, 60] },
            { "type": "Image" },
            { "type": "Slider", "value": 0.4, "fillRect": { "ref": "fill" } },
            { "type": "VolumeSlider", "Type": "MusicVolume", "Slider": { "ref": "root" }, "FillArea": { "ref": "fill" },
              "Is3DButton": true, "MovementAmount3D": -20, "ToggleButton": { "ref": "mute" },
              "VolumeOnIcon": { "ref": "on" }, "VolumeOffIcon": { "ref": "off" }, "VolumeImage": { "ref": "fill" } }
          ],
          "children": [
            { "name": "Fill", "id": "fill", "components": [ { "type": "RectTransform" }, { "type": "Image", "raycastTarget": false } ] },
            { "name": "Mute", "id": "mute",
              "components": [ { "type": "RectTransform", "sizeDelta": [80, 80], "anchoredPosition": [300, 0] }, { "type": "Image" }, { "type": "Button" } ],
              "children": [
                { "name": "On", "id": "on", "components": [ { "type": "RectTransform" } ] },
                { "name": "Off", "id": "off", "components": [ { "type": "RectTransform" } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void AnAuthoredVolumeSliderTemplateBindsItsPartsAndItsMuteButtonWorks()
    {
        int errorsBefore = f.Errors().Count; // the bare root object's start-up finds no menu canvas
        // Templates are loaded by a path relative to the templates folder and without the
        // extension, so this file is found as test/VolumeSlider.
        string folder = Path.Combine(f.AssetsFolder, "templates", "test");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "VolumeSlider.json"), AuthoredVolumeSlider);
        var template = Stillwend.Engine.Scenes.Templates.Load("test/VolumeSlider");
        Assert.True(template != null, f.Tail(5));
        var made = EngineObject.Instantiate(template!, canvas);
        var s = made.GetComponent<VolumeSlider>()!;
        // The reference to "root" must lead to the instance's own slider, not to the one in the
        // template it was made from.
        Assert.Same(made.GetComponent<Slider>(), s.Slider);
        f.Frames(1);
        // The authored 0.4 survives the binding, and the fill, bound as VolumeImage, is switched
        // off as in the mute button test.
        Assert.Equal((Enums.SliderType.MusicVolume, 0.4f, false), (s.Type, s.SliderValue, s.VolumeImage!.enabled));

        ClickAt(new Vector2(300, 0));
        Assert.Equal((0f, false, true), (s.SliderValue, s.VolumeOnIcon!.activeSelf, s.VolumeOffIcon!.activeSelf));
        Assert.Equal(new[] { (Enums.SliderType.MusicVolume, 0f) }, Values.Select(v => (v.Type, v.Value)));
        // Compared with the count taken at the start, so errors from loading, binding or clicking
        // show up while those from the start-up are ignored.
        Assert.Equal(errorsBefore, f.Errors().Count);
    }

    [Fact]
    public void ASliderAuthoredWithoutItsEngineSliderSaysSoOnceAndItsMuteButtonChangesNothing()
    {
        int errorsBefore = f.Errors().Count;
        var mute = Rect("Mute", canvas, new Vector2(80, 80), new Vector2(300, 0));
        mute.gameObject.AddComponent<Image>();
        var s = Make<VolumeSlider>(Enums.SliderType.MusicVolume, configure: v =>
        {
            // Make has already assigned the reference, so it is cleared here, before activation.
            // The engine slider component itself remains on the object.
            v.Slider = null;
            v.ToggleButton = mute.gameObject.AddComponent<Button>();
        });
        // Several frames, so a warning repeated each frame would break the count of one.
        f.Frames(3);
        Assert.Equal(1, f.CountLines(Enums.LoggingLevel.Warning, "The slider 'VolumeSlider' has no engine slider"));

        ClickAt(new Vector2(300, 0));
        Assert.Empty(Values);
        // Without the reference the value reads as 0, although the unattached component was given
        // 0.5.
        Assert.Equal(0f, s.SliderValue);
        Assert.Equal(errorsBefore, f.Errors().Count);
    }
}
