using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Sessions;

/// <summary>The session's remaining-time readout on the root canvas: its text rule and when it shows.</summary>
public class TimeRemainingDisplayTests
{
    [Theory]
    [InlineData(3930.9, "65:30")]
    [InlineData(59.5, "0:59")]
    [InlineData(545.0, "9:05")]
    [InlineData(3903.0, "65:03")]
    [InlineData(0.0, "0:00")]
    [InlineData(4500.0, "75:00")]
    [InlineData(-4.0, "0:00")]
    public void TheReadoutCountsWholeMinutesAcrossHoursAndHidesAtZeroOrBelow(double secondsLeft, string expected)
    {
        Assert.Equal(expected, TimeRemainingDisplay.FormatTimeLeft(secondsLeft));

        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState(1);
        var readout = host.Root.InGameElements!.TimeRemainingDisplay!;
        Assert.Same(Overlord.AppManager!.MainCanvasTransform, readout.transform.parent);
        var settings = AppManager.Session.MeditationSettings;
        settings.Meditation = null; // a timed session
        settings.MeditationLength = 75;
        // A little more than the row (two frames run), so the frame that draws it still reads the row's whole second.
        settings.EndTime = Engine.Runtime.Time.Now.AddSeconds(secondsLeft + (secondsLeft > 0 ? 0.05 : 0));
        host.Frames(1);
        Assert.False(readout.TimerDisplay!.activeSelf); // the front menu shows no readout
        AppManager.AppState.AppState = Enums.AppState.InSpot;
        host.Frames(1);

        Assert.Equal(secondsLeft > 0, readout.TimerDisplay.activeSelf);
        Assert.False(readout.UntimedDisplay!.activeSelf);
        if (secondsLeft > 0)
        {
            Assert.Equal(expected, readout.TimerTextForeground!.text);
            Assert.Equal(expected, readout.TimerTextBackground!.text);
        }
        settings.MeditationLength = 0; // open-ended: the mark, no time
        host.Frames(1);
        Assert.False(readout.TimerDisplay.activeSelf);
        Assert.True(readout.UntimedDisplay.activeSelf);
        AppManager.AppState.AppState = Enums.AppState.PauseMenu;
        host.Frames(1);
        Assert.False(readout.TimerDisplay.activeSelf || readout.UntimedDisplay.activeSelf);
    }
}
