/*
 * Checks the push of WindZone on particles that start at rest, so that a velocity read afterwards
 * is the wind's work alone. StillParticles builds such systems, and the tests step them with
 * Simulate and read the first live particle.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Tests.Rendering;

/// <summary>Wind zones push the particles of systems that take external forces, and only while enabled.</summary>
public class WindZoneTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Start speed, emission and shape are switched off, so Emit puts four motionless particles at
    /// the system's origin; a lifetime of 10 s outlasts the steps taken here.
    /// </summary>
    private static ParticleSystem StillParticles(bool takesWind, ParticleSimulationSpace space = ParticleSimulationSpace.World)
    {
        var ps = new GameObject("p").AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 10f;
        ps.main.simulationSpace = space;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = false;
        ps.externalForces.enabled = takesWind;
        ps.Emit(4);
        return ps;
    }

    private static Vector3 FirstVelocity(ParticleSystem ps) => ps.LiveParticles[0].velocity;

    [Fact]
    public void DirectionalWindPushesAlongTheZonesForwardAxisWhileEnabled()
    {
        var zone = new GameObject("wind").AddComponent<WindZone>();
        zone.windMain = 2f;
        zone.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward turns to +x
        t.Frame(0.01);
        var pushed = StillParticles(true);
        var calm = StillParticles(false);

        pushed.Simulate(0.5f);
        calm.Simulate(0.5f);
        // A force of 2 for half a second gives a speed of 1.
        Assert.Equal(1f, FirstVelocity(pushed).X, 3);
        Assert.Equal(0f, FirstVelocity(pushed).Z, 3);
        Assert.Equal(Vector3.Zero, FirstVelocity(calm));

        zone.gameObject.SetActive(false);
        pushed.Simulate(0.5f);
        Assert.Equal(1f, FirstVelocity(pushed).X, 3); // no more push once the zone is off
    }

    [Fact]
    public void SphericalWindBlowsOutwardAndFadesToNothingAtItsRadius()
    {
        var zone = new GameObject("gust").AddComponent<WindZone>();
        zone.windMain = 4f;
        zone.radius = 2f;
        // The strength falls in a straight line with distance: 4 · (1 - 1/2) = 2 at half the
        // radius, and nothing at 3, beyond it.
        Assert.Equal(new Vector3(0, 2f, 0), zone.ForceAt(new Vector3(0, 1f, 0)));
        Assert.Equal(Vector3.Zero, zone.ForceAt(new Vector3(3f, 0, 0)));

        var local = StillParticles(true, ParticleSimulationSpace.Local);
        local.transform.position = new Vector3(1f, 0, 0);
        local.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // its x points to world -z
        local.Simulate(1f);
        // At distance 1 the push is 2 for one second. The turn makes the system's z axis point to
        // world +x, so the speed appears in Z.
        Assert.Equal(2f, FirstVelocity(local).Z, 3); // world +x push in the system's own axes
    }
}
