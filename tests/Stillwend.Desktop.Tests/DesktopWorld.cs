using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend.Desktop.Tests;

/// <summary>
/// A fresh world on a manual clock with the log kept, and a 1000 x 1000 pixel canvas, one metre across, two metres in
/// front of the origin.
/// </summary>
internal sealed class DesktopWorld : IDisposable
{
    private readonly IDisposable subscription;

    public DesktopWorld()
    {
        EngineLog.WriteToConsole = false;
        Clock = new ManualClock();
        World = new World(Clock);
        subscription = EngineLog.Subscribe(e => { lock (Log) Log.Add(e); });
        var go = new GameObject("Canvas");
        Root = go.AddComponent<RectTransform>();
        Root.sizeDelta = new Vector2(1000, 1000);
        Root.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        Root.position = new Vector3(0, 0, 2);
        Canvas = go.AddComponent<Canvas>();
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public List<LogEntry> Log { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    /// <summary>Advances the clock by a 72 Hz frame and runs one frame.</summary>
    public void Frame()
    {
        Clock.Advance(1.0 / 72.0);
        World.Step();
    }

    public RectTransform Rect(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent ?? Root, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public T With<T>(RectTransform rt) where T : Component => rt.gameObject.AddComponent<T>();

    public void Dispose() => subscription.Dispose();
}
