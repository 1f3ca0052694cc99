using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The header label of a content menu: it starts invisible and lifted by <see cref="VerticalOffset"/>, and
/// <see cref="AnimateIn"/> fades it up over 0.5 s while it settles back over <see cref="AnimationTime"/>.
/// </summary>
public sealed class HeaderText : Behaviour, ISelfAnimatingLabel
{
    /// <summary>Seconds of the fade-in.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>The label; the text element on the same object when none is authored.</summary>
    public Text? Text;

    /// <summary>Seconds of the settle back to the authored place.</summary>
    public float AnimationTime = 0.5f;

    /// <summary>Local units the label starts above its authored place.</summary>
    public float VerticalOffset = 20f;

    private float _originalAlpha = 1f;
    private Vector3 _originalPosition;
    private int _fadeTweenId = -1;
    private int _moveTweenId = -1;

    /// <summary>The text's alpha as authored, faded up to by <see cref="AnimateIn"/>.</summary>
    public float OriginalAlpha => _originalAlpha;

    /// <summary>The authored local position, settled into by <see cref="AnimateIn"/>.</summary>
    public Vector3 OriginalPosition => _originalPosition;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Text ??= GetComponent<Text>();
        if (Text != null) _originalAlpha = Text.color.a;
        _originalPosition = transform.localPosition;
        SetAlpha(0f);
        transform.localPosition = _originalPosition with { Y = _originalPosition.Y + VerticalOffset };
    }

    /// <summary>Writes the header's text.</summary>
    public void SetText(string text)
    {
        if (Text != null) Text.text = text;
    }

    /// <summary>Gives the text colour the alpha and keeps its red, green and blue.</summary>
    public void SetAlpha(float a)
    {
        if (Text == null) return;
        var c = Text.color;
        Text.color = new Engine.Rendering.Color(c.r, c.g, c.b, a);
    }

    /// <summary>Fades the label from invisible to its authored alpha and moves it back to its authored place.</summary>
    public void AnimateIn()
    {
        if (_fadeTweenId >= 0) Tween.Cancel(_fadeTweenId);
        if (_moveTweenId >= 0) Tween.Cancel(_moveTweenId);
        _fadeTweenId = Tween.Value(gameObject, 0f, _originalAlpha, FadeSeconds, SetAlpha).SetEase(Ease.OutQuad).Id;
        _moveTweenId = Tween.MoveLocal(gameObject, _originalPosition, AnimationTime).SetEase(Ease.OutQuad).Id;
    }
}
