/*
 * Boots one onboarded host per language, switches through four menus in turn, and compares each
 * header with the localization table before measuring the visible texts against their boxes. The
 * timer menu has to stay last in the list, because the checks after the loop read it as the last
 * spawned menu. The log is read at the end, once all four screens have been shown, so a missing
 * translation on one of them fails the case.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The place step, the mode, session-type and timer menus in each of the seven languages: the table's texts, every one inside its box.</summary>
public sealed class ModeAndTimerLanguageTests
{
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Arabic)]
    public void EveryScreenShowsTheTablesTextsAndEachFitsItsBox(SystemLanguage language)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = language });
        host.BootToFirstState();
        var table = host.Config.Localization;
        var screens = new (Enums.AppState State, string Header)[]
        {
            (Enums.AppState.EnvironmentMenu, "environment_header"),
            (Enums.AppState.MeditationModesMenu, "meditation_mode_header"),
            (Enums.AppState.SessionTypeMenu, "session_type_header"),
            (Enums.AppState.TimerMenu, "timer_header"),
        };
        foreach (var (state, header) in screens)
        {
            Overlord.AppManager!.SwitchState(state, true, false, false);
            host.RunFor(1.5);
            var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<ContentMenu>()!;
            Assert.Equal(table.GetLocalizationString(header), menu.Elements!.HeaderText!.GetComponent<Text>()!.text);
            foreach (var text in menu.GetComponentsInChildren<Text>())
            {
                // An empty text has nothing to measure, and one under an inactive parent is not
                // shown, so neither can overflow.
                if (text.text.Length == 0 || !text.gameObject.activeInHierarchy) continue;
                var layout = text.Layout();
                var box = text.rectTransform.rect;
                Assert.False(layout.Truncated, $"{state}: '{text.text}' ({text.name}) is cut off");
                // Half a unit of slack absorbs rounding in the layout: in a box 100 wide, a text
                // of 100.5 passes and one of 100.6 fails.
                Assert.True(layout.Width <= box.width + 0.5f && layout.Height <= box.height + 0.5f,
                    $"{state}: '{text.text}' ({text.name}) takes {layout.Width}x{layout.Height} in a {box.width}x{box.height} box");
            }
        }
        var timer = Overlord.AppManager!.LastSpawnedMenu!.GetComponent<TimerMenu>()!;
        // Button 0 is the open-ended length and has a fixed text; button 1 puts a number before
        // the unit, so only its ending can be compared with the table.
        Assert.Equal(table.GetLocalizationString("timer_infinite"), timer.Buttons[0].Label!.text);
        Assert.EndsWith(table.GetLocalizationString("timer_minutes"), timer.Buttons[1].Label!.text);
        Assert.Equal(LanguageCulture.CurrentTag, timer.Buttons[1].Label!.languageHint);
        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Missing translation", StringComparison.Ordinal));
        Assert.Empty(host.Errors());
    }
}
