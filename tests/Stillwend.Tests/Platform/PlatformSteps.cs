using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

/// <summary>
/// The platform tests' root object on the test host: the real one over a small configuration, with the local platform
/// stand-in unless the options leave it out. It creates its managers at once and runs the start-up road (platform,
/// user id, the achievement hold and its release) on the first frames.
/// </summary>
internal static class PlatformSteps
{
    /// <summary>Frames the root object's start-up road needs: platform ready, then the user and the pull answered.</summary>
    public const int StartUpFrames = 4;

    /// <summary>A host whose root object runs over a configuration with no records yet.</summary>
    public static TestHost StartRoot(HostOptions? options = null)
    {
        var host = new TestHost(options);
        try
        {
            var config = Fixtures.Config();
            // As shipped: without internet the start-up still pulls from the platform, which releases the achievement hold.
            config.Debugging.SyncAchievementsWithoutInternet = true;
            host.CreateRoot(config);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Adds an enabled achievement and loads its stored state, as the catalogue loader does.</summary>
    public static Achievement AddAchievement(this TestHost host, string id, int goal = 0, Enums.MeditationProgress trigger = Enums.MeditationProgress.Completed,
        Enums.AchievementFilter filter = Enums.AchievementFilter.Any, Enums.AchievementRestriction restriction = Enums.AchievementRestriction.None,
        params Enums.MeditationEventType[] types)
    {
        var a = new Achievement
        {
            PlatformAchievementID = id, GoalNumber = goal, ProgressTrigger = trigger, Filter = filter, Restriction = restriction,
            EventTypes = types.Length > 0 ? new List<Enums.MeditationEventType>(types) : new List<Enums.MeditationEventType> { Enums.MeditationEventType.QuickMeditation },
        };
        a.OnEnable();
        host.Config.Achievements.EnabledAchievements.Add(a);
        return a;
    }

    /// <summary>
    /// Lets the root object's start-up finish (its own platform start and pull), then initialises the platform through
    /// the adapter (declaring the achievements) and runs until it is ready.
    /// </summary>
    public static void InitializePlatform(this TestHost host)
    {
        host.Frames(StartUpFrames);
        bool ready = false;
        host.Config.Platform.InitializePlatform(() => ready = true);
        host.Frames(2);
        Assert.True(ready);
    }
}
