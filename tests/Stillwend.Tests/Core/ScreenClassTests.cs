/*
 * Pins the table that maps each application state to the component class of its screen. The two
 * lists here are the expectation: states with no screen, and states whose screen derives from
 * ContentMenu. The first test compares them with all rows, so adding a state means adding a row
 * and, where it applies, an entry here. The others check particular names, temporary replacement
 * and values outside the enumeration.
 */
using Stillwend.Engine.Objects;
using S = Stillwend.Enums.AppState;

namespace Stillwend.Tests.Core;

/// <summary>The table of each state's screen class.</summary>
public class ScreenClassTests
{
    private static readonly S[] StatesWithoutScreen =
    [
        S.Unset, S.SimpleEnvironmentMenu, S.Credits, S.SimpleDownloader, S.PrepareSpot, S.DownloadAndPrepareMeditation,
        S.DeepLinkedMeditationLoader, S.Startup, S.WelcomeScreen,
    ];

    private static readonly S[] ContentMenuStates =
    [
        S.OnboardingScreenHello, S.OnboardingScreenQuestion, S.OnboardingScreenEnvironments, S.OnboardingScreenSounds,
        S.OnboardingScreenAdvancedAudioSettings, S.OnboardingScreenReverbYesNo, S.EnvironmentMenu, S.EnvironmentGroupsMenu,
        S.MeditationModesMenu, S.MeditationSeriesMenu, S.TimerMenu, S.MusicCategoriesMenu, S.MusicMenu, S.MeditationCategoriesMenu,
        S.OptionsMenu, S.ExtrasMenu, S.MeditationSeriesInfo, S.SessionTypeMenu,
    ];

    [Fact]
    public void EveryStateHasOneRowNamingAComponentOrSayingItHasNoScreen()
    {
        var rows = AppManager.ScreenClassRows;
        // Both sides are sorted and compared as sequences, so a missing, extra or repeated row
        // fails.
        Assert.Equal(Enum.GetValues<S>().OrderBy(s => s), rows.Select(r => r.State).OrderBy(s => s));
        Assert.Equal(StatesWithoutScreen.OrderBy(s => s), rows.Where(r => r.Screen == null).Select(r => r.State).OrderBy(s => s));
        foreach (var (state, screen) in rows.Where(r => r.Screen != null))
        {
            Assert.True(typeof(Component).IsAssignableFrom(screen), $"{state}: {screen!.Name} is not a component");
            // Works in both directions: a listed state must have a content menu, and an unlisted
            // one must not.
            Assert.Equal(ContentMenuStates.Contains(state), typeof(ContentMenu).IsAssignableFrom(screen));
            Assert.Same(screen, AppManager.ScreenClassOf(state));
        }
    }

    [Theory]
    [InlineData(S.OnboardingScreenQuestion, "OnboardingScreenQuestions")]
    [InlineData(S.OnboardingScreenAdvancedAudioSettings, "OnboardingScreenSounds")]
    [InlineData(S.OnboardingScreenReverbYesNo, "OnboardingScreenReverb")]
    [InlineData(S.MeditationSeriesInfo, "MeditationSeriesInfoMenu")]
    [InlineData(S.InSpot, "MeditationManager")]
    [InlineData(S.FloatingThroughScenes, "MeditationManager")]
    [InlineData(S.EventScreen, "EventMenu")]
    [InlineData(S.LeavingSleepModeInfoPanel, "LeavingSleepModePanel")]
    public void StatesWhoseScreenHasAnotherNameResolveToIt(S state, string screen) => Assert.Equal(screen, AppManager.ScreenClassOf(state)!.Name);

    [Fact]
    public void AStandInReceiverTakesAStatesPlaceUntilItsHandleIsDisposedAndValuesOutsideTheEnumerationHaveNone()
    {
        // The replacement holds only inside the using statement; disposing the handle brings the
        // original class back, as the next assertion checks.
        using (AppManager.UseScreenClass(S.TimerMenu, typeof(RecordingMenu)))
            Assert.Same(typeof(RecordingMenu), AppManager.ScreenClassOf(S.TimerMenu));
        Assert.Same(typeof(TimerMenu), AppManager.ScreenClassOf(S.TimerMenu));
        // A type that is not a component is refused when it is registered, not when it is looked
        // up.
        Assert.Throws<ArgumentException>(() => AppManager.UseScreenClass(S.TimerMenu, typeof(string)));
        // Undefined values, negative ones included, give null instead of throwing.
        Assert.Null(AppManager.ScreenClassOf((S)44));
        Assert.Null(AppManager.ScreenClassOf((S)(-1)));
    }

    /// <summary>
    /// Only its type is used; no instance is created here.
    /// </summary>
    private sealed class RecordingMenu : ContentMenu;
}
