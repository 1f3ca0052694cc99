/*
 * Checks when the runtime reports changes in headset presence, wearing and input focus. Feeds only
 * record the new condition; the next frame compares it with the previous state, updates the
 * properties and raises the events. The constructor subscribes a recorder to six events, and the
 * tests compare the recorded names in order.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Vr;

namespace Stillwend.Engine.Tests.Vr;

public class FocusAndMountTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly List<string> heard = new();

    public FocusAndMountTests()
    {
        // Subscribing before the first frame lets the tests catch an event wrongly raised at
        // start.
        var rt = VrRuntime.Instance;
        rt.InputFocusLost += () => heard.Add(nameof(rt.InputFocusLost));
        rt.InputFocusAcquired += () => heard.Add(nameof(rt.InputFocusAcquired));
        rt.HMDLost += () => heard.Add(nameof(rt.HMDLost));
        rt.HMDAcquired += () => heard.Add(nameof(rt.HMDAcquired));
        rt.HMDMounted += () => heard.Add(nameof(rt.HMDMounted));
        rt.HMDUnmounted += () => heard.Add(nameof(rt.HMDUnmounted));
    }

    public void Dispose() => t.Dispose();

    /// <summary>Feeds before each frame (space-separated within one frame), and every event heard in order.</summary>
    [Theory]
    [InlineData("-,off,-,on", "HMDUnmounted,HMDMounted")]
    [InlineData("off,on", "HMDMounted")]
    [InlineData("unfocus,-", "")]
    [InlineData("-,on focus present,-", "")]
    [InlineData("-,off on,-", "")]
    [InlineData("-,unfocus,focus", "InputFocusLost,InputFocusAcquired")]
    [InlineData("-,lost,found", "HMDLost,HMDAcquired")]
    [InlineData("-,off unfocus", "InputFocusLost,HMDUnmounted")]
    public void EventsAreRaisedOnChangeOnlyAndNeverAtStart(string feeds, string expected)
    {
        var rt = VrRuntime.Instance;
        foreach (var step in feeds.Split(','))
        {
            foreach (var feed in step.Split(' '))
            {
                // A "-" matches no case, so that step is just a frame without feeds.
                switch (feed)
                {
                    case "off": rt.SetMounted(false); break;
                    case "on": rt.SetMounted(true); break;
                    case "unfocus": rt.SetInputFocus(false); break;
                    case "focus": rt.SetInputFocus(true); break;
                    case "lost": rt.SetHeadsetPresent(false); break;
                    case "found": rt.SetHeadsetPresent(true); break;
                    case "present": rt.SetHeadsetPresent(true); break;
                }
            }
            t.Frame();
        }
        Assert.Equal(expected, string.Join(",", heard));
    }

    [Fact]
    public void StateFollowsTheEventsAndAFailingHandlerDoesNotSilenceTheOthers()
    {
        var rt = VrRuntime.Instance;
        t.Frame();
        Assert.True(rt.IsUserPresent && rt.HasVrFocus && rt.HasInputFocus);

        // The throwing handler sits between two recorders. A plain multicast call would end at the
        // exception, so handlers have to be called one by one and the failure logged.
        rt.HMDUnmounted += () => throw new InvalidOperationException("handler broke");
        rt.HMDUnmounted += () => heard.Add("after");
        rt.SetMounted(false);
        // The property still holds the old value until the frame, in step with the event.
        Assert.True(rt.IsUserPresent);
        t.Frame();

        Assert.False(rt.IsUserPresent);
        // Taking the headset off ends VR focus but leaves input focus as it was.
        Assert.False(rt.HasVrFocus);
        Assert.True(rt.HasInputFocus);
        Assert.Equal(["HMDUnmounted", "after"], heard);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("handler broke"));
    }
}
