using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// In the credits scene: fades the credits music in over 3 s, and out once after a short click, an Escape release or
/// 50 s of credits. Input in the first 3 s is ignored.
/// </summary>
public sealed class qvCreditsInput : Behaviour
{
    /// <summary>Seconds of the fade-in, during which input is ignored.</summary>
    public const float FadeInSeconds = 3f;

    /// <summary>The longest press that counts as a click.</summary>
    public const float ShortPressSeconds = 0.25f;

    public AudioSource? music;
    public bool once;
    public float currentTime;
    public float currentCreditsTime;
    public float creditsTimeToTransition = 50f;
    public bool shortPress;
    public float volume;
    public bool volumeFade;

    /// <summary>The fade-out has begun.</summary>
    public bool FadingOut => volumeFade;

    protected override void Start()
    {
        if (music != null) music.volume = 0f;
        currentTime = currentCreditsTime = volume = 0f;
        volumeFade = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        currentCreditsTime += dt;
        if (currentCreditsTime <= FadeInSeconds) volume += qvCredits.FadeRate * dt;
        else if (volumeFade) volume -= qvCredits.FadeRate * dt;
        if (music != null) music.volume = Math.Clamp(volume, 0f, 1f);

        if (currentCreditsTime > creditsTimeToTransition && !once) StartFadeOut();

        if (currentCreditsTime < FadeInSeconds) return;
        if (Input.GetMouseButtonDown(0))
        {
            currentTime = 0f;
            shortPress = false;
        }
        if (Input.GetMouseButton(0)) currentTime += dt;
        if (Input.GetMouseButtonUp(0) && currentTime <= ShortPressSeconds) shortPress = true;
        if ((shortPress || Input.GetKeyUp(KeyCode.Escape)) && !once) StartFadeOut();
    }

    /// <summary>Starts the fade-out, as a short press does (the roll's end calls this too).</summary>
    public void StartFadeOut()
    {
        if (once) return;
        once = true;
        StartRoutine(tapToMainMenu(0f));
    }

    private IEnumerator tapToMainMenu(float seconds)
    {
        volumeFade = true;
        EngineLog.Info("Fade Start");
        yield return null;
    }
}
