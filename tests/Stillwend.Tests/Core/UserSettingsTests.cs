/*
 * Checks the static `UserSettings` methods against the preference store: levels, quick meditation
 * index, language and download flags. The host `bed` supplies the current store, so a test can
 * write raw values through `bed.Prefs` and read them through `UserSettings`, or the other way
 * round. The two deletion tests swap in a store of their own through the static
 * `Preferences.Current`, and one also swaps `AppPaths.Current`. These statics outlive a test, so
 * both put the earlier state back in a `finally` block.
 */
using Stillwend.Engine.Storage;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Core;

public sealed class UserSettingsTests : IDisposable
{
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(Enums.UserSettingType.SpatialDepth, "SpatialDepth")]
    [InlineData(Enums.UserSettingType.MeditationVolume, "MeditationVolume")]
    [InlineData(Enums.UserSettingType.MusicVolume, "MusicVolume")]
    [InlineData(Enums.UserSettingType.EnvironmentVolume, "EnvironmentVolume")]
    [InlineData(Enums.UserSettingType.Brightness, "Brightness")]
    [InlineData(Enums.UserSettingType.Contrast, "Contrast")]
    public void FloatSettingsAreStoredUnderTheirNamesAndReadOneWhenAbsent(Enums.UserSettingType type, string key)
    {
        Assert.Equal(1f, UserSettings.GetUserFloatSetting(type));
        // Reading an absent level gives 1 without storing it, unlike the quick meditation index,
        // whose first read writes 0.
        Assert.False(bed.Prefs.HasKey(key));

        UserSettings.SaveUserSetting(type, 0.3f);

        Assert.Equal(0.3f, bed.Prefs.GetFloat(key, -1));
        Assert.Equal(0.3f, UserSettings.GetUserFloatSetting(type));
        // The brightness and contrast rows expect false here: saving a picture setting must not
        // count as a saved audio level.
        Assert.Equal(key is "SpatialDepth" or "MeditationVolume" or "MusicVolume" or "EnvironmentVolume", UserSettings.HasUserSavedAnyAudioSettings());
    }

    [Fact]
    public void OneSavedAudioLevelLeavesTheOthersAtOne()
    {
        Assert.False(UserSettings.HasUserSavedAnyAudioSettings());
        UserSettings.SaveUserSetting(Enums.UserSettingType.MusicVolume, 0.3f);
        Assert.True(UserSettings.HasUserSavedAnyAudioSettings());
        Assert.Equal(1f, UserSettings.GetUserFloatSetting(Enums.UserSettingType.MeditationVolume));
    }

    [Fact]
    public void TheFirstQuickMeditationIndexReadStoresZero()
    {
        Assert.Equal(0, UserSettings.GetCurrentQuickMeditationIndex());
        // The fallback of -1 would show up if the read had only returned 0 without writing the
        // key.
        Assert.Equal(0, bed.Prefs.GetInt("CurrentQuickMeditationIndex", -1));
        UserSettings.SetCurrentQuickMeditationIndex(3);
        Assert.Equal(3, UserSettings.GetCurrentQuickMeditationIndex());
    }

    [Theory]
    [InlineData("Japanese", Enums.LocalizationLanguage.Japanese, false)]
    [InlineData("Arabic", Enums.LocalizationLanguage.Arabic, false)]
    [InlineData("german", Enums.LocalizationLanguage.English, true)]
    [InlineData("Klingon", Enums.LocalizationLanguage.English, true)]
    public void StoredLanguageNamesMapExactly(string stored, Enums.LocalizationLanguage expected, bool warns)
    {
        // The names are matched with their letter case, so "german" is as unknown as "Klingon":
        // both give English and a warning that quotes the stored text.
        bed.Prefs.SetString("Active_Language", stored);
        Assert.Equal(expected, UserSettings.GetLanguageSetting());
        Assert.Equal(warns, bed.At(Enums.LoggingLevel.Warning).Any(l => l.Contains($"'{stored}'", StringComparison.Ordinal)));
    }

    [Fact]
    public void LanguagesAreStoredByNameAndAnAbsentOneGivesTheConfiguredLanguage()
    {
        var config = Fixtures.Config();
        bed.CreateRoot(config);
        // Emptying the store after the root is created makes sure no stored language is left, so
        // the read has to fall back to the one in the config.
        UserSettings.ClearAll();
        config.Localization.Language = Enums.LocalizationLanguage.French;
        Assert.Equal(Enums.LocalizationLanguage.French, UserSettings.GetLanguageSetting());

        UserSettings.SaveLanguageSetting(Enums.LocalizationLanguage.Japanese);

        Assert.Equal("Japanese", bed.Prefs.GetString("Active_Language"));
        Assert.Equal(Enums.LocalizationLanguage.Japanese, UserSettings.GetLanguageSetting());
    }

    [Fact]
    public void StoredValuesOfTheWrongTypeReadAsDefaultsWithAWarningAndStayStored()
    {
        // Both keys hold text where a number is expected. Each read falls back and warns once,
        // which makes two warnings, and even the index read, which stores 0 for an absent key,
        // must not overwrite the text.
        bed.Prefs.SetString("MusicVolume", "loud");
        bed.Prefs.SetString("CurrentQuickMeditationIndex", "two");

        Assert.Equal(1f, UserSettings.GetUserFloatSetting(Enums.UserSettingType.MusicVolume));
        Assert.Equal(0, UserSettings.GetCurrentQuickMeditationIndex());

        Assert.Equal(2, bed.At(Enums.LoggingLevel.Warning).Count());
        Assert.Equal("loud", bed.Prefs.GetString("MusicVolume"));
        Assert.Equal("two", bed.Prefs.GetString("CurrentQuickMeditationIndex"));
    }

    [Fact]
    public void DownloadedFlagsIgnoreLetterCaseAndClearingEmptiesOnlyTheDownloadsFolder()
    {
        var data = Directory.CreateTempSubdirectory("stillwend-data-");
        var previousPaths = AppPaths.Current;
        try
        {
            AppPaths.Current = new AppPaths(data.FullName);
            // Declared inside the `try` block, so the store is closed on leaving it, before
            // `finally` deletes the folder that holds its file.
            using var store = Preferences.Open(Path.Combine(data.FullName, "prefs.db"));
            Preferences.Current = store;
            var config = Fixtures.Config();
            var environment = new Environment { VideoFileName = "lake" };
            var spot = new Spot { Environment = environment, Video2DFileName = "Lake_01.mp4", IsDownloaded = true };
            var meditation = new Meditation { FileName = "Breath_01.mp3", IsDownloaded = true };
            config.Spots.Spots.Add(spot);
            config.Meditations.Meditations.Add(meditation);
            bed.CreateRoot(config);
            // The letter case differs from the catalogue's on purpose. The flags are kept under
            // lower-case keys, so "LAKE_01.WAV" becomes "_downloaded_lake_01.wav".
            foreach (var name in new[] { "breath_01.mp3", "lake_01.mp4", "LAKE_01.WAV" }) UserSettings.FileDownloadedSuccessfully(name);
            // Puts the flags on disk first; otherwise their absence from the reopened file would
            // prove nothing about the deletion.
            store.Save();
            Assert.True(UserSettings.IsFileDownloaded("BREATH_01.MP3"));

            var paths = AppPaths.Current;
            File.WriteAllText(Path.Combine(paths.Downloads, "Breath_01.mp3"), "audio");
            // A file in a subfolder checks that the deletion empties the folder tree, while the
            // two files written outside the downloads folder must survive.
            Directory.CreateDirectory(Path.Combine(paths.Downloads, "videos"));
            File.WriteAllText(Path.Combine(paths.Downloads, "videos", "lake.mp4"), "video");
            File.WriteAllText(Path.Combine(paths.PersistentData, "favorites.txt"), "kept");
            File.WriteAllText(Path.Combine(paths.UserData, "platform.json"), "kept");

            // The result is the number of downloads still left, so 0 means that everything went
            // and the removals were saved.
            Assert.Equal(0, UserSettings.DeleteAllDownloadedContent("OptionsMenu", "ReceiveInput"));
            Assert.True(bed.HasLine(Enums.LoggingLevel.Success, "Deleted All Content!"));

            // A second store on the same file sees what was written to disk, not what the first
            // one holds in memory.
            using (var reopened = Preferences.Open(Path.Combine(data.FullName, "prefs.db")))
                foreach (var key in new[] { "_downloaded_breath_01.mp3", "_downloaded_lake_01.mp4", "_downloaded_lake_01.wav" })
                    Assert.False(reopened.HasKey(key), key + " is still saved");
            Assert.False(spot.IsDownloaded);
            Assert.False(meditation.IsDownloaded);
            Assert.Empty(Directory.EnumerateFileSystemEntries(paths.Downloads));
            Assert.True(File.Exists(Path.Combine(paths.PersistentData, "favorites.txt")));
            Assert.True(File.Exists(Path.Combine(paths.UserData, "platform.json")));
        }
        finally
        {
            AppPaths.Current = previousPaths;
            // The test's own store is closed by now, so the host's store must become current again
            // for whatever runs later, including the host's disposal.
            Preferences.Current = bed.Prefs;
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void DeleteWarnsWithTheNumberLeftWhenTheFlagRemovalsCannotBeSaved()
    {
        var previous = Preferences.Current;
        var store = Preferences.InMemory();
        try
        {
            Preferences.Current = store;
            var config = Fixtures.Config();
            config.Meditations.Meditations.Add(new Meditation { FileName = "Breath_01.mp3", IsDownloaded = true });
            config.Meditations.Meditations.Add(new Meditation { FileName = "Body_02.mp3", IsDownloaded = true });
            bed.CreateRoot(config);
            UserSettings.FileDownloadedSuccessfully("Breath_01.mp3");
            UserSettings.FileDownloadedSuccessfully("Body_02.mp3");
            // Saving while the store still works makes the flags count as stored, so what fails
            // later is their removal and not their first write.
            store.Save();
            store.Dispose(); // a store that can no longer write keeps the removals pending
            Preferences.Current = store;

            // Neither of the two removals can be saved, so both downloads are counted as left, and
            // the same number has to appear in the single warning.
            Assert.Equal(2, UserSettings.DeleteAllDownloadedContent("OnboardingScreenSounds", "ReceiveInput"));

            Assert.False(bed.HasLine(Enums.LoggingLevel.Success, "Deleted All Content!"));
            var warning = Assert.Single(bed.At(Enums.LoggingLevel.Warning), l => l.Contains("Could not delete all content"));
            Assert.Contains("2 downloaded", warning);
        }
        finally
        {
            Preferences.Current = previous;
        }
    }
}
