/*
 * Keeps the achievements the application declares and answers requests about them from the user's
 * stored progress. Definitions sit in a list with an index from name to position; counts, fields
 * and unlocks sit in UserState() under the same name, so a definition can exist with no progress
 * yet. A request stops at once when NotReady returns true, and one that changes an achievement
 * then goes through Lookup for the definition and Stored for the record to edit. Edits to that
 * record are followed by Changed(), and the request ends in Succeed or Fail.
 */
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.PlatformSdk;

public sealed partial class LocalPlatformSdk
{
    /// <summary>
    /// Entries are appended or replaced in place and never removed, which keeps the positions held
    /// in definitionIndex valid and fixes the order of GetAllAchievementProgress.
    /// </summary>
    private readonly List<AchievementDefinition> definitions = new();
    private readonly Dictionary<string, int> definitionIndex = new(StringComparer.Ordinal);

    public void DefineAchievement(AchievementDefinition definition)
    {
        if (string.IsNullOrEmpty(definition.Name))
        {
            EngineLog.Warning("Platform achievement definition without a name ignored");
            return;
        }
        // Widen and ProgressOf build texts of exactly BitfieldLength characters, so a bitfield
        // needs a positive length before it is accepted.
        if (definition.Type == AchievementType.Bitfield && definition.BitfieldLength <= 0)
        {
            EngineLog.Warning($"Platform achievement {definition.Name} is a bitfield without fields; ignored");
            return;
        }
        // A repeated name takes over the old position, and progress stored under that name stays
        // and is read against the new definition.
        if (definitionIndex.TryGetValue(definition.Name, out var at)) definitions[at] = definition;
        else
        {
            definitionIndex[definition.Name] = definitions.Count;
            definitions.Add(definition);
        }
    }

    public void GetAllAchievementProgress(Action<PlatformMessage<IReadOnlyList<AchievementProgress>>> answered)
    {
        const string request = "GetAllAchievementProgress";
        if (NotReady(request, answered)) return;
        var list = new AchievementProgress[definitions.Count];
        for (int i = 0; i < list.Length; i++) list[i] = ProgressOf(definitions[i]);
        Succeed<IReadOnlyList<AchievementProgress>>(request, answered, list);
    }

    public void GetAchievementProgressByName(IReadOnlyList<string> names, Action<PlatformMessage<IReadOnlyList<AchievementProgress>>> answered)
    {
        const string request = "GetAchievementProgressByName";
        if (NotReady(request, answered)) return;
        var list = new List<AchievementProgress>(names.Count);
        // The answer follows the order of the names asked for, not definition order, and a name
        // given twice is answered twice.
        foreach (var name in names)
            if (name != null && definitionIndex.TryGetValue(name, out var at)) list.Add(ProgressOf(definitions[at]));
        Succeed<IReadOnlyList<AchievementProgress>>(request, answered, list);
    }

    public void UnlockAchievement(string name, Action<PlatformMessage<AchievementUpdate>>? answered = null)
    {
        const string request = "UnlockAchievement";
        if (NotReady(request, answered) || Lookup(request, name, null, answered) is not { } def) return;
        var stored = Stored(def.Name);
        // Read before Unlock sets the flag, so a repeated request still succeeds but answers false
        // and keeps the first unlock time.
        bool just = !stored.Unlocked;
        if (just) Unlock(stored);
        Succeed(request, answered, new AchievementUpdate(def.Name, just));
    }

    public void AddAchievementCount(string name, ulong count, Action<PlatformMessage<AchievementUpdate>>? answered = null)
    {
        const string request = "AddAchievementCount";
        if (NotReady(request, answered) || Lookup(request, name, AchievementType.Count, answered) is not { } def) return;
        var stored = Stored(def.Name);
        if (count > 0)
        {
            // Compares the room left rather than the sum, which could wrap: with 5 left below the
            // maximum, adding 10 stores ulong.MaxValue.
            stored.Count = ulong.MaxValue - stored.Count < count ? ulong.MaxValue : stored.Count + count;
            Changed();
        }
        // A target of 0 counts as 1, so adding 0 to an untouched achievement does not unlock it.
        // The test also runs when nothing was added, so a target lowered by a new definition can
        // be met here.
        bool just = !stored.Unlocked && stored.Count >= Math.Max(def.Target, 1UL);
        if (just) Unlock(stored);
        Succeed(request, answered, new AchievementUpdate(def.Name, just));
    }

    public void AddAchievementFields(string name, string fields, Action<PlatformMessage<AchievementUpdate>>? answered = null)
    {
        const string request = "AddAchievementFields";
        if (NotReady(request, answered) || Lookup(request, name, AchievementType.Bitfield, answered) is not { } def) return;
        // A text shorter than the bitfield is accepted and addresses the leading fields; an empty
        // one sets nothing.
        if (fields == null || fields.Length > def.BitfieldLength || !OnlyBits(fields))
        {
            Fail(request, answered, $"Fields \"{fields}\" of achievement {def.Name} must be at most {def.BitfieldLength} characters of 0 and 1");
            return;
        }
        var stored = Stored(def.Name);
        // Only 1s are copied over the stored fields, so a 0 never clears one: stored "0100" with
        // "101" and length 4 gives "1110".
        var merged = Widen(stored.Fields, def.BitfieldLength);
        for (int i = 0; i < fields.Length; i++)
            if (fields[i] == '1') merged[i] = '1';
        var text = new string(merged);
        if (text != stored.Fields)
        {
            stored.Fields = text;
            Changed();
        }
        // Counts all set fields, not just the new ones: "1110" meets a target of 3.
        bool just = !stored.Unlocked && (ulong)SetFields(text) >= Math.Max(def.Target, 1UL);
        if (just) Unlock(stored);
        Succeed(request, answered, new AchievementUpdate(def.Name, just));
    }

    /// <summary>
    /// Finds the definition for a request that changes one achievement; a null required type
    /// accepts any. Null means Fail has already been called, so the caller must return without
    /// answering again.
    /// </summary>
    private AchievementDefinition? Lookup<T>(string request, string name, AchievementType? required, Action<PlatformMessage<T>>? answered)
    {
        if (name == null || !definitionIndex.TryGetValue(name, out var at))
        {
            Fail(request, answered, $"Achievement {name} is not defined");
            return null;
        }
        var def = definitions[at];
        if (required is { } type && def.Type != type)
        {
            Fail(request, answered, $"Achievement {name} is a {def.Type} achievement, not a {type} one");
            return null;
        }
        return def;
    }

    private AchievementProgress ProgressOf(AchievementDefinition def)
    {
        // Looks the record up without Stored, so that merely reading progress adds nothing to the
        // user's state.
        if (!UserState().Achievements.TryGetValue(def.Name, out var stored))
            return new AchievementProgress(def.Name, 0, def.Type == AchievementType.Bitfield ? new string('0', def.BitfieldLength) : "", false, DateTime.MinValue);
        // Fitted to the current definition before counting, so the count agrees with the text
        // returned: stored "1101" read with length 2 gives "11" and a count of 2.
        string fields = def.Type == AchievementType.Bitfield ? new string(Widen(stored.Fields, def.BitfieldLength)) : "";
        ulong count = def.Type switch
        {
            AchievementType.Count => stored.Count,
            AchievementType.Bitfield => (ulong)SetFields(fields),
            _ => 0,
        };
        return new AchievementProgress(def.Name, count, fields, stored.Unlocked, stored.Unlocked ? stored.UnlockTime ?? DateTime.MinValue : DateTime.MinValue);
    }

    /// <summary>
    /// Returns the live record, creating an empty one on first use, so edits to it land directly in
    /// the user's state. It does not call Changed() itself; that is left to whoever edits the
    /// record.
    /// </summary>
    private StoredAchievement Stored(string name)
    {
        var achievements = UserState().Achievements;
        if (!achievements.TryGetValue(name, out var stored))
        {
            stored = new StoredAchievement();
            achievements[name] = stored;
        }
        return stored;
    }

    /// <summary>
    /// Callers check Unlocked first; calling this on an unlocked record would overwrite its unlock
    /// time.
    /// </summary>
    private void Unlock(StoredAchievement stored)
    {
        stored.Unlocked = true;
        stored.UnlockTime = world.Clock.Now;
        Changed();
    }

    /// <summary>The stored fields padded with 0s (or cut) to the defined length; a bad stored character counts as 0.</summary>
    private static char[] Widen(string stored, int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = i < stored.Length && stored[i] == '1' ? '1' : '0';
        return chars;
    }

    private static bool OnlyBits(string fields)
    {
        foreach (var c in fields)
            if (c != '0' && c != '1') return false;
        return true;
    }

    private static int SetFields(string fields)
    {
        int n = 0;
        foreach (var c in fields)
            if (c == '1') n++;
        return n;
    }
}
