using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend.MovementTraining;

/// <summary>One flash: it grows fast and fades out over a second, then hides until the next start.</summary>
public sealed class qvArcadeEffect : Behaviour
{
    public static readonly Vector3 FullSize = new(20, 20, 20);

    public new Transform? transform;
    public MeshRenderer? renderer;
    public bool isLeft = true;
    public bool doEffect;

    private Material? material;
    private int resetId = -1;

    private Transform Own => transform ?? base.transform;

    /// <summary>The colour the flash starts at: near black for the left, white for the right, at 20/255 alpha.</summary>
    public Color StartColor => isLeft ? new Color(9 / 255f, 9 / 255f, 9 / 255f, 20 / 255f) : new Color(1, 1, 1, 20 / 255f);

    // Reset as it is made rather than on its first frame: the pool hides the flashes on its own first frame, and a
    // flash first shown by a beat would otherwise run that first-frame reset and vanish at once.
    protected override void Awake() => ResetEffect();

    public void ResetEffect()
    {
        doEffect = false;
        material ??= renderer?.material;
        material?.SetColor(KestravaTarget.TintColor, StartColor);
        Own.localPosition = Vector3.Zero;
        Own.localScale = Vector3.Zero;
        gameObject.SetActive(false);
    }

    public void StartEffect()
    {
        doEffect = true;
        Tween.Cancel(resetId);
        resetId = Tween.DelayedCall(gameObject, 1f, ResetEffect);
    }

    protected override void Update()
    {
        if (!doEffect) return;
        float dt = Time.deltaTime;
        Own.localScale = Vector3.Lerp(Own.localScale, FullSize, Math.Clamp(2 * dt, 0, 1));
        if (material == null) return;
        var tint = material.GetColor(KestravaTarget.TintColor);
        material.SetColor(KestravaTarget.TintColor, Color.Lerp(tint, tint.WithAlpha(0), Math.Clamp(3 * dt, 0, 1)));
    }
}

/// <summary>Fires its flashes in turn, one per beat the music's beat trigger reports.</summary>
public sealed class qvBeatEffectPool : Behaviour
{
    public BeatTrigger? visMessageTrigger;
    public List<qvArcadeEffect?> beatEffect = new();
    public int beatEffectIndex;

    protected override void Start()
    {
        foreach (var effect in beatEffect) effect?.gameObject.SetActive(false);
    }

    /// <summary>Shows the next flash and starts it; it resets itself a second later.</summary>
    public void DropTheBeat()
    {
        if (beatEffect.Count == 0) return;
        beatEffectIndex = (beatEffectIndex + 1) % beatEffect.Count;
        var effect = beatEffect[beatEffectIndex];
        if (effect == null) return;
        effect.gameObject.SetActive(true);
        effect.StartEffect();
    }

    public void SetVisualizerThreshold(float threshold)
    {
        if (visMessageTrigger != null) visMessageTrigger.threshold = threshold;
    }
}

/// <summary>Puts a multiplier effect on the right controller when F is pressed.</summary>
public sealed class qvMultiplierEffectController : Behaviour
{
    public GameObject? multiplierEffect;
    public Transform? rightController;

    protected override void Update()
    {
        if (multiplierEffect != null && rightController != null && Input.GetKeyDown(KeyCode.F))
            Instantiate(multiplierEffect, rightController);
    }
}
