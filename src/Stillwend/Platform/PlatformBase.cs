namespace Stillwend;

public abstract partial class PlatformBase
{
    /// <summary>Starts the platform; the callback runs once it is ready.</summary>
    public abstract void InitializePlatform(Action callback);

    /// <summary>The deep-link message the application was launched with; empty when none.</summary>
    public abstract string GetDeepLinkMessage();

    /// <summary>Pushes the device's progress and unlocks to the platform.</summary>
    public abstract void SyncAchievementsToPlatform();

    /// <summary>Pulls the platform's progress and unlocks to the device, then calls back (when a callback is given).</summary>
    public abstract void SyncAchievementsFromPlatform(Action? completeCallback);

    /// <summary>Pulls, then pushes.</summary>
    public abstract void SyncAchievementsBothWays();

    /// <summary>Answers the logged-in user's id as text.</summary>
    public abstract void GetUserID(Action<string> completeCallback);

    /// <summary>The one enabled achievement whose platform id is the name (ordinal), or null for none or several.</summary>
    protected static Achievement? MatchingAchievement(string name)
    {
        if (Overlord.Instance?.SelectedConfig?.Achievements is not { } achievements) return null;
        Achievement? match = null;
        foreach (var a in achievements.EnabledAchievements)
        {
            if (!string.Equals(a.PlatformAchievementID, name, StringComparison.Ordinal)) continue;
            if (match != null) return null;
            match = a;
        }
        return match;
    }

    /// <summary>The enabled achievements, or an empty list before the root object exists.</summary>
    protected static List<Achievement> EnabledAchievements =>
        Overlord.Instance?.SelectedConfig?.Achievements.EnabledAchievements ?? new List<Achievement>();
}
