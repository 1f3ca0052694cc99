/*
 * Exercises the root object's creation rules: one live instance, the navigation record, the stored
 * language, the preference reset and the screen lock. The state under test is mostly static
 * (Overlord, AppManager) or kept in the host's preferences. Each test therefore prepares the
 * device and the preferences first, then calls CreateRoot, because creation is the step that reads
 * them. Assertions follow at once, with no frames run in between. xUnit builds a new instance of
 * the class per test case, so each case gets its own TestHost and disposes it.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Core;

public sealed class OverlordTests : IDisposable
{
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ASecondRootObjectDestroysItselfAndLeavesTheFirst()
    {
        var first = bed.CreateRoot(Fixtures.Config());
        var logger = Overlord.Logger;

        var copy = new GameObject("Copy");
        // The copy stays inactive until its config is set; it must be gone as soon as
        // SetActive(true) returns.
        copy.SetActive(false);
        copy.AddComponent<Overlord>().SelectedConfig = Fixtures.Config();
        copy.SetActive(true);

        Assert.Same(first, Overlord.Instance);
        Assert.Same(logger, Overlord.Logger);
        Assert.False(copy.Alive());
        Assert.Equal(0UL, Overlord.OculusID);
        Overlord.OculusID = 42;
        Assert.Equal(42UL, Overlord.OculusID);
    }

    [Fact]
    public void TheNavigationRecordIsOneForTheRunAndGoesBackToItsStartWhenTheStateManagerGoes()
    {
        // Taken before any root exists, so the later Same checks prove that neither creating nor
        // destroying the root replaces the object.
        var record = AppManager.AppState;
        record.MenuAccessPath = Enums.MenuAccessPath.PauseMenu;
        var root = bed.CreateRoot(Fixtures.Config());
        Assert.Same(record, AppManager.AppState);
        Assert.Equal(Enums.MenuAccessPath.PauseMenu, record.MenuAccessPath); // the state manager's creation keeps it

        // Together with the menu path set above, all three fields now differ from their start
        // values, so the reset is visible in each.
        record.AppState = Enums.AppState.TimerMenu;
        record.ModularState = Enums.ModularState.PrepareSpot;
        EngineObject.DestroyImmediate(root.gameObject);
        Assert.Same(record, AppManager.AppState);
        Assert.Equal((Enums.AppState.Unset, Enums.ModularState.None, Enums.MenuAccessPath.FrontMenu),
            (record.AppState, record.ModularState, record.MenuAccessPath));
    }

    [Fact]
    public void WithoutARootObjectTheIdReadsZeroAndWritesAreIgnored()
    {
        Overlord.OculusID = 7;
        Assert.Equal(0UL, Overlord.OculusID);
        Assert.Null(Overlord.Instance);
    }

    /// <summary>
    /// A null first value means no language was chosen. Japanese and Arabic devices then get their
    /// own language, Simplified Chinese and Korean fall back to English, and a stored French wins
    /// over either device.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Japanese, Enums.LocalizationLanguage.Japanese)]
    [InlineData(null, SystemLanguage.Arabic, Enums.LocalizationLanguage.Arabic)]
    [InlineData(null, SystemLanguage.ChineseSimplified, Enums.LocalizationLanguage.English)]
    [InlineData(null, SystemLanguage.Korean, Enums.LocalizationLanguage.English)]
    [InlineData("French", SystemLanguage.Japanese, Enums.LocalizationLanguage.French)]
    [InlineData("French", SystemLanguage.Korean, Enums.LocalizationLanguage.French)]
    public void TheDeviceLanguageIsStoredOnlyWhenNoLanguageWasChosen(string? stored, SystemLanguage device, Enums.LocalizationLanguage expected)
    {
        bed.World.App.SystemLanguage = device;
        if (stored != null) bed.Prefs.SetString("Active_Language", stored);

        var root = bed.CreateRoot(Fixtures.Config());

        Assert.Equal(expected, root.SelectedConfig!.Localization.Language);
        // The fallback is stored too: a Korean device leaves "English" under the key.
        Assert.Equal(expected.ToString(), bed.Prefs.GetString("Active_Language"));
        Assert.Contains(bed.EngineLines, e => e.Message == "systemLanguage: " + device);
    }

    [Fact]
    public void TheResetSwitchClearsEveryStoredPreferenceAtCreation()
    {
        bed.Prefs.SetInt("totalNumberOfSessionsCompleted", 4);
        var config = Fixtures.Config();
        config.Debugging.ResetStoredPreferences = true;

        bed.CreateRoot(config);

        Assert.False(bed.Prefs.HasKey("totalNumberOfSessionsCompleted"));
        // Creation normally leaves a language under this key, as the language test shows, so with
        // the switch on nothing may write it after the clearing.
        Assert.False(bed.Prefs.HasKey("Active_Language"));
        Assert.False(bed.Prefs.HasKey("CurrentQuickMeditationIndex"));
        Assert.Contains("Clearing user settings.", bed.At(Enums.LoggingLevel.Info));
    }

    [Fact]
    public void AMonitorKeepsTheScreenAwake()
    {
        bed.CreateRoot(Fixtures.Config());
        Assert.True(bed.World.App.KeepScreenAwake);
    }
}
