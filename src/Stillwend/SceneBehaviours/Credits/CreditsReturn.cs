using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Beside the credits input: the roll's end starts the music's fade-out; once the credits music is silent the menu
/// sources get back the volumes they had before the credits, and the front menu's place loads.
/// </summary>
public sealed class CreditsReturn : Behaviour
{
    /// <summary>The roll whose end starts the fade-out.</summary>
    public Credits? roll;

    /// <summary>Seconds of the picture's fade back in once the scene is in.</summary>
    public float fadeInSeconds = 1f;

    private qvCreditsInput? _input;
    private bool _returning;

    /// <summary>The way back has started.</summary>
    public bool Returning => _returning;

    protected override void Start()
    {
        _input = GetComponent<qvCreditsInput>();
        roll ??= FindFirst<Credits>();
        if (roll != null)
        {
            roll.endListeners += OnRollEnded;
            if (roll.Ended) OnRollEnded(roll);
        }
        else Logger.Write(Enums.LoggingLevel.Warning, "The credits scene has no roll; only a click or Escape leads back.");
        Overlord.ScreenFader?.Fade(Overlord.ScreenFader.CurrentAlpha, 0f, fadeInSeconds);
    }

    protected override void OnDestroy()
    {
        if (roll != null) roll.endListeners -= OnRollEnded;
    }

    private void OnRollEnded(Credits ended) => _input?.StartFadeOut();

    protected override void Update()
    {
        if (_returning || _input == null || !_input.FadingOut) return;
        if (_input.music != null && _input.music.volume > 0f) return;
        _returning = true;
        Overlord.Instance?.AudioManager?.RestoreVolumesAfterCredits();
        if (Overlord.AppManager is { } app) app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
    }
}
