/*
 * Loads the jungle scene in a full host and follows its random animal visitors over many 45 s
 * states. Each state is run as a single long frame, with the audio work kept out of the way, and
 * the animals shown at its end are collected.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Places;

public sealed class JungleVisitorsTests : IDisposable
{
    private readonly TestHost host = new(new HostOptions { WithPlatform = false });
    private readonly SceneDirector director;

    public JungleVisitorsTests()
    {
        director = host.OpenScenes();
        var audio = host.World.Service<AudioEngine>();
        audio.AutoPull = false; // whole-state frames would mix minutes of ambience
        audio.PrepareClipsInBackground = true; // and the ambience is not looked at: its clips decode off the frames
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheClearingVisitorsStartHiddenAndAtEachEndOfTheFortyFiveSecondStateOneOrNoneShows()
    {
        // A fixed seed repeats the same draws on each run, so whether 24 states cover all four
        // outcomes is not left to chance.
        Rng.InitState(17);
        Assert.NotNull(director.LoadSceneFile("environments/jungle_canopy.json"));
        var visitors = Assert.Single(EngineObject.FindAll<ActivateRandomPanda>());
        Assert.Same(GameObject.FindWithTag("Animals")!.transform, visitors.transform.parent);
        var animals = visitors.Panda.Select(p => p!).ToArray();
        Assert.Equal(["Capybara", "Tapir", "Tortoise"], animals.Select(a => a.name));

        host.World.MaximumDeltaTime = 45; // one frame is a whole state: the place's own frames are not what is looked at
        // Two frames of 22 s come to 44 s, just short of the first 45 s end, so no visitor may
        // show yet.
        host.World.RunFrames(2, 22);
        Assert.All(animals, a => Assert.False(a.activeSelf));

        var seen = new HashSet<string>();
        for (int end = 0; end < 24; end++)
        {
            host.World.RunFrames(1, 45);
            var shown = animals.Where(a => a.activeSelf).Select(a => a.name).ToList();
            Assert.True(shown.Count <= 1, string.Join(", ", shown));
            // At most one name is left after the check above, so SingleOrDefault cannot throw;
            // null means that nobody showed.
            seen.Add(shown.SingleOrDefault() ?? "none");
        }
        Assert.True(seen.SetEquals(["Capybara", "Tapir", "Tortoise", "none"]), string.Join(", ", seen));
        Assert.DoesNotContain(host.Errors(), e => e.Contains("Animator", StringComparison.Ordinal));
    }
}
