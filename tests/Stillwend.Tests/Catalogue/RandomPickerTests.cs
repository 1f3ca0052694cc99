/*
 * Checks that the five random pickers of the config and its environment can return each entry of
 * their list, return the only entry of a list of one, and return null for an empty list. Each
 * theory gets a picker by name: Setup fills the lists and returns the method to call, and ListOf
 * gives the entries it may return.
 */
using Stillwend.Tests.Boot;
namespace Stillwend.Tests.Catalogue;

public sealed class RandomPickerTests : IDisposable
{
    private readonly TestHost bed = new();
    private readonly Config config;
    private readonly Environment lake = new();

    public RandomPickerTests()
    {
        config = Fixtures.Config();
        bed.CreateRoot(config);
        // A fixed seed makes the generator's sequence the same on each run.
        bed.World.Random.InitState(1234);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Setup and ListOf both switch on these names and send unmatched ones to a default, so a new
    /// picker needs a case in each.
    /// </summary>
    public static TheoryData<string> Pickers => new() { "environment spot", "spot", "curated spot", "music track", "intro meditation" };

    /// <summary>Fills the picker's list with n entries and returns the picker.</summary>
    private Func<object?> Setup(string picker, int n)
    {
        // Adds to the lists without clearing them. Each round also adds a 20-minute meditation,
        // such as calm_20m_001.mp3, which the intro picker must pass over.
        for (int i = 0; i < n; i++)
        {
            var spot = new Spot { Environment = lake };
            config.Spots.Spots.Add(spot);
            config.Spots.CuratedSpots.Add(spot);
            config.Music.AllTracks.Add(new MusicTrack());
            config.Meditations.Meditations.Add(new Meditation { FileName = $"calm_10m_{i}01.mp3" });
            config.Meditations.Meditations.Add(new Meditation { FileName = $"calm_20m_{i}01.mp3" });
        }
        return picker switch
        {
            "environment spot" => lake.GetRandomSpot,
            "spot" => config.Spots.GetRandomSpot,
            "curated spot" => config.Spots.GetRandomCuratedSpot,
            "music track" => config.Music.GetRandomMusicTrack,
            _ => config.Meditations.GetRandomIntro10MinuteMeditation,
        };
    }

    private IList<object> ListOf(string picker) => picker switch
    {
        "curated spot" => config.Spots.CuratedSpots.Cast<object>().ToList(),
        "music track" => config.Music.AllTracks.Cast<object>().ToList(),
        "intro meditation" => config.Meditations.Meditations.Where(m => m.FileName.Contains("10m", StringComparison.Ordinal)).Cast<object>().ToList(),
        _ => config.Spots.Spots.Cast<object>().ToList(),
    };

    [Theory]
    [MemberData(nameof(Pickers))]
    public void EveryEntryOfThreeComesUp(string picker)
    {
        var pick = Setup(picker, 3);
        var list = ListOf(picker);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // With even odds, 200 draws miss a given entry of three with a chance of (2/3)^200, about
        // 6 in 10^36.
        for (int i = 0; i < 200; i++) seen.Add(pick()!);
        Assert.Equal(3, seen.Count);
        Assert.All(seen, s => Assert.Contains(s, list));
    }

    [Theory]
    [MemberData(nameof(Pickers))]
    public void AListOfOneReturnsItsEntryAndAnEmptyListNothing(string picker)
    {
        // Setup with 0 adds nothing, so the later call with 1 leaves exactly one entry to pick.
        Assert.Null(Setup(picker, 0)());
        var pick = Setup(picker, 1);
        Assert.Same(ListOf(picker)[0], pick());
    }
}
