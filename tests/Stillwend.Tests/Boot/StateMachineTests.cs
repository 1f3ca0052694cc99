/*
 * Boots the application headless through TestHost, puts its static state into a chosen situation
 * and checks what AppManager answers. The navigation tests write AppManager.AppState and
 * AppManager.Session directly, then call GetForwardState or GetBackState and check both the
 * returned state and the side effects. The pause and snap-turn tests advance the host's manual
 * clock instead. Each booted test must hold its host in a using, because disposal destroys the
 * objects behind those statics before another test boots.
 */
using System.Numerics;
using S = Stillwend.Enums.AppState;
using P = Stillwend.Enums.MenuAccessPath;

namespace Stillwend.Tests.Boot;

/// <summary>What the navigation answers change on a booted application, the pause gate and the rig's snap turn.</summary>
public class StateMachineTests
{
    /// <summary>
    /// The edition is written after the boot, so it affects only what the test does next, not the
    /// boot itself. The caller owns the returned host.
    /// </summary>
    private static TestHost Booted(Enums.StillwendVersion edition = Enums.StillwendVersion.Stillwend)
    {
        var host = new TestHost();
        host.BootToFirstState(1);
        Overlord.Config.AppInformation.StillwendVersion = edition;
        return host;
    }

    [Fact]
    public void PickingTheOnlyCategoryChoosesItForTheSessionAndTwoCategoriesLeaveTheChoiceAlone()
    {
        using var host = Booted(Enums.StillwendVersion.Solenne);
        var app = Overlord.AppManager!;
        var only = new MeditationCategory();
        var meditations = Overlord.Config.Meditations.Meditations;
        // Emptying the list leaves the meditation added next as the sole source of categories.
        meditations.Clear();
        meditations.Add(new Meditation { MeditationSeries = new MeditationSeries { MeditationCategory = only } });
        AppManager.Session.SelectedMeditationMode = new MeditationMode { Mode = Mode.Audio };
        AppManager.AppState.AppState = S.MeditationModesMenu;
        Assert.Equal(S.MeditationSeriesMenu, app.GetForwardState(Enums.NavigationButton.None));
        Assert.Same(only, AppManager.Session.SelectedMeditationCategory);

        // Clears the choice made above, so the null check below can only pass if the second call
        // selects nothing.
        AppManager.Session.SelectedMeditationCategory = null;
        meditations.Add(new Meditation { MeditationSeries = new MeditationSeries { MeditationCategory = new MeditationCategory() } });
        Assert.Equal(S.MeditationCategoriesMenu, app.GetForwardState(Enums.NavigationButton.None));
        Assert.Null(AppManager.Session.SelectedMeditationCategory);
    }

    [Fact]
    public void APreparedSpotLeadsIntoTheSessionOnTheNextConfirmAndTheDeepLinkLoaderLeavesForTheFrontMenu()
    {
        using var host = Booted();
        var app = Overlord.AppManager!;
        AppManager.AppState.AppState = S.FrontMenu;
        Assert.Equal(S.PrepareSpot, app.GetForwardState(Enums.NavigationButton.QuickMeditation));
        // The test sets nothing between the two calls, so this answer rests on what the first one
        // left behind.
        Assert.Equal(S.InSpot, app.GetForwardState(Enums.NavigationButton.None));
        Assert.Equal(Enums.ModularState.None, AppManager.AppState.ModularState);

        AppManager.AppState.AppState = S.DeepLinkedMeditationLoader;
        Assert.Equal(S.PrepareSpot, app.GetForwardState(Enums.NavigationButton.FeaturedMeditation));
        Assert.Equal(S.FrontMenu, AppManager.AppState.AppState);
    }

    [Fact]
    public void BackFromTheEnvironmentMenuInSleepModeShowsTheLeavingPanelOnceThenTheFrontMenu()
    {
        using var host = Booted();
        var app = Overlord.AppManager!;
        AppManager.AppState.AppState = S.EnvironmentMenu;
        AppManager.AppState.MenuAccessPath = P.FrontMenu;
        AppManager.Session.SleepModeOn = true;
        Assert.Equal(S.LeavingSleepModeInfoPanel, app.GetBackState());
        Assert.True(AppManager.Session.SleepModeOn);
        // Set by hand, as no panel is run here; without it the next call would not get past the
        // panel.
        app.userHasSeenLeavingSleepModePanel = true;
        Assert.Equal(S.FrontMenu, app.GetBackState());
        Assert.False(AppManager.Session.SleepModeOn);
    }

    /// <summary>
    /// The gaps lie 0.1 s, about seven frames, either side of the limit, so frame rounding cannot
    /// flip a case.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.1, true)]
    public void PauseRequestsAreDebouncedToOnePerTwoSeconds(double gap, bool secondAllowed)
    {
        using var host = Booted();
        var app = Overlord.AppManager!;
        Assert.True(app.CanPause(true));
        host.RunFor(gap);
        Assert.Equal(secondAllowed, app.CanPause(true));

        app.TogglePauseOverride(true, false);
        // Five seconds outlasts the two-second debounce, so the refusal must come from the
        // override.
        host.RunFor(5);
        Assert.False(app.CanPause(true));
    }

    /// <summary>
    /// 30 - 90 = -60 wraps to 300, and 300 + 90 = 390 wraps to 30.
    /// </summary>
    [Theory]
    [InlineData(30f, -90f, 300f)]
    [InlineData(300f, 90f, 30f)]
    public void ASnapTurnEndsAtTheWrappedYawBehindAFade(float startYaw, float amount, float endYaw)
    {
        using var host = Booted();
        var root = Overlord.Instance!.transform;
        root.localEulerAngles = new Vector3(0f, startYaw, 0f);
        bool finished = false;
        Overlord.AppManager!.RotateCamera(amount, () => finished = true);
        // Stops mid-turn, while the screen is fully black; the later 0.7 s covers the fade back
        // in.
        host.RunFor(0.5);
        Assert.Equal(1f, host.FadeAlpha, 2);
        host.RunFor(0.7);

        Assert.True(finished);
        Assert.Equal(endYaw, root.localEulerAngles.Y, 1);
        Assert.Equal(0f, root.localEulerAngles.Z, 1);
        Assert.Equal(0f, host.FadeAlpha);
    }

    /// <summary>
    /// C#'s % keeps the sign, giving -1 for the first case, where Mod must give 359.
    /// </summary>
    [Theory]
    [InlineData(-1f, 359f)]
    [InlineData(370f, 10f)]
    public void ModWrapsIntoThePositiveRange(float k, float expected) => Assert.Equal(expected, AppManager.Mod(k, 360f), 3);
}
