/*
 * Checks how the root object of a test host reads toggles and statistics out of the preference
 * store and writes them back. A test puts raw values into `f.Prefs`, calls `GetToggleSettings` or
 * `GetUserStats` on `f.Root` to load them, then compares the root's fields, or calls
 * `ToggleSetting` and looks at the store again. The load must come after the raw writes, because
 * the root already exists by then and holds earlier values. The keys differ from the toggle names,
 * as with "reverbZonesToggledOn" for "environment_reverb_zones".
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Core;

public class TogglesAndStatisticsTests : IDisposable
{
    private readonly TestHost f = new(new HostOptions { EmptyAssets = true });
    /// <summary>
    /// Field initializers run in order, before the constructor body, so the host exists before the
    /// catalogue starts its session, and both exist when the root is created from the config.
    /// </summary>
    private readonly SmallCatalogue c = new();

    public TogglesAndStatisticsTests() => f.CreateRoot(c.Config);

    public void Dispose() => f.Dispose();

    [Fact]
    public void AFreshStoreGivesTheDefaultsAndZeroStatistics()
    {
        // Both fields start opposite to the expected defaults, so the checks below show that
        // loading from an empty store sets the defaults instead of leaving the fields alone.
        f.Root.animalsToggledOn = false;
        f.Root.platformToggledOn = true;
        f.Root.GetToggleSettings();
        f.Root.GetUserStats();

        foreach (var on in new[] { "animals", "particles", "environment_reverb_zones", "motion_speed", "wind", "environment_color_changes" })
            Assert.True(f.Root.CheckToggleIsOn(on), on);
        foreach (var off in new[] { "platform", "high_contrast_mode", "lying_down_mode", "no_such_toggle" })
            Assert.False(f.Root.CheckToggleIsOn(off), off);
        Assert.Equal(0, f.Root.CurrentToggleIndex("menu_music"));
        Assert.Equal(0, f.Root.CurrentToggleIndex("menu_gradient"));
        // "wind" is an on/off toggle without an index, which is reported as -1 and not as position
        // 0.
        Assert.Equal(-1, f.Root.CurrentToggleIndex("wind"));
        Assert.Equal(0, f.Root.totalHoursMeditated);
        Assert.Equal(0, f.Root.totalNumberOfSessionsCompleted + f.Root.totalNumberOfAchievementsUnlocked + f.Root.currentConsecutiveDaysStreak
            + f.Root.highestConsecutiveDaysStreak + f.Root.totalNumberOfEventsAttended);
    }

    [Theory]
    [InlineData("animalsToggledOn", 0, "animals", false)]
    [InlineData("reverbZonesToggledOn", 0, "environment_reverb_zones", false)]
    [InlineData("platformToggledOn", 1, "platform", true)]
    [InlineData("highContrastModeToggledOn", 1, "high_contrast_mode", true)]
    [InlineData("lyingDownModeOn", 1, "lying_down_mode", true)]
    [InlineData("windToggledOn", 2, "wind", false)] // anything but 1 is off
    [InlineData("windToggledOn", -1, "wind", true)] // -1 counts as absent
    public void StoredFlagsAreReadOverTheDefaults(string key, int stored, string toggle, bool expected)
    {
        f.Prefs.SetInt(key, stored);
        f.Root.GetToggleSettings();
        Assert.Equal(expected, f.Root.CheckToggleIsOn(toggle));
    }

    [Theory]
    [InlineData("menuGradientToggleIndex", "menu_gradient", 6, 6, false)]
    [InlineData("menuGradientToggleIndex", "menu_gradient", 7, 0, true)]
    [InlineData("menuGradientToggleIndex", "menu_gradient", -3, 0, true)]
    [InlineData("menuMusicToggleIndex", "menu_music", 4, 4, false)]
    [InlineData("menuMusicToggleIndex", "menu_music", 5, 0, true)]
    public void AStoredIndexOutOfRangeKeepsTheDefaultWithAWarning(string key, string toggle, int stored, int expected, bool warned)
    {
        // The gradient has positions 0 to 6 and the music 0 to 4. So 6 is kept for the gradient,
        // while 7 and -3 give 0 and one warning.
        f.Prefs.SetInt(key, stored);
        f.Root.GetToggleSettings();
        Assert.Equal(expected, f.Root.CurrentToggleIndex(toggle));
        Assert.Equal(warned ? 1 : 0, f.CountLogged("The stored " + key));
    }

    [Theory]
    [InlineData("menu_music", "menuMusicToggleIndex", 5)]
    [InlineData("menu_gradient", "menuGradientToggleIndex", 7)]
    public void IndexTogglesCycleThroughTheirPositionsAndStoreEach(string toggle, string key, int positions)
    {
        f.Root.GetToggleSettings();
        // For five positions the expected values run 1, 2, 3, 4, 0, so the last step proves the
        // wrap. Reading with -1 as the fallback tells a stored 0 from a missing key.
        for (int i = 1; i <= positions; i++)
        {
            f.Root.ToggleSetting(toggle);
            Assert.Equal(i % positions, f.Root.CurrentToggleIndex(toggle));
            Assert.Equal(i % positions, f.Prefs.GetInt(key, -1));
        }
    }

    [Fact]
    public void SceneTogglesActOnTheSceneObjectsAndSkipMissingOnes()
    {
        f.Root.GetToggleSettings();
        // No scene object is assigned yet: the flag must still flip and be stored. The second
        // flip, further down, turns the assigned parent on.
        f.Root.ToggleSetting("animals");
        Assert.False(f.Root.animalsToggledOn);
        Assert.Equal(0, f.Prefs.GetInt("animalsToggledOn", -1));

        var animals = new GameObject("Animals");
        var reverbObject = new GameObject("Reverb");
        var reverb = reverbObject.AddComponent<AudioReverbZone>();
        f.Root.currentSceneAnimalsParent = animals;
        f.Root.currentSceneReverbZone = reverb;
        f.Root.ToggleSetting("animals");
        f.Root.ToggleSetting("environment_reverb_zones");
        f.Root.ToggleSetting("high_contrast_mode");

        Assert.True(animals.activeSelf);
        Assert.False(reverb.enabled);
        Assert.Equal(0, f.Prefs.GetInt("reverbZonesToggledOn", -1));
        // The high contrast call leaves its flag off and writes no key, unlike the two toggles
        // before it.
        Assert.False(f.Root.highContrastModeToggledOn);
        Assert.False(f.Prefs.HasKey("highContrastModeToggledOn"));
    }

    [Fact]
    public void StoredStatisticsAreReadAndMinusOneCountsAsAbsent()
    {
        f.Prefs.SetFloat("totalHoursMeditated", 12.5f);
        f.Prefs.SetInt("totalNumberOfSessionsCompleted", 9);
        f.Prefs.SetInt("totalNumberOfAchievementsUnlocked", 4);
        f.Prefs.SetInt("currentConsecutiveDaysStreak", -1);
        f.Prefs.SetInt("highestConsecutiveDaysStreak", 6);
        f.Prefs.SetInt("totalNumberOfEventsAttended", 2);
        f.Root.GetUserStats();

        Assert.Equal(12.5, f.Root.totalHoursMeditated);
        Assert.Equal((9, 4, 0, 6, 2), (f.Root.totalNumberOfSessionsCompleted, f.Root.totalNumberOfAchievementsUnlocked,
            f.Root.currentConsecutiveDaysStreak, f.Root.highestConsecutiveDaysStreak, f.Root.totalNumberOfEventsAttended));
    }

    [Fact]
    public void HoursMeditatedKeepCountingPerFrameAfterHundredsOfHoursAndStoreAsAFloat()
    {
        f.Prefs.SetFloat("totalHoursMeditated", 200f);
        f.Root.GetUserStats();
        const int framesPerHour = 72 * 3600;
        // This adds 259,200 steps of about 0.0000039 hours. Near 200 a float moves in steps of
        // about 0.000015, so a float total would never grow; the running total has to be a double.
        for (int i = 0; i < framesPerHour; i++) f.Root.totalHoursMeditated += 1.0 / 72.0 / 3600.0;

        Assert.Equal(201.0, f.Root.totalHoursMeditated, 6);
        f.Root.SaveTotalHoursMeditated();
        Assert.Equal(201f, f.Prefs.GetFloat("totalHoursMeditated", -1f), 3);
    }
}
