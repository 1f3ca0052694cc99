/*
 * Tests how favourite groupings of a meditation or a length, an environment and a music track are
 * added, found, removed and reloaded. By default they live in numbered preference keys with a
 * highest index beside them; UseTextFile switches the root to a text file holding the same keys as
 * lines. The constructor creates the root before each test, so a test that writes preferences or a
 * file itself has to call a load method afterwards. Adding and removing act on the current
 * selection, which the Choose calls set beforehand.
 */
using Stillwend.Tests.Boot;
namespace Stillwend.Tests.Core;

public class FavoritesTests : IDisposable
{
    private readonly TestHost f = new(new HostOptions { EmptyAssets = true });
    private readonly SmallCatalogue c = new();

    public FavoritesTests() => f.CreateRoot(c.Config);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The marker tells a key that does not exist from one that holds an empty string.
    /// </summary>
    private string Value(string key) => f.Prefs.GetString(key, "<absent>");

    private string FilePath => Path.Combine(f.Paths.Cloud, Overlord.favoritesTextFileName);

    /// <summary>
    /// Null creates the folder but no file, for the test of a missing file. The mode is set on the
    /// root directly, after its creation, so nothing is read until the test asks for it.
    /// </summary>
    private void UseTextFile(string? content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (content != null) File.WriteAllText(FilePath, content);
        f.Root.readFavoritesFromTextFile = true;
        f.Root.pathToFavoritesTextFile = FilePath;
    }

    /// <summary>
    /// Builds one grouping in the exact form of the file: three lines in fixed order, each ended by
    /// a newline. Tests compare whole files with it, so a change of order or line ending here
    /// breaks them.
    /// </summary>
    private static string Triple(int n, string meditation, string environment, string music) =>
        $"favoriteMeditationFromGrouping_{n}:{meditation}\nfavoriteEnvironmentFromGrouping_{n}:{environment}\nfavoriteMusicFromGrouping_{n}:{music}\n";

    [Fact]
    public void RemovingTheSecondOfThreeGroupingsClosesUpTheNumbers()
    {
        c.ChooseAudio(c.Lake, c.Calm, c.Rain);
        f.Root.AddToFavorites();
        c.ChooseAudio(c.Forest, c.Sleep, c.Harp);
        f.Root.AddToFavorites();
        c.ChooseTimed(c.Lake, 20, c.Harp);
        f.Root.AddToFavorites();

        // Removal has no index argument; it looks for the selected combination, so the second
        // grouping is selected again first.
        c.ChooseAudio(c.Forest, c.Sleep, c.Harp);
        f.Root.RemoveFromFavorites();

        Assert.Equal(2, f.Prefs.GetInt("currentHighestFavoriteIndex", -1));
        Assert.Equal(("calm01.mp3", "LAKE", "RAIN"), (Value("favoriteMeditationFromGrouping_1"), Value("favoriteEnvironmentFromGrouping_1"), Value("favoriteMusicFromGrouping_1")));
        // The timed grouping has moved from number 3 to 2, and the keys of number 3 must be gone,
        // or a stale copy would remain.
        Assert.Equal(("20", "LAKE", "HARP"), (Value("favoriteMeditationFromGrouping_2"), Value("favoriteEnvironmentFromGrouping_2"), Value("favoriteMusicFromGrouping_2")));
        Assert.False(f.Prefs.HasKey("favoriteEnvironmentFromGrouping_3"));
        Assert.Equal(2, f.Root.savedFavorites.Count);
        Assert.False(f.Root.SelectedSettingsAlreadyAddedToFavoritesInPreferences());
    }

    [Fact]
    public void ATimedGroupingStoresItsMinutesAndReadsBackAsALength()
    {
        c.ChooseTimed(c.Forest, 20, c.Rain);
        f.Root.AddToFavorites();
        Assert.Equal("20", Value("favoriteMeditationFromGrouping_1"));

        // Reloads from the preferences, so the text "20" has to be recognised as a length in
        // minutes and not as the file name of a meditation.
        f.Root.LoadFavorites();
        var favorite = Assert.Single(f.Root.savedFavorites);
        Assert.Equal((20, null, c.Forest, c.Rain), (favorite.MeditationLength, favorite.Meditation, favorite.Environment, favorite.MusicTrack));
        Assert.Equal(new[] { c.Forest }, f.Root.favoritedEnvironments);
    }

    [Fact]
    public void FavouritesStoredInOneLanguageAreFoundAddedOnceAndRemovedInAnother()
    {
        c.ChooseAudio(c.Lake, c.Calm, c.Rain);
        f.Root.AddToFavorites();
        // Environments marked on their own have separate keys and their own highest index. This
        // one names the same lake as the grouping, and the list must still hold it once.
        f.Prefs.SetInt("currentHighestFavoritedEnvironmentIndex", 1);
        f.Prefs.SetString("favoriteEnvironment_1", "LAKE");

        // The stored names stay in English from here on while the selection is compared in French.
        c.Config.Localization.Language = Enums.LocalizationLanguage.French;
        f.Root.LoadFavorites();
        Assert.Equal(c.Lake, Assert.Single(f.Root.savedFavorites).Environment);
        Assert.Equal(new[] { c.Lake }, f.Root.favoritedEnvironments);
        Assert.Equal(new[] { c.Rain }, f.Root.favoritedMusicTracks);
        Assert.True(f.Root.SelectedSettingsAlreadyAddedToFavoritesInPreferences());

        f.Root.AddToFavorites();
        // Still 1: the French selection is recognised as the grouping stored in English, so no
        // second one is added.
        Assert.Equal(1, f.Prefs.GetInt("currentHighestFavoriteIndex", -1));

        f.Root.RemoveFromFavorites();
        Assert.Equal(0, f.Prefs.GetInt("currentHighestFavoriteIndex", -1));
        Assert.Empty(f.Root.savedFavorites);
        // Resolving names of another language must leave the chosen language as it was.
        Assert.Equal(Enums.LocalizationLanguage.French, c.Config.Localization.Language);
    }

    [Fact]
    public void AGroupingWhoseEnvironmentDoesNotResolveIsSkippedAndKept()
    {
        f.Prefs.SetInt("currentHighestFavoriteIndex", 2);
        f.Prefs.SetString("favoriteMeditationFromGrouping_1", "calm01.mp3");
        // An unknown environment at number 1 shows that loading goes on to number 2.
        f.Prefs.SetString("favoriteEnvironmentFromGrouping_1", "GONE");
        f.Prefs.SetString("favoriteMusicFromGrouping_1", "RAIN");
        f.Prefs.SetString("favoriteMeditationFromGrouping_2", "10");
        f.Prefs.SetString("favoriteEnvironmentFromGrouping_2", "FOREST");
        f.Prefs.SetString("favoriteMusicFromGrouping_2", "HARP");

        f.Root.LoadFavorites();

        Assert.Equal(c.Forest, Assert.Single(f.Root.savedFavorites).Environment);
        // Skipping a grouping does not delete its stored keys; it is left out of the loaded list
        // and reported once.
        Assert.Equal("GONE", Value("favoriteEnvironmentFromGrouping_1"));
        Assert.Equal(1, f.CountLogged("no environment is named 'GONE'"));
    }

    [Fact]
    public void TheFileKeepsTheFirstOfEqualGroupingsThroughASafeRewrite()
    {
        // The third grouping repeats the first under another number, so equality is judged by the
        // three values.
        UseTextFile(Triple(1, "calm01.mp3", "LAKE", "RAIN") + Triple(2, "15", "FOREST", "HARP") + Triple(3, "calm01.mp3", "LAKE", "RAIN"));

        f.Root.GetSavedFavoritedGroupings();

        Assert.Equal(Triple(1, "calm01.mp3", "LAKE", "RAIN") + Triple(2, "15", "FOREST", "HARP"), File.ReadAllText(FilePath));
        Assert.Equal(new[] { c.Lake, c.Forest }, f.Root.savedFavorites.Select(x => x.Environment));
        // No temporary file may remain beside the finished one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// The numbers are the groupings loaded and the warnings logged. Two lines alone give 0 and 0;
    /// a whole grouping and a stray line give 1 and 1. In the last case an incomplete second
    /// grouping stands between two equal ones, giving 3 and 1.
    /// </summary>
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

        // Unlike the file of whole groupings above, this one is not rewritten, so lines that could
        // not be understood are kept.
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Equal(groupings, f.Root.savedFavorites.Count);
        Assert.Equal(warnings, f.CountLogged("is not made of whole groupings"));
    }

    [Fact]
    public void AddingAndRemovingInTextFileModeRewriteTheFileAcrossLanguages()
    {
        UseTextFile(Triple(1, "calm01.mp3", "LAKE", "RAIN") + Triple(2, "15", "FOREST", "HARP"));
        // The next number comes from this index, not from the file: with 2 here the added grouping
        // becomes number 3.
        f.Prefs.SetInt("currentHighestFavoriteIndex", 2);

        c.Config.Localization.Language = Enums.LocalizationLanguage.French;
        c.ChooseAudio(c.Forest, c.Sleep, c.Rain);
        f.Root.AddToFavorites();
        // The write lands some time after the call, so the test polls the file for the new name.
        Assert.True(f.WaitFor(() => File.ReadAllText(FilePath).Contains("sleep01.mp3", StringComparison.Ordinal)));
        // The new grouping is written with French names, while the earlier lines keep their
        // English ones.
        Assert.EndsWith(Triple(3, "sleep01.mp3", "FORÊT", "PLUIE"), File.ReadAllText(FilePath));

        c.ChooseAudio(c.Lake, c.Calm, c.Rain);
        f.Root.RemoveFromFavorites();
        Assert.True(f.WaitFor(() => !File.ReadAllText(FilePath).Contains("calm01.mp3", StringComparison.Ordinal)));
        // In this mode the numbers are not closed up: 2 and 3 keep theirs after 1 is removed,
        // unlike in the preferences.
        Assert.Equal(Triple(2, "15", "FOREST", "HARP") + Triple(3, "sleep01.mp3", "FORÊT", "PLUIE"), File.ReadAllText(FilePath));
    }

    [Fact]
    public void AMissingFileIsCreatedEmptyAndGivesNoGroupings()
    {
        UseTextFile(null);
        f.Root.GetSavedFavoritedGroupings();
        // Reading creates the missing file, and ReadAllText would throw if it had not.
        Assert.Equal("", File.ReadAllText(FilePath));
        Assert.Empty(f.Root.savedFavorites);
    }

    /// <summary>
    /// The constructor does not touch the flag, so this sees the value the root starts with.
    /// </summary>
    [Fact]
    public void TheTextFileModeShipsOff() => Assert.False(f.Root.readFavoritesFromTextFile);
}
