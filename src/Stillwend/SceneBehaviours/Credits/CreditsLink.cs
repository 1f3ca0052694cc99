using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// Beside the front menu's Credits button: on its click, hands the menu's music and wind to the place's credits
/// loader and starts it, with the picture fading to black before the credits scene comes in.
/// </summary>
public sealed class CreditsLink : Behaviour
{
    /// <summary>The Credits button whose click this listens to; the one on the same object when not set.</summary>
    public Button? button;

    /// <summary>Seconds of the fade to black (within the loader's wait).</summary>
    public float fadeOutSeconds = 2.5f;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OpenCredits);
    }

    /// <summary>Leaves the front menu for the credits, when the place has a credits loader.</summary>
    public void OpenCredits()
    {
        var loader = FindFirst<qvCredits>();
        if (loader == null || loader.gameObject.scene != SceneManager.GetActiveScene())
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"The scene '{SceneManager.GetActiveScene().name}' has no credits loader; the credits do not open.");
            return;
        }
        var audio = Overlord.Instance?.AudioManager;
        audio?.TriggerSound(Enums.SoundCue.Select, false, null);
        if (FindFirst<FrontMenu>() is { } menu)
        {
            Tween.Cancel(menu.gameObject, true);
            Destroy(menu.gameObject);
        }
        AppManager.AppState.AppState = Enums.AppState.Credits;
        if (audio != null)
        {
            loader.music = audio.PlayingMenuMusic() ?? audio.MenuMusic1;
            loader.wind = audio.WindSound;
            audio.KeepVolumesForCredits(loader.music, loader.wind);
        }
        Overlord.ScreenFader?.Fade(Overlord.ScreenFader.CurrentAlpha, 1f, fadeOutSeconds);
        loader.qvLoadCredits();
    }
}
