using System.Reflection;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Calls a named method when the music's level crosses a threshold: the level of the source's mixer group (the master
/// mix when it has none), read each frame from the mixer's level tap. After a beat it holds off for a while, so one
/// loud note is one beat. The method is looked up once, on the receiver's object, by name and without parameters.
/// </summary>
public sealed class BeatTrigger : Behaviour
{
    public AudioSource? source;
    public float threshold = 0.15f;
    public float holdOffSeconds = 0.3f;

    /// <summary>The object whose behaviours are searched for the method.</summary>
    public GameObject? receiver;
    public string methodName = "";

    private Action? call;
    private bool resolved;
    private bool wasAbove;
    private double lastBeat = double.NegativeInfinity;

    /// <summary>A level to read instead of the mixer's, for tests and silent runs; null reads the mixer.</summary>
    public Func<float>? LevelOverride { get; set; }

    /// <summary>Beats reported so far.</summary>
    public int Beats { get; private set; }

    /// <summary>The level read this frame.</summary>
    public float Level { get; private set; }

    protected internal override void Update()
    {
        if (!resolved) Resolve();
        Level = LevelOverride?.Invoke() ?? ReadLevel();
        bool above = Level >= threshold;
        double now = Time.timeAsDouble;
        if (above && !wasAbove && now - lastBeat >= holdOffSeconds)
        {
            lastBeat = now;
            Beats++;
            call?.Invoke();
        }
        wasAbove = above;
    }

    private float ReadLevel()
    {
        if (source == null || !source.isPlaying) return 0f;
        var engine = gameObject.World?.Service<AudioEngine>();
        return engine?.GetLevel(source.outputAudioMixerGroup) ?? 0f;
    }

    private void Resolve()
    {
        resolved = true;
        if (receiver == null || string.IsNullOrEmpty(methodName)) return;
        foreach (var behaviour in receiver.GetComponents<Behaviour>())
        {
            var method = behaviour.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (method == null) continue;
            call = (Action)Delegate.CreateDelegate(typeof(Action), behaviour, method);
            return;
        }
        EngineLog.Warning($"BeatTrigger on '{gameObject.name}': no method {methodName}() on '{receiver.name}'; beats call nothing.");
    }
}
