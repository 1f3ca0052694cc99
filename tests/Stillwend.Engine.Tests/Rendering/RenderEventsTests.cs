/*
 * Checks when a queued render event runs, by letting a behaviour write its updates and the event
 * into one list whose order is then compared.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Tests.Rendering;

public class RenderEventsTests
{
    private sealed class Sender : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            // The list is empty in the first Update alone, so one event is queued; the 7 comes
            // back as the callback's id.
            if (Seen.Count == 0) RenderEvents.Queue(id => Seen.Add("render " + id), 7);
            Seen.Add("update");
        }

        protected internal override void LateUpdate() => Seen.Add("late");
    }

    [Fact]
    public void AnEventQueuedInAFrameRunsOnceAfterItsLateUpdateAndBeforeTheNextFrame()
    {
        using var t = new TestWorld();
        var sender = new GameObject("Sender").AddComponent<Sender>();
        t.Frame();
        t.Frame();
        Assert.Equal(["update", "late", "render 7", "update", "late"], sender.Seen);
        Assert.Equal(0, t.World.Service<RenderEvents>().Pending);
    }
}
