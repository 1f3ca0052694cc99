using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// One visible line of the credits roll: fills itself in, rises at the roll's speed, fades in once it has risen its
/// own height, asks for the next line right below it, fades out near the top of the panel and removes itself.
/// </summary>
public abstract class CreditLineInstance : Behaviour
{
    public float speed;
    public float fadeTime;
    public Vector2 pos;
    public RectTransform? rect;
    public bool nextLine;
    private bool _destroyed;

    /// <summary>Shows the line's texts or picture.</summary>
    public abstract void setVisual(string data, string data2);

    /// <summary>Fades the line in over the given seconds.</summary>
    public abstract void fadeIn(float time);

    /// <summary>Fades the line out over the given seconds.</summary>
    public abstract void fadeOut(float time);

    /// <summary>Starts the line: starts invisible at its anchored place, then fades in, fades out and goes by delayed calls.</summary>
    public void go(string data, string data2, int height, float speed, float fadeTime)
    {
        this.speed = speed;
        this.fadeTime = Math.Clamp(fadeTime, 0f, 10f);
        setVisual(data, data2);
        fadeOut(0f);
        rect = transform as RectTransform;
        if (rect != null) pos = rect.anchoredPosition;
        if (this.speed <= 0f) return;
        float own = rect?.sizeDelta.Y ?? 0f;
        Tween.DelayedCall(gameObject, own / this.speed, fadeIn);
        float t = (height - this.fadeTime * this.speed) / this.speed;
        Tween.DelayedCall(gameObject, Math.Max(0f, t), fadeOut);
        Tween.DelayedCall(gameObject, Math.Max(0f, t + this.fadeTime + 0.1f), destroy);
    }

    /// <summary>The delayed fade-in.</summary>
    public void fadeIn() => fadeIn(fadeTime);

    /// <summary>The delayed fade-out.</summary>
    public void fadeOut() => fadeOut(fadeTime);

    /// <summary>The delayed end: counts the line as gone on the roll and removes it at once.</summary>
    public void destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (Credits.getInstance() is { } roll) roll.LineGone();
        Tween.Cancel(gameObject);
        DestroyImmediate(gameObject);
    }

    protected override void Update()
    {
        if (rect == null) return;
        pos.Y += speed * Time.deltaTime;
        rect.anchoredPosition = pos;
        if (!nextLine && pos.Y > rect.sizeDelta.Y)
        {
            nextLine = true;
            Credits.getInstance()?.spawnNext();
        }
    }

    /// <summary>Fades one graphic to an alpha; at once when the time is 0.</summary>
    protected static void FadeGraphic(Graphic? graphic, float to, float time, ref int fadeId)
    {
        if (graphic == null) return;
        if (fadeId > 0) Tween.Cancel(fadeId);
        fadeId = 0;
        if (time <= 0f) graphic.alpha = to;
        else fadeId = Tween.Alpha(graphic, to, time);
    }
}

/// <summary>A title line: one text.</summary>
public sealed class CreditLineInstanceTitle : CreditLineInstance
{
    public Text? text;

    public override void setVisual(string data, string data2)
    {
        text ??= GetComponent<Text>();
        if (text != null) text.text = data;
    }

    private int _fade;

    public override void fadeIn(float time) => FadeGraphic(text ??= GetComponent<Text>(), 1f, time, ref _fade);

    public override void fadeOut(float time) => FadeGraphic(text ??= GetComponent<Text>(), 0f, time, ref _fade);
}

/// <summary>A line of one column: one text.</summary>
public sealed class CreditLineInstanceSingleColumn : CreditLineInstance
{
    public Text? text;

    public override void setVisual(string data, string data2)
    {
        text ??= GetComponent<Text>();
        if (text != null) text.text = data;
    }

    private int _fade;

    public override void fadeIn(float time) => FadeGraphic(text ??= GetComponent<Text>(), 1f, time, ref _fade);

    public override void fadeOut(float time) => FadeGraphic(text ??= GetComponent<Text>(), 0f, time, ref _fade);
}

/// <summary>A line of two columns: a header and a text, side by side.</summary>
public sealed class CreditLineInstanceTwoColumns : CreditLineInstance
{
    /// <summary>The two child objects carrying the texts.</summary>
    public GameObject? header, text;

    private Text? HeaderText => header != null ? header.GetComponent<Text>() : null;

    private Text? SecondText => text != null ? text.GetComponent<Text>() : null;

    public override void setVisual(string data, string data2)
    {
        if (HeaderText is { } h) h.text = data;
        if (SecondText is { } t) t.text = data2;
    }

    private int _headerFade, _textFade;

    public override void fadeIn(float time)
    {
        FadeGraphic(HeaderText, 1f, time, ref _headerFade);
        FadeGraphic(SecondText, 1f, time, ref _textFade);
    }

    public override void fadeOut(float time)
    {
        FadeGraphic(HeaderText, 0f, time, ref _headerFade);
        FadeGraphic(SecondText, 0f, time, ref _textFade);
    }
}

/// <summary>A picture line: a built-in picture by name, the line as tall as the picture.</summary>
public sealed class CreditLineInstanceImage : CreditLineInstance
{
    public Image? image;

    public override void setVisual(string data, string data2)
    {
        image ??= GetComponent<Image>();
        var picture = BuiltInPictures.Load(data);
        if (picture == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"The credits picture '{data}' is not among the built-in pictures; the line shows its template.");
            return;
        }
        if (transform is RectTransform r) r.sizeDelta = new Vector2(r.sizeDelta.X, picture.rect.height);
        if (image != null) image.sprite = picture;
    }

    private int _fade;

    public override void fadeIn(float time) => FadeGraphic(image ??= GetComponent<Image>(), 1f, time, ref _fade);

    public override void fadeOut(float time) => FadeGraphic(image ??= GetComponent<Image>(), 0f, time, ref _fade);
}

/// <summary>An empty line: an invisible spacer.</summary>
public sealed class CreditLineInstanceSpace : CreditLineInstance
{
    public override void setVisual(string data, string data2) { }

    public override void fadeIn(float time) { }

    public override void fadeOut(float time) { }
}
