using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Places;

public sealed class JungleVisitorsTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly ContentAssetResolver content;
    private readonly SceneDirector director;

    public JungleVisitorsTests()
    {
        director = SceneManager.Initialise(t.World, PlaceBed.Assets, AppContent.SceneTypes);
        director.ParseOnLoadingThread = false;
        content = AppContent.CreateResolver(Path.Combine(PlaceBed.Assets, "resources"), Path.Combine(PlaceBed.Assets, "content"), Path.Combine(PlaceBed.Assets, "materials"));
        director.AssetResolver = content;
        t.World.Service<AudioEngine>().AutoPull = false; // whole-state frames would mix minutes of ambience
    }

    public void Dispose()
    {
        content.Dispose();
        t.Dispose();
    }

    [Fact]
    public void TheClearingVisitorsStartHiddenAndAtEachEndOfTheFortyFiveSecondStateOneOrNoneShows()
    {
        Rng.InitState(17);
        Assert.NotNull(director.LoadSceneFile("environments/jungle_canopy.json"));
        var visitors = Assert.Single(EngineObject.FindAll<ActivateRandomPanda>());
        Assert.Same(GameObject.FindWithTag("Animals")!.transform, visitors.transform.parent);
        var animals = visitors.Panda.Select(p => p!).ToArray();
        Assert.Equal(["Capybara", "Tapir", "Tortoise"], animals.Select(a => a.name));

        t.World.MaximumDeltaTime = 45; // one frame is a whole state: the place's own frames are not what is looked at
        t.Frames(2, 22);
        Assert.All(animals, a => Assert.False(a.activeSelf));

        var seen = new HashSet<string>();
        for (int end = 0; end < 24; end++)
        {
            t.Frame(45);
            var shown = animals.Where(a => a.activeSelf).Select(a => a.name).ToList();
            Assert.True(shown.Count <= 1, string.Join(", ", shown));
            seen.Add(shown.SingleOrDefault() ?? "none");
        }
        Assert.True(seen.SetEquals(["Capybara", "Tapir", "Tortoise", "none"]), string.Join(", ", seen));
        Assert.DoesNotContain(t.Log, e => e.Level >= LogLevel.Error && e.Message.Contains("Animator", StringComparison.Ordinal));
    }
}
