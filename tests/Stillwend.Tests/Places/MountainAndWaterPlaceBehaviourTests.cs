/*
 * Enters places through a real session and checks that their moving parts run, keep their pace and
 * log no warnings. Enter starts the session, waits out the transition and hands back the log
 * counts from before the place was entered, which Problems uses to skip earlier lines. The tests
 * then find objects by name with Single, advance the host and compare states. Each test owns its
 * host and disposes it.
 */
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Sessions;

namespace Stillwend.Tests.Places;

/// <summary>
/// The moving details of the meadow, the peaks, the fjord, the lake, the river and the glen, each place entered as a
/// session enters it: the root object present, the scene parent hidden at load and shown by the entry transition.
/// </summary>
public sealed class MountainAndWaterPlaceBehaviourTests
{
    /// <summary>A host in a timed session in the place, past the transition that shows it.</summary>
    private static TestHost Enter(string place, out int linesBefore, out int engineLinesBefore)
    {
        // A lambda cannot capture out parameters, so the counts go through locals and are copied
        // out afterwards.
        int lines = 0, engineLines = 0;
        var host = SessionRoadTests.InSession(null, 30, h => (lines, engineLines) = (h.Lines.Count, h.EngineLines.Count), place);
        (linesBefore, engineLinesBefore) = (lines, engineLines);
        host.RunFor(6);
        Assert.True(host.Root.currentSceneParent.Alive() && host.Root.currentSceneParent!.activeSelf, host.Tail());
        return host;
    }

    /// <summary>
    /// Joins the application's and the engine's warnings and errors logged after the given counts,
    /// so noise from before the place was entered is left out.
    /// </summary>
    private static List<string> Problems(TestHost host, int linesBefore, int engineLinesBefore)
    {
        var problems = host.Lines.Skip(linesBefore)
            .Where(l => l.Level is Enums.LoggingLevel.Warning or Enums.LoggingLevel.Error).Select(l => l.Line).ToList();
        problems.AddRange(host.EngineLines.Skip(engineLinesBefore)
            .Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Message));
        return problems;
    }

    /// <summary>
    /// Fails unless exactly one T sits on an object of this name, so a renamed or doubled object
    /// shows up here and not as an odd value later.
    /// </summary>
    private static T Single<T>(string objectName) where T : Component
        => Assert.Single(EngineObject.FindAll<T>(), c => c.gameObject.name == objectName);

    /// <summary>The places with what each moves: pairs of an object's name and the behaviour it carries.</summary>
    [Theory]
    [InlineData("mountain_meadow", "Hinge", typeof(RotateLight.SinRotationOffset), "Flock", typeof(Animated_Texure_birds))]
    [InlineData("snowy_peaks", "Snow", typeof(FollowTarget), "Snow", typeof(ParticleCameraRollFix), "Ice Glints", typeof(ScrollOffset))]
    [InlineData("moonlit_lake", "Lantern", typeof(qvAmbientLighting), "Fireflies", typeof(ParticleCameraRollFix))]
    [InlineData("river_bend", "Wheel", typeof(SpinAround))]
    [InlineData("waterfall_glen", "Falls", typeof(ScrollOffset), "Crystal", typeof(GemSimpleRotate))]
    public void APlaceRunsItsBehavioursForTwoMinutesWithoutAWarning(string place, params object[] placed)
    {
        using var host = Enter(place, out int lines, out int engineLines);
        // Names and types alternate in the list, hence the step of two. The type must match
        // exactly, so a subclass does not count.
        for (int i = 0; i < placed.Length; i += 2)
        {
            var (name, type) = ((string)placed[i], (Type)placed[i + 1]);
            var behaviour = Assert.Single(EngineObject.FindAll<Behaviour>(), b => b.gameObject.name == name && b.GetType() == type);
            Assert.True(behaviour.isActiveAndEnabled, $"{type.Name} on {name} of {place} is not running");
        }

        // Steps of 0.1 s cover the two minutes in about 1200 frames.
        host.RunFor(120, 0.1);

        Assert.Empty(Problems(host, lines, engineLines));
    }

    [Fact]
    public void TheAuroraStepsThroughTheRootsTableItsColoursFollowAndNothingWarns()
    {
        using var host = Enter("aurora_fjord", out int lines, out int engineLines);
        var aurora = Single<AdjustAuroraColors>("Aurora");
        Assert.Equal([20, 45, 70, 55, 30], aurora.colorNumberList);
        var glow = Single<ParticleSystem>("Aurora Glow").main;
        var planes = Single<ParticleSystem>("Aurora Planes").main;

        var shown = new List<int> { aurora.colorNumberList[aurora.colorIndex] };
        var colourAtChange = new Dictionary<int, Color>();
        // Watches 130 s in 0.1 s steps. When the index changes, the glow's colour is stored under
        // the number that has just ended, and the new number joins the list. Should a number end
        // twice, the later colour replaces the earlier.
        for (double t = 0; t < 130; t += 0.1)
        {
            int before = aurora.colorIndex;
            host.RunFor(0.1, 0.1);
            if (aurora.colorIndex == before) continue;
            colourAtChange[aurora.colorNumberList[before]] = glow.startColor;
            shown.Add(aurora.colorNumberList[aurora.colorIndex]);
        }

        // The sixth entry shows the table wrapping from 30 back to 20, so five changes must fall
        // within the watched time.
        Assert.Equal([20, 45, 70, 55, 30, 20], shown.Take(6));
        // By the end of each number's hold both systems are near its colour, nearer than to the number before.
        foreach (var (number, previous) in new[] { (45, 20), (70, 45), (55, 70), (30, 55) })
        {
            var colour = colourAtChange[number];
            Assert.True(Distance(colour, aurora.ColorOf(number)) < Distance(colour, aurora.ColorOf(previous)), $"{number}: {colour}");
        }
        Assert.True(Distance(glow.startColor, planes.startColor) < 0.02f, $"{glow.startColor} / {planes.startColor}");
        Assert.Empty(Problems(host, lines, engineLines));
    }

    /// <summary>
    /// Sums the differences of red, green and blue and ignores alpha, so 0.02 is the limit for the
    /// three together.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    /// <summary>
    /// The last number is the turn over 5 s: 90 degrees is 18 a second for the wheel, 30 is 6 a
    /// second for the crystal.
    /// </summary>
    [Theory]
    [InlineData("river_bend", "Wheel", 0, 0, 1, 90)]
    [InlineData("waterfall_glen", "Crystal", 0, 1, 0, 30)]
    public void TheWheelAndTheCrystalTurnAtTheirPace(string place, string name, float x, float y, float z, float degreesIn5s)
    {
        using var host = Enter(place, out _, out _);
        var turning = Single<Transform>(name);
        var start = turning.rotation;
        var position = turning.position;

        host.RunFor(5);

        // The wheel turns about its own axle (z), the crystal about the world's vertical.
        var turn = Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), degreesIn5s * MathF.PI / 180f);
        // In System.Numerics the right-hand factor is applied first, so start * turn turns about
        // the object's own axis and turn * start about the world's.
        var expected = name == "Wheel" ? start * turn : turn * start;
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot of
        // 0.9995 allows an error of about 3.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turning.rotation)) > 0.9995f, $"{name}: {turning.eulerAngles}");
        Assert.Equal(position, turning.position);
    }

    [Fact]
    public void TheSnowFollowsTheViewTurnsWithTheHeadsRollAndKeepsAtMostAHundredFlakes()
    {
        using var host = Enter("snowy_peaks", out _, out _);
        var snow = Single<ParticleSystem>("Snow");
        var eye = Engine.Rendering.Camera.main!.transform;
        // Only the gap between eye and snow is recorded; the test asks that it stays the same when
        // the head moves.
        var offset = eye.position - snow.transform.position;

        var head = VrRuntime.Instance.HeadPose;
        VrRuntime.Instance.SetHeadPose(head.Position + new Vector3(0.6f, -0.3f, 0.9f), head.Rotation);
        host.Frames(2);
        Assert.True(Vector3.Distance(eye.position - snow.transform.position, offset) < 1e-4f, $"{eye.position} / {snow.transform.position}");

        // Held still, the flakes turn with the head as it rolls, so they keep their look in the eye.
        snow.Pause();
        // Paused particles keep their own spin still, so a change in rotation between the two
        // copies comes from the head's roll.
        var before = new Particle[ParticleCameraRollFix.BufferSize];
        int n = snow.GetParticles(before);
        // Without this, an empty system would pass the loop below with nothing compared.
        Assert.True(n > 0);
        head = VrRuntime.Instance.HeadPose;
        // The roll is the right-hand factor, so it turns about the head's own z axis, whichever
        // way the head faces.
        VrRuntime.Instance.SetHeadPose(head.Position, head.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f));
        host.Frames(2);
        var after = new Particle[ParticleCameraRollFix.BufferSize];
        Assert.Equal(n, snow.GetParticles(after));
        for (int i = 0; i < n; i++) Assert.Equal(before[i].rotation + 20f, after[i].rotation, 0.01f);
        // Emission has to run again, or the count after 30 s would only repeat the paused one.
        snow.Play();

        host.RunFor(30, 0.1);
        Assert.InRange(snow.particleCount, 1, ParticleCameraRollFix.BufferSize);
    }
}
