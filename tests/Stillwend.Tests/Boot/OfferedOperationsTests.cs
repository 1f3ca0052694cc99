/*
 * Calls operations directly on a booted or hand-made root and checks their visible results. The
 * wifi setup is followed over time through sound and fade, the room manager is looked up in the
 * object tree, and business mode is compared with the colours held before the call.
 */
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.Boot;

/// <summary>What the state manager and the root object offer that no flow of the application uses yet.</summary>
public class OfferedOperationsTests
{
    [Fact]
    public void TheWifiSetupShowsTheStartupScreenFadesInAndStartsMenuMusicAndWindOnceTheIntroHasPlayed()
    {
        using var host = new TestHost();
        host.BootToFirstState();
        var audio = Overlord.Instance!.AudioManager!;
        // Silent wind and a fully dark screen give a known start, so what follows can only come
        // from ShowWifiSetup.
        audio.WindSound!.Stop();
        Overlord.ScreenFader!.SetFadeLevel(1f);

        Overlord.AppManager!.ShowWifiSetup();
        Assert.Equal(Enums.AppState.Startup, host.State);
        Assert.True(audio.IntroSound!.isPlaying);
        Assert.False(audio.WindSound.isPlaying);
        host.RunFor(1);
        // After 1 second the fade is roughly half done, and after 2.1 seconds it must be complete.
        Assert.InRange(host.FadeAlpha, 0.3f, 0.7f);
        host.RunFor(1.1);
        Assert.Equal(0f, host.FadeAlpha);

        Assert.True(host.RunUntil(() => !audio.IntroSound.isPlaying, 60), "the intro never ended");
        host.RunFor(0.3);
        Assert.True(audio.WindSound.isPlaying && audio.WindSound.loop, "wind is not looping");
        // Exactly one of the three tracks may play; the pattern also drops a track that is null.
        var music = new[] { audio.MenuMusic1, audio.MenuMusic2, audio.MenuMusic3 }.Where(t => t is { isPlaying: true }).ToList();
        Assert.True(music.Count == 1 && music[0]!.loop, "no menu-music track is looping");
    }

    [Fact]
    public void TheRootTemplateCarriesTheRoomManager()
    {
        using var host = new TestHost();
        host.BootToFirstState(0);
        var rooms = Overlord.Instance!.PlatformManagerStillwend;
        Assert.NotNull(rooms);
        Assert.Same(Overlord.Instance.transform, rooms.transform.parent);
    }

    /// <summary>
    /// Hex text parses with or without "#" and with six or eight digits, while a colour word does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("#336699", true)]
    [InlineData("336699CC", true)]
    [InlineData("teal", false)]
    [InlineData("", false)]
    public void BusinessModeTakesTheBusinessColourForTheFourAccentColoursOrChangesNothing(string text, bool parses)
    {
        using var bed = new TestHost(new HostOptions { EmptyAssets = true });
        var config = Fixtures.Config();
        bed.CreateRoot(config);
        var colors = config.Colors;
        // DarkBGColor is recorded too, although it is not an accent colour, to show that business
        // mode leaves it alone.
        var before = (colors.HighlightColor, colors.PressedColor, colors.Button3DColor, colors.HeaderBGColor, colors.DarkBGColor);
        var app = Overlord.AppManager!;
        app.businessColor = text;

        app.SetupBusinessMode();

        // Confirms the table's own claim with the parser, which also supplies the expected colour.
        Assert.True(Color.TryParseHtml(text, out var business) == parses);
        var expected = parses ? (business, business, business, business, before.DarkBGColor) : before;
        Assert.Equal(expected, (colors.HighlightColor, colors.PressedColor, colors.Button3DColor, colors.HeaderBGColor, colors.DarkBGColor));
        Assert.Equal(parses ? 0 : 1, bed.At(Enums.LoggingLevel.Warning).Count(l => l.Contains("business colour", StringComparison.Ordinal)));
    }
}
