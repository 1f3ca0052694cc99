/*
 * Keeps the user's favourites in numbered keys of the preference store: groupings of meditation,
 * environment and music, plus three lists of single items. LoadFavorites fills the in-memory
 * lists, turning each stored text back into a catalogue record through FavoriteNames, and adding
 * or removing a grouping works on the current session choice. Each list is a counter with slots
 * numbered from 1, and an empty slot is a gap that ResetFavoriteIndexesInPreferences closes. In
 * text-file mode the groupings are still written to the store but are read from the file, whose
 * updates run as routines because the folder may have to be waited for.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend;

public sealed partial class Overlord
{
    /// <summary>Name of the favourites text file in the user's cloud-storage folder.</summary>
    public const string favoritesTextFileName = "Favorites.txt";

    /// <summary>Key prefixes and counters of the favourites in the preference store.</summary>
    public const string currentHighestFavoriteIndexKey = "currentHighestFavoriteIndex",
        favoriteMeditationFromGroupingKey = "favoriteMeditationFromGrouping_",
        favoriteEnvironmentFromGroupingKey = "favoriteEnvironmentFromGrouping_",
        favoriteMusicFromGroupingKey = "favoriteMusicFromGrouping_",
        currentHighestFavoritedMeditationIndexKey = "currentHighestFavoritedMeditationIndex",
        favoriteMeditationKey = "favoriteMeditation_",
        currentHighestFavoritedEnvironmentIndexKey = "currentHighestFavoritedEnvironmentIndex",
        favoriteEnvironmentKey = "favoriteEnvironment_",
        currentHighestFavoritedMusicTrackIndexKey = "currentHighestFavoritedMusicTrackIndex",
        favoriteMusicTrackKey = "favoriteMusicTrack_";

    /// <summary>Longest wait, in real seconds, for the platform's answer with the cloud-storage folder.</summary>
    public const double cloudStorageDirectoryWaitSeconds = 10;

    /// <summary>
    /// Marks the first line of a grouping in the text file. The environment and music keys begin
    /// with other words, so a scan that moves one line at a time cannot mistake them for a start.
    /// </summary>
    private const string GroupStart = "favoriteMeditation";

    /// <summary>The favourite groupings in stored order.</summary>
    public List<Favorite> savedFavorites = new();

    /// <summary>The individual favourite meditations, without repeats.</summary>
    public List<Meditation> favoritedMeditations = new();

    /// <summary>The individual favourite environments, without repeats.</summary>
    public List<Environment> favoritedEnvironments = new();

    /// <summary>The individual favourite music tracks, without repeats.</summary>
    public List<MusicTrack> favoritedMusicTracks = new();

    /// <summary>Text-file mode: the groupings are also kept in "Favorites.txt" and read from there. Shipped off.</summary>
    public bool readFavoritesFromTextFile;

    /// <summary>Full path of the favourites file; set when the platform answers with the cloud-storage folder.</summary>
    public string? pathToFavoritesTextFile;

    /// <summary>Loads every favourite at creation: the three individual lists, then the groupings.</summary>
    public void LoadFavorites()
    {
        // The three individual reads replace their lists with new ones, while the groupings step
        // only adds to them. Run the groupings first and the parts they contribute would be lost.
        GetFavoritedMeditations();
        GetFavoritedEnvironments();
        GetFavoritedMusicTracks();
        GetSavedFavoritedGroupings();
    }

    /// <summary>Rebuilds <see cref="favoritedMeditations"/> from its numbered keys.</summary>
    public void GetFavoritedMeditations() =>
        favoritedMeditations = ReadIndividual(currentHighestFavoritedMeditationIndexKey, favoriteMeditationKey, FavoriteNames.ResolveMeditation);

    /// <summary>Rebuilds <see cref="favoritedEnvironments"/> from its numbered keys.</summary>
    public void GetFavoritedEnvironments() =>
        favoritedEnvironments = ReadIndividual(currentHighestFavoritedEnvironmentIndexKey, favoriteEnvironmentKey, FavoriteNames.ResolveEnvironment);

    /// <summary>Rebuilds <see cref="favoritedMusicTracks"/> from its numbered keys.</summary>
    public void GetFavoritedMusicTracks() =>
        favoritedMusicTracks = ReadIndividual(currentHighestFavoritedMusicTrackIndexKey, favoriteMusicTrackKey, FavoriteNames.ResolveMusicTrack);

    /// <summary>
    /// Rebuilds <see cref="savedFavorites"/>: from the preference store (also adding the parts to the individual
    /// lists), or in text-file mode from the favourites file once its path is known.
    /// </summary>
    public void GetSavedFavoritedGroupings()
    {
        savedFavorites = new List<Favorite>();
        // Without a configuration there is no catalogue to resolve names against, so the list
        // stays empty; the stored keys are not touched.
        if (SelectedConfig is not { } config) return;
        // In text-file mode the method ends after the file is read, so the parts of those
        // groupings are not merged into the three individual lists.
        if (readFavoritesFromTextFile)
        {
            ReadFavoritesTextFile(config);
            return;
        }
        int count = Store.GetInt(currentHighestFavoriteIndexKey, 0);
        for (int n = 1; n <= count; n++)
        {
            string environment = Store.GetString(favoriteEnvironmentFromGroupingKey + n, "");
            // An empty environment marks an unused slot. It is passed over here so that
            // MakeFavorite does not log a warning for a grouping that does not exist.
            if (environment.Length == 0) continue;
            var favorite = MakeFavorite(config, Store.GetString(favoriteMeditationFromGroupingKey + n, ""), environment,
                Store.GetString(favoriteMusicFromGroupingKey + n, ""), "grouping " + n);
            if (favorite != null) savedFavorites.Add(favorite);
        }
        foreach (var favorite in savedFavorites)
        {
            AddOnce(favoritedMeditations, favorite.Meditation);
            AddOnce(favoritedEnvironments, favorite.Environment);
            AddOnce(favoritedMusicTracks, favorite.MusicTrack);
        }
    }

    /// <summary>Saves the current session choice as a new grouping; a choice that is already a favourite is not added again.</summary>
    public void AddToFavorites()
    {
        var settings = Stillwend.AppManager.Session.MeditationSettings;
        if (SelectedConfig == null || settings.Environment == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Overlord", "AddToFavorites", "The session has no environment; nothing is added to the favourites.");
            return;
        }
        // The check compares against the store and not savedFavorites, because that list lacks
        // groupings whose environment did not resolve and, in text-file mode, is filled from the
        // file.
        if (SelectedSettingsAlreadyAddedToFavoritesInPreferences())
        {
            Logger.Write(Enums.LoggingLevel.Info, "Overlord", "AddToFavorites", "The session choice is already a favourite; it is not added twice.");
            return;
        }
        bool timed = SessionIsTimed();
        // Slots count from 1 and the counter holds the highest one in use, so a counter of 3 makes
        // this grouping number 4 and a missing counter makes it number 1.
        int n = Store.GetInt(currentHighestFavoriteIndexKey, 0) + 1;
        Store.SetInt(currentHighestFavoriteIndexKey, n);
        Store.SetString(favoriteMeditationFromGroupingKey + n, SessionMeditationValue(timed));
        Store.SetString(favoriteEnvironmentFromGroupingKey + n, settings.Environment.Name);
        Store.SetString(favoriteMusicFromGroupingKey + n, settings.MusicTrack?.DisplayName ?? "");
        Store.Save();
        // The routine reads grouping n back from the store, so the three values must be set before
        // it starts.
        if (readFavoritesFromTextFile) StartRoutine(WriteFavoriteToPreferencesTextFile(n));
        // A timed session may still hold a meditation from an earlier choice. Only the length is
        // kept then, and for an untimed one the length is 0, which matches what MakeFavorite
        // builds from the stored text.
        savedFavorites.Add(new Favorite
        {
            Meditation = timed ? null : settings.Meditation,
            MeditationLength = timed ? settings.MeditationLength : 0,
            Environment = settings.Environment,
            MusicTrack = settings.MusicTrack,
        });
    }

    /// <summary>Removes the grouping that equals the current session choice, from memory, the store and (in text-file mode) the file.</summary>
    public void RemoveFromFavorites()
    {
        var settings = Stillwend.AppManager.Session.MeditationSettings;
        bool timed = SessionIsTimed();
        // Memory and store are searched separately because their positions can differ. With three
        // stored groupings of which the second did not resolve, list index 1 holds grouping 3.
        for (int i = 0; i < savedFavorites.Count; i++)
        {
            var f = savedFavorites[i];
            if (!ReferenceEquals(f.Environment, settings.Environment) || !ReferenceEquals(f.MusicTrack, settings.MusicTrack)) continue;
            if (timed ? f.Meditation == null && f.MeditationLength == settings.MeditationLength : ReferenceEquals(f.Meditation, settings.Meditation))
            {
                savedFavorites.RemoveAt(i);
                break;
            }
        }
        // Only the first matching slot is deleted, which leaves a single new gap.
        // ResetFavoriteIndexesInPreferences closes one gap per list and call, so deleting more
        // slots here would leave holes behind.
        int count = Store.GetInt(currentHighestFavoriteIndexKey, 0);
        for (int n = 1; n <= count; n++)
        {
            if (!StoredGroupingMatchesSession(n)) continue;
            Store.DeleteKey(favoriteMeditationFromGroupingKey + n);
            Store.DeleteKey(favoriteEnvironmentFromGroupingKey + n);
            Store.DeleteKey(favoriteMusicFromGroupingKey + n);
            break;
        }
        // Must follow the deletion, since the gap is recognised by its now empty environment
        // value, and must come before Save so that the renumbered keys and the lower counter are
        // saved too.
        ResetFavoriteIndexesInPreferences();
        Store.Save();
        if (readFavoritesFromTextFile) StartRoutine(RemoveFavoriteFromPreferencesTextFile());
    }

    /// <summary>True when a stored grouping resolves to the records of the current session choice, in whatever language it was stored.</summary>
    public bool SelectedSettingsAlreadyAddedToFavoritesInPreferences()
    {
        int count = Store.GetInt(currentHighestFavoriteIndexKey, 0);
        for (int n = 1; n <= count; n++)
            if (StoredGroupingMatchesSession(n)) return true;
        return false;
    }

    /// <summary>Closes the first gap of each numbered list (groupings and the three individual lists) after a removal.</summary>
    public void ResetFavoriteIndexesInPreferences()
    {
        int c = Store.GetInt(currentHighestFavoriteIndexKey, 0);
        for (int n = 1; n <= c; n++)
        {
            // The environment value alone decides whether a slot is empty. With a counter of 4 and
            // slot 2 empty, slot 3 is copied to 2 and slot 4 to 3, then slot 4 is deleted and the
            // counter becomes 3.
            if (Store.GetString(favoriteEnvironmentFromGroupingKey + n, "").Length != 0) continue;
            for (int k = n + 1; k <= c; k++)
            {
                Store.SetString(favoriteMeditationFromGroupingKey + (k - 1), Store.GetString(favoriteMeditationFromGroupingKey + k, ""));
                Store.SetString(favoriteEnvironmentFromGroupingKey + (k - 1), Store.GetString(favoriteEnvironmentFromGroupingKey + k, ""));
                Store.SetString(favoriteMusicFromGroupingKey + (k - 1), Store.GetString(favoriteMusicFromGroupingKey + k, ""));
            }
            // After the shift the last slot still holds a copy of what moved down, so it is
            // cleared. When the gap is the last slot itself, the shift loop does not run and only
            // this clearing and the lower counter take effect.
            Store.DeleteKey(favoriteMeditationFromGroupingKey + c);
            Store.DeleteKey(favoriteEnvironmentFromGroupingKey + c);
            Store.DeleteKey(favoriteMusicFromGroupingKey + c);
            Store.SetInt(currentHighestFavoriteIndexKey, c - 1);
            break;
        }
        CloseIndividualGap(currentHighestFavoritedMeditationIndexKey, favoriteMeditationKey);
        CloseIndividualGap(currentHighestFavoritedEnvironmentIndexKey, favoriteEnvironmentKey);
        CloseIndividualGap(currentHighestFavoritedMusicTrackIndexKey, favoriteMusicTrackKey);
    }

    /// <summary>Appends grouping n's three lines to the favourites file, after waiting for the cloud-storage folder when needed.</summary>
    public IEnumerator WriteFavoriteToPreferencesTextFile(int n)
    {
        // The wait stands outside the try block because C# does not allow a yield return inside a
        // try that has a catch.
        yield return WaitForFavoritesDirectory();
        // The wait can end without a folder, after a timeout or when there is no AppManager, so
        // the path has to be tested again. The grouping then stays in the store only.
        if (pathToFavoritesTextFile is not { } path) yield break;
        var lines = new StringBuilder();
        lines.Append(favoriteMeditationFromGroupingKey).Append(n).Append(':').Append(Store.GetString(favoriteMeditationFromGroupingKey + n, "")).Append('\n');
        lines.Append(favoriteEnvironmentFromGroupingKey).Append(n).Append(':').Append(Store.GetString(favoriteEnvironmentFromGroupingKey + n, "")).Append('\n');
        lines.Append(favoriteMusicFromGroupingKey).Append(n).Append(':').Append(Store.GetString(favoriteMusicFromGroupingKey + n, "")).Append('\n');
        try
        {
            string existing = "";
            if (File.Exists(path))
            {
                EngineLog.Info("Found favorites text file at path: " + path);
                existing = File.ReadAllText(path);
                // Without a closing line break the new meditation line would be glued to the
                // file's last line and its key would no longer start a line. The length test
                // protects the index on an empty file.
                if (existing.Length > 0 && existing[^1] != '\n') existing += "\n";
            }
            else
            {
                EngineLog.Info("Did not find favorites text file at path: " + path);
            }
            SafeFileWriter.WriteAllText(path, existing + lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Could not write the favorites text file at path: " + path + ": " + e.Message);
        }
    }

    /// <summary>Rewrites the favourites file without the groupings that equal the current session choice.</summary>
    public IEnumerator RemoveFavoriteFromPreferencesTextFile()
    {
        yield return WaitForFavoritesDirectory();
        if (pathToFavoritesTextFile is not { } path || SelectedConfig is not { } config) yield break;
        try
        {
            if (!File.Exists(path))
            {
                EngineLog.Info("Couldn't find text file at path: " + path);
                SafeFileWriter.WriteAllText(path, "");
                yield break;
            }
            EngineLog.Info("Found text file at path: " + path);
            var lines = File.ReadAllLines(path);
            // Lines are marked first and dropped afterwards, so the indexes stay valid during the
            // scan. Unlike the store, where one slot is deleted, every matching grouping in the
            // file is marked.
            var removed = new bool[lines.Length];
            // A grouping needs three lines, so the scan stops where fewer than three remain; a
            // shorter remainder at the end is written back unchanged.
            for (int i = 0; i + 2 < lines.Length; i++)
            {
                if (!StartsGroup(lines[i]) || !GroupMatchesSession(config, lines, i)) continue;
                removed[i] = removed[i + 1] = removed[i + 2] = true;
            }
            var kept = new StringBuilder();
            for (int i = 0; i < lines.Length; i++)
                if (!removed[i]) kept.Append(lines[i]).Append('\n');
            SafeFileWriter.WriteAllText(path, kept.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Could not rewrite the favorites text file at path: " + path + ": " + e.Message);
        }
    }

    // Text-file mode reader: de-duplicates and rewrites a file of whole groupings; a file that is not made of whole
    // groupings is read as far as it parses and left untouched, so nothing in it is lost.
    private void ReadFavoritesTextFile(Config config)
    {
        // Nothing waits for the folder here. If the path is not known yet, savedFavorites stays
        // empty until GetSavedFavoritedGroupings is called again.
        if (pathToFavoritesTextFile is not { } path) return;
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                SafeFileWriter.WriteAllText(path, "");
                return;
            }
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Could not read the favorites text file at path: " + path + ": " + e.Message);
            return;
        }
        if (lines.Length < 3) return;
        if (IsWholeGroupings(lines))
        {
            var kept = Deduplicate(lines);
            // Deduplicate only leaves lines out, so an equal count means that nothing changed and
            // the file need not be written.
            if (kept.Count != lines.Length) RewriteLines(path, kept);
            // The reduced lines are used even when rewriting failed, because RewriteLines logs
            // that failure and returns. Memory then holds no repeats although the file still does.
            lines = kept.ToArray();
        }
        else
        {
            Logger.Write(Enums.LoggingLevel.Warning, "The favorites text file at path: " + path + " is not made of whole groupings of three lines; the groupings that parse are read and the file is left as it is.");
        }
        // Moving on one line at a time lets the reader find the next grouping after stray lines in
        // a damaged file. In a whole file the two lines after a start are passed over by
        // StartsGroup.
        for (int i = 0; i + 2 < lines.Length; i++)
        {
            if (!StartsGroup(lines[i])) continue;
            string meditation = "", environment = "", music = "";
            for (int j = i; j < i + 3; j++)
            {
                var (key, value) = SplitLine(lines[j]);
                // Values are assigned by key and not by position, so the three lines may come in
                // any order after the start; a part that is missing stays an empty string.
                if (key.Contains(favoriteMeditationFromGroupingKey, StringComparison.Ordinal)) meditation = value;
                else if (key.Contains(favoriteEnvironmentFromGroupingKey, StringComparison.Ordinal)) environment = value;
                else if (key.Contains(favoriteMusicFromGroupingKey, StringComparison.Ordinal)) music = value;
            }
            var favorite = MakeFavorite(config, meditation, environment, music, "line " + (i + 1) + " of " + favoritesTextFileName);
            if (favorite != null) savedFavorites.Add(favorite);
        }
    }

    /// <summary>
    /// Failure is logged and not passed on, so the caller can go on with the lines it has in
    /// memory.
    /// </summary>
    private static void RewriteLines(string path, List<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        try
        {
            SafeFileWriter.WriteAllText(path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Could not rewrite the favorites text file at path: " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Decides whether the file may be rewritten. The line count must be a multiple of 3, and the
    /// lines must follow the order meditation, environment, music, each with a colon. The numbers
    /// in the keys are not checked, so gaps or repeated numbers are accepted.
    /// </summary>
    private static bool IsWholeGroupings(string[] lines)
    {
        if (lines.Length % 3 != 0) return false;
        for (int i = 0; i < lines.Length; i++)
        {
            string prefix = (i % 3) switch { 0 => favoriteMeditationFromGroupingKey, 1 => favoriteEnvironmentFromGroupingKey, _ => favoriteMusicFromGroupingKey };
            if (!lines[i].StartsWith(prefix, StringComparison.Ordinal) || !lines[i].Contains(':', StringComparison.Ordinal)) return false;
        }
        return true;
    }

    // Keeps the first of triples whose three values are equal position by position.
    private static List<string> Deduplicate(string[] lines)
    {
        // The numbers in the keys are left out of the comparison: groupings 1 and 4 with the
        // values 10, Lake and Rain are equal, and the lines of grouping 1 are kept with their
        // number.
        var kept = new List<string>(lines.Length);
        var seen = new HashSet<(string, string, string)>();
        for (int i = 0; i + 2 < lines.Length; i += 3)
        {
            if (!seen.Add((SplitLine(lines[i]).Value, SplitLine(lines[i + 1]).Value, SplitLine(lines[i + 2]).Value))) continue;
            kept.Add(lines[i]);
            kept.Add(lines[i + 1]);
            kept.Add(lines[i + 2]);
        }
        return kept;
    }

    private static bool StartsGroup(string line) => line.StartsWith(GroupStart, StringComparison.Ordinal);

    // The key is the text before the first ':', the value the text after it up to the next ':'.
    private static (string Key, string Value) SplitLine(string line)
    {
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        // A line without a colon becomes a key with an empty value. A line such as
        // "favoriteMusicFromGrouping_2:Rain" gives the key up to the 2 and the value "Rain".
        if (colon < 0) return (line, "");
        int next = line.IndexOf(':', colon + 1);
        return (line[..colon], next < 0 ? line[(colon + 1)..] : line[(colon + 1)..next]);
    }

    /// <summary>
    /// Compares the three lines from the given index with the session. A mismatch in meditation or
    /// environment ends the comparison at once, and the music line gives the final answer, so it
    /// has to come last; three lines without one do not match.
    /// </summary>
    private bool GroupMatchesSession(Config config, string[] lines, int first)
    {
        var settings = Stillwend.AppManager.Session.MeditationSettings;
        bool timed = SessionIsTimed();
        for (int j = first; j < first + 3; j++)
        {
            var (key, value) = SplitLine(lines[j]);
            if (key.Contains(favoriteMeditationFromGroupingKey, StringComparison.Ordinal))
            {
                if (!MeditationValueMatches(config, value, timed, settings)) return false;
            }
            else if (key.Contains(favoriteEnvironmentFromGroupingKey, StringComparison.Ordinal))
            {
                if (settings.Environment == null || !ReferenceEquals(FavoriteNames.ResolveEnvironment(config, value), settings.Environment)) return false;
            }
            else if (key.Contains(favoriteMusicFromGroupingKey, StringComparison.Ordinal))
            {
                return ReferenceEquals(FavoriteNames.ResolveMusicTrack(config, value), settings.MusicTrack);
            }
        }
        return false;
    }

    /// <summary>
    /// Compares resolved records and not the stored texts, so a name stored in another language
    /// still matches if it resolves to the same record. The session's environment must not be null,
    /// because an unresolved stored name would otherwise count as equal to it.
    /// </summary>
    private bool StoredGroupingMatchesSession(int n)
    {
        if (SelectedConfig is not { } config) return false;
        var settings = Stillwend.AppManager.Session.MeditationSettings;
        if (settings.Environment == null) return false;
        string environment = Store.GetString(favoriteEnvironmentFromGroupingKey + n, "");
        if (!ReferenceEquals(FavoriteNames.ResolveEnvironment(config, environment), settings.Environment)) return false;
        // Music may be absent on both sides: a stored value that resolves to null equals a session
        // without a track.
        if (!ReferenceEquals(FavoriteNames.ResolveMusicTrack(config, Store.GetString(favoriteMusicFromGroupingKey + n, "")), settings.MusicTrack)) return false;
        return MeditationValueMatches(config, Store.GetString(favoriteMeditationFromGroupingKey + n, ""), SessionIsTimed(), settings);
    }

    /// <summary>
    /// The meditation value has two forms, told apart by whether it parses as a whole number: "10"
    /// is a timed session of length 10, other text names a meditation. The invariant culture keeps
    /// this independent of the user's language. The null test stops an unresolved name from
    /// matching a session without a meditation.
    /// </summary>
    private static bool MeditationValueMatches(Config config, string value, bool timed, MeditationSettings settings)
    {
        bool isLength = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int minutes);
        if (timed) return isLength && minutes == settings.MeditationLength;
        return !isLength && settings.Meditation != null && ReferenceEquals(FavoriteNames.ResolveMeditation(config, value), settings.Meditation);
    }

    /// <summary>
    /// The selected mode decides by identity with the configured timed or audio mode. For another
    /// mode, or none, a session without a meditation counts as timed.
    /// </summary>
    private bool SessionIsTimed()
    {
        var session = Stillwend.AppManager.Session;
        var modes = SelectedConfig?.MeditationModes;
        if (session.SelectedMeditationMode is { } mode && modes != null)
        {
            if (ReferenceEquals(mode, modes.GetTimedMode())) return true;
            if (ReferenceEquals(mode, modes.GetAudioMode())) return false;
        }
        return session.MeditationSettings.Meditation == null;
    }

    /// <summary>
    /// Produces the text that MeditationValueMatches and MakeFavorite read back, so a change of
    /// format here must be made in both of them.
    /// </summary>
    private string SessionMeditationValue(bool timed)
    {
        var settings = Stillwend.AppManager.Session.MeditationSettings;
        return timed ? settings.MeditationLength.ToString(CultureInfo.InvariantCulture) : settings.Meditation?.FileName ?? "";
    }

    // A grouping whose environment does not resolve is left out, but its keys and lines stay for a later catalogue.
    private static Favorite? MakeFavorite(Config config, string meditation, string environment, string music, string where)
    {
        var place = FavoriteNames.ResolveEnvironment(config, environment);
        if (place == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Overlord", "GetSavedFavoritedGroupings", $"Favourite {where}: no environment is named '{environment}'; the grouping is skipped and kept in store.");
            return null;
        }
        // Only the environment is required. Music or a meditation that does not resolve leaves its
        // field null, and the grouping is still loaded.
        var favorite = new Favorite { Environment = place, MusicTrack = FavoriteNames.ResolveMusicTrack(config, music) };
        if (int.TryParse(meditation, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int minutes)) favorite.MeditationLength = minutes;
        else favorite.Meditation = FavoriteNames.ResolveMeditation(config, meditation);
        return favorite;
    }

    /// <summary>
    /// Shared reader for the three individual lists. Empty slots are skipped, names that resolve to
    /// null are dropped by AddOnce, and two stored names for the same record give one entry. The
    /// store is only read, so unresolved names remain there.
    /// </summary>
    private List<T> ReadIndividual<T>(string counterKey, string prefix, Func<Config, string, T?> resolve) where T : class
    {
        var list = new List<T>();
        if (SelectedConfig is not { } config) return list;
        int count = Store.GetInt(counterKey, 0);
        for (int i = 1; i <= count; i++)
        {
            string value = Store.GetString(prefix + i, "");
            if (value.Length != 0) AddOnce(list, resolve(config, value));
        }
        return list;
    }

    private static void AddOnce<T>(List<T> list, T? item) where T : class
    {
        if (item != null && !list.Contains(item)) list.Add(item);
    }

    /// <summary>
    /// Does for one individual list what ResetFavoriteIndexesInPreferences does for the groupings,
    /// but with one key per slot. With a counter of 3 and slot 1 empty, 2 moves to 1, 3 moves to 2,
    /// slot 3 is deleted and the counter becomes 2. Without a gap nothing is written.
    /// </summary>
    private static void CloseIndividualGap(string counterKey, string prefix)
    {
        int c = Store.GetInt(counterKey, 0);
        LogIndividualList(prefix, c);
        for (int i = 1; i <= c; i++)
        {
            if (Store.GetString(prefix + i, "").Length != 0) continue;
            for (int k = i + 1; k <= c; k++) Store.SetString(prefix + (k - 1), Store.GetString(prefix + k, ""));
            Store.DeleteKey(prefix + c);
            Store.SetInt(counterKey, c - 1);
            break;
        }
        // The counter is read again because closing a gap lowers it.
        LogIndividualList(prefix, Store.GetInt(counterKey, 0));
    }

    private static void LogIndividualList(string prefix, int count)
    {
        for (int i = 1; i <= count; i++) EngineLog.Info(prefix + i + ": " + Store.GetString(prefix + i, ""));
    }

    /// <summary>
    /// Returns at once when the path is already known or there is no AppManager. Otherwise it asks
    /// for the folder and checks once per frame until the answer is in or the time is up. Callers
    /// must test pathToFavoritesTextFile themselves, as the routine returns no result.
    /// </summary>
    private IEnumerator WaitForFavoritesDirectory()
    {
        if (pathToFavoritesTextFile != null || AppManager is not { } manager) yield break;
        manager.GetCloudStorageDirectoryPath();
        // The limit is measured in real time, so a paused or slowed game clock does not lengthen
        // the wait.
        double until = Time.realtimeSinceStartupAsDouble + cloudStorageDirectoryWaitSeconds;
        while (!manager.cloudStorageDirectoryPathCheckCompleted && Time.realtimeSinceStartupAsDouble < until) yield return null;
        if (!manager.cloudStorageDirectoryPathCheckCompleted)
            Logger.Write(Enums.LoggingLevel.Warning, $"The platform gave no cloud-storage folder within {cloudStorageDirectoryWaitSeconds} s; the favorites text file is not written.");
    }
}
