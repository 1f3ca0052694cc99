namespace Stillwend;

/// <summary>
/// The four audio levels of a preset or of the sliders: spatial depth, meditation, music and environment, each a
/// linear gain from 0 to 1. Two sets are equal only when all four floats are exactly equal (no tolerance), which is
/// how a preset button knows the sliders show its values.
/// </summary>
public sealed class AudioSliderValues : IEquatable<AudioSliderValues>
{
    /// <summary>The levels, 0 to 1.</summary>
    public float SpatialDepth, MeditationVolume, MusicVolume, EnvironmentVolume;

    /// <summary>All four levels 0.</summary>
    public AudioSliderValues() { }

    /// <summary>The four levels in slider order.</summary>
    public AudioSliderValues(float spatialDepth, float meditationVolume, float musicVolume, float environmentVolume)
        => Set(spatialDepth, meditationVolume, musicVolume, environmentVolume);

    /// <summary>The levels of the preset.</summary>
    public static AudioSliderValues From(AudioPreset preset)
        => new(preset.SpatialDepth, preset.MeditationVolume, preset.MusicVolume, preset.EnvironmentVolume);

    /// <summary>Replaces the four levels (no allocation, so a hover can refresh a button's copy).</summary>
    public void Set(float spatialDepth, float meditationVolume, float musicVolume, float environmentVolume)
    {
        SpatialDepth = spatialDepth;
        MeditationVolume = meditationVolume;
        MusicVolume = musicVolume;
        EnvironmentVolume = environmentVolume;
    }

    /// <summary>True when all four levels equal these exactly.</summary>
    public bool Matches(float spatialDepth, float meditationVolume, float musicVolume, float environmentVolume)
        => SpatialDepth == spatialDepth && MeditationVolume == meditationVolume
           && MusicVolume == musicVolume && EnvironmentVolume == environmentVolume;

    /// <inheritdoc/>
    public bool Equals(AudioSliderValues? other)
        => other is not null && Matches(other.SpatialDepth, other.MeditationVolume, other.MusicVolume, other.EnvironmentVolume);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as AudioSliderValues);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(SpatialDepth, MeditationVolume, MusicVolume, EnvironmentVolume);

    /// <inheritdoc/>
    public override string ToString()
        => FormattableString.Invariant($"depth {SpatialDepth}, meditation {MeditationVolume}, music {MusicVolume}, environment {EnvironmentVolume}");
}
