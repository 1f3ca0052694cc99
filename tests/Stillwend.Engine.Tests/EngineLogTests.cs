/*
 * Checks what EngineLog writes to its file against what it hands to subscribers: the file gets one
 * escaped line per message, while subscribers get the message unchanged. The log is static, so the
 * constructor points it at a file in a new temporary folder and Dispose closes it before deleting
 * that folder. Each test logs while subscribed, then reads the file back through FileLines, and
 * AfterTime drops the time stamp, which differs from run to run.
 */
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Tests;

public sealed class EngineLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("engine-log-").FullName;
    private readonly string file;

    public EngineLogTests()
    {
        EngineLog.WriteToConsole = false;
        file = Path.Combine(folder, "test.log");
        EngineLog.OpenFile(file);
    }

    public void Dispose()
    {
        EngineLog.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Closes the log before reading, so what was logged is in the file and the file is no longer
    /// held open. Anything logged after this call is missing from the result, so call it last.
    /// Dispose closes the log a second time, which CloseFile has to accept.
    /// </summary>
    private string[] FileLines()
    {
        EngineLog.CloseFile();
        return File.ReadAllLines(file);
    }

    /// <summary>The part of a plain line after its time stamp.</summary>
    private static string AfterTime(string line) => line[(line.IndexOf(' ') + 1)..];

    [Theory]
    [InlineData("deep link 'a\n12:00:00.000 Error   forged'", "deep link 'a\\n12:00:00.000 Error   forged'")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("colour \u001b[31mred\u001b[0m", "colour \\u001B[31mred\\u001B[0m")]
    [InlineData("nul\0 del\u007f c1\u0085 sep\u2028", "nul\\u0000 del\\u007F c1\\u0085 sep\\u2028")]
    [InlineData("plain text, é and 山 stay", "plain text, é and 山 stay")]
    public void OutsideTextCannotStartALineOfItsOwn(string message, string written)
    {
        var seen = new List<LogEntry>();
        using (EngineLog.Subscribe(seen.Add)) EngineLog.Warning(message);

        var line = Assert.Single(FileLines());
        Assert.Equal("Warning " + written, AfterTime(line));
        // Subscribers get the text as it was written.
        Assert.Equal(message, Assert.Single(seen).Message);
    }

    /// <summary>
    /// The word is padded to eight columns, so "Error" is followed by three spaces and "Warning" by
    /// one. The colour pair around a message is dropped from the file, but other markup such as
    /// &lt;b&gt; or a lone '&lt;' stays.
    /// </summary>
    [Theory]
    [InlineData("Warning", LogLevel.Warning, "<color=orange>[Catalogue] config/music.json: $.x: bad</color>", "Warning [Catalogue] config/music.json: $.x: bad")]
    [InlineData("Success", LogLevel.Info, "<color=green>done</color>", "Success done")]
    [InlineData("Error", LogLevel.Error, "<color=red>a\nb</color>", "Error   a\\nb")]
    [InlineData("Info", LogLevel.Info, "kept <b>as</b> < written", "Info    kept <b>as</b> < written")]
    [InlineData("Info", LogLevel.Info, "deep link: a\u001b[31m\u0007b\u2028c", "Info    deep link: a\\u001B[31m\\u0007b\\u2028c")]
    public void ALevelledLoggersLineShowsItsOwnLevelWithoutColourTags(string word, LogLevel severity, string message, string written)
    {
        var seen = new List<LogEntry>();
        using (EngineLog.Subscribe(seen.Add)) EngineLog.WriteLevelled(word, severity, message);

        Assert.Equal(written, AfterTime(Assert.Single(FileLines())));
        // To subscribers (the engine's console) it is one ordinary entry carrying the tinted text.
        var entry = Assert.Single(seen);
        // Level stays Info even for an "Error" line; a subscriber that needs the real seriousness
        // must read Severity.
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal(message, entry.Message);
        Assert.Equal(severity, entry.Severity);
        Assert.Equal(word, entry.WriterLevel);
    }

    [Fact]
    public void TheEnginesOwnLinesAreAsSeriousAsTheirLevel()
    {
        var seen = new List<LogEntry>();
        using (EngineLog.Subscribe(seen.Add))
        {
            EngineLog.Info("i");
            EngineLog.Error("e <color=red>kept</color>");
        }
        Assert.Equal([LogLevel.Info, LogLevel.Error], seen.Select(e => e.Severity));
        // Error keeps the colour tags in its line: only lines from WriteLevelled have them
        // removed.
        Assert.Equal(["Info    i", "Error   e <color=red>kept</color>"], FileLines().Select(AfterTime));
    }
}
