/*
 * Checks how AnimationBehaviour moves and fades a panel, when it calls back and what it restores
 * when disabled. Each test builds a panel with MakePanel, starts an animation and steps the
 * TestWorld in frames of a tenth of a second. Expected places and alphas are worked out from the
 * number of frames run and compared with the live transform and graphics. The configuration is
 * applied before the panel is first enabled, since enabling already acts on it.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend.Tests.Ui.Animation;

/// <summary>
/// xUnit creates a new instance for each test case, so every case starts with its own world and
/// clock, and Dispose ends that world's log subscription.
/// </summary>
public class AnimationBehaviourTests : IDisposable
{
    /// <summary>
    /// At this step the 0.8 s animations take 8 frames and a 0.1 s stagger takes one, so the checks
    /// fall on whole frames.
    /// </summary>
    private const double Dt = 0.1;
    /// <summary>
    /// Away from the origin, so that returning to the rest place cannot be mistaken for a jump to
    /// zero.
    /// </summary>
    private static readonly Vector3 Rest = new(2, 3, 0);
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// A panel image (alpha 0.8) with an icon image (0.6), a label text (0.9) and a mesh (0.5) under it, in that
    /// hierarchy order, which is also the fade order: images, texts, meshes.
    /// </summary>
    private sealed class Panel
    {
        public required GameObject Root;
        public required AnimationBehaviour Anim;
        public required Component[] Graphics;
        /// <summary>
        /// In the same order as Graphics, and equal to the alphas MakePanel sets; change both
        /// together. The values all differ, so a mix-up between graphics shows.
        /// </summary>
        public readonly float[] RestAlphas = [0.8f, 0.6f, 0.9f, 0.5f];

        /// <summary>
        /// A mesh has no alpha of its own here, so it is read from the material's colour.
        /// </summary>
        public float AlphaOf(int i) => Graphics[i] switch
        {
            Graphic g => g.alpha,
            MeshRenderer m => m.sharedMaterial!.color.a,
            _ => throw new InvalidOperationException(),
        };
    }

    private static Panel MakePanel(Action<AnimationBehaviour> configure, Action<GameObject>? addToRoot = null)
    {
        var root = new GameObject("Panel");
        // Kept inactive while it is built, so that the first enable finds the fields configured
        // and the whole hierarchy in place.
        root.SetActive(false);
        root.transform.localPosition = Rest;
        var image = root.AddComponent<Image>();
        image.color = new Color(0.2f, 0.3f, 0.4f, 0.8f);
        var icon = Child(root, "Icon").AddComponent<Image>();
        icon.alpha = 0.6f;
        var label = Child(root, "Label").AddComponent<Text>();
        label.alpha = 0.9f;
        var cube = Child(root, "Cube");
        cube.AddComponent<MeshFilter>();
        var mesh = cube.AddComponent<MeshRenderer>();
        mesh.sharedMaterial = new Material("Lit") { color = new Color(1, 0.5f, 0, 0.5f) };
        // Runs before the panel is enabled, so extra children or a rotation count as part of its
        // rest state.
        addToRoot?.Invoke(root);
        var anim = root.AddComponent<AnimationBehaviour>();
        configure(anim);
        root.SetActive(true);
        return new Panel { Root = root, Anim = anim, Graphics = [image, icon, label, mesh] };
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 10f)]
    public void TheMoveWaitsItsDelayThenJumpsToTheOffsetAndEasesBackBeforeTheCallback(float delay, float offsetY)
    {
        var p = MakePanel(a =>
        {
            a.ShouldAnimateTransparency = false;
            a.DelayOnAnimationMovement = delay;
            a.AnimationOffset = new Vector3(0, offsetY, 0);
        });
        int calls = 0;
        p.Anim.AnimateIn(() => calls++);

        // A delay of 0.5 s is 5 frames, so the move starts at frame 5 and the callback is due at
        // frame 13.
        int delayFrames = (int)Math.Round(delay / Dt);
        for (int frame = 1; frame <= delayFrames + 10; frame++)
        {
            t.Frame(Dt);
            int moving = frame - delayFrames; // frames of movement stepped so far
            // During the delay the panel stays at rest. When moving is 0 the full offset applies,
            // and at 4, halfway through the symmetric ease, an offset of 10 leaves 5.
            float y = moving < 0 ? 0f : offsetY * (1f - Eases.Evaluate(Ease.InOutQuad, moving * (float)Dt / 0.8f));
            Assert.Equal(Rest.Y + y, p.Root.transform.localPosition.Y, 4);
            Assert.Equal(moving >= 8 ? 1 : 0, calls);
        }
        Assert.True(p.Anim.HasAnimatedOnce);
    }

    [Fact]
    public void WithTheDefaultsTheMoveAndTheLinearFadeRunTogetherForEightTenths()
    {
        var p = MakePanel(a => a.AnimationOffset = new Vector3(0, 0, -1));
        int calls = 0;
        p.Anim.AnimateIn(() => calls++);
        Assert.Equal(0f, p.AlphaOf(0));
        Assert.Equal(0.6f, p.AlphaOf(1)); // children are not faded unless asked

        t.Frames(4, Dt);
        // Four of eight frames is half of the linear fade: 0.8 * 0.5 = 0.4. The eased move is also
        // at its midpoint, which leaves half of the offset on z.
        Assert.Equal(0.4f, p.AlphaOf(0), 4);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), ((Image)p.Graphics[0]).color.WithAlpha(1f)); // the colour is kept
        Assert.Equal(Rest.Z - 0.5f, p.Root.transform.localPosition.Z, 4);
        t.Frames(3, Dt);
        Assert.Equal(0, calls);
        t.Frame(Dt);
        Assert.Equal(1, calls);
        Assert.Equal(0.8f, p.AlphaOf(0), 4);
        Assert.Equal(Rest, p.Root.transform.localPosition);
        // Runs on well past the end to show that the callback is not repeated.
        t.Frames(10, Dt);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("in", false)]
    [InlineData("out", false)]
    [InlineData("out", true)]
    public void FadesAreStaggeredByTheChildOffsetInImageTextMeshOrder(string direction, bool reverse)
    {
        const float fade = 0.5f;
        var p = MakePanel(a =>
        {
            a.ShouldAnimateMovement = false;
            a.AnimateTransparenciesForChildren = true;
            a.ShouldCleanup = true;
            a.ChildOffset = 0.1f;
            a.TimeToAnimateTransparency = fade;
            a.DelayOnAnimationTransparency = 0.2f;
        });
        int calls = 0;
        float wait = 0f;
        if (direction == "in") { p.Anim.AnimateIn(() => calls++); wait = 0.2f; }
        else
        {
            p.Anim.AnimateIn();
            // The fade in is done after 11 frames, so 12 bring every graphic to its rest alpha
            // before the fade out starts. The wait stays 0 on this path because the configured
            // delay applies to fading in only.
            t.Frames(12, Dt);
            p.Anim.AnimateOut(() => calls++, reverse);
        }
        // The graphic at order[k] starts k staggers after the first one; reversing begins with the
        // mesh and ends with the panel image.
        int[] order = reverse ? [3, 2, 1, 0] : [0, 1, 2, 3];
        // Fading in counts four staggers before it is done; fading out counts the three between the four starts.
        int doneFrame = (int)Math.Round((wait + (direction == "in" ? 0.4 : 0.3) + fade) / Dt);

        // Fading in is done at frame 11 (0.2 + 0.4 + 0.5 s) and fading out at frame 8 (0.3 + 0.5
        // s). Two more frames show that the alphas hold and the callback is not repeated.
        for (int frame = 1; frame <= doneFrame + 2; frame++)
        {
            t.Frame(Dt);
            for (int k = 0; k < 4; k++)
            {
                int g = order[k];
                // Fading in, at frame 6 the label (k = 2) has run 0.6 - 0.2 - 0.2 = 0.2 s of 0.5,
                // so its progress is 0.4 and its alpha 0.9 * 0.4 = 0.36. The clamp covers the time
                // before a graphic starts and after it ends.
                float progress = Math.Clamp((frame * (float)Dt - wait - 0.1f * k) / fade, 0f, 1f);
                float expected = p.RestAlphas[g] * (direction == "in" ? progress : 1f - progress);
                Assert.Equal(expected, p.AlphaOf(g), 4);
            }
            Assert.Equal(frame >= doneFrame ? 1 : 0, calls);
        }
    }

    [Theory]
    [InlineData("out", false, true, true, "never")]
    [InlineData("out", true, false, false, "at once")]
    [InlineData("out disabling", true, false, false, "at once")]
    [InlineData("out", true, true, false, "after 0.8 s")] // only the move: its time, even without moving out
    [InlineData("in", false, false, false, "at once")]
    [InlineData("in", true, false, false, "at once")]
    [InlineData("in", false, true, false, "after 0.8 s")]
    public void WhenTheCallbacksCome(string call, bool cleanup, bool movement, bool transparency, string expected)
    {
        var p = MakePanel(a =>
        {
            a.ShouldCleanup = cleanup;
            a.ShouldAnimateMovement = movement;
            a.ShouldAnimateTransparency = transparency;
        });
        int calls = 0;
        if (call == "in") p.Anim.AnimateIn(() => calls++);
        else p.Anim.AnimateOut(() => calls++, disableSelfOnComplete: call == "out disabling");

        // No frame has run yet, so "at once" means inside the call itself.
        Assert.Equal(expected == "at once" ? 1 : 0, calls);
        Assert.Equal(call != "out disabling", p.Root.activeSelf);
        // Stops at 0.7 s, one frame short of the 0.8 s callback. The 13 frames after it reach 2 s,
        // long enough for a late or repeated call to show.
        t.Frames(7, Dt);
        Assert.Equal(expected == "at once" ? 1 : 0, calls);
        t.Frames(13, Dt);
        Assert.Equal(expected == "never" ? 0 : 1, calls);
        if (expected == "never") Assert.Equal(0f, p.AlphaOf(0)); // left as the enable step made it
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DisablingRestoresTheRestPlaceAndAlphasButNotAHeaderLabel(bool restoreFull, bool waitForSetup)
    {
        GameObject? header = null;
        var p = MakePanel(a =>
        {
            a.AnimateTransparenciesForChildren = true;
            a.AnimationOffset = new Vector3(5, 0, 0);
            a.RestoreFullTransparency = restoreFull;
            a.ShouldWaitForSetup = waitForSetup;
        }, root =>
        {
            // The header carries an ISelfAnimatingLabel beside its text, which is what must keep
            // that text out of the fades and the restore.
            header = Child(root, "Header");
            header.AddComponent<Text>().alpha = 0.7f;
            header.AddComponent<FakeHeaderLabel>();
        });
        var headerText = header!.GetComponent<Text>()!;
        // A screen that never drives its waiting element leaves it untouched.
        if (!waitForSetup) p.Anim.AnimateIn();
        Assert.Equal(0.7f, headerText.alpha); // never made transparent
        t.Frames(3, Dt);
        headerText.alpha = 0.25f; // as the header's own animation leaves it

        // At 0.3 s the move and the fades are still under way, so a panel that was animating has a
        // place and alphas to put back.
        p.Root.SetActive(false);

        Assert.Equal(0.25f, headerText.alpha);
        // Never set up, nothing was recorded: it stays where it is rather than jumping to the parent's origin.
        Assert.Equal(Rest, p.Root.transform.localPosition);
        for (int g = 0; g < 4; g++) Assert.Equal(restoreFull ? 1f : p.RestAlphas[g], p.AlphaOf(g), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnimateInOverARunningOneStopsTheFirstOnlyWhenItCleansUp(bool cleanup)
    {
        var p = MakePanel(a =>
        {
            a.ShouldAnimateMovement = false;
            a.ShouldCleanup = cleanup;
        });
        p.Anim.AnimateIn();
        t.Frames(4, Dt);
        int calls = 0;
        p.Anim.AnimateIn(() => calls++);

        // Without the clean-up the first fade still ends at 0.8 s and reports the second as done there.
        t.Frames(5, Dt);
        Assert.Equal(cleanup ? 0 : 1, calls);
        // With the clean-up the second fade starts afresh at 0.4 s and ends at 1.2 s, so it has
        // not called back at frame 9 but has by frame 13. Without it the count must stay at one.
        t.Frames(4, Dt);
        Assert.Equal(1, calls);
        Assert.Equal(p.RestAlphas[0], p.AlphaOf(0), 4);
    }

    [Fact]
    public void TheOffsetRunsAlongTheElementsOwnAxes()
    {
        // Turned a quarter round its forward axis: its right points up, so an offset to its right starts it higher.
        var p = MakePanel(a =>
        {
            a.ShouldAnimateTransparency = false;
            a.AnimationOffset = new Vector3(10, 0, 0);
        }, root => root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        var right = p.Root.transform.right;
        Assert.True(MathF.Abs(right.Y) > 0.99f, "the element's right points along y");
        p.Anim.AnimateIn();
        // A frame of no length lets the move take its starting place without easing any of it
        // away.
        t.Frame(0);
        var start = p.Root.transform.localPosition;
        // The expected start follows the measured right vector, so an offset along the parent's
        // axes would fail here.
        Assert.Equal(Rest.X + 10 * right.X, start.X, 3);
        Assert.Equal(Rest.Y + 10 * right.Y, start.Y, 3);
        t.Frames(10, Dt);
        Assert.Equal(Rest, p.Root.transform.localPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnElementLeftToItselfTurnsClearOnEveryEnableAndFadesBackOnlyWhenItAnimatesOnEnable(bool animateOnEnable)
    {
        var p = MakePanel(a =>
        {
            a.AnimateTransparenciesForChildren = true;
            a.AnimateOnEnable = animateOnEnable;
        });
        // The second pass disables and enables the panel again, since turning clear must happen on
        // each enable and not only on the first.
        for (int shown = 0; shown < 2; shown++)
        {
            if (shown > 0)
            {
                p.Root.SetActive(false);
                p.Root.SetActive(true);
            }
            // Read before any frame runs, so the clearing has to happen during the enable itself.
            Assert.All(Enumerable.Range(0, 4), g => Assert.Equal(0f, p.AlphaOf(g)));
            t.Frames(12, Dt);
            for (int g = 0; g < 4; g++) Assert.Equal(animateOnEnable ? p.RestAlphas[g] : 0f, p.AlphaOf(g), 4);
        }
        Assert.Equal(animateOnEnable, p.Anim.HasAnimatedOnce);
    }

    [Fact]
    public void AFadeSkipsAGraphicDestroyedOnTheWayAndAGraphicAddedAfterSetUp()
    {
        var p = MakePanel(a =>
        {
            a.ShouldAnimateMovement = false;
            a.AnimateTransparenciesForChildren = true;
            a.ShouldWaitForSetup = true;
        });
        // The order matters: Setup records the rest alphas, the late image is added after that,
        // and ManualEnable then clears everything including the newcomer. Added before Setup, the
        // image would be recorded and fade back like the others.
        p.Anim.Setup();
        // Spawned after the rest state was recorded: made transparent, but unknown to the fade.
        var late = Child(p.Root, "Late").AddComponent<Image>();
        p.Anim.ManualEnable();
        p.Anim.AnimateIn();
        t.Frames(2, Dt);
        // The icon goes 0.2 s into the first fade, and the second AnimateIn then starts with it
        // already destroyed. Neither may log an error or hold back the callback.
        EngineObject.Destroy(p.Graphics[1]);
        int calls = 0;
        p.Anim.AnimateIn(() => calls++);
        t.Frames(10, Dt);

        Assert.Equal(1, calls);
        Assert.Equal(0f, late.alpha);
        Assert.Equal(0.8f, p.AlphaOf(0), 4);
        Assert.Equal(0, t.Errors);
    }
}

/// <summary>Stands for a menu's header label, which animates its own text.</summary>
internal sealed class FakeHeaderLabel : Behaviour, ISelfAnimatingLabel;
