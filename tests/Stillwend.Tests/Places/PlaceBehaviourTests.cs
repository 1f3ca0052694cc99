using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Physics;
using Stillwend.Engine.Runtime;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Sessions;
using RotateLight;

namespace Stillwend.Tests.Places;

/// <summary>
/// The moving details of six places, met as a user meets them: a timed session loaded through the meditation road,
/// so the scene parent is hidden at load and shown by the entry transition, with the root object there.
/// </summary>
public sealed class PlaceBehaviourTests
{
    /// <summary>A frame step for the long stretches: the behaviours here are smooth in time, not in frames.</summary>
    private const double Step = 0.05;

    /// <summary>Past the entry transition: the place is shown at 5.1 s, the transition ends at 10 s.</summary>
    private const double PastTransition = 11;

    private static readonly Vector3 FoxBoxLow = new(-2.5f, 0, 8.5f);
    private static readonly Vector3 FoxBoxHigh = new(4, 0, 10);

    /// <summary>A host in a ten-minute timed session in the place, the load done and the transition about to run.</summary>
    private static TestHost InPlace(string environmentId, out int warningsBefore)
    {
        int before = 0;
        var host = SessionRoadTests.InSession(null, 10, h => before = Warnings(h).Count, environmentId["environment.".Length..]);
        warningsBefore = before;
        return host;
    }

    private static List<string> Warnings(TestHost host)
    {
        var lines = host.At(Enums.LoggingLevel.Warning);
        lock (host.EngineLines) lines.AddRange(host.EngineLines.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        return lines;
    }

    /// <summary>Each place's behaviours, with how many run once the place has settled.</summary>
    private static readonly Dictionary<string, (Type Behaviour, int Count)[]> Placed = new()
    {
        // The shore strip's one authored wave ends with a wave for each of its three layers.
        ["environment.beach_sunset"] = [(typeof(WaveAnimation), 3), (typeof(SinRotationOffset), 1), (typeof(Animated_Texure_birds), 2)],
        // The lagoon's shore wave also fills the reef strip, its sibling.
        ["environment.tropical_lagoon"] = [(typeof(WaveAnimation), 6), (typeof(Movement), 1)],
        ["environment.forest_clearing_dusk"] = [(typeof(LightFlicker), 1), (typeof(AlienMove), 1), (typeof(ParticleCameraRollFix), 1)],
        ["environment.jungle_canopy"] = [(typeof(Lightning), 1)],
        ["environment.zen_garden"] = [(typeof(RotateObject), 1), (typeof(IconRotate), 1)],
        ["environment.lantern_pier"] = [(typeof(Sky_Lantern), 5), (typeof(IconRotate), 6), (typeof(qvAmbientLighting), 6), (typeof(LightFlicker), 6)],
    };

    public static TheoryData<string> Places => new(Placed.Keys);

    [Theory]
    [MemberData(nameof(Places))]
    public void APlaceRunsItsBehavioursForTwoMinutesWithoutAComplaint(string environmentId)
    {
        using var host = InPlace(environmentId, out int warningsBefore);
        host.RunFor(120, Step);

        Assert.Empty(host.Errors());
        Assert.Empty(Warnings(host).Skip(warningsBefore));
        var behaviours = EngineObject.FindAll<Behaviour>();
        foreach (var (type, count) in Placed[environmentId])
        {
            var running = behaviours.Where(b => b.GetType() == type && b.isActiveAndEnabled).ToList();
            Assert.True(count == running.Count, $"{environmentId}: {running.Count} {type.Name} running, not {count}");
            if (type == typeof(WaveAnimation))
                foreach (var strip in running.Cast<WaveAnimation>().GroupBy(w => w.gameObject))
                    Assert.Equal(new[] { 0, 1, 2 }, strip.Select(w => w.index).Order());
        }
    }

    [Fact]
    public void TheSkyLanternsRiseSlowlyAndAfterThePierTheGravityIsTheDefaultAgain()
    {
        using var host = InPlace("environment.lantern_pier", out _);
        host.RunFor(PastTransition, Step);
        var physics = host.World.Service<PhysicsScene>();
        Assert.Equal(new Vector3(0, 0.04f, 0), physics.Gravity);
        var lanterns = EngineObject.FindAll<Sky_Lantern>().Select(l => l.transform).ToList();
        var start = lanterns.Select(l => l.position).ToList();

        host.RunFor(100, Step);
        for (int i = 0; i < lanterns.Count; i++)
        {
            var moved = lanterns[i].position - start[i];
            // Held back by their drag, they drift up at a few centimetres a second, straight up.
            Assert.InRange(moved.Y, 2f, 10f);
            Assert.InRange(MathF.Abs(moved.X) + MathF.Abs(moved.Z), 0f, 0.01f);
        }

        Overlord.AppManager!.StartRoutine(Overlord.AppManager.StartLoadingFrontMenuScene(true, false));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 30), host.Tail());
        Assert.Equal(PhysicsScene.DefaultGravity, physics.Gravity);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void EveryFarFlashIsFollowedByExactlyOneThunderClap()
    {
        using var host = InPlace("environment.jungle_canopy", out _);
        Rng.InitState(17);
        host.RunFor(PastTransition, Step);
        var storm = Assert.Single(EngineObject.FindAll<Lightning>());
        var sources = new[] { storm.ThunderAudioA!, storm.ThunderAudioB!, storm.ThunderAudioC!, storm.ThunderAudioD! };
        Assert.All(sources, s => Assert.False(s.isPlaying));

        var flashes = new List<double>();
        var claps = new List<(double At, int Source, float Volume)>();
        bool wasLit = false;
        var wasPlaying = new bool[sources.Length];
        for (double t = 0; t < 300; t += Step)
        {
            host.RunFor(Step, Step);
            if (storm.Lit && !wasLit) flashes.Add(t);
            wasLit = storm.Lit;
            for (int k = 0; k < sources.Length; k++)
            {
                if (sources[k].isPlaying && !wasPlaying[k]) claps.Add((t, k, sources[k].volume));
                wasPlaying[k] = sources[k].isPlaying;
            }
        }

        Assert.True(flashes.Count >= 3, $"only {flashes.Count} flashes in five minutes");
        for (int i = 0; i < flashes.Count; i++)
        {
            double from = flashes[i], to = i + 1 < flashes.Count ? flashes[i + 1] : 300;
            var after = claps.Where(c => c.At >= from && c.At < to).ToList();
            if (to - from < 6.6 && after.Count == 0) continue; // its clap is still to come
            var clap = Assert.Single(after);
            // The louder the clap, the sooner it follows: 7 - 9 x volume seconds.
            Assert.InRange(clap.Volume, 0.05f, 0.2f);
            Assert.InRange(clap.At - from, 7 - 9 * clap.Volume - 2 * Step, 7 - 9 * clap.Volume + 2 * Step);
        }
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheFoxWandersInItsBoxAfterTheTransitionAndAfterTheAnimalsToggle()
    {
        using var host = InPlace("environment.forest_clearing_dusk", out _);
        host.RunFor(PastTransition, Step);
        var fox = Assert.Single(EngineObject.FindAll<AlienMove>());
        var animator = fox.m_Animator!;

        void WandersInItsBox(string when)
        {
            var visited = new List<Vector3>();
            bool walked = false;
            for (int i = 0; i < 600; i++)
            {
                host.RunFor(Step, Step);
                var p = fox.transform.position;
                Assert.True(p.X >= FoxBoxLow.X - 1e-4f && p.X <= FoxBoxHigh.X + 1e-4f && p.Z >= FoxBoxLow.Z - 1e-4f && p.Z <= FoxBoxHigh.Z + 1e-4f && MathF.Abs(p.Y) < 1e-4f,
                    $"{when}: the fox left its box at {p}");
                // It faces its way by mirroring x: ahead of it is +x, or -x when mirrored.
                Assert.Equal(fox.Target.X < p.X - 1e-3f ? -1f : fox.Target.X > p.X + 1e-3f ? 1f : fox.transform.localScale.X, fox.transform.localScale.X);
                walked |= animator.GetBool(AlienMove.WalkingFlag);
                visited.Add(p);
            }
            float span = visited.Max(v => v.X) - visited.Min(v => v.X) + visited.Max(v => v.Z) - visited.Min(v => v.Z);
            Assert.True(walked && span > 0.5f, $"{when}: the fox stood still (walked {walked}, span {span})");
        }

        WandersInItsBox("after the transition");

        var root = host.Root;
        root.ToggleSetting("animals");
        host.RunFor(4, Step);
        Assert.False(fox.gameObject.activeInHierarchy);
        root.ToggleSetting("animals");
        WandersInItsBox("after the animals were switched off and on");
        Assert.Empty(host.Errors());
    }
}
