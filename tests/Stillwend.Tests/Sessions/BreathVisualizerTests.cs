using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Sessions;

/// <summary>The breathing guide over its cue table: fades, breaths, holds, pauses and its end.</summary>
public class BreathVisualizerTests : IDisposable
{
    private const double Dt = 1.0 / 72.0;
    private static readonly Vector3 BreatheIn = new(1.4f, 1.4f, 1.4f);

    private readonly TestWorld t = new();
    private double elapsed;

    public void Dispose() => t.Dispose();

    /// <summary>A guide started as the session runner starts it: the cue routine runs on the runner.</summary>
    private (BreathVisualizer Guide, CanvasGroup Group) Start(params (int Second, string Cue)[] table)
    {
        var go = new GameObject("Breath Visualizer");
        go.transform.localScale = new Vector3(3, 3, 3);
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var guide = go.AddComponent<BreathVisualizer>();
        guide.defaultScale = Vector3.One;
        guide.breatheInScale = BreatheIn;
        foreach (var (second, cue) in table) guide.timingData.Add(second, cue);
        var runner = new GameObject("Session Runner").AddComponent<Runner>();
        runner.StartRoutine(guide.StartBreathVisualizerAnimation());
        elapsed = 0;
        return (guide, group);
    }

    private void RunTo(double seconds, double dt = Dt)
    {
        while (elapsed < seconds - 1e-9)
        {
            t.Frame(dt);
            elapsed += dt;
        }
    }

    private static float Scale(BreathVisualizer guide) => guide.transform.localScale.X;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // paused from 10 s to 15 s: later cues move by 5 s
    public void TheWorkedExampleFadesBreathesHoldsAndEnds(bool pauseAtTen)
    {
        var (guide, group) = Start((5, "fi"), (8, "bi"), (12, "bo"), (16, "p"), (20, "fo"));
        double s = pauseAtTen ? 5 : 0;

        t.Frame(Dt);
        elapsed += Dt;
        Assert.Equal(1f, Scale(guide)); // the authored resting scale from the first frame
        RunTo(4.9);
        Assert.Equal(0f, group.alpha);
        RunTo(6.5);
        Assert.Equal(0.5f, group.alpha, 1);
        RunTo(10);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1.2f, Scale(guide), 1);
        if (pauseAtTen)
        {
            guide.Pause();
            RunTo(12.5);
            Assert.Equal(0f, group.alpha);
            Assert.Equal(1.2f, Scale(guide), 1);
            RunTo(15);
            guide.Resume();
            Assert.Equal(1f, group.alpha);
        }
        RunTo(11 + s);
        Assert.Equal(1.3f, Scale(guide), 1);
        RunTo(11.9 + s);
        Assert.True(Scale(guide) > 1.38f);
        RunTo(14 + s);
        Assert.Equal(1.2f, Scale(guide), 1);
        RunTo(18 + s);
        Assert.Equal(1f, Scale(guide));
        Assert.Equal(1f, group.alpha);
        RunTo(21.5 + s);
        Assert.Equal(0.5f, group.alpha, 1);
        RunTo(29.8 + s);
        Assert.True(guide.IsAlive);
        RunTo(30.3 + s);
        Assert.False(guide.IsAlive);
        Assert.InRange(guide.timer, 29.9, 30.1); // the clock stops once past the last second plus 10
    }

    [Theory]
    [InlineData("bi", 1.4f)]
    [InlineData("fi", 1f)]
    [InlineData("", 1f)] // no entry at all
    public void OneEntryActsOverThreeSecondsAndTheGuideGoesTenSecondsLater(string cue, float scaleAfter)
    {
        var (guide, group) = cue.Length == 0 ? Start() : Start((7, cue));
        double last = cue.Length == 0 ? 0 : 7;
        RunTo(last + 1.5);
        if (cue == "bi") Assert.Equal(1.2f, Scale(guide), 1);
        if (cue == "fi") Assert.Equal(0.5f, group.alpha, 1);
        RunTo(last + 9.8);
        Assert.True(guide.IsAlive);
        Assert.Equal(scaleAfter, Scale(guide));
        RunTo(last + 10.3);
        Assert.False(guide.IsAlive);
        if (cue.Length == 0) Assert.Equal(0f, guide.timer); // an empty table never starts the clock
    }

    [Fact]
    public void CuesItDoesNotKnowChangeNothingAndTheNextStillFireOnTime()
    {
        var (guide, group) = Start((2, "fi"), (5, "xx"), (6, "P"), (7, " p"), (8, "bi"), (10, "fo"));
        RunTo(7.9);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, Scale(guide));
        RunTo(9);
        Assert.Equal(1.2f, Scale(guide), 1); // 8 to 10: a two-second breath
        RunTo(11.5);
        Assert.Equal(0.5f, group.alpha, 1);
    }

    [Fact]
    public void FramesTwoSecondsLongPassNoCue()
    {
        // The timer reads 0, 2, 4, 6...: the fade-in due at 5 s fires at 6 s, and every later cue still fires.
        t.World.MaximumDeltaTime = 2;
        var (guide, group) = Start((5, "fi"), (8, "bi"), (12, "bo"), (16, "p"), (20, "fo"));
        RunTo(4, 2);
        Assert.Equal(0f, group.alpha);
        RunTo(12, 2);
        Assert.Equal(1f, group.alpha);
        Assert.True(Scale(guide) > 1f);
        RunTo(20, 2);
        Assert.Equal(1f, Scale(guide));
        RunTo(26, 2);
        Assert.Equal(0f, group.alpha);
        RunTo(34, 2);
        Assert.False(guide.IsAlive);
    }

    [Fact]
    public void ACueListedOutOfOrderFiresRightAfterTheOneBeforeIt()
    {
        // 5, 40, 8: the cue of 8 s comes up once 40 s has fired; its second has passed, so it fires at once, and the
        // clock runs to 40 + 10 so the guide still ends.
        var (guide, group) = Start((5, "fi"), (40, "bi"), (8, "fo"));
        RunTo(30);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, Scale(guide));
        RunTo(41.5);
        Assert.Equal(1.4f, Scale(guide)); // a breath whose next cue is already due lands at once
        Assert.Equal(0.5f, group.alpha, 1);
        RunTo(49.8);
        Assert.True(guide.IsAlive);
        RunTo(50.3);
        Assert.False(guide.IsAlive);
        Assert.Equal(0, t.Errors);
    }

    [Fact]
    public void StopEndsTheGuideAndItsCuesAtOnce()
    {
        var (guide, group) = Start((1, "fi"), (8, "bi"));
        RunTo(2.5);
        float alpha = group.alpha;
        guide.Stop();
        RunTo(12);
        Assert.False(guide.IsAlive);
        Assert.Equal(alpha, group.alpha); // the fade bound to no object stopped with it
        Assert.Equal(0, t.Errors);
    }

    [Fact]
    public void TheShippedGuideIsAHiddenSoftLightThatGrowsOnABreathIn()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState(settleSeconds: 1);
        var elements = Overlord.Instance!.InGameElements!;
        var template = elements.BreathVisualizer;
        Assert.NotNull(template);
        var guide = EngineObject.Instantiate(template!, elements.CanvasObject!.transform).GetComponent<BreathVisualizer>()!;
        var group = guide.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
        Assert.True(guide.breatheInScale.X > guide.defaultScale.X);
        Assert.NotEmpty(guide.GetComponentsInChildren<Image>());

        guide.timingData.Add(1, "fi");
        guide.timingData.Add(2, "bi");
        Overlord.MeditationManager!.StartRoutine(guide.StartBreathVisualizerAnimation());
        host.RunFor(6);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(guide.breatheInScale, guide.transform.localScale);
        Assert.Empty(host.Errors());
    }

    private sealed class Runner : Behaviour;
}
