/*
 * Checks how the local platform store treats a state file it can't use in full: corrupt, partly
 * bad, of a newer version, or with no data folder set. Where a file is needed, the test closes the
 * fixture's SDK, writes the text by hand and then opens a new SDK or calls PlatformStateFile.Load.
 * Progress reaches the disk when a frame runs, so a test unlocks something and steps a frame
 * before it reads the file back. Where warnings matter, it marks the log's length first and judges
 * what was added after the mark.
 */
using System.Text.Json;
using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

public class StateFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the folder
    /// state of another through this field.
    /// </summary>
    private readonly PlatformFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The cases are unreadable as a whole in different ways: empty text, JSON cut off in the
    /// middle, and two valid JSON texts whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"users\":{\"1\":{\"achievements\":{\"a\":{\"count\":")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void ACorruptFileIsMovedAsideWithOneWarningAndAFreshStateIsSaved(string content)
    {
        f.Sdk.Dispose();
        File.WriteAllText(f.StateFile, content);
        // Entries before this mark come from the fixture's first SDK and must not count as
        // warnings about the planted file.
        int logged = f.T.Log.Count;

        var sdk = f.Open();
        var aside = Path.Combine(f.Folder, $"platform.corrupt-{f.T.Clock.Now:yyyyMMdd-HHmmss}.json");
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file was moved, not copied, and opening alone writes no new one; the next file
        // appears after the unlock and the frame below.
        Assert.False(File.Exists(f.StateFile));
        var warning = Assert.Single(f.T.Log.Skip(logged), e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.GetFileName(aside), warning.Message);

        sdk.DefineAchievement(new AchievementDefinition("a", AchievementType.Simple));
        sdk.UnlockAchievement("a");
        f.T.Frame();
        using var saved = JsonDocument.Parse(File.ReadAllText(f.StateFile));
        Assert.True(saved.RootElement.GetProperty("users").GetProperty("1").GetProperty("achievements").GetProperty("a").GetProperty("unlocked").GetBoolean());
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Mixes good and bad entries at several depths. Readable are calm, night, which has no count
    /// at all, and two rows of board; a wrongly typed count, a bad time, a number for a user, a row
    /// with a text score and a text for a board are not.
    /// </summary>
    private const string PartlyBad = """
        {
          "version": 1,
          "users": {
            "1": { "achievements": {
              "calm": { "count": 3, "unlocked": true },
              "streak": { "count": "lots" },
              "dawn": { "count": 1, "unlockTime": "not a time" },
              "night": { "fields": "0101" } } },
            "2": 5
          },
          "leaderboards": {
            "board": [ { "userId": 1, "score": 40 }, { "score": "high" }, { "userId": 2, "score": 90 } ],
            "broken": "none"
          }
        }
        """;

    [Fact]
    public void APartlyBadFileKeepsEveryEntryThatReadsNamesTheRestOnceAndKeepsTheOriginalAside()
    {
        f.Sdk.Dispose();
        File.WriteAllText(f.StateFile, PartlyBad);
        int logged = f.T.Log.Count;

        // Load is called directly so that the state it read can be inspected before any SDK works
        // on it.
        var state = PlatformStateFile.Load(f.StateFile, f.T.Clock.Now, out bool writable);

        Assert.True(writable);
        var achievements = state.Users["1"].Achievements;
        Assert.Equal(["calm", "night"], achievements.Keys.Order());
        Assert.Equal((3ul, true), (achievements["calm"].Count, achievements["calm"].Unlocked));
        Assert.Equal("0101", achievements["night"].Fields);
        // The file lists 40 before 90, so this also checks that the rows come back with the
        // highest score first.
        Assert.Equal([90L, 40L], state.Leaderboards["board"].Select(e => e.Score));
        Assert.False(state.Leaderboards.ContainsKey("broken"));
        var warning = Assert.Single(f.T.Log.Skip(logged), e => e.Level != LogLevel.Info);
        // A bad entry is named by its path in the file, and a list row by its zero-based place
        // there: the row with the score "high" is board[1], although it is dropped from the
        // result.
        foreach (var named in new[] { "users.1.achievements.streak", "users.1.achievements.dawn", "users.2", "leaderboards.board[1]", "leaderboards.broken" })
            Assert.Contains(named, warning.Message);
        Assert.DoesNotContain("calm", warning.Message);
        // Unlike a wholly corrupt file, this one stays in place and a copy is set aside, so the
        // good entries can still be read on the next open.
        Assert.Equal(PartlyBad, File.ReadAllText(f.StateFile));
        var aside = Path.Combine(f.Folder, $"platform.corrupt-{f.T.Clock.Now:yyyyMMdd-HHmmss}.json");
        Assert.Equal(PartlyBad, File.ReadAllText(aside));

        // The run's next save keeps what was read.
        var sdk = f.Open();
        sdk.DefineAchievement(new AchievementDefinition("b", AchievementType.Simple));
        sdk.UnlockAchievement("b");
        f.T.Frame();
        using var saved = JsonDocument.Parse(File.ReadAllText(f.StateFile));
        var savedAchievements = saved.RootElement.GetProperty("users").GetProperty("1").GetProperty("achievements");
        Assert.True(savedAchievements.GetProperty("calm").GetProperty("unlocked").GetBoolean());
        Assert.True(savedAchievements.GetProperty("b").GetProperty("unlocked").GetBoolean());
        // The third row, the unreadable one, is gone for good from the saved file; it survives in
        // the copy set aside.
        Assert.Equal(2, saved.RootElement.GetProperty("leaderboards").GetProperty("board").GetArrayLength());
    }

    [Fact]
    public void AFileOfANewerVersionIsLeftUntouchedWhileTheRunKeepsItsProgressInMemory()
    {
        f.Sdk.Dispose();
        // Version 2 with an otherwise readable user and a further key, so the version alone has to
        // stop the store from using or rewriting it.
        const string Newer = """{ "version": 2, "users": { "1": { "achievements": { "a": { "count": 1, "unlocked": true } } } }, "friends": [] }""";
        File.WriteAllText(f.StateFile, Newer);
        int logged = f.T.Log.Count;

        var sdk = f.Open();
        sdk.DefineAchievement(new AchievementDefinition("b", AchievementType.Simple));
        sdk.UnlockAchievement("b");
        f.T.Frame();
        // Closing as well as stepping a frame gives both moments a chance to write before the file
        // is compared.
        sdk.Dispose();

        Assert.Equal(Newer, File.ReadAllText(f.StateFile));
        // One file in the folder means that no copy was set aside either.
        Assert.Single(Directory.GetFiles(f.Folder));
        var warning = Assert.Single(f.T.Log.Skip(logged), e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("newer version (2)", warning.Message);
    }

    /// <summary>
    /// No frame runs between the two openings, so both files would get the same stamp; the second
    /// gets -1 after it instead of replacing the first.
    /// </summary>
    [Fact]
    public void ASecondCorruptFileInTheSameSecondGetsItsOwnName()
    {
        f.Sdk.Dispose();
        File.WriteAllText(f.StateFile, "first");
        f.Open();
        f.Sdk.Dispose();
        File.WriteAllText(f.StateFile, "second");
        f.Open();
        var stamp = f.T.Clock.Now.ToString("yyyyMMdd-HHmmss");
        Assert.Equal("first", File.ReadAllText(Path.Combine(f.Folder, $"platform.corrupt-{stamp}.json")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(f.Folder, $"platform.corrupt-{stamp}-1.json")));
    }

    [Fact]
    public void WithoutADataFolderNothingIsWritten()
    {
        // Default options name no folder, so StateFilePath is null and the leaderboard entry lives
        // in memory.
        var sdk = f.Open(new LocalPlatformOptions());
        sdk.WriteLeaderboardEntry("board", 10);
        f.T.Frame();
        sdk.Dispose();
        Assert.Null(sdk.StateFilePath);
        Assert.Empty(Directory.GetFiles(f.Folder));
    }
}
