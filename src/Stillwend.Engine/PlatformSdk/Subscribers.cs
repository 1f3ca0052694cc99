/*
 * Keeps the handlers in an array that is replaced, not edited, when Add or Remove runs, so Deliver
 * can finish walking the array it began with. The Subscription that Add returns leads back to
 * Remove on Dispose.
 */
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.PlatformSdk;

/// <summary>The handlers of one notification; a handler may unsubscribe while a message is being handed round.</summary>
internal sealed class Subscribers<T>
{
    private Action<PlatformMessage<T>>[] handlers = [];

    public int Count => handlers.Length;

    public IDisposable Add(Action<PlatformMessage<T>> handler)
    {
        handlers = [.. handlers, handler];
        return new Subscription(this, handler);
    }

    public void Deliver(World world, PlatformMessage<T> message)
    {
        // A handler removed during this round still gets this message; one added waits for the
        // next.
        var current = handlers;
        foreach (var handler in current)
            world.SafeInvoke(() => handler(message), nameof(LocalPlatformSdk), message.Request + " handler");
    }

    private void Remove(Action<PlatformMessage<T>> handler)
    {
        // Equal delegates match, so a handler added twice loses its first entry and keeps the
        // other.
        int at = Array.IndexOf(handlers, handler);
        if (at < 0) return;
        var next = new Action<PlatformMessage<T>>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, at);
        Array.Copy(handlers, at + 1, next, at, handlers.Length - at - 1);
        handlers = next;
    }

    private sealed class Subscription(Subscribers<T> owner, Action<PlatformMessage<T>> handler) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            // A second Dispose would otherwise take out an equal handler that another subscription
            // added.
            if (done) return;
            done = true;
            owner.Remove(handler);
        }
    }
}
