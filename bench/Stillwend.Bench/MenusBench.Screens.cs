using System.Diagnostics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Ui;
using S = Stillwend.Enums.AppState;

namespace Stillwend.Bench;

/// <summary>
/// The statistics screen over a board of 30 (the user 20th, so 12 rows, a gap and the user's own row), opened from
/// the front menu on every round trip and left by Escape; and the rolling credits, entered by the front menu's
/// Credits button, whose frames are measured while lines rise, until the roll's end (the allocation only on frames
/// that spawn no line).
/// </summary>
internal static partial class MenusBench
{
    private const string Board = "total_time_meditated";

    /// <summary>Puts 29 other users and the user 20th on the board the statistics screen reads.</summary>
    private static void SeedBoard()
    {
        if (World.Current?.GetSystem<IPlatformSdk>() is not LocalPlatformSdk sdk)
            throw new InvalidOperationException("the bench runs without the local platform: the statistics board cannot be seeded");
        for (int rank = 1; rank <= 30; rank++)
        {
            var user = rank == 20 ? sdk.User : new PlatformUser(5000UL + (ulong)rank, "listener" + rank);
            sdk.SimulateLeaderboardEntry(Board, user, (31 - rank) * 3600L);
        }
    }

    /// <summary>Front menu to the statistics screen (its button, or the switch it makes) and back by Escape.</summary>
    private static void StatisticsTrip()
    {
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.UserStats, () => S.UserStatsScreen);
        // The board arrives page by page on later frames: wait for its rows before resting or leaving.
        for (int i = 0; i < 72 * 5 && (FindFirst<UserStatsScreen>()?.ShownScores.Count ?? 0) < 13; i++) Step();
        if ((FindFirst<UserStatsScreen>()?.ShownScores.Count ?? 0) < 13)
            throw new InvalidOperationException("the statistics screen did not show the seeded board's 13 rows");
        Back();
    }

    private static T? FindFirst<T>() where T : Component => EngineObject.FindFirst<T>();

    /// <summary>
    /// The frame p99 and the bytes per frame at rest on the statistics screen (10 s) and on the rolling credits
    /// (from the credits scene's fade-in to the end of the roll); each folded into the road's figures when worse.
    /// Ends back on the front menu.
    /// </summary>
    private static void ScreensAtRest(ref double frameUs, ref string frameWorst, ref double restBytes, ref string restWorst)
    {
        Expect(S.FrontMenu);
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.UserStats, () => S.UserStatsScreen);
        Settle(3);
        var (us, bytes) = TimeFrames(10, _ => true);
        if (detail) Console.WriteLine($"detail rest UserStatsScreen: p99 {us:0} us, {bytes:0.##} bytes per frame");
        Fold(us, bytes, nameof(S.UserStatsScreen), ref frameUs, ref frameWorst, ref restBytes, ref restWorst);
        Back();
        Settle(SettleSeconds);

        var (creditsUs, creditsBytes) = RollingCredits();
        Fold(creditsUs, creditsBytes, nameof(S.Credits), ref frameUs, ref frameWorst, ref restBytes, ref restWorst);
    }

    private static void Fold(double us, double bytes, string where, ref double frameUs, ref string frameWorst, ref double restBytes, ref string restWorst)
    {
        if (us > frameUs) (frameUs, frameWorst) = (us, where);
        if (bytes > restBytes) (restBytes, restWorst) = (bytes, where);
    }

    /// <summary>Runs frames for the seconds given; each frame's time, and its allocation when <paramref name="counts"/> says so.</summary>
    private static (double P99Us, double BytesPerFrame) TimeFrames(double seconds, Func<int, bool> counts, Func<bool>? until = null)
    {
        int frames = (int)(seconds / Frame);
        var samples = new double[frames];
        long allocated = 0;
        int counted = 0, ran = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = LinesWaiting();
            clock.Advance(Frame);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - a0;
            ran++;
            // The frame that ends the run (the roll's end raised, its fade-out begun) is timed, not counted.
            if (until != null && until())
            {
                Mix();
                break;
            }
            if (counts(before - LinesWaiting()))
            {
                allocated += used;
                counted++;
            }
            Mix();
        }
        samples = samples[..ran];
        Array.Sort(samples);
        return (Report.Percentile(samples, 99), counted == 0 ? 0 : (double)allocated / counted);
    }

    /// <summary>The roll's lines not spawned yet; it drops in a frame that spawns one.</summary>
    private static int LinesWaiting() => Credits.getInstance() is { } roll ? roll.lines.Count : 0;

    /// <summary>The front menu's Credits button to the roll's end: the frames of the roll measured, then back to the front menu.</summary>
    private static (double P99Us, double BytesPerFrame) RollingCredits()
    {
        Expect(S.FrontMenu);
        var link = Overlord.AppManager?.LastSpawnedMenu?.GetComponentInChildren<CreditsLink>();
        if (link == null) throw new InvalidOperationException("the front menu shows no Credits button");
        link.OpenCredits();
        for (int i = 0; i < 72 * 10 && SceneManager.GetActiveScene().name != qvCredits.CreditsSceneName; i++) Step();
        if (SceneManager.GetActiveScene().name != qvCredits.CreditsSceneName) throw new InvalidOperationException("the credits scene did not load");
        // Past the music's fade-in; then while the lines rise, until the roll fades out.
        Settle(qvCreditsInput.FadeInSeconds + 0.5);
        var input = FindFirst<qvCreditsInput>() ?? throw new InvalidOperationException("the credits scene has no input");
        double seconds = Math.Max(1, input.creditsTimeToTransition - input.currentCreditsTime - 2);
        // While the lines rise: until the last line is gone and the roll's end is raised.
        var roll = Credits.getInstance() ?? throw new InvalidOperationException("the credits scene has no roll");
        var figures = TimeFrames(seconds, spawned => spawned <= 0, () => roll.Ended);
        if (detail) Console.WriteLine($"detail rolling credits over {seconds:0} s: p99 {figures.P99Us:0} us, {figures.BytesPerFrame:0.##} bytes per frame that spawns no line");
        for (int i = 0; i < 72 * 60 && State != S.FrontMenu; i++) Step();
        Expect(S.FrontMenu);
        Settle(SettleSeconds + 2);
        return figures;
    }
}
