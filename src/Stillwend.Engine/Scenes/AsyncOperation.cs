using Stillwend.Engine.Logging;
using Stillwend.Engine.Routines;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Work that finishes on a later frame, such as a scene load. Routines can yield it to wait for the end. A failed
/// operation still completes, with its <see cref="error"/> set.
/// </summary>
public class AsyncOperation : CustomYield
{
    private Action<AsyncOperation>? completedHandlers;

    /// <summary>How far the work has come, 0 to 1; a scene load rests at 0.9 while its activation is held back.</summary>
    public float progress { get; private set; }

    /// <summary>True once the work has finished (for a scene load: after the new objects ran Awake and OnEnable).</summary>
    public bool isDone { get; private set; }

    /// <summary>When false a scene load stops at 0.9 with the scene built but not yet placed in the world.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Why the work failed, naming the file and place; null while running and on success.</summary>
    public string? error { get; private set; }

    /// <summary>The scene loaded (or unloaded) by the operation, once it is done; null when it failed.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Raised once when the work is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) Invoke(value);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    /// <summary>A routine that yields the operation waits until it is done.</summary>
    public override bool keepWaiting => !isDone;

    /// <summary>Moves the progress forward (it never goes back).</summary>
    protected internal void ReportProgress(float value)
    {
        if (!isDone && value > progress) progress = Math.Min(value, 1f);
    }

    /// <summary>Finishes the operation, with an error text when it failed, and raises <see cref="completed"/>.</summary>
    protected internal void Complete(string? failure)
    {
        if (isDone) return;
        error = failure;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList()) Invoke((Action<AsyncOperation>)d);
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { EngineLog.Error($"Exception in a completed handler of {GetType().Name}: {e.GetType().Name}: {e.Message}"); }
    }
}
