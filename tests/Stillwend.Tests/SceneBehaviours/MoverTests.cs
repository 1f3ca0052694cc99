/*
 * Steps a simulated world frame by frame and checks what small scene behaviours do to positions,
 * rotations, active flags, gravity, particles and the log. A test builds its objects in code, sets
 * the fields it needs, lets frames pass and reads the result. xUnit creates and disposes an
 * instance of the class per test, so the world, its random state and its log are not shared
 * between tests. A frame without an explicit step lasts 1/72 of a second, so 72 of them make one
 * second.
 */
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Physics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.SceneBehaviours;

public sealed class MoverTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The fixed seed makes random walks and choices repeat from run to run, so a bound below
    /// cannot pass once and fail the next time.
    /// </summary>
    public MoverTests() => t.World.Random.InitState(11);

    public void Dispose() => t.Dispose();

    private int ErrorsNaming(string text) => t.Log.Count(e => e.Severity == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The frames add up to one second at each rate, so the angle must be 72 times 0.5, or 36
    /// degrees. A wheel adding 0.5 per frame regardless of its length would reach 30 at 60 Hz and
    /// 72 at 144 Hz.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(72)]
    [InlineData(144)]
    public void ASpinnerTurnsAtItsHeadsetPaceAtAnyFrameRate(int hertz)
    {
        var wheel = new GameObject("wheel").AddComponent<SpinAround>();
        wheel.Speed = 0.5f; // degrees per 72 Hz frame: 36 a second

        t.Frames(hertz, 1.0 / hertz);

        float z = wheel.transform.localEulerAngles.Z;
        Assert.Equal(36f, z, 0.5f);
    }

    [Fact]
    public void AWaypointMoverGoesThereAndBackTurningANewQuarterAtEachArrival()
    {
        var bird = new GameObject("bird").AddComponent<Movement>();
        var a = new Vector3(5, 0, 0);
        var b = new Vector3(5, 0, 5);
        bird.points = [a, b];
        var reached = new List<(Vector3 Where, int I)>();
        int last = 0;
        for (int f = 0; f < 72 * 4; f++)
        {
            // Taken before the frame because the index changes within it, when the bird may
            // already have left the point; this earlier position is the one compared with the
            // point reached.
            var before = bird.transform.position;
            t.Frame();
            if (bird.i != last)
            {
                reached.Add((before, bird.i));
                last = bird.i;
            }
        }
        // Zip stops at the shorter list, so without this count a bird that reached one point would
        // pass the next check.
        Assert.True(reached.Count >= 3, $"reached {reached.Count} points");
        Assert.All(reached.Take(3).Zip([a, b, a]), r => Assert.True(MotionMath.SamePoint(r.First.Where, r.Second), $"{r.First.Where} for {r.Second}"));
        // On a long leg the turn completes: a quarter further at each point reached, at most 100 degrees a second.
        var far = new GameObject("far bird").AddComponent<Movement>();
        far.points = [Vector3.Zero, new Vector3(0, 0, 40), new Vector3(40, 0, 40)];
        // The first point is where the object starts, so a single frame counts it as reached and
        // aims at point 1.
        t.Frame();
        Assert.Equal(1, far.i);
        t.Frames(36);
        Assert.InRange(MotionMath.Angle(Quaternion.Identity, far.transform.rotation), 50f, 52.5f); // 37 frames of 100/72 degrees
        // These frames bring the total to 109, enough for 151 degrees at full rate, so 90 shows
        // that the turn stops at its quarter.
        t.Frames(72);
        Assert.Equal(0f, MotionMath.Angle(EulerMath.FromEuler(0, 90, 0), far.transform.rotation), 0.5f);
        t.Frames(72 * 4);
        Assert.Equal(2, far.i);
        Assert.Equal(0f, MotionMath.Angle(EulerMath.FromEuler(0, 180, 0), far.transform.rotation), 0.5f);
    }

    [Fact]
    public void AWandererStaysInItsBoxFacesItsWayAndSetsOffAgainAfterBeingHidden()
    {
        var fox = new GameObject("fox");
        var animator = fox.AddComponent<Animator>();
        var wander = fox.AddComponent<AlienMove>();
        wander.m_Animator = animator;
        wander.m_TopLeftBound = new Vector3(-4, 0, -1);
        wander.m_BottomRightBound = new Vector3(4, 0, 1);
        bool walked = false, rested = false;
        for (int f = 0; f < 72 * 30; f++)
        {
            var before = fox.transform.position;
            t.Frame();
            var p = fox.transform.position;
            Assert.InRange(p.X, -4f, 4f);
            Assert.InRange(p.Z, -1f, 1f);
            // Facing is the sign of the X scale: -1 when moving towards smaller X, 1 towards
            // larger. Steps under 0.0001 are ignored, so rounding demands no facing.
            if (p.X < before.X - 1e-4f) Assert.Equal(-1f, fox.transform.localScale.X);
            if (p.X > before.X + 1e-4f) Assert.Equal(1f, fox.transform.localScale.X);
            walked |= animator.GetBool("IsWalking");
            rested |= !animator.GetBool("IsWalking");
        }
        Assert.True(walked && rested);

        fox.SetActive(false);
        t.Frames(72);
        var where = fox.transform.position;
        fox.SetActive(true);
        // No frame passes between showing the fox and these two checks, so becoming active must
        // itself start the walk and set the animator's flag.
        Assert.True(wander.Moving);
        Assert.True(animator.GetBool("IsWalking"));
        t.Frames(72 * 6);
        Assert.NotEqual(where, fox.transform.position);
    }

    [Fact]
    public void AWandererInAPointBoxGoesToThatPointAndKeepsFacingForward()
    {
        var fox = new GameObject("fox");
        var wander = fox.AddComponent<AlienMove>();
        wander.m_Animator = fox.AddComponent<Animator>();
        // Equal corners leave one possible destination. Reaching it from the origin means moving
        // towards larger X, so the X scale has to stay 1, even once there is no distance left to
        // walk.
        wander.m_TopLeftBound = wander.m_BottomRightBound = new Vector3(1, 0, 2);
        t.Frames(72 * 20);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), fox.transform.position) < 0.1f);
        Assert.Equal(Vector3.One, fox.transform.localScale);
    }

    [Fact]
    public void TheRandomAnimalShowsAtMostOneAtATimeAndNoneAboutAQuarterOfTheTime()
    {
        var holder = new GameObject("animals").AddComponent<ActivateRandomPanda>();
        var animals = Enumerable.Range(0, 3).Select(i => new GameObject("animal " + i)).ToList();
        animals.ForEach(a => a.SetActive(false));
        holder.Panda = [.. animals];
        t.Frame();
        int none = 0;
        for (int k = 0; k < 2000; k++)
        {
            holder.ActivatePanda();
            int shown = animals.Count(a => a.activeSelf);
            Assert.InRange(shown, 0, 1);
            if (shown == 0) none++;
        }
        // Three animals and "none" at equal chance give about 500 empty draws in 2000. The
        // standard deviation is near 19, so 100 either way is ample, yet a one in three chance
        // (667) would fail.
        Assert.InRange(none, 400, 600);
    }

    /// <summary>
    /// Gravity is shared by the whole world, so a destroyed lantern must put it back, but only
    /// while the current setting is still its own. The two halves check one case each.
    /// </summary>
    [Fact]
    public void ALanternsLiftEndsWithItsSceneButNotAGravitySetSinceBySomethingElse()
    {
        var lantern = new GameObject("lantern");
        var body = lantern.AddComponent<Rigidbody>();
        body.drag = 1f;
        var floating = lantern.AddComponent<Sky_Lantern>();
        floating.lanternRigidBody = body;
        t.Frames(72 * 5);
        Assert.Equal(new Vector3(0, 0.04f, 0), Physics.gravity);
        Assert.True(lantern.transform.position.Y > 0.05f, "it rises");
        Assert.Equal(0.3f, body.maxAngularVelocity);
        Assert.Equal(body.velocity.Length(), floating.lanternFloatSpeed);

        EngineObject.Destroy(lantern);
        t.Frame();
        Assert.Equal(PhysicsScene.DefaultGravity, Physics.gravity);

        var second = new GameObject("second lantern");
        second.AddComponent<Sky_Lantern>().lanternRigidBody = second.AddComponent<Rigidbody>();
        t.Frame();
        Physics.gravity = new Vector3(0, -1, 0);
        t.World.Service<PhysicsScene>().GravityOwner = "another scene";
        EngineObject.Destroy(second);
        t.Frame();
        Assert.Equal(new Vector3(0, -1, 0), Physics.gravity);
    }

    [Fact]
    public void TheRollFixTurnsParticlesByTheChangeOfTheHeadsRoll()
    {
        var head = new GameObject("head") { tag = "MainCamera" };
        head.AddComponent<Camera>();
        var flies = new GameObject("fireflies");
        var system = flies.AddComponent<ParticleSystem>();
        var main = system.main;
        // A long life, no speed and no timed emission keep the same three particles in place, so
        // the rotations read below belong to them alone.
        main.startLifetime = 100f;
        main.startSpeed = 0f;
        system.emission.rateOverTime = 0f;
        system.Emit(3);
        var fix = flies.AddComponent<ParticleCameraRollFix>();

        head.transform.eulerAngles = new Vector3(0, 0, 359);
        t.Frame();
        Assert.All(system.LiveParticles.ToArray(), p => Assert.Equal(359f, p.rotation, 2));
        head.transform.eulerAngles = new Vector3(0, 0, 1);
        t.Frame();
        Assert.All(system.LiveParticles.ToArray(), p => Assert.Equal(1f, p.rotation, 2)); // -358: the same angle as +2
        Assert.Equal(1f, fix.lastRotation, 2);

        // Another head takes the main camera's tag: its roll is the one followed from the next frame.
        head.tag = "Untagged";
        var other = new GameObject("other head") { tag = "MainCamera" };
        other.AddComponent<Camera>();
        other.transform.eulerAngles = new Vector3(0, 0, 31);
        // The old head rolls too, as a decoy: were it still followed, the particles would end at
        // 90. The new head's change from 1 to 31 adds 30.
        head.transform.eulerAngles = new Vector3(0, 0, 90);
        t.Frame();
        Assert.All(system.LiveParticles.ToArray(), p => Assert.Equal(31f, p.rotation, 2));
    }

    [Fact]
    public void FollowersKeepTheirOffsetFromTheCameraOrSaySoOnceWhenThereIsNothingToFollow()
    {
        // Has to come before the tagged camera below, because a FollowTarget without a target of
        // its own uses the main camera when there is one.
        var alone = new GameObject("snow alone").AddComponent<FollowTarget>();
        t.Frame();
        Assert.False(alone.enable);
        Assert.Single(t.Log, e => e.Message == "FollowTarget needs a target to be assigned");

        var head = new GameObject("head") { tag = "MainCamera" };
        head.AddComponent<Camera>();
        head.transform.position = new Vector3(0, 1.7f, 0);
        var snow = new GameObject("snow");
        snow.transform.position = new Vector3(0, 6, 2);
        snow.AddComponent<FollowTarget>();
        // Lets the offset be taken while the head is at its first place: (0, 6, 2) less (0, 1.7,
        // 0) is (0, 4.3, 2). Added to (3, 1.7, -1), it gives (3, 6, 1).
        t.Frame();
        head.transform.position = new Vector3(3, 1.7f, -1);
        t.Frame();
        Assert.Equal(new Vector3(3, 6, 1), snow.transform.position);

        var glow = new GameObject("glow").AddComponent<FollowSphere>();
        glow.ToFollow = head.transform;
        t.Frames(72 * 3);
        Assert.True(Vector3.Distance(head.transform.position, glow.transform.position) < 0.01f);
        Assert.DoesNotContain(t.Log, e => e.Severity == LogLevel.Error);
    }

    [Fact]
    public void SelfRemoversGoWhenTheySay()
    {
        var poof = new GameObject("poof");
        poof.AddComponent<DestroyAfterTime>();
        // As a scene file makes it: the field is set before the object wakes.
        var kept = new GameObject("kept");
        kept.SetActive(false);
        kept.AddComponent<DeleteOnAwake>().ShouldDelete = false;
        kept.SetActive(true);
        var marker = new GameObject("marker");
        marker.AddComponent<DeleteOnAwake>();
        t.Frame();
        Assert.False(marker.IsAlive);
        // Makes 73 frames in all, just over a second, when the object must still live; at 147
        // frames, about 2.04 seconds, it must be gone.
        t.Frames(72);
        Assert.True(poof.IsAlive);
        t.Frames(72 + 2);
        Assert.False(poof.IsAlive);
        Assert.True(kept.IsAlive);
    }

    public static TheoryData<string, Func<GameObject, Behaviour>, string> Unset => new()
    {
        { "wanderer", go => go.AddComponent<AlienMove>(), "m_Animator" },
        { "route", go => go.AddComponent<Movement>(), "points" },
        { "animals", go => go.AddComponent<ActivateRandomPanda>(), "Panda" },
        { "roll fix", go => go.AddComponent<ParticleCameraRollFix>(), "particle system" },
        { "lantern", go => go.AddComponent<Sky_Lantern>(), "lanternRigidBody" },
        { "follower", go => go.AddComponent<FollowSphere>(), "ToFollow" },
    };

    [Theory]
    [MemberData(nameof(Unset))]
    public void AMissingReferenceIsOneErrorNamingObjectAndFieldThenTheBehaviourIdles(string objectName, Func<GameObject, Behaviour> add, string field)
    {
        var go = new GameObject(objectName);
        var behaviour = add(go);
        // An error repeated on each update would be logged 216 times by now. Counting all errors
        // and then the matching one also rules out a second error with other words.
        t.Frames(72 * 3);
        Assert.Equal(1, t.Log.Count(e => e.Severity == LogLevel.Error));
        Assert.Equal(1, ErrorsNaming($"'{objectName}' has no {field}"));
        Assert.False(behaviour.enabled);
        Assert.DoesNotContain(t.Log, e => e.Message.StartsWith("Exception in", StringComparison.Ordinal));
    }
}
