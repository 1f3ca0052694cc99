namespace Stillwend.Engine.PlatformSdk;

/// <summary>How an achievement is earned on the platform.</summary>
public enum AchievementType
{
    /// <summary>Unlocked by one unlock request.</summary>
    Simple = 0,
    /// <summary>Unlocked when its count reaches the target.</summary>
    Count = 1,
    /// <summary>Unlocked when the number of set fields reaches the target.</summary>
    Bitfield = 2,
}

/// <summary>
/// An achievement as the platform knows it: its name (the platform id), its type, its target (the count for a count
/// achievement, the number of set fields for a bitfield) and, for a bitfield, how many fields it has.
/// </summary>
public sealed record AchievementDefinition(string Name, AchievementType Type, ulong Target = 0, int BitfieldLength = 0);

/// <summary>
/// The user's progress on one achievement: its count (set fields for a bitfield), the fields as a text of 0s and 1s,
/// the unlocked flag and the unlock time (<see cref="DateTime.MinValue"/> while locked).
/// </summary>
public sealed record AchievementProgress(string Name, ulong Count, string Bitfield, bool IsUnlocked, DateTime UnlockTime);

/// <summary>The answer to an unlock, add-count or add-fields request: whether this request unlocked it.</summary>
public sealed record AchievementUpdate(string Name, bool JustUnlocked);
