/*
 * Runs the content-menu base class in a booted TestHost, with PagingTestMenu as the probe that
 * records what the base does to it. The probe's static Start fields are its only way to get
 * settings before it exists, so Open fills them, switches the app state and hands back the spawned
 * menu. Tests then call the menu or click through the host, and read back its buttons, scale,
 * steps and log lines. MenuTemplateTests skips the menu and instantiates the templates on the
 * canvas, to check their references and button settings for a chosen device type.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>A content menu not built yet.</summary>
[ScreenStandIn]
internal sealed class StandInTestMenu : ContentMenu;

/// <summary>
/// A small paging menu with tabs on the shipped menu template, answering input as the paged menus do: the arrows wrap
/// round, a page button jumps, a tab shows pressed. What it was given and what it saw are kept for the tests.
/// </summary>
internal sealed class PagingTestMenu : ContentMenu
{
    /// <summary>What the next created menu is set up with.</summary>
    public static int StartPages = 1;
    /// <summary>
    /// Null gives a menu without tabs. The array is passed on as it is, because tabs are later
    /// matched by object identity.
    /// </summary>
    public static IReadOnlyList<object>? StartTabs;
    /// <summary>
    /// How many animated objects the next menu puts in its content area. Zero leaves nothing
    /// popping in, which suits the tests that don't look at tweens.
    /// </summary>
    public static int ContentButtons;

    /// <summary>
    /// Counted from 1, like the numbers on the page buttons. It is moved by ShowPage alone.
    /// </summary>
    public int CurrentPage = 1;
    /// <summary>
    /// The menu's own copy of the count, needed by ReceiveInput to wrap. It has to change together
    /// with the count given to the base, as MenuSpecificSetup and Pages do.
    /// </summary>
    public int PageCount;
    /// <summary>
    /// Gains one entry per hook call, so comparing the whole list checks the order and also that
    /// neither hook ran twice.
    /// </summary>
    public readonly List<string> Steps = new();
    /// <summary>
    /// Starts at a value the test does not expect (it wants zero), so a set-up that never ran
    /// cannot pass for a shrunk menu.
    /// </summary>
    public Vector3 ScaleDuringSetup = Vector3.One;
    /// <summary>
    /// Starts true for the same reason: only a real reading in MenuSpecificSetup can turn it false.
    /// </summary>
    public bool ArrowsActiveDuringSetup = true;
    public readonly List<GameObject> Content = new();

    /// <summary>
    /// Called by the base while the menu is being created. It records the state it was handed, then
    /// builds header, tabs and pages from the static fields.
    /// </summary>
    protected override void MenuSpecificSetup()
    {
        Steps.Add("setup");
        // Both readings come before SetupMenu, so they show what the base handed over and not what
        // SetupMenu made of it. One active arrow is enough to make the second reading true.
        ScaleDuringSetup = transform.localScale;
        ArrowsActiveDuringSetup = Elements!.LeftArrowButton!.activeSelf || Elements.RightArrowButton!.activeSelf;
        PageCount = StartPages;
        SetupMenu("Test Header", StartTabs, StartPages, false);
        // Content popping in as a paged menu's buttons do, staggered.
        for (int i = 0; i < ContentButtons; i++)
        {
            var button = new GameObject("Content " + i);
            button.AddComponent<RectTransform>().SetParent(Elements.MainContentContainer!.transform, false);
            button.AddComponent<Image>();
            // Each button takes half a second and starts 0.05 s after the one before. With six
            // buttons the last starts at 0.25 s and ends at 0.75 s, which leaves a wide window in
            // which to leave mid pop-in.
            button.AddComponent<AnimatingObject>().AnimateIn(0.5f, 0.05f * i, Ease.OutBounce);
            Content.Add(button);
        }
    }

    /// <summary>
    /// The scale goes into the step text at the moment of the call, so the test can tell a display
    /// at full scale from one still shrunk. The invariant culture keeps the decimal point the same
    /// on every machine, matching the expected string.
    /// </summary>
    protected override void MenuSpecificDisplay(bool isForward) => Steps.Add("display at scale " + transform.localScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Turns input into page and tab changes. Input that matches no case, or fails its guard, is
    /// ignored and leaves the page as it was.
    /// </summary>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        switch (capturedInput.InputType)
        {
            // With three pages, left goes from 2 to 1 and from 1 round to 3. With one page or none
            // the guard fails, so there is no wrapping onto the same page.
            case Enums.InputType.LeftDirectional when PageCount > 1:
                ShowPage(CurrentPage == 1 ? PageCount : CurrentPage - 1);
                break;
            case Enums.InputType.RightDirectional when PageCount > 1:
                ShowPage(CurrentPage == PageCount ? 1 : CurrentPage + 1);
                break;
            // The value must be a boxed int, and pressing the button of the page already shown
            // does nothing.
            case Enums.InputType.NumberedButton when capturedInput.Value is int page && page != CurrentPage:
                ShowPage(page);
                break;
            case Enums.InputType.SelectWithValue:
                // The value is handed on as the same object the tab carries, which the identity
                // match in SetActiveTopButton depends on.
                SetActiveTopButton(capturedInput.Value);
                break;
        }
    }

    /// <summary>
    /// Changes the count on a live menu. CurrentPage stays untouched, and the base rebuilds the
    /// page row and sets the arrows.
    /// </summary>
    public void Pages(int count)
    {
        PageCount = count;
        UpdatePageCount(count);
    }

    /// <summary>
    /// CurrentPage feeds the wrap arithmetic and SetActivePageNumber moves the pressed look, so the
    /// two must change together or the row would show another page than the menu is on.
    /// </summary>
    private void ShowPage(int page)
    {
        CurrentPage = page;
        SetActivePageNumber(page);
    }
}

/// <summary>The menu a test menu leaves for.</summary>
internal sealed class NextTestMenu : ContentMenu;

/// <summary>
/// The content-menu base on the shipped templates, through a booted returning user: the creation order, the header's
/// entry, the arrows and page buttons for each page count, paging and tabs through the real raycaster, and leaving
/// mid pop-in.
/// </summary>
public sealed class ContentMenuTests : IDisposable
{
    /// <summary>
    /// A real app state whose screen class the constructor swaps for PagingTestMenu, so the menu is
    /// created by the normal state switch.
    /// </summary>
    private const Enums.AppState MenuState = Enums.AppState.TimerMenu;
    /// <summary>
    /// The leaving test also looks for this state's name as literal text in the log, so a change
    /// here must be made there too.
    /// </summary>
    private const Enums.AppState NextState = Enums.AppState.MusicMenu;

    private readonly TestHost host = new();
    /// <summary>
    /// What UseScreenClass returned. Disposing an entry ends that swap, so it must not be dropped.
    /// </summary>
    private readonly List<IDisposable> seams = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one boots its own host. The onboarding
    /// flag must be stored before the boot, which reads it to choose the returning user's path, and
    /// the screen classes must be swapped before Open switches state.
    /// </summary>
    public ContentMenuTests()
    {
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        seams.Add(AppManager.UseScreenClass(MenuState, typeof(PagingTestMenu)));
        seams.Add(AppManager.UseScreenClass(NextState, typeof(NextTestMenu)));
    }

    public void Dispose()
    {
        // The swaps and the static fields outlive this instance, so they are put back here, or a
        // later test would inherit this one's pages, tabs or screen class.
        foreach (var seam in seams) seam.Dispose();
        PagingTestMenu.StartPages = 1;
        PagingTestMenu.StartTabs = null;
        PagingTestMenu.ContentButtons = 0;
        host.Dispose();
    }

    /// <summary>
    /// The static fields must be written before SwitchState, since the menu reads them while that
    /// call creates it. No frame runs before the return, so callers see the menu exactly as
    /// creation left it.
    /// </summary>
    private PagingTestMenu Open(int pages, IReadOnlyList<object>? tabs = null, int contentButtons = 0)
    {
        PagingTestMenu.StartPages = pages;
        PagingTestMenu.StartTabs = tabs;
        PagingTestMenu.ContentButtons = contentButtons;
        Overlord.AppManager!.SwitchState(MenuState, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu?.GetComponent<PagingTestMenu>();
        Assert.NotNull(menu);
        return menu!;
    }

    /// <summary>The menu template's own scale (the main canvas is a plain holder, so the frame carries its pixel size).</summary>
    private static Vector3 AuthoredScale() => new TemplateRef("ui/MenuTemplate").Load()!.transform.localScale;

    private static DirectionalButton Arrow(ContentMenu menu, bool left)
        => (left ? menu.Elements!.LeftArrowButton : menu.Elements!.RightArrowButton)!.GetComponent<DirectionalButton>()!;

    /// <summary>Whether each arrow is shown, clickable, and has its arrow and border images.</summary>
    private static void AssertArrows(ContentMenu menu, bool working)
    {
        foreach (var left in new[] { true, false })
        {
            var arrow = Arrow(menu, left);
            Assert.True(arrow.gameObject.activeSelf, "the arrows are shown from set-up on");
            // Arrows that don't work are still active objects: what goes off is the button's
            // interactable flag and both images. Checking activeSelf alone would therefore not
            // tell working arrows from dead ones.
            Assert.Equal(working, arrow.Button!.interactable);
            Assert.Equal(working, arrow.ArrowImage!.enabled);
            Assert.Equal(working, arrow.BorderImage!.enabled);
        }
    }

    /// <summary>The live page buttons in the page row, by number, with whether each shows pressed.</summary>
    private static List<(string Number, bool Pressed)> PageRow(ContentMenu menu)
        => menu.Elements!.PageButtonContainer!.GetComponentsInChildren<PageButton>()
            .Where(b => b.gameObject.activeInHierarchy)
            .Select(b => (b.NumberText!.text, b.IsDisplayingAsPressed))
            .ToList();

    [Fact]
    public void TheMenuIsCreatedShrunkWithItsArrowsOffThenDisplayedAtItsOwnScale()
    {
        // A palette header colour other than the template's own, so only the holder's tint can give it.
        host.Config.Colors.HeaderBGColor = new Stillwend.Engine.Rendering.Color(0.3f, 0.1f, 0.2f, 0.9f);
        var menu = Open(1);

        Assert.Equal(Vector3.Zero, menu.ScaleDuringSetup);
        Assert.False(menu.ArrowsActiveDuringSetup);
        var authored = AuthoredScale();
        // Guards the checks that follow: if the template itself had zero scale, a menu left shrunk
        // would look correctly displayed.
        Assert.NotEqual(Vector3.Zero, authored);
        Assert.Equal(new[] { "setup", "display at scale " + authored.X.ToString(System.Globalization.CultureInfo.InvariantCulture) }, menu.Steps);
        Assert.Equal(authored, menu.transform.localScale);
        Assert.Equal(host.Config.Colors.HeaderBGColor, menu.Elements!.HeaderBG!.color);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheHeaderStartsClearAndLiftedThenFadesInAndSettles()
    {
        // No frame has run since the menu was made, so the next checks see the starting values:
        // alpha 0 and the text raised by the full VerticalOffset.
        var menu = Open(1);
        var header = menu.Elements!.HeaderText!;
        Assert.Equal("Test Header", header.Text!.text);
        Assert.Equal(0f, header.Text.color.a, 3);
        Assert.Equal(header.OriginalPosition.Y + header.VerticalOffset, header.transform.localPosition.Y, 3);

        // Both ease out: a quarter second in, the fade and the settling are further on than a linear run would be.
        host.RunFor(0.25);
        // RunFor may land up to a frame either side of 0.25 s, so the bounds are the easing curve
        // one frame earlier and one frame later. OutQuad is 1 - (1 - t)², so halfway through the
        // time the fade stands at 0.75, where a linear run would be at 0.5.
        float f = (float)TestHost.FrameSeconds;
        Assert.InRange(header.Text.color.a / header.OriginalAlpha,
            Eases.Evaluate(Ease.OutQuad, (0.25f - f) / HeaderText.FadeSeconds), Eases.Evaluate(Ease.OutQuad, (0.25f + f) / HeaderText.FadeSeconds));
        // The share of the lift already undone: 0 while raised by the full offset, 1 at rest. The
        // upper bound caps its time at 1, as a short AnimationTime could otherwise put it past the
        // curve's end.
        float settled = (header.OriginalPosition.Y + header.VerticalOffset - header.transform.localPosition.Y) / header.VerticalOffset;
        Assert.InRange(settled,
            Eases.Evaluate(Ease.OutQuad, (0.25f - f) / header.AnimationTime), Eases.Evaluate(Ease.OutQuad, Math.Min(1f, (0.25f + f) / header.AnimationTime)));

        // Waits for the longer of the two animations on top of the time already run, so both have
        // ended and the position can be compared exactly.
        host.RunFor(Math.Max(HeaderText.FadeSeconds, header.AnimationTime));
        Assert.Equal(header.OriginalAlpha, header.Text.color.a, 3);
        Assert.Equal(header.OriginalPosition, header.transform.localPosition);
    }

    [Fact]
    public void ArrowsAndPageButtonsFollowThePageCount()
    {
        var menu = Open(1);
        AssertArrows(menu, working: false);
        // A menu opened with one page has no page button, while an update to one page, just below,
        // gives a single pressed "1". The two ways in differ on purpose in this check.
        Assert.Empty(PageRow(menu));

        menu.Pages(1);
        AssertArrows(menu, working: false);
        Assert.Equal(new[] { ("1", true) }, PageRow(menu));

        menu.Pages(3);
        AssertArrows(menu, working: true);
        Assert.Equal(new[] { ("1", true), ("2", false), ("3", false) }, PageRow(menu));
        Assert.True(menu.PageButtons[0].IsSelected);

        menu.Pages(2);
        // The frame lets the buttons of the old row go. PageRow would leave out inactive ones
        // anyway, but childCount counts every child still under the container.
        host.Frames(1);
        Assert.Equal(new[] { ("1", true), ("2", false) }, PageRow(menu));
        Assert.Equal(2, menu.Elements!.PageButtonContainer!.transform.childCount);

        // Zero pages is valid input: the arrows go dead and the row is emptied.
        menu.Pages(0);
        AssertArrows(menu, working: false);
        Assert.Empty(PageRow(menu));
    }

    [Fact]
    public void ArrowsWrapRoundAndPageButtonsJumpThroughTheRaycaster()
    {
        var menu = Open(3);
        Assert.Equal(new[] { ("1", true), ("2", false), ("3", false) }, PageRow(menu));

        // From page 1 of 3 the left arrow wraps to 3, and the right arrow then wraps back to 1.
        // The clicks go by object name through the host, so the path from raycast to ReceiveInput
        // is covered too.
        host.Click("LeftArrowButton");
        Assert.Equal(3, menu.CurrentPage);
        Assert.Equal(new[] { ("1", false), ("2", false), ("3", true) }, PageRow(menu));

        host.RunFor(0.3);
        host.Click("RightArrowButton");
        Assert.Equal(1, menu.CurrentPage);

        host.RunFor(0.3);
        host.Click("2");
        Assert.Equal(2, menu.CurrentPage);
        Assert.Equal(new[] { ("1", false), ("2", true), ("3", false) }, PageRow(menu));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void OnePageLeavesTheArrowsDeadUnderTheRaycaster()
    {
        var menu = Open(1);
        host.Click("LeftArrowButton");
        host.RunFor(0.3);
        host.Click("RightArrowButton");
        Assert.Equal(1, menu.CurrentPage);
        // The page alone proves little, since the menu's own guard also ignores arrows when there
        // is one page. The missing log text shows that the input never reached ReceiveInput.
        Assert.DoesNotContain(host.EngineTexts, t => t.Contains("ReceiveInput", StringComparison.Ordinal));
    }

    [Fact]
    public void TabsAreBuiltInOrderAndTheOneWithTheVerySameValueShowsPressed()
    {
        var categories = host.Config.Meditations.MeditationCategories.Take(3).ToArray<object>();
        // Take gives fewer without complaint, so this stops the test early if the configuration
        // holds under three categories, before the indexes below are used.
        Assert.Equal(3, categories.Length);
        var menu = Open(1, categories);

        Assert.Equal(categories, menu.TopButtons.Select(t => t.ValueObject));
        var labels = menu.TopButtons.Select(t => t.Label!.text).ToList();
        Assert.All(labels, l => Assert.Equal(l.ToUpperInvariant(), l));
        Assert.All(menu.TopButtons, t => Assert.Same(menu.Elements!.TopMenuButtonContainer!.transform, t.transform.parent));
        Assert.All(menu.TopButtons, t => Assert.False(t.IsDisplayingAsPressed));

        // A click on the second tab: the menu answers with the value the tab carries.
        host.Click(labels[1]);
        // The click reaches ReceiveInput as SelectWithValue, which passes the tab's value to
        // SetActiveTopButton. The menu, not the tab, decides which tab shows pressed.
        Assert.Equal(new[] { false, true, false }, menu.TopButtons.Select(t => t.IsDisplayingAsPressed));

        menu.SetActiveTopButton(categories[2]);
        Assert.Equal(new[] { false, false, true }, menu.TopButtons.Select(t => t.IsDisplayingAsPressed));

        // A value no tab carries, and an equal value that is another object, release every tab.
        menu.SetActiveTopButton("no tab");
        Assert.All(menu.TopButtons, t => Assert.False(t.IsDisplayingAsPressed));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ATabIsFoundByIdentityNotEquality()
    {
        // Each int is boxed once, here, and the tabs carry these boxes.
        object[] values = [1, 2, 3];
        var menu = Open(1, values);

        // This 2 is boxed anew, so it equals values[1] but is another object and no tab matches.
        // Passing values[1] itself, below, finds the second tab.
        menu.SetActiveTopButton(2);
        Assert.All(menu.TopButtons, t => Assert.False(t.IsDisplayingAsPressed));

        menu.SetActiveTopButton(values[1]);
        Assert.Equal(new[] { false, true, false }, menu.TopButtons.Select(t => t.IsDisplayingAsPressed));
    }

    [Fact]
    public void NewTabsReplaceTheOldAndNoValuesGiveNone()
    {
        var menu = Open(1, new object[] { "a", "b" });
        // Copied because SetupMenu replaces the menu's tabs, and the old ones are needed
        // afterwards to see that they are gone.
        var first = menu.TopButtons.ToList();
        menu.SetupMenu("Again", new object[] { "c" }, 1);
        host.Frames(1);
        Assert.All(first, t => Assert.False(t.Alive()));
        Assert.Equal(new object[] { "c" }, menu.TopButtons.Select(t => t.ValueObject));

        menu.SetupMenu("None", null, 1);
        host.Frames(1);
        Assert.Empty(menu.TopButtons);
        Assert.Equal(0, menu.Elements!.TopMenuButtonContainer!.transform.childCount);
    }

    [Fact]
    public void LeavingMidPopInStopsItsTweensAndShowsTheNextScreenInTheSameFrame()
    {
        var menu = Open(1, contentButtons: 6);
        var old = menu.gameObject;
        // At 0.1 s no button has finished its half second, and the last one, due at 0.25 s, has
        // not even started. Both running and waiting tweens are thus there when the menu leaves.
        host.RunFor(0.1);
        Assert.True(Tween.IsTweening(old, includeChildren: true));
        var popping = menu.Content[5];

        // No frame runs between this call and the checks below it, so the next screen must be up,
        // at full scale and active, by the time the call returns.
        menu.SwitchToNewState(NextState, true);

        Assert.Equal(NextState, host.State);
        var next = Overlord.AppManager!.LastSpawnedMenu;
        Assert.NotNull(next);
        Assert.NotSame(old, next);
        Assert.NotNull(next!.GetComponent<NextTestMenu>());
        Assert.Equal(AuthoredScale(), next.transform.localScale);
        Assert.True(next.activeInHierarchy);
        // The old menu's tweens must have stopped by now, though its objects are only required to
        // be gone a frame later.
        Assert.False(Tween.IsTweening(old, includeChildren: true));
        Assert.True(host.HasLine(Enums.LoggingLevel.Info, "Switching to new state: " + NextState));
        Assert.Contains(host.At(Enums.LoggingLevel.Info), l => l.Contains("ContentMenu", StringComparison.Ordinal)
            && l.Contains("SwitchToNewState", StringComparison.Ordinal) && l.Contains("Switching to new state: MusicMenu", StringComparison.Ordinal));

        host.Frames(1);
        Assert.False(old.Alive());
        Assert.False(popping.Alive());
        // Runs past the time the last button's tween was due to start, so a tween that survived
        // would get its chance to touch a destroyed object and log an error.
        host.RunFor(0.5);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AMenuOnAnObjectWithoutItsFrameSaysSoAndStaysEmpty()
    {
        var holder = new GameObject("No Frame");
        var menu = holder.AddComponent<PagingTestMenu>();
        // Adding the component is enough to run the base's start-up. Without a MenuObjectsHolder
        // it reports the error and calls neither hook, and the object keeps its scale.
        Assert.Empty(menu.Steps);
        Assert.Equal(Vector3.One, holder.transform.localScale);
        Assert.Contains(host.Errors(), e => e.Contains("has no MenuObjectsHolder", StringComparison.Ordinal));

        // A screen not built yet only takes input, on any object, and says nothing here.
        int errors = host.Errors().Count;
        // The error from the menu above is still in the list, so the count is compared instead of
        // expecting an empty one.
        new GameObject("Stand-in").AddComponent<StandInTestMenu>();
        Assert.Equal(errors, host.Errors().Count);
    }
}

/// <summary>The shipped frame templates: every reference of the frame set, and the authoring rules the menu base relies on.</summary>
public sealed class MenuTemplateTests : IDisposable
{
    private readonly TestHost host = new();

    public MenuTemplateTests()
    {
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The device type must be set before the template is instantiated, because the buttons choose
    /// between flat and raised as they set themselves up. The frame is put under the real canvas,
    /// without any menu on it.
    /// </summary>
    private GameObject Spawn(string path, Enums.DeviceType device = Enums.DeviceType.Monitor)
    {
        host.Config.DeviceInformation.DeviceType = device;
        var canvas = Overlord.Instance!.InGameElements!.CanvasObject!.transform;
        var spawned = new TemplateRef(path).Instantiate(canvas);
        Assert.NotNull(spawned);
        return spawned!;
    }

    [Theory]
    [InlineData("ui/MenuTemplate")]
    [InlineData("ui/MenuTemplateOnboarding")]
    public void TheFrameHasEveryReferenceAndWaitsForItsScreenToAnimateIt(string path)
    {
        var frame = Spawn(path);
        var holder = frame.GetComponent<MenuObjectsHolder>()!;

        Assert.All(new object?[]
        {
            holder.HeaderBG, holder.HeaderText, holder.TopMenuButtonContainer, holder.BackButton, holder.SkipButton,
            holder.BackButtonText, holder.LeftArrowButton, holder.RightArrowButton, holder.MainContentContainer,
            holder.PageButtonContainer, holder.AnimationBehaviour,
        }, Assert.NotNull);
        // The frame must not animate on its own: the flag makes it wait until a menu has filled
        // it.
        Assert.True(holder.AnimationBehaviour!.ShouldWaitForSetup);
        Assert.Same(holder.HeaderText!.Text, holder.HeaderText.GetComponent<Text>());
        Assert.True(Arrow(holder.LeftArrowButton!).IsLeft);
        Assert.Equal(Enums.ButtonType.LeftDirectional, Arrow(holder.LeftArrowButton!).ButtonType);
        Assert.False(Arrow(holder.RightArrowButton!).IsLeft);
        Assert.Equal(Enums.ButtonType.RightDirectional, Arrow(holder.RightArrowButton!).ButtonType);

        var back = holder.BackButton!.GetComponent<BackButton>()!;
        // Compared as one tuple, so a failure shows the button type and both translation IDs
        // together.
        Assert.Equal((Enums.ButtonType.Back, "navigation_back", "navigation_cancel"), (back.ButtonType, back.translationIDBack, back.translationIDCancel));
        Assert.Same(holder.BackButtonText, back.text);
        Assert.NotNull(back.backSprite);
        var skip = holder.SkipButton!.GetComponent<BackButton>()!;
        Assert.Equal(Enums.ButtonType.Skip, skip.ButtonType);
        Assert.NotNull(skip.skipSprite1);
        Assert.NotNull(skip.skipSprite2);
        Assert.Equal("navigation_skip", skip.text!.GetComponent<TextLocalizer>()!.TranslationID);
        Assert.Equal(host.Config.Localization!.GetLocalizationString("navigation_back"), back.text!.text);
        Assert.Empty(host.Errors());
    }

    private static DirectionalButton Arrow(GameObject arrow) => arrow.GetComponent<DirectionalButton>()!;

    [Theory]
    [InlineData("ui/MenuTemplate")]
    [InlineData("ui/MenuTemplateOnboarding")]
    [InlineData("ui/TopMenuButton")]
    [InlineData("ui/PageButton")]
    public void ButtonsThatNeverPopInStandAtFullSizeWithTheirRaisedEdgesOnAndThePaletteColours(string path)
    {
        // A VR device is needed here, as the same buttons stay flat on a monitor.
        var spawned = Spawn(path, Enums.DeviceType.OculusMobileVR);
        // The shared frame's skip button is authored hidden (only onboarding's frame shows it); it sets itself up when shown.
        var buttons = spawned.GetComponentsInChildren<ContentButton>();
        // Without this the loop would pass on a template in which no button was found.
        Assert.NotEmpty(buttons);
        var palette = host.Config.Colors;
        foreach (var button in buttons)
        {
            string what = path + ": " + button.gameObject.name;
            Assert.False(button.ShouldAnimateIn, what);
            Assert.True(button.ShouldEnable3DOnStart, what);
            Assert.Null(button.GetComponent<AnimatingObject>());
            Assert.True(button.Is3DButton, what);
            Assert.True(button.GetComponent<Draw3DButton>()!.IsEnabled, what);
            // The sign gives the direction of the push, so a positive amount would move the button
            // the wrong way.
            Assert.True(button.MovementAmount3D < 0f, what + " pushes towards the viewer");
            Assert.NotNull(button.BorderSprite);
            var colors = button.Button!.colors;
            Assert.Equal(palette.HighlightColor, colors.highlightedColor);
            Assert.Equal(palette.PressedColor, colors.pressedColor);
        }
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void OnAMonitorTheFrameButtonsStayFlat()
    {
        var frame = Spawn("ui/MenuTemplate");
        // The skip button starts hidden in this template and sets itself up only when shown, so it
        // is switched on to be tested in its finished state.
        frame.transform.Find("SkipButton")!.gameObject.SetActive(true);
        Assert.All(frame.GetComponentsInChildren<ContentButton>(true), b =>
        {
            Assert.False(b.Is3DButton);
            Assert.Null(b.GetComponent<Draw3DButton>());
        });
    }
}
