/*
 * Checks the side effects of a scene load by setting values a load should change, running it and
 * comparing afterwards. Every test boots a returning user to the front menu first, then starts
 * either a meditation load through LoadScene or a return to the menu as a routine. The values live
 * on the shared root, its camera, the AppManager and the session, so they are set after the boot
 * and before the load under test.
 */
using Stillwend.Engine.Objects;

namespace Stillwend.Tests.Boot;

/// <summary>What every scene load sets on its way: the far clip plane, the menu music, sleep mode's end and the per-load flags.</summary>
public class LoadingRoadTests
{
    private const int MenuPlace = 12;

    private static TestHost ReturningUser()
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        return host;
    }

    /// <summary>
    /// Looked up again at each use, so it follows the rig of the current root and can be used only
    /// after a boot.
    /// </summary>
    private static Stillwend.Engine.Rendering.Camera Eye => Overlord.Instance!.OVRCameraRig!.centerEyeAnchor.GetComponent<Stillwend.Engine.Rendering.Camera>()!;

    public enum PlaceKind { Ordinary, Earth, DayNight, Onboarding }

    /// <summary>
    /// 123 is the value the test itself puts on the camera, so expecting it means the load leaves
    /// the plane alone; 4000 and 19000 have to be written by the load.
    /// </summary>
    [Theory]
    [InlineData(PlaceKind.Ordinary, 4000f)]
    [InlineData(PlaceKind.Earth, 19000f)]
    [InlineData(PlaceKind.DayNight, 123f)]
    [InlineData(PlaceKind.Onboarding, 123f)]
    public void AMeditationLoadSetsTheFarClipPlaneOfItsEnvironment(PlaceKind kind, float expected)
    {
        using var host = ReturningUser();
        var root = Overlord.Instance!;
        var app = Overlord.AppManager!;
        // Both index fields name the same built scene, so the test does not depend on which of
        // them the load reads.
        var environment = new Environment { sceneBuildIndexQuest1 = MenuPlace, sceneBuildIndexQuest2 = MenuPlace };
        // An environment is special only because the root refers to this very object. Ordinary has
        // no case, so its environment is registered nowhere.
        switch (kind)
        {
            case PlaceKind.Earth: root.earthSceneEnvironment = environment; break;
            case PlaceKind.DayNight: root.realtimeDayNightEnvironments.Add(environment); break;
            case PlaceKind.Onboarding: root.onboardingEnvironment = environment; break;
        }
        AppManager.Session.MeditationSettings.Environment = environment;
        Eye.farClipPlane = 123f;

        app.LoadScene(MenuPlace, null);
        Assert.True(host.RunUntil(() => app.loadSceneHelperDone && !app.IsLoadingScene, 15), host.Tail());

        Assert.Equal(Enums.AppState.InSpot, host.State);
        Assert.Equal(expected, Eye.farClipPlane);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AReturnToTheMenuStartsTheMenuMusicOnlyWhenNoneIsPlaying(bool menuMusicPlaying, bool expectStarted)
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        var audio = Overlord.Instance!.AudioManager!;
        // With the music silenced, a playing track can only come from the load. The argument true
        // merely says that music is playing, and the load must then start none.
        audio.StopMenuMusic();

        app.StartRoutine(app.StartLoadingFrontMenuScene(menuMusicPlaying, false));
        // Checked early in the load, while IsLoadingScene may still be set; the test waits for the
        // end of the load further down.
        host.RunFor(0.2);

        bool playing = audio.MenuMusic1!.isPlaying || audio.MenuMusic2!.isPlaying || audio.MenuMusic3!.isPlaying;
        Assert.Equal(expectStarted, playing);
        Assert.True(host.RunUntil(() => !app.IsLoadingScene, 15), host.Tail());
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    [Fact]
    public void AReturnToTheMenuEndsSleepModeUndoesItsDimmingAndClearsThePerLoadFlags()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        var root = Overlord.Instance!;
        // The user's brightness is 0.7; sleep mode has dimmed the picture to 0.2.
        host.Prefs.SetFloat(nameof(Enums.UserSettingType.Brightness), 0.7f);
        AppManager.Session.SleepModeOn = true;
        Overlord.MeditationManager!.brightnessSettingBeforeSleepMode = 0.7f;
        root.postEffect!.brightness = 0.2f;
        Eye.farClipPlane = 123f;
        app.userHasSeenLyingDownModeInfoPanel = app.userHitAcceptOnLyingDownModePanel = app.resumingMotionFromLyingDownPanel = true;
        app.userHasSeenSleepModeInfoPanel = app.userHasSeenLeavingSleepModePanel = true;

        app.StartRoutine(app.StartLoadingFrontMenuScene(true, false));
        Assert.True(host.RunUntil(() => !app.IsLoadingScene, 15), host.Tail());

        Assert.False(AppManager.Session.SleepModeOn);
        Assert.True(host.Logged("brightness setting before sleep mode: 0.7"), host.Tail(200));
        // The picture goes from the dimmed 0.2 back to 0.7, the value remembered from before sleep
        // mode.
        Assert.Equal(0.7f, root.postEffect.brightness);
        Assert.Equal(4000f, Eye.farClipPlane);
        // The five flags are joined with "or", so a single one left set fails the check.
        Assert.False(app.userHasSeenLyingDownModeInfoPanel || app.userHitAcceptOnLyingDownModePanel || app.resumingMotionFromLyingDownPanel
                     || app.userHasSeenSleepModeInfoPanel || app.userHasSeenLeavingSleepModePanel);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }
}
