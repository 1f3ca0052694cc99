/*
 * Pins down how meditation events unlock achievements, what is kept in the preferences and what
 * the platform is told. The tests add achievements to a TestHost and raise events through
 * AchievementHelper.MeditationStarted and MeditationCompleted, passing the time of the event and
 * the time of the previous completion. They then read the achievement record, the stored
 * preferences and, through PlatformProgress, the platform's own copy. Tests that compare with the
 * platform add their achievements before they call InitializePlatform.
 */
using Stillwend.Engine.PlatformSdk;
using static Stillwend.Enums;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public class AchievementRuleTests
{
    /// <summary>
    /// Midday keeps the three-hour shifts used below inside the same calendar day, so only the
    /// AddDays calls change the date.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The platform answers through a callback, so two frames are run to let it arrive before found
    /// is read. Single fails the test if the id is missing or present twice.
    /// </summary>
    private static AchievementProgress PlatformProgress(TestHost bed, string id)
    {
        AchievementProgress? found = null;
        bed.Sdk!.GetAllAchievementProgress(m => found = m.Data.Single(p => p.Name == id));
        bed.Frames(2);
        return found!;
    }

    [Fact]
    public void SimpleAchievementUnlocksOnFirstMatchingStartOnceReleasedAndQueuesOnePopUp()
    {
        using var bed = PlatformSteps.StartRoot();
        var a = bed.AddAchievement("first_quick", trigger: MeditationProgress.Started);
        bed.InitializePlatform();
        a.HasBeenUnlockedByPlatform = true;

        // This start matches the achievement, yet it is refused and nothing unlocks while
        // HasBeenUnlockedByPlatform is set.
        Assert.False(AchievementHelper.MeditationStarted(null, MeditationEventType.QuickMeditation, Noon, DateTime.MinValue));
        Assert.False(a.IsUnlocked);

        a.HasBeenUnlockedByPlatform = false;
        // With the flag cleared, a wrong event type and then a wrong progress stage are tried
        // first. Both must return false, so the unlock below can only come from the full match.
        Assert.False(AchievementHelper.MeditationStarted(null, MeditationEventType.CustomMeditation, Noon, DateTime.MinValue));
        Assert.False(AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, Noon, DateTime.MinValue));
        Assert.True(AchievementHelper.MeditationStarted(null, MeditationEventType.QuickMeditation, Noon, DateTime.MinValue));

        Assert.True(a.IsUnlocked);
        Assert.Same(a, Assert.Single(AchievementHelper.AchievementsToDisplay));
        Assert.Equal(new[] { "first_quick" }, AchievementHelper.GetUnlockedAchievementsStringList());
        Assert.Equal(1, bed.Root.totalNumberOfAchievementsUnlocked);
        Assert.Contains("Unlocked achievement first_quick", bed.Texts);
        Assert.True(PlatformProgress(bed, "first_quick").IsUnlocked);
    }

    [Fact]
    public void CountedAchievementStoresEachStepAndMirrorsItUntilTheGoal()
    {
        using var bed = PlatformSteps.StartRoot();
        var a = bed.AddAchievement("three", goal: 3);
        bed.InitializePlatform();

        int[] stored = new int[3];
        for (int i = 0; i < 3; i++)
        {
            // The completions lie three days apart, so the count grows without any day streak.
            AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, Noon.AddDays(i * 3), DateTime.MinValue);
            // The default of -1 tells a missing key from a stored 0.
            stored[i] = bed.Prefs.GetInt("STWD_v3_AchievementData_three", -1);
        }

        // The first two completions store 1 and 2. The third reaches the goal of 3 and unlocks
        // without writing a new count, so the key still holds 2.
        Assert.Equal(new[] { 1, 2, 2 }, stored);
        Assert.True(a.IsUnlocked);
        var onPlatform = PlatformProgress(bed, "three");
        // The platform shows the same pattern: a count of 2, with the achievement unlocked all the
        // same.
        Assert.Equal(2UL, onPlatform.Count);
        Assert.True(onPlatform.IsUnlocked);
    }

    [Fact]
    public void SeriesAchievementCountsCompletedMeditationsOfTheSeriesOneStepAtATime()
    {
        using var bed = PlatformSteps.StartRoot();
        var series = new MeditationSeries();
        var m = new Meditation[4];
        for (int i = 0; i < 4; i++)
        {
            m[i] = new Meditation { MeditationID = "m" + (i + 1), MeditationSeries = series };
            bed.Config.Meditations.Meditations.Add(m[i]);
        }
        // Two of the four meditations are complete beforehand, so finishing m[3] brings the series
        // to the goal of 3 while m[1] stays open.
        m[0].IsCompleted = true;
        m[2].IsCompleted = true;
        var a = bed.AddAchievement("series", goal: 3, filter: AchievementFilter.Series);
        bed.InitializePlatform();

        // Without a meditation the event belongs to no series, so it cannot advance or unlock this
        // achievement.
        Assert.False(AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, Noon, DateTime.MinValue));
        Assert.True(AchievementHelper.MeditationCompleted(m[3], MeditationEventType.QuickMeditation, Noon, DateTime.MinValue));

        Assert.True(a.IsUnlocked);
        // The test never sets this flag itself; MeditationCompleted marks the meditation as
        // completed.
        Assert.True(m[3].IsCompleted);
        // The stored value ends at 2, one short of the goal, while the platform's count is 1. For
        // a series the two numbers are not expected to agree.
        Assert.Equal(2, bed.Prefs.GetInt("STWD_v3_AchievementData_series", -1));
        Assert.Equal(1UL, PlatformProgress(bed, "series").Count); // one add-count request, of 1
    }

    [Theory]
    [InlineData(1, 0, 1)]     // previous completion yesterday: one more day
    [InlineData(0, -3, 0)]    // earlier the same day: unchanged
    [InlineData(2, 0, 0)]     // a gap of a day: unchanged
    public void ConsecutiveDaysCountOnlyACompletionTheDayAfterThePrevious(int daysSincePrevious, int hourShift, int expected)
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { Now = Noon });
        var a = bed.AddAchievement("streak", goal: 3, restriction: AchievementRestriction.ConsecutiveDays);
        // Counted from noon, the rows give noon yesterday, nine o'clock today and noon two days
        // ago as the previous completion.
        AchievementHelper.SaveLastMeditationTime(bed.Clock.Now.AddDays(-daysSincePrevious).AddHours(hourShift));

        // The last argument is read before the call runs, so it is still the earlier completion
        // and not the one that this call stores.
        AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, bed.Clock.Now, AchievementHelper.GetLastMeditationTime());

        Assert.Equal(expected, a.AchievementValue);
        // The new time is saved in all three rows, including those where the count did not change.
        Assert.Equal(bed.Clock.Now, AchievementHelper.GetLastMeditationTime());
    }

    [Fact]
    public void DayStreakStartsAtTheFirstCompletionAndGrowsOnTheNextDayOnly()
    {
        using var bed = PlatformSteps.StartRoot();
        var streaks = new List<(int, int)>();
        // The second completion falls on the same day as the first and leaves the streak at 1. The
        // next two days raise it to 2 and 3, and the stored highest value follows.
        foreach (var when in new[] { Noon, Noon.AddHours(3), Noon.AddDays(1), Noon.AddDays(2) })
        {
            AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, when, AchievementHelper.GetLastMeditationTime());
            streaks.Add((bed.Root.currentConsecutiveDaysStreak, bed.Prefs.GetInt("highestConsecutiveDaysStreak")));
        }
        Assert.Equal(new[] { (1, 1), (1, 1), (2, 2), (3, 3) }, streaks);
    }

    /// <summary>
    /// One event is used up by the first achievement it unlocks, here in the order of adding. The
    /// second one stays locked and the counted one does not gain a step, although both would match.
    /// </summary>
    [Fact]
    public void OnlyTheFirstAchievementThatUnlocksGetsTheEvent()
    {
        using var bed = PlatformSteps.StartRoot();
        var first = bed.AddAchievement("a");
        var second = bed.AddAchievement("b");
        var counted = bed.AddAchievement("c", goal: 5);

        AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, Noon, DateTime.MinValue);

        Assert.True(first.IsUnlocked);
        Assert.False(second.IsUnlocked);
        Assert.Equal(0, counted.AchievementValue);
    }

    /// <summary>
    /// Entries are stored with a semicolon after each id. The rows try an id that is only the end
    /// of an entry ("b" in "ab"), only the start of one ("calm" in "calm7"), and one whose first
    /// hit is partial, so the search has to go on from "xcalm" to "calm".
    /// </summary>
    [Theory]
    [InlineData("a;ab;", "b", false)]
    [InlineData("a;ab;", "ab", true)]
    [InlineData("calm7;", "calm", false)]
    [InlineData("xcalm;calm;", "calm", true)]
    [InlineData("a;", "", false)]
    [InlineData("", "a", false)]
    public void UnlockedIdsMatchOnlyAsWholeEntries(string stored, string id, bool expected)
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });
        bed.Prefs.SetString(AchievementHelper.UnlockedAchievementsKey, stored);
        Assert.Equal(expected, AchievementHelper.IsAchievementUnlocked(id));
    }

    [Fact]
    public void StoredStateLoadsWithTheRecordAndResetClearsIt()
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });
        // The preferences are written before the achievements are added, so that their stored
        // state is there to be picked up.
        bed.Prefs.SetString(AchievementHelper.UnlockedAchievementsKey, "done;");
        bed.Prefs.SetInt("STWD_v3_AchievementData_half", 4);
        bed.Prefs.SetString(AchievementHelper.LastMeditationTimeKey, "not a time");
        var done = bed.AddAchievement("done");
        var half = bed.AddAchievement("half", goal: 9);
        var fresh = bed.AddAchievement("fresh", goal: 9);
        // Queued only so that the reset below has a waiting pop-up to remove.
        AchievementHelper.DisplayAchievement(done);

        Assert.True(done.IsUnlocked);
        Assert.Equal(4, half.AchievementValue);
        // Nothing was stored for this one, so reading 0 instead of -1 shows that the key itself
        // was created.
        Assert.Equal(0, bed.Prefs.GetInt("STWD_v3_AchievementData_fresh", -1));
        // A stored time that cannot be parsed reads as DateTime.MinValue instead of throwing.
        Assert.Equal(DateTime.MinValue, AchievementHelper.GetLastMeditationTime());

        // A reset has to clear the pop-up queue, the loaded records and the stored keys together;
        // any one left behind would bring old progress back.
        AchievementHelper.ResetAchievements();

        Assert.Empty(AchievementHelper.AchievementsToDisplay);
        Assert.False(done.IsUnlocked);
        Assert.Equal(0, half.AchievementValue);
        Assert.False(bed.Prefs.HasKey("STWD_v3_AchievementData_half"));
        Assert.Empty(AchievementHelper.GetUnlockedAchievementsStringList());
        _ = fresh;
    }
}
