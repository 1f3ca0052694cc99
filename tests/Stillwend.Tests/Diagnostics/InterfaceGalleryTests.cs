/*
 * Checks a running gallery by acting on it as a user does, with clicks, hovers, drags and keys,
 * and then reading the live objects. A test first calls Open, which boots a host past onboarding
 * and returns once the gallery has settled; only the stagger test boots by hand, to catch the
 * entrance while it runs. After that, objects are found by name or through the static
 * InterfaceGallery.Current and Overlord, which are read only once the host is up. Drag offsets
 * count from the centre of the named control. Dispose shuts the host down after the test.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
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
    /// <summary>
    /// Null until a test opens the gallery, so Dispose has to allow for a test that failed before
    /// that. Record relies on it being set and must come after Open.
    /// </summary>
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Call it once per test: Dispose releases just the host held in the field. A null device
    /// leaves the choice of device type to the host.
    /// </summary>
    private TestHost Open(Enums.DeviceType? device = null, SystemLanguage language = SystemLanguage.English)
    {
        host = new TestHost(new HostOptions { Onboarded = true, Gallery = true, DeviceType = device, Language = language });
        host.OpenGallery();
        return host;
    }

    /// <summary>A recording receiver in the first state's place, so the gallery's inputs can be counted.</summary>
    private RecordingReceiver Record() => host!.RecordInputs(host.State);

    /// <summary>
    /// Single throws on no match and on two, so a renamed or duplicated object fails the test here
    /// instead of letting it check the wrong one.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        EngineObject.FindAll<T>().Single(c => c.gameObject.name == name);

    /// <summary>
    /// The type filter must come before the cast, because other inputs carry other values. The
    /// order of arrival is kept.
    /// </summary>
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
        // The two growing icons stand at their full size.
        Assert.Equal(Vector3.One, Find<Scale>("Grows Once").transform.localScale);
        Assert.Equal(Vector3.One, Find<ScaleObjectOnEnable>("Grows On Enable").transform.localScale);
        Assert.StartsWith("VERSION ", Find<Text>("Version").text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TheMenuButtonsWaitAtScaleZeroForTheirStaggerThenStandAndTheHeaderSettles()
    {
        // Built by hand because Open returns when the entrance is already over, and this test
        // needs the poses the entrance starts from.
        host = new TestHost(new HostOptions { Onboarded = true, Gallery = true });
        var f = host;
        f.Boot();
        // Stops at the first moment the menu exists, while the header is still faint and displaced
        // and the buttons are still at scale zero. Running any longer would lose that starting
        // state.
        Assert.True(f.RunUntil(() => InterfaceGallery.Current?.Menu != null, 30), f.Tail());
        var menu = InterfaceGallery.Current!.Menu!;
        var header = menu.Elements!.HeaderText!;
        Assert.True(header.Text!.color.a < 0.2f, "the header starts invisible");
        Assert.NotEqual(header.OriginalPosition, header.transform.localPosition);
        Assert.Equal(6, menu.Buttons.Count);
        Assert.All(menu.Buttons, b => Assert.Equal(Vector3.Zero, b.transform.localScale));

        // Each button stands up from scale zero 0.05 s after the one before it.
        var firstMoved = new double?[6];
        // Times count from here. An entry is written once, when its button is first seen above
        // scale zero, and stays null if that never happens within two seconds, which the NotNull
        // check below reports before .Value is read.
        double start = f.World.GameTime;
        while (f.World.GameTime - start < 2)
        {
            // One frame at a time, since a start is only noticed at the end of a frame; bigger
            // steps would blur the gaps between the buttons.
            f.Frames(1);
            for (int i = 0; i < 6; i++)
                if (firstMoved[i] == null && menu.Buttons[i].transform.localScale.X > 0) firstMoved[i] = f.World.GameTime - start;
        }
        Assert.All(firstMoved, t => Assert.NotNull(t));
        // The gap of 0.05 s gets 0.02 s of play either way, because both times are rounded to
        // whole frames.
        for (int i = 1; i < 6; i++) Assert.InRange(firstMoved[i]!.Value - firstMoved[i - 1]!.Value, 0.03, 0.07);
        Assert.All(menu.Buttons, b => Assert.Equal(1f, b.transform.localScale.X, 3));
        Assert.Equal(header.OriginalPosition, header.transform.localPosition);
        Assert.Equal(header.OriginalAlpha, header.Text.color.a, 3);
        Assert.Equal("BUTTONS", header.Text.text, ignoreCase: true);
        Assert.Equal(3, menu.TopButtons.Count);
        Assert.Equal(3, menu.PageButtons.Count);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void ChoicesFollowTheirKindsSingleChoicesReleaseEachOtherAndGroupsToggleAlone()
    {
        var f = Open();
        var buttons = InterfaceGallery.Current!.Menu!.Buttons;
        // The first button starts out chosen. Buttons 0 to 2 are checked below as a single choice,
        // where choosing one releases the others, and 4 and 5 as toggles.
        Assert.Equal(new[] { true, false, false, false, false, false }, buttons.Select(b => b.IsSelected));

        f.Click(buttons[2].Name!.text);
        Assert.Equal(new[] { false, false, true }, buttons.Take(3).Select(b => b.IsSelected));

        var group = buttons[4];
        f.RunFor(0.3);
        f.Click(group.Name!.text);
        Assert.True(group.IsSelected);
        f.RunFor(0.3);
        f.Click(buttons[5].Name!.text);
        Assert.True(group.IsSelected, "another group's click leaves this one chosen");
        f.RunFor(0.3);
        // A second click on the same toggle clears it, and the other toggle and the single choice
        // must both survive that.
        f.Click(group.Name!.text);
        Assert.False(group.IsSelected);
        Assert.True(buttons[5].IsSelected);
        Assert.True(buttons[2].IsSelected, "the groups leave the single choice alone");
    }

    [Fact]
    public void AClickedTabShowsPressedAndTheArrowsPagesAndBackChangeNothing()
    {
        var f = Open();
        var menu = InterfaceGallery.Current!.Menu!;
        var tab = menu.TopButtons[1];
        f.Click(tab.Label!.text);
        // Pressed look and selection are separate here: the clicked tab is asked how it is
        // displayed, its neighbour whether it is selected.
        Assert.True(tab.IsDisplayingAsPressed);
        Assert.False(menu.TopButtons[0].IsSelected);

        var audio = Overlord.Instance!.AudioManager!;
        // Silenced first, so that isPlaying after the click can only come from the click. The Back
        // cue and the hover cue are treated the same way.
        audio.Directional?.Stop();
        f.RunFor(0.3);
        f.Click("RightArrowButton");
        Assert.True(audio.Directional!.isPlaying, "the arrow plays its cue");
        Assert.True(menu.PageButtons[0].IsSelected, "with no screen behind it the page stays");
        audio.Back?.Stop();
        f.RunFor(0.3);
        f.Click("BackButton");
        Assert.True(audio.Back!.isPlaying);
        Assert.Equal(Enums.AppState.FrontMenu, f.State);
        // The same menu object is still there, so Back has neither closed the gallery nor built it
        // anew.
        Assert.Same(menu, InterfaceGallery.Current!.Menu);
    }

    [Fact]
    public void ItsInputsPassTheHubWithTheirCuesAndReachNoScreen()
    {
        var f = Open();
        var audio = Overlord.Instance!.AudioManager!;
        var hovers = new List<bool>();
        // Subscribed before the hover, so that an event passed on to listeners would be recorded.
        // The list must stay empty although the cue plays.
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
        // Writing the current value back must send nothing; the recorder is already in place, so a
        // stray input would show up.
        music.SliderValue = music.SliderValue;
        Assert.Empty(Values(r));

        // The slider is 470 wide, so its right end lies 235 from the centre. Letting go at 300 is
        // past the end, and the value is held at 1.
        f.Drag("Music Slider", new Vector2(-100, 0), new Vector2(300, 0), steps: 4);
        var values = Values(r);
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.Equal(Enums.SliderType.MusicVolume, v.Type));
        // Equal counts mean that no value was sent twice during the drag.
        Assert.Equal(values.Count, values.Select(v => v.Value).Distinct().Count());
        Assert.Equal(1f, music.SliderValue);
    }

    [Theory]
    [InlineData(SystemLanguage.English, 0.2f)]
    [InlineData(SystemLanguage.Arabic, 0.8f)]
    public void InArabicTheSliderRowsMirrorSoADragNearTheLeftEndSetsAHighValueAndTheFillGrowsFromTheRight(SystemLanguage language, float expected)
    {
        var f = Open(language: language);
        bool mirrored = language == SystemLanguage.Arabic;
        foreach (var kind in new[] { "Music", "Spatial depth", "Brightness", "Contrast" })
        {
            var slider = Find<Slider>(kind + " Slider");
            var row = slider.transform.parent!;
            float labelX = row.InverseTransformPoint(row.Find("Label")!.position).X;
            float sliderX = row.InverseTransformPoint(slider.transform.position).X;
            // The comparison binds tighter than ==, so this reads mirrored == (labelX > sliderX):
            // the label stands to the right of the slider exactly when the row is mirrored. Both
            // positions are taken in the row's own space, so the row's place on the canvas does
            // not matter.
            Assert.True(mirrored == labelX > sliderX, $"{kind}: the label at {labelX}, the slider at {sliderX}");
            Assert.Equal(mirrored ? SliderDirection.RightToLeft : SliderDirection.LeftToRight, slider.direction);
        }

        // The music slider is 470 wide: let go a fifth of its width in from the left end.
        f.Drag("Music Slider", new Vector2(-150, 0), new Vector2(-141, 0), steps: 2);
        var music = Find<Slider>("Music Slider");
        // The drag ends at -141, which is 235 - 141 = 94 from the left end, and 94 / 470 = 0.2. A
        // mirrored slider counts from the right, so the same spot gives 1 - 0.2 = 0.8.
        Assert.InRange(music.value, expected - 0.05f, expected + 0.05f);
        var fill = music.fillRect!;
        // The fill covers 0 to the value from the left, or 1 - value to 1 when mirrored: at 0.8 it
        // runs from 0.2 to 1.
        Assert.Equal(mirrored ? 1f - music.value : 0f, fill.anchorMin.X, 3);
        Assert.Equal(mirrored ? 1f : music.value, fill.anchorMax.X, 3);
        Assert.Empty(f.Errors());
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
        // The second click brings the volume back to full, not to the 0.4 it had before muting.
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
        // Read from the post effect and not from the slider, with no extra frames run after the
        // drag, so the change must reach the picture while the gallery is open.
        float actual = slider.StartsWith("Brightness", StringComparison.Ordinal) ? effect.brightness : effect.contrast;
        Assert.Equal(expected, actual, 3);
    }

    [Fact]
    public void AMouseDragOnTheMinutesPickerEndsWithAnItemCentredAndTheOthersDimmed()
    {
        var f = Open();
        var picker = Find<TimeInputScroller>("Minutes");
        // The list's height shared out over its items gives the distance the list travels per
        // item.
        float h = picker.ScrollItem!.height / picker.ListItems.Count;
        f.Drag("Minutes", new Vector2(0, -100), new Vector2(0, 130), steps: 6);
        // Gives the list time to coast and snap after the release; measured earlier, it could
        // still lie between two items.
        f.RunFor(4);
        float position = picker.ScrollItem.localPosition.Y;
        // YTop is the position with item 0 centred, so this is the index of the centred item. With
        // items 40 high, a list 120 above YTop gives 3.
        float steps = (position - picker.YTop) / h;
        // Without this a list that never moved would pass, since zero is a whole number too.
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
        // A specimen without the edge component counts as flat, so the monitor case passes whether
        // the component is absent or merely not rendering.
        Assert.Equal(raised, edges != null && edges.IsRendering);
        Assert.Equal(raised, specimen.transform.localPosition.Z < -1f);
        // On the monitor the other content buttons must lie flat too; on the headset only the
        // specimen's depth is checked.
        if (!raised)
            Assert.All(EngineObject.FindAll<ContentButton>(), b => Assert.Equal(0f, b.transform.localPosition.Z, 3));
    }
}
