using System.Collections.Concurrent;

namespace Stillwend.Engine.Runtime;

/// <summary>
/// Hands work from any thread to the main thread: posted actions run at the start of the next frame,
/// in the order they were posted.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Queues an action to run on the main thread in the next frame. Safe from any thread.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Count => pending.Count;

    public void Tick(World world)
    {
        // Only what was queued before this frame began runs now, so a callback that posts again waits a frame.
        int count = pending.Count;
        for (int i = 0; i < count && pending.TryDequeue(out var action); i++)
            world.SafeInvoke(action, "MainThreadQueue", "posted callback");
    }
}
