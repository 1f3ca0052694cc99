using System.Buffers;
using System.Globalization;
using System.Text;
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Logging;

/// <summary>Severity of an engine trace line.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One trace line as subscribers receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time)
{
    /// <summary>
    /// The level word of a levelled logger above the engine that wrote this line as an ordinary entry ("Warning",
    /// "Success"); null for the engine's own lines.
    /// </summary>
    public string? WriterLevel { get; init; }

    /// <summary>How serious the line is: its level, or the level a levelled logger above the engine gave it.</summary>
    public LogLevel Severity { get; init; } = Level;
}

/// <summary>
/// The engine's trace log: plain lines to the console, an optional rolling file and any subscribers
/// (the test host, the debug overlay).
/// </summary>
/// <remarks>
/// Subscribers receive each message as it was written. The console and the file get one line per entry: control
/// characters in the message (a line break inside a launch argument, a file name or a server's answer) are written
/// as escapes such as <c>\n</c>, so no text that came from outside can start a line of its own.
/// </remarks>
public static class EngineLog
{
    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators.
    private static readonly SearchValues<char> ControlCharacters = SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(c => (char)c), .. Enumerable.Range(0x7F, 0x21).Select(c => (char)c), '\u2028', '\u2029']);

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

    public static void Write(LogLevel level, string message) => Write(new LogEntry(level, message, DateTime.Now));

    /// <summary>
    /// Writes a line of a levelled logger above the engine as one ordinary (Info) entry: subscribers receive the text
    /// as given, rich-text colour tags included; the console and the file show <paramref name="levelWord"/> where the
    /// level goes and the text without its tags, on the error stream when <paramref name="severity"/> is above Info.
    /// </summary>
    public static void WriteLevelled(string levelWord, LogLevel severity, string message) =>
        Write(new LogEntry(LogLevel.Info, message, DateTime.Now) { WriterLevel = levelWord, Severity = severity });

    private static void Write(LogEntry entry)
    {
        Action<LogEntry>[] subs;
        lock (Gate)
        {
            subs = snapshot;
            // The plain line is only made when the console or the file reads it; subscribers take the entry itself.
            if (WriteToConsole || file != null)
            {
                string line = Format(entry);
                if (WriteToConsole)
                {
                    if (entry.Severity == LogLevel.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                if (file != null) WriteFileLocked(line);
            }
        }
        foreach (var sub in subs)
        {
            try { sub(entry); }
            catch (Exception e) { Console.Error.WriteLine($"[engine] log subscriber failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// The plain text form of a line, as the console and the file show it: time, level word, message on one line
    /// (control characters escaped; a levelled logger's line without its colour tags).
    /// </summary>
    public static string Format(LogEntry entry)
    {
        // Escaped before the tags are stripped: stripping drops control characters it does not lay out, which would hide them.
        string message = EscapeControlCharacters(entry.Message ?? "");
        if (entry.WriterLevel != null) message = RichText.Strip(message);
        return $"{entry.Time:HH:mm:ss.fff} {entry.WriterLevel ?? entry.Level.ToString(),-7} {message}";
    }

    /// <summary>The text with every control character (line breaks, tabs, terminal escapes) written as an escape.</summary>
    public static string EscapeControlCharacters(string text)
    {
        int first = text.AsSpan().IndexOfAny(ControlCharacters);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!ControlCharacters.Contains(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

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
