using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>In a menu place: lowers the music and the wind, then loads the credits scene.</summary>
public sealed class qvCredits : Behaviour
{
    /// <summary>Volume units a second of the fade.</summary>
    public const float FadeRate = 0.333f;

    /// <summary>Seconds from the call to the load of the credits scene.</summary>
    public const float WaitBeforeLoad = 2.95f;

    /// <summary>The name of the credits scene.</summary>
    public const string CreditsSceneName = "QV-Credits";

    public AudioSource? music, wind;
    public float volume = 1f;
    public bool volumeFade;

    protected override void Start()
    {
        volume = 1f;
        volumeFade = false;
    }

    /// <summary>Starts the fade, and the load of the credits scene 2.95 s later.</summary>
    public void qvLoadCredits() => StartRoutine(tapToMainMenu(WaitBeforeLoad));

    private IEnumerator tapToMainMenu(float seconds)
    {
        volumeFade = true;
        yield return new WaitForSeconds(seconds);
        SceneManager.LoadScene(CreditsSceneName);
    }

    protected override void Update()
    {
        if (!volumeFade) return;
        volume -= FadeRate * Time.deltaTime;
        float v = Math.Clamp(volume, 0f, 1f);
        if (music != null) music.volume = v;
        if (wind != null) wind.volume = v;
    }
}
