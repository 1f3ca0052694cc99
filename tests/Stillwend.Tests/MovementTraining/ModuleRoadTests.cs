/*
 * Plays through the movement-training module as a user would: OpenMovementTraining starts it at
 * the start scene (0), the menu (1) or the movement scene (2), and the tests then move the head
 * and hands, press buttons and let time pass. They look up the driver, orbs, music and masks in
 * the running scene and check their state against the driver's and orbs' own time constants. Waits
 * build on one another, so changing one shifts the moment of the checks after it.
 */
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;
using Stillwend.MovementTraining;
using Stillwend.Tests.Boot;
using HandColor = Stillwend.MovementTraining.Enums.Color;

namespace Stillwend.Tests.MovementTraining;

/// <summary>The module in its own build, opened at a scene with no root object, as the desktop's --movement-training opens it.</summary>
public sealed class ModuleRoadTests : IDisposable
{
    /// <summary>
    /// A resting place for both hands, away from the offered orbs, so that an orb is touched only
    /// when a test moves a hand to it.
    /// </summary>
    private static readonly Vector3 HandAway = new(0f, -1.2f, -0.3f);

    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static string ActiveScene => SceneManager.GetActiveScene().name;

    private static VrRuntime Vr => VrRuntime.Instance;

    /// <summary>
    /// Searched for on each use, because a change of scene can bring another driver; a scene
    /// without one makes the caller fail on null.
    /// </summary>
    private static ModuleDriver Driver => EngineObject.FindFirst<ModuleDriver>()!;

    private void AssertClean() => Assert.True(host.Errors().Count == 0, string.Join("\n", host.Errors()));

    /// <summary>Waits for the driver to offer an orb of that colour and lets its dissolve-in finish.</summary>
    private KestravaTarget OfferedOrb(HandColor color)
    {
        // The hands are parked before the wait, or an orb might be touched as soon as it appears.
        Vr.SetControllerPose(HandSide.Left, HandAway, Quaternion.Identity);
        Vr.SetControllerPose(HandSide.Right, HandAway, Quaternion.Identity);
        KestravaTarget? orb = null;
        // The condition also stores the orb it finds, so orb is set once the assertion has passed.
        // The search gives up after 10 s.
        Assert.True(host.RunUntil(() => (orb = EngineObject.FindAll<KestravaTarget>().FirstOrDefault(t => t.Color == color)) != null, 10), "no orb of " + color);
        host.Frames(2);
        return orb!;
    }

    /// <summary>
    /// Places the controller at the orb's own position and leaves it there; the caller has to move
    /// it away again.
    /// </summary>
    private static void Touch(HandSide hand, KestravaTarget orb) => Vr.PlaceController(hand, orb.transform.position, Quaternion.Identity);

    [Fact]
    public void TheStartSceneOpensTheMenuAfterHalfASecondWithTheMusicKeptAndStartGoesToMovement()
    {
        host.OpenMovementTraining(0);
        // The checks at 0.4 s and 0.7 s lie on either side of the half second after which the menu
        // opens.
        host.RunFor(0.4);
        Assert.Equal("Start", ActiveScene);
        var music = EngineObject.FindFirst<MenuMusic>()!;
        host.RunFor(0.3);
        Assert.Equal("MainMenu", ActiveScene);
        // The same object in both scenes shows that the music was carried over and not made anew.
        Assert.Same(music, EngineObject.FindFirst<MenuMusic>());
        var player = music.GetComponent<SoundPlayer>()!;
        host.RunFor(0.5);
        Assert.True(player.Source!.isPlaying);
        Assert.Equal("menu_music_2", player.Source.clip!.name);

        host.Press(VrInput.Button.Start);
        Assert.Equal("Movement", ActiveScene);
        Assert.Same(music, EngineObject.FindFirst<MenuMusic>());
        host.RunFor(0.5);
        Assert.Equal("module_song", player.Source.clip!.name);
        Assert.True(player.Source.isPlaying);
        AssertClean();
    }

    [Fact]
    public void AWhiteOrbTouchedByTheRightHandBurstsWithPoofParticlesAndAVibrationThatDiesAway()
    {
        host.OpenMovementTraining(2);
        var orb = OfferedOrb(HandColor.White);
        // Kept apart from the orb so that IsAlive can still be asked once the orb is gone.
        var body = orb.gameObject;
        Touch(HandSide.Right, orb);
        // One frame of contact is enough. The hand then leaves, and the burst must carry on
        // without it.
        host.Frames(1);
        Vr.SetControllerPose(HandSide.Right, HandAway, Quaternion.Identity);

        // The outer orb is hidden once it has shrunk; one more frame lets the burst begin.
        host.RunFor(ModuleDriver.ShrinkSeconds + TestHost.FrameSeconds);
        Assert.False(orb.OuterOrb!.enabled);
        var start = VrInput.GetControllerVibration(VrInput.Controller.RTouch);
        // Read right after the start, while the vibration is near full strength. It then dies
        // away, so a later reading would fall below these ranges.
        Assert.InRange(start.Frequency, 0.4f, 0.45f);
        Assert.InRange(start.Amplitude, 0.22f, 0.25f);
        Assert.Equal(default, VrInput.GetControllerVibration(VrInput.Controller.LTouch));
        host.RunFor(0.05);
        Assert.True(orb.PoofSound!.isPlaying);
        Assert.Equal(KestravaTarget.BurstParticles, orb.ParticleSystem!.particleCount);

        // 0.05 s have passed already, so this wait ends just after the vibration, while the object
        // must still exist.
        host.RunFor(KestravaTarget.VibrationSeconds);
        Assert.Equal(default, VrInput.GetControllerVibration(VrInput.Controller.RTouch));
        Assert.True(body.IsAlive);
        // The waits since the burst now add up to GoneAfterBurst + 0.05 s, just past the moment
        // the orb is removed.
        host.RunFor(KestravaTarget.GoneAfterBurst - KestravaTarget.VibrationSeconds);
        Assert.False(body.IsAlive);
        // A tween left on the removed object or its children would go on working on something that
        // is gone.
        Assert.False(Tween.IsTweening(body, includeChildren: true));
        AssertClean();
    }

    [Theory]
    [InlineData(HandColor.White, 1f)]
    [InlineData(HandColor.Black, -1f)]
    public void OrbsAreOfferedInFrontOfTheUserOnTheirHandsSideAndDissolveIn(HandColor color, float side)
    {
        host.OpenMovementTraining(2);
        // Turned by 90 degrees the user faces +x, with the right hand towards -z. Ahead is then
        // offset.X, and -offset.Z is positive on the right, where white orbs belong; side flips
        // the sign for black ones.
        Vr.SetHeadYawPitch(90f, 0f);
        host.Frames(2);
        var eye = CameraRig.Current!.centerEyeAnchor;
        // Twelve orbs test the distance and side over a number of placements and not just one.
        for (int i = 0; i < 12; i++)
        {
            var orb = Driver.Spawn(color)!;
            var offset = orb.transform.position - eye.position;
            Assert.InRange(offset.X, Driver.NearestAhead - 1e-4f, Driver.FarthestAhead + 1e-4f); // facing +x
            Assert.True(-offset.Z * side > 0.1f, $"{color} orb at {offset}");
            // A dissolve amount of 1 is an orb not yet visible and 0 a whole one, so an orb starts
            // at 1 and must reach 0 when the dissolve-in is over.
            Assert.Equal(1f, orb.FadeMaterial!.GetFloat(KestravaTarget.DissolveAmount), 3);
        }
        host.RunFor(Driver.DissolveInSeconds + 0.05);
        Assert.All(EngineObject.FindAll<KestravaTarget>().Where(t => t.Color == color),
            t => Assert.Equal(0f, t.FadeMaterial!.GetFloat(KestravaTarget.DissolveAmount), 3));
    }

    [Fact]
    public void TheOtherHandDoesNotBurstAnOrbAndAnOrbLeftAloneDissolvesOutAndIsGone()
    {
        host.OpenMovementTraining(2);
        var orb = OfferedOrb(HandColor.White);
        var body = orb.gameObject;
        double offered = host.World.UnscaledTime;
        // White answers to the right hand, so the left one can rest on the orb until shortly
        // before its time is up without setting off a burst or a vibration.
        Touch(HandSide.Left, orb);
        host.RunFor(Driver.UnreachedSeconds - 0.6);
        Assert.True(orb.OuterOrb!.enabled);
        Assert.Equal(default, VrInput.GetControllerVibration(VrInput.Controller.LTouch));
        Assert.Equal(0f, orb.FadeMaterial!.GetFloat(KestravaTarget.DissolveAmount), 3);

        // Past its time it dissolves out; a dissolving orb no longer bursts, even for its own hand.
        host.RunFor(Driver.UnreachedSeconds - (host.World.UnscaledTime - offered) + 0.3);
        // The wait above takes off the time already spent since the offer, which puts this check
        // 0.3 s into the dissolve-out.
        Assert.True(orb.FadeMaterial.GetFloat(KestravaTarget.DissolveAmount) > 0.2f);
        Touch(HandSide.Right, orb);
        host.RunFor(Driver.DissolveOutSeconds);
        Assert.False(body.IsAlive);
        Assert.Equal(default, VrInput.GetControllerVibration(VrInput.Controller.RTouch));
        AssertClean();
    }

    [Fact]
    public void BeatsFireTheFlashesInTurnAndTheMultiplierIsGoneAfterTwoSeconds()
    {
        host.OpenMovementTraining(2);
        var pool = EngineObject.FindFirst<qvBeatEffectPool>()!;
        var trigger = EngineObject.FindFirst<BeatTrigger>()!;
        var fired = new List<int>();
        int beats = 0;
        host.RunUntil(() =>
        {
            // A beat is noticed by the change in the counter, so each is recorded once however
            // many frames lie between beats.
            if (trigger.Beats != beats)
            {
                beats = trigger.Beats;
                var shown = pool.beatEffect[pool.beatEffectIndex]!;
                Assert.True(shown.gameObject.activeSelf && shown.doEffect);
                fired.Add(pool.beatEffectIndex);
            }
            return fired.Count == 4;
        }, 8);
        // The first beat shows effect 1 and not 0: the index moves on before an effect is shown,
        // and after 2 it goes back to 0.
        Assert.Equal([1, 2, 0, 1], fired);
        Assert.Equal(0.15f, trigger.threshold);
        // The beats must come from the song the driver plays, so the trigger has to listen to that
        // same source.
        Assert.Same(Driver.Player!.Source, trigger.source);

        var hand = EngineObject.FindFirst<qvMultiplierEffectController>()!.rightController!;
        // The effect is a child of the right controller, so the number of children shows it appear
        // and, after two seconds, disappear.
        int before = hand.childCount;
        host.Key(KeyCode.F);
        Assert.Equal(before + 1, hand.childCount);
        host.RunFor(2.05);
        Assert.Equal(before, hand.childCount);
        AssertClean();
    }

    [Fact]
    public void OneGoesToTheMenuAndDownThenOneRestartsTheMovementScene()
    {
        host.OpenMovementTraining(2);
        host.RunFor(0.5);
        var first = SceneManager.GetActiveScene();
        // Down moves the choice from the menu to the restart, and One confirms it. The scene's
        // name stays the same, so only a different scene object shows that it was loaded again.
        host.Press(VrInput.Button.Down);
        host.Press(VrInput.Button.One);
        Assert.Equal("Movement", ActiveScene);
        Assert.NotSame(first, SceneManager.GetActiveScene());

        host.RunFor(0.5);
        // In the reloaded scene One alone leads to the menu, so the earlier choice of restart was
        // not kept.
        host.Press(VrInput.Button.One);
        Assert.Equal("MainMenu", ActiveScene);
        AssertClean();
    }

    [Fact]
    public void TheDesktopsLeftClickIsTheTriggerAndGoesToTheMenu()
    {
        host.OpenMovementTraining(2);
        host.RunFor(0.5);
        // With the first choice still selected, the trigger confirms it just as One does.
        host.Press(VrInput.Button.SecondaryIndexTrigger);
        Assert.Equal("MainMenu", ActiveScene);
    }

    [Fact]
    public void TheSongLiftsTheBlackoutAndFadesTheMaskInAndAtItsEndTheMaskFadesOutAndTheMenuReturns()
    {
        host.OpenMovementTraining(2);
        host.Frames(2);
        var mask = EngineObject.FindFirst<VideoMask>()!;
        // The tuple stands for blackout, fade-in mask and fade-out mask. The blackout is already
        // lifted once the song has started.
        Assert.Equal((false, true, false), (mask.Blackout!.enabled, mask.FadeInMask!.enabled, mask.FadeOutMask!.enabled));
        var song = Driver.Player!.Source!.clip!;

        // Large steps: the song is a minute and a half long.
        host.RunFor(song.length - 2, 0.25);
        Assert.Equal("Movement", ActiveScene);
        Assert.True(host.RunUntil(() => Driver.SongEnded, 5));
        // Checked before the menu is back: the fade-out mask takes over from the fade-in mask
        // while the movement scene is still showing.
        Assert.Equal((false, false, true), (mask.Blackout.enabled, mask.FadeInMask.enabled, mask.FadeOutMask.enabled));
        Assert.True(host.RunUntil(() => ActiveScene == "MainMenu", 3));
        AssertClean();
    }

    [Fact]
    public void InTheMenuOneAndThreeFitTheAvatarToTheSpanAndBothCopiesFollowButOneAloneDoesNothing()
    {
        host.OpenMovementTraining(1);
        host.RunFor(0.5);
        // Opened straight at the menu, the driver made the music object the start scene would have kept.
        Assert.Equal("menu_music_2", EngineObject.FindFirst<MenuMusic>()!.GetComponent<SoundPlayer>()!.Source!.clip!.name);
        var fit = EngineObject.FindFirst<qvCalibrate>()!;
        var avatar = fit.avatarCalibrate!;
        // At scale 1 the avatar's own hands are UnitSpan apart, which is why the player's span
        // divided by UnitSpan gives the scale.
        Assert.Equal(qvCalibrate.UnitSpan, Vector3.Distance(fit.avatarLeftHandAnchor!.position, fit.avatarRightHandAnchor!.position), 4);
        var eye = fit.playerHead!.GetComponent<Stillwend.Engine.Rendering.Camera>()!;
        // The player's eye must not draw the head of their own avatar, which would be in the way
        // of the view, but it does draw the chest.
        var ownHead = fit.selfAvatar!.Find("Head/Head Shape")!;
        Assert.False(eye.IsLayerVisible(ownHead.gameObject.layer));
        Assert.True(eye.IsLayerVisible(fit.selfAvatar.Find("Chest")!.gameObject.layer));
        // Each hand goes half of two unit spans from the middle, so the whole span is twice
        // UnitSpan and the scale should become 2.
        float half = 2 * qvCalibrate.UnitSpan / 2;
        Vr.SetControllerPose(HandSide.Left, new Vector3(-half, -0.18f, 0f), Quaternion.Identity);
        Vr.SetControllerPose(HandSide.Right, new Vector3(half, -0.18f, 0f), Quaternion.Identity);
        Vr.SetHeadYawPitch(30f, 0f);

        // One is held alone for a full second first, to show that it takes both buttons to change
        // the scale.
        VrInput.SetButton(VrInput.Button.One, true);
        host.RunFor(1);
        Assert.Equal(Vector3.One, avatar.localScale);
        Assert.Equal(Vector3.One, fit.selfAvatar!.localScale);

        VrInput.SetButton(VrInput.Button.Three, true);
        host.RunFor(2.5);
        // Both buttons are released before the checks, so the fit has to last after they are let
        // go.
        VrInput.SetButton(VrInput.Button.One, false);
        VrInput.SetButton(VrInput.Button.Three, false);
        host.Frames(2);

        Assert.True(Vector3.Distance(new Vector3(2f), avatar.localScale) < 1e-3f, $"scale {avatar.localScale}");
        var gap = fit.avatarHead!.position - fit.playerHead!.position;
        Assert.True(MathF.Abs(gap.X) < 0.05f && MathF.Abs(gap.Y) < 0.05f && MathF.Abs(gap.Z) < 0.05f, $"head gap {gap}");
        Assert.Equal(30f, avatar.localEulerAngles.Y, 1);
        foreach (var copy in new[] { fit.selfAvatar, fit.selfLeadAvatar! })
        {
            Assert.True(Vector3.Distance(avatar.position, copy.position) < 1e-4f, copy.name);
            // A quaternion and its negative describe the same rotation, so the absolute value of
            // the dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(avatar.rotation, copy.rotation)) > 0.9999f, copy.name);
            Assert.Equal(avatar.localScale, copy.localScale);
        }
        AssertClean();
    }
}
