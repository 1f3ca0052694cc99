/*
 * Drives the pointer over small interface trees and checks which objects receive which events.
 * PointerProbe components write "name:event" entries into one static journal, and ui.Aim points at
 * a canvas position, optionally changes the pressed state and runs a frame, so the journal can be
 * read right after it. Because hover, press and drag depend on the frame before, the order of the
 * Aim calls is part of a test.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Ui;

public class PointerEventTests : IDisposable
{
    private readonly UiFixture ui = new();

    /// <summary>
    /// The journal is static and outlives a test, so it is emptied before the next one starts.
    /// </summary>
    public PointerEventTests() => PointerProbe.Journal.Clear();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The panel covers -300 to 300 on both axes. The button inside it covers x 0 to 200 and y -50
    /// to 50, so (100, 0) hits the button, (-200, 0) the bare panel and (450, 450) neither.
    /// </summary>
    private (RectTransform Panel, RectTransform Button) PanelWithButton()
    {
        var panel = ui.Rect("panel", null, Vector2.Zero, new Vector2(600, 600));
        ui.With<Image>(panel);
        ui.With<PointerProbe>(panel);
        var button = ui.Rect("button", panel, new Vector2(100, 0), new Vector2(200, 100));
        ui.With<Image>(button);
        ui.With<PointerProbe>(button);
        return (panel, button);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredHierarchy()
    {
        PanelWithButton();
        ui.Aim(-200, 0);   // over the panel only
        ui.Aim(100, 0);    // over the button inside it: the panel stays entered
        ui.Aim(-200, 0);   // back to the panel
        ui.Aim(450, 450);  // off everything
        Assert.Equal(["panel:enter", "button:enter", "button:exit", "panel:exit"], PointerProbe.Journal);
    }

    /// <summary>
    /// Columns are a label, the press position, the release position and the expected entries. When
    /// the release lands on the panel, the button still gets the up event, but no click follows.
    /// </summary>
    public static TheoryData<string, float, float, float, float, string[]> PressCases => new()
    {
        { "click on the button", 100, 0, 100, 0, ["button:down", "button:up", "button:click"] },
        { "release elsewhere: no click", 100, 0, -200, 0, ["button:down", "button:up"] },
        { "press on the panel", -200, 0, -200, 0, ["panel:down", "panel:up", "panel:click"] },
        { "press outside all interface", 450, 450, 450, 450, [] },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void DownUpAndClickGoToThePressedHandler(string name, float px, float py, float rx, float ry, string[] expected)
    {
        // Serves as a label in the test results; the discard marks the parameter as used.
        _ = name;
        PanelWithButton();
        ui.Aim(px, py, pressed: true);
        ui.Aim(rx, ry, pressed: false);
        // Leaves out enter, exit and drag entries, which the move between the two positions can
        // also produce.
        Assert.Equal(expected, PointerProbe.Journal.Where(e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click")));
    }

    [Fact]
    public void TurnedAndPushedBackElementsHitWhereTheyAreDrawn()
    {
        var (_, button) = PanelWithButton();
        button.localEulerAngles = new Vector3(0, 60, 0);
        button.anchoredPosition3D = new Vector3(100, 0, 300);
        var target = button.TransformPoint(new Vector3(90, 0, 0)); // near its right edge, where it is drawn
        // The ray starts at the origin, so the target point doubles as its direction. The hit must
        // convert back to x = 90 in the button's own space, despite the 60 degree turn and the
        // push back.
        UiEventSystem.Current.SetRay(0, Vector3.Zero, target);
        UiEventSystem.Current.SetPressed(0, true);
        ui.T.Frame();
        Assert.Contains("button:down", PointerProbe.Journal);
        Assert.Equal(90f, button.GetComponent<PointerProbe>()!.lastLocal.X, 1);
    }

    [Fact]
    public void SortingOrderAndSiblingOrderDecideWhatIsOnTop()
    {
        var a = ui.Rect("a", null, Vector2.Zero, new Vector2(300, 300));
        ui.With<Image>(a);
        ui.With<PointerProbe>(a);
        var b = ui.Rect("b", null, Vector2.Zero, new Vector2(300, 300));
        ui.With<Image>(b);
        ui.With<PointerProbe>(b);
        ui.Aim(0, 0);
        Assert.Equal("b:enter", PointerProbe.Journal.Last());
        a.SetAsLastSibling();
        ui.Aim(0, 1);
        Assert.Equal("a:enter", PointerProbe.Journal.Last());
        // A second canvas with a higher sorting order wins even when it is farther away.
        var far = new GameObject("far");
        var farRoot = far.AddComponent<RectTransform>();
        farRoot.sizeDelta = new Vector2(1000, 1000);
        // Twice the scale at z = 4 makes this canvas look as large as the fixture's at z = 2, so
        // its square overlaps a and b in view.
        farRoot.localScale = new Vector3(0.002f, 0.002f, 0.002f);
        farRoot.position = new Vector3(0, 0, 4);
        far.AddComponent<Canvas>().sortingOrder = 5;
        var c = ui.Rect("c", farRoot, Vector2.Zero, new Vector2(300, 300));
        ui.With<Image>(c);
        ui.With<PointerProbe>(c);
        ui.Aim(0, 2);
        Assert.Equal("c:enter", PointerProbe.Journal.Last());
    }

    [Fact]
    public void MasksGroupsAndInactiveObjectsLetTheRayThrough()
    {
        var (panel, button) = PanelWithButton();
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Set on the panel, this also takes the button beneath it out of the hit test.
        group.blocksRaycasts = false;
        ui.Aim(100, 0);
        Assert.Empty(PointerProbe.Journal);
        Assert.False(UiEventSystem.Current.IsPointerOverUi());
        group.blocksRaycasts = true;
        button.gameObject.SetActive(false);
        ui.Aim(100, 1);
        Assert.Equal(["panel:enter"], PointerProbe.Journal);
        Assert.True(UiEventSystem.Current.IsPointerOverUi());

        // A mask clips a child that sticks out of it.
        var clip = ui.Rect("clip", null, new Vector2(-400, -400), new Vector2(100, 100));
        // The clip spans x -450 to -350 and its child -450 to -150. At -300 the ray meets the
        // child outside the clip and must miss; at -420 it is inside both.
        clip.gameObject.AddComponent<Mask>();
        var inner = ui.Rect("inner", clip, new Vector2(100, 0), new Vector2(300, 100));
        ui.With<Image>(inner);
        ui.With<PointerProbe>(inner);
        ui.Aim(-300, -400);
        Assert.DoesNotContain("inner:enter", PointerProbe.Journal);
        ui.Aim(-420, -400);
        Assert.Contains("inner:enter", PointerProbe.Journal);
    }

    [Fact]
    public void NonInteractableButtonBlocksTheRayButIgnoresTheClick()
    {
        var (_, button) = PanelWithButton();
        var b = button.gameObject.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.interactable = false;
        ui.Aim(100, 0, pressed: true);
        ui.Aim(100, 0, pressed: false);
        Assert.Equal(0, clicks);
        // A disabled button must still stop the ray, or the press would fall through and click the
        // panel.
        Assert.DoesNotContain("panel:click", PointerProbe.Journal);
        b.interactable = true;
        ui.Aim(100, 0, pressed: true);
        ui.Aim(100, 0, pressed: false);
        Assert.Equal(1, clicks);
        // Sends a click directly, without a pointer or a frame.
        UiEventSystem.Click(button.gameObject);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void DragsBeginPastTheThresholdAndCarryTheMovement()
    {
        PanelWithButton();
        ui.Aim(-200, 0, pressed: true);
        // Two units from the press stays under the drag threshold; the next move, 50 units from
        // it, passes it.
        ui.Aim(-198, 0);
        Assert.DoesNotContain("panel:begindrag", PointerProbe.Journal);
        ui.Aim(-150, 0);
        ui.Aim(-100, 0);
        ui.Aim(-100, 0, pressed: false);
        var drag = PointerProbe.Journal.Where(e => e.Contains("drag")).ToList();
        // The move that passes the threshold yields both begindrag and a first drag, and the next
        // move a second. The release without movement adds just enddrag, and no click although the
        // pointer is still on the panel.
        Assert.Equal(["panel:begindrag", "panel:drag", "panel:drag", "panel:enddrag"], drag);
        Assert.DoesNotContain("panel:click", PointerProbe.Journal);
    }
}
