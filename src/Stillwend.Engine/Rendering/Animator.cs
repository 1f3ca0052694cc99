using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// An authored motion: while its parameter holds (a bool that is true, a float above its threshold, or a trigger for
/// its duration) the object moves, turns and scales at the given rates in local space.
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
}

/// <summary>The small animation stand-in scene behaviours need: bool, float and trigger parameters driving authored states.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> triggers = new(StringComparer.Ordinal);

    public List<AnimatorState> states = new();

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

    private bool Holds(AnimatorState s)
    {
        bool on;
        if (bools.TryGetValue(s.parameter, out var b)) on = b;
        else if (floats.TryGetValue(s.parameter, out var f)) on = f > s.threshold;
        else if (triggers.TryGetValue(s.parameter, out var at)) on = Time.timeAsDouble - at < s.duration;
        else on = false;
        return on != s.whenFalse;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime * speed;
        if (dt == 0) return;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!Holds(s)) continue;
            var t = transform;
            if (s.move != Vector3.Zero) t.localPosition += s.move * dt;
            if (s.rotate != Vector3.Zero) t.localRotation *= EulerMath.FromEuler(s.rotate * dt);
            if (s.scale != Vector3.Zero) t.localScale += s.scale * dt;
        }
    }
}
