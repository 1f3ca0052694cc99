using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// An authored motion: while its parameter holds (a bool that is true, a float above its threshold, or a trigger for
/// its duration; a state without a parameter always holds) the object moves, turns and scales at the given rates in
/// local space. A state with a <see cref="length"/> ends each time it has held that long: it makes its
/// <see cref="onStateEnd"/> calls and, when it loops, starts again; one that does not loop rests until its parameter
/// stops holding and holds again. A state that stops holding starts from the beginning when it holds again.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public string parameter = "";
    public float threshold;
    public bool whenFalse;
    /// <summary>How long a trigger keeps the state running, in seconds.</summary>
    public float duration = 1f;
    public Vector3 move;
    public Vector3 rotate;
    public Vector3 scale;
    /// <summary>Seconds (at the animator's speed) the state runs before it ends; 0 never ends.</summary>
    public float length;
    public bool loop = true;
    /// <summary>Calls made each time the state ends.</summary>
    public SceneEvent onStateEnd = new();

    internal AnimatorState For(ObjectRemap remap)
    {
        var copy = (AnimatorState)MemberwiseClone();
        copy.onStateEnd = onStateEnd.For(remap);
        return copy;
    }
}

/// <summary>The small animation stand-in scene behaviours need: bool, float and trigger parameters driving authored states.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> triggers = new(StringComparer.Ordinal);

    public List<AnimatorState> states = new();

    private float[] elapsed = [];
    private bool[] rested = [];

    public float speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name) => triggers[name] = Time.timeAsDouble;

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True when the named state's parameter holds now.</summary>
    public bool IsInState(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return Holds(s);
        return false;
    }

    /// <summary>Seconds the named state has run since it last started (0 when it does not hold).</summary>
    public float StateTime(string stateName)
    {
        for (int i = 0; i < states.Count && i < elapsed.Length; i++)
            if (states[i].name == stateName) return elapsed[i];
        return 0f;
    }

    private bool Holds(AnimatorState s)
    {
        bool on;
        if (s.parameter.Length == 0) on = true;
        else if (bools.TryGetValue(s.parameter, out var b)) on = b;
        else if (floats.TryGetValue(s.parameter, out var f)) on = f > s.threshold;
        else if (triggers.TryGetValue(s.parameter, out var at)) on = Time.timeAsDouble - at < s.duration;
        else on = false;
        return on != s.whenFalse;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime * speed;
        if (dt == 0) return;
        if (elapsed.Length != states.Count)
        {
            Array.Resize(ref elapsed, states.Count);
            Array.Resize(ref rested, states.Count);
        }
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!Holds(s))
            {
                elapsed[i] = 0f;
                rested[i] = false;
                continue;
            }
            if (rested[i]) continue;
            if (s.length > 0 && Advance(i, s, dt)) continue;
            var t = transform;
            if (s.move != Vector3.Zero) t.localPosition += s.move * dt;
            if (s.rotate != Vector3.Zero) t.localRotation *= EulerMath.FromEuler(s.rotate * dt);
            if (s.scale != Vector3.Zero) t.localScale += s.scale * dt;
        }
    }

    /// <summary>Runs a timed state on by <paramref name="dt"/>, ending it as often as it passes its length; true when it rests now (or a call switched the animator off).</summary>
    private bool Advance(int i, AnimatorState s, float dt)
    {
        elapsed[i] += dt;
        while (elapsed[i] >= s.length)
        {
            if (s.loop) elapsed[i] -= s.length;
            else
            {
                elapsed[i] = s.length;
                rested[i] = true;
            }
            if (s.onStateEnd.Count > 0) s.onStateEnd.Invoke("End of animator state", s.name);
            if (rested[i] || !isActiveAndEnabled) return true;
        }
        return false;
    }

    protected internal override void OnCloned(ObjectRemap remap)
    {
        for (int i = 0; i < states.Count; i++) states[i] = states[i].For(remap);
        elapsed = [];
        rested = [];
    }
}
