/*
 * Tests the fitting of an avatar to the player while buttons One and Three are held in the
 * calibration scene. The constructor wires a qvCalibrate to bare objects standing for the avatar,
 * the player's head and hands, and two copies of the avatar. Each test places hands and head, sets
 * the buttons and runs frames, then reads the avatar's transform.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;
using Stillwend.MovementTraining;
using Button = Stillwend.Engine.Vr.VrInput.Button;

namespace Stillwend.Tests.MovementTraining;

public sealed class CalibrationTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly qvCalibrate calibrate;

    /// <summary>
    /// The calibration scene has to be the active one, as the component does nothing in another.
    /// Its fields are filled after it is added, which works because no frame runs in between.
    /// </summary>
    public CalibrationTests()
    {
        t.World.CreateScene(qvCalibrate.CalibrationScene, 1, makeActive: true);
        calibrate = new GameObject("calibration").AddComponent<qvCalibrate>();
        var avatar = new GameObject("avatar").transform;
        var avatarHead = new GameObject("avatar head").transform;
        avatarHead.SetParent(avatar, false);
        // At scale 1 the avatar's head is 1.6 above its root, and at scale 2 it is 3.2 above.
        avatarHead.localPosition = new Vector3(0, 1.6f, 0);
        calibrate.avatarCalibrate = avatar;
        calibrate.avatarHead = avatarHead;
        calibrate.playerHead = new GameObject("head").transform;
        calibrate.leftHandAnchor = new GameObject("left hand").transform;
        calibrate.rightHandAnchor = new GameObject("right hand").transform;
        calibrate.selfAvatar = new GameObject("own avatar").transform;
        calibrate.selfLeadAvatar = new GameObject("leading avatar").transform;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Puts the hands the given distance apart, centred on x = 0: a span of 3.417116 places them at
    /// -1.708558 and 1.708558.
    /// </summary>
    private void Span(float span)
    {
        calibrate.leftHandAnchor!.position = new Vector3(-span / 2, 1.4f, 0);
        calibrate.rightHandAnchor!.position = new Vector3(span / 2, 1.4f, 0);
    }

    /// <summary>
    /// The scale is the span divided by 1.708558, so twice that span gives a scale of 2.
    /// </summary>
    [Theory]
    [InlineData(1.708558f, 1f)]
    [InlineData(3.417116f, 2f)]
    public void HeldButtonsScaleTheAvatarToTheHandsAndBothCopiesFollow(float span, float scale)
    {
        Span(span);
        // The player's head rises with the scale, so the avatar's head can meet it with the
        // avatar's root still near the floor.
        calibrate.playerHead!.position = new Vector3(0, 1.6f * scale, 0);
        calibrate.playerHead.localEulerAngles = new Vector3(0, 40, 0);
        VrInput.SetButton(Button.One, true);
        VrInput.SetButton(Button.Three, true);
        t.Frames(72);

        Assert.Equal(new Vector3(scale), calibrate.avatarCalibrate!.localScale);
        Assert.Equal(40f, calibrate.avatarCalibrate.localEulerAngles.Y, 2);
        Assert.True(Vector3.Distance(calibrate.avatarHead!.position, calibrate.playerHead.position) < 0.05f);
        foreach (var copy in new[] { calibrate.selfAvatar!, calibrate.selfLeadAvatar! })
        {
            Assert.Equal(calibrate.avatarCalibrate.position, copy.position);
            Assert.Equal(calibrate.avatarCalibrate.localScale, copy.localScale);
        }
    }

    [Fact]
    public void AHeadHalfAUnitAwayTakesAboutHalfASecondToMeet()
    {
        Span(1.708558f);
        calibrate.playerHead!.position = new Vector3(-0.5f, 1.6f, 0);
        VrInput.SetButton(Button.One, true);
        VrInput.SetButton(Button.Three, true);
        // After 32 frames the avatar's head must still be more than 0.02 short of the target, and
        // 8 frames later within 0.03. The two checks together rule out a jump as well as a slow
        // drift.
        t.Frames(32);
        Assert.True(calibrate.avatarHead!.position.X > -0.5f + 0.02f);
        t.Frames(8);
        Assert.Equal(-0.5f, calibrate.avatarHead.position.X, 0.03f);
    }

    [Theory]
    [InlineData(true, false, qvCalibrate.CalibrationScene)]
    [InlineData(false, true, qvCalibrate.CalibrationScene)]
    [InlineData(true, true, "Movement")]
    public void OneButtonAloneOrAnotherSceneChangesNothing(bool one, bool three, string scene)
    {
        if (scene != qvCalibrate.CalibrationScene) t.World.SetActiveScene(t.World.CreateScene(scene, 2));
        // This span and head position would double the scale and move the avatar if the
        // calibration ran, so an unchanged transform shows that it did not.
        Span(3.417116f);
        calibrate.playerHead!.position = new Vector3(1, 1, 1);
        VrInput.SetButton(Button.One, one);
        VrInput.SetButton(Button.Three, three);
        t.Frames(36);
        Assert.Equal(Vector3.One, calibrate.avatarCalibrate!.localScale);
        Assert.Equal(Vector3.Zero, calibrate.avatarCalibrate.position);
    }
}
