/*
 * Runs scene behaviours for ambience, aurora, icon and lantern in a bare TestWorld, then checks
 * component values and the log. Behaviours that depend on assigned fields are added to an inactive
 * object, filled in, and activated last. The frames the test then steps through drive them. The
 * Aurora helper does this set-up for the aurora tests, with colours picked so that the red channel
 * alone tells which blend was used.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.SceneBehaviours;

// Without the root object, as a scene opened on its own: the session roads cover the transition.
public sealed class AppTiedBehaviourTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void WithoutARootTheAmbienceIsNeverMutedAndEachSourceIsRestoredWithALine()
    {
        var sound = new GameObject("Sound");
        // Inactive until the sources are assigned, so the behaviour does not start with an empty
        // list.
        sound.SetActive(false);
        // ToList matters here: a lazy Select would create new objects on each enumeration, and the
        // assertions would look at other sources than the behaviour got.
        var sources = new[] { 0.5f, 0.2f }.Select((v, i) =>
        {
            var s = new GameObject("AudioEnvironment " + i).AddComponent<AudioSource>();
            s.volume = v;
            return s;
        }).ToList();
        sound.AddComponent<TurnOffEnvironmentAudio>().environmentAudioSources = [.. sources];
        sound.SetActive(true);
        t.Frames(10);
        Assert.Equal([0.5f, 0.2f], sources.Select(s => s.volume));
        // Ten frames have passed, so an exact match also proves that each source is logged once,
        // in list order.
        Assert.Equal(["environment audio volume: 0.5", "environment audio volume: 0.2"],
            t.Log.Where(e => e.Message.StartsWith("environment audio volume: ", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.DoesNotContain(t.Log, e => e.Message == "Waiting for transition to finish");
    }

    /// <summary>
    /// The authored reds are 0, 0.5 and 1 at numbers 0, 50 and 100. 25 lies halfway between the
    /// first two and gives 0.25. Numbers outside 0 to 100 take the hundred colour, so even -1 gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(25, 0.25f)]
    [InlineData(50, 0.5f)]
    [InlineData(75, 0.75f)]
    [InlineData(100, 1f)]
    [InlineData(150, 1f)]
    [InlineData(-1, 1f)]
    public void ANumberNamesAColourAcrossTheThreeAuthoredOnes(int number, float red)
    {
        var aurora = Aurora([]);
        Assert.Equal(red, aurora.ColorOf(number).r, 4);
    }

    [Fact]
    public void TheAuroraStepsThroughItsNumbersAndBothSystemsFollowOneColour()
    {
        var aurora = Aurora([0, 100, 50]);
        var indices = new List<int>();
        for (int f = 0; f < 72 * 100; f++)
        {
            t.Frame();
            // Records the index only when it changes, which turns thousands of frames into the
            // sequence of steps.
            if (indices.Count == 0 || indices[^1] != aurora.colorIndex) indices.Add(aurora.colorIndex);
        }
        // After the last number the index wraps to 0; ten entries cover three full rounds and the
        // start of a fourth.
        Assert.Equal([0, 1, 2, 0, 1, 2, 0, 1, 2, 0], indices.Take(10));
        var glow = aurora.auroraGlow!.GetComponent<ParticleSystem>()!.main;
        var planes = aurora.auroraPlanes!.GetComponent<ParticleSystem>()!.main;
        Assert.Equal(glow.startColor, planes.startColor);
        Assert.Null(glow.startColorMax);
    }

    [Fact]
    public void AnAuroraWithNoNumbersSaysSoOnceAndKeepsItsColours()
    {
        var aurora = Aurora([]);
        var glow = aurora.auroraGlow!.GetComponent<ParticleSystem>()!.main;
        // Painted after activation, so any later write by the behaviour would show as a colour
        // other than green.
        glow.startColor = Color.green;
        t.Frames(100);
        Assert.Equal(Color.green, glow.startColor);
        // One warning in a hundred frames shows that it is not repeated per frame.
        Assert.Single(t.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("no aurora colour numbers", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Log, e => e.Severity == LogLevel.Error);
    }

    [Fact]
    public void WithoutARootTheIconHoldsStillAndTheLanternLightFollowsItsMaterialEveryTenthFrame()
    {
        var icon = new GameObject("bell").AddComponent<IconRotate>();
        var lamp = new GameObject("lamp");
        var holder = lamp.AddComponent<MeshRenderer>();
        holder.sharedMaterial = new Material("Lit") { color = Color.red };
        var light = lamp.AddComponent<Light>();
        var ambient = lamp.AddComponent<qvAmbientLighting>();
        (ambient.light, ambient.holder) = (light, holder);
        // Twenty frames contain a tenth one wherever the behaviour's count starts.
        t.Frames(20);
        Assert.Equal(0f, icon.transform.eulerAngles.Y);
        Assert.Equal(Color.red, light.color);
    }

    private AdjustAuroraColors Aurora(int[] numbers)
    {
        var go = new GameObject("aurora");
        go.SetActive(false);
        var aurora = go.AddComponent<AdjustAuroraColors>();
        aurora.auroraGlow = new GameObject("Aurora Glow");
        aurora.auroraGlow.AddComponent<ParticleSystem>();
        aurora.auroraPlanes = new GameObject("Aurora Planes");
        aurora.auroraPlanes.AddComponent<ParticleSystem>();
        // Red rises evenly from 0 through 0.5 to 1, so the red expected for a number from 0 to 100
        // is that number over 100.
        aurora.zeroColor = new Color(0, 0, 1, 1);
        aurora.fiftyColor = new Color(0.5f, 0.5f, 0.5f, 1);
        aurora.hundredColor = new Color(1, 0, 0, 1);
        aurora.lerpTime = 0.5f;
        aurora.colorNumberList = [.. numbers];
        go.SetActive(true);
        return aurora;
    }
}
