/*
 * Puts hand-made groups of places before a FloatingThroughScenesManager and checks which it keeps,
 * where it starts and how it recovers when a load fails. The constructor boots the host and
 * chooses a timed session; a test builds places with Copy, and Float stores them in the session,
 * then creates the manager. Nothing moves until the test runs frames, usually up to
 * movementStarted, so settings can still be changed in between. The second class boots its own
 * host with a bare scene and measures a wait in game time.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;
using static Stillwend.Tests.Sessions.FloatingFixture;

namespace Stillwend.Tests.Sessions;

/// <summary>
/// The float mode with groups the catalogue does not ship: places with fewer motion points or none, an authored
/// index outside the list, places that do not load, and nothing left at all. The manager is made by hand in a
/// returning user's front menu, as the float scene would make it.
/// </summary>
public sealed class FloatingMendTests : IDisposable
{
    private readonly TestHost host;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row also gets its own boot
    /// and its own session.
    /// </summary>
    public FloatingMendTests()
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        Timed(AppManager.Session, 20);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the shipped place's text, image and scene but takes its own name and points; with no
    /// points given the list is empty. A scene index goes into both Quest fields, so the result
    /// does not depend on the headset. The id must be in the catalogue's first group, or the lookup
    /// throws.
    /// </summary>
    private static Environment Copy(string id, string name, int? scene = null, params Vector3[] points)
    {
        var shipped = Place(id);
        return new Environment
        {
            name = name,
            TranslationID = shipped.TranslationID,
            ImageFileName = shipped.ImageFileName,
            sceneBuildIndexQuest1 = scene ?? shipped.sceneBuildIndexQuest1,
            sceneBuildIndexQuest2 = scene ?? shipped.sceneBuildIndexQuest2,
            motionFeaturePointsAandB = points.ToList(),
        };
    }

    /// <summary>
    /// The group is in the session before the manager exists, and the index is set before the
    /// caller runs a frame. Keep that order, as the manager takes its places from the session.
    /// </summary>
    private FloatingThroughScenesManager Float(int index, params Environment[] places)
    {
        AppManager.Session.SetMeditationSettingValue(new EnvironmentGroup { environments = places.ToList() });
        var made = new GameObject("Floating Through Scenes Manager").AddComponent<FloatingThroughScenesManager>();
        made.indexInSceneList = index;
        return made;
    }

    /// <summary>
    /// A and B make one straight path of 38 units along Z at constant height; C is the odd third
    /// point that finds no partner.
    /// </summary>
    private static readonly Vector3 A = new(0, 1.75f, 2), B = new(0, 1.75f, 40), C = new(5, 1.75f, 3);

    [Fact]
    public void PathsComeFromTheWholePairsAPlaceHasAndAPlaceWithNoneIsLeftOutWithOneWarning()
    {
        var three = Copy("environment.moonlit_lake", "three points", null, A, B, C);
        var none = Copy("environment.beach_sunset", "no points");
        var one = Copy("environment.beach_sunset", "one point", null, A);
        var manager = Float(0, none, three, one);
        host.Frames(2);

        // The places with no point and with one point are both dropped. Index 0 therefore means
        // the place listed second, the first that is left.
        Assert.Equal(new[] { three }, manager.scenes);
        var paths = Assert.Single(manager.scenesToFloatThrough);
        Assert.Equal(new[] { A, B }, Assert.Single(paths));
        // One warning for each dropped place, so two in total although the group holds three.
        Assert.Equal(2, host.CountLines(Enums.LoggingLevel.Warning, "has no pair of motion points"));
        Assert.True(host.HasLine(Enums.LoggingLevel.Warning, "no points"));
        Assert.True(host.RunUntil(() => manager.movementStarted, 20), host.Tail());
        Assert.Equal(three.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.Equal((A, B), (manager.pointA, manager.pointB));
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The list holds two places, so valid indices are 0 and 1: the rows try one below, the first
    /// one past the end and one far past it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(9)]
    public void AnAuthoredIndexOutsideTheListStartsAtTheFirstPlace(int index)
    {
        var lake = Copy("environment.moonlit_lake", "lake", null, A, B);
        var beach = Copy("environment.beach_sunset", "beach", null, A, B);
        var manager = Float(index, lake, beach);
        Assert.True(host.RunUntil(() => manager.movementStarted, 20), host.Tail());
        Assert.Equal(0, manager.indexInSceneList);
        Assert.Equal(lake.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void APlaceThatDoesNotLoadGetsOneErrorAndTheNextIsTried()
    {
        // Index 77 has no scene that loads, while the points are valid, so the place passes the
        // filter and fails only at the load.
        var missing = Copy("environment.moonlit_lake", "unbuilt place", 77, A, B);
        var beach = Copy("environment.beach_sunset", "beach", null, A, B);
        var manager = Float(0, missing, beach);
        Assert.True(host.RunUntil(() => manager.movementStarted, 20), host.Tail());
        Assert.Equal(beach.SceneBuildIndex(), host.ActiveSceneIndex);
        // The session must name the place that was reached, not the one that was tried first.
        Assert.Same(beach, AppManager.Session.MeditationSettings.Environment);
        var error = Assert.Single(host.Errors());
        Assert.Contains("unbuilt place", error);
        // The failed load must give the guard back too, or later loads would keep waiting.
        Assert.False(Overlord.AppManager!.IsLoadingScene);
    }

    /// <summary>
    /// The first column picks the group built in the test, the second is a part of the error line
    /// expected for it.
    /// </summary>
    public static TheoryData<string, string> NothingToFloat => new()
    {
        { "every place excluded", "has no place to float through" },
        { "no place loads", "No place of the group could be loaded" },
    };

    [Theory]
    [MemberData(nameof(NothingToFloat))]
    public void WithNoPlaceToFloatThroughOneErrorLeadsBackToTheFrontMenu(string group, string line)
    {
        // The first group is emptied before any load: one place is put on the exclusion list below
        // and the other has no points. In the second group both places pass the filter, but
        // neither scene loads.
        Environment[] places = group == "every place excluded"
            ? new[] { host.Root.onboardingEnvironment!, Copy("environment.beach_sunset", "no points") }
            : new[] { Copy("environment.moonlit_lake", "unbuilt a", 77, A, B), Copy("environment.moonlit_lake", "unbuilt b", 78, A, B) };
        var manager = Float(0, places);
        // Has to come after Float, which creates the manager, and before the first frame, while
        // the list of places is still to be filtered.
        if (group == "every place excluded") manager.scenesWithNoMotion.Add(host.Root.onboardingEnvironment!);
        Assert.True(host.RunUntil(() => host.Errors().Any(e => e.Contains(line)), 20), host.Tail());
        // The way back takes several frames, so all three signs are awaited together; checking the
        // scene earlier could still find the old one.
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<FloatingThroughScenesManager>() == null
                                        && host.State == Enums.AppState.FrontMenu && !Overlord.AppManager!.IsLoadingScene, 20), host.Tail());
        // Counts just the closing error, because the places that failed to load may have logged
        // errors of their own.
        Assert.Single(host.Errors(), e => e.Contains(line));
        Assert.Contains(host.Root.mainMenuEnvironments, e => e.SceneBuildIndex() == host.ActiveSceneIndex);
    }

    [Fact]
    public void ALoadOfTheModeWaitsForAnotherLoadToEndAndThenTakesTheGuard()
    {
        var lake = Copy("environment.moonlit_lake", "lake", null, A, B);
        var app = Overlord.AppManager!;
        // The test takes the guard itself and so plays the part of another load in progress.
        Assert.True(app.TryTakeLoadGuard());
        var manager = Float(0, lake);
        host.RunFor(3);
        // The manager already marks itself as loading while it waits, yet the active scene has not
        // changed after 3 s.
        Assert.True(manager.currentlyLoadingScene);
        Assert.NotEqual(lake.SceneBuildIndex(), host.ActiveSceneIndex);
        app.ReleaseLoadGuard();
        // Nothing else loads here, so the guard being taken again within a second shows that the
        // waiting manager took it.
        Assert.True(host.RunUntil(() => app.IsLoadingScene, 1), host.Tail());
        Assert.True(host.RunUntil(() => manager.movementStarted, 20), host.Tail());
        Assert.Equal(lake.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.False(app.IsLoadingScene);

        // A front-menu load by another road ends the mode as the mode's own way back does.
        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        host.Frames(2);
        Assert.Null(EngineObject.FindFirst<FloatingThroughScenesManager>());
        Assert.Empty(host.Errors());
    }
}

/// <summary>The float mode's wait for a place's "SceneParent": skipped for a day-and-night place, bounded elsewhere.</summary>
public sealed class FloatingSceneParentTests
{
    /// <summary>
    /// The host sets up its bare scene under this index and the place points both Quest fields at
    /// it, so they must stay equal.
    /// </summary>
    private const int BareScene = 37;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlaceWithoutASceneParentIsWaitedForOnlyBoundedAndADayAndNightPlaceNotAtAll(bool dayAndNight)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, BareSceneIndex = BareScene });
        host.BootToFirstState();
        Timed(AppManager.Session, 20);
        var bare = new Environment
        {
            name = "bare place",
            TranslationID = Place("environment.moonlit_lake").TranslationID,
            sceneBuildIndexQuest1 = BareScene,
            sceneBuildIndexQuest2 = BareScene,
            motionFeaturePointsAandB = { new Vector3(0, 1.75f, 0), new Vector3(0, 1.75f, 30) },
        };
        // Membership in this list is the single difference between the two cases, and it must be
        // set before the manager looks at the place.
        if (dayAndNight) host.Root.realtimeDayNightEnvironments.Add(bare);
        AppManager.Session.SetMeditationSettingValue(new EnvironmentGroup { environments = { bare } });
        var manager = new GameObject("Floating Through Scenes Manager").AddComponent<FloatingThroughScenesManager>();

        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == BareScene, 20), host.Tail());
        double loaded = host.World.GameTime;
        // The limit lies above the longest wait accepted below, so a wait that is somewhat too
        // long fails on its measured time and not on a bare timeout.
        Assert.True(host.RunUntil(() => manager.pointBHasBeenSet, AppManager.SceneParentWaitLimit + 3), host.Tail());
        double waited = host.World.GameTime - loaded;
        if (dayAndNight)
        {
            // About half a second passes even without the wait for the parent; the other case
            // expects the same half second on top of the full limit.
            Assert.InRange(waited, 0.5, 1.0);
            Assert.Empty(host.Errors());
        }
        else
        {
            Assert.InRange(waited, AppManager.SceneParentWaitLimit + 0.5, AppManager.SceneParentWaitLimit + 1.0);
            Assert.Contains("has no object tagged \"SceneParent\"", Assert.Single(host.Errors()));
        }
        Assert.False(Overlord.AppManager!.IsLoadingScene);
    }
}
