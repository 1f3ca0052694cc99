/*
 * Exercises components made for developers, each on objects built by hand in a bare `TestWorld`. A
 * test adds the component, fills its public fields and then runs frames, since the components do
 * their work in the frame loop; fields needed at the start must be set before the first frame. Key
 * presses go through `Hold` and `Tap`, which run frames themselves. Results are read from the
 * component's fields, from the scene objects, or from the world's log, where several tests demand
 * exactly one warning however often the cause is repeated.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Video;

namespace Stillwend.Tests.Diagnostics;

/// <summary>The developer test components on a bare world: the strip-video prototype, the keyboard, the sky stepper, the movers and the achievement test.</summary>
public sealed class DeveloperComponentsTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The objects below are created without naming a world, so this one is made current before any
    /// test body runs.
    /// </summary>
    public DeveloperComponentsTests() => t.World.MakeCurrent();

    public void Dispose() => t.Dispose();

    private List<string> Lines => t.Log.Select(e => e.Message).ToList();

    /// <summary>
    /// Ten strips of 36 degrees, with strip 5 centred on yaw 0. A yaw of 18, on the border of
    /// strips 5 and 6, stays with 5, but 90, on the border of 7 and 8, goes to the outer strip. A
    /// yaw of 179 gives 9, the last index, and does not wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(18f, 5)]
    [InlineData(-18f, 5)]
    [InlineData(19f, 6)]
    [InlineData(-19f, 4)]
    [InlineData(90f, 8)]
    [InlineData(-90f, 2)]
    [InlineData(179f, 9)]
    [InlineData(-179f, 0)]
    [InlineData(270f, 2)] // -90 once taken into -180 to 180
    public void TheCentreStripFollowsTheHeadsYaw(float yaw, int strip)
    {
        Assert.Equal(strip, VR5KVideo.CenterStrip(yaw));
        // Strip 0 stands at -180 degrees, strip 5 at 0 and strip 9 at 144.
        Assert.Equal(strip * 36f - 180f, VR5KVideo.StripRotation(strip));
    }

    [Fact]
    public void TheStripPlayerStartsOnTheRenderSideDecodesLibraryValuesAndReportsTheCentreStrip()
    {
        var library = new StripVideoStandIn();
        var head = new GameObject("Head");
        var sphere = new GameObject("Strips");
        var go = new GameObject("Strip Video");
        var video = go.AddComponent<VR5KVideo>();
        video.Library = library;
        video.CenterEyeAnchor = head.transform;
        video.StripsSphere = sphere.transform;
        video.TextureMatBase = new Material("Unlit");
        video.TextureMatStrip = new Material("Unlit");
        // The first frame hands over the file path and runs one render event, so the library and
        // the scene references have to be assigned before it.
        t.Frame();
        Assert.Equal(VR5KVideo.StripFile, library.VideoFilePath);
        Assert.Equal([1], library.RenderEventsRun);
        Assert.Single(t.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("No strip-video library", StringComparison.Ordinal));

        t.Frames(40);
        Assert.True(video.IsRunning);
        Assert.Equal(10, library.Textures.Count);
        Assert.All(library.Textures, x => Assert.True(x.Texture.Pixels.Length <= 64));
        Assert.Equal([(2048, 2048), (2048, 1536)], library.Textures.Take(2).Select(x => (x.Width, x.Height)));
        Assert.Equal(5, library.CenterSlices[^1]);

        // One number carries both values: 37 = 2 * 15 + 7.
        video.ShowBuffer(37); // buffer 2, rotation 7
        Assert.Equal((2, 7), (video.CurrentBuffer, video.CurrentRotation));
        Assert.Equal(0.3f, video.Rotation, 3);
        // Buffer 2 has its base texture at index 2 * 2 = 4.
        Assert.Same(library.Textures[4].Texture, video.TextureMatBase.mainTexture);

        // A head turned by 100 degrees is nearest to strip 8, which is centred on 108.
        head.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 100f * MathF.PI / 180f);
        t.Frames(2);
        Assert.Equal(8, library.CenterSlices[^1]);

        // A buffer outside the ring: one Warning, and what is shown stays.
        video.ShowBuffer(75);
        // Both bad numbers decode to buffer 5, one past the last: 75 = 5 * 15 and 85 = 5 * 15 +
        // 10. The second call shows that the warning is not repeated.
        video.ShowBuffer(85);
        Assert.Equal((2, 7), (video.CurrentBuffer, video.CurrentRotation));
        Assert.Single(t.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("VR5KVideo:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a keyboard with its canvas, key prototype and display. The fields are filled before
    /// the single frame at the end, because the keyboard lays out its keys from them in that frame;
    /// callers therefore get finished keys.
    /// </summary>
    private (VRKeyboard Keyboard, Text Display) Keyboard()
    {
        var canvas = new GameObject("Keyboard Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var prototype = new GameObject("Key");
        prototype.AddComponent<RectTransform>();
        prototype.AddComponent<Image>();
        prototype.AddComponent<Button>();
        var label = new GameObject("Label");
        label.AddComponent<RectTransform>().SetParent(prototype.transform, false);
        label.AddComponent<Text>();
        // The prototype is only a pattern for the keys and stays inactive, so it does not appear
        // as a key itself.
        prototype.SetActive(false);
        var display = new GameObject("Display").AddComponent<Text>();
        var keyboard = new GameObject("Keyboard").AddComponent<VRKeyboard>();
        keyboard.canvas = canvas;
        keyboard.buttonPrototype = prototype;
        keyboard.displayText = display;
        keyboard.origin = new Vector2(-400, 150);
        keyboard.spacing = new Vector2(60, 60);
        t.Frame();
        return (keyboard, display);
    }

    /// <summary>
    /// Changes the key state and runs one frame, so the keyboard has seen the change when this
    /// returns. The key stays as set, which lets other keys be tapped while shift is held.
    /// </summary>
    private void Hold(KeyCode key, bool down)
    {
        t.World.Service<InputState>().SetKey(key, down);
        t.Frame();
    }

    /// <summary>
    /// Press and release need a frame each; with both in one frame the press would go unseen.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Hold(key, true);
        Hold(key, false);
    }

    [Fact]
    public void TheKeyboardIsLaidOutByItsTable()
    {
        var (keyboard, _) = Keyboard();
        // Four rows of 12, 12, 12 and 10 keys, and the three wide ones: Bksp, Enter and Space.
        Assert.Equal(12 + 12 + 12 + 10 + 3, keyboard.keys.Count);
        VRKeyboard.Key Named(string name) => keyboard.keys.Single(k => k.name == name);
        Vector2 At(string name) => ((RectTransform)Named(name).button!.transform).anchoredPosition;
        Vector2 Size(string name) => ((RectTransform)Named(name).button!.transform).sizeDelta;
        Assert.Equal(new Vector2(-400, 150), At("1"));
        // A key's x is the origin plus (row offset + column) * 60, and each row lies 60 lower. So
        // "q", column 0 with an offset of 0.5, is at (-370, 90), and "\", column 11 with an offset
        // of 0.7, is at (302, 30).
        Assert.Equal(new Vector2(-400 + 0.5f * 60, 90), At("q"));
        Assert.Equal(new Vector2(-400 + (0.7f + 11) * 60, 30), At("\\"));
        Assert.Equal(new Vector2(-400 + 9 * 60 + 60, -30), At("/"));
        // Wide keys are sized in multiples of the spacing: Bksp is 2 by 1 (120 by 60), Enter 1.3
        // by 2 (78 by 120) and Space 6 by 1 (360 by 60).
        Assert.Equal((new Vector2(-400 + 12.5f * 60, 150), new Vector2(120, 60)), (At("Bksp"), Size("Bksp")));
        Assert.Equal((new Vector2(-400 + 12.85f * 60, 150 - 90), new Vector2(78, 120)), (At("Enter"), Size("Enter")));
        Assert.Equal((new Vector2(-400 + 5.5f * 60, 150 - 240), new Vector2(360, 60)), (At("Space"), Size("Space")));
        Assert.Equal(("'", "\"", KeyCode.Quote), (Named("'").character, Named("'").shiftedCharacter, Named("'").code));
        Assert.Equal(("\\", "|"), (Named("\\").character, Named("\\").shiftedCharacter));
        // The lookup by key code must return the same object as the list, or pressing a key would
        // change a different copy.
        Assert.Same(Named("Bksp"), keyboard.keyCodeToKey[KeyCode.Backspace]);
        Assert.Equal("Bksp", Named("Bksp").button!.name);
    }

    [Fact]
    public void TypingFollowsShiftAndCapsLockAndBackspaceOnEmptyTextDoesNothing()
    {
        var (keyboard, display) = Keyboard();
        Tap(KeyCode.Backspace);
        Assert.Equal("", display.text);

        Tap(KeyCode.Q);
        Hold(KeyCode.LeftShift, true);
        // Holding shift alone already changes the labels, before anything is typed.
        Assert.Equal("W", keyboard.keyCodeToKey[KeyCode.W].button!.GetComponentInChildren<Text>()!.text);
        Tap(KeyCode.W);
        Tap(KeyCode.Alpha1);
        Hold(KeyCode.LeftShift, false);
        // Unlike shift, caps lock stays on after the key is released, so the following letter is a
        // capital without anything held.
        Tap(KeyCode.CapsLock);
        Assert.True(keyboard.capsLock);
        Assert.Equal("E", keyboard.keyCodeToKey[KeyCode.E].button!.GetComponentInChildren<Text>()!.text);
        Tap(KeyCode.E);
        Hold(KeyCode.LeftShift, true);
        Tap(KeyCode.R); // shift with caps lock on gives the plain letter
        Hold(KeyCode.LeftShift, false);
        Tap(KeyCode.Space);
        Tap(KeyCode.Backspace);
        // In order: q plain, W and ! under shift, E under caps lock, r with both. The space was
        // removed again by the backspace.
        Assert.Equal("qW!Er", display.text);

        // A click on a key's button types it too, and moves nothing; caps lock shifts every key that is not special.
        Assert.Equal("@", keyboard.keyCodeToKey[KeyCode.Alpha2].button!.GetComponentInChildren<Text>()!.text);
        UiEventSystem.Click(keyboard.keyCodeToKey[KeyCode.Alpha2].button!);
        Assert.Equal("qW!Er@", display.text);
        Assert.All(keyboard.keys, k => Assert.False(k.pressed));
    }

    [Fact]
    public void APhysicalKeyPressesItsTwinWhileHeld()
    {
        var (keyboard, _) = Keyboard();
        var key = keyboard.keyCodeToKey[KeyCode.A];
        // The resting position is taken before the press, as both the pressed and the released
        // position are measured against it.
        var rest = key.button!.transform.localPosition;
        Hold(KeyCode.A, true);
        Assert.True(key.pressed);
        Assert.Equal(rest + keyboard.keyTranslation, key.button.transform.localPosition);
        // A further frame with the key held must not add the offset a second time.
        t.Frame();
        Assert.Equal(rest + keyboard.keyTranslation, key.button.transform.localPosition);
        Hold(KeyCode.A, false);
        Assert.Equal(rest, key.button.transform.localPosition);
    }

    [Fact]
    public void TheSkyStepperWrapsBothWaysAndWarnsOnceWithNothingToShow()
    {
        var material = new Material("Skybox");
        var textures = new Texture[] { new Texture2D(2, 2) { name = "dawn" }, new Texture2D(2, 2) { name = "noon" }, new Texture2D(2, 2) { name = "dusk" } };
        var cubemaps = new GameObject("Sky").AddComponent<DebugCubemaps>();
        cubemaps.skyboxMaterial = material;
        cubemaps.cubeMaps = textures;
        cubemaps.nameText = new GameObject("Name").AddComponent<Text>();
        t.Frame();
        Assert.Equal(("dawn", 0), (cubemaps.nameText.text, cubemaps.count));
        // Stepping left from index 0 wraps to 2, the last of three textures; stepping right from
        // there returns to 0.
        Tap(KeyCode.LeftArrow);
        Assert.Equal(("dusk", 2), (cubemaps.nameText.text, cubemaps.count));
        Assert.Same(textures[2], material.GetTexture(DebugCubemaps.SkyTextureProperty));
        Tap(KeyCode.RightArrow);
        Assert.Equal(("dawn", 0), (cubemaps.nameText.text, cubemaps.count));

        var empty = new GameObject("Empty Sky").AddComponent<DebugCubemaps>();
        t.Frame();
        Tap(KeyCode.RightArrow);
        // The first stepper also reacts to this key, but it has textures, so the one matching line
        // comes from the empty stepper.
        Assert.Single(t.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("no sky textures", StringComparison.Ordinal));
        Assert.Equal(0, t.Errors);
    }

    [Fact]
    public void TheVideoLooperWithNoVideosWarnsOnceAndPlaysNothing()
    {
        var looper = new GameObject("Looper").AddComponent<TestLoopScript>();
        t.Frame();
        Tap(KeyCode.Space);
        // The second press checks that the warning is not repeated; the index has to stay at 0
        // with no list to advance through.
        Tap(KeyCode.Space);
        Assert.Single(t.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("no videos", StringComparison.Ordinal));
        Assert.Equal(0, looper.index);
    }

    [Fact]
    public void EachMoverDoesItsOneThingInAFrame()
    {
        var circle = new GameObject("Circle").AddComponent<CircularMovement>();
        var locked = new GameObject("Locked").AddComponent<HeightLockTester>();
        locked.transform.localPosition = new Vector3(2, 7, 3);
        var camera = new GameObject("Camera");
        // The quarter turn gives the scroller a yaw other than zero. Facing straight ahead, the
        // comparison of offset and `yRot` would hold even if nothing had moved.
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var mesh = new GameObject("Scrolled").AddComponent<MeshRenderer>();
        mesh.sharedMaterial = new Material("Unlit");
        var scroll = mesh.gameObject.AddComponent<TestTextureScroll>();
        scroll.camera = camera.transform;
        scroll.mesh = mesh;

        t.Frame(0.1);
        float time = circle.timeCounter;
        Assert.True(time > 0);
        // The expected point is computed from the component's own counter, so the test does not
        // depend on its speed. The circle has a radius of 3 and would start at (0, 3, 0).
        Assert.True(Vector3.Distance(new Vector3(3 * MathF.Sin(time), 3 * MathF.Cos(time), 0), circle.transform.position) < 1e-4f);
        // Only the height is forced, from 7 to 1.5; x and z keep their values.
        Assert.Equal(new Vector3(2, 1.5f, 3), locked.transform.localPosition);
        var offset = mesh.sharedMaterial.GetTextureOffset(Material.MainTexProperty);
        Assert.Equal(1f, offset.Y);
        Assert.True(MathF.Abs(offset.X + scroll.yRot) < 1e-6f && MathF.Abs(scroll.yRot) > 0, $"offset {offset}, yRot {scroll.yRot}");
    }

    [Fact]
    public void TheTreeButtonsShowOneTreeAtATime()
    {
        var colors = new GameObject("Colours Template");
        var white = new GameObject("White Template");
        var spot = new GameObject("Spot");
        var trees = new GameObject("Trees").AddComponent<ShowTree>();
        (trees.GlowingTree_01_Colors, trees.GlowingTree_01_White, trees.treePosition) = (colors, white, spot.transform);
        // Runs a frame with the button down and one with it up, so the next call counts as a new
        // press. The button state is static, so it must also not be left down for later tests.
        void Press(Engine.Vr.VrInput.Button button)
        {
            Engine.Vr.VrInput.SetButton(button, true);
            t.Frame();
            Engine.Vr.VrInput.SetButton(button, false);
            t.Frame();
        }

        Press(Engine.Vr.VrInput.Button.One);
        // Keeps the first tree in a local variable, because the next press destroys it and its
        // state is checked afterwards.
        var first = trees.currentColorTree!;
        Assert.Same(spot.transform, first.transform.parent);
        Press(Engine.Vr.VrInput.Button.One);
        Assert.False(first.IsAlive);
        Press(Engine.Vr.VrInput.Button.Two);
        Assert.Null(trees.currentColorTree);
        // One child in total shows that the coloured tree was removed from the spot, not merely
        // forgotten by the field.
        Assert.Equal(1, spot.transform.childCount);
        Assert.Same(trees.currentWhiteTree!.transform, spot.transform.GetChild(0));
    }

    [Fact]
    public void TheAchievementTestUnlocksAndReadsBackTheTestAchievement()
    {
        using var sdk = new LocalPlatformSdk(t.World, new LocalPlatformOptions());
        sdk.Initialize();
        // The achievement has to be defined in the local platform before the manager asks for it
        // or unlocks it.
        sdk.DefineAchievement(new AchievementDefinition(AchievementsManager.testAchievement, AchievementType.Simple));
        var manager = new GameObject("Achievements").AddComponent<AchievementsManager>();
        manager.CheckForAchievementUpdates();
        // The answer arrives through the frame loop and not from the call itself, so frames must
        // run before the log is read.
        t.Frames(2);
        Assert.Contains("Achievement testAchievement unlocked: False", Lines);

        manager.TestAchievements();
        t.Frames(2);
        // Unlocking is followed by a fresh query, so the True line and the manager's flag come
        // from what the platform reports back.
        manager.CheckForAchievementUpdates();
        t.Frames(2);
        Assert.Contains("Achievement testAchievement unlocked: True", Lines);
        Assert.True(manager.CompletedFirstMeditationAchievement);
    }
}
