using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

namespace Stillwend.Tests.Boot;

/// <summary>The test host's own hands on the booted application: the raycaster's click and the controller press.</summary>
public class PointerRoadTests
{
    /// <summary>Notes the frames in which a controller button went down, was held and came up.</summary>
    private sealed class PressProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            if (VrInput.GetDown(VrInput.Button.One, VrInput.Controller.LTouch)) Seen.Add("down");
            if (VrInput.Get(VrInput.Button.One, VrInput.Controller.LTouch)) Seen.Add("held");
            if (VrInput.GetUp(VrInput.Button.One, VrInput.Controller.LTouch)) Seen.Add("up");
        }
    }

    /// <summary>A world-space canvas two metres in front of the eye, one metre across, with a button labelled "Count me".</summary>
    private static Button FixtureButton(Vector3 eye)
    {
        var canvas = new GameObject("Fixture Canvas");
        var rect = canvas.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(1000, 1000);
        rect.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        rect.position = eye + new Vector3(0, 0, 2);
        canvas.AddComponent<Canvas>();

        var buttonObject = new GameObject("Fixture Button");
        var buttonRect = buttonObject.AddComponent<RectTransform>();
        buttonRect.SetParent(rect, false);
        buttonRect.sizeDelta = new Vector2(300, 120);
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = buttonObject.AddComponent<Image>();

        var label = new GameObject("Label");
        label.AddComponent<RectTransform>().SetParent(buttonRect, false);
        label.AddComponent<Text>().text = "Count me";
        return button;
    }

    [Fact]
    public void AClickThroughTheRaycasterRunsTheButtonOnceAndADisabledButtonNot()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var eye = Camera.MainEye;
        Assert.True(eye.HasValue, "the booted rig has no main camera");
        var button = FixtureButton(eye!.Value);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Click("Count me");
        Assert.Equal(1, clicks);

        button.interactable = false;
        host.Click("Fixture Button");
        Assert.Equal(1, clicks);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void APressIsDownForOneFrameAndUpTheNext()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var probe = new GameObject("Press Probe").AddComponent<PressProbe>();
        Assert.True(Overlord.Instance!.IsRightHandDominant);

        host.Press(VrInput.Button.One, VrInput.Controller.LTouch);

        Assert.Equal(new[] { "down", "held", "up" }, probe.Seen);
        Assert.False(Overlord.Instance.IsRightHandDominant); // the application saw the press: the left controller leads now
    }
}
