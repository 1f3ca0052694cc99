using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A carousel tile: a label over two picture layers that cross-fade through the tile's pictures every three seconds;
/// the upper layer fades in and out by turns and the hidden layer takes the next picture, so no change jumps.
/// </summary>
public sealed class AnimateEnvironmentButton : Behaviour
{
    /// <summary>Seconds between cross-fades.</summary>
    public const float Interval = 3f;

    /// <summary>Seconds of one cross-fade.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>The pictures shown.</summary>
    public List<Texture> Textures = new();

    /// <summary>The label.</summary>
    public Text? Label;

    /// <summary>The lower picture layer.</summary>
    public RawImage? Image1;

    /// <summary>The upper picture layer, drawn over <see cref="Image1"/>.</summary>
    public RawImage? Image2;

    private int _textureIndex;

    /// <summary>True while the next cross-fade brings <see cref="Image2"/> in.</summary>
    public bool isFirst = true;

    private int _timerId = -1, _fadeId = -1;

    /// <summary>Shows the label and the first picture and starts the cross-fade timer (two pictures or more).</summary>
    public void StartAnimation(List<Texture> textures, string label)
    {
        if (Label != null)
        {
            Label.text = label;
            Label.languageHint = LanguageCulture.CurrentTag;
        }
        Textures = textures ?? new List<Texture>();
        int n = Textures.Count;
        if (n < 2)
        {
            // Nothing to cross-fade: the one picture (or the label alone) stays, with no timer.
            Logger.Write(Enums.LoggingLevel.Warning, nameof(AnimateEnvironmentButton), nameof(StartAnimation),
                $"The carousel entry '{label}' has {n} picture{(n == 1 ? "" : "s")} and needs two to cross-fade; it shows {(n == 1 ? "its one picture" : "its label only")}.");
            if (Image1 != null)
            {
                Image1.enabled = n == 1;
                if (n == 1) Image1.texture = Textures[0];
                Image1.color = Image1.color.SetAlphaNew(1f);
            }
            if (Image2 != null)
            {
                Image2.enabled = false;
                Image2.color = Image2.color.SetAlphaNew(0f);
            }
            return;
        }

        _textureIndex = 2 % n;
        if (Image1 != null)
        {
            Image1.texture = Textures[0];
            Image1.color = Image1.color.SetAlphaNew(1f);
        }
        if (Image2 != null)
        {
            Image2.texture = Textures[1];
            Image2.color = (Image1?.color ?? Image2.color).SetAlphaNew(0f);
        }
        ScheduleNext();
    }

    /// <summary>The picture index the next load takes.</summary>
    public int TextureIndex => _textureIndex;

    private void ScheduleNext()
    {
        _timerId = Tween.DelayedCall(gameObject, Interval, () =>
        {
            ScheduleNext();
            CrossFade();
        }).Id;
    }

    private void CrossFade()
    {
        bool fadingIn = isFirst;
        _fadeId = Tween.Value(gameObject, 0f, 1f, FadeSeconds, v =>
        {
            if (Image2 == null) return;
            var baseColor = Image1?.color ?? Image2.color;
            Image2.color = baseColor.SetAlphaNew(fadingIn ? v : 1f - v);
        }).SetOnComplete(() =>
        {
            _fadeId = -1;
            int n = Textures.Count;
            if (n == 0) return;
            _textureIndex = (_textureIndex + 1) % n;
            if (isFirst)
            {
                if (Image1 != null) Image1.texture = Textures[_textureIndex];
            }
            else if (Image2 != null)
            {
                Image2.color = Image2.color.SetAlphaNew(0f);
                Image2.texture = Textures[_textureIndex];
            }
            isFirst = !isFirst;
        }).Id;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_timerId >= 0) Tween.Cancel(_timerId);
        if (_fadeId >= 0) Tween.Cancel(_fadeId);
        _timerId = _fadeId = -1;
    }
}
