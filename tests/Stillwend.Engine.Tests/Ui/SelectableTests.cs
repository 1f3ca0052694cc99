/*
 * Checks how buttons tint their images and run their listeners when they are cloned, recoloured
 * from code or placed under a canvas group. NewButton builds them on the canvas of a UiFixture,
 * and a frame runs before the change under test. Tints are read straight after the change with no
 * frame in between, while clicks have to go through Aim, which runs a frame per call.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Ui;

/// <summary>Buttons as menus build them: copies of one template, colours set in code, groups switched off.</summary>
public class SelectableTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);

    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private (Button Button, Image Image) NewButton(string name, Transform? parent, Vector2 position)
    {
        var rt = ui.Rect(name, parent, position, new Vector2(200, 100));
        var image = ui.With<Image>(rt);
        return (ui.With<Button>(rt), image);
    }

    /// <summary>
    /// Assigns the whole block back after changing one colour, so the other state colours keep
    /// their values.
    /// </summary>
    private static void SetNormalColour(Selectable s, Color c)
    {
        var block = s.colors;
        block.normalColor = c;
        s.colors = block;
    }

    [Fact]
    public void CopiesOfATemplateHaveTheirOwnColoursAndANewColourShowsAtOnce()
    {
        var (template, _) = NewButton("Template", null, Vector2.Zero);
        template.gameObject.SetActive(false);
        var a = EngineObject.Instantiate(template.gameObject, ui.Root);
        var b = EngineObject.Instantiate(template.gameObject, ui.Root);
        a.SetActive(true);
        b.SetActive(true);
        ui.T.Frame();
        // Taken after the frame, so building and switching on the copies cannot account for a
        // different stamp later.
        int stamp = ui.Canvas.ChangeStamp;

        SetNormalColour(a.GetComponent<Button>()!, Red);

        Assert.Equal(Red, a.GetComponent<Image>()!.stateTint);  // no hover needed
        Assert.NotEqual(stamp, ui.Canvas.ChangeStamp);
        Assert.Equal(Color.white, b.GetComponent<Button>()!.colors.normalColor);
        Assert.Equal(Color.white, b.GetComponent<Image>()!.stateTint);
        Assert.Equal(Color.white, template.colors.normalColor);
    }

    [Fact]
    public void ACopyOfALiveButtonRunsOnlyListenersAddedToIt()
    {
        var (original, _) = NewButton("Original", null, new Vector2(-250, 0));
        var clicked = new List<string>();
        original.onClick.AddListener(() => clicked.Add("original"));
        ui.T.Frame();
        var copy = EngineObject.Instantiate(original.gameObject, ui.Root).GetComponent<Button>()!;
        ((RectTransform)copy.transform).anchoredPosition = new Vector2(250, 0);
        copy.onClick.AddListener(() => clicked.Add("copy"));

        // The buttons are 200 wide and 500 apart, so each press and release hits just one. The
        // copy is clicked first; had it kept the original's listener, "original" would also appear
        // before the second click.
        foreach (var x in new[] { 250f, -250f })
        {
            ui.Aim(x, 0, pressed: true);
            ui.Aim(x, 0, pressed: false);
        }

        Assert.Equal(["copy", "original"], clicked);
    }

    [Fact]
    public void AGroupThatIsNotInteractableShowsItsSelectablesDisabled()
    {
        var panel = ui.Rect("Panel", null, Vector2.Zero, new Vector2(600, 600));
        var group = ui.With<CanvasGroup>(panel);
        var (button, image) = NewButton("Button", panel, Vector2.Zero);
        ui.T.Frame();
        Assert.Equal(Color.white, image.stateTint);

        group.interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.colors.disabledColor, image.stateTint);

        // Switching the component off lifts its effect although interactable is still false, and
        // switching it on brings the disabled tint back.
        group.enabled = false;
        Assert.Equal(Color.white, image.stateTint);
        group.enabled = true;
        Assert.Equal(button.colors.disabledColor, image.stateTint);
        group.interactable = true;
        Assert.Equal(Color.white, image.stateTint);
    }
}
