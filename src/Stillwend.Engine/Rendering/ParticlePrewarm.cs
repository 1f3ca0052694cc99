using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>Lets some seconds of a particle system pass before the first frame, so a place opens already alive.</summary>
public sealed class ParticlePrewarm : Behaviour
{
    /// <summary>Seconds simulated at start, in steps of a tenth of a second.</summary>
    public float seconds { get; set; } = 8f;

    protected internal override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        for (float t = 0; t < seconds; t += 0.1f) ps.Simulate(0.1f);
    }
}
