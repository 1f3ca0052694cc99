/*
 * Exercises rect geometry, layout groups, slider, scroll view, canvas change stamps and the text
 * component through a UiFixture. Tests build a small tree with ui.Rect, set properties, then run
 * the step that applies them: LayoutSystem.Current.LayoutNow for groups, ui.Aim for pointer input,
 * or nothing where the result must be visible at once. Stamp tests first run frames so that the
 * changes made by building the tree have settled, then compare ChangeStamp or LayoutStamp before
 * and after a single action. Positions are in canvas units with y pointing up.
 */
using System.Numerics;
using Stillwend.Engine.Typography;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Ui;

public class LayoutAndWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and disposes it afterwards, so a test gets its
    /// own fixture and leaves no objects to the next.
    /// </summary>
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Gives the top-left corner in the parent's space by adding the pivot's position to the rect,
    /// which is measured from the pivot. A 380 x 100 rect with a centred pivot at (0, 230) yields
    /// (-190, 280). Scale and rotation are left out, so it suits unscaled, unturned children.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rt)
    {
        var r = rt.rect;
        var p = rt.localPosition;
        return new Vector2(p.X + r.xMin, p.Y + r.yMax);
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingAndSpacing()
    {
        var list = ui.Rect("list", null, Vector2.Zero, new Vector2(400, 600));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        // With height neither stretched nor controlled, the items keep their 100 units, and their
        // tops step down by 100 + 5 from 300 - 20: 280, 175, 70.
        group.childForceExpandHeight = false;
        group.childControlHeight = false;
        var items = Enumerable.Range(0, 3).Select(i => ui.Rect("item" + i, list, Vector2.Zero, new Vector2(50, 100))).ToArray();
        LayoutSystem.Current.LayoutNow();
        // The list's top edge is at y = 300 in its own space.
        Assert.Equal([new(-190, 280), new(-190, 175), new(-190, 70)], items.Select(TopLeft));
        // The items were made 50 wide; the group widens them to 400 less 10 of padding on both
        // sides.
        Assert.All(items, i => Assert.Equal(380, i.rect.width, 3));
        // Top padding, three items of 100 and two gaps of 5; the bottom padding is 0.
        Assert.Equal(20 + 300 + 10, group.preferredHeight, 3);
        // A hidden item gives up its slot and its gap, so the third moves up to where the second
        // was.
        items[1].gameObject.SetActive(false);
        LayoutSystem.Current.LayoutNow();
        Assert.Equal(new Vector2(-190, 175), TopLeft(items[2]));
    }

    [Fact]
    public void AGroupLeavesOutAChildDestroyedThisFrame()
    {
        var list = ui.Rect("list", null, Vector2.Zero, new Vector2(200, 600));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        var rows = Enumerable.Range(0, 3).Select(i => ui.Rect("row" + i, list, Vector2.Zero, new Vector2(200, 50))).ToArray();
        LayoutSystem.Current.LayoutNow();
        float secondTop = TopLeft(rows[1]).Y;

        // Destroy takes effect at the end of the frame, so the row is still among the list's
        // children when the layout runs. The group has to skip it by its pending destruction, and
        // the third row takes the second's place.
        Engine.Objects.EngineObject.Destroy(rows[1].gameObject);
        LayoutSystem.Current.LayoutNow(); // the same frame: the row is still a child until the frame ends

        Assert.Equal(secondTop, TopLeft(rows[2]).Y, 3);
    }

    [Fact]
    public void HorizontalGroupCentresAndNegativePaddingWidens()
    {
        var row = ui.Rect("row", null, Vector2.Zero, new Vector2(500, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Padding of -50 on both sides widens the inner space from 500 to 600, starting at -300.
        // The two children take 200, and half of the remaining 400 goes in front, so a starts at
        // -300 + 200 = -100 and b at 0.
        group.childAlignment = TextAnchor.MiddleCenter;
        group.childControlWidth = false;
        // Expanding would hand the spare width to the children's slots and pull the pair apart.
        group.childForceExpandWidth = false;
        group.padding = new RectOffset(-50, -50, 0, 0);
        var a = ui.Rect("a", row, Vector2.Zero, new Vector2(100, 100));
        var b = ui.Rect("b", row, Vector2.Zero, new Vector2(100, 100));
        LayoutSystem.Current.LayoutNow();
        Assert.Equal(-100, TopLeft(a).X, 3);
        Assert.Equal(0, TopLeft(b).X, 3);
    }

    /// <summary>
    /// Three cells of 100 with two gaps of 10 take 320 of the 330 units, so the fourth cell starts
    /// a new row 110 lower, at 165 - 110 = 55. At 150 wide two cells fit, and the second starts at
    /// -165 + 160 = -5.
    /// </summary>
    [Fact]
    public void GridFillsRowsWithACellSizeSetAtRunTime()
    {
        var grid = ui.Rect("grid", null, Vector2.Zero, new Vector2(330, 330));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        // Made 1 x 1, so the width of 150 read at the end can only come from the group.
        var cells = Enumerable.Range(0, 5).Select(i => ui.Rect("c" + i, grid, Vector2.Zero, Vector2.One)).ToArray();
        LayoutSystem.Current.LayoutNow();
        Assert.Equal(new Vector2(-165, 165), TopLeft(cells[0]));
        Assert.Equal(new Vector2(55, 165), TopLeft(cells[2]));
        Assert.Equal(new Vector2(-165, 55), TopLeft(cells[3]));
        g.cellSize = new Vector2(150, 50);
        g.SetDirty();
        LayoutSystem.Current.LayoutNow();
        Assert.Equal(new Vector2(-5, 165), TopLeft(cells[1]));
        Assert.Equal(150, cells[1].rect.width, 3);
    }

    [Fact]
    public void SliderClampsRoundsAndFiresOnlyOnChange()
    {
        var rt = ui.Rect("slider", null, Vector2.Zero, new Vector2(400, 40));
        ui.With<Image>(rt);
        var s = rt.gameObject.AddComponent<Slider>();
        s.minValue = 0;
        s.maxValue = 10;
        s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // Rounds to 3 and fires the first event.
        s.value = 3.4f;
        s.value = 3.2f;     // rounds to the same value: no event
        s.value = 42;       // clamped
        // Sets 5 silently, which is why the list of events still ends at 10.
        s.SetValueWithoutNotify(5);
        Assert.Equal([3f, 10f], seen);
        Assert.Equal(5, s.value);
        // The slider spans -200 to 200, so x = 100 is 300 / 400 = 0.75 of the way. That is 7.5 on
        // the 0 to 10 scale, rounded to 8, and a change made by the pointer does fire the event.
        ui.Aim(100, 0, pressed: true); // three quarters along
        ui.Aim(100, 0, pressed: false);
        Assert.Equal(8, s.value);
        Assert.Equal(8f, seen.Last());
    }

    [Fact]
    public void ScrollRectClampsAndReportsNormalisedPosition()
    {
        var view = ui.Rect("view", null, Vector2.Zero, new Vector2(300, 300));
        ui.With<Image>(view);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = ui.Rect("content", view, Vector2.Zero, new Vector2(300, 900));
        // Anchoring and pivoting the content at the view's top centre makes anchoredPosition.Y the
        // distance scrolled: 0 at the top, and 900 - 300 = 600 at the bottom.
        content.anchorMin = new Vector2(0.5f, 1);
        content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // The normalised position runs the other way, from 1 at the top to 0 at the bottom.
        // Halfway is therefore 300, and -3 is clamped to 0, which is 600.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = -3;
        Assert.Equal(600, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // The wheel moves it back up, clamped at the top.
        UiEventSystem.Current.AddScroll(0, new Vector2(0, 100));
        // Puts the pointer over the view and runs the frame in which the waiting scroll is
        // applied.
        ui.Aim(0, 0);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void RectFollowsAnchorsWhenTheParentResizes()
    {
        var parent = ui.Rect("parent", null, Vector2.Zero, new Vector2(200, 100));
        var child = ui.Rect("child", parent, Vector2.Zero, Vector2.Zero);
        // With the anchors on opposite corners, sizeDelta is added to the parent's size: 200 - 20
        // = 180, then 400 - 20 = 380. The new width is read straight after the parent changes,
        // with no layout pass or frame in between.
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.sizeDelta = new Vector2(-20, -20);
        Assert.Equal(180, child.rect.width, 3);
        parent.sizeDelta = new Vector2(400, 100);
        Assert.Equal(380, child.rect.width, 3);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The first corner is the bottom left. Its x of -190 canvas units becomes -0.19 in the
        // world, so the fixture's canvas has a scale of 0.001, and it stands at z = 2.
        Assert.Equal(-0.19f, corners[0].X, 4);
        Assert.Equal(2f, corners[0].Z, 4);
    }

    [Fact]
    public void LocalCornersAreTheRectangleAboutItsPivotWhateverItsPlace()
    {
        var rt = ui.Rect("border", null, new Vector2(300, -200), new Vector2(120, 40));
        // A quarter of the 120 width lies left of the pivot and three quarters right of it, giving
        // x from -30 to 90; the height splits evenly into -20 and 20. The scale, position and
        // depth set next must not show in the corners.
        rt.pivot = new Vector2(0.25f, 0.5f);
        rt.localScale = new Vector3(2, 2, 2);
        rt.localPosition = new Vector3(rt.localPosition.X, rt.localPosition.Y, -15);
        var corners = new Vector3[4];

        rt.GetLocalCorners(corners);

        // The order is bottom left, top left, top right, bottom right, and callers index into it.
        Assert.Equal(new[] { new Vector3(-30, -20, 0), new Vector3(-30, 20, 0), new Vector3(90, 20, 0), new Vector3(90, -20, 0) }, corners);
        rt.sizeDelta = new Vector2(40, 40);
        rt.GetLocalCorners(corners);
        Assert.Equal(new Vector3(30, 20, 0), corners[2]);
    }

    /// <summary>
    /// The holder and the wall have no RectTransform, yet showing or hiding them must still reach
    /// the canvas above. Setting a state they already have must not.
    /// </summary>
    [Fact]
    public void ShowingOrHidingAPlainObjectUnderACanvasMarksTheCanvas()
    {
        var button = ui.Rect("button", null, Vector2.Zero, new Vector2(100, 40));
        var holder = new Engine.Objects.GameObject("holder");
        holder.transform.SetParent(button, false);
        var wall = new Engine.Objects.GameObject("wall");
        wall.transform.SetParent(holder.transform, false);
        ui.T.Frame();
        int stamp = ui.Canvas.ChangeStamp;

        wall.SetActive(false);
        Assert.NotEqual(stamp, ui.Canvas.ChangeStamp);
        stamp = ui.Canvas.ChangeStamp;
        wall.SetActive(false);
        Assert.Equal(stamp, ui.Canvas.ChangeStamp);
        holder.SetActive(false);
        wall.SetActive(true); // still hidden by its parent: nothing drawn changed
        // Exactly one step for two calls: hiding the holder counts, while activating the wall
        // beneath it changes nothing visible. Showing the holder again adds the second step.
        Assert.Equal(stamp + 1, ui.Canvas.ChangeStamp);
        holder.SetActive(true);
        Assert.Equal(stamp + 2, ui.Canvas.ChangeStamp);
    }

    [Fact]
    public void CanvasChangeStampMovesOnlyWhenSomethingChanges()
    {
        var rt = ui.Rect("img", null, Vector2.Zero, new Vector2(10, 10));
        var img = ui.With<Image>(rt);
        ui.T.Frames(2);
        int stamp = ui.Canvas.ChangeStamp;
        ui.T.Frames(3);
        Assert.Equal(stamp, ui.Canvas.ChangeStamp);
        // Both the colour and the position must move the stamp at once, without waiting for a
        // frame.
        img.color = new Engine.Rendering.Color(1, 0, 0, 1);
        Assert.NotEqual(stamp, ui.Canvas.ChangeStamp);
        stamp = ui.Canvas.ChangeStamp;
        rt.anchoredPosition = new Vector2(5, 5);
        Assert.NotEqual(stamp, ui.Canvas.ChangeStamp);
    }
}

public class TextComponentTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TextLaysOutInItsRectAndFeedsLayoutGroups()
    {
        var list = ui.Rect("list", null, Vector2.Zero, new Vector2(300, 600));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group sets the label's height from its preferred height, replacing the initial 10;
        // without expansion the label does not grow into the list's 600 units.
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        var rt = ui.Rect("label", list, Vector2.Zero, new Vector2(300, 10));
        var text = rt.gameObject.AddComponent<Engine.Ui.Text>();
        text.fontSize = 30;
        text.text = "Breathe in slowly, and let the breath settle on its own.";
        LayoutSystem.Current.LayoutNow();
        var layout = text.Layout();
        Assert.True(layout.Lines.Length > 1);                 // wrapped at the rect's 300 px
        Assert.True(layout.Width <= 300.5f);
        Assert.Equal(text.preferredHeight, rt.rect.height, 1); // the group gave it the height it needs
        Assert.True(text.preferredWidth > 300);               // on one line it would be wider
        int version = layout.Version;
        Assert.Same(layout, text.Layout());
        Assert.Equal(version, text.Layout().Version);          // unchanged text costs nothing
        // Literal keeps the tags as visible characters. Left as they are, they would be read as
        // rich text and drop out of ShownText.
        text.text = "Hello " + Engine.Ui.Text.Literal("<color=red>Ana</color>");
        Assert.Equal("Hello <color=red>Ana</color>", text.Layout().ShownText);
    }

    [Fact]
    public void SettingTextFromCharactersRewritesItsOwnBufferLaysOutAgainAndLeavesCopiesAlone()
    {
        var text = ui.With<Engine.Ui.Text>(ui.Rect("readout", null, Vector2.Zero, new Vector2(300, 40)));
        text.SetText("12:05");
        ui.T.Frames(2);
        Assert.Equal("12:05", text.Layout().ShownText);
        // Keeps a reference to the very string object that SetText later overwrites. After that
        // call this variable reads 12:04 as well, so it can prove identity but not serve as the
        // old value.
        string buffer = text.text;
        int canvasStamp = ui.Canvas.ChangeStamp, layoutStamp = text.LayoutStamp;

        // The same characters again: neither the canvas nor the layout may be marked.
        text.SetText("12:05".AsSpan());
        Assert.Equal((canvasStamp, layoutStamp), (ui.Canvas.ChangeStamp, text.LayoutStamp));

        // Another text of the same length: no new string, the canvas told, the layout made again.
        var copy = Engine.Objects.EngineObject.Instantiate(text.gameObject).GetComponent<Engine.Ui.Text>()!;
        // The count starts after Instantiate, so the cost of the copy is left out. Five characters
        // replace five, and the buffer can be rewritten in place without allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        text.SetText("12:04");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(buffer, text.text);
        Assert.Equal("12:04", text.text);
        Assert.NotEqual(canvasStamp, ui.Canvas.ChangeStamp);
        Assert.NotEqual(layoutStamp, text.LayoutStamp);
        Assert.Equal("12:04", text.Layout().ShownText);
        Assert.Equal("12:05", copy.text); // a copy made before keeps its characters

        // Another length, or a plain set in between: a new string, then a buffer of its own again.
        text.SetText("9:59");
        Assert.Equal("9:59", text.Layout().ShownText);
        text.text = "0:00";
        // After a plain set the component holds a string it does not own, here a literal that
        // other code may share. The next SetText must move to a new buffer, or the literal itself
        // would turn into 0:01.
        string plain = text.text;
        text.SetText("0:01");
        Assert.Equal(("0:00", "0:01"), (plain, text.text));
        text.SetText("");
        Assert.Equal("", text.text);
    }

    /// <summary>
    /// The names select a case in Apply. A name without a case there would change nothing and fail
    /// the second half, so a new setter needs an entry in both places.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("font")]
    [InlineData("fontSize")]
    [InlineData("alignment")]
    [InlineData("lineSpacing")]
    [InlineData("horizontalOverflow")]
    [InlineData("verticalOverflow")]
    [InlineData("supportRichText")]
    [InlineData("languageHint")]
    [InlineData("shadow")]
    public void TextSettersMarkTheCanvasOnlyWhenTheValueChanges(string setting)
    {
        var text = ui.With<Engine.Ui.Text>(ui.Rect("label", null, Vector2.Zero, new Vector2(300, 40)));
        // Must equal the unchanged value that Apply uses for "text", or the first half would see a
        // change.
        text.text = "Breathe";
        ui.T.Frames(2);
        int canvasStamp = ui.Canvas.ChangeStamp, layoutStamp = text.LayoutStamp;

        Apply(text, setting, changed: false);
        Assert.Equal(canvasStamp, ui.Canvas.ChangeStamp);
        Assert.Equal(layoutStamp, text.LayoutStamp);

        Apply(text, setting, changed: true);
        Assert.NotEqual(canvasStamp, ui.Canvas.ChangeStamp);
        Assert.NotEqual(layoutStamp, text.LayoutStamp);
    }

    // The unchanged values are the defaults, given as a setter normalises them where it does (null font and hint).
    private static void Apply(Engine.Ui.Text t, string setting, bool changed)
    {
        switch (setting)
        {
            case "text": t.text = changed ? "Breathe out" : "Breathe"; break;
            case "font": t.font = changed ? "Serif" : null!; break;
            case "fontSize": t.fontSize = changed ? 40 : 32; break;
            case "alignment": t.alignment = changed ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft; break;
            case "lineSpacing": t.lineSpacing = changed ? 1.5f : 1f; break;
            case "horizontalOverflow": t.horizontalOverflow = changed ? HorizontalWrapMode.Overflow : HorizontalWrapMode.Wrap; break;
            case "verticalOverflow": t.verticalOverflow = changed ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow; break;
            // The default is true, so the changed value is false; shadow works the same way.
            case "supportRichText": t.supportRichText = !changed; break;
            case "languageHint": t.languageHint = changed ? "ja" : null!; break;
            case "shadow": t.shadow = !changed; break;
        }
    }
}
