using System.Text.Json;
using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

public class StateFileTests : IDisposable
{
    private readonly PlatformFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"users\":{\"1\":{\"achievements\":{\"a\":{\"count\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"leaderboards\":{\"board\":[{\"score\":\"lots\"}]}}")]
    [InlineData("{\"version\":7}")]
    [InlineData("null")]
    public void ACorruptFileIsMovedAsideWithOneWarningAndAFreshStateIsSaved(string content)
    {
        f.Sdk.Dispose();
        File.WriteAllText(f.StateFile, content);
        int logged = f.T.Log.Count;

        var sdk = f.Open();
        var aside = Path.Combine(f.Folder, $"platform.corrupt-{f.T.Clock.Now:yyyyMMdd-HHmmss}.json");
        Assert.Equal(content, File.ReadAllText(aside));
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
        var sdk = f.Open(new LocalPlatformOptions());
        sdk.WriteLeaderboardEntry("board", 10);
        f.T.Frame();
        sdk.Dispose();
        Assert.Null(sdk.StateFilePath);
        Assert.Empty(Directory.GetFiles(f.Folder));
    }
}
