using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// Wind that pushes particles: along the zone's forward axis everywhere (radius 0), or outward from its centre
/// within <see cref="radius"/> metres. Only particle systems whose <see cref="ParticleSystem.ExternalForcesModule"/>
/// is enabled feel it; a disabled zone or an inactive object blows nothing.
/// </summary>
public sealed class WindZone : Behaviour
{
    /// <summary>Acceleration of the wind in metres a second squared.</summary>
    public float windMain = 1f;

    /// <summary>0 for directional wind; above 0, a spherical zone of this radius blowing outward.</summary>
    public float radius;

    /// <summary>The push on a particle at a world position, in metres a second squared.</summary>
    public Vector3 ForceAt(Vector3 worldPosition)
    {
        if (!(radius > 0f)) return transform.forward * windMain;
        var away = worldPosition - transform.position;
        float distance = away.Length();
        if (distance >= radius || distance < 1e-5f) return Vector3.Zero;
        return away / distance * (windMain * (1f - distance / radius));
    }

    protected internal override void OnEnable() => World.Current?.Service<WindZones>().Add(this);

    protected internal override void OnDisable() => World.Current?.Service<WindZones>().Remove(this);
}

/// <summary>The enabled wind zones of one world.</summary>
public sealed class WindZones
{
    private readonly List<WindZone> zones = new();

    public int Count => zones.Count;

    internal void Add(WindZone zone)
    {
        if (!zones.Contains(zone)) zones.Add(zone);
    }

    internal void Remove(WindZone zone) => zones.Remove(zone);

    /// <summary>The summed push of every enabled zone at a world position.</summary>
    public Vector3 ForceAt(Vector3 worldPosition)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < zones.Count; i++) sum += zones[i].ForceAt(worldPosition);
        return sum;
    }
}
