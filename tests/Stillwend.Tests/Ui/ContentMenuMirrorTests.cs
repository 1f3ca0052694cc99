using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>
/// The menu frame in a language read from the right: back and skip, the arrows and the rows swap sides, the arrows
/// point the other way, and paging still follows the reading order. English keeps the authored layout.
/// </summary>
public sealed class ContentMenuMirrorTests
{
    private const Enums.AppState MenuState = Enums.AppState.TimerMenu;

    [Theory]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(SystemLanguage.Arabic, true)]
    public void TheFrameMirrorsInArabicAndTheArrowsPageInReadingOrder(SystemLanguage language, bool mirrored)
    {
        using var host = new TestHost(new HostOptions { Language = language });
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        using var seam = AppManager.UseScreenClass(MenuState, typeof(PagingTestMenu));
        try
        {
            PagingTestMenu.StartPages = 3;
            PagingTestMenu.StartTabs = host.Config.Meditations.MeditationCategories.Take(3).ToArray<object>();
            Overlord.AppManager!.SwitchState(MenuState, true, false, false);
            var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<PagingTestMenu>()!;
            host.Frames(1);
            var frame = menu.Elements!;
            Assert.Equal(mirrored, menu.IsMirrored);

            // Across the frame as seen: negative on the left. Reading starts on the left in English, on the right in Arabic.
            float X(Component c) => menu.transform.InverseTransformPoint(c.transform.position).X;
            float fromReadingStart(Component c) => mirrored ? -X(c) : X(c);

            var back = frame.BackButton!.GetComponent<BackButton>()!;
            var skip = frame.SkipButton!.GetComponent<BackButton>()!;
            Assert.Equal(mirrored, X(back) > 0f);
            Assert.Equal(mirrored, X(skip) < 0f);

            // The left arrow goes back a page; in Arabic it stands on the right and points right.
            var previous = frame.LeftArrowButton!.GetComponent<DirectionalButton>()!;
            var next = frame.RightArrowButton!.GetComponent<DirectionalButton>()!;
            Assert.Equal(mirrored, X(previous) > 0f);
            Assert.Equal(mirrored, X(next) < 0f);
            // An arrow is the visible half of a turned square, so it points away from the square's centre.
            Assert.Equal(mirrored, X(previous.ArrowImage!) < X(previous));
            Assert.Equal(mirrored, X(next.ArrowImage!) > X(next));

            // Tabs and page buttons run in reading order.
            Assert.Equal(3, menu.TopButtons.Count);
            Assert.True(fromReadingStart(menu.TopButtons[0]) < fromReadingStart(menu.TopButtons[1]));
            Assert.True(fromReadingStart(menu.TopButtons[1]) < fromReadingStart(menu.TopButtons[2]));
            Assert.Equal(3, menu.PageButtons.Count);
            Assert.True(fromReadingStart(menu.PageButtons[0]) < fromReadingStart(menu.PageButtons[1]));
            Assert.True(fromReadingStart(menu.PageButtons[1]) < fromReadingStart(menu.PageButtons[2]));

            // Through the raycaster: the arrow on the screen's left goes forward in Arabic and back in English.
            var onTheLeft = X(previous) < X(next) ? previous : next;
            var onTheRight = ReferenceEquals(onTheLeft, previous) ? next : previous;
            host.Click(onTheLeft.gameObject.name);
            Assert.Equal(mirrored ? 2 : 3, menu.CurrentPage);
            host.RunFor(0.3);
            host.Click(onTheRight.gameObject.name);
            Assert.Equal(1, menu.CurrentPage);
            Assert.Empty(host.Errors());
        }
        finally
        {
            PagingTestMenu.StartPages = 1;
            PagingTestMenu.StartTabs = null;
        }
    }
}
