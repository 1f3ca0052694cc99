using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>Grows its object from nothing each time it is enabled, by its own settings.</summary>
public sealed class ScaleObjectOnEnable : Behaviour
{
    /// <summary>The scale reached on every axis.</summary>
    public float ScaleUpSize;

    /// <summary>Seconds of the growth.</summary>
    public float Time;

    /// <summary>Ease of the growth.</summary>
    public Ease TweenType;

    private int _scaleTweenId = -1;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // A growth still running from the last enable would otherwise hand the new one its start.
        Tween.Cancel(_scaleTweenId);
        transform.localScale = Vector3.Zero;
        _scaleTweenId = Tween.Scale(gameObject, new Vector3(ScaleUpSize), Time).SetEase(TweenType);
    }
}
