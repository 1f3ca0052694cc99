/*
 * Checks a key-value preferences store kept in one SQLite file: what reads give, when changes
 * reach the file, and what opening does with a file that is corrupt, cannot be written or holds a
 * bad row. Tests open a store on the path StoreFile gives, change it, dispose it and open the same
 * path again, so the later reads come from the file. The log capture gathers warnings over the
 * whole test, so a second open that warned again would show.
 */
using Microsoft.Data.Sqlite;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with its own folder and log
    /// and finds no store left by another.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    private string StoreFile => temp.File("preferences.db");

    [Fact]
    public void SavedValuesSurviveAReopenAndDeletionsAreKept()
    {
        using (var store = Preferences.Open(StoreFile))
        {
            store.SetInt("count", -7);
            store.SetFloat("volume", 0.3f);
            store.SetString("language", "日本語");
            store.SetInt("gone", 1);
            store.SetInt("replaced", 1);
            store.Save();
            // The key is already in the file from the first save, so the second one has to remove
            // a row, not just forget a pending change.
            store.DeleteKey("gone");
            store.SetString("replaced", "now text");
            Assert.True(store.Save());
        }
        using (var reopened = Preferences.Open(StoreFile))
        {
            Assert.Equal(-7, reopened.GetInt("count"));
            Assert.Equal(0.3f, reopened.GetFloat("volume"));
            Assert.Equal("日本語", reopened.GetString("language"));
            Assert.False(reopened.HasKey("gone"));
            Assert.Equal("now text", reopened.GetString("replaced"));
            reopened.DeleteAll();
            // Set after DeleteAll and before the save: the clearing must take the old keys without
            // taking this one.
            reopened.SetInt("after", 2);
            reopened.Save();
        }
        using var cleared = Preferences.Open(StoreFile);
        Assert.False(cleared.HasKey("count"));
        Assert.Equal(2, cleared.GetInt("after"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void SetsAreReadAtOnceButReachTheFileOnlyOnSave()
    {
        using var writer = Preferences.Open(StoreFile);
        writer.SetInt("flag", 1);
        Assert.Equal(1, writer.GetInt("flag", -1));
        using (var other = Preferences.Open(StoreFile)) Assert.False(other.HasKey("flag"));

        writer.Save();
        using var after = Preferences.Open(StoreFile);
        Assert.Equal(1, after.GetInt("flag", -1));
    }

    [Fact]
    public void SaveWritesEveryChangeInOneTransaction()
    {
        using var store = Preferences.Open(StoreFile);
        for (int i = 0; i < 50; i++) store.SetInt("old" + i, i);
        store.Save();

        int commits = 0;
        // SQLite calls the hook for each commit on this connection, and returning 0 lets the
        // commit go ahead. It is set after the first save, so only the 200 sets and 10 deletions
        // below are counted.
        SQLitePCL.raw.sqlite3_commit_hook(store.Connection!.Handle, _ => { commits++; return 0; }, null);
        for (int i = 0; i < 200; i++) store.SetFloat("key" + i, i / 10f);
        for (int i = 0; i < 10; i++) store.DeleteKey("old" + i);
        store.Save();
        Assert.Equal(1, commits);

        // With nothing changed since the last save, no transaction is committed, so the count
        // stays at 1.
        store.Save();
        Assert.Equal(1, commits);
    }

    public static TheoryData<string, string> WrongTypeReads => new()
    {
        { "int", "float" }, { "int", "string" },
        { "float", "int" }, { "float", "string" },
        { "string", "int" }, { "string", "float" },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void AReadOfAnotherTypeGivesTheDefault(string stored, string read)
    {
        using (var store = Preferences.Open(StoreFile))
        {
            // Each stored value reads as three, so a store that converted between types would
            // return 3 or "3" and not the default.
            if (stored == "int") store.SetInt("key", 3);
            else if (stored == "float") store.SetFloat("key", 3f);
            else store.SetString("key", "3");
            AssertDefault(store);
        }
        using var reopened = Preferences.Open(StoreFile);
        // No Save was called, so the key is here only because disposing the store wrote it.
        Assert.True(reopened.HasKey("key"));
        AssertDefault(reopened);

        void AssertDefault(Preferences p)
        {
            if (read == "int") Assert.Equal(-1, p.GetInt("key", -1));
            else if (read == "float") Assert.Equal(-1f, p.GetFloat("key", -1f));
            else Assert.Equal("none", p.GetString("key", "none"));
        }
    }

    public static TheoryData<string> CorruptStores => new() { "garbage", "damaged-header", "foreign-schema" };

    [Theory]
    [MemberData(nameof(CorruptStores))]
    public void ACorruptStoreIsMovedAsideWithOneWarningAndAFreshOneOpens(string kind)
    {
        WriteCorrupt(kind);
        // Read before the open, which moves this file away and puts a new one at the same path.
        var original = File.ReadAllBytes(StoreFile);

        using (var store = Preferences.Open(StoreFile))
        {
            var warning = Assert.Single(log.At(LogLevel.Warning));
            var aside = Assert.Single(Directory.GetFiles(temp.Path, "preferences.db.corrupt-*"));
            Assert.Contains(StoreFile, warning.Message);
            Assert.Contains(aside, warning.Message);
            Assert.Equal(original, File.ReadAllBytes(aside));

            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("anything"));
            store.SetInt("fresh", 1);
            store.Save();
        }
        using var reopened = Preferences.Open(StoreFile);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsReadWholeAndSaysOnceThatChangesWillNotBeSaved()
    {
        using (var store = Preferences.Open(StoreFile))
        {
            store.SetInt("userHasCompletedOnboarding", 1);
            store.SetFloat("totalHoursMeditated", 2.5f);
            store.SetString("language", "French");
        }
        // Nothing can be made beside the file, as in a read-only folder: the journal's place is taken, so the
        // store cannot be opened for writing (SQLite error 14).
        Directory.CreateDirectory(StoreFile + "-wal");

        using (var store = Preferences.Open(StoreFile))
        {
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsPersistent);
            Assert.Equal((1, 2.5f, "French"), (store.GetInt("userHasCompletedOnboarding"), store.GetFloat("totalHoursMeditated"), store.GetString("language")));
            Assert.Contains("will not be saved", Assert.Single(log.At(LogLevel.Warning)).Message);

            // The change is kept in memory for this session, while Save reports false since
            // nothing reached the file.
            store.SetInt("userHasCompletedOnboarding", 0);
            Assert.Equal(0, store.GetInt("userHasCompletedOnboarding", -1));
            Assert.False(store.Save());
        }
        Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));

        Directory.Delete(StoreFile + "-wal");
        using var writable = Preferences.Open(StoreFile);
        Assert.False(writable.IsReadOnly);
        Assert.Equal(1, writable.GetInt("userHasCompletedOnboarding"));
    }

    [Fact]
    public void ABadStoredValueIsSkippedWithOneWarningAndTheRestIsKept()
    {
        using (var store = Preferences.Open(StoreFile))
        {
            store.SetInt("good", 4);
            store.SetInt("bad", 5);
        }
        // Pooling is off so that disposing the connection really closes the file, rather than
        // keeping it open in the pool when the store is opened next.
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Pooling = false }.ToString()))
        {
            conn.Open();
            using var command = conn.CreateCommand();
            command.CommandText = "UPDATE prefs SET type = 9 WHERE key = 'bad';";
            command.ExecuteNonQuery();
        }

        using var reopened = Preferences.Open(StoreFile);
        Assert.Equal(4, reopened.GetInt("good"));
        // The row is still in the file but fails to load, so the key counts as missing; the file
        // is not moved aside for one bad row.
        Assert.False(reopened.HasKey("bad"));
        Assert.Contains("ignored 1 stored value", Assert.Single(log.At(LogLevel.Warning)).Message);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    private void WriteCorrupt(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // A fixed pattern that starts with 0, 31, 62, so it lacks the text that begins a
                // SQLite file.
                File.WriteAllBytes(StoreFile, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 % 251)).ToArray());
                break;
            case "damaged-header":
                using (var store = Preferences.Open(StoreFile))
                {
                    for (int i = 0; i < 100; i++) store.SetString("k" + i, new string('x', 100));
                }
                var bytes = File.ReadAllBytes(StoreFile);
                // Overwrites bytes 16 to 99, the rest of SQLite's 100-byte header, and leaves the
                // 16-byte format text before it, so the file still looks like a database at first
                // sight.
                Array.Fill(bytes, (byte)0xA5, 16, 84);
                File.WriteAllBytes(StoreFile, bytes);
                break;
            default:
                using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Pooling = false }.ToString()))
                {
                    conn.Open();
                    using var command = conn.CreateCommand();
                    // A sound database, but its prefs table has only a name column, not the key
                    // and type columns the store's own table has.
                    command.CommandText = "CREATE TABLE prefs (name TEXT);";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }
}
