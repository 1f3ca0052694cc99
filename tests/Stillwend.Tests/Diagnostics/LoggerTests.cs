/*
 * Checks how the application's logger formats, filters and reports lines. A line can leave by two
 * routes: to the log, captured in bed.Lines and bed.EngineLines and subject to the threshold, and
 * to the static telemetry sink, captured in reports and not subject to it. Each test calls Boot
 * first, which creates the root that supplies Overlord.Logger and empties the captured lines.
 */
using Stillwend.Tests.Boot;
namespace Stillwend.Tests.Diagnostics;

public sealed class LoggerTests : IDisposable
{
    private readonly TestHost bed = new();
    private readonly List<string> reports = new();

    /// <summary>
    /// The sink is static and outlives the test, so Dispose clears it; otherwise later tests would
    /// go on adding to this instance's list.
    /// </summary>
    public LoggerTests() => Logger.TelemetrySink = reports.Add;

    public void Dispose()
    {
        Logger.TelemetrySink = null;
        bed.Dispose();
    }

    /// <summary>
    /// The threshold is set after the root exists, and the lines written during start-up are then
    /// cleared, so the tests count only what they log themselves.
    /// </summary>
    private Config Boot(Enums.LoggingLevel threshold, Enums.StillwendVersion edition = Enums.StillwendVersion.Stillwend)
    {
        var config = Fixtures.Config(edition: edition);
        bed.CreateRoot(config);
        config.Debugging.LoggingLevel = threshold;
        bed.Lines.Clear();
        bed.EngineLines.Clear();
        return config;
    }

    [Theory]
    [InlineData(Enums.LoggingLevel.Info, "", "", "m", "m")]
    [InlineData(Enums.LoggingLevel.Success, "C", "", "m", "<color=green>[C] m</color>")]
    [InlineData(Enums.LoggingLevel.Warning, "", "M", "m", "<color=orange>[M] m</color>")]
    [InlineData(Enums.LoggingLevel.Error, "C", "M", "m", "<color=red>[C] [M] m</color>")]
    [InlineData(Enums.LoggingLevel.Info, "   ", null, null, "[   ] ")]
    public void LinesAreFormattedTintedAndWrittenToTheEngineLog(Enums.LoggingLevel level, string className, string? methodName, string? message, string expected)
    {
        // Empty and null names get no brackets, but a name of spaces does, and a null message is
        // written as empty: "   ", null, null gives "[   ] ".
        Boot(Enums.LoggingLevel.Info);
        Overlord.Logger!.Log(level, className, methodName!, message!);

        Assert.Equal(expected, Assert.Single(bed.Lines).Line);
        var entry = Assert.Single(bed.EngineLines);
        // The engine entry has level Info even for an error; the logger's own level travels in
        // Severity, which the last test checks.
        Assert.Equal(Engine.Logging.LogLevel.Info, entry.Level);
        Assert.Equal(expected, entry.Message);
    }

    [Theory]
    [InlineData(Enums.LoggingLevel.Info, 4)]
    [InlineData(Enums.LoggingLevel.Warning, 2)]
    [InlineData(Enums.LoggingLevel.Error, 1)]
    [InlineData(Enums.LoggingLevel.None, 0)]
    public void LinesBelowTheThresholdAreDropped(Enums.LoggingLevel threshold, int written)
    {
        Boot(threshold);
        foreach (var level in new[] { Enums.LoggingLevel.Info, Enums.LoggingLevel.Success, Enums.LoggingLevel.Warning, Enums.LoggingLevel.Error })
            Overlord.Logger!.Log(level, "m");
        // The levels rank Info, Success, Warning, Error, and a line at the threshold itself
        // passes: Warning lets 2 of the 4 through. None ranks above them all.
        Assert.Equal(written, bed.Lines.Count);
    }

    [Theory]
    [InlineData(Enums.StillwendVersion.Stillwend, 1)]
    [InlineData(Enums.StillwendVersion.Solenne, 0)]
    [InlineData(Enums.StillwendVersion.Drowsen, 0)]
    public void ErrorsOfTheStillwendEditionAreReportedWhateverTheThreshold(Enums.StillwendVersion edition, int posted)
    {
        // With None nothing may reach the log, so a report that arrives must have bypassed the
        // threshold. The warning shows that only the error is posted.
        Boot(Enums.LoggingLevel.None, edition);
        Overlord.Logger!.Log(Enums.LoggingLevel.Error, "X", "Y", "M");
        Overlord.Logger!.Log(Enums.LoggingLevel.Warning, "X", "Y", "M");

        Assert.Empty(bed.Lines);
        Assert.Equal(posted, reports.Count);
        if (posted == 1) Assert.Equal("Error in X:Y: M", reports[0]);
    }

    [Fact]
    public void BlankNamesAreReportedAsUnknown()
    {
        Boot(Enums.LoggingLevel.Info);
        Overlord.Logger!.Log(Enums.LoggingLevel.Error, "   ", "", "M");
        Overlord.Logger!.Log(Enums.LoggingLevel.Error, "M2");
        Assert.Equal(new[] { "Error in (unknown class):(unknown method): M", "Error in (unknown class):(unknown method): M2" }, reports);
        // Only the report replaces a blank class name; the log line keeps the spaces in their
        // brackets.
        Assert.Equal("<color=red>[   ] M</color>", bed.Lines[0].Line);
    }

    [Theory]
    [InlineData(Enums.LoggingLevel.Info, "Info    [C] m", Engine.Logging.LogLevel.Info)]
    [InlineData(Enums.LoggingLevel.Success, "Success [C] m", Engine.Logging.LogLevel.Info)]
    [InlineData(Enums.LoggingLevel.Warning, "Warning [C] m", Engine.Logging.LogLevel.Warning)]
    [InlineData(Enums.LoggingLevel.Error, "Error   [C] m", Engine.Logging.LogLevel.Error)]
    public void TheTerminalAndLogFileShowTheLoggersLevelWithoutTags(Enums.LoggingLevel level, string plain, Engine.Logging.LogLevel severity)
    {
        Boot(Enums.LoggingLevel.Info);
        Overlord.Logger!.Log(level, "C", "", "m");

        var entry = Assert.Single(bed.EngineLines);
        string line = Engine.Logging.EngineLog.Format(entry);
        // Cuts off everything up to the first space. What remains is the level name padded to
        // eight characters and the text, with the colour tags gone.
        Assert.Equal(plain, line[(line.IndexOf(' ') + 1)..]);
        Assert.Equal(severity, entry.Severity);
    }
}
