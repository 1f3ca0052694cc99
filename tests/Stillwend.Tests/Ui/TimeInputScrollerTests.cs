/*
 * Drives the vertical picker scroller and its horizontal twin through a simulated canvas and
 * checks where the list comes to rest, how it is tinted, when it clicks and what its label and
 * panels do. A test builds a scroller on the shared canvas, sets its optional parts, calls Wake,
 * then moves the list either by writing its position or through the pointer. Frames are stepped by
 * hand, so tweens, coasting and fades can be checked at exact times. A list placed by hand stays
 * put while the scroller is at rest, so tests that expect a snap first clear _atRest.
 */
using System.Numerics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend.Tests.Ui;

public class TimeInputScrollerTests : IDisposable
{
    /// <summary>
    /// Length in seconds of one simulated frame, so 72 frames make one second. The expected tween
    /// progress and the waits below rest on it.
    /// </summary>
    private const float Frame = 1f / 72f;
    /// <summary>
    /// Differs from white in alpha alone, so a blend shows up as 1 - 0.8 x blend: 0.25 gives an
    /// alpha of 0.8.
    /// </summary>
    private static readonly Color Far = new(1, 1, 1, 0.2f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so canvas, log and tweens
    /// start fresh and Dispose ends them after the case.
    /// </summary>
    private readonly ScrollerCanvas c = new();

    public void Dispose() => c.Dispose();

    private float Y => c.List.localPosition.Y;

    private float X => c.List.localPosition.X;

    private void Place(float y) => c.List.localPosition = new Vector3(0, y, 0);

    /// <summary>
    /// Counts over the whole log of the test, not since the last call, so a message repeated later
    /// raises the earlier count.
    /// </summary>
    private int Lines(string text) => c.T.Log.Count(e => e.Message.Contains(text));

    // With seven items of 100: item i is centred at -50 + 100 i (YTop -50, YBottom 550).
    public static TheoryData<string, float, float, float, float> SnapCases => new()
    {
        { "still, 20 past the third item", 170, 0, 150, 20 * 0.003f },
        { "slow release, 20 short of the third item", 130, 0.3f, 150, 20 * 0.01f * 0.3f },
        { "halfway, rounded quotient 2 is even: down", 200, 0, 150, 50 * 0.003f },
        { "halfway, rounded quotient 4 is even: up", 300, 0, 350, 50 * 0.003f },
        { "100 above the first item", -150, 0, -50, 100 * 0.003f },
        { "80 below the last item", 630, 0, 550, 80 * 0.003f },
    };

    /// <summary>
    /// The target is the item at the rounded value of (position + 50) / 100. A still list takes
    /// 0.003 s per unit, a slow one 0.01 s times its velocity: 20 units at 0.3 take 0.06 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(SnapCases))]
    public void AStillOrSlowListSnapsWithOneEaseOutQuadTweenToItsSnapPoint(string name, float start, float velocity, float target, float seconds)
    {
        _ = name;
        var s = c.Vertical(7);
        c.Wake();
        Place(start);
        s._velocity = velocity;
        s._atRest = false;

        // This frame only starts the tween and leaves the list at its start, so the next frame
        // shows exactly one frame of easing.
        c.T.Frame();
        Assert.True(s._atRest);
        Assert.Equal(0f, s._velocity);
        Assert.True(Tween.IsTweening(s._moveTweenID));
        c.T.Frame();
        // Dividing by the signed distance makes progress positive in both directions. From 170 to
        // 150 in 0.06 s, one frame is 0.23 of the time, which OutQuad turns into about 0.41.
        float progress = (Y - start) / (target - start);
        Assert.Equal(Eases.Evaluate(Ease.OutQuad, Frame / seconds), progress, 3);

        // One second outlasts the longest case, which takes 0.3 s for 100 units.
        c.T.Frames(72);
        Assert.Equal(target, Y, 3);
        Assert.False(Tween.IsTweening(s._moveTweenID));
    }

    [Fact]
    public void AListReleasedWithVelocityTenSlowsFivePercentAFrameThenSnapsToTheNearestItem()
    {
        var s = c.Vertical(7);
        c.Wake();
        Place(150);
        s._velocity = 10;
        s._atRest = false;

        int coasting = 0;
        while (s._velocity >= s.VelocityMinimum)
        {
            // Velocity is in units per frame. It is reduced first and the reduced value is then
            // added to the position, so the first step here is 9.5, not 10.
            float v = s._velocity, y = Y;
            c.T.Frame();
            Assert.Equal(v * 0.95f, s._velocity);
            Assert.Equal(y + s._velocity, Y, 3);
            coasting++;
        }
        Assert.Equal(63, coasting); // 10 x 0.95^63 is the first below 0.4
        // The frame that takes the velocity below the minimum still coasts; the snap starts one
        // frame later.
        Assert.False(Tween.IsTweening(c.List.gameObject));

        c.T.Frame();
        Assert.True(Tween.IsTweening(s._moveTweenID));
        c.T.Frames(72);
        Assert.Equal(350f, Y, 3); // coasted to about 332, the fifth item is nearest
        Assert.Equal(0f, c.CentreInWindow((RectTransform)c.Items[4].transform).Y, 2);
    }

    public static TheoryData<string, float, float, float> DragStepCases => new()
    {
        { "100 above the first item, dragging further up: halved", -150, -10, -5 },
        { "100 below the last item, dragging further down: halved", 650, 10, 5 },
        { "100 above the first item, dragging back: free", -150, 10, 10 },
        { "inside the list: free", 150, -10, -10 },
        { "a fast step is limited to MaxVelocity", 150, 50, 30 },
    };

    /// <summary>
    /// At 100 past an end half of an outward step remains, so -10 becomes -5, while a step back
    /// towards the list counts in full. The limit of 30 applies inside the list too.
    /// </summary>
    [Theory]
    [MemberData(nameof(DragStepCases))]
    public void ADragStepThroughThePointerMovesTheListByTheBrakedLimitedStep(string name, float start, float step, float moved)
    {
        _ = name;
        c.Vertical(7);
        c.Wake();
        Place(start);
        c.Aim(0, 0, pressed: true);
        // The press only sets the point the drag is measured from; the list must not jump to the
        // pointer.
        Assert.Equal(start, Y, 3);
        c.Aim(0, step);
        Assert.Equal(start + moved, Y, 3);
    }

    [Fact]
    public void ScrollingPastThreeItemsClicksThreeTimes()
    {
        var s = c.Vertical(7);
        var (source, heard) = c.Click();
        s.ClickSound = source;
        c.Wake();
        Place(160);
        c.T.Frame();
        // Taken after the first frame, so a sound caused by waking or by the placement is left out
        // of the count.
        int before = heard();

        // 4 units a frame: two or three frames fall within 5 of each of 250, 350 and 450.
        c.Aim(0, 0, pressed: true);
        // Steps of 4 pass both 248 and 252, each within 5 of 250, so a click on every frame in
        // reach would give six instead of three.
        for (int i = 1; i <= 75; i++) c.Aim(0, 4 * i);
        Assert.Equal(460f, Y, 2);
        Assert.Equal(3, heard() - before);
    }

    // FullRange 0.1 and Falloff 0.4 of an item height of 100: white within 10, far colour from 50 (the cap).
    [Theory]
    [InlineData(0, 2, 0f)]
    [InlineData(8, 2, 0f)]
    [InlineData(20, 2, 0.25f)]
    [InlineData(-30, 2, 0.5f)]
    [InlineData(0, 3, 1f)]
    [InlineData(60, 3, 0.75f)]
    public void ItemsAreTintedByTheirDistanceFromTheCentre(float offset, int item, float blend)
    {
        c.Vertical(7);
        c.Wake();
        // Item 2 is centred at 150. An offset of 20 gives (20 - 10) / 40 = 0.25; an offset of 60
        // leaves item 3 at a distance of 40, hence 0.75.
        Place(150 + offset);
        c.T.Frame();
        AssertColor(Color.Lerp(Color.white, Far, blend), c.Items[item].color);
    }

    /// <summary>
    /// The edges lie 10 outside the second item at 50 and the second last at 450, and the fade runs
    /// over the next 40 units: 30 is 10 past the edge, so 10 / 40 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(-50, 1f)]   // 90 above the top edge at 40
    [InlineData(30, 0.25f)]
    [InlineData(150, 0f)]
    [InlineData(470, 0.25f)] // 10 below the bottom edge at 460
    public void TheUnitsLabelFadesPastTheEdgeItems(float y, float blend)
    {
        var s = c.Vertical(7, withLabel: true);
        c.Wake();
        Place(y);
        c.T.Frame();
        AssertColor(Color.Lerp(Color.white, Far, blend), s.MinutesText!.color);
    }

    [Fact]
    public void TheUnitsLabelSitsBesideTheSecondAndTheSecondLastItemNearTheEnds()
    {
        var s = c.Vertical(7, withLabel: true);
        var label = (RectTransform)s.MinutesText!.transform;
        // Must be read before Wake, which already moves the label to the second item because the
        // list starts on the first.
        var home = c.CentreInWindow(label);
        c.Wake();
        Assert.Same(c.Items[1].transform, label.parent);
        Assert.Equal(0f, label.anchoredPosition.Y);
        Assert.Equal(home.X, c.CentreInWindow(label).X, 3); // the change of parent keeps x

        // Item names count from zero, so "Item 5" is the second last of seven. The order also
        // covers staying on the same parent and going from one end back to the middle.
        string[] expected = ["Label holder", "Item 5", "Item 5", "Label holder", "Item 1"];
        float[] positions = [150, 450, 550, 250, 50];
        for (int i = 0; i < positions.Length; i++)
        {
            Place(positions[i]);
            c.T.Frame();
            Assert.Equal(expected[i], label.parent!.name);
            Assert.Equal(0f, label.anchoredPosition.Y);
        }
        // After several changes of parent the label must be back at its first place, with no drift
        // left over.
        Place(150);
        c.T.Frame();
        Assert.Equal(home.X, c.CentreInWindow(label).X, 3);
        Assert.Equal(home.Y, c.CentreInWindow(label).Y, 3);
    }

    [Fact]
    public void ThePanelsCrossFadeAtHalfAnItemAndAFlipCancelsTheOtherFade()
    {
        var s = c.Vertical(7);
        s.Timers = c.Panel("Timers");
        s.Meditations = c.Panel("Meditations");
        c.Wake();
        Assert.Equal((0f, 1f), (s.Timers.alpha, s.Meditations.alpha));

        // The fades run one after the other: 15 frames are about 0.21 s, so the meditations are
        // nearly gone while the timers have not begun to appear.
        Place(50); // the second item: half an item and more hides the meditations
        c.T.Frames(15);
        Assert.Equal(1, Lines("Hiding meditations."));
        Assert.Equal(0f, s.Timers.alpha);
        Assert.InRange(s.Meditations.alpha, 0.1f, 0.3f); // 1 to 0 over 0.25 s
        c.T.Frames(30);
        Assert.Equal((1f, 0f), (s.Timers.alpha, s.Meditations.alpha));

        Place(-50);
        c.T.Frames(10); // timers half faded out over 0.25 s
        Assert.Equal(1, Lines("Showing meditations."));
        Assert.InRange(s.Timers.alpha, 0.4f, 0.6f);
        Assert.Equal(0f, s.Meditations.alpha);
        Place(50);      // flip back mid-fade: the timers' fade-out never hands over to the meditations
        c.T.Frames(60);
        Assert.Equal(2, Lines("Hiding meditations."));
        Assert.Equal((1f, 0f), (s.Timers.alpha, s.Meditations.alpha));
    }

    [Fact]
    public void APressStopsARunningSnapAndTheReleaseSnapsAgain()
    {
        var s = c.Vertical(7);
        c.Wake();
        Place(170);
        s._atRest = false;
        c.T.Frame();
        // Kept in a local because the press resets the field to -1, and the old tween must still
        // be checked.
        int snap = s._moveTweenID;
        Assert.True(Tween.IsTweening(snap));

        c.Aim(0, 0, pressed: true);
        Assert.False(Tween.IsTweening(snap));
        Assert.Equal(-1, s._moveTweenID);
        Assert.True(s._isControlled);
        float held = Y;
        c.T.Frames(10);
        Assert.Equal(held, Y);

        c.Aim(0, 0, pressed: false);
        c.T.Frames(72);
        Assert.Equal(150f, Y, 3);
    }

    public enum Release { OverTheScroller, OffTheScroller, RayLost, WhileHidden }

    [Theory]
    [InlineData(-230f, Release.OverTheScroller)]
    [InlineData(140f, Release.OffTheScroller)]
    [InlineData(-90f, Release.RayLost)]
    [InlineData(120f, Release.WhileHidden)]
    public void ADragThroughThePointerEndsWithAnItemCentredWhereverThePointerIsLetGo(float distance, Release release)
    {
        var s = c.Vertical(7);
        c.Wake();
        Place(150);
        c.T.Frame();
        c.Aim(0, 0, pressed: true);
        // Ten steps of at most 23 units stay below the step limit of 30, so the limit cuts nothing
        // from the distance.
        for (int i = 1; i <= 10; i++) c.Aim(0, distance * i / 10);
        switch (release)
        {
            case Release.OverTheScroller: c.Aim(0, distance, pressed: false); break;
            case Release.OffTheScroller: c.Aim(450, 450, pressed: false); break; // over no element at all
            case Release.RayLost:
                UiEventSystem.Current.ClearRay(0);
                UiEventSystem.Current.SetPressed(0, false);
                c.T.Frame();
                break;
            case Release.WhileHidden: // a hidden scroller hears no release
                // Hiding comes before the release and showing after it, so control must have ended
                // without the release event.
                c.Window.gameObject.SetActive(false);
                c.Aim(0, distance, pressed: false);
                c.Window.gameObject.SetActive(true);
                break;
        }
        Assert.False(s._isControlled);

        // Long enough to coast and snap: even 30 units a frame, losing five percent each time,
        // falls below 0.4 after 85 frames.
        c.T.Frames(300);
        // Inverts -50 + 100 i. Which item is reached depends on the coasting, so the test accepts
        // any but the starting one and then checks that it is centred exactly.
        int item = (int)MathF.Round((Y + 50) / 100);
        Assert.InRange(item, 0, 6);
        Assert.NotEqual(2, item); // it moved off the item it started on
        Assert.Equal(-50 + 100 * item, Y, 3);
        Assert.Equal(0f, c.CentreInWindow((RectTransform)c.Items[item].transform).Y, 2);
        Assert.Equal(Color.white, c.Items[item].color);
    }

    /// <summary>
    /// Texts of different lengths give items of different widths, so positions must come from
    /// ItemPosition instead of a fixed spacing.
    /// </summary>
    private static readonly string[] Widths = ["5", "10 min", "Unlimited", "1 h"];

    [Theory]
    [InlineData(0, 7f)]
    [InlineData(1, -7f)]
    [InlineData(1, 7f)]
    [InlineData(2, -7f)]
    [InlineData(3, -7f)]
    [InlineData(3, 7f)]
    public void TheHorizontalTwinCentresEachItemOnItsOwnWidth(int item, float offset)
    {
        var s = c.Horizontal(Widths);
        c.Wake();
        c.T.Frame();
        Assert.Equal(0f, c.CentreInWindow((RectTransform)c.Items[0].transform).X, 2); // started on the first item

        // Positions fall as the index rises, so item 0 with +7 and item 3 with -7 start outside
        // the ends and must be pulled back.
        c.List.localPosition = new Vector3(s.ItemPosition(item) + offset, 0, 0);
        s._atRest = false;
        c.T.Frames(72);
        Assert.Equal(0f, c.CentreInWindow((RectTransform)c.Items[item].transform).X, 2);
        Assert.Equal(Color.white, c.Items[item].color);
    }

    [Fact]
    public void TheHorizontalTwinFollowsADragAndBrakesPastItsEnds()
    {
        var s = c.Horizontal(Widths);
        c.Wake();
        c.T.Frame();
        float start = X;
        Assert.Equal(s.BeginningBoundary, start);

        // Dragging right from the first item is past the beginning from the first step.
        c.Aim(0, 0, pressed: true);
        c.Aim(10, 0);
        Assert.Equal(start + 10, X, 3);
        c.Aim(20, 0);
        // The brake uses the overshoot before the step: the first step starts at 0 and counts in
        // full, the second starts at 10 and moves 9.5.
        Assert.Equal(start + 10 + 10 * (1 - 10 / 200f), X, 3);
        c.Aim(20, 0, pressed: false);
        c.T.Frames(200);
        Assert.Equal(start, X, 3);

        // A long drag to the left lands on an item.
        c.Aim(0, 0, pressed: true);
        for (int i = 1; i <= 8; i++) c.Aim(-20 * i, 0);
        c.Aim(-160, 0, pressed: false);
        Assert.False(s._isControlled);
        c.T.Frames(300);
        // Single throws when no item, or more than one, lies at the list's position, so it also
        // proves that the list came to rest on an item.
        int centred = Enumerable.Range(0, Widths.Length).Single(i => MathF.Abs(s.ItemPosition(i) - X) < 0.01f);
        Assert.NotEqual(0, centred);
        Assert.Equal(0f, c.CentreInWindow((RectTransform)c.Items[centred].transform).X, 2);
    }

    [Fact]
    public void TheHorizontalUnitsLabelFollowsTheSecondOrTheSecondLastItemAndIsHomeBetween()
    {
        var s = c.Horizontal(Widths, withLabel: true);
        var label = (RectTransform)s.MinutesText!.transform;
        c.Wake();
        c.T.Frame();
        float p1 = s.ItemPosition(1), p2 = s.ItemPosition(2);
        // FullRange 0.05 and Falloff 0.2 of 500: the label fades from 25 to 125 away from its item.
        (float Position, RectTransform? Beside, float Blend)[] cases =
        [
            (s.BeginningBoundary, (RectTransform)c.Items[1].transform, (s.BeginningBoundary - p1 - 25) / 100),
            ((p1 + p2) / 2, null, 0),
            (s.EndBoundary, (RectTransform)c.Items[2].transform, (p2 - s.EndBoundary - 25) / 100),
        ];
        foreach (var (position, beside, blend) in cases)
        {
            c.List.localPosition = new Vector3(position, 0, 0);
            c.T.Frame();
            // With no item beside it the label is in its own place, centred at 120.
            Assert.Equal(beside != null ? c.CentreInWindow(beside).X : 120f, c.CentreInWindow(label).X, 2);
            Assert.Equal(0f, label.localPosition.Z);
            AssertColor(Color.Lerp(Color.white, Far, blend), s.MinutesText.color);
        }
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, true)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    public void AScrollerWithoutItemsStaysIdleWithOneWarningAndOneItemStillWorks(bool horizontal, int count, bool withLabel)
    {
        TimeInputScrollerBase s = horizontal
            ? c.Horizontal(Widths[..count], withLabel)
            : c.Vertical(count, withLabel);
        c.Wake();
        c.Aim(0, 0, pressed: true);
        // The pointer moves vertically for both kinds, so the horizontal list is expected to stay
        // on its first item.
        for (int i = 1; i <= 5; i++) c.Aim(0, 20 * i);
        c.Aim(0, 100, pressed: false);
        c.T.Frames(200);

        Assert.Equal(0, c.T.Errors);
        // A division by a zero size or count would give NaN or infinity without logging an error,
        // so the position is checked separately.
        Assert.True(float.IsFinite(X) && float.IsFinite(Y));
        Assert.Equal(count == 0 ? 1 : 0, Lines("\"Picker\" has no list items; the scroller stays idle."));
        if (count == 0)
        {
            Assert.Equal(Vector3.Zero with { Y = horizontal ? 0 : -50 }, c.List.localPosition);
            return;
        }
        // With two items the drag of 100 leads from -50 to 50; with one, the list must return to
        // its only snap point.
        if (!horizontal) Assert.Equal(count == 1 ? -50f : 50f, Y, 3); // dragged towards the last item
        Assert.Equal(Color.white, c.Items[horizontal ? 0 : count - 1].color);
        // A single item has no second one to sit beside, so the label stays in its holder.
        if (withLabel && count == 1) Assert.Equal("Label holder", s.MinutesText!.transform.parent!.name);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }
}
