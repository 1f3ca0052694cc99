/*
 * Checks the statistics screen at two levels: its static text and row helpers are called directly
 * with made-up data, and the spawned screen is read through a booted test host. The host tests put
 * scores on the simulated leaderboard first, then call Open, which switches state and runs a
 * second of frames so the board's answers can arrive before anything is asserted. Returning
 * supplies a host already at the front menu, and the calling test disposes it. Scores are stored
 * in seconds, while the user's own total is held in hours.
 */
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Typography;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using static Stillwend.UserStatsScreen;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The statistics screen: its figures, the leaderboard read page by page and shown with the user apart, and Back.</summary>
public class StatisticsScreenTests
{
    /// <summary>
    /// Scores are written under this name and Open asserts that the screen reads the same one, so a
    /// mismatch fails there instead of looking like an empty board.
    /// </summary>
    private const string Board = "total_time_meditated";
    private const ulong Me = 7001;

    /// <summary>
    /// The seconds overload drops part minutes: 3564 s is 59.4 minutes and reads 59, and 45000 s is
    /// 12 x 3600 + 1800. A negative total is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0L, "0hr 0min")]
    [InlineData(59L, "0hr 0min")]
    [InlineData(3564L, "0hr 59min")]
    [InlineData(3660L, "1hr 1min")]
    [InlineData(45000L, "12hr 30min")]
    [InlineData(-20L, "0hr 0min")]
    public void TimeTextOfWholeSeconds(long seconds, string shown) => Assert.Equal(shown, TimeText(seconds));

    /// <summary>
    /// The double overload takes hours. The last case lies a hair under 3660 s, so cutting it
    /// straight to minutes would give 1hr 0min; rounding to whole seconds first gives 1hr 1min.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0hr 0min")]
    [InlineData(0.99, "0hr 59min")]
    [InlineData(12.5, "12hr 30min")]
    [InlineData(61.0 / 60.0, "1hr 1min")]
    [InlineData(1.0 + 1.0 / 60.0 - 1e-12, "1hr 1min")]
    public void TimeTextOfTheOwnTotalRoundsToWholeSecondsFirst(double hours, string shown) => Assert.Equal(shown, TimeText(hours));

    [Fact]
    public void NoWholeMinuteScoreReadsAMinuteShort()
    {
        // The long counter picks the seconds overload. The range runs to 100 hours, to catch a
        // conversion that lands just under a whole minute for some values.
        for (long minutes = 0; minutes <= 6000; minutes++)
            Assert.Equal($"{minutes / 60}hr {minutes % 60}min", TimeText(minutes * 60));
    }

    [Theory]
    [InlineData(0, "0 DAYS")]
    [InlineData(1, "1 DAY")]
    [InlineData(2, "2 DAYS")]
    public void StreakText(int days, string shown) => Assert.Equal(shown, UserStatsScreen.StreakText(days));

    public static TheoryData<string, int, int, string[], int?> DisplayCases => new()
    {
        // name, board size, the user's rank (0: not on it), the names shown (blank: the gap), the white row's line
        { "five with the user", 5, 3, new[] { "U1", "U2", "ME", "U4", "U5" }, 2 },
        { "thirty, the user 20th", 30, 20, [.. Top(12), "", "ME"], 13 },
        { "thirty, the user 12th", 30, 12, [.. Top(11), "ME"], 11 },
        { "unranked", 30, 0, Top(12), null },
        { "empty", 0, 0, Array.Empty<string>(), null },
    };

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void DisplayShowsTheTopTwelveAndTheUserBelowAGap(string name, int size, int myRank, string[] names, int? whiteLine)
    {
        var rows = new List<HighScoreData>();
        // Scores fall by 600 s a rank, so no two rows tie: of thirty, rank 1 has 18000 s and rank
        // 30 has 600 s.
        for (int rank = 1; rank <= size; rank++)
            rows.Add(new HighScoreData { Rank = rank, Username = rank == myRank ? "ME" : "U" + rank, SecondsMeditated = (size - rank + 1) * 600L, IsCurrentUser = rank == myRank });
        // Fetched out of order, as pages and the centred read can give them.
        rows.Reverse();

        // RowsToShow must restore the rank order and choose the rows; Columns then turns them into
        // the two text columns.
        var (nameColumn, timeColumn) = Columns(RowsToShow(rows));

        var lines = Lines(nameColumn);
        Assert.Equal(names, lines.Select(RichText.Strip).ToArray());
        // The time column needs a line for the gap too, or the user's time would stand beside the
        // wrong name.
        Assert.Equal(names.Length, Lines(timeColumn).Length);
        for (int i = 0; i < lines.Length; i++)
        {
            // With a null whiteLine this comparison is false for any i, so the unranked case
            // demands that no line is white.
            bool white = i == whiteLine;
            Assert.True(white == lines[i].StartsWith("<color=\"white\">", StringComparison.Ordinal), $"{name}: line {i}");
            Assert.Equal(white, Lines(timeColumn)[i].StartsWith("<color=\"white\">", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AfterASessionTheFiguresTheRingAndTheUsersFullBarShowAndBackReturns()
    {
        using var host = Returning();
        var root = host.Root;
        // What a completed short timed session leaves behind: the figures and the user's score on the board.
        root.totalHoursMeditated = 300.0 / 3600.0;
        root.totalNumberOfSessionsCompleted = 1;
        root.currentConsecutiveDaysStreak = root.highestConsecutiveDaysStreak = 1;
        root.totalNumberOfAchievementsUnlocked = 3;
        // 300 s is the same five minutes as the total hours set above, so the figure and the
        // leaderboard row must both read 0hr 5min.
        host.Sdk!.WriteLeaderboardEntry(Board, 300);
        int enabled = host.Config.Achievements.EnabledAchievements.Count;

        var screen = Open(host);

        Assert.Equal("0hr 5min", screen.totalHoursMeditatedText!.text);
        Assert.Equal("1", screen.sessionsCompletedText!.text);
        Assert.Equal("1 DAY", screen.highestStreakText!.text);
        Assert.Equal("3", screen.achievementsUnlockedTextTotalUnlocked!.text);
        Assert.Equal("/ " + enabled, screen.achievementsUnlockedTextOutOfHowMany!.text);
        Assert.Equal(3f / enabled, screen.AchievementsFraction, 4);
        var warm = host.Config.Colors.HighlightColor;
        var ring = screen.RingFill!;
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, true), (ring.type, ring.fillMethod, ring.fillClockwise));
        Assert.Equal(3f / enabled, ring.fillAmount, 4);
        Assert.Equal(warm, ring.color);

        // A column ends its last row with a line break as well, which Lines below relies on.
        Assert.Equal("<color=\"white\">" + "0hr 5min" + "</color>\n", screen.leaderboardTextBoxHours!.text);
        var bar = Assert.Single(screen.RowBars);
        // The bar has the full width of the bars' area because the user's score is also the
        // highest on the board.
        Assert.Equal(screen.leaderboardBars!.sizeDelta.X, bar.rectTransform.sizeDelta.X, 1);
        // The alpha is taken from the bar itself, so this compares just the red, green and blue
        // with the accent colour.
        Assert.Equal(warm.WithAlpha(bar.color.a), bar.color);

        host.Key(KeyCode.Escape);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.False(screen.gameObject.Alive());
    }

    [Fact]
    public void AShortTimedSessionRunToItsEndShowsOnTheStatisticsScreen()
    {
        using var host = Sessions.SessionRoadTests.InSession(null, minutes: 1);
        var runner = Overlord.MeditationManager!;
        host.World.Service<Engine.Audio.AudioEngine>().AutoPull = false;
        // The limit of 75 s leaves room beyond the one-minute session; if the timer has not popped
        // by then, the tail of the log is the failure message.
        Assert.True(host.RunUntil(() => runner.HasTimerPopped, 75), host.Tail());
        host.RunFor(1.3);
        runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.MainMenu });
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 15), host.Tail());
        int enabled = host.Config.Achievements.EnabledAchievements.Count;
        // Read from the root object rather than written as a number, since which achievements a
        // session unlocks depends on the configuration.
        int unlocked = host.Root.totalNumberOfAchievementsUnlocked;

        var screen = Open(host);

        // The text is pinned to a literal first, so the comparison with the screen cannot pass on
        // two equally wrong values.
        string time = TimeText(host.Root.totalHoursMeditated);
        Assert.Equal("0hr 1min", time);
        Assert.Equal(time, screen.totalHoursMeditatedText!.text);
        Assert.Equal("1", screen.sessionsCompletedText!.text);
        Assert.Equal("1 DAY", screen.highestStreakText!.text);
        Assert.Equal(unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.achievementsUnlockedTextTotalUnlocked!.text);
        Assert.Equal("/ " + enabled, screen.achievementsUnlockedTextOutOfHowMany!.text);
        Assert.Equal(unlocked / (float)enabled, screen.RingFill!.fillAmount, 4);
        // The session's score is the board's only row: the user's, white, with the full bar in the warm accent.
        var row = Assert.Single(screen.ShownScores);
        Assert.True(row.IsCurrentUser);
        Assert.StartsWith("<color=\"white\">", screen.leaderboardTextBoxUsername!.text, StringComparison.Ordinal);
        Assert.Equal("<color=\"white\">" + TimeText(row.SecondsMeditated) + "</color>\n", screen.leaderboardTextBoxHours!.text);
        var bar = Assert.Single(screen.RowBars);
        Assert.Equal(screen.leaderboardBars!.sizeDelta.X, bar.rectTransform.sizeDelta.X, 1);
        Assert.Equal(host.Config.Colors.HighlightColor.WithAlpha(bar.color.a), bar.color);

        host.Key(KeyCode.Escape);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.False(screen.gameObject.Alive());
    }

    [Fact]
    public void ABoardOfThirtyIsReadWholeAndShowsTwelveAGapAndTheUserWithHandlesLiteral()
    {
        using var host = Returning();
        var sdk = host.Sdk!;
        for (int rank = 1; rank <= 30; rank++)
        {
            // Tags inside a handle must appear as plain text, and the line break must become a
            // space: left in, it would push the later names one line away from their times.
            string handle = rank switch { 3 => "<color=red>Red", 4 => "Two\nLines", 5 => "</color>Closer", _ => "player" + rank };
            var user = rank == 20 ? sdk.User : new PlatformUser(100UL + (ulong)rank, handle);
            // The board is given scores without ranks, so the ranks rest on the scores falling
            // strictly: rank 1 has 30 hours, the user at 20 has 11 and rank 30 has 1.
            sdk.SimulateLeaderboardEntry(Board, user, (31 - rank) * 3600L);
        }

        var screen = Open(host);

        Assert.Equal(30, screen.ScoreData.Count);
        // Twelve top rows and the user make 13 scores; the gap is a line of text but not a score,
        // so the user's name is on line index 13.
        Assert.Equal(13, screen.ShownScores.Count);
        var names = screen.leaderboardTextBoxUsername!;
        // Taken from the layout, after tags are applied and letters are upper-cased, which is why
        // the expected handles are in capitals.
        string shown = names.Layout().ShownText;
        var shownLines = shown.Split('\n');
        Assert.Equal("<COLOR=RED>RED", shownLines[2]);
        Assert.Equal("TWO LINES", shownLines[3]);
        Assert.Equal("</COLOR>CLOSER", shownLines[4]);
        Assert.Equal("", shownLines[12]);
        Assert.Equal(sdk.User.Handle.ToUpperInvariant(), shownLines[13]);
        // Only the user's own row is white: the tags in the handles colour nothing.
        var quads = names.Layout().Quads.ToArray();
        Assert.Contains(quads, q => q.Color == Engine.Rendering.Color.white);
        // White space draws no quad, so the white quads must equal the visible characters of the
        // user's handle; one more would mean that another row took the colour.
        Assert.Equal(sdk.User.Handle.Count(c => !char.IsWhiteSpace(c)), quads.Count(q => q.Color == Engine.Rendering.Color.white));
        Assert.Equal(13, screen.RowBars.Count);
        Assert.True(screen.RowBars[0].rectTransform.sizeDelta.X > screen.RowBars[12].rectTransform.sizeDelta.X);
    }

    [Fact]
    public void WithNoLoggedInUserTheTopTwelveShowWithNoRowWhite()
    {
        using var host = Returning();
        for (int rank = 1; rank <= 15; rank++) host.Sdk!.SimulateLeaderboardEntry(Board, new PlatformUser(100UL + (ulong)rank, "p" + rank), 1000L - rank);
        // 995 lies inside the top twelve, level with p5, so the user's row is among those shown
        // and would be white if it were recognised.
        host.Sdk!.WriteLeaderboardEntry(Board, 995);
        // Cleared after the score is written and before the screen opens: the entry stays on the
        // board, but no row can be matched to the user.
        Overlord.OculusID = 0;

        var screen = Open(host);

        Assert.Equal(12, screen.ShownScores.Count);
        Assert.DoesNotContain("<color", screen.leaderboardTextBoxUsername!.text, StringComparison.Ordinal);
        Assert.Equal(16, screen.ScoreData.Count);
    }

    [Fact]
    public void AnEmptyBoardAndAnUnrankedUserLeaveBothColumnsEmpty()
    {
        using var host = Returning();

        var screen = Open(host);

        Assert.Equal("", screen.leaderboardTextBoxUsername!.text);
        Assert.Equal("", screen.leaderboardTextBoxHours!.text);
        Assert.Empty(screen.RowBars);
        Assert.True(screen.emptyBoardHint!.activeSelf);
    }

    [Theory]
    [InlineData(Enums.StillwendVersion.Solenne)]
    [InlineData(Enums.StillwendVersion.Drowsen)]
    public void BackWhereTheEditionHasNoBackStateGoesToTheFrontMenuWithOneWarning(Enums.StillwendVersion edition)
    {
        using var host = Returning();
        // Changed after the boot, so the host still reaches the front menu in the usual way and
        // just the way back meets the other edition.
        host.Config.AppInformation.StillwendVersion = edition;
        Open(host);
        // Establishes the precondition: without a back state for this edition, Escape has to take
        // the fallback to the front menu.
        Assert.Equal(Enums.AppState.Unset, Overlord.AppManager!.GetBackState());

        host.Key(KeyCode.Escape);

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        var warning = Assert.Single(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Back from", StringComparison.Ordinal));
        Assert.Contains("UserStatsScreen", warning, StringComparison.Ordinal);
        Assert.Contains(edition.ToString(), warning, StringComparison.Ordinal);
    }

    [Fact]
    public void AnswersAfterTheScreenIsGoneAreDropped()
    {
        using var host = Returning();
        host.Sdk!.WriteLeaderboardEntry(Board, 60);
        Overlord.AppManager!.SwitchState(Enums.AppState.UserStatsScreen, true, false, false);
        // A single frame, not the full second Open gives, so the screen is left soon after it
        // starts; the second run afterwards gives late answers time to arrive.
        host.Frames(1);
        Overlord.AppManager.SwitchState(Enums.AppState.FrontMenu, false, false, false);

        host.RunFor(1);

        Assert.Empty(host.Errors());
        Assert.Null(EngineObject.FindFirst<UserStatsScreen>());
    }

    private static TestHost Returning()
    {
        var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        return host;
    }

    private static UserStatsScreen Open(TestHost host)
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.UserStatsScreen, true, false, false);
        var screen = EngineObject.FindFirst<UserStatsScreen>();
        Assert.NotNull(screen);
        // The leaderboard is answered over later frames, so a test that read the texts straight
        // after the switch could find them unfilled.
        host.RunFor(1);
        Assert.Equal(Board, screen.leaderboardAPIName);
        return screen;
    }

    /// <summary>
    /// Yields U1, U2 and so on, matching the names the display test gives to rows other than the
    /// user's.
    /// </summary>
    private static string[] Top(int count) => Enumerable.Range(1, count).Select(r => "U" + r).ToArray();

    /// <summary>
    /// Cuts the closing line break before splitting, so "A\nB\n" gives two lines and not a third
    /// empty one. An empty column is handled apart, because there is no last character to cut.
    /// </summary>
    private static string[] Lines(string column) => column.Length == 0 ? Array.Empty<string>() : column[..^1].Split('\n');
}
