namespace Stillwend.Tests.Core;

public class FavoritesTests : IDisposable
{
    private readonly RootFixture f = new();

    public void Dispose() => f.Dispose();

    private static string Value(string key) => RootFixture.Store.GetString(key, "<absent>");

    private string FilePath => Path.Combine(f.Folder, "cloud", Overlord.favoritesTextFileName);

    private void UseTextFile(string? content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (content != null) File.WriteAllText(FilePath, content);
        f.Root.readFavoritesFromTextFile = true;
        f.Root.pathToFavoritesTextFile = FilePath;
    }

    private static string Triple(int n, string meditation, string environment, string music) =>
        $"favoriteMeditationFromGrouping_{n}:{meditation}\nfavoriteEnvironmentFromGrouping_{n}:{environment}\nfavoriteMusicFromGrouping_{n}:{music}\n";

    [Fact]
    public void RemovingTheSecondOfThreeGroupingsClosesUpTheNumbers()
    {
        f.ChooseAudio(f.Lake, f.Calm, f.Rain);
        f.Root.AddToFavorites();
        f.ChooseAudio(f.Forest, f.Sleep, f.Harp);
        f.Root.AddToFavorites();
        f.ChooseTimed(f.Lake, 20, f.Harp);
        f.Root.AddToFavorites();

        f.ChooseAudio(f.Forest, f.Sleep, f.Harp);
        f.Root.RemoveFromFavorites();

        Assert.Equal(2, RootFixture.Store.GetInt("currentHighestFavoriteIndex", -1));
        Assert.Equal(("calm01.mp3", "LAKE", "RAIN"), (Value("favoriteMeditationFromGrouping_1"), Value("favoriteEnvironmentFromGrouping_1"), Value("favoriteMusicFromGrouping_1")));
        Assert.Equal(("20", "LAKE", "HARP"), (Value("favoriteMeditationFromGrouping_2"), Value("favoriteEnvironmentFromGrouping_2"), Value("favoriteMusicFromGrouping_2")));
        Assert.False(RootFixture.Store.HasKey("favoriteEnvironmentFromGrouping_3"));
        Assert.Equal(2, f.Root.savedFavorites.Count);
        Assert.False(f.Root.SelectedSettingsAlreadyAddedToFavoritesInPreferences());
    }

    [Fact]
    public void ATimedGroupingStoresItsMinutesAndReadsBackAsALength()
    {
        f.ChooseTimed(f.Forest, 20, f.Rain);
        f.Root.AddToFavorites();
        Assert.Equal("20", Value("favoriteMeditationFromGrouping_1"));

        f.Root.LoadFavorites();
        var favorite = Assert.Single(f.Root.savedFavorites);
        Assert.Equal((20, null, f.Forest, f.Rain), (favorite.MeditationLength, favorite.Meditation, favorite.Environment, favorite.MusicTrack));
        Assert.Equal(new[] { f.Forest }, f.Root.favoritedEnvironments);
    }

    [Fact]
    public void FavouritesStoredInOneLanguageAreFoundAddedOnceAndRemovedInAnother()
    {
        f.ChooseAudio(f.Lake, f.Calm, f.Rain);
        f.Root.AddToFavorites();
        RootFixture.Store.SetInt("currentHighestFavoritedEnvironmentIndex", 1);
        RootFixture.Store.SetString("favoriteEnvironment_1", "LAKE");

        f.Config.Localization.Language = Enums.LocalizationLanguage.French;
        f.Root.LoadFavorites();
        Assert.Equal(f.Lake, Assert.Single(f.Root.savedFavorites).Environment);
        Assert.Equal(new[] { f.Lake }, f.Root.favoritedEnvironments);
        Assert.Equal(new[] { f.Rain }, f.Root.favoritedMusicTracks);
        Assert.True(f.Root.SelectedSettingsAlreadyAddedToFavoritesInPreferences());

        f.Root.AddToFavorites();
        Assert.Equal(1, RootFixture.Store.GetInt("currentHighestFavoriteIndex", -1));

        f.Root.RemoveFromFavorites();
        Assert.Equal(0, RootFixture.Store.GetInt("currentHighestFavoriteIndex", -1));
        Assert.Empty(f.Root.savedFavorites);
        Assert.Equal(Enums.LocalizationLanguage.French, f.Config.Localization.Language);
    }

    [Fact]
    public void AGroupingWhoseEnvironmentDoesNotResolveIsSkippedAndKept()
    {
        RootFixture.Store.SetInt("currentHighestFavoriteIndex", 2);
        RootFixture.Store.SetString("favoriteMeditationFromGrouping_1", "calm01.mp3");
        RootFixture.Store.SetString("favoriteEnvironmentFromGrouping_1", "GONE");
        RootFixture.Store.SetString("favoriteMusicFromGrouping_1", "RAIN");
        RootFixture.Store.SetString("favoriteMeditationFromGrouping_2", "10");
        RootFixture.Store.SetString("favoriteEnvironmentFromGrouping_2", "FOREST");
        RootFixture.Store.SetString("favoriteMusicFromGrouping_2", "HARP");

        f.Root.LoadFavorites();

        Assert.Equal(f.Forest, Assert.Single(f.Root.savedFavorites).Environment);
        Assert.Equal("GONE", Value("favoriteEnvironmentFromGrouping_1"));
        Assert.Equal(1, f.Lines("no environment is named 'GONE'"));
    }

    [Fact]
    public void TheFileKeepsTheFirstOfEqualGroupingsThroughASafeRewrite()
    {
        UseTextFile(Triple(1, "calm01.mp3", "LAKE", "RAIN") + Triple(2, "15", "FOREST", "HARP") + Triple(3, "calm01.mp3", "LAKE", "RAIN"));

        f.Root.GetSavedFavoritedGroupings();

        Assert.Equal(Triple(1, "calm01.mp3", "LAKE", "RAIN") + Triple(2, "15", "FOREST", "HARP"), File.ReadAllText(FilePath));
        Assert.Equal(new[] { f.Lake, f.Forest }, f.Root.savedFavorites.Select(x => x.Environment));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    [Theory]
    [InlineData("favoriteMeditationFromGrouping_1:calm01.mp3\nfavoriteEnvironmentFromGrouping_1:LAKE\n", 0, 0)]
    [InlineData("favoriteMeditationFromGrouping_1:calm01.mp3\nfavoriteEnvironmentFromGrouping_1:LAKE\nfavoriteMusicFromGrouping_1:RAIN\nstray line\n", 1, 1)]
    [InlineData("favoriteMeditationFromGrouping_1:calm01.mp3\nfavoriteEnvironmentFromGrouping_1:LAKE\nfavoriteMusicFromGrouping_1:RAIN\n" +
                "favoriteMeditationFromGrouping_2:15\nfavoriteEnvironmentFromGrouping_2:FOREST\n" +
                "favoriteMeditationFromGrouping_1:calm01.mp3\nfavoriteEnvironmentFromGrouping_1:LAKE\nfavoriteMusicFromGrouping_1:RAIN\n", 3, 1)]
    public void AFileNotMadeOfWholeGroupingsIsReadAsFarAsItParsesAndLeftAsItIs(string content, int groupings, int warnings)
    {
        UseTextFile(content);

        f.Root.GetSavedFavoritedGroupings();

        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Equal(groupings, f.Root.savedFavorites.Count);
        Assert.Equal(warnings, f.Lines("is not made of whole groupings"));
    }

    [Fact]
    public void AddingAndRemovingInTextFileModeRewriteTheFileAcrossLanguages()
    {
        UseTextFile(Triple(1, "calm01.mp3", "LAKE", "RAIN") + Triple(2, "15", "FOREST", "HARP"));
        RootFixture.Store.SetInt("currentHighestFavoriteIndex", 2);

        f.Config.Localization.Language = Enums.LocalizationLanguage.French;
        f.ChooseAudio(f.Forest, f.Sleep, f.Rain);
        f.Root.AddToFavorites();
        Assert.True(f.RunUntil(() => File.ReadAllText(FilePath).Contains("sleep01.mp3", StringComparison.Ordinal)));
        Assert.EndsWith(Triple(3, "sleep01.mp3", "FORÊT", "PLUIE"), File.ReadAllText(FilePath));

        f.ChooseAudio(f.Lake, f.Calm, f.Rain);
        f.Root.RemoveFromFavorites();
        Assert.True(f.RunUntil(() => !File.ReadAllText(FilePath).Contains("calm01.mp3", StringComparison.Ordinal)));
        Assert.Equal(Triple(2, "15", "FOREST", "HARP") + Triple(3, "sleep01.mp3", "FORÊT", "PLUIE"), File.ReadAllText(FilePath));
    }

    [Fact]
    public void AMissingFileIsCreatedEmptyAndGivesNoGroupings()
    {
        UseTextFile(null);
        f.Root.GetSavedFavoritedGroupings();
        Assert.Equal("", File.ReadAllText(FilePath));
        Assert.Empty(f.Root.savedFavorites);
    }

    [Fact]
    public void TheTextFileModeShipsOff() => Assert.False(f.Root.readFavoritesFromTextFile);
}
