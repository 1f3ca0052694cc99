/*
 * Boots a host for each test through EnvironmentMenuTests.Arrive and checks the screen that offers
 * groups of places: its order by translated name, its limit of fifteen buttons, and where a choice
 * or Escape leads. Open jumps to the screen by switching the application state, while the float
 * test clicks its way there from the front menu and on into the running session. Expected values
 * come from the same host's Config, so changes to the catalogue are made before the screen opens.
 * Overlord and AppManager are static, so they are read only while the host is alive.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The environment groups menu and the front menu's float-through-scenes road, on the shipped catalogue.</summary>
public sealed class EnvironmentGroupsMenuTests
{
    /// <summary>
    /// The host must already have arrived at the front menu, because Overlord.AppManager is used
    /// without a null check. The run after the switch gives the screen time to appear, and the
    /// lookup throws if another screen is showing.
    /// </summary>
    private static EnvironmentGroupsMenu Open(TestHost host)
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.EnvironmentGroupsMenu, true, false, false);
        host.RunFor(1.5);
        return EnvironmentMenuTests.Menu<EnvironmentGroupsMenu>();
    }

    /// <summary>
    /// Ids stand here without their "group." prefix. The English order is also the alphabetical
    /// order of the ids, so only the French row tells sorting by translated name from sorting by
    /// id: "all" moves from first to last there.
    /// </summary>
    public static TheoryData<SystemLanguage, string[]> NameOrders => new()
    {
        { SystemLanguage.English, ["all", "beaches", "forests_and_jungles", "man_made", "mountains", "rivers_and_lakes", "waterfalls"] },
        // Cascades, Forêts et jungles, Lieux construits, Montagnes, Plages, Rivières et lacs, Tous les lieux.
        { SystemLanguage.French, ["waterfalls", "forests_and_jungles", "man_made", "mountains", "beaches", "rivers_and_lakes", "all"] },
    };

    [Theory]
    [MemberData(nameof(NameOrders))]
    public void TheGroupsStandInNameOrderOfTheLanguageAndAChoiceGoesOnWithTheGroup(SystemLanguage language, string[] order)
    {
        using var host = EnvironmentMenuTests.Arrive(new HostOptions { Onboarded = true, Language = language });
        // The catalogue's own order does not matter.
        host.Config.Spots.EnvironmentGroups.Reverse();
        var menu = Open(host);
        Assert.Equal(order.Select(o => "group." + o), menu.Buttons.Select(b => ((EnvironmentGroup)b.ValueObject!).name));
        Assert.All(menu.Buttons, b => Assert.Equal(((EnvironmentGroup)b.ValueObject!).Name.ToUpper(LanguageCulture.Of(LanguageCulture.Current)), b.Name!.text));
        Assert.All(menu.Buttons, b => Assert.NotNull(b.Image!.sprite));
        Assert.Empty(menu.TopButtons);
        Assert.Empty(menu.PageButtons);
        Assert.Equal(host.Config.Localization.GetLocalizationString("environment_header"), menu.Elements!.HeaderText!.Text!.text);

        // Picked by id, since the label differs by language, and then clicked by the label shown.
        var mountains = menu.Buttons.Single(b => ((EnvironmentGroup)b.ValueObject!).name == "group.mountains");
        host.Click(mountains.Name!.text);
        // Checked before any time runs on, while the cue can still be heard.
        Assert.True(host.Root.AudioManager!.Select!.isPlaying);
        host.RunFor(1.5);
        Assert.Same(mountains.ValueObject, AppManager.Session.MeditationSettings.EnvironmentGroup);
        Assert.Equal(Enums.AppState.MeditationModesMenu, host.State);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void SixteenGroupsShowTheFirstFifteenByNameAndTheGridStillFitsItsPlace()
    {
        using var host = EnvironmentMenuTests.Arrive();
        var groups = host.Config.Spots.EnvironmentGroups;
        // Seven shipped groups and nine more make sixteen, one above the limit. The new ones
        // borrow the ids of places so that each has a real translated name to be sorted by.
        var ids = host.Config.Spots.EnvironmentGroups[0].environments.Select(e => e.TranslationID).Take(9).ToList();
        foreach (var id in ids) groups.Add(new EnvironmentGroup { TranslationID = id });
        Assert.Equal(16, groups.Count);
        var menu = Open(host);

        var byName = groups.OrderBy(g => g.Name, LanguageCulture.NameOrder).ToList();
        // The group left out is the last by name, not the last one added to the catalogue.
        Assert.Equal(byName.Take(15), menu.Buttons.Select(b => b.ValueObject));
        var grid = (RectTransform)menu.Buttons[0].transform.parent!;
        var authored = (RectTransform)host.Config.MenuElements.EnvironmentButtonGrid.Load()!.transform;
        // Five rows are drawn in the height authored for three, the buttons staying inside the grid.
        Assert.Equal(authored.sizeDelta.Y, grid.rect.height * grid.localScale.Y, 1);
        // The world position of each button is turned into the grid's own space, so the check
        // holds whatever scale the grid was given. It covers the button's position, not its edges.
        foreach (var button in menu.Buttons)
            Assert.InRange(grid.InverseTransformPoint(button.transform.position).Y, grid.rect.yMin, grid.rect.yMax);
    }

    [Fact]
    public void TheFloatButtonLeadsThroughTheGroupsIntoTheFloatSceneAndTheGroupsFirstPlace()
    {
        using var host = EnvironmentMenuTests.Arrive();
        host.Click("FLOAT THROUGH SCENES");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.EnvironmentGroupsMenu, host.State);
        Assert.Equal(Enums.MenuAccessPath.FloatingThroughScenesFrontMenu, AppManager.AppState.MenuAccessPath);
        Assert.False(AppManager.Session.SleepModeOn);
        var menu = EnvironmentMenuTests.Menu<EnvironmentGroupsMenu>();

        // Kept before the click, because the session is compared with this very object after the
        // menu has been left.
        var group = menu.Buttons[1].ValueObject;
        host.Click(menu.Buttons[1].Name!.text);
        host.RunFor(1.5);
        Assert.Same(group, AppManager.Session.MeditationSettings.EnvironmentGroup);
        Assert.Equal(Enums.AppState.MeditationModesMenu, host.State);
        host.Click("TIMED SESSION");
        host.RunFor(1.5);
        host.Unhover();
        host.Click("20 MINUTES");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.MusicMenu, host.State);
        host.Click(EnvironmentMenuTests.Menu<MusicMenu>().SpawnedButtons[0].GetComponent<MusicButton>()!.MusicName!.text);

        // The float scene comes, then the group's first place, with the session running in the float state.
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == host.Root.floatingThroughScenesIndex, 20), host.Tail());
        var first = ((EnvironmentGroup)group!).environments[0];
        // The scene index alone is not enough: the load must also have finished before the state
        // and the running session are checked.
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == first.SceneBuildIndex() && !Overlord.AppManager!.IsLoadingScene, 30), host.Tail());
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.True(Overlord.MeditationManager!.IsMeditating);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void BackLeavesForTheFrontMenu()
    {
        using var host = EnvironmentMenuTests.Arrive();
        Open(host);
        host.Key(Engine.Inputs.KeyCode.Escape);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }
}
