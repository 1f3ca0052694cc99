/*
 * Checks the ordering, paging and sizing rules of the two menus, partly by calling their static
 * functions on hand-built data and partly by running the menus in a booted host. The host tests go
 * through WithMenu, which boots, passes in the first catalogue category and checks the error log
 * afterwards. AddSeries extends the loaded catalogue with made-up meditations so that a test picks
 * its own counts. The tests set that data on the host and session before SwitchState builds the
 * menu.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The rules of the category and series menus case by case: the pop-in delays, the default series, the order of the
/// favourites, the page counts of the favourites tab, and the grid widths and locked meditations of the series menu.
/// </summary>
public sealed class SeriesMenuRulesTests
{
    /// <summary>
    /// The values fit rows of three at 0.05 a step. From the top the row counts: index 10 is row 3,
    /// so 0.15. From the bottom it is the last row less the button's row: index 0 of 7 gives 2 - 0,
    /// so 0.1. Left counts the column, 11 % 3 = 2, and right counts back from the last filled
    /// column. From the bottom or right, an index past the count can go negative: index 10 of 1
    /// gives 0 - 3, so -0.15.
    /// </summary>
    [Theory]
    [InlineData(Enums.AnimateDirection.Top, 0, 15, 0f)]
    [InlineData(Enums.AnimateDirection.Top, 4, 15, 0.05f)]
    [InlineData(Enums.AnimateDirection.Top, 8, 15, 0.1f)]
    [InlineData(Enums.AnimateDirection.Top, 10, 5, 0.15f)]
    [InlineData(Enums.AnimateDirection.Top, 14, 15, 0.2f)]
    [InlineData(Enums.AnimateDirection.Bottom, 0, 7, 0.1f)]
    [InlineData(Enums.AnimateDirection.Bottom, 6, 7, 0f)]
    [InlineData(Enums.AnimateDirection.Bottom, 10, 1, -0.15f)]
    [InlineData(Enums.AnimateDirection.Left, 0, 15, 0f)]
    [InlineData(Enums.AnimateDirection.Left, 4, 15, 0.05f)]
    [InlineData(Enums.AnimateDirection.Left, 11, 15, 0.1f)]
    [InlineData(Enums.AnimateDirection.Right, 0, 15, 0.1f)]
    [InlineData(Enums.AnimateDirection.Right, 1, 15, 0.05f)]
    [InlineData(Enums.AnimateDirection.Right, 2, 15, 0f)]
    [InlineData(Enums.AnimateDirection.Right, 0, 2, 0.05f)]
    [InlineData(Enums.AnimateDirection.Right, 1, 2, 0f)]
    [InlineData(Enums.AnimateDirection.Right, 10, 1, -0.05f)]
    public void PopInDelaysFollowTheSideTheButtonsComeFrom(Enums.AnimateDirection direction, int index, int count, float expected)
        => Assert.Equal(expected, MeditationCategoriesMenu.GetAnimateDelay(index, count, direction), 4);

    private static MeditationSeries Series(string path) => new() { Path = path };

    /// <summary>
    /// The second case has two paths that begin with 10m, so neither is the only one and the last
    /// is expected, index 2. Without such a path the last wins too, which for a single series is
    /// index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "5m/", "10m/", "20m/" }, 1)]
    [InlineData(new[] { "10m/", "7m/", "10m_sleep/" }, 2)]
    [InlineData(new[] { "5m/", "7m/" }, 1)]
    [InlineData(new[] { "7m/" }, 0)]
    public void DefaultSeriesIsTheOnlyTenMinuteOneOrElseTheLast(string[] paths, int expected)
    {
        var series = paths.Select(Series).ToList();
        Assert.Same(series[expected], MeditationSeriesMenu.DefaultSeries(series));
        Assert.Null(MeditationSeriesMenu.DefaultSeries(new List<MeditationSeries>()));
    }

    /// <summary>
    /// Category picks one of two slots, so it must be 0 or 1, and items with the same number share
    /// one series and category. The lookup uses Single, so the indexes have to be distinct.
    /// </summary>
    private static (List<Meditation> Ordered, Func<int, Meditation> ByIndex) Favorites(params (int Index, int Category)[] items)
    {
        var categories = new[] { new MeditationCategory(), new MeditationCategory() };
        var series = categories.Select(c => new MeditationSeries { MeditationCategory = c }).ToArray();
        var meditations = items.Select(i => new Meditation { MeditationSeries = series[i.Category], Index = i.Index }).ToList();
        return (MeditationCategoriesMenu.OrderFavorites(meditations), index => meditations.Single(m => m.Index == index));
    }

    /// <summary>
    /// The third case traced: the names sort to 10, 11, 2; the pass leaves 10 and 11, then swaps 11
    /// with 2, giving 10, 2, 11. A full sort by index would give 2, 10, 11.
    /// </summary>
    [Theory]
    // Names "10" and "2" sort 10 first; one category puts the lower index first.
    [InlineData(new[] { 10, 2 }, new[] { 0, 0 }, new[] { 2, 10 })]
    // Two categories keep the name order.
    [InlineData(new[] { 10, 2 }, new[] { 0, 1 }, new[] { 10, 2 })]
    // In a run of three the low index at its end moves up one place only.
    [InlineData(new[] { 11, 10, 2 }, new[] { 0, 0, 0 }, new[] { 10, 2, 11 })]
    [InlineData(new[] { 3, 1, 2 }, new[] { 1, 0, 1 }, new[] { 1, 2, 3 })]
    public void FavouritesAreInNameOrderWithOneSwapPassWithinACategory(int[] indexes, int[] categories, int[] expected)
    {
        var (ordered, _) = Favorites(indexes.Zip(categories).ToArray());
        Assert.Equal(expected, ordered.Select(m => m.Index));
    }

    /// <summary>
    /// The host is disposed even when the body throws. The error check comes last, so a body whose
    /// own asserts pass still fails if an error was logged.
    /// </summary>
    private static void WithMenu(Action<TestHost, MeditationCategory> test)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        test(host, host.Config.Meditations.MeditationCategories[0]);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Only the meditations are added to the catalogue, each pointing at the new series, so a count
    /// of 0 adds nothing. They are numbered from 1 and returned in that order.
    /// </summary>
    private static List<Meditation> AddSeries(TestHost host, MeditationCategory category, int count, string path = "12m/")
    {
        var series = new MeditationSeries { Path = path, TranslationID = "series_kindness", MeditationCategory = category };
        var added = Enumerable.Range(1, count).Select(i => new Meditation { MeditationSeries = series, Index = i, FileName = $"fixture_{i}.mp3", MeditationID = "fixture_" + i }).ToList();
        host.Config.Meditations.Meditations.AddRange(added);
        return added;
    }

    /// <summary>
    /// Ten favourites still get no page buttons; 11 get two pages, of ten and one. A showPage of 0
    /// or 1 sends no page input and checks what the tab shows first.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 10)]
    [InlineData(11, 2, 1, 10)]
    [InlineData(11, 2, 2, 1)]
    [InlineData(20, 2, 2, 10)]
    [InlineData(0, 0, 0, 0)]
    public void FavouritesTabPagesTenAtATime(int favourites, int pages, int showPage, int buttonsOnPage) => WithMenu((host, category) =>
    {
        host.Root.favoritedMeditations = AddSeries(host, category, favourites);
        Overlord.AppManager!.SwitchState(Enums.AppState.MeditationCategoriesMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<MeditationCategoriesMenu>()!;
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = host.Config.DefaultObjects.FavoritesTab });
        Assert.Equal(pages, menu.NumPageButtons);
        Assert.Equal(pages, menu.PageButtons.Count);
        if (showPage > 1)
        {
            menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.NumberedButton, Value = showPage });
            // The page's first button is list position 10: from the bottom its delay is below zero, so it starts at once.
            host.Frames(2);
            Assert.True(menu.SpawnedContentButtons[0].transform.localScale.X > 0f);
        }
        Assert.Equal(buttonsOnPage, menu.SpawnedContentButtons.Count);
        Assert.All(menu.SpawnedContentButtons, b => Assert.IsType<MeditationButton>(b));
    });

    /// <summary>
    /// A width of 0 stands for the holder's original cell size. In the last case 12 meditations
    /// with 3 locked leave 9 buttons, a number between the 6 and 10 that get SomeCellWidth; the
    /// original size therefore shows that locked ones are counted.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, MeditationSeriesMenuObjectsHolder.FewCellWidth)]
    [InlineData(6, 0, 6, MeditationSeriesMenuObjectsHolder.SomeCellWidth)]
    [InlineData(10, 0, 10, MeditationSeriesMenuObjectsHolder.SomeCellWidth)]
    [InlineData(12, 3, 9, 0f)]
    public void SeriesGridWidthCountsLockedMeditationsWhichShowNoButton(int count, int locked, int buttons, float width) => WithMenu((host, category) =>
    {
        var added = AddSeries(host, category, count, "10m/");
        host.Config.Meditations.LockedMeditations.AddRange(added.Take(locked));
        AppManager.Session.SelectedMeditationCategory = category;
        Overlord.AppManager!.SwitchState(Enums.AppState.MeditationSeriesMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<MeditationSeriesMenu>()!;

        // The only 10-minute series is the one shown first.
        Assert.Same(added[0].MeditationSeries, menu.CurrentSeries);
        Assert.Equal(buttons, menu.SpawnedMeditationButtons.Count);
        Assert.Equal(added.Skip(locked), menu.SpawnedMeditationButtons.Select(b => b.GetComponent<MeditationButton>()!.Meditation));
        var holder = menu.Holder!;
        Assert.Equal(width == 0f ? holder._originalCellSize : width, holder.ButtonGridLayout!.cellSize.X);
        Assert.True(menu.doneSpawningButtons);
    });

    [Fact]
    public void EveryCategoryIconIsAboutAUnitAcrossAndAHundredthDeep() => WithMenu((host, _) =>
    {
        var categories = host.Config.Meditations.MeditationCategories.Append(host.Config.DefaultObjects.AllMeditations!).ToList();
        Assert.Equal(6, categories.Count);
        foreach (var category in categories)
        {
            var icon = category.Icon.Instantiate();
            Assert.NotNull(icon);
            // Reversed extremes let the first point replace both. An icon without meshes would
            // keep them and fail the size check below.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var filter in icon!.GetComponentsInChildren<MeshFilter>())
            {
                Assert.NotNull(filter.GetComponent<MeshRenderer>()!.sharedMaterial);
                var (lo, hi) = filter.sharedMesh!.Bounds();
                // The low three bits of corner choose low or high per axis: 5 is binary 101, so
                // high X, low Y, high Z. All eight are transformed because rotation can put the
                // world extremes at any corner.
                for (int corner = 0; corner < 8; corner++)
                {
                    var p = filter.transform.TransformPoint(new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z));
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            var size = max - min;
            Assert.True(size.X is > 0.6f and < 1.2f && size.Y is > 0.6f and < 1.2f && size.Z is > 0.005f and < 0.03f, $"{category.Icon.Text} is {size}");
            GameObject.Destroy(icon);
        }
    });
}
