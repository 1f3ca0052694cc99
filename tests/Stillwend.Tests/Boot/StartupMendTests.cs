using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Boot;

/// <summary>Stored data at start: the chosen language, and damaged or missing files that must not stop the boot.</summary>
public class StartupMendTests
{
    [Theory]
    [InlineData(null, SystemLanguage.French, Enums.LocalizationLanguage.French)]
    [InlineData("German", SystemLanguage.French, Enums.LocalizationLanguage.German)]
    [InlineData(null, SystemLanguage.ChineseSimplified, Enums.LocalizationLanguage.English)]
    [InlineData(null, SystemLanguage.Chinese, Enums.LocalizationLanguage.Chinese)]
    public void TheDevicesLanguageIsStoredOnlyWhenNoLanguageWasChosen(string? stored, SystemLanguage device, Enums.LocalizationLanguage expected)
    {
        using var host = new TestHost(new HostOptions { Language = device });
        if (stored != null) host.Prefs.SetString(UserSettings.LanguageKey, stored);
        host.BootToFirstState(1);

        Assert.Equal(expected, Overlord.Config.Localization.Language);
        Assert.Equal(expected.ToString(), host.Prefs.GetString(UserSettings.LanguageKey, ""));
    }

    [Fact]
    public void ALanguageChosenInOneRunHoldsInTheNext()
    {
        string data = Path.Combine(Path.GetTempPath(), "stillwend-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestHost(new HostOptions { Language = SystemLanguage.French, FileBackedPreferences = true, DataFolder = data }))
            {
                first.BootToFirstState(1);
                UserSettings.SaveLanguageSetting(Enums.LocalizationLanguage.Japanese);
                first.Quit();
            }
            using var second = new TestHost(new HostOptions { Language = SystemLanguage.French, FileBackedPreferences = true, DataFolder = data });
            second.BootToFirstState(1);
            Assert.Equal(Enums.LocalizationLanguage.Japanese, Overlord.Config.Localization.Language);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void ACorruptPreferenceStoreIsReportedAndTheFirstStateIsStillReached()
    {
        using var host = new TestHost(new HostOptions
        {
            FileBackedPreferences = true,
            PrepareData = paths => File.WriteAllText(paths.PreferencesFile, "this is not a preference store"),
        });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.OnboardingScreenHello, host.State);
        Assert.Equal(0f, host.FadeAlpha);
        Assert.True(host.Logged("could not be read"), host.Tail());
    }

    // Relies on the content-pack loader that the root object calls at creation (Overlord.LoadContentPacks): it logs
    // the pack that failed and leaves it absent. Its own log line is asserted with the loader's tests.
    [Fact]
    public void AMissingContentPackStillReachesTheFirstState()
    {
        using var host = new TestHost(new HostOptions { LeaveOutContentPacks = new[] { "environment_screenshots.obb" } });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.OnboardingScreenHello, host.State);
        Assert.Equal(0f, host.FadeAlpha);
    }

    // Relies on the favourites store that the root object calls at creation (Overlord.LoadFavorites) and the
    // cloud-folder answer of start-up (Overlord.GetSavedFavoritedGroupings): a damaged "Favorites.txt" gives one
    // Warning there and is left as it is.
    [Fact]
    public void ACorruptFavoritesFileStillReachesTheFirstStateAndIsLeftAsItIs()
    {
        const string damaged = "half a favourite\nwithout its";
        using var host = new TestHost(new HostOptions
        {
            PrepareData = paths => File.WriteAllText(Path.Combine(paths.Cloud, "Favorites.txt"), damaged),
        });
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.Boot();
        Assert.True(host.RunUntil(() => Overlord.Instance != null, 10));
        Overlord.Instance!.readFavoritesFromTextFile = true;
        host.RunFor(8);

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Equal(0f, host.FadeAlpha);
        Assert.True(Overlord.AppManager!.cloudStorageDirectoryPathCheckCompleted);
        Assert.EndsWith("Favorites.txt", Overlord.Instance.pathToFavoritesTextFile, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(host.Paths.Cloud, "Favorites.txt")));
    }
}
