using System.Text.Json;
using System.Text.Json.Serialization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.PlatformSdk;

/// <summary>What the local platform keeps between runs: each user's achievement progress and every leaderboard.</summary>
internal sealed class PlatformState
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    /// <summary>Per user, by decimal id.</summary>
    public Dictionary<string, StoredUser> Users { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Entries of each leaderboard, best first.</summary>
    public Dictionary<string, List<StoredLeaderboardEntry>> Leaderboards { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Fills in what a hand-edited or older file left out, so the rest of the code never meets a null.</summary>
    public void Normalise()
    {
        Users ??= new(StringComparer.Ordinal);
        Leaderboards ??= new(StringComparer.Ordinal);
        foreach (var user in Users.Values)
        {
            if (user == null) continue;
            user.Achievements ??= new(StringComparer.Ordinal);
            foreach (var a in user.Achievements.Values)
                if (a != null) a.Fields ??= "";
        }
        foreach (var list in Leaderboards.Values)
        {
            if (list == null) continue;
            list.RemoveAll(e => e == null);
            foreach (var e in list) e.Handle ??= "";
            // The code keeps lists best first; a hand-edited file may not.
            list.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Written.CompareTo(b.Written));
        }
        // A null value under a key is of no use; drop it rather than check for it everywhere.
        RemoveNullValues(Users);
        RemoveNullValues(Leaderboards);
        foreach (var user in Users.Values) RemoveNullValues(user.Achievements);
    }

    private static void RemoveNullValues<T>(Dictionary<string, T> map) where T : class
    {
        List<string>? empty = null;
        foreach (var pair in map)
            if (pair.Value == null) (empty ??= new()).Add(pair.Key);
        if (empty != null) foreach (var key in empty) map.Remove(key);
    }
}

internal sealed class StoredUser
{
    public Dictionary<string, StoredAchievement> Achievements { get; set; } = new(StringComparer.Ordinal);
}

internal sealed class StoredAchievement
{
    public ulong Count { get; set; }

    /// <summary>Set fields of a bitfield achievement as 0s and 1s.</summary>
    public string Fields { get; set; } = "";

    public bool Unlocked { get; set; }

    public DateTime? UnlockTime { get; set; }
}

internal sealed class StoredLeaderboardEntry
{
    public ulong UserId { get; set; }

    public string Handle { get; set; } = "";

    public long Score { get; set; }

    public byte[]? ExtraData { get; set; }

    /// <summary>When the score was written; the earlier of two equal scores ranks higher.</summary>
    public DateTime Written { get; set; }
}

/// <summary>Reads and writes the local platform's file; what cannot be read is kept aside, never written over.</summary>
internal static class PlatformStateFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DictionaryKeyPolicy = null,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>
    /// Loads the state at <paramref name="path"/>, or a fresh one when the file is missing. Every entry that reads
    /// is kept: entries that do not are named in one Warning and the file is first copied aside under a name stamped
    /// with <paramref name="now"/>, so the next save loses nothing. A file that is not JSON at all is moved aside.
    /// A file of a newer version is left untouched and the run starts afresh in memory. <paramref name="writable"/>
    /// is false when the file must not be written over (newer, or unreadable and impossible to move or copy).
    /// </summary>
    public static PlatformState Load(string path, DateTime now, out bool writable)
    {
        writable = true;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new PlatformState();
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            EngineLog.Warning($"Cannot read platform data file {path}: {e.Message}; platform progress of this run is kept in memory only");
            return new PlatformState();
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return MoveAside(path, now, e.Message, out writable);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return MoveAside(path, now, $"the file holds {root.ValueKind.ToString().ToLowerInvariant()}, not an object", out writable);

            var skipped = new List<string>();
            if (root.TryGetProperty("version", out var version))
            {
                if (version.ValueKind == JsonValueKind.Number && version.TryGetDouble(out double number) && number > PlatformState.CurrentVersion)
                {
                    writable = false;
                    EngineLog.Warning($"Platform data file {path} is of a newer version ({version.GetRawText()}); it is left untouched and platform progress of this run starts afresh, kept in memory only");
                    return new PlatformState();
                }
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != PlatformState.CurrentVersion)
                    skipped.Add($"version ({version.GetRawText()})");
            }
            var state = new PlatformState();
            if (root.TryGetProperty("users", out var users)) ReadUsers(users, state, skipped);
            if (root.TryGetProperty("leaderboards", out var boards)) ReadLeaderboards(boards, state, skipped);
            state.Normalise();
            if (skipped.Count > 0) KeepOriginal(path, now, skipped, ref writable);
            return state;
        }
    }

    private static void ReadUsers(JsonElement users, PlatformState state, List<string> skipped)
    {
        if (users.ValueKind != JsonValueKind.Object)
        {
            if (users.ValueKind != JsonValueKind.Null) skipped.Add("users");
            return;
        }
        foreach (var user in users.EnumerateObject())
        {
            string at = "users." + user.Name;
            if (user.Value.ValueKind == JsonValueKind.Null) continue;
            if (user.Value.ValueKind != JsonValueKind.Object)
            {
                skipped.Add(at);
                continue;
            }
            var stored = new StoredUser();
            state.Users[user.Name] = stored;
            if (!user.Value.TryGetProperty("achievements", out var achievements) || achievements.ValueKind == JsonValueKind.Null) continue;
            if (achievements.ValueKind != JsonValueKind.Object)
            {
                skipped.Add(at + ".achievements");
                continue;
            }
            foreach (var achievement in achievements.EnumerateObject())
                if (TryRead<StoredAchievement>(achievement.Value, $"{at}.achievements.{achievement.Name}", skipped) is { } a)
                    stored.Achievements[achievement.Name] = a;
        }
    }

    private static void ReadLeaderboards(JsonElement boards, PlatformState state, List<string> skipped)
    {
        if (boards.ValueKind != JsonValueKind.Object)
        {
            if (boards.ValueKind != JsonValueKind.Null) skipped.Add("leaderboards");
            return;
        }
        foreach (var board in boards.EnumerateObject())
        {
            string at = "leaderboards." + board.Name;
            if (board.Value.ValueKind == JsonValueKind.Null) continue;
            if (board.Value.ValueKind != JsonValueKind.Array)
            {
                skipped.Add(at);
                continue;
            }
            var entries = new List<StoredLeaderboardEntry>();
            int i = 0;
            foreach (var entry in board.Value.EnumerateArray())
                if (TryRead<StoredLeaderboardEntry>(entry, $"{at}[{i++}]", skipped) is { } e)
                    entries.Add(e);
            state.Leaderboards[board.Name] = entries;
        }
    }

    private static T? TryRead<T>(JsonElement element, string at, List<string> skipped) where T : class
    {
        try
        {
            return element.Deserialize<T>(Options);
        }
        catch (JsonException e)
        {
            skipped.Add($"{at} ({e.Message})");
            return null;
        }
    }

    // The file is copied aside before anything is written over the entries that did not read.
    private static void KeepOriginal(string path, DateTime now, List<string> skipped, ref bool writable)
    {
        const int Named = 8;
        string what = string.Join("; ", skipped.Take(Named)) + (skipped.Count > Named ? $"; and {skipped.Count - Named} more" : "");
        var aside = AsideName(path, now);
        try
        {
            File.Copy(path, aside);
            EngineLog.Warning($"Platform data file {path}: skipped what does not read ({what}); every other entry is kept and the file as it was is copied to {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            EngineLog.Warning($"Platform data file {path}: skipped what does not read ({what}); every other entry is kept, and as the file cannot be copied aside ({e.Message}) it is not written over: platform progress of this run is kept in memory only");
        }
    }

    private static PlatformState MoveAside(string path, DateTime now, string problem, out bool writable)
    {
        writable = true;
        var aside = AsideName(path, now);
        try
        {
            File.Move(path, aside);
            EngineLog.Warning($"Platform data file {path} is corrupt ({problem}); moved it to {Path.GetFileName(aside)} and started afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            EngineLog.Warning($"Platform data file {path} is corrupt ({problem}) and cannot be moved aside ({e.Message}); platform progress of this run is kept in memory only");
        }
        return new PlatformState();
    }

    /// <summary>Writes the state through a temporary file, so a crash leaves the old file or the new one.</summary>
    public static void Save(string path, PlatformState state)
        => SafeFileWriter.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(state, Options));

    /// <summary>"platform.json" becomes "platform.corrupt-20260105-200000.json", with a number added if that is taken.</summary>
    internal static string AsideName(string path, DateTime now)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var candidate = Path.Combine(folder, $"{stem}.corrupt-{stamp}{ext}");
        for (int n = 1; File.Exists(candidate); n++)
            candidate = Path.Combine(folder, $"{stem}.corrupt-{stamp}-{n}{ext}");
        return candidate;
    }
}
