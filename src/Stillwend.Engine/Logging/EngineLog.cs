namespace Stillwend.Engine.Logging;

/// <summary>Severity of an engine trace line.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One trace line as subscribers receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's trace log: plain lines to the console, an optional rolling file and any subscribers
/// (the test host, the debug overlay).
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Subscribers = new();
    private static Action<LogEntry>[] snapshot = Array.Empty<Action<LogEntry>>();
    private static TextWriter? file;
    private static string? filePath;
    private static long fileBytes;

    /// <summary>When false, lines are not written to the console (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Largest size of the log file before it is rolled over to "name.1".</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Adds a subscriber; dispose the result to remove it.</summary>
    public static IDisposable Subscribe(Action<LogEntry> subscriber)
    {
        lock (Gate)
        {
            Subscribers.Add(subscriber);
            snapshot = Subscribers.ToArray();
        }
        return new Subscription(subscriber);
    }

    /// <summary>Starts writing lines to the given file, rolling it over when it grows past <see cref="MaxFileBytes"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                fileBytes = stream.Length;
                file = new StreamWriter(stream) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                filePath = null;
                Console.Error.WriteLine($"[engine] Warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        Action<LogEntry>[] subs;
        lock (Gate)
        {
            subs = snapshot;
            string line = Format(entry);
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            if (file != null) WriteFileLocked(line);
        }
        foreach (var sub in subs)
        {
            try { sub(entry); }
            catch (Exception e) { Console.Error.WriteLine($"[engine] log subscriber failed: {e.Message}"); }
        }
    }

    /// <summary>The plain text form of a line: time, level, message.</summary>
    public static string Format(LogEntry entry) => $"{entry.Time:HH:mm:ss.fff} {entry.Level,-7} {entry.Message}";

    private static void WriteFileLocked(string line)
    {
        try
        {
            if (fileBytes > MaxFileBytes && filePath != null)
            {
                var path = filePath;
                CloseFileLocked();
                File.Move(path, path + ".1", overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream) { AutoFlush = true };
                filePath = path;
                fileBytes = 0;
            }
            file!.WriteLine(line);
            fileBytes += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        filePath = null;
    }

    private sealed class Subscription(Action<LogEntry> subscriber) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                Subscribers.Remove(subscriber);
                snapshot = Subscribers.ToArray();
            }
        }
    }
}
