/*
 * Boots the whole application in a TestHost whose options carry a deep-link message, a destination
 * or both, and checks where the start ends up. The options must be in place before the boot;
 * afterwards each test reads back the app state, the stored preferences, the session values and
 * the log lines. The message decides whether the deep-link road is taken at all, so a destination
 * alone leaves an ordinary start.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Boot;

/// <summary>Launches with deep-link details: an event by its message, a destination by its name, and the misses.</summary>
public class DeepLinkTests
{
    [Fact]
    public void AMatchingMessageOpensTheEventScreenMarksOnboardingAndRefusesTheFrontMenu()
    {
        using var host = new TestHost(new HostOptions { Deeplink = "full_moon_gathering" });
        host.BootToFirstState();

        Assert.Equal(Enums.AppState.EventScreen, host.State);
        Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasCompletedOnboardingKey, 0));
        Assert.Equal("full_moon_gathering", EventMenu.deepLinkMessage);
        Assert.Equal("full_moon_gathering", AppManager.Session.DeepLinkedMeditation?.DeepLinkMessage);
        Assert.Contains("We're starting an event!", host.At(Enums.LoggingLevel.Info));

        // While the event screen is up a switch to the front menu is refused, silently.
        int lines = host.Lines.Count;
        Overlord.AppManager!.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        Assert.Equal(Enums.AppState.EventScreen, host.State);
        // The count was taken just before the switch, so an equal count shows that the refusal
        // added no log line.
        Assert.Equal(lines, host.Lines.Count);
    }

    /// <summary>
    /// Without a destination the message itself is looked up among the events; with one, the
    /// destination is looked up instead, so "open" is not what the second warning is about.
    /// </summary>
    [Theory]
    [InlineData("no_such_event", null, "No matching deep linked meditation.")]
    [InlineData("open", "no_such_place", "No matching destination.")]
    public void AMessageThatMatchesNothingWarnsAndShowsTheFrontMenu(string message, string? destination, string warning)
    {
        using var host = new TestHost(new HostOptions { Deeplink = message, Destination = destination });
        host.BootToFirstState();

        Assert.True(host.HasLine(Enums.LoggingLevel.Warning, warning));
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestinationLoadsItsSceneOpenEndedWithoutMusicInSpot(bool returning)
    {
        using var host = new TestHost(new HostOptions { Deeplink = "visit", Destination = "moonlit_lake", Onboarded = returning });
        host.BootToFirstState();
        // The first state can come before the destination's scene is up, hence the wait for
        // InSpot. The extra 6 seconds outlast the scene-entry transition, which the fade check
        // below depends on.
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 15), host.Tail());
        host.RunFor(6);

        Assert.Equal(12, host.ActiveSceneIndex);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        var settings = AppManager.Session.MeditationSettings;
        Assert.Equal("environment.moonlit_lake", settings.Environment?.name);
        Assert.Equal(DateTime.MaxValue, settings.EndTime);
        Assert.Same(Overlord.Instance!.noMusic, settings.MusicTrack);
        // With returning false nothing has stored this flag beforehand, so the visit itself has to
        // write it.
        Assert.Equal(1, host.Prefs.GetInt(Overlord.userHasCompletedOnboardingKey, 0));
        Assert.Contains("We're heading to a destination!", host.At(Enums.LoggingLevel.Info));
        // The scene-entry transition has revealed the place (5.1 s after the start), and no first screen stands over it.
        Assert.True(Overlord.Instance.currentSceneParent!.activeSelf);
        Assert.Equal(0f, host.FadeAlpha);
        Assert.Null(EngineObject.FindFirst<FrontMenu>());
        Assert.Null(EngineObject.FindFirst<OnboardingScreenHello>());
    }

    [Fact]
    public void ADestinationWithoutAMessageIsANormalStart()
    {
        using var host = new TestHost(new HostOptions { Destination = "moonlit_lake" });
        host.BootToFirstState();
        // The host is not marked as onboarded, so the ordinary start is the first-run hello
        // screen.
        Assert.Equal(Enums.AppState.OnboardingScreenHello, host.State);
        Assert.Equal(2, host.ActiveSceneIndex);
        Assert.DoesNotContain(host.Lines, l => l.Line.StartsWith("Had a deep link message", StringComparison.Ordinal));
    }
}
