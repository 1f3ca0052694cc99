using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;

namespace Stillwend.MovementTraining;

/// <summary>
/// An orb to reach for with one hand: the inner orb dissolves in and out, the outer one fades in and shrinks onto it,
/// and the burst plays its sound, throws its particles and gives the orb's hand a short vibration that dies away.
/// </summary>
public sealed class KestravaTarget : Behaviour
{
    public const string DissolveAmount = "_DissolveAmount";
    public const string TintColor = "_TintColor";
    public const float VibrationFrequency = 0.45f;
    public const float VibrationAmplitude = 0.25f;
    public const float VibrationSeconds = 0.4f;
    public const int BurstParticles = 20;
    public const float GoneAfterBurst = 1.5f;

    public Enums.Color Color;
    public ParticleSystem? ParticleSystem;
    public MeshRenderer? InnerOrb;
    public MeshRenderer? OuterOrb;
    public AudioSource? PoofSound;

    private Material? _fadeMaterial;
    private Material? _outerMaterial;
    private int _fadeTweenID = -1;
    private int _destroyFadeTweenID = -1;
    private int _emitTweenID = -1;
    private int _shrinkTweenID = -1;
    private int _vibrateTweenID = -1;
    private int _fadeOuterTweenID = -1;
    private float _originalOuterAlpha;

    /// <summary>The inner orb's own material, which the dissolve writes.</summary>
    public Material? FadeMaterial => _fadeMaterial;

    /// <summary>The outer orb's own material, which the fade-in tints.</summary>
    public Material? OuterMaterial => _outerMaterial;

    /// <summary>The hand this orb belongs to.</summary>
    public VrInput.Controller Hand => Color == Enums.Color.White ? VrInput.Controller.RTouch : VrInput.Controller.LTouch;

    protected override void Awake()
    {
        _fadeMaterial = InnerOrb?.material;
        _outerMaterial = OuterOrb?.material;
        if (_outerMaterial != null)
        {
            var tint = _outerMaterial.GetColor(TintColor);
            _originalOuterAlpha = tint.a;
            _outerMaterial.SetColor(TintColor, tint.WithAlpha(0));
            _fadeOuterTweenID = Tween.Value(gameObject, 0f, _originalOuterAlpha, 0.5f, a =>
            {
                if (_outerMaterial != null) _outerMaterial.SetColor(TintColor, _outerMaterial.GetColor(TintColor).WithAlpha(a));
            }).SetOnComplete(() => _fadeOuterTweenID = -1);
        }
        SetDissolveLevel(0);
    }

    /// <summary>Shows the inner orb to the given level: 0 fully dissolved, 1 solid.</summary>
    public void SetDissolveLevel(float level) => _fadeMaterial?.SetFloat(DissolveAmount, 1f - level);

    /// <summary>Runs the dissolve from one amount to another, replacing a dissolve already running.</summary>
    public void Fade(float begin, float end, float time)
    {
        CancelTween(ref _fadeTweenID);
        _fadeTweenID = Tween.Value(gameObject, begin, end, time, v => _fadeMaterial?.SetFloat(DissolveAmount, v))
            .SetOnComplete(() => _fadeTweenID = -1);
    }

    public void DissolveIn(float time) => Fade(1, 0, time);

    public void DissolveOut(float time) => Fade(0, 1, time);

    /// <summary>Shrinks the outer orb onto the inner one; then the orb bursts.</summary>
    public void ShrinkOuterOrb(float time)
    {
        if (OuterOrb == null) return;
        CancelTween(ref _shrinkTweenID);
        _shrinkTweenID = Tween.Scale(OuterOrb.gameObject, new Vector3(0.06f), time).SetOnComplete(() =>
        {
            _shrinkTweenID = -1;
            if (OuterOrb != null) OuterOrb.enabled = false;
            ExplodeTarget(0);
        });
    }

    /// <summary>The burst: the inner orb vanishes, the hand buzzes, the sound and particles follow, the orb goes.</summary>
    public void ExplodeTarget(float time)
    {
        if (InnerOrb != null) Tween.Scale(InnerOrb.gameObject, Vector3.Zero, 0.1f);
        CancelTween(ref _vibrateTweenID);
        var hand = Hand;
        _vibrateTweenID = Tween.Value(gameObject, 0f, 1f, VibrationSeconds,
            v => VrInput.SetControllerVibration(VibrationFrequency * (1 - v), VibrationAmplitude * (1 - v), hand))
            .SetOnComplete(() => _vibrateTweenID = -1);
        _emitTweenID = Tween.DelayedCall(gameObject, 0.02f, () =>
        {
            _emitTweenID = -1;
            PoofSound?.Play();
            ParticleSystem?.Emit(BurstParticles);
        });
        _destroyFadeTweenID = Tween.DelayedCall(gameObject, GoneAfterBurst, () =>
        {
            _destroyFadeTweenID = -1;
            Destroy(gameObject);
        });
    }

    // Nothing keeps running against a destroyed orb; a buzz cut short is switched off, not left at its last strength.
    protected override void OnDestroy()
    {
        if (_vibrateTweenID != -1) VrInput.SetControllerVibration(0, 0, Hand);
        CancelTween(ref _fadeTweenID);
        CancelTween(ref _destroyFadeTweenID);
        CancelTween(ref _emitTweenID);
        CancelTween(ref _shrinkTweenID);
        CancelTween(ref _vibrateTweenID);
        CancelTween(ref _fadeOuterTweenID);
    }

    private static void CancelTween(ref int id)
    {
        if (id == -1) return;
        Tween.Cancel(id);
        id = -1;
    }
}
