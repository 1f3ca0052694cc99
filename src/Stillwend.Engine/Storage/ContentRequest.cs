using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Storage;

/// <summary>
/// An entry load running on a worker thread whose result is handed over on the main thread. Yield it from a
/// routine to wait for it, or subscribe to <see cref="completed"/>.
/// </summary>
public sealed class ContentRequest : CustomYield
{
    private readonly object gate = new();
    private Action<ContentRequest>? completedHandlers;
    private string? decoded;

    internal ContentRequest(string name, Task<byte[]?> load, MainThreadQueue? mainThread)
    {
        Name = name;
        Task = load.ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : null;
            if (mainThread != null) mainThread.Post(() => Finish(result));
            else Finish(result);
            return result;
        }, TaskScheduler.Default);
    }

    /// <summary>The name the entry was asked for by.</summary>
    public string Name { get; }

    /// <summary>The worker's load, for code that awaits rather than yields; it finishes once the hand-over is queued.</summary>
    public Task<byte[]?> Task { get; }

    /// <summary>True once the result has been handed over on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>The entry's content; null until done, and when the entry is missing or unreadable.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>The content decoded as text (null as for <see cref="bytes"/>).</summary>
    public string? text => decoded ??= bytes == null ? null : ContentPack.DecodeText(bytes);

    /// <summary>Raised on the main thread when the request is done; a handler added after that runs at once.</summary>
    public event Action<ContentRequest> completed
    {
        add
        {
            lock (gate)
            {
                if (!isDone)
                {
                    completedHandlers += value;
                    return;
                }
            }
            value(this);
        }
        remove
        {
            lock (gate) completedHandlers -= value;
        }
    }

    public override bool keepWaiting => !isDone;

    private void Finish(byte[]? result)
    {
        Action<ContentRequest>? handlers;
        lock (gate)
        {
            bytes = result;
            isDone = true;
            handlers = completedHandlers;
            completedHandlers = null;
        }
        handlers?.Invoke(this);
    }
}
