/*
 * Supplies the storage tests with a recorder for engine log lines and a temp folder of their own,
 * both released by Dispose.
 */
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Tests.Storage;

/// <summary>Collects engine log lines while alive, with the console kept quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly IDisposable subscription;

    public LogCapture()
    {
        EngineLog.WriteToConsole = false;
        subscription = EngineLog.Subscribe(e =>
        {
            // Lines can arrive from worker threads, so adding and copying share one lock.
            lock (entries) entries.Add(e);
        });
    }

    public List<LogEntry> Entries
    {
        get
        {
            // Returns a copy, so a test can go through it while more lines are being logged.
            lock (entries) return new List<LogEntry>(entries);
        }
    }

    public List<LogEntry> At(LogLevel level) => Entries.FindAll(e => e.Level == level);

    public void Dispose() => subscription.Dispose();
}

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The Path initializer runs before this body, so the name is already set.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stillwend-tests-" + Guid.NewGuid().ToString("N")[..12]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
