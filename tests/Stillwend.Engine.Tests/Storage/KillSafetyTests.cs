/*
 * Both tests hand KillRounds a child mode, a target file and a check. Each round starts the child,
 * reads a few lines reporting finished writes, kills it, and passes the last reported number to
 * the check, which opens what is left on disk. The target is kept between rounds, so later
 * children work over a file that survived a kill.
 */
using System.Diagnostics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

/// <summary>
/// Kills a child process that keeps writing, at random moments, and checks what it leaves behind: whole files and
/// whole saves only. Bounded to a few seconds of rounds.
/// </summary>
public class KillSafetyTests
{
    /// <summary>
    /// Bounds each wait on the child, so a hung process fails the test well before its 60-second
    /// limit.
    /// </summary>
    private static readonly TimeSpan LineWait = TimeSpan.FromSeconds(15);

    [Fact(Timeout = 60000)]
    public async Task AWriterKilledMidWriteLeavesTheOldFileOrTheNewOneNeverPartOfOne()
    {
        using var temp = new TempFolder();
        var target = temp.File("big.bin");
        await KillRounds("safe-writer", target, TestContext.Current.CancellationToken, lastReported =>
        {
            Assert.True(File.Exists(target), "a reported write left no file");
            int fill = ChildProcess.FillIn(File.ReadAllBytes(target));
            // The child can finish a write and die before printing its line, so the fill of the
            // next write is accepted as well.
            Assert.True(fill == ChildProcess.FillOf(lastReported) || fill == ChildProcess.FillOf(lastReported + 1),
                $"after write {lastReported} the file held fill {fill}");
        });
    }

    [Fact(Timeout = 60000)]
    public async Task PreferencesKilledMidSaveReopenWithTheLastWholeSave()
    {
        using var temp = new TempFolder();
        var target = temp.File("preferences.db");
        await KillRounds("preferences", target, TestContext.Current.CancellationToken, lastReported =>
        {
            using var log = new LogCapture();
            using var store = Preferences.Open(target);
            Assert.Empty(log.At(LogLevel.Warning));
            Assert.True(store.IsPersistent);
            int generation = int.Parse(store.GetString("generation", "0"), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(generation, lastReported, lastReported + 1);
            // Each key must carry the same generation; a mix would mean that only part of a save
            // had reached the file.
            for (int i = 0; i < ChildProcess.PreferenceKeys; i++) Assert.Equal(generation, store.GetInt("k" + i, -1));
        });
    }

    private static async Task KillRounds(string mode, string target, CancellationToken token, Action<int> check)
    {
        var random = new Random(20260105);
        var elapsed = Stopwatch.StartNew();
        // Three rounds always run, and up to ten while less than three seconds have passed.
        for (int round = 0; round < 3 || (round < 10 && elapsed.Elapsed < TimeSpan.FromSeconds(3)); round++)
        {
            using var child = ChildProcess.Start(mode, target);
            var output = child.StandardOutput;
            // Every line the child printed stands for a write that had finished.
            int lastReported = 0;
            try
            {
                // Wait for a few whole writes, then kill at a random moment of a later one.
                for (int writes = random.Next(1, 4); writes > 0; writes--)
                {
                    // One to three lines are awaited, so at least one write is complete before the
                    // kill.
                    var line = await output.ReadLineAsync(token).AsTask().WaitAsync(LineWait, token);
                    if (line == null) Assert.Fail("child ended early: " + await child.StandardError.ReadToEndAsync(token));
                    lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                }
                await Task.Delay(random.Next(0, 12), token);
            }
            finally
            {
                // Killing in the finally block leaves no child behind after a failure, and the
                // wait ignores the test's token so that cancellation cannot skip it.
                child.Kill();
                await child.WaitForExitAsync(CancellationToken.None).WaitAsync(LineWait, CancellationToken.None);
            }
            // The pipe may still hold lines printed before the kill. If 2 was read while 3 and 4
            // were waiting, the file may rightly hold write 4, which the check would reject
            // without this catch-up.
            for (string? line; (line = await output.ReadLineAsync(token)) != null;)
                if (line.Length > 0) lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            check(lastReported);
        }
    }
}
