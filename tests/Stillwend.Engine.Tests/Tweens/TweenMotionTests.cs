/*
 * Checks the values tweens produce: that they follow their ease, land exactly on their end, start
 * from the right place, turn the right way, loop and keep to their clock. Begin sets up one kind
 * of tween and returns its handle, a function to read the value and the two ends, all as Vector4,
 * so one theory covers several kinds. The other tests build their own scenes. Frames last 0.1 s,
 * so a one-second tween takes ten, and the state is compared after a given number of them.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Tweens;

public class TweenMotionTests : IDisposable
{
    private const double Dt = 0.1;
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Widens with a w of 0, so positions and scales compare in the same type as colours and their
    /// alpha.
    /// </summary>
    private static Vector4 V(Vector3 v) => new(v, 0);

    /// <summary>Starts a one-second in-quad tween of the named kind; returns how to read its value and its two ends.</summary>
    private static (TweenHandle Handle, Func<Vector4> Read, Vector4 From, Vector4 To) Begin(string kind)
    {
        var go = new GameObject(kind);
        switch (kind)
        {
            case "move":
            {
                go.transform.position = new Vector3(1, 2, 3);
                // Fractions such as 4.1 have no exact float, so from + (to - from) may miss the
                // end by rounding; the exact check at the end needs the target itself to be
                // written.
                var to = new Vector3(4.1f, -2.3f, 7.7f);
                return (Tween.Move(go, to, 1), () => V(go.transform.position), V(new Vector3(1, 2, 3)), V(to));
            }
            case "moveLocal":
            {
                var parent = new GameObject("parent");
                // The parent is moved, turned and scaled so that local and world positions differ,
                // and a tween that wrote the world position would be caught.
                parent.transform.position = new Vector3(10, 0, 0);
                parent.transform.localRotation = EulerMath.FromEuler(0, 90, 0);
                parent.transform.localScale = new Vector3(2, 2, 2);
                go.transform.SetParent(parent.transform, false);
                go.transform.localPosition = new Vector3(1, 1, 1);
                var to = new Vector3(0.3f, 0.7f, -0.1f);
                return (Tween.MoveLocal(go, to, 1), () => V(go.transform.localPosition), V(Vector3.One), V(to));
            }
            case "moveLocalZ":
                go.transform.localPosition = new Vector3(1, 2, 3);
                // Only z may change: x and y keep 1 and 2 in both ends.
                return (Tween.MoveLocalZ(go, 0.15f, 1), () => V(go.transform.localPosition), V(new Vector3(1, 2, 3)), V(new Vector3(1, 2, 0.15f)));
            case "scale":
            {
                var to = new Vector3(0.1f, 2.5f, 0.3f);
                return (Tween.Scale(go, to, 1), () => V(go.transform.localScale), V(Vector3.One), V(to));
            }
            case "alpha":
            {
                var g = go.AddComponent<FakeGraphic>();
                g.Alpha = 0.2f;
                return (Tween.Alpha(g, 0.9f, 1), () => new Vector4(g.Alpha, 0, 0, 0), new Vector4(0.2f, 0, 0, 0), new Vector4(0.9f, 0, 0, 0));
            }
            case "color":
            {
                var g = go.AddComponent<FakeGraphic>();
                g.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
                var to = new Color(0.7f, 0.4f, 0.9f, 0.3f);
                return (Tween.Color(go, to, 1), () => g.Color, new Color(0.1f, 0.2f, 0.3f, 1f), to);
            }
            case "valueFloat":
            {
                // NaN until the first update, so a tween that never calls back fails the
                // comparison at half time.
                float seen = float.NaN;
                return (Tween.Value(go, 0.1f, 0.7f, 1, v => seen = v), () => new Vector4(seen, 0, 0, 0), new Vector4(0.1f, 0, 0, 0), new Vector4(0.7f, 0, 0, 0));
            }
            case "valueVector":
            {
                Vector3 seen = default;
                var from = new Vector3(0.1f, 0.2f, 0.3f);
                var to = new Vector3(-3.3f, 0.7f, 9.1f);
                // A null target is allowed here: the tween is bound to no object and just hands
                // its values to the callback.
                return (Tween.Value(null, from, to, 1, v => seen = v), () => V(seen), V(from), V(to));
            }
            case "valueColor":
            {
                Color seen = default;
                var from = new Color(0.9f, 0.1f, 0.1f, 0.3f);
                var to = new Color(0.3f, 0.6f, 0.7f, 1f);
                return (Tween.Value(null, from, to, 1, c => seen = c), () => seen, from, to);
            }
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("move")]
    [InlineData("moveLocal")]
    [InlineData("moveLocalZ")]
    [InlineData("scale")]
    [InlineData("alpha")]
    [InlineData("color")]
    [InlineData("valueFloat")]
    [InlineData("valueVector")]
    [InlineData("valueColor")]
    public void TweenFollowsItsEaseAndLandsExactlyOnItsTargetAtTheEnd(string kind)
    {
        var (handle, read, from, to) = Begin(kind);
        int completions = 0;
        float lastProgress = -1;
        // The ease is set after the tween is made but before the first frame, so it shapes the
        // whole run.
        handle.SetEase(Ease.InQuad).SetOnComplete(() => completions++);
        if (!kind.StartsWith("valueFloat", StringComparison.Ordinal)) handle.SetOnUpdate(p => lastProgress = p);

        t.Frames(5, Dt);
        // 0.5 squared is 0.25: for alpha that is 0.2 + 0.7 * 0.25 = 0.375.
        var mid = from + (to - from) * 0.25f; // in-quad at half time
        Assert.True(Vector4.Distance(mid, read()) < 1e-4f, $"{kind} at half time: {read()} instead of {mid}");
        if (kind != "valueFloat") Assert.Equal(0.25f, lastProgress, 4);

        t.Frames(4, Dt);
        Assert.Equal(0, completions);
        Assert.True(Tween.IsTweening(handle.Id));

        t.Frame(Dt);
        Assert.Equal(to, read());
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(handle.Id));

        // Five frames more must change nothing: the tween has let go of its target and does not
        // complete twice.
        t.Frames(5, Dt);
        Assert.Equal(to, read());
        Assert.Equal(1, completions);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEndsNotWhenTheTweenIsMade()
    {
        var go = new GameObject("mover");
        Tween.Move(go, new Vector3(10, 0, 0), 1).SetDelay(0.5f);

        t.Frames(3, Dt);
        go.transform.position = new Vector3(2, 0, 0); // moved by something else during the delay
        t.Frames(2, Dt);
        Assert.Equal(new Vector3(2, 0, 0), go.transform.position);

        t.Frames(5, Dt); // half-way through the move, from where the delay left it
        // 2 + (10 - 2) * 0.5 = 6; a start read when the tween was made would give 5.
        Assert.Equal(6f, go.transform.position.X, 4);
        t.Frames(5, Dt);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
    }

    [Fact]
    public void RotationsTurnTheStatedWayRoundIncludingFullTurns()
    {
        var spinner = new GameObject("spinner");
        var turner = new GameObject("turner");
        Tween.RotateLocal(spinner, new Vector3(0, 360, 0), 1); // a full turn, not the zero-length shortest way
        Tween.RotateAround(turner, Vector3.UnitY, 90, 1);

        t.Frames(5, Dt);
        // Half of the 360 degrees has turned forward from +Z to -Z; the shortest way would have
        // left it at +Z throughout.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), spinner.transform.forward) < 1e-4f, spinner.transform.forward.ToString());
        t.Frames(5, Dt);
        Assert.True(Vector3.Distance(Vector3.UnitZ, spinner.transform.forward) < 1e-4f, spinner.transform.forward.ToString());
        // A quarter turn about +Y takes forward from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, turner.transform.forward) < 1e-4f, turner.transform.forward.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AlphaOnAnObjectFadesEachGraphicFromItsOwnAlphaAndSkipsADestroyedOne(bool includeChildren)
    {
        var panel = new GameObject("panel");
        var a = panel.AddComponent<FakeGraphic>();
        var b = panel.AddComponent<FakeGraphic>();
        var doomed = panel.AddComponent<FakeGraphic>();
        var child = new GameObject("child");
        child.transform.SetParent(panel.transform);
        var inChild = child.AddComponent<FakeGraphic>();
        a.Alpha = 1f;
        b.Alpha = 0.5f;
        int completions = 0;
        Tween.Alpha(panel, 0f, 1, includeChildren).SetOnComplete(() => completions++);

        t.Frames(5, Dt);
        Assert.Equal(0.5f, a.Alpha, 4);
        Assert.Equal(0.25f, b.Alpha, 4);
        EngineObject.Destroy(doomed);
        // Noted after the destroy and compared five frames later: the tween goes on for the other
        // graphics but must not write to this one.
        float doomedAt = doomed.Alpha;
        t.Frames(5, Dt);
        Assert.Equal(0f, a.Alpha);
        Assert.Equal(0f, b.Alpha);
        Assert.Equal(doomedAt, doomed.Alpha);
        Assert.Equal(includeChildren ? 0f : 1f, inChild.Alpha);
        // One tween drives the several graphics, so there is one completion, not one for each.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PingPongLoopsGoThereAndBackAndARepeatingDelayedCallFiresEveryPass()
    {
        float value = float.NaN;
        int completions = 0;
        int ticks = 0;
        // Three passes of 1 s: up, back and up again, so the value ends at 1 and completion comes
        // only after the third.
        Tween.Value(null, 0f, 1f, 1, v => value = v).SetLoops(3, LoopType.PingPong).SetOnComplete(() => completions++);
        // With -1 loops it repeats until cancelled, and the callback runs at the end of each pass.
        var timer = Tween.DelayedCall(0.3f, () => ticks++).SetLoops(-1);

        t.Frames(10, Dt);
        Assert.Equal(1f, value);
        t.Frames(5, Dt);
        Assert.Equal(0.5f, value, 4);
        t.Frames(5, Dt);
        Assert.Equal(0f, value);
        Assert.Equal(0, completions);
        t.Frames(10, Dt);
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        Assert.Equal(10, ticks); // 3 s of 0.3 s passes

        Tween.Cancel(timer);
        t.Frames(10, Dt);
        Assert.Equal(10, ticks);
    }

    [Fact]
    public void UnscaledTweensRunWhileGameTimeIsStopped()
    {
        float scaled = 0, unscaled = 0;
        Tween.Value(null, 0f, 1f, 1, v => scaled = v);
        Tween.Value(null, 0f, 1f, 1, v => unscaled = v).SetUnscaledTime();
        // Stops game time for the first tween only; the second counts unscaled time and still
        // finishes.
        Time.timeScale = 0;

        t.Frames(10, Dt);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }
}
