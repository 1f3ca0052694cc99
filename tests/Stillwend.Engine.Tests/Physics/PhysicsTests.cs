/*
 * Runs rigid bodies, particles and line casts in a TestWorld and compares them with
 * hand-calculated motion. Bodies are set up first, then t.Frames advances the world at 72 frames
 * per second while physics moves in 0.02 s steps, so the expected values are ranges wide enough
 * for one step more or less. The line cast test steps no frames and queries the colliders
 * directly. PhysicsApi is an alias because the plain name Physics would resolve to this test
 * namespace.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Physics;
using Stillwend.Engine.Rendering;
using PhysicsApi = Stillwend.Engine.Physics.Physics;

namespace Stillwend.Engine.Tests.Physics;

public class PhysicsTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void AFreeBodyFallsUnderTheWorldsGravityOnFixedStepsAndDragHoldsItBelowTheFreeFall()
    {
        Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsApi.gravity);
        var free = new GameObject("free").AddComponent<Rigidbody>();
        var dragged = new GameObject("dragged").AddComponent<Rigidbody>();
        dragged.drag = 2f;
        var held = new GameObject("held").AddComponent<Rigidbody>();
        held.isKinematic = true;

        t.Frames(72); // one second of 72 Hz frames: fifty 0.02 s fixed steps

        // Fifty steps give 9.81 × 50 × 0.02 = 9.81 m/s and forty-nine give about 9.61; both fit.
        Assert.InRange(free.velocity.Y, -9.9f, -9.5f); // 49 or 50 steps
        Assert.InRange(free.transform.position.Y, -5.2f, -4.7f); // about g t² / 2
        // The velocities are negative, so the 0.6 factor gives the lower bound. Linear drag of 2
        // leaves about 9.81 / 2 × (1 - e^-2) = 4.24 m/s after a second, roughly 0.43 of the free
        // fall.
        Assert.InRange(dragged.velocity.Y, free.velocity.Y * 0.6f, free.velocity.Y * 0.3f);
        Assert.Equal(Vector3.Zero, held.transform.position);
    }

    [Fact]
    public void AChangedGravityLiftsBodiesAndScalesParticleGravityUntilItIsPutBack()
    {
        PhysicsApi.gravity = new Vector3(0, 0.04f, 0);
        var body = new GameObject("lantern").AddComponent<Rigidbody>();
        var particles = new GameObject("sparks").AddComponent<ParticleSystem>();
        var main = particles.main;
        main.gravityModifier = 1f;
        // No start speed means that only gravity can move the particle, and a lifetime of 100 s
        // keeps it alive through the 10 s run, so LiveParticles[0] exists below.
        main.startSpeed = 0f;
        main.startLifetime = 100f;
        particles.Emit(1);

        t.Frames(72 * 10);

        // Ten seconds at 0.04 m/s² rise 0.04 × 100 / 2 = 2 m; the limit of 1.5 leaves room for
        // step error.
        Assert.True(body.transform.position.Y > 1.5f, $"rose to {body.transform.position.Y}");
        Assert.True(particles.LiveParticles[0].position.Y > 1.5f, "particles feel the same gravity");
        PhysicsApi.gravity = PhysicsScene.DefaultGravity;
        Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsApi.gravity);
    }

    [Fact]
    public void AngularSpeedIsCappedAndFrozenRotationHoldsTheBodyStill()
    {
        var spinning = new GameObject("spinning").AddComponent<Rigidbody>();
        spinning.useGravity = false;
        // Without drag the capped speed stays at 0.3 rad/s for the whole second, which makes the
        // final angle predictable.
        spinning.angularDrag = 0f;
        spinning.maxAngularVelocity = 0.3f;
        spinning.angularVelocity = new Vector3(0, 5f, 0);
        var frozen = new GameObject("frozen").AddComponent<Rigidbody>();
        frozen.useGravity = false;
        frozen.freezeRotation = true;
        frozen.angularVelocity = new Vector3(1, 2, 3);

        t.Frames(72);

        Assert.Equal(0.3f, spinning.angularVelocity.Length(), 3);
        // 0.3 rad is about 17.2 degrees. One fixed step turns the body about 0.34 degrees, so the
        // tolerance of 0.5 allows for a single step of difference.
        Assert.Equal(0.3f * 180f / MathF.PI, MotionMath.Angle(Quaternion.Identity, spinning.transform.rotation), 0.5f);
        Assert.Equal(Quaternion.Identity, frozen.transform.rotation);
    }

    /// <summary>
    /// The box spans z 1.5 to 2.5, so its near face is 1.5 from the start. Shifted by 3 it covers x
    /// 2.5 to 3.5 and the line passes it.
    /// </summary>
    [Theory]
    [InlineData("box in the way", 0f, true, 1.5f)]
    [InlineData("box beside the line", 3f, false, 0f)]
    public void ALineCastMeetsTheNearestEnabledCollider(string name, float offsetX, bool hits, float distance)
    {
        var wall = new GameObject(name);
        wall.transform.position = new Vector3(offsetX, 0, 2);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var ball = new GameObject("ball behind");
        ball.transform.position = new Vector3(0, 0, 6);
        ball.AddComponent<SphereCollider>().radius = 1f;

        // This line ends at z = 4, short of the ball's near side at 6 - 1 = 5, so the ball can't
        // be what is hit.
        Assert.Equal(hits, PhysicsApi.Linecast(Vector3.Zero, new Vector3(0, 0, 4), out var hit));
        if (hits)
        {
            Assert.Equal(distance, hit.distance, 3);
            Assert.Equal(new Vector3(0, 0, -1), hit.normal);
            Assert.Same(wall, hit.collider.gameObject);
        }

        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var far));
        // The longer line reaches both shapes when the box is in the way, and the nearer one has
        // to win.
        Assert.Equal(hits ? wall : ball, far.collider.gameObject);
        if (!hits) Assert.Equal(5f, far.distance, 3);

        // No frame runs before the next cast, so deactivating an object must take its collider out
        // of queries at once.
        ball.SetActive(false);
        wall.SetActive(false);
        Assert.False(PhysicsApi.Linecast(Vector3.Zero, new Vector3(0, 0, 10)));
    }
}
