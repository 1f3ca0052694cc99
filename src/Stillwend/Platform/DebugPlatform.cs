using System.Globalization;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// An adapter for work without a headset: the platform's achievement service is simulated in its own list, seeded
/// from the device's achievements, and the deep-link message is authored.
/// </summary>
public sealed class DebugPlatform : PlatformBase
{
    /// <summary>The user id this adapter answers.</summary>
    public const string UserID = "Debug User";

    /// <summary>The syncs only seed the simulated list and compare nothing.</summary>
    public bool DisconnectSync;

    /// <summary>Empty the simulated list whenever the record is loaded.</summary>
    public bool ClearAchievements;

    /// <summary>Seed the simulated list with the device's unlocked achievements.</summary>
    public bool AddAchievementsIfUnlocked = true;

    /// <summary>Seed the simulated list with every enabled achievement.</summary>
    public bool AddAllAchievements;

    /// <summary>The simulated platform's achievements.</summary>
    public List<DebugAchievement> PlatformAchievements = new();

    /// <summary>What <see cref="GetDeepLinkMessage"/> returns.</summary>
    public string? DeepLinkMessage;

    /// <summary>One achievement of the simulated platform.</summary>
    public sealed class DebugAchievement
    {
        /// <summary>The platform id.</summary>
        public string Name = "";

        /// <summary>True for an achievement without a goal count.</summary>
        public bool IsSimple;

        /// <summary>Unlocked on the simulated platform.</summary>
        public bool IsUnlocked;

        /// <summary>The simulated count and its goal.</summary>
        public ulong Count, GoalCount;

        /// <summary>The unlock time in the round-trip format "o", or null.</summary>
        public string? UnlockTimeString;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (ClearAchievements) PlatformAchievements.Clear();
    }

    /// <inheritdoc/>
    public override void InitializePlatform(Action callback) => callback();

    /// <inheritdoc/>
    public override string GetDeepLinkMessage() => DeepLinkMessage ?? "";

    /// <inheritdoc/>
    public override void GetUserID(Action<string> completeCallback) => completeCallback(UserID);

    /// <inheritdoc/>
    public override void SyncAchievementsToPlatform()
    {
        Seed();
        if (DisconnectSync) return;
        foreach (var entry in PlatformAchievements.ToArray())
        {
            if (MatchingAchievement(entry.Name) is not { } a) continue;
            if (entry.IsSimple)
            {
                if (a.IsUnlocked && !entry.IsUnlocked)
                {
                    Logger.Write(Enums.LoggingLevel.Info, "An achievement (" + entry.Name + ") was unlocked on the device, but not on the platform. Unlocking it.");
                    Unlock(entry.Name);
                }
            }
            else if (a.AchievementValue > 0 && (ulong)a.AchievementValue > entry.Count)
            {
                ulong difference = (ulong)a.AchievementValue - entry.Count;
                Logger.Write(Enums.LoggingLevel.Info, string.Format(CultureInfo.InvariantCulture,
                    "An achievement ({0}) had a value of {1} on the platform, but {2} on the device. Adding a count of {3}.",
                    entry.Name, entry.Count, a.AchievementValue, difference));
                AddCount(entry.Name, difference);
            }
        }
    }

    /// <inheritdoc/>
    public override void SyncAchievementsFromPlatform(Action? completeCallback)
    {
        Seed();
        if (!DisconnectSync)
        {
            foreach (var entry in PlatformAchievements.ToArray())
            {
                if (MatchingAchievement(entry.Name) is not { } a) continue;
                if (a.AchievementValue < 0 || entry.Count > (ulong)a.AchievementValue)
                {
                    Logger.Write(Enums.LoggingLevel.Info, string.Format(CultureInfo.InvariantCulture,
                        "An achievement ({0}) had a value of {1} on the platform, but {2} on the device.", entry.Name, entry.Count, a.AchievementValue));
                    a.AchievementValue = unchecked((int)entry.Count);
                }
                if (entry.IsUnlocked && !a.IsUnlocked)
                {
                    Logger.Write(Enums.LoggingLevel.Info, "An achievement (" + entry.Name + ")was unlocked in the platform, but not on the device. Unlocking it.");
                    a.ManualUnlock();
                }
            }
        }
        completeCallback?.Invoke();
    }

    /// <inheritdoc/>
    public override void SyncAchievementsBothWays() => SyncAchievementsFromPlatform(SyncAchievementsToPlatform);

    private void Seed()
    {
        if (!AddAchievementsIfUnlocked && !AddAllAchievements) return;
        foreach (var a in EnabledAchievements)
        {
            if (!a.IsUnlocked && !AddAllAchievements) continue;
            if (Find(a.PlatformAchievementID, out _) > 0) continue;
            PlatformAchievements.Add(new DebugAchievement
            {
                Name = a.PlatformAchievementID,
                IsSimple = a.GoalNumber == 0,
                IsUnlocked = a.IsUnlocked,
                Count = (ulong)Math.Max(a.AchievementValue, 0),
                GoalCount = (ulong)Math.Max(a.GoalNumber, 0),
            });
        }
    }

    // Acts only on a name held by exactly one simulated entry; lands on the goal exactly to unlock.
    private void AddCount(string name, ulong count)
    {
        if (Find(name, out var entry) != 1) return;
        entry!.Count += count;
        if (entry.Count == entry.GoalCount) entry.IsUnlocked = true;
    }

    private void Unlock(string name)
    {
        if (Find(name, out var entry) != 1) return;
        var now = World.Current != null ? Time.Now : DateTime.Now;
        entry!.UnlockTimeString = now.ToString("o", CultureInfo.InvariantCulture);
        entry.IsUnlocked = true;
    }

    private int Find(string name, out DebugAchievement? found)
    {
        found = null;
        int n = 0;
        foreach (var e in PlatformAchievements)
        {
            if (!string.Equals(e.Name, name, StringComparison.Ordinal)) continue;
            found ??= e;
            n++;
        }
        return n;
    }
}
