using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The greeting that opens onboarding: after the picture has faded in, the icon and the greeting rise into view, then
/// Begin and Skip; Begin is taken only once the reveal is over (8.1 s), Skip whenever the fader is idle.
/// </summary>
public sealed class OnboardingScreenHello : OnboardingMenu
{
    /// <summary>Seconds before the icon and the greeting start to rise.</summary>
    public const float ContentDelaySeconds = 3f;

    /// <summary>Seconds the icon and the greeting take to rise.</summary>
    public const float ContentFadeSeconds = 3f;

    /// <summary>Seconds after the greeting's start until Begin and Skip start to rise.</summary>
    public const float ButtonsDelaySeconds = 4f;

    /// <summary>Seconds Begin and Skip take to rise.</summary>
    public const float ButtonsFadeSeconds = 1f;

    /// <summary>Seconds after the buttons' start until Begin is taken.</summary>
    public const float BeginDelaySeconds = 1.1f;

    /// <summary>Volume of the Select and hover cues during onboarding (the front menu sets both back to 1).</summary>
    public const float OnboardingCueVolume = 0.3f;

    /// <summary>The spawned greeting content.</summary>
    public GameObject? onboardingScreenHello;

    /// <summary>The greeting's icon (the content's child 0).</summary>
    public Image? icon;

    /// <summary>Begin (the content's child 2), with its canvas group.</summary>
    public GameObject? beginButton;

    /// <summary>True once the reveal is over; Begin is ignored before.</summary>
    public bool doneFadingInMenu;

    private CanvasGroup? _contentGroup, _beginGroup, _skipGroup;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetUpHelloScreen();

    /// <summary>The frame without back, the content spawned and hidden, the quiet cues, and the reveal started.</summary>
    public void SetUpHelloScreen()
    {
        SetupOnboardingFrame();
        _elements?.BackButton?.SetActive(false);
        _skipGroup = CanvasGroupOf(_elements?.SkipButton);
        if (_skipGroup != null) _skipGroup.alpha = 0f;

        onboardingScreenHello = SpawnContent(Overlord.Instance?.SelectedConfig?.MenuElements.OnboardingScreenHello, nameof(MenuElements.OnboardingScreenHello));
        if (onboardingScreenHello != null)
        {
            var content = onboardingScreenHello.transform;
            _contentGroup = onboardingScreenHello.GetComponent<CanvasGroup>();
            icon = content.childCount > 0 ? content.GetChild(0).GetComponent<Image>() : null;
            beginButton = content.childCount > 2 ? content.GetChild(2).gameObject : null;
            _beginGroup = CanvasGroupOf(beginButton);
            if (icon == null || beginButton == null)
                Logger.Write(Enums.LoggingLevel.Warning, nameof(OnboardingScreenHello), nameof(SetUpHelloScreen),
                    "The greeting template needs the icon as child 0 and Begin as child 2; the missing part stays hidden.");
        }
        SetInteractable(beginButton, false);
        SetInteractable(_elements?.SkipButton, false);

        if (Overlord.Instance?.AudioManager is { } audio)
        {
            if (audio.Select != null) audio.Select.volume = OnboardingCueVolume;
            if (audio.OnHover != null) audio.OnHover.volume = OnboardingCueVolume;
        }
        StartRoutine(WaitAndFadeInMenu());
    }

    /// <summary>The reveal: wait 3 s; icon and greeting over 3 s; 4 s later Begin and Skip over 1 s; Begin taken 1.1 s after that.</summary>
    public IEnumerator WaitAndFadeInMenu()
    {
        doneFadingInMenu = false;
        yield return new WaitForSeconds(ContentDelaySeconds);
        if (icon != null)
        {
            var picture = icon;
            Tween.Value(gameObject, 0f, 1f, ContentFadeSeconds, a => picture.color = picture.color.WithAlpha(a));
        }
        if (_contentGroup != null)
        {
            var group = _contentGroup;
            Tween.Value(gameObject, 0f, 1f, ContentFadeSeconds, a => group.alpha = a);
        }
        yield return new WaitForSeconds(ButtonsDelaySeconds);
        SetInteractable(beginButton, true);
        SetInteractable(_elements?.SkipButton, true);
        if (_skipGroup != null)
        {
            var group = _skipGroup;
            Tween.Value(gameObject, 0f, 1f, ButtonsFadeSeconds, a => group.alpha = a);
        }
        if (_beginGroup != null)
        {
            var group = _beginGroup;
            Tween.Value(gameObject, 0f, 1f, ButtonsFadeSeconds, a => group.alpha = a);
        }
        yield return new WaitForSeconds(BeginDelaySeconds);
        doneFadingInMenu = true;
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        switch (capturedInput.InputType)
        {
            case Enums.InputType.Confirm when doneFadingInMenu:
                PlaySelect();
                GoForward();
                break;
            case Enums.InputType.Skip when FaderIdle:
                PlaySelect();
                CompleteOnboarding();
                break;
        }
    }

    private static CanvasGroup? CanvasGroupOf(GameObject? target) => target != null ? target.GetComponent<CanvasGroup>() : null;

    private static void SetInteractable(GameObject? target, bool interactable)
    {
        if (target != null && target.GetComponent<Button>() is { } button) button.interactable = interactable;
    }
}
