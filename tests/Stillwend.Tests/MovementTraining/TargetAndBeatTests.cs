/*
 * Runs the target orbs and the beat flashes through their timed effects in a TestWorld and checks
 * materials, particles and controller vibration at chosen frames. The orb tests build their object
 * with Orb and then call one effect at a time; the beat test feeds a made-up sound level to a
 * trigger, which calls the pool by method name. Frame counts are read at 72 a second, so 36 frames
 * are half a second.
 */
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;
using Stillwend.MovementTraining;
using HandColor = Stillwend.MovementTraining.Enums.Color;

namespace Stillwend.Tests.MovementTraining;

public sealed class TargetAndBeatTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Builds the orb while its object is inactive, so that the target first wakes, at the last
    /// SetActive, with its colour, renderers and materials in place. The tint's alpha of 0.6 is the
    /// level the outer orb later fades up to.
    /// </summary>
    private static KestravaTarget Orb(HandColor color)
    {
        var go = new GameObject("orb");
        go.SetActive(false);
        var inner = new GameObject("inner");
        inner.transform.SetParent(go.transform, false);
        var outer = new GameObject("outer");
        outer.transform.SetParent(go.transform, false);
        var target = go.AddComponent<KestravaTarget>();
        target.Color = color;
        target.InnerOrb = inner.AddComponent<MeshRenderer>();
        target.InnerOrb.sharedMaterial = new Material("Dissolve");
        target.OuterOrb = outer.AddComponent<MeshRenderer>();
        var tint = new Material("Tint");
        tint.SetColor(KestravaTarget.TintColor, new Color(1, 1, 1, 0.6f));
        target.OuterOrb.sharedMaterial = tint;
        target.ParticleSystem = go.AddComponent<ParticleSystem>();
        // With no steady emission, the particles counted later come from the burst alone, and the
        // 5 s lifetime keeps them alive until the count.
        target.ParticleSystem.emission.rateOverTime = 0;
        target.ParticleSystem.main.startLifetime = 5f;
        go.SetActive(true);
        return target;
    }

    [Fact]
    public void AWhiteOrbStartsDissolvedFadesItsOuterOrbInAndItsBurstBuzzesTheRightHandDownToNothing()
    {
        var orb = Orb(HandColor.White);
        Assert.Equal(1f, orb.FadeMaterial!.GetFloat(KestravaTarget.DissolveAmount));
        Assert.Equal(0f, orb.OuterMaterial!.GetColor(KestravaTarget.TintColor).a);
        t.Frames(40);
        Assert.Equal(0.6f, orb.OuterMaterial.GetColor(KestravaTarget.TintColor).a, 3);

        orb.ShrinkOuterOrb(1f);
        // One frame past the 1 s shrink: the outer orb is off and the burst's buzz has just begun,
        // so its strength is still near the top of its fall.
        t.Frames(73);
        Assert.False(orb.OuterOrb!.enabled);
        var right = VrInput.GetControllerVibration(VrInput.Controller.RTouch);
        Assert.InRange(right.Frequency, 0.4f, 0.45f);
        Assert.InRange(right.Amplitude, 0.22f, 0.25f);
        Assert.Equal(0f, VrInput.GetControllerVibration(VrInput.Controller.LTouch).Amplitude);
        t.Frames(3);
        Assert.Equal(KestravaTarget.BurstParticles, orb.ParticleSystem!.LiveParticles.Length);
        t.Frames(32);
        Assert.Equal(0f, VrInput.GetControllerVibration(VrInput.Controller.RTouch).Amplitude, 4);

        // Taken while the orb is alive, so that the object can still be asked about after it has
        // destroyed itself.
        var go = orb.gameObject;
        t.Frames(72);
        Assert.False(go.IsAlive);
        Assert.False(Tween.IsTweening(go, includeChildren: true));
    }

    [Fact]
    public void ASecondDissolveTakesOverFromTheFirst()
    {
        var orb = Orb(HandColor.Black);
        orb.DissolveIn(2f);
        // The first dissolve is a quarter through its 2 s here. The 144 frames that follow outlast
        // both, so a first dissolve still running would have had time to overwrite the final 1.
        t.Frames(36);
        orb.DissolveOut(0.5f);
        t.Frames(72 * 2);
        Assert.Equal(1f, orb.FadeMaterial!.GetFloat(KestravaTarget.DissolveAmount), 3);
    }

    [Fact]
    public void AnOrbDestroyedMidBurstLeavesItsHandStill()
    {
        var orb = Orb(HandColor.Black);
        orb.ExplodeTarget(0);
        t.Frames(10);
        // Proves that the buzz is running before the destroy; otherwise the zeros below would show
        // nothing.
        Assert.True(VrInput.GetControllerVibration(VrInput.Controller.LTouch).Amplitude > 0.1f);
        EngineObject.Destroy(orb.gameObject);
        t.Frames(40);
        Assert.Equal(0f, VrInput.GetControllerVibration(VrInput.Controller.LTouch).Amplitude);
        Assert.Equal(0f, VrInput.GetControllerVibration(VrInput.Controller.LTouch).Frequency);
    }

    [Fact]
    public void BeatsFireTheFlashesInTurnEachFromItsHandsColourAndGoneASecondLater()
    {
        var pool = new GameObject("beats").AddComponent<qvBeatEffectPool>();
        // ToList matters: a lazy sequence would make new flashes each time it was enumerated.
        // Flashes 0 and 1 are left-handed, flash 2 is right-handed.
        var flashes = Enumerable.Range(0, 3).Select(i =>
        {
            // As a scene file makes it: the fields are set before the flash wakes.
            var go = new GameObject("flash " + i);
            go.SetActive(false);
            var flash = go.AddComponent<qvArcadeEffect>();
            flash.renderer = go.AddComponent<MeshRenderer>();
            flash.renderer.sharedMaterial = new Material("Tint");
            flash.isLeft = i != 2;
            go.SetActive(true);
            return flash;
        }).ToList();
        pool.beatEffect = [.. flashes];
        float level = 0;
        var trigger = pool.gameObject.AddComponent<BeatTrigger>();
        (trigger.receiver, trigger.methodName, trigger.LevelOverride) = (pool.gameObject, nameof(qvBeatEffectPool.DropTheBeat), () => level);
        pool.visMessageTrigger = trigger;
        pool.SetVisualizerThreshold(0.15f);
        t.Frame();
        Assert.All(flashes, f => Assert.False(f.gameObject.activeSelf));
        Assert.Equal(new Color(9 / 255f, 9 / 255f, 9 / 255f, 20 / 255f), flashes[0].renderer!.material!.GetColor(KestravaTarget.TintColor));

        var fired = new List<int>();
        // Each round lifts the level over the 0.15 threshold for one frame, then drops it below
        // for 36, so that the next rise counts as a new beat.
        for (int beat = 0; beat < 4; beat++)
        {
            level = 0.3f;
            t.Frame();
            fired.Add(pool.beatEffectIndex);
            level = 0.05f;
            t.Frames(36);
        }
        // The index moves on before a flash fires, so the first beat lights flash 1 and flash 0
        // waits for the third.
        Assert.Equal([1, 2, 0, 1], fired);
        Assert.Equal(4, trigger.Beats);
        Assert.True(flashes[1].gameObject.activeSelf);
        t.Frames(80);
        Assert.False(flashes[1].gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, flashes[1].gameObject.transform.localScale);
        Assert.Equal(new Color(1, 1, 1, 20 / 255f), flashes[2].renderer!.material!.GetColor(KestravaTarget.TintColor));
    }
}
