/*
 * Feeds scripted key presses along the window's key path and checks what the button, key, hand and
 * presence state shows frame by frame. A test fills the fake keyboard's queue of presses and its
 * set of held keys. Frame polls both into one KeyPoll, hands that poll to the desktop input and to
 * the VR input, then advances the clock and steps the world. The VrInput and Input queries take no
 * world, so the constructor makes this one current before a test asks anything.
 */
using Raylib_cs;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Tests.Devices;

/// <summary>Keys tapped so quickly that they are up again when the window polls: each tap must still be one press.</summary>
public sealed class QuickKeyTapTests
{
    /// <summary>A keyboard whose presses since the last poll and held keys the test sets.</summary>
    private sealed class FakeKeyboard : IKeyboard
    {
        /// <summary>
        /// A key queued here but absent from Held is a tap that ended before the poll.
        /// </summary>
        public readonly Queue<KeyboardKey> Pressed = new();
        public readonly HashSet<KeyboardKey> Held = new();

        /// <summary>
        /// Gives one press per call and KeyboardKey.Null once the queue is empty, as Raylib's own
        /// key queue does.
        /// </summary>
        public KeyboardKey NextPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;

        public bool IsDown(KeyboardKey key) => Held.Contains(key);
    }

    private readonly ManualClock clock = new();
    private readonly World world;
    private readonly FakeKeyboard keyboard = new();
    private readonly KeyPoll keys = new();

    public QuickKeyTapTests()
    {
        world = new World(clock);
        world.MakeCurrent();
    }

    private VrRuntime Vr => world.Service<VrRuntime>();

    /// <summary>Polls the keyboard as the window does before a frame, then runs the frame.</summary>
    private void Frame()
    {
        // The poll comes before the mappers that read it, and both mappers before the step, so the
        // frame about to be checked already has the input.
        keys.Take(keyboard);
        InputMapper.FeedKeys(world.Service<InputState>(), keys);
        VrMapper.FeedKeys(Vr, keys);
        clock.Advance(1.0 / 72.0);
        world.Step();
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, VrInput.Button.Back, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, VrInput.Button.Start, KeyCode.Return)]
    [InlineData(KeyboardKey.G, VrInput.Button.PrimaryHandTrigger, KeyCode.G)]
    [InlineData(KeyboardKey.H, VrInput.Button.SecondaryHandTrigger, KeyCode.H)]
    [InlineData(KeyboardKey.One, VrInput.Button.One, KeyCode.Alpha1)]
    [InlineData(KeyboardKey.Two, VrInput.Button.Two, KeyCode.Alpha2)]
    [InlineData(KeyboardKey.Q, VrInput.Button.Three, KeyCode.Q)]
    [InlineData(KeyboardKey.E, VrInput.Button.Four, KeyCode.E)]
    [InlineData(KeyboardKey.R, VrInput.Button.PrimaryThumbstick, KeyCode.R)]
    public void EveryTapWithinOneFrameIsOnePress(KeyboardKey key, VrInput.Button button, KeyCode code)
    {
        // 50 taps of three frames make 150 frames; a lost tap leaves a count below 50, a repeated
        // one pushes it above.
        int buttonDowns = 0, buttonUps = 0, keyDowns = 0;
        for (int tap = 0; tap < 50; tap++)
        {
            keyboard.Pressed.Enqueue(key); // pressed and released again before the poll: never seen held
            for (int f = 0; f < 3; f++)
            {
                Frame();
                if (VrInput.GetDown(button, VrInput.Controller.Touch)) buttonDowns++;
                if (VrInput.GetUp(button, VrInput.Controller.Touch)) buttonUps++;
                if (Input.GetKeyDown(code)) keyDowns++;
            }
        }
        Assert.Equal(50, buttonDowns);
        Assert.Equal(50, buttonUps);
        Assert.Equal(50, keyDowns);
    }

    [Fact]
    public void AHeldKeyIsOnePressUntilItIsReleased()
    {
        // The press is queued once while the key stays in Held, so the five later frames must show
        // it as held without a new down.
        keyboard.Pressed.Enqueue(KeyboardKey.Escape);
        keyboard.Held.Add(KeyboardKey.Escape);
        Frame();
        Assert.True(VrInput.GetDown(VrInput.Button.Back, VrInput.Controller.Touch));
        for (int f = 0; f < 5; f++)
        {
            Frame();
            Assert.False(VrInput.GetDown(VrInput.Button.Back, VrInput.Controller.Touch));
            Assert.True(VrInput.Get(VrInput.Button.Back, VrInput.Controller.Touch));
        }
        keyboard.Held.Clear();
        Frame();
        Assert.True(VrInput.GetUp(VrInput.Button.Back, VrInput.Controller.Touch));
    }

    [Fact]
    public void QuickTapsOfTheHeadsetKeysEachAct()
    {
        // With no application running (the test scene, a scene file) R recentres the headset itself.
        VrMapper.DirectRecentre = true;
        // DirectRecentre is static, so it is reset even when a tap throws; otherwise it would stay
        // on for later tests.
        try { TapThree(); }
        finally { VrMapper.DirectRecentre = false; }
        Assert.Equal(3, Vr.RecentreCount);
        // One lost tap would show here: from off, three toggles end on, two end off.
        Assert.True(Vr.Hands.Enabled); // toggled three times

        // The starting value is read, not assumed, because one tap only has to flip it.
        bool present = Vr.IsUserPresent;
        keyboard.Pressed.Enqueue(KeyboardKey.F3);
        Frame();
        Frame();
        Assert.NotEqual(present, Vr.IsUserPresent);
    }

    [Theory]
    [InlineData(false, false, "trigger")]
    [InlineData(false, true, "trigger")]
    [InlineData(true, false, "right")]
    [InlineData(true, true, "left")]
    public void TheLeftButtonIsTheTriggerOrWithHandsOnAPinchOfTheRightHandAndWithShiftOfTheLeft(bool hands, bool shift, string expected)
    {
        Vr.Hands.Enabled = hands;
        Frame();
        VrMapper.FeedLeftButton(Vr, down: true, shift);
        Frame();
        // Each row expects exactly one of the three outcomes, so the other two checks prove that
        // nothing else was pressed; with hands off, shift changes nothing.
        Assert.Equal(expected == "trigger", VrInput.Get(VrInput.Button.SecondaryIndexTrigger, VrInput.Controller.Touch));
        Assert.Equal(expected == "left", Vr.Hands.IsPinching(HandSide.Left, HandFinger.Index));
        Assert.Equal(expected == "right", Vr.Hands.IsPinching(HandSide.Right, HandFinger.Index));

        VrMapper.FeedLeftButton(Vr, down: false, shift);
        Frame();
        Assert.False(VrInput.Get(VrInput.Button.SecondaryIndexTrigger, VrInput.Controller.Touch));
        Assert.False(Vr.Hands.IsPinching(HandSide.Left, HandFinger.Index) || Vr.Hands.IsPinching(HandSide.Right, HandFinger.Index));
    }

    /// <summary>
    /// Both keys are queued before the same poll, so one frame has to act on two presses, and the
    /// taps come in successive frames with no idle one between.
    /// </summary>
    private void TapThree()
    {
        for (int tap = 0; tap < 3; tap++)
        {
            keyboard.Pressed.Enqueue(KeyboardKey.R);
            keyboard.Pressed.Enqueue(KeyboardKey.F2);
            Frame();
        }
    }
}
