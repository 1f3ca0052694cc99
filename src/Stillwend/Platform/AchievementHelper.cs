using System.Globalization;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The device's own achievement store: receives the meditation events, offers them to the enabled achievements,
/// keeps the day streak, mirrors progress and unlocks to the platform (never waiting for an answer) and queues the
/// unlocked achievements for their pop-up. Main thread only.
/// </summary>
public static class AchievementHelper
{
    /// <summary>Stored list of unlocked ids, each followed by ";".</summary>
    public const string UnlockedAchievementsKey = "STWD_v3_UnlockedAchievements";

    /// <summary>Stored time of the last completion, in the round-trip format "o".</summary>
    public const string LastMeditationTimeKey = "STWD_v3_LastMeditationTime";

    private const string CurrentStreakKey = "currentConsecutiveDaysStreak";
    private const string HighestStreakKey = "highestConsecutiveDaysStreak";
    private const string UnlockedTotalKey = "totalNumberOfAchievementsUnlocked";

    private static readonly Queue<Achievement> achievementsToDisplay = new();
    private static string _unlockedAchievementsLocalCache = "";
    private static Preferences? startedOn;

    /// <summary>Unlocked achievements waiting for their pop-up, first in first out; references into the configuration.</summary>
    public static Queue<Achievement> AchievementsToDisplay
    {
        get
        {
            EnsureStarted();
            return achievementsToDisplay;
        }
    }

    /// <summary>The platform of the running world, or null when none is plugged in (requests are then dropped).</summary>
    public static IPlatformSdk? Platform => World.Current?.GetSystem<IPlatformSdk>();

    private static List<Achievement> Enabled =>
        Overlord.Instance?.SelectedConfig?.Achievements.EnabledAchievements ?? new List<Achievement>();

    private static DateTime LocalNow => World.Current != null ? Time.Now : DateTime.Now;

    /// <summary>Offers a started event built from the current session; true when an achievement unlocked.</summary>
    public static bool MeditationStarted()
    {
        var session = AppManager.Session;
        return MeditationStarted(session.MeditationSettings.Meditation, session.MeditationEventType, LocalNow, GetLastMeditationTime());
    }

    /// <summary>Offers a started event; true when an achievement unlocked.</summary>
    public static bool MeditationStarted(Meditation? m, Enums.MeditationEventType t, DateTime timeStarted, DateTime lastCompletedMeditationTime) =>
        Offer(new Structs.MeditationEvent(m, t, Enums.MeditationProgress.Started, timeStarted, lastCompletedMeditationTime));

    /// <summary>Runs the completion steps for the current session.</summary>
    public static void MeditationCompleted()
    {
        var session = AppManager.Session;
        MeditationCompleted(session.MeditationSettings.Meditation, session.MeditationEventType, LocalNow, GetLastMeditationTime());
    }

    /// <summary>Marks the meditation completed, offers the event, keeps the day streak and stores the completion time.</summary>
    public static bool MeditationCompleted(Meditation? m, Enums.MeditationEventType t, DateTime timeCompleted, DateTime lastCompletedMeditationTime)
    {
        m?.CompletedMeditation();
        bool unlocked = Offer(new Structs.MeditationEvent(m, t, Enums.MeditationProgress.Completed, timeCompleted, lastCompletedMeditationTime));

        if (Overlord.Instance is { } root)
        {
            var prefs = Preferences.Current;
            bool gap = lastCompletedMeditationTime != DateTime.MinValue && (timeCompleted.Date - lastCompletedMeditationTime.Date).TotalDays > 1;
            if (gap)
            {
                // More than a calendar day since the last completion: the streak starts again, and so does the
                // progress of every day-streak achievement.
                root.currentConsecutiveDaysStreak = 1;
                prefs.SetInt(CurrentStreakKey, 1);
                foreach (var a in Enabled)
                {
                    if (a.Restriction != Enums.AchievementRestriction.ConsecutiveDays || a.IsUnlocked) continue;
                    a.UpdateValue(0);
                    prefs.SetInt(a.ProgressKey, 0);
                }
            }
            else if (timeCompleted.AddDays(-1).Date == lastCompletedMeditationTime.Date || root.currentConsecutiveDaysStreak == 0)
            {
                root.currentConsecutiveDaysStreak++;
                prefs.SetInt(CurrentStreakKey, root.currentConsecutiveDaysStreak);
            }
            if (root.highestConsecutiveDaysStreak < root.currentConsecutiveDaysStreak)
            {
                root.highestConsecutiveDaysStreak = root.currentConsecutiveDaysStreak;
                prefs.SetInt(HighestStreakKey, root.highestConsecutiveDaysStreak);
            }
            prefs.Save();
        }

        SaveLastMeditationTime(timeCompleted);
        return unlocked;
    }

    /// <summary>Offers an <c>Event</c> started event for the current session's meditation; true when an achievement unlocked.</summary>
    public static bool JoinedEvent() =>
        Offer(new Structs.MeditationEvent(AppManager.Session.MeditationSettings.Meditation, Enums.MeditationEventType.Event,
            Enums.MeditationProgress.Started, LocalNow, GetLastMeditationTime()));

    /// <summary>The stored last completion time, or <see cref="DateTime.MinValue"/> when none or unreadable.</summary>
    public static DateTime GetLastMeditationTime()
    {
        string text = Preferences.Current.GetString(LastMeditationTimeKey, "");
        if (text.Length == 0) return DateTime.MinValue;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed) ? parsed : DateTime.MinValue;
    }

    /// <summary>Stores the completion time in the round-trip format "o".</summary>
    public static void SaveLastMeditationTime(DateTime timeCompleted) =>
        Preferences.Current.SetString(LastMeditationTimeKey, timeCompleted.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>Forgets the last completion time.</summary>
    public static void ResetLastMeditationTime() => Preferences.Current.DeleteKey(LastMeditationTimeKey);

    /// <summary>Records an unlock: stored list, platform unlock, unlocked total, the platform hold and, with an alert, the pop-up.</summary>
    public static void UnlockAchievement(Achievement a, bool showAlert)
    {
        EnsureStarted();
        var prefs = Preferences.Current;
        string list = prefs.GetString(UnlockedAchievementsKey, "") + a.PlatformAchievementID + ";";
        prefs.SetString(UnlockedAchievementsKey, list);
        _unlockedAchievementsLocalCache = list;

        Platform?.UnlockAchievement(a.PlatformAchievementID);

        if (Overlord.Instance is { } root)
        {
            root.totalNumberOfAchievementsUnlocked++;
            prefs.SetInt(UnlockedTotalKey, root.totalNumberOfAchievementsUnlocked);
        }
        prefs.Save();

        a.HasBeenUnlockedByPlatform = true;
        if (showAlert) DisplayAchievement(a);
    }

    /// <summary>True when the id is a whole entry of the stored list (an id inside a longer id does not count).</summary>
    public static bool IsAchievementUnlocked(string platformAchievementID)
    {
        if (string.IsNullOrEmpty(platformAchievementID)) return false;
        string list = Preferences.Current.GetString(UnlockedAchievementsKey, "");
        int from = 0;
        while (from <= list.Length)
        {
            int at = list.IndexOf(platformAchievementID, from, StringComparison.Ordinal);
            if (at < 0) return false;
            int end = at + platformAchievementID.Length;
            if ((at == 0 || list[at - 1] == ';') && (end == list.Length || list[end] == ';')) return true;
            from = end;
        }
        return false;
    }

    /// <summary>The unlocked ids of the cached list, in unlock order.</summary>
    public static List<string> GetUnlockedAchievementsStringList()
    {
        EnsureStarted();
        string trimmed = _unlockedAchievementsLocalCache.Trim(';');
        return trimmed.Length == 0 ? new List<string>() : new List<string>(trimmed.Split(';'));
    }

    /// <summary>Queues the achievement's pop-up.</summary>
    public static void DisplayAchievement(Achievement a) => AchievementsToDisplay.Enqueue(a);

    /// <summary>Clears the device's achievements: the queue, the stored list, every enabled achievement's progress and every completion flag.</summary>
    public static void ResetAchievements()
    {
        EnsureStarted();
        achievementsToDisplay.Clear();
        Preferences.Current.DeleteKey(UnlockedAchievementsKey);
        _unlockedAchievementsLocalCache = "";
        foreach (var a in Enabled) a.ClearData();
        if (Overlord.Instance?.SelectedConfig?.Meditations is { } catalogue)
            foreach (var m in catalogue.Meditations) m.ResetIsCompleted();
    }

    private static bool Offer(Structs.MeditationEvent e)
    {
        foreach (var a in Enabled)
            if (a.TriggerEvent(e)) return true;
        return false;
    }

    // Starts on first use of each preference store, so a new run (or test) never sees the last one's queue or cache.
    private static void EnsureStarted()
    {
        var prefs = Preferences.Current;
        if (ReferenceEquals(startedOn, prefs)) return;
        startedOn = prefs;
        achievementsToDisplay.Clear();
        _unlockedAchievementsLocalCache = prefs.GetString(UnlockedAchievementsKey, "");
    }
}
