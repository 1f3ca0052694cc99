/*
 * Tests achievement progress in the local platform: simple unlocks, counters and bit fields, their
 * saving to disk and their error answers. The constructor defines three achievements on the
 * fixture's Sdk before each case. Requests go through the Update and All helpers, which use the
 * fixture to send the request, step one frame and return the answer. Definitions have to be
 * repeated after f.Open, which replaces f.Sdk with a new instance over the saved data.
 */
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

public class AchievementTests : IDisposable
{
    private readonly PlatformFixture f = new();

    public AchievementTests() => Define(f.Sdk);

    public void Dispose() => f.Dispose();

    private static void Define(IPlatformSdk sdk)
    {
        sdk.DefineAchievement(new AchievementDefinition("first_breath", AchievementType.Simple));
        sdk.DefineAchievement(new AchievementDefinition("five_sessions", AchievementType.Count, Target: 5));
        // Four bits, of which any three unlock it: Target counts the set bits, while
        // BitfieldLength limits the string.
        sdk.DefineAchievement(new AchievementDefinition("four_seasons", AchievementType.Bitfield, Target: 3, BitfieldLength: 4));
    }

    /// <summary>
    /// Reads f.Sdk at call time, so after f.Open it asks the newly opened instance.
    /// </summary>
    private IReadOnlyList<AchievementProgress> All() => f.AskData<IReadOnlyList<AchievementProgress>>(f.Sdk.GetAllAchievementProgress);

    private AchievementUpdate Update(Action<Action<PlatformMessage<AchievementUpdate>>> request) => f.AskData(request);

    [Fact]
    public void ProgressListsEveryDefinedAchievementLockedAtZeroUntilProgressIsMade()
    {
        // The list keeps the order of definition, which later assertions rely on when they index
        // it. An untouched bit field already has its full width of zeros.
        Assert.Equal(
            [
                new AchievementProgress("first_breath", 0, "", false, DateTime.MinValue),
                new AchievementProgress("five_sessions", 0, "", false, DateTime.MinValue),
                new AchievementProgress("four_seasons", 0, "0000", false, DateTime.MinValue),
            ],
            All());

        var byName = f.AskData<IReadOnlyList<AchievementProgress>>(a => f.Sdk.GetAchievementProgressByName(["four_seasons", "not_defined"], a));
        // An undefined name is left out of the answer and doesn't make the request fail.
        Assert.Equal("four_seasons", Assert.Single(byName).Name);
    }

    [Fact]
    public void UnlockCountAndFieldsProgressPersistsAcrossAReopenForThatUserOnly()
    {
        // Taken before the request, because the unlock time must be the moment of asking, not the
        // frame that delivers the answer. The repeated unlock a frame later must not move it.
        var unlockedAt = f.T.Clock.Now;
        Assert.True(Update(a => f.Sdk.UnlockAchievement("first_breath", a)).JustUnlocked);
        Assert.False(Update(a => f.Sdk.UnlockAchievement("first_breath", a)).JustUnlocked);
        Assert.False(Update(a => f.Sdk.AddAchievementCount("five_sessions", 3, a)).JustUnlocked);
        Assert.False(Update(a => f.Sdk.AddAchievementFields("four_seasons", "1010", a)).JustUnlocked);
        Assert.False(Update(a => f.Sdk.AddAchievementFields("four_seasons", "1", a)).JustUnlocked); // already set: no new field
        // Fields are merged by OR: 1010 with 0001 gives 1011, whose three set bits reach the
        // target.
        Assert.True(Update(a => f.Sdk.AddAchievementFields("four_seasons", "0001", a)).JustUnlocked);
        f.Sdk.AddAchievementCount("five_sessions", 1); // not awaited, still kept

        var reopened = f.Open();
        Define(reopened);
        var all = All();
        Assert.True(all[0].IsUnlocked);
        Assert.Equal(unlockedAt, all[0].UnlockTime);
        // 3 + 1 = 4, still one below the target of 5, so the count is saved without an unlock.
        Assert.Equal((4UL, false), (all[1].Count, all[1].IsUnlocked));
        Assert.Equal(("1011", 3UL, true), (all[2].Bitfield, all[2].Count, all[2].IsUnlocked));

        Assert.True(Update(a => reopened.AddAchievementCount("five_sessions", 2, a)).JustUnlocked);
        // 4 + 2 = 6 passes the target, and the count is not clamped to 5.
        Assert.Equal((6UL, true), (All()[1].Count, All()[1].IsUnlocked));

        // Same folder but another user id, so progress must be stored per user.
        var other = f.Open(new LocalPlatformOptions { DataFolder = f.Folder, UserId = 99 });
        Define(other);
        Assert.DoesNotContain(All(), p => p.IsUnlocked || p.Count > 0);
    }

    /// <summary>
    /// In order: an undefined name, a count on a simple achievement, fields on a counter, a
    /// character other than 0 or 1, and five fields where four are defined.
    /// </summary>
    [Theory]
    [InlineData("unlock", "not_defined", "")]
    [InlineData("count", "first_breath", "")]
    [InlineData("fields", "five_sessions", "1")]
    [InlineData("fields", "four_seasons", "102")]
    [InlineData("fields", "four_seasons", "10101")]
    public void BadRequestsAnswerAnErrorAndChangeNothing(string kind, string name, string fields)
    {
        // Takes a nullable callback so that the same bad request can be sent once with a listener
        // and once without.
        void Request(Action<PlatformMessage<AchievementUpdate>>? answered)
        {
            switch (kind)
            {
                case "unlock": f.Sdk.UnlockAchievement(name, answered); break;
                case "count": f.Sdk.AddAchievementCount(name, 1, answered); break;
                default: f.Sdk.AddAchievementFields(name, fields, answered); break;
            }
        }

        var answer = f.Ask<AchievementUpdate>(Request);
        Assert.True(answer.IsError);
        Assert.Contains(name, answer.ErrorMessage);

        // Not awaited: the reason goes to the log instead.
        int before = f.Warnings;
        Request(null);
        // No frame has run since the request, so the warning is logged inside the call itself.
        Assert.Equal(before + 1, f.Warnings);
        Assert.DoesNotContain(All(), p => p.IsUnlocked || p.Count > 0);
    }
}
