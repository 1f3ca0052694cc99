/*
 * Tests score boards in the local platform: paging, centring on the current user and the rule for
 * replacing a score. Fill writes simulated users and optionally the current user; Read then asks
 * for a first page and steps the one frame that delivers it. Further pages are requested by
 * handing the previous page back. Each case starts with an empty temporary folder, so a board
 * holds just what its test wrote.
 */
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

public class LeaderboardTests : IDisposable
{
    private const string Board = "test_leaderboard";
    private readonly PlatformFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Fills the board with <paramref name="others"/> users scoring 1000, 990, ...; the user gets the score of rank <paramref name="userRank"/> plus 5 (0: no entry).</summary>
    private void Fill(int others, int userRank)
    {
        // Scores lie 10 apart, so the user's extra 5 falls strictly between two neighbours and no
        // ties arise. For rank 20 the score is 1000 - 190 + 5 = 815, between 820 and 810.
        for (int i = 0; i < others; i++)
            f.Sdk.SimulateLeaderboardEntry(Board, new PlatformUser(100UL + (ulong)i, "friend" + i), 1000 - 10 * i);
        if (userRank > 0) f.Sdk.WriteLeaderboardEntry(Board, 1000 - 10 * (userRank - 1) + 5);
    }

    /// <summary>
    /// Returns the whole message, not just its data, because the unranked case needs to read the
    /// error.
    /// </summary>
    private PlatformMessage<LeaderboardPage> Read(int count, LeaderboardStartAt startAt)
        => f.Ask<LeaderboardPage>(a => f.Sdk.GetLeaderboardEntries(Board, count, startAt, a));

    /// <summary>
    /// The rows cover the page edges: 12 entries fill one page with no next, 24 end after two pages
    /// without an empty third, 30 leave a last page of 6, and an empty board still answers one page
    /// with no entries.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 5 })]
    [InlineData(11, 12, new[] { 12 })]
    [InlineData(29, 20, new[] { 12, 12, 6 })]
    [InlineData(24, 0, new[] { 12, 12 })]
    [InlineData(0, 0, new[] { 0 })]
    public void TheWholeBoardReadsInPagesOf12WithANextPageFlag(int others, int userRank, int[] pageSizes)
    {
        Fill(others, userRank);
        var page = Read(12, LeaderboardStartAt.Top).Data;
        var sizes = new List<int>();
        var ranks = new List<int>();
        while (true)
        {
            sizes.Add(page.Entries.Count);
            ranks.AddRange(page.Entries.Select(e => e.Rank));
            if (!page.HasNextPage) break;
            page = f.AskData<LeaderboardPage>(a => f.Sdk.GetNextLeaderboardEntries(page, a));
        }
        Assert.Equal(pageSizes, sizes);
        // Ranks must run from 1 without a gap or repeat, which shows that no entry is lost or
        // doubled between pages.
        Assert.Equal(Enumerable.Range(1, pageSizes.Sum()), ranks);
    }

    [Fact]
    public void CentredOnTheUserGivesTheUsersRankOrTheNotRankedError()
    {
        // Fills ranks 1 to 29 with scores 1000 down to 720 and leaves the current user out.
        Fill(29, 0);
        var unranked = Read(1, LeaderboardStartAt.CenteredOnViewer);
        Assert.True(unranked.IsError);
        Assert.Equal("The current user is not ranked on this leaderboard", unranked.ErrorMessage);

        f.Sdk.WriteLeaderboardEntry(Board, 815); // between 820 (rank 19) and 810
        var mine = Assert.Single(Read(1, LeaderboardStartAt.CenteredOnViewer).Data.Entries);
        Assert.Equal((f.Sdk.User, 815L, 20), (mine.User, mine.Score, mine.Rank));

        var around = Read(5, LeaderboardStartAt.CenteredOnViewer).Data;
        // Five entries centred on rank 20 give two on either side; ranks 23 to 30 remain, hence
        // the next page flag.
        Assert.Equal([18, 19, 20, 21, 22], around.Entries.Select(e => e.Rank));
        Assert.True(around.HasNextPage);

        // A board that was never written gives the same answer as one the user is missing from.
        Assert.Equal(PlatformErrors.NotRanked,
            f.Ask<LeaderboardPage>(a => f.Sdk.GetLeaderboardEntries("never_written", 1, LeaderboardStartAt.CenteredOnViewer, a)).ErrorMessage);
    }

    /// <summary>
    /// An equal score doesn't count as an update; a forced write replaces even a better score.
    /// </summary>
    [Theory]
    [InlineData(100, 50, false, false, 100)]
    [InlineData(100, 150, false, true, 150)]
    [InlineData(100, 100, false, false, 100)]
    [InlineData(100, 50, true, true, 50)]
    public void AWriteWithoutForcedUpdateKeepsTheBetterScore(long first, long second, bool force, bool updated, long kept)
    {
        Assert.True(f.AskData<bool>(a => f.Sdk.WriteLeaderboardEntry(Board, first, answered: a)));
        Assert.Equal(updated, f.AskData<bool>(a => f.Sdk.WriteLeaderboardEntry(Board, second, forceUpdate: force, answered: a)));

        f.Open(); // and it was kept in the file
        // Read goes through f.Sdk, which f.Open has just replaced, so this entry comes from the
        // saved state. Single also shows that the second write didn't add a second entry for the
        // user.
        var entry = Assert.Single(Read(12, LeaderboardStartAt.Top).Data.Entries);
        Assert.Equal((kept, f.Sdk.User), (entry.Score, entry.User));
    }
}
