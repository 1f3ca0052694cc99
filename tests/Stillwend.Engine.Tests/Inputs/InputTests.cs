/*
 * Checks the static Input class by feeding raw events into the InputState of a test world, running
 * frames and reading the result. Events fed between two frames take effect at the next t.Frame(),
 * so the tests feed first, advance, then assert; the caps lock state reported by the host is the
 * exception and is read back at once. Input answers for whichever world is current, while Feed
 * stays bound to the test's own world. The cases cover key and button transitions, keyboard and
 * mouse axes, input outside the known ranges and caps lock.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tests.Inputs;

public class InputTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// Looked up through t.World and not the current world, so it still reaches this test's state
    /// after another world has become current.
    /// </summary>
    private InputState Feed => t.World.Service<InputState>();

    public void Dispose() => t.Dispose();

    // Frames are separated by spaces. Fed: '+' press, '-' release, '.' nothing, in order within the frame.
    // Read: 'd' down, 'h' held, 'u' up, '-' none of them.
    [Theory]
    [InlineData("+ . . - .", "dh h h u -")]
    [InlineData("+- . .", "dh u -")]
    [InlineData("+ -+ . -", "dh u dh u")]
    [InlineData("+-+-+- . .", "dh u -")]
    [InlineData("+ + + -", "dh h h u")]
    [InlineData("- .", "- -")]
    public void KeysAndButtonsShowEachTransitionForExactlyOneFrame(string fed, string expected)
    {
        // In "+ -+ . -" the second frame releases and presses again, but shows only 'u'; the new
        // press is held over and gives "dh" in the third frame, and the last release gives 'u'.
        // Extra taps within a frame are not queued one by one: "+-+-+-" reads "dh u -", the same
        // as a single tap.
        var frames = fed.Split(' ');
        var want = expected.Split(' ');
        // A mistyped case fails here, before a missing entry could run past the array or a surplus
        // one go unchecked.
        Assert.Equal(want.Length, frames.Length);
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (char c in frames[f])
            {
                if (c == '.') continue;
                // The same events go to a key and to mouse button 1, which is also read as
                // KeyCode.Mouse1, so all three views must agree in each frame.
                Feed.SetKey(KeyCode.Space, c == '+');
                Feed.SetMouseButton(1, c == '+');
            }
            t.Frame();
            string key = Flags(Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space));
            string button = Flags(Input.GetMouseButtonDown(1), Input.GetMouseButton(1), Input.GetMouseButtonUp(1));
            string buttonAsKey = Flags(Input.GetKeyDown(KeyCode.Mouse1), Input.GetKey(KeyCode.Mouse1), Input.GetKeyUp(KeyCode.Mouse1));
            Assert.Equal(want[f], key);
            Assert.Equal(want[f], button);
            Assert.Equal(want[f], buttonAsKey);
            Assert.Equal(want[f].Contains('d'), Input.anyKeyDown);
            Assert.Equal(want[f].Contains('h'), Input.anyKey);
        }
    }

    /// <summary>
    /// Letters come out in the fixed order d, h, u, which the expected strings must follow: a fresh
    /// press gives "dh", since a key that went down also counts as held.
    /// </summary>
    private static string Flags(bool down, bool held, bool up)
    {
        string s = (down ? "d" : "") + (held ? "h" : "") + (up ? "u" : "");
        return s.Length == 0 ? "-" : s;
    }

    [Fact]
    public void BehavioursSeeAPressInExactlyOneUpdateWhileTheKeyIsHeld()
    {
        var watcher = new GameObject("watcher").AddComponent<EscapeWatcher>();
        // One frame passes before the press, so the watcher is already running. The key is then
        // held for five frames, giving one down and five held, and the up is seen in the first of
        // the last three.
        t.Frame();
        Feed.SetKey(KeyCode.Escape, true);
        t.Frames(5);
        Feed.SetKey(KeyCode.Escape, false);
        t.Frames(3);
        Assert.Equal((1, 5, 1), (watcher.downs, watcher.heldFrames, watcher.ups));
    }

    private sealed class EscapeWatcher : Behaviour
    {
        public int downs, heldFrames, ups;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) downs++;
            if (Input.GetKey(KeyCode.Escape)) heldFrames++;
            if (Input.GetKeyUp(KeyCode.Escape)) ups++;
        }
    }

    [Fact]
    public void StaticInputReadsTheCurrentWorld()
    {
        Feed.SetKey(KeyCode.Return, true);
        t.Frame();
        // Creating a world makes it the current one, which is why the key held in the first world
        // reads as up until MakeCurrent switches back.
        var other = new World(new ManualClock());
        Assert.False(Input.GetKey(KeyCode.Return));
        t.World.MakeCurrent();
        Assert.True(Input.GetKey(KeyCode.Return));
        Assert.NotSame(other.Service<InputState>(), Feed);
    }

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for the same direction still give 1, not 2. Arrows
    /// and letters mix freely, as LeftArrow with D shows.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { KeyCode.RightArrow }, 1f)]
    [InlineData("Horizontal", new[] { KeyCode.D }, 1f)]
    [InlineData("Horizontal", new[] { KeyCode.LeftArrow }, -1f)]
    [InlineData("Horizontal", new[] { KeyCode.A }, -1f)]
    [InlineData("Horizontal", new[] { KeyCode.LeftArrow, KeyCode.D }, 0f)]
    [InlineData("Horizontal", new[] { KeyCode.RightArrow, KeyCode.D }, 1f)]
    [InlineData("Horizontal", new[] { KeyCode.UpArrow, KeyCode.W }, 0f)]
    [InlineData("Vertical", new[] { KeyCode.W }, 1f)]
    [InlineData("Vertical", new[] { KeyCode.DownArrow }, -1f)]
    public void KeyboardAxesReadTheirKeys(string axis, KeyCode[] keys, float expected)
    {
        foreach (var k in keys) Feed.SetKey(k, true);
        t.Frame();
        Assert.Equal(expected, Input.GetAxisRaw(axis));
        // GetAxisRaw has its full value after one frame, but GetAxis eases towards it, so it gets
        // 72 more frames to arrive.
        t.Frames(72);
        Assert.Equal(expected, Input.GetAxis(axis), 5);
    }

    [Fact]
    public void HorizontalAxisEasesTowardsTheKeysAndPassesThroughRestWhenReversed()
    {
        var seen = new List<float>();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Each frame lasts 0.1 s and moves the axis by 0.3, a rate of 3 per second,
                // clamped at 1: 0.3, 0.6, 0.9, 1, 1. After release it falls to 0.7 and 0.4.
                // Pressing A then gives -0.3 and not 0.1, because a reversal drops the value to 0
                // before taking its step. The rounding removes float error that would break the
                // exact comparison.
                t.Frame(0.1);
                seen.Add(MathF.Round(Input.GetAxis("Horizontal"), 4));
            }
        }
        Feed.SetKey(KeyCode.RightArrow, true);
        Run(5);
        Feed.SetKey(KeyCode.RightArrow, false);
        Run(2);
        Feed.SetKey(KeyCode.A, true);
        Run(1);
        Feed.SetKey(KeyCode.A, false);
        Run(2);
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f, 1f, 0.7f, 0.4f, -0.3f, 0f, 0f], seen);
    }

    [Fact]
    public void MouseAxesAreThisFramesMovementAndWheel()
    {
        // The first position ever fed only sets the starting point; it must not count as a jump
        // from (0, 0).
        Feed.SetMousePosition(new Vector2(100, 100));
        t.Frame();
        Assert.Equal((0f, 0f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));

        // Only the net movement of the frame counts: from (100, 100) to (110, 95) is (10, -5), and
        // a factor of 0.1 makes that 1 and -0.5. Wheel steps add up instead, so two steps read 2
        // as a raw delta and 0.2 on the axis.
        Feed.SetMousePosition(new Vector2(104, 120));
        Feed.SetMousePosition(new Vector2(110, 95));
        Feed.AddScroll(new Vector2(0, 1));
        Feed.AddScroll(new Vector2(0, 1));
        t.Frame();
        Assert.Equal(new Vector3(110, 95, 0), Input.mousePosition);
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-0.5f, Input.GetAxis("Mouse Y"), 5);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);

        // Movement and wheel fall back to 0 in a frame without events, while the position is kept.
        t.Frame();
        Assert.Equal((0f, 0f, 0f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse ScrollWheel")));
        Assert.Equal(new Vector3(110, 95, 0), Input.mousePosition);
    }

    [Fact]
    public void UnknownKeysButtonsAndAxesReadNothingAndAnUnknownAxisIsLoggedOnce()
    {
        // Out-of-range keys and buttons are ignored when fed and read as false, without an
        // exception. MouseButtonCount is itself refused, as valid buttons end one below it.
        Feed.SetKey((KeyCode)999, true);
        Feed.SetKey(KeyCode.None, true);
        Feed.SetMouseButton(-1, true);
        Feed.SetMouseButton(InputState.MouseButtonCount, true);
        t.Frame();
        Assert.False(Input.GetKey((KeyCode)999));
        Assert.False(Input.GetKeyDown((KeyCode)(-3)));
        Assert.False(Input.GetMouseButton(-1));
        Assert.False(Input.GetMouseButtonDown(InputState.MouseButtonCount));
        Assert.False(Input.anyKey);

        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Equal(0f, Input.GetAxisRaw("Jump"));
        // The axis was read twice, through both methods, yet only one warning is expected, so
        // polling it in each frame cannot flood the log.
        var warnings = t.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(["Input axis 'Jump' is not set up; it reads 0"], warnings);
    }

    [Fact]
    public void CapsLockSwitchesOnEachPressUntilTheHostReportsTheSystemsState()
    {
        void Tap()
        {
            Feed.SetKey(KeyCode.CapsLock, true);
            Feed.SetKey(KeyCode.CapsLock, true); // a repeat of the held key switches nothing
            t.Frame();
            Feed.SetKey(KeyCode.CapsLock, false);
            t.Frame();
        }

        Assert.False(Input.capsLock);
        Tap();
        Assert.True(Input.capsLock);
        Tap();
        Assert.False(Input.capsLock);

        // From the first host report on, key presses no longer switch the state: the Tap that
        // follows leaves it true, where before it would have turned it off.
        Feed.SetCapsLock(true);
        Assert.True(Input.capsLock);
        Tap();
        Assert.True(Input.capsLock);
    }
}
