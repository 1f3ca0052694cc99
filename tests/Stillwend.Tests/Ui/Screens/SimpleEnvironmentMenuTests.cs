using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The simple environment menu, which no road opens: the state's bare menu template with the component added, as a
/// screen that wants it would. Its pages, the hover cycle of a button, leaving in the middle of a fade, and a place
/// without views.
/// </summary>
public sealed class SimpleEnvironmentMenuTests : IDisposable
{
    private readonly TestHost host = new(new HostOptions { Onboarded = true });

    public SimpleEnvironmentMenuTests() => host.BootToFirstState();

    public void Dispose() => host.Dispose();

    private SimpleEnvironmentMenu Open()
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.SimpleEnvironmentMenu, true, false, false);
        var frame = Overlord.AppManager.LastSpawnedMenu;
        Assert.NotNull(frame);
        Assert.Null(frame!.GetComponent<ContentMenu>());
        var menu = frame.AddComponent<SimpleEnvironmentMenu>();
        menu.Display(true);
        host.RunFor(1);
        return menu;
    }

    private static List<Environment> Shown(SimpleEnvironmentMenu menu) => menu.SpawnedButtons.Select(b => (Environment)b.GetComponent<SimpleEnvironmentButton>()!.ValueObject!).ToList();

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(12, 4)]
    public void PlacesGoThreeToAPageWithNoPageButtonsForOne(int places, int pages)
        => Assert.Equal(pages, SimpleEnvironmentMenu.PagesFor(places, 3));

    [Fact]
    public void EveryPlaceIsListedThreeToAPageAndTheArrowsWrap()
    {
        var menu = Open();
        var all = host.Config.Spots.Environments;
        Assert.Equal(all, menu.Environments);
        Assert.Equal(SimpleEnvironmentMenu.PagesFor(all.Count, 3), menu.NumPageButtons);
        Assert.Equal(all.Take(3), Shown(menu));
        Assert.Equal(host.Config.Localization.GetLocalizationString("environment_header"), menu.Elements!.HeaderText!.Text!.text);
        var first = menu.SpawnedButtons[0].GetComponent<SimpleEnvironmentButton>()!;
        Assert.Equal(all[0].Name, first.EnvironmentName!.text);
        Assert.NotNull(first.Preview1!.texture);

        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.LeftDirectional });
        Assert.Equal(menu.NumPageButtons, menu.CurrentPageNumber);
        Assert.Equal(all.Skip((menu.NumPageButtons - 1) * 3), Shown(menu));
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.RightDirectional });
        Assert.Equal(1, menu.CurrentPageNumber);
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.NumberedButton, Value = 2 });
        Assert.Equal(all.Skip(3).Take(3), Shown(menu));
        // A choice is not this menu's work.
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = all[3] });
        Assert.Equal(Enums.AppState.SimpleEnvironmentMenu, host.State);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AHoverZoomsAndCyclesTheViewsAndLeavingMidFadeKeepsTheMoreVisibleLayer()
    {
        var menu = Open();
        // A place with the most views (with one view the cycle fades into the same picture).
        int index = menu.Environments.ToList().FindIndex(e => e.Spots.Count == menu.Environments.Max(x => x.Spots.Count));
        menu.PageButtonClicked(index / 3 + 1);
        host.Frames(1);
        var environment = menu.Environments[index];
        var button = menu.SpawnedButtons.Select(b => b.GetComponent<SimpleEnvironmentButton>()!).Single(b => b.ValueObject == environment);
        var spots = environment.Spots;
        int count = spots.Count;
        var start = button.Preview1!.uvRect;

        host.Hover("SimpleEnvironmentButton " + environment.name);
        host.RunFor(1.0);
        Assert.Equal(0, button.CurrentCubemap);
        Assert.True(button.Preview1.uvRect.width < start.width, "the front layer does not zoom");
        host.RunFor(0.6); // the next view came in at 1.5 s on the back layer
        Assert.Equal(1 % count, button.CurrentCubemap);
        Assert.False(button.OnFirstImage);
        Assert.Same(spots[1 % count].PreviewCubemap.Load(), button.Preview2!.texture);
        // A third of the way into the fade the old layer is still the more visible one.
        Assert.True(button.Preview1.color.a > 0.5f);
        host.Unhover();
        Assert.True(button.OnFirstImage);
        Assert.Equal((1f, 0f), (button.Preview1.color.a, button.Preview2.color.a));
        Assert.Equal(start, button.Preview1.uvRect);
        host.RunFor(5);
        // Nothing runs after leaving.
        Assert.Equal(1 % count, button.CurrentCubemap);
        Assert.Equal((1f, 0f), (button.Preview1.color.a, button.Preview2.color.a));

        host.Hover("SimpleEnvironmentButton " + environment.name);
        host.RunFor(2.8); // 1.3 s into the fade of the next view
        Assert.True(button.Preview2.color.a > 0.5f);
        host.Unhover();
        Assert.False(button.OnFirstImage);
        Assert.Equal((0f, 1f), (button.Preview1.color.a, button.Preview2.color.a));
        Assert.Equal(2 % count, button.CurrentCubemap);
    }

    [Fact]
    public void APlaceWithoutViewsShowsNoPreviewAndAHoverCyclesNothing()
    {
        var menu = Open();
        var bare = new Environment { name = "environment.bare_test", TranslationID = "env_bare" };
        var template = host.Config.MenuElements.SimpleEnvironmentButton;
        var spawned = template.Instantiate(menu.SpawnedButtons[0].transform.parent)!;
        var button = spawned.GetComponent<SimpleEnvironmentButton>()!;
        button.SetupButton(bare);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "environment.bare_test"));
        Assert.False(button.Preview1!.enabled);
        button.NextImage();
        Assert.Equal(0, button.CurrentCubemap);
        host.RunFor(5);
        Assert.Empty(host.Errors());
    }
}
