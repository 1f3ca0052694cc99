namespace Stillwend;

/// <summary>An authored achievement: its rule, its platform id and its optional reward.</summary>
public sealed partial class Achievement : AuthoredRecord
{
    /// <summary>Unlocked on this device.</summary>
    [NotAuthored]
    public bool IsUnlocked { get; set; }

    /// <summary>While set, the rule ignores every event.</summary>
    [NotAuthored]
    public bool HasBeenUnlockedByPlatform { get; set; }

    /// <summary>The pop-up shows a sun in place of the goal number.</summary>
    public bool UseSun;

    /// <summary>Translation ids of the name and the description.</summary>
    public string NameTranslationID = "", DescriptionTranslationID = "";

    /// <summary>The achievement's id on the platform and in the device store.</summary>
    public string PlatformAchievementID = "";

    /// <summary>Unlock time copied from the platform.</summary>
    [NotAuthored]
    public DateTime UnlockTime = DateTime.MaxValue;

    /// <summary>The goal of a counted achievement; 0 makes it simple.</summary>
    public int GoalNumber;

    /// <summary>The kinds of session that count.</summary>
    public List<Enums.MeditationEventType> EventTypes = new();

    /// <summary>Which meditations count.</summary>
    public Enums.AchievementFilter Filter;

    /// <summary>Whether starts or completions count.</summary>
    public Enums.MeditationProgress ProgressTrigger;

    /// <summary>An extra condition.</summary>
    public Enums.AchievementRestriction Restriction;

    /// <summary>The progress count.</summary>
    public int AchievementValue;

    /// <summary>Rewards: content of the locked lists unlocked with it.</summary>
    public Spot? spotToUnlock;

    /// <inheritdoc cref="spotToUnlock"/>
    public Meditation? meditationToUnlock;

    /// <inheritdoc cref="spotToUnlock"/>
    public MusicTrack? musicTrackToUnlock;

    /// <summary>True for an achievement without a goal number.</summary>
    public bool IsSimple => GoalNumber == 0;

    /// <summary>The translated name.</summary>
    public string DisplayName => Translate(NameTranslationID);

    /// <summary>The translated description.</summary>
    public string Description => Translate(DescriptionTranslationID);
}

/// <summary>The achievements in use, in order.</summary>
public sealed class AchievementsConfig : AuthoredRecord
{
    /// <summary>The enabled achievements.</summary>
    public List<Achievement> EnabledAchievements = new();

    /// <summary>The achievements as the platform defines them: simple, or counted to their goal.</summary>
    public List<Engine.PlatformSdk.AchievementDefinition> PlatformDefinitions()
    {
        var list = new List<Engine.PlatformSdk.AchievementDefinition>(EnabledAchievements.Count);
        foreach (var a in EnabledAchievements)
            list.Add(a.IsSimple
                ? new(a.PlatformAchievementID, Engine.PlatformSdk.AchievementType.Simple)
                : new(a.PlatformAchievementID, Engine.PlatformSdk.AchievementType.Count, (ulong)Math.Max(a.GoalNumber, 1)));
        return list;
    }
}
