/*
 * Keeps each leaderboard as a list in the shared state, best score first and with one entry per
 * user id, and serves it in pages. PutEntry does all the writing and upholds that order, which
 * lets PageOf take a rank straight from a position. Both reads end in PageOf, and the page itself
 * carries the next start and size, so nothing is remembered between reads.
 */
namespace Stillwend.Engine.PlatformSdk;

public sealed partial class LocalPlatformSdk
{
    /// <summary>The most entries one read returns.</summary>
    public const int MaxLeaderboardPage = 100;

    public void WriteLeaderboardEntry(string leaderboardName, long score, byte[]? extraData = null, bool forceUpdate = false,
        Action<PlatformMessage<bool>>? answered = null)
    {
        const string request = "WriteLeaderboardEntry";
        if (NotReady(request, answered)) return;
        if (string.IsNullOrEmpty(leaderboardName))
        {
            Fail(request, answered, "A leaderboard name is needed");
            return;
        }
        // A score that does not replace the stored one is still a successful request, with false
        // as its data.
        bool updated = PutEntry(leaderboardName, User, score, extraData, forceUpdate);
        Succeed(request, answered, updated);
    }

    public void GetLeaderboardEntries(string leaderboardName, int count, LeaderboardStartAt startAt, Action<PlatformMessage<LeaderboardPage>> answered)
    {
        const string request = "GetLeaderboardEntries";
        if (NotReady(request, answered)) return;
        if (string.IsNullOrEmpty(leaderboardName) || count <= 0)
        {
            Fail(request, answered, $"A leaderboard name and a positive count are needed (got \"{leaderboardName}\", {count})");
            return;
        }
        // Capped before the start is worked out, so centring uses the size the page will really
        // have.
        count = Math.Min(count, MaxLeaderboardPage);
        var entries = EntriesOf(leaderboardName);
        int start = 0;
        if (startAt == LeaderboardStartAt.CenteredOnViewer)
        {
            // A leaderboard nobody has written to is treated like one without the user: both
            // answer NotRanked.
            int mine = entries == null ? -1 : entries.FindIndex(e => e.UserId == User.Id);
            if (mine < 0)
            {
                Fail(request, answered, PlatformErrors.NotRanked);
                return;
            }
            // Half a page above the user, held inside the list: with 10 entries and a count of 4,
            // index 5 starts at 3, index 1 at 0 and index 9 at 6, which keeps the page full.
            start = Math.Clamp(mine - count / 2, 0, Math.Max(0, entries!.Count - count));
        }
        Succeed(request, answered, PageOf(leaderboardName, entries, start, count));
    }

    public void GetNextLeaderboardEntries(LeaderboardPage page, Action<PlatformMessage<LeaderboardPage>> answered)
    {
        const string request = "GetNextLeaderboardEntries";
        if (NotReady(request, answered)) return;
        if (page == null || !page.HasNextPage || page.PageSize <= 0)
        {
            Fail(request, answered, "There is no next page of this leaderboard");
            return;
        }
        // Reads the list as it stands now, so a score written since the last page can shift rows
        // and repeat or skip one.
        Succeed(request, answered, PageOf(page.LeaderboardName, EntriesOf(page.LeaderboardName), page.NextStart, page.PageSize));
    }

    /// <summary>Puts another user's score on a leaderboard, as if written from their own headset.</summary>
    public void SimulateLeaderboardEntry(string leaderboardName, PlatformUser user, long score)
        => PutEntry(leaderboardName, user, score, null, forceUpdate: true);

    private List<StoredLeaderboardEntry>? EntriesOf(string name) => state.Leaderboards.TryGetValue(name, out var list) ? list : null;

    private bool PutEntry(string name, PlatformUser user, long score, byte[]? extraData, bool forceUpdate)
    {
        if (!state.Leaderboards.TryGetValue(name, out var list))
        {
            list = new List<StoredLeaderboardEntry>();
            state.Leaderboards[name] = list;
        }
        int at = list.FindIndex(e => e.UserId == user.Id);
        if (at >= 0)
        {
            // An equal score also leaves the old entry, with its earlier place among ties; only a
            // forced write can lower a score.
            if (!forceUpdate && list[at].Score >= score) return false;
            // Removed before the new position is searched for, so the user has one entry and the
            // index is right for the shortened list.
            list.RemoveAt(at);
        }
        var entry = new StoredLeaderboardEntry
        {
            UserId = user.Id, Handle = user.Handle, Score = score,
            ExtraData = extraData == null ? null : (byte[])extraData.Clone(), Written = world.Clock.Now,
        };
        // Best first; an equal score written later goes below the ones already there.
        int insert = 0;
        while (insert < list.Count && list[insert].Score >= score) insert++;
        list.Insert(insert, entry);
        Changed();
        return true;
    }

    /// <summary>
    /// Copies up to count rows from start; a null list or a start past the end gives an empty page.
    /// </summary>
    private static LeaderboardPage PageOf(string name, List<StoredLeaderboardEntry>? entries, int start, int count)
    {
        int total = entries?.Count ?? 0;
        start = Math.Clamp(start, 0, total);
        int end = Math.Min(total, start + count);
        var rows = new LeaderboardEntry[end - start];
        for (int i = start; i < end; i++)
        {
            var e = entries![i];
            rows[i - start] = new LeaderboardEntry(new PlatformUser(e.UserId, e.Handle), e.Score, i + 1,
                e.ExtraData == null ? null : (byte[])e.ExtraData.Clone());
        }
        // The exclusive end doubles as the next start: of 250 entries, start 100 and count 100
        // give next start 200, and the page from there holds 50 and reports no next.
        return new LeaderboardPage(name, rows, end < total, end, count);
    }
}
