using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Tests.Devices;

/// <summary>The --press schedule: one press per entry, in the first frame at or past its second, at any frame length.</summary>
public sealed class ButtonPressScheduleTests
{
    /// <summary>Runs frames of the given length to the given second; the seconds at which each button went down.</summary>
    private static Dictionary<VrInput.Button, List<double>> Run(ButtonPressSchedule schedule, double frameSeconds, double untilSeconds)
    {
        var clock = new ManualClock();
        var world = new World(clock);
        world.MakeCurrent();
        var downs = new Dictionary<VrInput.Button, List<double>>();
        while (world.UnscaledTime < untilSeconds)
        {
            schedule.Feed(world.UnscaledTime);
            clock.Advance(frameSeconds);
            world.Step();
            foreach (var b in ButtonPress.Buttons)
                if (VrInput.GetDown(b, VrInput.Controller.Touch))
                {
                    if (!downs.TryGetValue(b, out var at)) downs[b] = at = new List<double>();
                    at.Add(world.UnscaledTime);
                }
        }
        Assert.True(schedule.Done);
        Assert.All(ButtonPress.Buttons, b => Assert.False(VrInput.Get(b, VrInput.Controller.Touch)));
        return downs;
    }

    [Theory]
    [InlineData(1.0 / 72)]
    [InlineData(0.7)] // a slow software renderer: several seconds fall in few frames
    public void EachEntryPressesItsButtonOnceAtOrJustAfterItsSecond(double frameSeconds)
    {
        var schedule = new ButtonPressSchedule([
            new ButtonPress(VrInput.Button.Back, 3), new ButtonPress(VrInput.Button.Start, 2), new ButtonPress(VrInput.Button.Start, 2),
            new ButtonPress(VrInput.Button.Four, 0),
        ]);
        var downs = Run(schedule, frameSeconds, 6);

        Assert.Equal([VrInput.Button.Four, VrInput.Button.Start, VrInput.Button.Back], downs.Keys.OrderBy(b => downs[b][0]));
        Assert.Single(downs[VrInput.Button.Four]);
        Assert.Single(downs[VrInput.Button.Back]);
        // The same button twice at one second: two presses, the second after the first's release.
        Assert.Equal(2, downs[VrInput.Button.Start].Count);
        foreach (var (button, second) in new[] { (VrInput.Button.Start, 2.0), (VrInput.Button.Back, 3.0) })
            Assert.InRange(downs[button][0], second, second + 2 * frameSeconds + 1e-9);
    }
}
