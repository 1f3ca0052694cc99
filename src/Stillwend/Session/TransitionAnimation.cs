using System.Collections;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The scene-entry transition: a particle window opens and a shield portal swells while wind blows; at 5.1 s the
/// place is switched on behind the veil, the veil and particles fade, and about 10.1 s after it began the object
/// shrinks away and destroys itself, which opens pausing and reports a started meditation. While it exists a timed
/// session's end moves on with it, so the transition uses none of the session's time.
/// </summary>
public sealed class TransitionAnimation : Behaviour
{
    /// <summary>Seconds from the start at which the place is switched on.</summary>
    public const float SceneShownAt = 5.1f;

    /// <summary>The particle window; moved away during the transition.</summary>
    public GameObject? Window;

    /// <summary>Authored part of the template; the component leaves it alone.</summary>
    public GameObject? ShieldShell;

    /// <summary>The shield portal: grows from nothing to its authored scale and follows <see cref="ShieldPosition"/>.</summary>
    public GameObject? PortalShield;

    /// <summary>Where the portal is held every frame.</summary>
    public Transform? ShieldPosition;

    /// <summary>The window's particles: size, alpha, emission rate and shape are animated.</summary>
    public ParticleSystem? WindowParticles;

    /// <summary>Wind-blown particles, emitting for the first 4.1 s.</summary>
    public ParticleSystem? WindParticles;

    /// <summary>The veil in front of the scene; its colour alpha is animated.</summary>
    public Material? BlackoutMaterial;

    /// <summary>The wind zone, switched off at 4.1 s.</summary>
    public GameObject? WindZone;

    private MeshRenderer? _portalShieldMeshRenderer;
    private Vector3 _originalWindowSize;
    private Vector3 _originalPortalSize;
    private GameObject? sceneParent;
    private ParticleSystem.EmissionModule? _windEmission;
    private bool _destroyed;

    protected override void Start()
    {
        sceneParent = Overlord.Instance?.currentSceneParent;
        _portalShieldMeshRenderer = PortalShield != null ? PortalShield.GetComponent<MeshRenderer>() : null;
        if (Window != null) _originalWindowSize = Window.transform.localScale;
        if (PortalShield != null)
        {
            _originalPortalSize = PortalShield.transform.localScale;
            PortalShield.transform.localScale = Vector3.Zero;
        }
        FadeInParticleAlpha(0f);
        if (BlackoutMaterial != null) BlackoutMaterial.color = WithAlpha(BlackoutMaterial.color, 1f);
        ChangeWindowParticlesSize(0.01f);
        ChangeShellSize(0f);
        ChangeBlackoutAlpha(1f);
        if (WindowParticles != null)
        {
            WindowParticles.emission.enabled = false;
            WindowParticles.emission.rateOverTime = 0f;
        }
        if (WindParticles != null) WindParticles.emission.enabled = false;
        StartRoutine(DoTransitionStuff());
    }

    private IEnumerator DoTransitionStuff()
    {
        _windEmission = WindParticles?.emission;
        if (_windEmission != null) _windEmission.enabled = true;
        if (WindowParticles != null) WindowParticles.emission.enabled = true;
        Tween.Value(gameObject, 0.01f, 0.15f, 5f, ChangeWindowParticlesSize);
        Tween.Value(gameObject, 0f, 1f, 2f, FadeInParticleAlpha);
        Tween.Value(gameObject, 200f, 1000f, 4f, IncreaseParticleSpawn);
        Tween.Value(gameObject, 0f, 1.5f, 9.5f, ChangeShellSize).SetEase(Ease.InOutQuad);
        if (PortalShield != null) Tween.Scale(PortalShield, _originalPortalSize, 9.5f).SetEase(Ease.InOutQuad);
        Tween.Value(gameObject, 0f, 1f, 2f, ChangeShieldPortalAlpha).SetEase(Ease.InQuad);
        if (Window != null) Tween.MoveLocalZ(Window, Window.transform.localPosition.Z - 5f, 10f).SetEase(Ease.InQuad);
        var audio = Overlord.Instance?.AudioManager;
        audio?.SwitchToTransitionSnapshot(3f);
        audio?.TriggerSound(Enums.SoundCue.Transition, false, null);
        yield return new WaitForSeconds(4.1f);

        if (WindZone != null) WindZone.SetActive(false);
        if (_windEmission != null) _windEmission.enabled = false;
        yield return new WaitForSeconds(1f);

        if (sceneParent.Alive())
        {
            sceneParent!.SetActive(true);
            Overlord.AppManager?.ApplyToggleSettings();
        }
        yield return new WaitForSeconds(0.5f);

        Tween.Value(gameObject, 1f, 0f, 2f, FadeInParticleAlpha);
        Tween.Value(gameObject, 1f, 0f, 2f, ChangeBlackoutAlpha);
        audio?.SwitchToInMeditationSnapshot(2f);
        yield return new WaitForSeconds(0.5f);

        Tween.Value(gameObject, 1f, 0f, 2f, ChangeShieldPortalAlpha);
        yield return new WaitForSeconds(3f);

        Tween.Scale(gameObject, Vector3.Zero, 1f).SetEase(Ease.InQuad).SetOnComplete(() =>
        {
            Camera.main?.SetLayerVisible(AppManager.LensFlareLayer, true);
            Destroy(gameObject);
        });
    }

    protected override void Update()
    {
        if (PortalShield != null && ShieldPosition != null) PortalShield.transform.position = ShieldPosition.position;
        var settings = AppManager.Session.MeditationSettings;
        if (settings.MeditationLength > 0 && settings.EndTime < DateTime.MaxValue.AddSeconds(-1))
            settings.EndTime = settings.EndTime.AddSeconds(Engine.Runtime.Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        EngineLog.Info("Destroying transition animation");
        if (Overlord.Instance is { } root) root.transitionAnimationFinished = true;
        AchievementHelper.MeditationStarted();
    }

    /// <summary>
    /// Removes every running transition at once (its end runs as when it destroys itself): a return to the front menu
    /// cancels the tweens that would have ended it, and it must not stay in front of the user.
    /// </summary>
    public static void RemoveRunning()
    {
        foreach (var transition in FindAll<TransitionAnimation>())
            if (transition.gameObject.Alive()) DestroyImmediate(transition.gameObject);
    }

    /// <summary>Start colour of the window particles keeps its hue and takes alpha v.</summary>
    public void FadeInParticleAlpha(float value)
    {
        if (_destroyed || WindowParticles == null) return;
        WindowParticles.main.startColor = WithAlpha(WindowParticles.main.startColor, value);
    }

    /// <summary>Start size of the window particles.</summary>
    public void ChangeWindowParticlesSize(float value)
    {
        if (_destroyed || WindowParticles == null) return;
        WindowParticles.main.startSize = value;
    }

    /// <summary>Scale of the window particles' emission shape: (1.5, v, v).</summary>
    public void ChangeShellSize(float value)
    {
        if (_destroyed || WindowParticles == null) return;
        WindowParticles.shape.scale = new Vector3(1.5f, value, value);
    }

    /// <summary>Alpha of the veil's colour; the veil is shared, so this acts after the object is gone too.</summary>
    public void ChangeBlackoutAlpha(float value)
    {
        if (BlackoutMaterial != null) BlackoutMaterial.color = WithAlpha(BlackoutMaterial.color, value);
    }

    /// <summary>Alpha of "_TintColor" of the portal's shared material.</summary>
    public void ChangeShieldPortalAlpha(float value)
    {
        if (_destroyed) return;
        var material = _portalShieldMeshRenderer?.sharedMaterial;
        if (material == null) return;
        material.SetColor(Material.TintColorProperty, WithAlpha(material.GetColor(Material.TintColorProperty), value));
    }

    /// <summary>Emission rate over time of the window particles, per second.</summary>
    public void IncreaseParticleSpawn(float value)
    {
        if (_destroyed || WindowParticles == null) return;
        WindowParticles.emission.rateOverTime = value;
    }

    private static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, alpha);
}
