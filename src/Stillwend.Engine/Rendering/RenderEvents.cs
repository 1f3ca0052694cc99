using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// Work a native library asks to run on the render side: an event queued during a frame runs once, at the end of that
/// frame's work and before its drawing (the renderer draws after the end-of-frame phase), in the order queued.
/// </summary>
public sealed class RenderEvents : IFrameSystem, IWorldService
{
    private readonly Queue<(Action<int> Callback, int EventId)> pending = new();

    /// <summary>Events waiting for the end of the frame.</summary>
    public int Pending => pending.Count;

    /// <summary>Queues an event on the current world: <paramref name="callback"/> gets the id before the frame is drawn.</summary>
    public static void Queue(Action<int> callback, int eventId)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var current = World.Current ?? throw new InvalidOperationException("No world is running.");
        current.Service<RenderEvents>().pending.Enqueue((callback, eventId));
    }

    /// <summary>Plugs into the world's end-of-frame phase when the world first makes the service.</summary>
    public void Attach(World world) => world.AddSystem(FramePhase.EndOfFrame, this);

    public void Tick(World current)
    {
        while (pending.Count > 0)
        {
            var (callback, id) = pending.Dequeue();
            current.SafeInvoke(() => callback(id), nameof(RenderEvents), "render event " + id);
        }
    }
}
