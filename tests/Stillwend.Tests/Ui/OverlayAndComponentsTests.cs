/*
 * Exercises interface components on a live test host: overlay material copies, palette colours,
 * hover movement, tween cancelling, and soft masks fed by a fade, a flip or a video. A test builds
 * a small object tree, with MakeCanvas and Child where a canvas is needed, triggers the component,
 * then checks materials, positions or log lines. Nothing time-based moves by itself: Frame
 * advances the host's clock and steps the world, so a test decides exactly how much time passes.
 * The video test replaces the decoder factory with OneFrameDecoders, whose picture is made in
 * memory.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Video;
using Stillwend.Tests.Core;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

public class OverlayAndComponentsTests : IDisposable
{
    private readonly TestHost f = new(new HostOptions { EmptyAssets = true });
    private readonly SmallCatalogue c = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, so a case has its own host and root and
    /// no state leaks between them. The root is created from c.Config before the test body runs;
    /// the palette test changes that same object afterwards.
    /// </summary>
    public OverlayAndComponentsTests() => f.CreateRoot(c.Config);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The RectTransform goes on before the object is parented and before T is added, so T finds it
    /// in place. Passing false to SetParent keeps the local placement. The component is returned,
    /// and the object is reached through its gameObject.
    /// </summary>
    private static T Child<T>(GameObject parent, string name) where T : Component
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>();
        obj.transform.SetParent(parent.transform, false);
        return obj.AddComponent<T>();
    }

    private static (GameObject Canvas, WorldSpaceOverlayUI Overlay) MakeCanvas()
    {
        var canvas = new GameObject("MainCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return (canvas, canvas.AddComponent<WorldSpaceOverlayUI>());
    }

    [Fact]
    public void ElementsSharingAMaterialShareOneOverlayCopyThatIsMadeOnce()
    {
        var (canvas, overlay) = MakeCanvas();
        var shared = new Material("UI") { name = "Button" };
        var a = Child<Image>(canvas, "A");
        var b = Child<Image>(canvas, "B");
        // The label is given no material, so it can only be covered through the overlay's default
        // material. That accounts for the second copy counted below. It also sits one level
        // deeper, which shows that the pass reaches nested elements.
        var label = Child<Text>(b.gameObject, "Label");
        a.material = shared;
        b.material = shared;

        // The repeated pass sees elements that already carry overlay copies. If it copied those
        // again, or forgot which source a copy came from, the count would grow past 2 and the late
        // image would not get the same instance as the first two.
        overlay.ApplyUIMaterialsToAllCanvasChildren();
        overlay.ApplyUIMaterialsToAllCanvasChildren();
        var late = Child<Image>(canvas, "Spawned later");
        late.material = shared;
        overlay.ApplyUIMaterialsToAllCanvasChildren();

        Assert.Same(a.material, b.material);
        Assert.Same(a.material, late.material);
        Assert.NotSame(shared, a.material);
        Assert.Equal(CompareFunction.Always, a.material!.depthTest);
        Assert.Equal(CompareFunction.Always, label.material!.depthTest);
        Assert.Equal(2, overlay.OverlayCopyCount); // the shared material and the interface default
        // Only the copy may have its depth comparison changed; the source material keeps LessEqual
        // for whatever else draws with it.
        Assert.Equal(CompareFunction.LessEqual, shared.depthTest);
    }

    [Fact]
    public void AnElementWithoutAnyMaterialGetsOneErrorAndTheOthersAreStillCovered()
    {
        var (canvas, overlay) = MakeCanvas();
        // With the default gone, an element without a material has nothing to fall back on. The
        // bare image is created before the dressed one, so a pass that stopped at the first
        // failure in that order would leave the second uncovered.
        overlay.defaultUIMaterial = null;
        Child<Image>(canvas, "Bare");
        var dressed = Child<Image>(canvas, "Dressed");
        dressed.material = new Material("UI");

        overlay.ApplyUIMaterialsToAllCanvasChildren();

        Assert.Equal(1, f.CountLogged("WorldSpaceOverlayUI: skipping target without material Bare.Image"));
        Assert.Equal(CompareFunction.Always, dressed.material.depthTest);
    }

    /// <summary>
    /// The C# % operator keeps the sign of the left operand: -7.5 % 5 is -2.5, and one more 5
    /// brings it to the expected 2.5. Likewise -1 becomes 4, while 7 gives 2 without correction.
    /// Results are compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(7f, 5f, 2f)]
    [InlineData(-7.5f, 5f, 2.5f)]
    [InlineData(0f, 5f, 0f)]
    public void TrueModLiesInTheRangeForNegativeNumbersToo(float x, float m, float expected) =>
        Assert.Equal(expected, ExtensionMethods.TrueMod(x, m), 5);

    /// <summary>
    /// Type 1 picks the highlight colour that the test puts in the palette, (1, 0.5, 0). Types 0
    /// and 11 are expected to give black, and alpha is 1 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0.5f, 0f)]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(11, 0f, 0f, 0f)]
    public void SetColorTakesThePaletteColourAndBlackOutsideIt(int type, float r, float g, float b)
    {
        c.Config.Colors.HighlightColor = new Color(1, 0.5f, 0, 1);
        var obj = new GameObject("Swatch");
        // The object stays inactive until ColorType is set, because the component acts on
        // activation. No frame is stepped before the assertion, so the colour must be applied
        // within SetActive(true) itself.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        obj.AddComponent<SetColor>().ColorType = (Colors.ColorType)type;

        obj.SetActive(true);

        Assert.Equal(new Color(r, g, b, 1), image.color);
    }

    [Fact]
    public void AShortHoverStillPushesTheElementForwardUntilTheDelayHasPassed()
    {
        var obj = new GameObject("Hover");
        var lerp = obj.AddComponent<qvLerpForward>();
        // Forward is towards negative local Z. The pointer leaves after 4 frames, yet Z must still
        // be falling at frame 13 (13/72 = 0.18 s), so the exit is held back rather than obeyed at
        // once. Another 30 frames reach 43/72 = 0.6 s, by which time Z must have risen again.
        lerp.OnPointerEnter(null!);
        for (int i = 0; i < 4; i++) Frame(); // 0.056 s
        lerp.OnPointerExit(null!);
        float zAtExit = obj.transform.localPosition.Z;
        for (int i = 0; i < 9; i++) Frame(); // up to 0.19 s after entering
        float zBeforeDelay = obj.transform.localPosition.Z;
        for (int i = 0; i < 30; i++) Frame();

        Assert.True(zAtExit < 0);
        Assert.True(zBeforeDelay < zAtExit, "still moving forward within the delay");
        Assert.True(obj.transform.localPosition.Z > zBeforeDelay, "sliding back after the delay");
    }

    [Fact]
    public void CancelAllRecursivelyStopsTweensOnTheWholeTree()
    {
        var parent = new GameObject("Menu");
        var child = new GameObject("Button");
        child.transform.SetParent(parent.transform, false);
        Engine.Tweens.Tween.MoveLocal(parent, new Vector3(0, 1, 0), 1f);
        Engine.Tweens.Tween.MoveLocal(child, new Vector3(0, 1, 0), 1f);

        // Only the parent is passed, so the child's tween can stop only through the recursion. The
        // 72 frames that follow make one second, the full length of both tweens: one that survived
        // would have carried its object to Y = 1.
        TweenUtility.CancelAllRecursively(parent.transform);
        for (int i = 0; i < 72; i++) Frame();

        Assert.Equal(Vector3.Zero, parent.transform.localPosition);
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
    }

    [Fact]
    public void AMaskedImageDrawsWithItsOwnCopyOfTheSharedMaterialCarryingFadeAndFlip()
    {
        var (canvas, overlay) = MakeCanvas();
        var shared = new Material("UI") { name = "Video frame" };
        var plain = Child<Image>(canvas, "Plain");
        var masked = Child<Image>(canvas, "Masked");
        plain.material = shared;
        masked.material = shared;
        var modifier = masked.gameObject.AddComponent<MaskedImage>();
        modifier.Fade = 0.5f;
        modifier.Flip = 1f;
        overlay.ApplyUIMaterialsToAllCanvasChildren();
        // Both logs are emptied after the overlay pass, so the single fade line counted below must
        // come from asking for the rendering material.
        f.Lines.Clear();
        f.EngineLines.Clear();

        var drawn = masked.materialForRendering!;
        Assert.NotSame(masked.material, drawn);
        Assert.Equal((0.5f, 1f), (drawn.GetFloat(SoftMask.FadeProperty), drawn.GetFloat(SoftMask.FlipProperty)));
        Assert.Equal(CompareFunction.Always, drawn.depthTest);            // the overlay copy's comparison is kept
        Assert.False(masked.material!.HasProperty(SoftMask.FadeProperty)); // the shared copy is left alone
        Assert.Same(plain.material, plain.materialForRendering);
        Assert.Equal(1, f.CountLogged("Passing in fade of 0.5 and flip of 1"));

        int stamp = canvas.GetComponent<Canvas>()!.ChangeStamp;
        // Changing Fade must alter the canvas's ChangeStamp and show up in the next
        // materialForRendering, without another overlay pass.
        modifier.Fade = 0.25f;
        Assert.NotEqual(stamp, canvas.GetComponent<Canvas>()!.ChangeStamp);
        Assert.Equal(0.25f, masked.materialForRendering!.GetFloat(SoftMask.FadeProperty));
        masked.material.color = new Color(1, 0, 0, 1);
        Assert.Equal(new Color(1, 0, 0, 1), masked.materialForRendering!.color); // follows its base material
    }

    [Fact]
    public void UpdateMaskGivesTheSoftMaskTheVideoOnceItsFirstFrameIsShown()
    {
        // The factory has to be in place before OpenMedia, which needs a decoder.
        f.World.Service<VideoBackend>().DecoderFactory = new OneFrameDecoders();
        var video = Path.Combine(f.DataFolder, "mask.mp4");
        // One byte is enough: the file only has to exist, as the substitute decoder ignores the
        // path it is given.
        File.WriteAllBytes(video, [0]);
        var obj = new GameObject("Video mask");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        var mask = obj.AddComponent<SoftMask>();
        var player = obj.AddComponent<MediaPlayer>();
        // Without automatic opening the first frame passes with no video, which lets the test see
        // the mask still empty and IsSet false.
        player.AutoOpen = false;
        var update = obj.AddComponent<UpdateMask>();
        obj.SetActive(true);

        Frame();
        Assert.Null(mask.maskTexture);
        Assert.False(update.IsSet);
        player.OpenMedia(MediaLocation.AbsolutePath, video);
        // Opening and showing the picture may take a few steps, so up to three are allowed and the
        // loop ends as soon as the mask is set.
        for (int i = 0; i < 3 && !update.IsSet; i++) Frame();

        Assert.True(update.IsSet);
        Assert.NotNull(player.CurrentTexture);
        Assert.Same(player.CurrentTexture, mask.maskTexture);
    }

    /// <summary>Decoders of a 4 x 2 picture that is one grey frame long.</summary>
    private sealed class OneFrameDecoders : IVideoDecoderFactory
    {
        public bool IsAvailable => true;

        public string UnavailableReason => "";

        public IVideoDecoder Open(string path) => new OneFrame();

        private sealed class OneFrame : IVideoDecoder
        {
            /// <summary>
            /// Width 4 by height 2 by 4 bytes a pixel gives 32 bytes, each 128.
            /// </summary>
            private readonly byte[] pixels = Enumerable.Repeat((byte)128, 4 * 2 * 4).ToArray();
            /// <summary>
            /// The decoder's whole position: false while the one frame waits, true once it is
            /// released. EndOfStream, QueuedFrames and TryPeekFrame all follow from it, so they
            /// cannot disagree.
            /// </summary>
            private bool taken;

            public VideoDecoderStatus Status => VideoDecoderStatus.Ready;
            public string ErrorMessage => "";
            public VideoStreamInfo Info { get; } = new(4, 2, 10, 1, 1, 0.1, 4, 2);
            public bool Looping { get; set; }
            public bool EndOfStream => taken;
            public int QueuedFrames => taken ? 0 : 1;

            /// <summary>
            /// The frame is filled in even when the result is false, so callers must go by the
            /// result. Only offset 0 can succeed, there being no second frame to look ahead to.
            /// </summary>
            public bool TryPeekFrame(int offset, out VideoFrame frame)
            {
                frame = new VideoFrame(0, 0, pixels);
                return offset == 0 && !taken;
            }

            public void ReleaseFrame() => taken = true;

            /// <summary>
            /// Going back to index 0 makes the frame available again, as a rewind needs; a later
            /// index lies past the only frame and counts as the end.
            /// </summary>
            public void Seek(long frameIndex) => taken = frameIndex > 0;

            public void Dispose() { }
        }
    }

    /// <summary>
    /// The clock moves before the step, so the step sees the new time. 72 calls make one second,
    /// which is how the tests turn durations into loop counts.
    /// </summary>
    private void Frame()
    {
        f.Clock.Advance(1.0 / 72.0);
        f.World.Step();
    }
}
