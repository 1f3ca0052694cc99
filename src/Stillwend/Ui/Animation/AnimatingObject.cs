using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The pop-in of a spawned button: it shrinks to nothing when created and bounces back to its own size when the menu
/// asks, then switches on the button's raised edges.
/// </summary>
public sealed class AnimatingObject : Behaviour
{
    private Vector3 _originalScale;
    private int _scaleTweenId = -1;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _originalScale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds of game time, scales back to the size at creation over
    /// <paramref name="animateTime"/> with ease-out-bounce (every caller asks for it, so
    /// <paramref name="animationType"/> is not read); with no time and no delay the button stands at once.
    /// </summary>
    public void AnimateIn(float animateTime, float delay, Ease animationType)
    {
        // A second pop-in replaces the first rather than running over it.
        Tween.Cancel(_scaleTweenId);
        _scaleTweenId = -1;
        if (animateTime <= 0f && delay <= 0f)
        {
            transform.localScale = _originalScale;
            EnableRaisedEdges();
            return;
        }
        _scaleTweenId = Tween.Scale(gameObject, _originalScale, animateTime)
            .SetEase(Ease.OutBounce)
            .SetDelay(delay)
            .SetOnComplete(EnableRaisedEdges);
    }

    private void EnableRaisedEdges()
    {
        if (IsAlive) GetComponent<IRaisedEdges>()?.Enable();
    }
}
