/*
 * Checks that translated text fits the places menu and the groups menu. A case boots an onboarded
 * host in one language, opens the places menu, measures page one, turns to page two and measures
 * again, then switches to the groups menu. AssertFits measures whichever menu it is handed. The
 * waits after a switch or a page turn come first, so texts are read once the menu has had time to
 * settle.
 */
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The two environment menus in each of the seven languages: every label inside its box, the nine tabs legible, Arabic read from the right.</summary>
public sealed class EnvironmentMenusLanguageTests
{
    /// <summary>The smallest tab label size still read comfortably from the menu's distance.</summary>
    private const int LegibleTabFontSize = 16;

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Arabic)]
    public void EveryPlaceGroupAndTabFitsItsBox(SystemLanguage language)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = language });
        host.BootToFirstState();
        Overlord.AppManager!.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
        host.RunFor(1.5);
        var menu = EnvironmentMenuTests.Menu<EnvironmentMenu>();
        Assert.Equal(9, menu.TopButtons.Count);
        var tabs = (RectTransform)menu.Elements!.TopMenuButtonContainer!.transform;
        var row = menu.TopButtons.Select(t => (RectTransform)t.transform).ToList();
        // Nine tabs leave eight gaps, so the row needs the tab widths plus 8 spacings: tabs of 100
        // with a spacing of 10 need 980.
        Assert.True(row.Sum(t => t.rect.width) + 8 * tabs.GetComponent<HorizontalLayoutGroup>()!.spacing <= tabs.rect.width, "the nine tabs are wider than their row");
        Assert.All(menu.TopButtons, t => Assert.True(t.Label!.fontSize >= LegibleTabFontSize, $"'{t.Label.text}' is set at {t.Label.fontSize}"));
        AssertFits(menu);
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.RightDirectional });
        host.RunFor(1);
        Assert.Equal(2, menu.CurrentPageNumber);
        AssertFits(menu);
        if (language == SystemLanguage.Arabic)
        {
            // The first tab and the first card stand at the right.
            Assert.True(menu.TopButtons[0].transform.position.X > menu.TopButtons[^1].transform.position.X);
            // Page two is open by now, so this compares the first two cards of that page.
            Assert.True(menu.Buttons[0].transform.position.X > menu.Buttons[1].transform.position.X);
        }

        Overlord.AppManager.SwitchState(Enums.AppState.EnvironmentGroupsMenu, true, false, false);
        host.RunFor(1.5);
        var groups = EnvironmentMenuTests.Menu<EnvironmentGroupsMenu>();
        Assert.Equal(host.Config.Spots.EnvironmentGroups.Count, groups.Buttons.Count);
        AssertFits(groups);
        // Reads the host's whole log, so a key missing in either menu fails the case.
        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Missing translation", StringComparison.Ordinal));
        Assert.Empty(host.Errors());
    }

    private static void AssertFits(ContentMenu menu)
    {
        foreach (var text in menu.GetComponentsInChildren<Text>())
        {
            // Empty and hidden texts are passed over, as they show nothing that could overflow.
            if (text.text.Length == 0 || !text.gameObject.activeInHierarchy) continue;
            var layout = text.Layout();
            var box = text.rectTransform.rect;
            // Checked apart from the size, because a text already cut to its box can still measure
            // as fitting.
            Assert.False(layout.Truncated, $"'{text.text}' ({text.name}) is cut off");
            // Half a unit of slack absorbs rounding: a box 200 wide accepts 200.5 but not 200.6.
            Assert.True(layout.Width <= box.width + 0.5f && layout.Height <= box.height + 0.5f,
                $"'{text.text}' ({text.name}) takes {layout.Width}x{layout.Height} in a {box.width}x{box.height} box");
        }
    }
}
