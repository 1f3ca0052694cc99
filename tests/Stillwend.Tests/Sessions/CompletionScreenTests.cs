/*
 * Spawns the completion screen and its favourites panel from the config's templates in a booted
 * host and checks their texts, buttons and timing. Boot comes first, then a test sets the
 * session's meditation and environment, and Spawn builds the screen last, so those choices are in
 * place when it appears. Tests share no fields: each owns its host, while the session and the
 * managers are reached through the static AppManager and Overlord.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Sessions;

/// <summary>The completion screen and its favourites panel spawned from their templates: countdown, roads and labels.</summary>
public class CompletionScreenTests
{
    private static TestHost Boot(Enums.LocalizationLanguage? language = null)
    {
        // Arabic is the one language passed on; null and the rest start the host in English.
        var host = new TestHost(new HostOptions { Onboarded = true, Language = language == Enums.LocalizationLanguage.Arabic ? Engine.Runtime.SystemLanguage.Arabic : Engine.Runtime.SystemLanguage.English });
        host.BootToFirstState();
        // The front menu stays the state (and receives the inputs) but leaves the canvas to the screen under test.
        foreach (var child in Overlord.AppManager!.MainCanvasTransform!.Children.ToList())
            if (child.GetComponent<TimeRemainingDisplay>() == null) child.gameObject.SetActive(false);
        return host;
    }

    /// <summary>A place whose scene is built and whose screenshot is in the pack.</summary>
    private static Environment ShownPlace(TestHost host)
    {
        var pack = host.Root.loadedEnvironmentScreenshotsAssetBundle!;
        // The empty-name test stands before the pack lookup, so a place without an image is
        // skipped early. First throws when no place passes, which ends the test before a screen is
        // spawned.
        return host.Config.Spots.Environments.First(e => e.ImageFileName.Length > 0 && pack.Contains(e.ImageFileName) && AppManager.IsBuilt(e.SceneBuildIndex()));
    }

    /// <summary>
    /// Needs the cleared canvas from Boot. A failed instantiation reports the host's errors, and
    /// one frame runs before the screen is returned, so callers do not read it in its raw,
    /// just-created state.
    /// </summary>
    private static GameObject Spawn(TestHost host, TemplateRef template)
    {
        var screen = template.Instantiate(Overlord.AppManager!.MainCanvasTransform);
        Assert.True(screen != null, string.Join("\n", host.Errors()));
        host.Frames(1);
        return screen!;
    }

    /// <summary>
    /// GetNextMeditationInSeries takes no argument and answers for the session's current
    /// meditation, so each candidate is written into the session before asking. The match stays
    /// selected on return, and callers rely on that even when they drop the result.
    /// </summary>
    private static Meditation WithNext(TestHost host)
    {
        var runner = Overlord.MeditationManager!;
        foreach (var m in host.Config.Meditations.Meditations)
        {
            AppManager.Session.MeditationSettings.Meditation = m;
            if (runner.GetNextMeditationInSeries() != null) return m;
        }
        throw new InvalidOperationException("The catalogue has no series with two meditations.");
    }

    [Fact]
    public void TheCountdownReadsFifteenThenCountsDownAndStartsTheNextMeditationInThePlace()
    {
        using var host = Boot();
        var settings = AppManager.Session.MeditationSettings;
        settings.Environment = ShownPlace(host);
        var first = WithNext(host);
        var next = Overlord.MeditationManager!.GetNextMeditationInSeries()!;
        // Taken before the spawn, so the frame run inside Spawn counts towards the fifteen
        // seconds.
        double start = host.World.GameTime;
        var screen = Spawn(host, host.Config.MenuElements.MeditationCompleteMenu);
        var menu = screen.GetComponent<MeditationCompleteMenu>()!;

        Assert.Equal("15", menu.NextTimerText2!.text);
        Assert.True(menu.NextTimerButton!.activeSelf && menu.NextTimerText1!.gameObject.activeSelf);
        // The log may already hold such lines from the boot, so the check below is for one more
        // line, not for a total.
        int loadedBefore = host.EngineTexts.Count(l => l.Contains("successfully loaded sprite"));
        Assert.True(host.RunUntil(() => menu.EnvironmentImage!.sprite != null, 2));
        Assert.Equal(loadedBefore + 1, host.EngineTexts.Count(l => l.Contains("successfully loaded sprite")));
        // Subtracts the time already spent waiting for the sprite, so the clock stands 5 s after
        // the start and 15 - 5 leaves 10 on the display.
        host.RunFor(5 - (host.World.GameTime - start));
        Assert.Equal("10", menu.NextTimerText2.text);
        Assert.Same(first, settings.Meditation);

        Assert.True(host.RunUntil(() => !ReferenceEquals(settings.Meditation, first), 11));
        // Zero decimals compares whole seconds, which leaves room for the frame in which the
        // countdown runs out.
        Assert.Equal(15, host.World.GameTime - start, 0);
        Assert.Same(next, settings.Meditation);
        Assert.True(Overlord.AppManager!.IsLoadingScene);
        Assert.Equal("FavoritesButtonText", screen.transform.Find("FavoritesButton/Label")!.gameObject.tag);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ATimedSessionShowsNoCountdownAndAMissingScreenshotGivesOneWarning()
    {
        using var host = Boot();
        var settings = AppManager.Session.MeditationSettings;
        settings.Meditation = null;
        settings.Environment = new Environment { ImageFileName = "nowhere_to_be_seen.jpg" };
        var screen = Spawn(host, host.Config.MenuElements.MeditationCompleteMenu);
        var menu = screen.GetComponent<MeditationCompleteMenu>()!;
        // Longer than the fifteen-second countdown, so a hidden timer that still ran would have
        // started a load by now.
        host.RunFor(20);

        Assert.False(menu.NextTimerButton!.activeSelf);
        Assert.False(menu.NextTimerText1!.gameObject.activeSelf);
        Assert.False(menu.NextTimerText2!.gameObject.activeSelf);
        Assert.True(screen.Alive());
        Assert.False(Overlord.AppManager!.IsLoadingScene);
        // Exactly one line after twenty seconds shows that the missing image is not reported again
        // frame after frame.
        Assert.Equal(1, host.At(Enums.LoggingLevel.Warning).Count(l => l.Contains("nowhere_to_be_seen.jpg")));
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData("NextButton", Enums.InputType.Next)]
    [InlineData("NextTimerButton", Enums.InputType.Next)]
    [InlineData("FavoritesButton", Enums.InputType.AddToFavorites)]
    [InlineData("MainMenuButton", Enums.InputType.MainMenu)]
    [InlineData("StayButton", Enums.InputType.Back)]
    public void EachButtonOfTheCompletionScreenSendsItsInput(string button, Enums.InputType expected)
    {
        using var host = Boot();
        AppManager.Session.MeditationSettings.Environment = ShownPlace(host);
        // Called for its side effect: with a next meditation in the session the countdown button
        // is shown and can be clicked.
        WithNext(host);
        // The recorder listens on the front menu, which is still the current state and so receives
        // what the screen's buttons send.
        var recorder = host.RecordInputs(host.State);
        Spawn(host, host.Config.MenuElements.MeditationCompleteMenu);
        host.RunFor(0.5);
        host.Click(button);
        Assert.Contains(recorder.Received, i => i.InputType == expected);
    }

    [Fact]
    public void TheFavouritesPanelCarriesItsThreeTogglesWhichSendTheirButtonTypes()
    {
        using var host = Boot();
        AppManager.Session.MeditationSettings.Environment = ShownPlace(host);
        var recorder = host.RecordInputs(host.State);
        var panel = Spawn(host, host.Config.MenuElements.MeditationCompleteMenuFavorites).GetComponent<MeditationCompleteMenuFavorites>()!;
        var toggles = new[] { panel.FavoriteMeditationButton!, panel.FavoriteEnvironmentButton!, panel.FavoriteMusicButton! };
        Assert.Equal(3, panel.GetComponentsInChildren<ContentButton>().Count);
        Assert.All(toggles, t => Assert.NotNull(t.GetComponent<PauseMenuButton>()!.text));
        host.RunFor(0.5);
        foreach (var t in toggles) host.Click(t.name);
        // The expected order is the order of the clicks above, and other input types are filtered
        // out before comparing.
        Assert.Equal(new object[] { Enums.PauseMenuButtonType.FavoriteMeditation, Enums.PauseMenuButtonType.FavoriteEnvironment, Enums.PauseMenuButtonType.FavoriteMusic },
            recorder.Received.Where(i => i.InputType == Enums.InputType.SelectWithValue).Select(i => i.Value!).ToArray());
        Assert.True(host.RunUntil(() => panel.EnvironmentImage!.sprite != null, 2));
        Assert.Empty(host.Errors());
    }
}
