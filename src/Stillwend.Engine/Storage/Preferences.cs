using Microsoft.Data.Sqlite;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Storage;

/// <summary>
/// The key-value preference store: one int, float or string per key, kept in SQLite.
/// Sets are held in memory (reads see them at once) until <see cref="Save"/> writes them all in one transaction;
/// what a Save committed survives a kill at any moment (WAL journal, full sync).
/// The host sets <see cref="Current"/>; application code reads and writes through it.
/// </summary>
public sealed class Preferences : IDisposable
{
    private enum Kind : long { Int = 0, Float = 1, String = 2 }

    // How a file is opened: for reading and writing, read-only, or read-only as a file nothing else changes (no
    // shared-memory file is needed, so it opens in a folder where none can be made).
    private enum Access { Write, ReadOnly, Immutable }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private static Preferences? current;

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private bool clearPending;
    private bool disposed;
    private SqliteConnection? connection;
    private SqliteCommand? upsert, delete, deleteAll;
    private SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;

    private Preferences(string? filePath) => FilePath = filePath;

    /// <summary>
    /// The store the application uses, set by the host at start (a file for the desktop and the test host,
    /// in memory for unit tests). When no host set one, an in-memory store is made on first use, with a Warning.
    /// </summary>
    public static Preferences Current
    {
        get
        {
            var store = Volatile.Read(ref current);
            if (store != null) return store;
            var made = InMemory();
            if (Interlocked.CompareExchange(ref current, made, null) == null)
                EngineLog.Warning("No preferences store was set up; preferences of this run are kept in memory only.");
            else
                made.Dispose();
            return current!;
        }
        set => Volatile.Write(ref current, value);
    }

    /// <summary>The store file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when saves reach a file (false in memory, or when the file could not be used at all).</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>True when the file's values were read but it cannot be written: changes of this run stay in memory.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>A store that lives only as long as the object: for unit tests.</summary>
    public static Preferences InMemory()
    {
        var store = new Preferences(null);
        if (!store.TryAttach(null, Access.Write, out var reason)) throw new InvalidOperationException("In-memory SQLite store failed: " + reason);
        return store;
    }

    /// <summary>
    /// Opens (or creates) the store file. A file that reads but cannot be written (a read-only folder or file) is
    /// read, with one Warning that changes will not be saved. A corrupt or unreadable file is moved aside under a
    /// timestamped name with one Warning and a fresh store is opened; when no file can be used the store runs in
    /// memory. Never throws for a bad file: the application always starts.
    /// </summary>
    public static Preferences Open(string path)
    {
        var full = Path.GetFullPath(path);
        var store = new Preferences(full);
        if (store.TryAttach(full, Access.Write, out var reason)) return store;
        if (store.TryAttach(full, Access.ReadOnly, out _) || (!HasJournal(full) && store.TryAttach(full, Access.Immutable, out _)))
        {
            store.IsReadOnly = true;
            EngineLog.Warning($"Preferences store {full} cannot be written ({reason}); its stored values are used, but settings changed in this run will not be saved.");
            return store;
        }

        string? aside = null;
        string moveError = "";
        if (!IsBusy(reason) && File.Exists(full)) aside = MoveAside(full, out moveError);
        if (aside != null)
        {
            if (store.TryAttach(full, Access.Write, out var freshReason))
            {
                EngineLog.Warning($"Preferences store {full} could not be read ({reason}); moved it aside to {aside} and started a fresh store.");
                return store;
            }
            reason += "; a fresh store failed too: " + freshReason;
        }
        if (moveError.Length > 0) reason += "; " + moveError;
        store.TryAttach(null, Access.Write, out _);
        EngineLog.Warning($"Preferences store {full} cannot be used ({reason}); preferences of this run are kept in memory only.");
        return store;
    }

    /// <summary>The int stored under the key, or the default when the key is absent or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    /// <summary>The float stored under the key, or the default when the key is absent or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;
    }

    /// <summary>The string stored under the key, or the default when the key is absent or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores an int under the key (replacing any value of any type) until the next Save writes it.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>Stores a float under the key (replacing any value of any type) until the next Save writes it.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores a string under the key (replacing any value of any type) until the next Save writes it.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    /// <summary>True when the key holds a value of any type, saved or not.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>Removes the key; the removal is written by the next Save.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values.Remove(key);
            dirty.Add(key);
        }
    }

    /// <summary>Removes every key; the removal is written by the next Save.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            dirty.Clear();
            clearPending = true;
        }
    }

    /// <summary>
    /// Writes every change since the last Save in one transaction. On failure one Error is logged, nothing of the
    /// batch is written and the changes stay pending for the next Save; returns whether it succeeded. A read-only
    /// store keeps its changes in memory and returns false without a line (it said so when it was opened).
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (disposed || connection == null) return false;
            if (!clearPending && dirty.Count == 0) return true;
            try
            {
                using var transaction = connection.BeginTransaction();
                if (clearPending)
                {
                    deleteAll!.Transaction = transaction;
                    deleteAll.ExecuteNonQuery();
                }
                upsert!.Transaction = transaction;
                delete!.Transaction = transaction;
                foreach (var key in dirty)
                {
                    if (values.TryGetValue(key, out var e))
                    {
                        upsertKey!.Value = key;
                        upsertKind!.Value = (long)e.Kind;
                        upsertValue!.Value = e.Kind switch
                        {
                            Kind.Int => e.Int,
                            Kind.Float => e.Float,
                            _ => e.Text!,
                        };
                        upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        deleteKey!.Value = key;
                        delete.ExecuteNonQuery();
                    }
                }
                transaction.Commit();
                dirty.Clear();
                clearPending = false;
                return true;
            }
            catch (SqliteException e)
            {
                EngineLog.Error($"Saving preferences to {FilePath ?? "memory"} failed: {e.Message}; the changes stay pending for the next save.");
                return false;
            }
        }
    }

    /// <summary>Saves pending changes and closes the store.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            Save();
            disposed = true;
            CloseConnection();
        }
        Interlocked.CompareExchange(ref current, null, this);
    }

    /// <summary>The open connection, for tests that watch the store's transactions.</summary>
    internal SqliteConnection? Connection => connection;

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = entry;
            dirty.Add(key);
        }
    }

    private bool TryAttach(string? path, Access access, out string reason)
    {
        CloseConnection();
        values.Clear();
        dirty.Clear();
        clearPending = false;
        SqliteConnection? conn = null;
        try
        {
            if (path != null && access == Access.Write) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = path == null ? ":memory:" : access == Access.Immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
                Mode = access == Access.Write ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 2,
            };
            conn = new SqliteConnection(builder.ToString());
            conn.Open();
            // Read and check before changing anything, so a file that is moved aside is moved as it was found.
            if (path != null)
            {
                var check = Scalar(conn, "PRAGMA quick_check;") as string;
                if (check != "ok") throw new InvalidDataException("integrity check failed: " + check);
            }
            if (access != Access.Write)
            {
                int skipped = Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';") is 1L ? Load(conn) : 0;
                conn.Dispose();
                if (skipped > 0)
                    EngineLog.Warning($"Preferences store {path}: ignored {skipped} stored value(s) of an unknown type.");
                reason = "";
                return true;
            }
            // A file the system lets this process read but not write opens read-only without an error.
            if (path != null && SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
                throw new IOException("the file is read-only");
            Execute(conn, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);");
            int ignored = Load(conn);
            if (path != null)
            {
                Execute(conn, "PRAGMA journal_mode=WAL;");
                Execute(conn, "PRAGMA synchronous=FULL;");
            }

            upsert = Prepare(conn, "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                                   "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            upsertKind = upsert.Parameters.Add("$type", SqliteType.Integer);
            // No declared type: the value binds as INTEGER, REAL or TEXT from what it holds.
            upsertValue = upsert.Parameters.AddWithValue("$value", DBNull.Value);
            upsert.Prepare();
            delete = Prepare(conn, "DELETE FROM prefs WHERE key = $key;");
            deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
            delete.Prepare();
            deleteAll = Prepare(conn, "DELETE FROM prefs;");
            deleteAll.Prepare();
            connection = conn;
            IsPersistent = path != null;
            if (ignored > 0)
                EngineLog.Warning($"Preferences store {path ?? "memory"}: ignored {ignored} stored value(s) of an unknown type.");
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            upsert?.Dispose();
            delete?.Dispose();
            deleteAll?.Dispose();
            upsert = delete = deleteAll = null;
            conn?.Dispose();
            values.Clear();
            reason = e.Message;
            return false;
        }
    }

    private int Load(SqliteConnection conn)
    {
        int ignored = 0;
        using var command = conn.CreateCommand();
        command.CommandText = "SELECT key, type, value, typeof(key), typeof(type), typeof(value) FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(3) != "text" || reader.GetString(4) != "integer")
            {
                ignored++;
                continue;
            }
            var key = reader.GetString(0);
            var valueType = reader.GetString(5);
            switch ((Kind)reader.GetInt64(1))
            {
                case Kind.Int when valueType == "integer" && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue:
                    values[key] = new Entry(Kind.Int, reader.GetInt64(2), 0, null);
                    break;
                case Kind.Float when valueType is "real" or "integer":
                    values[key] = new Entry(Kind.Float, 0, reader.GetDouble(2), null);
                    break;
                case Kind.String when valueType == "text":
                    values[key] = new Entry(Kind.String, 0, 0, reader.GetString(2));
                    break;
                default:
                    ignored++;
                    break;
            }
        }
        return ignored;
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
        IsPersistent = false;
    }

    // Changes a read-only open cannot see without the shared-memory file; the file is then not opened as unchanging.
    private static bool HasJournal(string path)
    {
        var journal = new FileInfo(path + "-wal");
        return journal.Exists && journal.Length > 0;
    }

    private static bool IsBusy(string reason) =>
        reason.Contains("database is locked", StringComparison.OrdinalIgnoreCase) ||
        reason.Contains("database table is locked", StringComparison.OrdinalIgnoreCase);

    // Moves the file and its journal aside together, so a stale WAL never meets the fresh store.
    private static string? MoveAside(string path, out string error)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            error = "";
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "moving it aside failed: " + e.Message;
            return File.Exists(path) ? null : aside;
        }
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var command = conn.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var command = conn.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static SqliteCommand Prepare(SqliteConnection conn, string sql)
    {
        var command = conn.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
