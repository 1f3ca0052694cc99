namespace Stillwend.Engine.PlatformSdk;

/// <summary>Where a leaderboard read begins.</summary>
public enum LeaderboardStartAt
{
    /// <summary>From the best entry down.</summary>
    Top = 0,
    /// <summary>A range with the current user's entry in its middle.</summary>
    CenteredOnViewer = 1,
}

/// <summary>One row of a leaderboard: whose it is, the score, the rank (1 is best) and any extra data written with it.</summary>
public sealed record LeaderboardEntry(PlatformUser User, long Score, int Rank, byte[]? ExtraData);

/// <summary>
/// A page of leaderboard entries and whether another follows; pass it back to ask for the next page.
/// <see cref="NextStart"/> and <see cref="PageSize"/> say where that page begins and how long it is.
/// </summary>
public sealed record LeaderboardPage(string LeaderboardName, IReadOnlyList<LeaderboardEntry> Entries, bool HasNextPage, int NextStart, int PageSize);
