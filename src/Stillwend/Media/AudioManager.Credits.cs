using Stillwend.Engine.Audio;

namespace Stillwend;

// The menu sources' volumes kept over the credits, which fade them out.
public sealed partial class AudioManager
{
    private AudioSource? _creditsMusic, _creditsWind;
    private float _creditsMusicVolume = 1f, _creditsWindVolume = 1f;

    /// <summary>The menu-music source playing now, or null.</summary>
    public AudioSource? PlayingMenuMusic() => IsPlaying(MenuMusic1) ? MenuMusic1 : IsPlaying(MenuMusic2) ? MenuMusic2 : IsPlaying(MenuMusic3) ? MenuMusic3 : null;

    /// <summary>Keeps the volumes of the two menu sources the credits are about to fade.</summary>
    public void KeepVolumesForCredits(AudioSource? music, AudioSource? wind)
    {
        _creditsMusic = music;
        _creditsWind = wind;
        _creditsMusicVolume = music?.volume ?? 1f;
        _creditsWindVolume = wind?.volume ?? 1f;
    }

    /// <summary>Gives the two menu sources back the volumes they had before the credits.</summary>
    public void RestoreVolumesAfterCredits()
    {
        if (_creditsMusic != null) _creditsMusic.volume = _creditsMusicVolume;
        if (_creditsWind != null) _creditsWind.volume = _creditsWindVolume;
        _creditsMusic = _creditsWind = null;
    }
}
