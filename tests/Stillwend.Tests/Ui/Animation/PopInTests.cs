/*
 * Checks three components that grow an object from nothing to its size: AnimatingObject, Scale and
 * ScaleObjectOnEnable. They differ in when the scale drops to zero: as the component is added, at
 * the first frame, or at each enabling. The tests step the world by Dt and compare the scale with
 * the value the ease gives for the time passed.
 */
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend.Tests.Ui.Animation;

public class PopInTests : IDisposable
{
    private const double Dt = 0.1;
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 0f)] // shown at once
    public void AButtonWaitsItsDelayBouncesToItsSizeThenRaisesItsEdges(float time, float delay)
    {
        var button = new GameObject("Button");
        // The size is set before AnimatingObject is added, because adding it drops the scale to
        // zero and the pop-in has to end at the size found then.
        button.transform.localScale = new Vector3(2, 1, 1);
        var edges = button.AddComponent<FakeRaisedEdges>();
        var pop = button.AddComponent<AnimatingObject>();
        Assert.Equal(Vector3.Zero, button.transform.localScale);

        // Whatever ease the menu names, a button pops in with a bounce.
        pop.AnimateIn(time, delay, Ease.Linear);
        // With no time the work is done within the call, and returning here also keeps the
        // division by time below from dividing by zero.
        if (time == 0f)
        {
            Assert.Equal(new Vector3(2, 1, 1), button.transform.localScale);
            Assert.Equal(1, edges.Enabled);
            return;
        }
        for (int frame = 1; frame <= 10; frame++)
        {
            t.Frame(Dt);
            // With a delay of 0.2 and a time of 0.5, frame 2 is still at 0, frame 3 is at 0.2 and
            // frame 7 reaches 1, where the edges go up once.
            float progress = Math.Clamp((frame * (float)Dt - delay) / time, 0f, 1f);
            Assert.Equal(2f * Eases.Evaluate(Ease.OutBounce, progress), button.transform.localScale.X, 4);
            Assert.Equal(progress >= 1f ? 1 : 0, edges.Enabled);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScaleGrowsFromNothingAtItsFirstFrameByTheSpawnSettings(bool hasSettings)
    {
        var icon = new GameObject("Lotus icon");
        icon.SetActive(false);
        var scale = icon.AddComponent<Scale>();
        if (hasSettings) scale.spawnSettings = new SpawnAnimationSettings { timeOfAnimation = 0.4f, easeType = Ease.OutQuad, scale = new Vector3(1, 2, 3) };
        icon.SetActive(true);
        // Enabling alone leaves the scale as it was; it drops to zero with the first frame.
        Assert.Equal(Vector3.One, icon.transform.localScale);

        t.Frame(Dt);
        Assert.Equal(Vector3.Zero, icon.transform.localScale);
        // No objectToScale was given, so the component took its own object.
        Assert.Same(icon, scale.objectToScale);
        t.Frames(2, Dt);
        // Two frames are half of 0.4 s, where OutQuad gives 0.75 of each axis; without settings
        // the icon stays at zero.
        Assert.True(Vector3.Distance(hasSettings ? new Vector3(0.75f, 1.5f, 2.25f) : Vector3.Zero, icon.transform.localScale) < 1e-4f);
        t.Frames(8, Dt);
        Assert.Equal(hasSettings ? new Vector3(1, 2, 3) : Vector3.Zero, icon.transform.localScale);
        Assert.Equal(hasSettings ? 0 : 1, t.Log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("'Lotus icon'", StringComparison.Ordinal)));
    }

    [Fact]
    public void ScaleObjectOnEnableGrowsAgainEveryTimeItIsEnabled()
    {
        var badge = new GameObject("Badge");
        badge.SetActive(false);
        var grow = badge.AddComponent<ScaleObjectOnEnable>();
        grow.ScaleUpSize = 1.5f;
        grow.Time = 0.4f;
        grow.TweenType = Ease.OutQuad;
        badge.SetActive(true);
        Assert.Equal(Vector3.Zero, badge.transform.localScale);
        t.Frames(2, Dt);
        Assert.Equal(1.5f * Eases.Evaluate(Ease.OutQuad, 0.5f), badge.transform.localScale.X, 4);

        // Switching off halfway must leave nothing of the old run: one frame after the restart the
        // ease is at a quarter, not at three quarters.
        badge.SetActive(false);
        badge.SetActive(true);
        Assert.Equal(Vector3.Zero, badge.transform.localScale);
        t.Frame(Dt);
        Assert.Equal(1.5f * Eases.Evaluate(Ease.OutQuad, 0.25f), badge.transform.localScale.Y, 4);
        t.Frames(5, Dt);
        Assert.Equal(new Vector3(1.5f), badge.transform.localScale);
    }
}

/// <summary>Counts the raised edges' switch-ons.</summary>
internal sealed class FakeRaisedEdges : Behaviour, IRaisedEdges
{
    /// <summary>
    /// A count and not a flag, so a test also sees edges raised twice.
    /// </summary>
    public int Enabled;

    public void Enable() => Enabled++;
}
