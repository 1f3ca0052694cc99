/*
 * Opens the notice screens on a booted host, leaves them by button or Back, and checks the state,
 * flags and objects left behind. The announcement and upgrade notices each have a showing flag on
 * the app manager, which is set before the switch. The last two tests go through ScreenOpener
 * instead: it takes a name and the screen appears later, so they wait with RunUntil. Hosts come
 * from Returning when the test should start at the front menu, and each is disposed by the scope
 * that created it.
 */
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The three notices, each reached by a direct switch with its flag set: one message, one way out.</summary>
public class NoticeScreenTests
{
    [Fact]
    public void TheNoInternetNoticeIgnoresASelectAndLeavesOnBackOrTheControllersBack()
    {
        // Leaving destroys the notice, so each way out gets a host and a notice of its own.
        foreach (var leave in new[] { Enums.InputType.Back, Enums.InputType.ControllerBack })
        {
            using var host = Returning();
            Overlord.AppManager!.SwitchState(Enums.AppState.NoInternetMenu, true, false, false);
            host.Frames(2);
            var notice = EngineObject.FindFirst<NoInternetMenu>();
            Assert.NotNull(notice);
            Assert.Contains(host.Config.Localization.GetLocalizationString("notice_no_internet_message"), VisibleTexts(notice.gameObject));

            // The notice has nothing to choose, so a select must leave the state as it is; the
            // frames after it give a wrong switch time to show.
            Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.SelectWithValue, Enums.EventButton.IgnoreEvent, null, true);
            host.Frames(2);
            Assert.Equal(Enums.AppState.NoInternetMenu, host.State);

            // Back is sent as an Escape key press, so the key's mapping is tested too; the
            // controller's Back is handed to the input handler directly.
            if (leave == Enums.InputType.Back) host.Key(KeyCode.Escape);
            else Overlord.InputHandler.ProvideLocalInput(Enums.InputType.ControllerBack, null, null, true);
            host.Frames(2);

            Assert.Equal(Enums.AppState.FrontMenu, host.State);
            // The variable still holds a reference after the screen is gone, so the object is
            // asked whether it is alive and not compared with null.
            Assert.False(notice.gameObject.Alive());
        }
    }

    [Fact]
    public void TheAnnouncementsButtonStoresTheKeyAndShowsTheFrontMenuThatItsFlagHeldBack()
    {
        using var host = Returning();
        var app = Overlord.AppManager!;
        app.showingAnnouncementScreen = true;
        app.SwitchState(Enums.AppState.AnnouncementScreen, true, false, false);
        host.Frames(2);
        // With the flag up, this switch must be held back: the state stays on the announcement
        // until its button clears the flag.
        app.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        Assert.Equal(Enums.AppState.AnnouncementScreen, host.State);

        host.Click("Continue");
        host.Frames(2);

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.False(app.showingAnnouncementScreen);
        Assert.True(host.Root.userHasSeenAnnouncementScreen);
        // The default of 0 is what a key never written would give, so reading 1 proves that the
        // button stored it.
        Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasSeenAnnouncementScreenKey, 0));
        Assert.Null(EngineObject.FindFirst<AnnouncementScreen>());
    }

    [Fact]
    public void TheUpgradeNoticeInAMenuPlaceShowsTheFrontMenuAtOnce()
    {
        using var host = Returning();
        // Kept to show that no other place was loaded: the scene index must be the same after the
        // notice closes.
        int place = host.ActiveSceneIndex;
        OpenUpgrade();
        host.Frames(2);

        host.Click("Continue");
        host.Frames(2);

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Equal(place, host.ActiveSceneIndex);
        Assert.False(Overlord.AppManager!.showingUpgradeForEventScreen);
    }

    [Fact]
    public void TheUpgradeNoticeOnTheMeadowLoadsAMenuPlaceBeforeTheFrontMenu()
    {
        // Without the Onboarded option the host starts in the onboarding environment, as the check
        // below confirms. The front menu is not shown there, so Continue has to load another scene
        // first, and the test waits for the state instead of counting frames.
        using var host = new TestHost();
        host.BootToFirstState();
        int meadow = host.Root.onboardingEnvironment!.SceneBuildIndex();
        Assert.Equal(meadow, host.ActiveSceneIndex);
        OpenUpgrade();
        host.Frames(2);

        host.Click("Continue");

        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 30), host.Tail());
        Assert.NotEqual(meadow, host.ActiveSceneIndex);
        Assert.Null(EngineObject.FindFirst<UpgradeForEventScreen>());
    }

    [Theory]
    [InlineData("statistics", Enums.AppState.UserStatsScreen)]
    [InlineData("no-internet", Enums.AppState.NoInternetMenu)]
    [InlineData("upgrade", Enums.AppState.UpgradeForEventScreen)]
    [InlineData("announcement", Enums.AppState.AnnouncementScreen)]
    [InlineData("extras", Enums.AppState.ExtrasMenu)]
    [InlineData("pause", Enums.AppState.PauseMenu)]
    [InlineData("environments", Enums.AppState.EnvironmentMenu)]
    [InlineData("environment-groups", Enums.AppState.EnvironmentGroupsMenu)]
    public void TheOpenerShowsANamedScreenOnceTheFrontMenuIsUpWithTheNoticesFlagSet(string name, Enums.AppState state)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.Boot();
        // True means only that the name was accepted; the screen itself comes up later, hence the
        // wait.
        Assert.True(ScreenOpener.Open(host.World, name));

        Assert.True(host.RunUntil(() => host.State == state, 30), host.Tail());
        var app = Overlord.AppManager!;
        // Both flags are compared for every name, so a screen without a flag, such as extras, must
        // leave both down, and each notice must raise its own and not the other.
        Assert.Equal(state == Enums.AppState.UpgradeForEventScreen, app.showingUpgradeForEventScreen);
        Assert.Equal(state == Enums.AppState.AnnouncementScreen, app.showingAnnouncementScreen);
        Assert.NotNull(app.LastSpawnedMenu);
        // A name the opener does not know is refused with false.
        Assert.False(ScreenOpener.Open(host.World, "credits"));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "THE CONNECTION WAS LOST. REST HERE A MOMENT.")]
    [InlineData(SystemLanguage.Arabic, "انقطع الاتصال. استرح هنا لحظة.")]
    public void TheTimeOutOpensAloneWithItsOneLineInTheUsersLanguage(SystemLanguage language, string line)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = language });
        host.Boot();
        Assert.True(ScreenOpener.Open(host.World, "time-out"));

        // The time-out is a scene of its own, so the wait watches the active scene's name and not
        // the app state.
        Assert.True(host.RunUntil(() => host.World.ActiveScene.name == qvNoInternetTimeout.TimeOutScene, 30), host.Tail());
        host.Frames(3);
        Assert.Null(EngineObject.FindFirst<FrontMenu>());
        // Filtered by scene, because localizers in other loaded scenes would also be found;
        // exactly one may belong to the time-out.
        var text = Assert.Single(EngineObject.FindAll<TextLocalizer>(), l => l.gameObject.scene == host.World.ActiveScene).GetComponent<Text>()!;
        Assert.Equal(line, text.text);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Sets the flag, then switches, and checks at once that the screen object exists, so a failed
    /// opening is not mistaken for a fault in the button tested next.
    /// </summary>
    private static void OpenUpgrade()
    {
        var app = Overlord.AppManager!;
        app.showingUpgradeForEventScreen = true;
        app.SwitchState(Enums.AppState.UpgradeForEventScreen, true, false, false);
        Assert.NotNull(EngineObject.FindFirst<UpgradeForEventScreen>());
    }

    /// <summary>
    /// Gives a host already at the front menu; the caller must dispose it.
    /// </summary>
    private static TestHost Returning()
    {
        var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        return host;
    }

    /// <summary>
    /// The active check looks at the whole chain of parents, so a text inside a hidden panel is
    /// left out.
    /// </summary>
    private static List<string> VisibleTexts(GameObject root)
        => root.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToList();
}
