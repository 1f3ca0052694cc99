/*
 * Checks that StepTimes records named steps with their depth and time between Start and Stop, and
 * that a world adds a step for each lifecycle call, named by type and method. The recorder is
 * static, so steps from elsewhere may be in the list and the test filters by name prefix.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tests.Runtime;

public class StepTimesTests
{
    private sealed class TimedProbe : Behaviour
    {
        protected internal override void Awake()
        {
            using (StepTimes.Measure("probe inner")) { }
        }

        protected internal override void Start() { }
    }

    [Fact]
    public void StepsAreRecordedWithTheirNestingAndTheWorldTimesEachLifecycleCallByType()
    {
        using var world = new TestWorld();
        // Measured before Start, so this step must be missing from the list below.
        using (StepTimes.Measure("probe before")) { }
        StepTimes.Start();
        try
        {
            using (StepTimes.Measure("probe outer"))
            {
                new GameObject("probe").AddComponent<TimedProbe>();
                world.Frame();
            }
        }
        finally
        {
            // Stopping in the finally block ends the static recording even if a frame throws.
            var steps = StepTimes.Stop();
            using (StepTimes.Measure("probe after")) { }
            var mine = steps.Where(s => s.Name.StartsWith("probe", StringComparison.Ordinal) || s.Name.StartsWith(nameof(TimedProbe), StringComparison.Ordinal)).ToList();

            // Steps end inner first; each sits one level inside the step around it, and within its time.
            Assert.Equal(["probe inner", "TimedProbe.Awake", "TimedProbe.OnEnable", "TimedProbe.Start", "probe outer"], mine.Select(s => s.Name));
            // "probe inner" runs within Awake, which runs within "probe outer", hence depths 2, 1
            // and 0. OnEnable is timed although TimedProbe does not override it.
            Assert.Equal([2, 1, 1, 1, 0], mine.Select(s => s.Depth));
            var outer = mine[^1];
            Assert.All(mine, s => Assert.InRange(s.StartMs, outer.StartMs, outer.StartMs + outer.Ms));
            Assert.All(mine, s => Assert.False(s.OffMainThread));
            Assert.DoesNotContain(StepTimes.Stop(), s => s.Name == "probe after");
        }
    }
}
