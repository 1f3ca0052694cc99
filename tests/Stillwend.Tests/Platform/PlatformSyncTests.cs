/*
 * Tests how achievement state moves between the device and the platform, and how the platform
 * adapters answer. Most tests start a root with PlatformSteps.StartRoot, add achievements and then
 * call InitializePlatform, which declares them to the platform, so the order of those calls
 * matters. The local platform answers on later frames, which is why Pull and Progress run frames
 * before they return. DebugPlatform keeps its own list instead and is checked without running
 * frames.
 */
using Stillwend.Engine.PlatformSdk;
using static Stillwend.Enums;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public class PlatformSyncTests
{
    /// <summary>
    /// Filled with the id, the platform count and the device value. The first row below gives "An
    /// achievement (ten) had a value of 5 on the platform, but 3 on the device."
    /// </summary>
    private const string ValueMessage = "An achievement ({0}) had a value of {1} on the platform, but {2} on the device.";

    /// <summary>
    /// Asks the platform itself rather than the device's achievement, so a test can compare the two
    /// sides. The answer arrives during the two frames, and Single demands exactly one entry with
    /// the id.
    /// </summary>
    private static AchievementProgress Progress(TestHost bed, string id)
    {
        AchievementProgress? found = null;
        bed.Sdk!.GetAllAchievementProgress(m => found = m.Data.Single(p => p.Name == id));
        bed.Frames(2);
        return found!;
    }

    /// <summary>
    /// Starts a pull and runs the frames in which it is answered, so callers can check the device
    /// state, and whether the callback ran, straight afterwards.
    /// </summary>
    private static void Pull(TestHost bed, Action? done = null)
    {
        bed.Config.Platform.SyncAchievementsFromPlatform(done);
        bed.Frames(2);
    }

    /// <summary>
    /// In the second row the platform has 5 and the device 7: the pull keeps 7 and logs nothing,
    /// then the push adds 2 and the platform ends at 7.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, 5, true)]   // platform ahead: the pull raises the device, the push sends nothing
    [InlineData(5, 7, 7, 7, false)]  // device ahead: the pull leaves it, the push adds the difference
    public void CountsMeetAtTheHigherValue(int platformCount, int deviceValue, int deviceAfterPull, int platformAfterPush, bool logged)
    {
        using var bed = PlatformSteps.StartRoot();
        var a = bed.AddAchievement("ten", goal: 10);
        bed.InitializePlatform();
        // Raises the count on the platform only, after the initialisation that declared the id, so
        // the two sides differ when the pull starts.
        bed.Sdk!.AddAchievementCount("ten", (ulong)platformCount);
        a.AchievementValue = deviceValue;

        Pull(bed);
        Assert.Equal(deviceAfterPull, a.AchievementValue);
        Assert.Equal(logged, bed.Texts.Contains(string.Format(ValueMessage, "ten", platformCount, deviceValue)));

        bed.Config.Platform.SyncAchievementsToPlatform();
        bed.Frames(3);
        Assert.Equal((ulong)platformAfterPush, Progress(bed, "ten").Count);
    }

    [Fact]
    public void PlatformUnlockReachesTheDeviceWithoutAPopUpAndFreesTheRewards()
    {
        using var bed = PlatformSteps.StartRoot();
        var spot = new Spot();
        var meditation = new Meditation { MeditationID = "reward" };
        var track = new MusicTrack();
        bed.Config.Spots.LockedSpots.Add(spot);
        bed.Config.Meditations.LockedMeditations.Add(meditation);
        bed.Config.Music.LockedTracks.Add(track);
        // The three rewards sit in the locked lists and hang on this achievement, so the pull must
        // empty all three lists.
        var a = bed.AddAchievement("gift");
        a.spotToUnlock = spot;
        a.meditationToUnlock = meditation;
        a.musicTrackToUnlock = track;
        var both = bed.AddAchievement("both");
        bed.InitializePlatform();
        bed.Clock.Advance(3600);
        bed.Sdk!.UnlockAchievement("gift");
        bed.Sdk.UnlockAchievement("both");
        bed.Frames(2);
        // Already unlocked on both sides, so the pull has only the platform's unlock time to take
        // over and must not log a missing unlock.
        both.IsUnlocked = true;
        var unlockedAt = Progress(bed, "gift").UnlockTime;

        Pull(bed);

        Assert.True(a.IsUnlocked);
        Assert.True(a.HasBeenUnlockedByPlatform);
        Assert.Equal(unlockedAt, a.UnlockTime);
        Assert.Equal(unlockedAt, both.UnlockTime);
        // An unlock that comes from the platform must not be queued for display.
        Assert.Empty(AchievementHelper.AchievementsToDisplay);
        Assert.Contains("An achievement (gift)was unlocked in the platform, but not on the device.", bed.Texts);
        Assert.DoesNotContain(bed.Texts, l => l.Contains("(both)was unlocked"));
        Assert.Empty(bed.Config.Spots.LockedSpots);
        Assert.Empty(bed.Config.Meditations.LockedMeditations);
        Assert.Empty(bed.Config.Music.LockedTracks);
        Assert.True(AchievementHelper.IsAchievementUnlocked("gift"));
    }

    [Theory]
    [InlineData(true, 1)]   // internet, or syncing without it: the pull releases the hold and the rule counts
    [InlineData(false, 0)]  // no sync: every rule keeps ignoring events for the run
    public void TheStartUpHoldIsReleasedOnlyByTheSync(bool synced, int progress)
    {
        using var bed = PlatformSteps.StartRoot();
        // Set before InitializePlatform, because that call runs the frames in which the root's own
        // start-up decides whether to sync.
        bed.Config.Debugging.SyncAchievementsWithoutInternet = synced;
        var a = bed.AddAchievement("five", goal: 5);
        var shared1 = bed.AddAchievement("shared", goal: 5); // two achievements on one platform id: ignored by every sync
        var shared2 = bed.AddAchievement("shared", goal: 5);
        bed.InitializePlatform();
        // Added after the declaration, so the platform does not know this id and a pull cannot
        // release its hold.
        var unlisted = bed.AddAchievement("unlisted", goal: 5);
        // Puts the hold back on all achievements, so a release seen below comes from this test's
        // pull and not from the start-up.
        foreach (var each in bed.Config.Achievements.EnabledAchievements) each.HasBeenUnlockedByPlatform = true;

        bool done = false;
        if (bed.Config.Debugging.SyncAchievementsWithoutInternet) Pull(bed, () => done = true);
        // Quick meditation is the event type AddAchievement gives by default, so one event takes
        // "five" from 0 to 1 if its hold is gone, and leaves it at 0 otherwise.
        AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, DateTime.Now, DateTime.MinValue);

        Assert.Equal(synced, done);
        Assert.Equal(progress, a.AchievementValue);
        Assert.True(unlisted.HasBeenUnlockedByPlatform);
        Assert.True(shared1.HasBeenUnlockedByPlatform && shared2.HasBeenUnlockedByPlatform);
    }

    [Fact]
    public void AFailedPullStillCallsBackAndANullCallbackIsAllowed()
    {
        using var bed = PlatformSteps.StartRoot();
        var a = bed.AddAchievement("x", goal: 2);
        a.HasBeenUnlockedByPlatform = true;
        bool done = false;
        Pull(bed, () => done = true); // not initialised: the platform answers an error
        // The callback has to come even on an error, or a caller waiting for the sync would hang;
        // the hold stays, since no platform state was read.
        Assert.True(done);
        Assert.True(a.HasBeenUnlockedByPlatform);

        bed.InitializePlatform();
        Pull(bed);
        Assert.False(a.HasBeenUnlockedByPlatform);
    }

    [Fact]
    public void ProgressSurvivesOnThePlatformForAFreshDevice()
    {
        // A fresh folder name per run keeps stored platform progress from an earlier run out of
        // the counts.
        string folder = Path.Combine(Path.GetTempPath(), "stillwend-platform-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HostOptions { DataFolder = folder };
            // The block disposes the first host before the second starts, so the two never use the
            // folder at the same time.
            using (var first = PlatformSteps.StartRoot(options))
            {
                first.AddAchievement("simple");
                first.AddAchievement("counted", goal: 4);
                first.InitializePlatform();
                // Lifts the hold by hand so that the completions below are counted.
                foreach (var a in first.Config.Achievements.EnabledAchievements) a.HasBeenUnlockedByPlatform = false;
                AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, DateTime.Now, DateTime.MinValue);
                AchievementHelper.MeditationCompleted(null, MeditationEventType.QuickMeditation, DateTime.Now, DateTime.MinValue);
                // Gives the platform requests time to be answered before the host is disposed.
                first.Frames(2);
            }

            using var second = PlatformSteps.StartRoot(options);
            var simple = second.AddAchievement("simple");
            var counted = second.AddAchievement("counted", goal: 4);
            second.InitializePlatform();
            // The second host has new achievement objects, and the pull brings them the platform's
            // progress.
            Pull(second);

            Assert.True(simple.IsUnlocked);
            Assert.Equal(1, counted.AchievementValue);
            Assert.False(counted.IsUnlocked);
        }
        finally
        {
            // Leaving the try block disposes the second host first, so the folder is deleted only
            // after both hosts are gone.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives the adapter, the expected deep link message and the expected user id. The
    /// store adapter answers an empty message although the host was started with a deep link.
    /// </summary>
    public static TheoryData<string, string, string> Adapters => new()
    {
        { "vendor", "evening-calm", "42" },
        { "store", "", "Mi VR User" },
        { "debug", "evening-calm", "Debug User" },
    };

    [Theory]
    [MemberData(nameof(Adapters))]
    public void AdaptersAnswerTheDeepLinkMessageAndTheUserId(string kind, string message, string userId)
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { PlatformUserId = 42, Deeplink = "evening-calm" });
        // The root object's start-up signs the user in on its own; only what the adapter under test does counts.
        bed.Frames(PlatformSteps.StartUpFrames);
        // The start-up has already stored 42 here; without the reset, the check that only the
        // vendor adapter writes it could not tell the difference.
        Overlord.OculusID = 0;
        PlatformBase adapter = kind switch
        {
            "vendor" => bed.Config.Platform,
            "store" => new MiVRPlatform(),
            _ => new DebugPlatform { DeepLinkMessage = "evening-calm" },
        };
        bool ready = false;
        adapter.InitializePlatform(() => ready = true);
        bed.Frames(2);
        string? answered = null;
        adapter.GetUserID(id => answered = id);
        bed.Frames(2);

        Assert.True(ready);
        Assert.Equal(message, adapter.GetDeepLinkMessage());
        Assert.Equal(userId, answered);
        Assert.Equal(kind == "vendor" ? 42UL : 0UL, Overlord.OculusID);
    }

    [Fact]
    public void AFailedUserRequestLeavesTheIdUnset()
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { PlatformUserId = 42 });
        string? answered = null;
        // Asked before any frame has run, so the platform is not ready and the request fails. The
        // two frames that follow are fewer than the four the root's start-up needs to sign the
        // user in.
        bed.Config.Platform.GetUserID(id => answered = id);
        bed.Frames(2);
        Assert.Null(answered);
        Assert.Equal(0UL, Overlord.OculusID);
    }

    [Fact]
    public void DebugPlatformSimulatesTheServiceInItsList()
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });
        var simple = bed.AddAchievement("s");
        var counted = bed.AddAchievement("c", goal: 3);
        // With both flags set, the pull only fills the list from the enabled achievements and
        // calls back at once.
        var debug = new DebugPlatform { AddAllAchievements = true, DisconnectSync = true };
        bool done = false;

        debug.SyncAchievementsFromPlatform(() => done = true);
        Assert.True(done);
        Assert.Equal(new[] { "s", "c" }, debug.PlatformAchievements.Select(p => p.Name));

        debug.DisconnectSync = false;
        simple.IsUnlocked = true;
        // Count 5 skips the goal of 3, so the push sends the count but leaves the platform entry
        // locked.
        counted.AchievementValue = 5; // past the goal without landing on it
        debug.SyncAchievementsToPlatform();
        Assert.True(debug.PlatformAchievements[0].IsUnlocked);
        Assert.NotNull(debug.PlatformAchievements[0].UnlockTimeString);
        Assert.Equal(5UL, debug.PlatformAchievements[1].Count);
        Assert.False(debug.PlatformAchievements[1].IsUnlocked);
        Assert.Contains("An achievement (c) had a value of 0 on the platform, but 5 on the device. Adding a count of 5.", bed.Texts);

        // Puts the platform ahead by hand: the pull then lifts the device from 5 to 9 and unlocks
        // it without a pop-up, and a null callback is accepted.
        debug.PlatformAchievements[1].Count = 9;
        debug.PlatformAchievements[1].IsUnlocked = true;
        debug.SyncAchievementsFromPlatform(null);
        Assert.Equal(9, counted.AchievementValue);
        Assert.True(counted.IsUnlocked);
        Assert.Empty(AchievementHelper.AchievementsToDisplay);
    }
}
