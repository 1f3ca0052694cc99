/*
 * Exercises the extras menu's filter grid against the post effect it controls. For the main class
 * xUnit builds a new instance per test, so a test starts with its own host already standing in
 * scene 12, and Open brings up the menu from there. The tests then click, hover or press keys and
 * compare three things that can differ: the choice stored on Root, the buttons that look pressed,
 * and what the effect really shows. Filter textures arrive some frames later, so Shows waits for
 * them. The mirror class boots its own host in Arabic.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The extras menu over the moonlit lake, opened by a direct switch as the pause menu's extras button opens it: the
/// two tabs with no filter first, the pressed looks, choosing and removing, the hover preview, button One, a choice
/// that outlives the menu and a scene load, and the preview and load-order mends.
/// </summary>
public sealed class ExtrasMenuTests : IDisposable
{
    private readonly TestHost host = new(new HostOptions { Onboarded = true });

    /// <summary>
    /// Waits for the state and for the end of the load, since a menu opened while a scene load is
    /// still running would not start from a settled scene.
    /// </summary>
    public ExtrasMenuTests()
    {
        host.BootToFirstState();
        var app = Overlord.AppManager!;
        app.LoadScene(12, null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 30), host.Tail());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up through Root at each use, so a test that loads another scene reads the effect Root
    /// holds then.
    /// </summary>
    private PostEffect Effect => host.Root.postEffect!;

    /// <summary>
    /// The access path is set before the switch, which makes Escape lead back to the pause menu.
    /// The second of running lets the buttons finish popping in before a test clicks them.
    /// </summary>
    private ExtrasMenu Open()
    {
        AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.PauseMenu;
        Overlord.AppManager!.SwitchState(Enums.AppState.ExtrasMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu?.GetComponent<ExtrasMenu>();
        Assert.NotNull(menu);
        host.RunFor(1);
        return menu!;
    }

    /// <summary>
    /// Single throws when the id is absent or duplicated, so a renamed filter fails here and not
    /// later as a missing button.
    /// </summary>
    private Lut Filter(string id) => host.Root.sourceLuts.Single(l => l.name == id);

    /// <summary>
    /// Buttons show the name in capitals, and the host finds its click and hover targets by that
    /// text.
    /// </summary>
    private static string Label(Lut lut) => lut.Name.ToUpperInvariant();

    /// <summary>
    /// Searches the spawned buttons, which are those of the current page, so a filter on another
    /// page throws.
    /// </summary>
    private static ExtrasMenuLutButton Button(ExtrasMenu menu, Lut lut) => (ExtrasMenuLutButton)menu.SpawnedButtons.Single(b => ReferenceEquals(b.ValueObject, lut));

    /// <summary>
    /// Covers the current page only; an empty list means that no button on it looks pressed.
    /// </summary>
    private static List<Lut> Pressed(ExtrasMenu menu) => menu.SpawnedButtons.Where(b => b.IsDisplayingAsPressed).Select(b => (Lut)b.ValueObject!).ToList();

    /// <summary>
    /// Waits up to 10 s for the lookup to be on with this filter's texture, and returns false on
    /// timeout. Checking the flag alone would pass while the previous texture is still in place.
    /// </summary>
    private bool Shows(Lut lut) => host.RunUntil(() => Effect.lookupEnabled && Effect.lookupTexture?.name == lut.textureFileName, 10);

    [Fact]
    public void NoFilterComesFirstInBothTabsAndTheFirstTabListsTheFiltersByName()
    {
        var menu = Open();
        var root = host.Root;
        var noLut = root.noLut!;
        Assert.Equal("no_filter", noLut.TranslationID);
        Assert.Equal(host.Config.Localization.GetLocalizationString("extras_header"), menu.Elements!.HeaderText!.Text!.text);
        Assert.Equal(new object[] { root.cameraFilterCategories[0], root.cameraFilterCategories[1] }, menu.TopButtons.Select(t => t.ValueObject));
        Assert.True(menu.TopButtons[0].IsDisplayingAsPressed);

        var byName = root.sourceLuts.OrderBy(l => l.Name, LanguageCulture.NameOrder).ToList();
        // No filter is taken out of the name order and put in front, so its own name does not
        // affect its position.
        Assert.Equal(new[] { noLut }.Concat(byName.Where(l => l != noLut)), menu.FilteredLuts);
        Assert.Equal(menu.FilteredLuts.Take(ExtrasMenu.MaxSpotsPerPage), menu.SpawnedButtons.Select(b => b.ValueObject));
        Assert.All(menu.SpawnedButtons.Cast<ExtrasMenuLutButton>(), b => Assert.Equal(Label(b.Lut!), b.Name!.text));
        Assert.All(menu.SpawnedButtons.Cast<ExtrasMenuLutButton>(), b => Assert.False(b.SelectedCheckmark!.activeSelf));
        // Thirteen entries: two pages, and the arrows wrap both ways.
        Assert.Equal(2, menu.NumPageButtons);
        menu.ClickedLeftArrow();
        Assert.Equal(2, menu.CurrentPageNumber);
        // The first page holds 9 of the 13 entries, which leaves 4 for the second. The left arrow
        // reached it from page one by wrapping, and the right arrow below wraps back.
        Assert.Equal(menu.FilteredLuts.Skip(9), menu.SpawnedButtons.Select(b => b.ValueObject));
        menu.ClickedRightArrow();
        Assert.Equal(1, menu.CurrentPageNumber);

        // The second tab: the same filters in a fresh order each time it is entered, no filter still first.
        var second = root.cameraFilterCategories[1];
        Assert.NotEqual("filter_category_warm", second.TranslationID);
        host.Click(second.Name.ToUpperInvariant());
        Assert.Same(second, menu.CurrentCategory);
        Assert.Same(noLut, menu.FilteredLuts[0]);
        Assert.Equal(menu.FilteredLuts.Count, menu.FilteredLuts.Distinct().Count());
        // Compared as sets because the order in this tab is shuffled; the distinct count above
        // rules out a filter listed twice, which a set would hide.
        Assert.Equal(new[] { noLut }.Concat(byName).ToHashSet(), menu.FilteredLuts.ToHashSet());
        Assert.True(menu.TopButtons[1].IsDisplayingAsPressed);
        Assert.Equal(1, menu.CurrentPageNumber);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void NothingIsPressedAtTheFirstOpeningAndNoFilterIsWhenTheEffectWasSwitchedOffElsewhere()
    {
        var menu = Open();
        // Two switches matter here: enabled is the effect as a whole, lookupEnabled only its
        // filter stage. A stage that is off with nothing chosen presses no button, while a
        // disabled effect makes no filter look pressed.
        Assert.True(Effect.enabled);
        Assert.False(Effect.lookupEnabled);
        Assert.Empty(Pressed(menu));

        host.Key(Stillwend.Engine.Inputs.KeyCode.Escape);
        // Changed between two openings, so the second menu has to take its pressed look from the
        // state of the effect.
        Effect.enabled = false;
        menu = Open();
        Assert.Equal(new[] { host.Root.noLut! }, Pressed(menu));
    }

    [Fact]
    public void ChoosingNoFilterSwitchesTheStageOffAndChoosingItAgainKeepsItPressedWithNothingSelected()
    {
        var menu = Open();
        var noLut = host.Root.noLut!;
        // Turned on by hand so that choosing no filter has something to switch off.
        Effect.lookupEnabled = true;
        host.Click(Label(noLut));
        Assert.Same(noLut, host.Root.currentlySelectedLut);
        Assert.False(Effect.lookupEnabled);
        Assert.True(Effect.enabled);
        Assert.Equal(new[] { noLut }, Pressed(menu));
        Assert.True(Button(menu, noLut).SelectedCheckmark!.activeSelf);

        // The second click clears the stored choice to null, yet the button stays pressed, so the
        // pressed look cannot be read from the choice alone.
        host.Click(Label(noLut));
        Assert.Null(host.Root.currentlySelectedLut);
        Assert.Equal(new[] { noLut }, Pressed(menu));
        Assert.False(Effect.lookupEnabled);
    }

    [Fact]
    public void AHoverPreviewsAFilterAndLeavingRestoresTheChosenOneOrNone()
    {
        Open();
        // Baseline for the last check: previewing and restoring must add no warnings to those
        // already logged.
        int warnings = host.At(Enums.LoggingLevel.Warning).Count;
        var warm = Filter("filter.forest");
        var cool = Filter("filter.cool");
        host.Hover(Label(warm));
        Assert.True(Shows(warm), host.Tail());
        Assert.Contains("Hovering over Lut", host.EngineTexts);
        // With nothing chosen there is no texture to bring back, so the stage goes off at once and
        // no wait is needed.
        host.Unhover();
        Assert.False(Effect.lookupEnabled);
        Assert.Null(host.Root.currentlySelectedLut);

        host.Click(Label(cool));
        Assert.Same(cool, host.Root.currentlySelectedLut);
        Assert.True(Shows(cool));
        host.Hover(Label(warm));
        Assert.True(Shows(warm));
        // Now a filter is chosen, so leaving has to put its texture back, and Shows waits for
        // that.
        host.Unhover();
        Assert.True(Shows(cool));
        Assert.Same(cool, host.Root.currentlySelectedLut);
        Assert.Equal(warnings, host.At(Enums.LoggingLevel.Warning).Count);
    }

    [Fact]
    public void ChoosingTheSameFilterTwiceRemovesItAndButtonOneFlipsTheStageWithoutChangingTheChoice()
    {
        var menu = Open();
        var warm = Filter("filter.golden_hour");
        host.Click(Label(warm));
        Assert.Same(warm, host.Root.currentlySelectedLut);
        Assert.True(Shows(warm));
        Assert.Equal(new[] { warm }, Pressed(menu));
        Assert.True(Button(menu, warm).SelectedCheckmark!.activeSelf);

        // Button One flips only the filter stage. The choice and the pressed look stay, so a
        // second press brings the same filter back.
        host.Press(VrInput.Button.One);
        Assert.False(Effect.lookupEnabled);
        Assert.Contains("Turning LUT off", host.EngineTexts);
        host.Press(VrInput.Button.One);
        Assert.True(Effect.lookupEnabled);
        Assert.Same(warm, host.Root.currentlySelectedLut);
        Assert.Equal(new[] { warm }, Pressed(menu));

        // Clicking the chosen filter removes it: the stored choice becomes null and no filter
        // looks pressed, although it was not itself chosen.
        host.Click(Label(warm));
        Assert.Null(host.Root.currentlySelectedLut);
        Assert.False(Effect.lookupEnabled);
        Assert.Equal(new[] { host.Root.noLut! }, Pressed(menu));
        Assert.False(Button(menu, warm).SelectedCheckmark!.activeSelf);
    }

    [Fact]
    public void TheChoiceOutlivesTheMenuAndASceneLoad()
    {
        var menu = Open();
        var dusk = Filter("filter.dusk");
        host.Click(Label(dusk));
        Assert.True(Shows(dusk));
        host.Key(Stillwend.Engine.Inputs.KeyCode.Escape);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        // The closed menu is destroyed a little later, so frames pass before it is checked.
        host.Frames(2);
        Assert.False(menu.Alive());

        var app = Overlord.AppManager!;
        app.LoadScene(5, null);
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == 5 && !app.IsLoadingScene, 30), host.Tail());
        // The choice is held on Root, not in the menu, so it is still there after the scene change
        // and the new menu can press its button from it.
        Assert.Same(dusk, host.Root.currentlySelectedLut);
        Assert.True(Shows(dusk));

        menu = Open();
        Assert.Equal(new[] { dusk }, Pressed(menu));
    }

    [Fact]
    public void LeavingWhileAFilterIsHoveredRestoresTheChosenFilter()
    {
        var menu = Open();
        var rose = Filter("filter.faded_film");
        host.Hover(Label(rose));
        Assert.True(Shows(rose), host.Tail());
        // Back while the pointer rests on the filter: the button is destroyed and gets no pointer exit.
        host.Key(Stillwend.Engine.Inputs.KeyCode.Escape);
        host.Frames(2);
        Assert.False(menu.Alive());
        // No filter was chosen, so closing the menu must end the preview by switching the stage
        // off.
        Assert.False(Effect.lookupEnabled);

        // The second round has a chosen filter, so the same exit must bring that one back instead
        // of switching off.
        var moon = Filter("filter.dusk");
        menu = Open();
        host.Click(Label(moon));
        host.Hover(Label(rose));
        host.Key(Stillwend.Engine.Inputs.KeyCode.Escape);
        Assert.True(Shows(moon), host.Tail());
    }

    [Fact]
    public void OnlyTheLatestFilterRequestAssignsAndAMissingStripKeepsThePictureWithOneWarning()
    {
        var root = host.Root;
        var warm = Filter("filter.warm");
        var cool = Filter("filter.cool");
        // The warm request is issued first but lands last.
        var slow = root.LoadAndAssignLUTTexture(warm.textureFileName);
        // Stepping the routine by hand issues its request and then holds it, so the later request
        // can finish first.
        Assert.True(slow.MoveNext());
        root.StartRoutine(root.LoadAndAssignLUTTexture(cool.textureFileName));
        Assert.True(host.RunUntil(() => Effect.lookupTexture?.name == cool.textureFileName, 10));
        var request = (Stillwend.Engine.Storage.ContentRequest)slow.Current!;
        Assert.True(host.RunUntil(() => request.isDone, 10));
        // Resumed with its request done, the older routine must end without assigning, which
        // leaves the later filter in place.
        Assert.False(slow.MoveNext());
        Assert.Equal(cool.textureFileName, Effect.lookupTexture!.name);

        var shown = Effect.lookupTexture;
        var menu = Open();
        menu.ApplySelectedLUT("lut_not_in_the_pack");
        host.Frames(3);
        Assert.Same(shown, Effect.lookupTexture);
        Assert.True(Effect.lookupEnabled);
        // Exactly one line: a missing strip has to be reported, but not repeatedly.
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "lut_not_in_the_pack"));

        // An empty strip name is no filter.
        menu.ApplySelectedLUT("");
        Assert.False(Effect.lookupEnabled);
    }

    /// <summary>
    /// The expected delays follow a three-column grid at 0.05 s a step, counted from the side named
    /// by the direction. Left uses the column: index 4 is in column 1, so 0.05. Right counts back
    /// from the last filled column: index 0 of 2 is one step away, so 0.05. Top uses the row: index
    /// 14 is in row 4, so 0.2. Bottom counts back from the last row: index 9 of 4 lies in row 3
    /// while the last row is 1, so -0.1, which shows that an index past the count is not clamped.
    /// </summary>
    [Theory]
    [InlineData(Enums.AnimateDirection.Left, 0, 9, 0f)]
    [InlineData(Enums.AnimateDirection.Left, 4, 9, 0.05f)]
    [InlineData(Enums.AnimateDirection.Left, 8, 9, 0.1f)]
    [InlineData(Enums.AnimateDirection.Right, 0, 9, 0.1f)]
    [InlineData(Enums.AnimateDirection.Right, 1, 9, 0.05f)]
    [InlineData(Enums.AnimateDirection.Right, 2, 9, 0f)]
    [InlineData(Enums.AnimateDirection.Right, 0, 2, 0.05f)]
    [InlineData(Enums.AnimateDirection.Right, 1, 2, 0f)]
    [InlineData(Enums.AnimateDirection.Top, 3, 9, 0.05f)]
    [InlineData(Enums.AnimateDirection.Top, 14, 15, 0.2f)]
    [InlineData(Enums.AnimateDirection.Bottom, 0, 9, 0.1f)]
    [InlineData(Enums.AnimateDirection.Bottom, 8, 9, 0f)]
    [InlineData(Enums.AnimateDirection.Bottom, 9, 4, -0.1f)]
    public void ThePopInStaggerFollowsTheThreeColumnTable(Enums.AnimateDirection direction, int index, int count, float delay)
        => Assert.Equal(delay, ExtrasMenu.GetAnimateDelay(index, count, direction), 4);
}

/// <summary>The extras menu read from the right: no filter heads the grid at its upper right.</summary>
public sealed class ExtrasMenuMirrorTests
{
    [Fact]
    public void InArabicTheFiltersFillFromTheRight()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = Stillwend.Engine.Runtime.SystemLanguage.Arabic });
        host.BootToFirstState();
        Overlord.AppManager!.SwitchState(Enums.AppState.ExtrasMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<ExtrasMenu>()!;
        host.RunFor(1);
        Assert.True(menu.IsMirrored);
        // Mirroring moves the buttons but not the list: no filter is still the first entry.
        Assert.Same(host.Root.noLut, menu.SpawnedButtons[0].ValueObject);
        // Measured in the menu's own space, so the result does not depend on which way the menu
        // faces. Indexes 0 and 2 are the two ends of the first row of three.
        var right = menu.transform.InverseTransformPoint(menu.SpawnedButtons[0].transform.position).X;
        var left = menu.transform.InverseTransformPoint(menu.SpawnedButtons[2].transform.position).X;
        Assert.True(right > left, $"the first filter sits at {right}, the third at {left}");
        Assert.All(menu.SpawnedButtons.Cast<ExtrasMenuLutButton>(), b => Assert.Equal("ar", b.Name!.languageHint));
    }
}
