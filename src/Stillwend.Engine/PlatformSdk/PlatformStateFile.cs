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

/// <summary>Reads and writes the local platform's file; a file that cannot be read is moved aside, never written over.</summary>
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
    /// Loads the state at <paramref name="path"/>, or a fresh one when the file is missing. A corrupt file is moved
    /// aside under a name stamped with <paramref name="now"/>; <paramref name="writable"/> is false when a file is
    /// there but could be neither read nor moved, so that it is not overwritten.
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

        string? problem;
        try
        {
            var state = JsonSerializer.Deserialize<PlatformState>(bytes, Options);
            problem = state == null ? "the file holds null"
                : state.Version != PlatformState.CurrentVersion ? $"unknown version {state.Version}"
                : null;
            if (problem == null)
            {
                state!.Normalise();
                return state;
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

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
