/*
 * Checks how VR input fed through the static VrInput calls is read back as presses, holds,
 * releases, stick and trigger positions, raw bits and vibration. A test sets some input, runs a
 * frame on its TestWorld and then queries, because the down and up answers describe what happened
 * in the frame just run. Questions name a controller set, and one physical button goes by
 * different names in different sets. The static calls act on the current world, so the order in
 * which worlds are created matters.
 */
using System.Numerics;
using Stillwend.Engine.Vr;
using static Stillwend.Engine.Vr.VrInput;

namespace Stillwend.Engine.Tests.Vr;

public class VrInputTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no button held in one data row is
    /// still down in the next.
    /// </summary>
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Feeds per frame: p press, r release, in the order written, before the frame ("-" nothing).
    /// Expected per frame: D went down, H held, U came up.
    /// </summary>
    [Theory]
    [InlineData("p,-,-,r,-", "DH,H,H,U,")]
    [InlineData("pr,-", "DU,")]
    [InlineData("-,p,rp,r,-", ",DH,DHU,U,")]
    [InlineData("p,p,r,r", "DH,H,U,")]
    public void DownHeldAndUpAcrossFrames(string feeds, string expected)
    {
        // Gathers one entry per frame, empty when nothing is reported, so the joined text has as
        // many comma-separated places as the feed.
        var seen = new List<string>();
        foreach (var step in feeds.Split(','))
        {
            // All letters of a step are fed before a single frame runs. With "pr" the button is up
            // again by then, giving "DU" without H; "rp" on a held button gives "DHU". The "-"
            // matches neither letter, so the frame runs on unchanged input.
            foreach (char c in step)
                if (c is 'p' or 'r') SetButton(Button.Start, c == 'p');
            t.Frame();
            seen.Add((GetDown(Button.Start) ? "D" : "") + (Get(Button.Start) ? "H" : "") + (GetUp(Button.Start) ? "U" : ""));
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    /// <summary>
    /// A row reads: button fed, set it is fed on, button asked, set it is asked on, and whether
    /// they meet. Three on the Touch pair is the left controller's One, so asking One on LTouch
    /// finds it and on RTouch does not.
    /// </summary>
    [Theory]
    [InlineData(Button.Three, Controller.Touch, Button.One, Controller.LTouch, true)]
    [InlineData(Button.Three, Controller.Touch, Button.One, Controller.RTouch, false)]
    [InlineData(Button.Three, Controller.Touch, Button.Three, Controller.Active, true)]
    [InlineData(Button.Three, Controller.Touch, Button.Any, Controller.LTouch, true)]
    [InlineData(Button.Three, Controller.Touch, Button.Any, Controller.RTouch, false)]
    [InlineData(Button.One, Controller.RTouch, Button.One, Controller.Touch, true)]
    [InlineData(Button.One, Controller.RTouch, Button.One, Controller.Hands, false)]
    [InlineData(Button.One, Controller.RTouch, Button.One, Controller.All, true)]
    [InlineData(Button.SecondaryIndexTrigger, Controller.Touch, Button.PrimaryIndexTrigger, Controller.RTouch, true)]
    [InlineData(Button.SecondaryIndexTrigger, Controller.Touch, Button.PrimaryIndexTrigger, Controller.Touch, false)]
    [InlineData(Button.PrimaryHandTrigger, Controller.LTouch, Button.PrimaryHandTrigger, Controller.Touch, true)]
    [InlineData(Button.SecondaryHandTrigger, Controller.Touch, Button.PrimaryHandTrigger, Controller.RTouch, true)]
    // The primary touchpad's press is the primary thumbstick's click on touch controllers.
    [InlineData(Button.PrimaryThumbstick, Controller.Touch, Button.PrimaryTouchpad, Controller.Touch, true)]
    [InlineData(Button.PrimaryTouchpad, Controller.RTouch, Button.PrimaryThumbstick, Controller.RTouch, true)]
    [InlineData(Button.PrimaryTouchpad, Controller.Touch, Button.SecondaryThumbstick, Controller.Touch, false)]
    [InlineData(Button.Start, Controller.Touch, Button.Start, Controller.LTouch, true)]
    [InlineData(Button.Start, Controller.Touch, Button.Any, Controller.RTouch, false)]
    [InlineData(Button.Back, Controller.Touch, Button.Back, Controller.RTouch, true)]
    [InlineData(Button.PrimaryThumbstick, Controller.Active, Button.PrimaryThumbstick, Controller.LTouch, true)]
    [InlineData(Button.DpadLeft, Controller.RTouch, Button.Left, Controller.RTouch, true)]
    [InlineData(Button.DpadLeft, Controller.RTouch, Button.DpadLeft, Controller.Touch, false)]
    public void ButtonsMapOntoControllerSets(Button fed, Controller fedOn, Button asked, Controller askedOn, bool expected)
    {
        SetButton(fed, true, fedOn);
        t.Frame();
        // Only one frame has run since the press, so down and held must agree; a mapping that
        // reached just one of the two queries would fail here.
        Assert.Equal(expected, GetDown(asked, askedOn));
        Assert.Equal(expected, Get(asked, askedOn));
    }

    [Fact]
    public void DisconnectedControllerReadsNothingAndLeavesTheActiveSet()
    {
        SetButton(Button.Three, true);
        t.Frame();
        Assert.True(Get(Button.Three));

        // The button is still held when its controller goes away. The next frame must end the
        // press as a release, or code waiting for the up would hang on a button that can no longer
        // be let go.
        SetConnected(Controller.LTouch, false);
        t.Frame();
        // Touch is named here because the active set no longer includes the left controller.
        Assert.True(GetUp(Button.Three, Controller.Touch));
        Assert.False(Get(Button.Three, Controller.Touch));
        Assert.False(IsControllerConnected(Controller.LTouch));
        Assert.True(IsControllerConnected(Controller.RTouch));
        Assert.Equal(Controller.RTouch, GetActiveController());
        Assert.Equal(Controller.RTouch, GetConnectedControllers());

        // Active is now the right controller alone, where One is A.
        SetButton(Button.One, true, Controller.RTouch);
        t.Frame();
        Assert.True(GetDown(Button.One));
        Assert.False(GetDown(Button.Three));
    }

    [Fact]
    public void SticksTriggersAndTheRawMask()
    {
        SetThumbstick(Controller.LTouch, new Vector2(0f, 1f));
        SetButton(Button.SecondaryIndexTrigger, true);
        SetButton(Button.Start, true);
        t.Frame();

        Assert.Equal(new Vector2(0f, 1f), Get(Axis2D.PrimaryThumbstick));
        // Asked of the right controller alone, "primary" means its own stick, which was not fed,
        // so the left stick's value must not show through.
        Assert.Equal(Vector2.Zero, Get(Axis2D.PrimaryThumbstick, Controller.RTouch));
        // A stick pushed far enough also counts as a direction button: Y = 1 gives Up and not
        // Down.
        Assert.True(GetDown(Button.Up));
        Assert.False(GetDown(Button.Down));
        // The trigger was fed as a button, yet the axis query reads it as fully pulled.
        Assert.Equal(1f, Get(Axis1D.SecondaryIndexTrigger));
        Assert.Equal(0f, Get(Axis1D.PrimaryIndexTrigger));
        // Pins the numeric bit, 1 << 20 = 1048576, so renumbering the enum fails even if its names
        // stay consistent.
        Assert.Equal(1u << 20, (uint)(GetRawButtons(Controller.Touch) & RawButton.Start));
        // Compares the whole mask, so a stray extra bit fails as surely as a missing one.
        Assert.Equal(RawButton.Start | RawButton.RIndexTrigger | RawButton.LThumbstickUp, GetRawButtons(Controller.Touch));

        // The stick is still tilted, but 0.3 is too little to count as Up, so the direction is
        // released without the stick returning to centre.
        SetThumbstick(Controller.LTouch, new Vector2(0f, 0.3f));
        t.Frame();
        Assert.True(GetUp(Button.Up));
    }

    [Fact]
    public void VibrationIsRecordedPerController()
    {
        SetControllerVibration(0.45f, 0.25f, Controller.RTouch);
        Assert.Equal(new ControllerVibration(0.45f, 0.25f), GetControllerVibration(Controller.RTouch));
        Assert.Equal(default, GetControllerVibration(Controller.LTouch));

        // Zero strength must read back equal to a controller that was never set, which is how the
        // left one read above.
        SetControllerVibration(0f, 0f, Controller.RTouch);
        Assert.Equal(default, GetControllerVibration(Controller.RTouch));
    }

    [Fact]
    public void EachWorldHasItsOwnControllers()
    {
        SetButton(Button.One, true);
        t.Frame();
        Assert.True(Get(Button.One));

        // Creating a second world makes it the one behind the static calls. One is still held in
        // the first world, but the query now reads the new world's untouched controllers.
        using var other = new TestWorld();
        other.Frame();
        Assert.False(Get(Button.One));
        Assert.NotSame(t.World.Service<VrRuntime>(), VrRuntime.Instance);
    }
}
