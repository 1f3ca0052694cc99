/*
 * Runs the floating mode in a TestHost and checks where the rig is, how dark the picture is and
 * which scene is active at given moments. A test gets a host, drives it with clicks, button
 * presses or direct inputs, lets game time pass with RunFor or RunUntil, and then reads the
 * manager's flags. The numbers rest on a glide of 0.3 m/s, 3 s fades and an arrival 1 m short of
 * point B, so changing one of these shifts the waits and ranges here. The session and the pause
 * flag are static and shared by the tests.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;
using static Stillwend.Tests.Sessions.FloatingFixture;

namespace Stillwend.Tests.Sessions;

/// <summary>Floating through the places of a group: the glide, the scene changes with their fades, the buttons, the pause and the end.</summary>
public sealed class FloatingRoadTests : IDisposable
{
    private TestHost? host;

    /// <summary>
    /// The pause flag is static and outlives the host, so a test that ends while paused would hand
    /// it on, still set, to the next one. The host is null if a test fails before making it.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        FloatingThroughScenesPauseMenu.ResetPaused();
    }

    /// <summary>
    /// Goes through the menus as a user does, so that the group, the length and the music reach the
    /// session by clicks. It then follows beach, lagoon and the wrap back to the beach.
    /// </summary>
    [Fact]
    public void TheFrontMenusFloatButtonGlidesThroughTheGroupWithTheFadesAndWaitsAndWrapsRound()
    {
        host = EnvironmentMenuTests.Arrive();
        host.Click("FLOAT THROUGH SCENES");
        host.RunFor(1.5);
        var groups = EnvironmentMenuTests.Menu<EnvironmentGroupsMenu>();
        var beaches = groups.Buttons.Single(b => ((EnvironmentGroup)b.ValueObject!).name == "group.beaches");
        host.Click(beaches.Name!.text);
        host.RunFor(1.5);
        host.Click("TIMED SESSION");
        host.RunFor(1.5);
        host.Unhover();
        host.Click("20 MINUTES");
        host.RunFor(1.5);
        host.Click(EnvironmentMenuTests.Menu<MusicMenu>().SpawnedButtons[0].GetComponent<MusicButton>()!.MusicName!.text);

        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == host.Root.floatingThroughScenesIndex, 20), host.Tail());
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.NotNull(Manager);
        var beach = Place("environment.beach_sunset");
        var lagoon = Place("environment.tropical_lagoon");
        // The first place comes without a fade-out: the picture stays black from the float scene's load until the path is chosen.
        Assert.True(host.RunUntil(() =>
        {
            // The assertion sits inside the wait's condition, so it is repeated at each poll, and
            // a picture that clears too early fails the test even if it is black again later.
            Assert.True(Manager!.doneLoadingScene || host.FadeAlpha == 1f, $"alpha {host.FadeAlpha} before the first path");
            return Manager.doneLoadingScene;
        }, 20), host.Tail());
        var manager = Manager!;
        Assert.Equal(beach.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.Same(beach, AppManager.Session.MeditationSettings.Environment);
        Assert.Contains((manager.pointA, manager.pointB), Paths(beach));
        Assert.Equal(manager.pointA, Rig.position);
        AssertFacesPointB(manager);

        host.RunFor(1.5);
        Assert.InRange(host.FadeAlpha, 0.4f, 0.6f);
        // With the 1.5 s before it this makes 10 s of glide, which is 3 m at 0.3 m/s; the range
        // allows one per cent either way.
        host.RunFor(8.5);
        Assert.InRange(Vector3.Distance(manager.pointA, Rig.position), 0.3f * 9.9f, 0.3f * 10.1f);

        // Arrival within 1 m of B: 3 s fade-out, 0.1 s and 0.2 s, the load, 0.5 s, then the path and a 3 s fade-in.
        double glide = Vector3.Distance(manager.pointA, manager.pointB) / 0.3;
        // Ten seconds are used already, so this stops 4.5 s before the path's end, with 4.5 × 0.3
        // = 1.35 m left. Arrival counts at 1 m, about 1.2 s later, so nothing may be loading yet.
        // The path must be longer than 4.35 m (14.5 s) for this wait to be positive.
        host.RunFor(glide - 10 - 4.5, 0.25);
        Assert.False(manager.currentlyLoadingScene);
        Assert.True(host.RunUntil(() => manager.currentlyLoadingScene, 10), host.Tail());
        Assert.InRange(Vector3.Distance(Rig.position, manager.pointB), 0.9f, 1.0f);
        double arrived = host.World.GameTime;
        host.RunFor(1.5);
        Assert.InRange(host.FadeAlpha, 0.4f, 0.6f);
        Assert.Equal(beach.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == lagoon.SceneBuildIndex(), 10), host.Tail());
        // The fade-out and the two short waits add up to 3.3 s; the other 0.3 s leave room for the
        // load and the frame steps.
        Assert.InRange(host.World.GameTime - arrived, 3.3, 3.6);
        Assert.Equal(1f, host.FadeAlpha);
        double loaded = host.World.GameTime;
        Assert.True(host.RunUntil(() => manager.doneLoadingScene, 10), host.Tail());
        Assert.InRange(host.World.GameTime - loaded, 0.5, 0.8);
        Assert.Same(lagoon, AppManager.Session.MeditationSettings.Environment);
        Assert.Contains((manager.pointA, manager.pointB), Paths(lagoon));
        host.RunFor(1.5);
        Assert.InRange(host.FadeAlpha, 0.4f, 0.6f);
        Assert.True(host.RunUntil(() => manager.movementStarted && host.FadeAlpha == 0f, 5), host.Tail());

        // One skips to the next place; after the last the index wraps to the first.
        host.Press(VrInput.Button.One);
        Assert.True(manager.skippingToNextScene);
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == beach.SceneBuildIndex() && manager.movementStarted, 20), host.Tail());
        Assert.Equal(0, manager.indexInSceneList);
        Assert.Empty(host.Errors());
    }

    public enum SkipBlock { None, Loading, Paused, Hands, LastTenSeconds }

    /// <summary>
    /// The None row is the control: the same press must skip when nothing blocks it, which shows
    /// that the false results come from the block and not from a lost press.
    /// </summary>
    [Theory]
    [InlineData(SkipBlock.None, true)]
    [InlineData(SkipBlock.Loading, false)]
    [InlineData(SkipBlock.Paused, false)]
    [InlineData(SkipBlock.Hands, false)]
    [InlineData(SkipBlock.LastTenSeconds, false)]
    public void ButtonOneSkipsOnlyWhileGlidingWithControllersBeforeTheLastTenSeconds(SkipBlock block, bool skips)
    {
        host = Start();
        var manager = Manager!;
        var app = Overlord.AppManager!;
        switch (block)
        {
            case SkipBlock.Loading:
                host.Press(VrInput.Button.One);
                Assert.True(host.RunUntil(() => manager.currentlyLoadingScene, 20), host.Tail());
                break;
            case SkipBlock.Paused:
                host.Press(VrInput.Button.Start);
                Assert.True(host.RunUntil(() => host.State == Enums.AppState.FloatingThroughScenesPauseMenu, 3), host.Tail());
                break;
            case SkipBlock.Hands:
                app.isUsingHands = true;
                break;
            case SkipBlock.LastTenSeconds:
                AppManager.Session.MeditationSettings.EndTime = Time.Now.AddSeconds(9);
                break;
        }
        // Clears the flag that the Loading case's own press has set, so that the assertion sees
        // the effect of the second press alone.
        manager.skippingToNextScene = false;
        host.Press(VrInput.Button.One);
        Assert.Equal(skips, manager.skippingToNextScene);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Going on starts a new move from the stopping point that lasts as long as the whole path.
    /// With a 30 m path (100 s), 20 s of glide leave 24 m, and these take 100 s again: 0.24 m/s, so
    /// 2.4 m in the next 10 s instead of 3 m.
    /// </summary>
    [Fact]
    public void ButtonTwoStopsTheGlideAndGoesOnTowardTheSamePointOverTheWholePathsTime()
    {
        host = Start();
        var manager = Manager!;
        host.RunFor(20, 0.1);
        host.Press(VrInput.Button.Two);
        Assert.True(manager.motionPaused);
        var stopped = Rig.position;
        host.RunFor(5, 0.1);
        Assert.Equal(stopped, Rig.position);

        host.Press(VrInput.Button.Two);
        Assert.False(manager.motionPaused);
        var from = Rig.position;
        host.RunFor(10, 0.1);
        float total = Vector3.Distance(manager.pointA, manager.pointB);
        float left = Vector3.Distance(from, manager.pointB);
        // The rest of the path in the whole path's time: slower than before, still towards B.
        float expected = left / (total / 0.3f) * 10f;
        Assert.InRange(Vector3.Distance(from, Rig.position), expected * 0.95f, expected * 1.05f);
        Assert.True(expected < 0.3f * 10f);
        Assert.True(Vector3.Distance(Rig.position, manager.pointB) < left);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void StartOpensTheFloatPauseMenuAndConfirmGoesOnGlidingFromWhereTheRigWasHalfASecondLater()
    {
        host = Start();
        var manager = Manager!;
        host.RunFor(12, 0.1);
        var before = Rig.position;
        host.Press(VrInput.Button.Start);
        Assert.True(manager.isPaused);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FloatingThroughScenesPauseMenu, 3), host.Tail());
        host.RunFor(1.5);
        Assert.NotNull(EngineObject.FindFirst<FloatingThroughScenesPauseMenu>());
        Assert.True(FloatingThroughScenesPauseMenu.IsPaused);
        // While the menu is up the rig stands away from the path, so going on means putting it
        // back where it was, not just starting the motion again.
        Assert.Equal(AppManager.StandingPosition, Rig.position);
        Assert.False(manager.CanPause());

        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.Confirm, null, null, true);
        host.Frames(1);
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.False(FloatingThroughScenesPauseMenu.IsPaused);
        // Brackets the half-second delay: after about 0.45 s the motion still waits, after about
        // 0.65 s it runs.
        host.RunFor(0.45);
        Assert.True(manager.motionPaused);
        host.RunFor(0.2);
        Assert.False(manager.motionPaused);
        // About 0.15 s of glide at most has passed since the restart, under 0.05 m. So 0.1 m
        // admits the old position and rules out a restart from A, which lies about 3.6 m back.
        Assert.InRange(Vector3.Distance(before, Rig.position), 0f, 0.1f);
        host.RunFor(2);
        Assert.Null(EngineObject.FindFirst<FloatingThroughScenesPauseMenu>());
        Assert.True(Vector3.Distance(before, Rig.position) > 0.1f);
        Assert.True(manager.CanPause());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void WithTenSecondsOrLessLeftAtArrivalNoPlaceLoadsAndTheEndShowsTheCompletionScreenInTheNextOneFreshlyLoaded()
    {
        host = Start();
        var manager = Manager!;
        var lagoon = Place("environment.tropical_lagoon");
        double glide = Vector3.Distance(manager.pointA, manager.pointB) / 0.3;
        // Leaves 12 s, or 3.6 m; the finer wait after it stops at 1.5 m, half a metre before
        // arrival.
        host.RunFor(glide - 12, 0.25);
        Assert.True(host.RunUntil(() => Vector3.Distance(Rig.position, manager.pointB) < 1.5f, 10), host.Tail());
        // The last half metre takes about 1.7 s, so arrival comes with about 8 s left. The 3 s run
        // that follows carries the rig past that moment and would show a fade or a load if one had
        // begun.
        AppManager.Session.MeditationSettings.EndTime = Time.Now.AddSeconds(9.8);
        host.RunFor(3, 0.1);
        Assert.False(manager.currentlyLoadingScene);
        Assert.Equal(0f, host.FadeAlpha);
        // The index has moved on to the lagoon although nothing was loaded; the completion screen
        // uses that place.
        Assert.Equal(1, manager.indexInSceneList);

        Assert.True(host.RunUntil(() => manager.meditationComplete, 10), host.Tail());
        Assert.True(host.RunUntil(() => Overlord.MeditationManager!.CompletionMenu != null, 15), host.Tail());
        Assert.Equal(lagoon.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.Equal(AppManager.StandingPosition, Rig.position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // this allows about half a degree.
        Assert.True(Quaternion.Dot(Quaternion.Identity, Rig.rotation) > 0.99999f);
        Assert.False(manager.showingCompletionMenuForTheFirstTime);
        host.RunFor(3.5);
        Assert.Equal(0f, host.FadeAlpha);

        // Back hides the screen; Start shows it again at once, in the same place.
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.Back, null, null, true);
        host.RunFor(0.5);
        Assert.Null(Overlord.MeditationManager!.CompletionMenu);
        host.RunFor(2.5);
        host.Press(VrInput.Button.Start);
        host.RunFor(1.5);
        Assert.NotNull(Overlord.MeditationManager!.CompletionMenu);
        Assert.Equal(lagoon.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.False(manager.currentlyLoadingScene);

        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.MainMenu, null, null, true);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !Overlord.AppManager!.IsLoadingScene, 20), host.Tail());
        Assert.Null(Manager);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AnOpenEndedSessionLoopsThroughTheGroupUntilMainMenuWhichEndsTheMode()
    {
        host = Start(choose: s => Timed(s, 0));
        var manager = Manager!;
        Assert.False(manager.MeditationAlmostComplete());
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            host.Press(VrInput.Button.One);
            // The load must be seen to begin first: straight after the press the old glide can
            // still satisfy the next wait, which would then record the place being left.
            Assert.True(host.RunUntil(() => manager.currentlyLoadingScene, 2), host.Tail());
            Assert.True(host.RunUntil(() => manager.movementStarted && !manager.currentlyLoadingScene && host.FadeAlpha == 0f, 20), host.Tail());
            seen.Add(host.ActiveSceneIndex);
        }
        Assert.Equal(new[] { 4, 3, 4 }, seen);

        host.Press(VrInput.Button.Start);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FloatingThroughScenesPauseMenu, 3), host.Tail());
        host.RunFor(1.5);
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.MainMenu, null, null, true);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !Overlord.AppManager!.IsLoadingScene, 20), host.Tail());
        Assert.Null(Manager);
        Assert.False(FloatingThroughScenesPauseMenu.IsPaused);
        Assert.Contains(host.Root.mainMenuEnvironments, e => e.SceneBuildIndex() == host.ActiveSceneIndex);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void FocusLostDuringALoadLeavesThePathToBeChosenOnceFocusIsBackOrThePauseItCausedEnds()
    {
        // Set up by hand instead of with Start, because focus has to be lost while the first place
        // is still loading.
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        AppManager.Session.SetMeditationSettingValue(Group("group.beaches"));
        Timed(AppManager.Session, 20);
        Overlord.AppManager!.SwitchState(Enums.AppState.FloatingThroughScenes, true, false, false);
        Assert.True(host.RunUntil(() => Manager is { currentlyLoadingScene: true }, 20), host.Tail());
        // Lost before the session ran: nothing is paused, and the first path waits for focus only.
        host.Focus(false);
        Assert.True(host.RunUntil(() => Manager!.waitingToChoosePath, 20), host.Tail());
        var manager = Manager!;
        host.RunFor(3);
        Assert.False(manager.movementStarted || manager.pointBHasBeenSet);
        host.Focus(true);
        Assert.True(host.RunUntil(() => manager.movementStarted && host.FadeAlpha == 0f, 5), host.Tail());
        Assert.False(manager.isPaused);
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);

        // Lost during a later place's load: the session pauses into the float pause menu, whose end chooses the path.
        host.Press(VrInput.Button.One);
        Assert.True(host.RunUntil(() => manager.currentlyLoadingScene, 2), host.Tail());
        host.Focus(false);
        Assert.True(host.RunUntil(() => manager.waitingToChoosePath && host.State == Enums.AppState.FloatingThroughScenesPauseMenu, 20), host.Tail());
        host.Focus(true);
        // Focus alone is not enough this time: the pause it caused is still open, so the path is
        // still not chosen after 2.5 s.
        host.RunFor(2.5);
        Assert.True(manager.waitingToChoosePath);
        Assert.False(manager.movementStarted);

        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.Confirm, null, null, true);
        host.Frames(1);
        Assert.False(manager.waitingToChoosePath);
        Assert.True(manager.pointBHasBeenSet);
        // The path is chosen within a frame of Confirm but the motion begins later, so the rig is
        // still exactly at A.
        Assert.Equal(manager.pointA, Rig.position);
        Assert.True(host.RunUntil(() => manager.movementStarted, 2), host.Tail());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AGroupWithOnePlaceLeftAfterTheExclusionFloatsThroughItAgainWithAFreshPathEachTime()
    {
        // Boots before Start, because the group is built from the root's onboarding environment.
        // The mode leaves that one out, and the lake remains as the single scene.
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var lake = Place("environment.moonlit_lake");
        Start(new EnvironmentGroup { environments = { host.Root.onboardingEnvironment!, lake } }, booted: host);
        var manager = Manager!;
        Assert.Equal(new[] { lake }, manager.scenes);
        var paths = Paths(lake);
        for (int i = 0; i < 2; i++)
        {
            host.Press(VrInput.Button.One);
            Assert.True(host.RunUntil(() => manager.currentlyLoadingScene, 2), host.Tail());
            Assert.True(host.RunUntil(() => manager.movementStarted && !manager.currentlyLoadingScene, 20), host.Tail());
            Assert.Equal(0, manager.indexInSceneList);
            Assert.Equal(lake.SceneBuildIndex(), host.ActiveSceneIndex);
            Assert.Contains((manager.pointA, manager.pointB), paths);
        }

        // Every path, the last included, is drawn about as often as the others.
        var counts = new int[3];
        // 300 draws over three paths give 100 each on average, with a standard deviation of about
        // 8, so 70 to 130 leaves ample room for chance. A draw that missed the last path would
        // give it 0 and the others about 150.
        for (int i = 0; i < 300; i++)
        {
            manager.ChoosePathAndStartMovingTowardPointB();
            // Paths are told apart by their start, so the three A points must differ; an unknown
            // start gives index -1 and throws.
            counts[paths.FindIndex(p => p.A == manager.pointA)]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }
}
