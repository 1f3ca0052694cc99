using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The recentre-view panel: it fades in over a quarter second showing its question, the recentring part hidden.</summary>
public sealed class RecenterMenu : Behaviour
{
    private const float FadeInSeconds = 0.25f;

    /// <summary>The part of the panel that asks the user.</summary>
    public GameObject? Questions;

    /// <summary>The part shown while recentring.</summary>
    public GameObject? Recentering;

    /// <summary>A text of the recentring part; this component leaves it as authored.</summary>
    public Text? RecenteringText;

    /// <summary>The panel's overall alpha.</summary>
    public CanvasGroup? CanvasGroup;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (CanvasGroup != null) CanvasGroup.alpha = 0f;
        else Logger.Write(Enums.LoggingLevel.Warning, "RecenterMenu", "Awake", $"{name} has no CanvasGroup; the panel shows without its fade-in");
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Questions != null) Questions.SetActive(true);
        if (Recentering != null) Recentering.SetActive(false);
        if (CanvasGroup is { } group) Tween.Value(gameObject, 0f, 1f, FadeInSeconds, alpha => group.alpha = alpha);
    }

    /// <summary>Destroys the panel; the entry for a button or an animation event of the template.</summary>
    public void DestroySelf() => Destroy(gameObject);
}
