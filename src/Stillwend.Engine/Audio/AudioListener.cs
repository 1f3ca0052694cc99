using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Audio;

/// <summary>Where the ears are: spatial sources are panned and attenuated relative to the first active listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of everything heard, 0..1.</summary>
    public static float volume { get; set; } = 1f;

    protected internal override void OnEnable() => AudioEngine.Current.listeners.Add(this);

    protected internal override void OnDisable() => AudioEngine.Current.listeners.Remove(this);
}

public enum AudioReverbPreset
{
    Off,
    Generic,
    Room,
    Bathroom,
    Livingroom,
    Stoneroom,
    Auditorium,
    Hallway,
    Cave,
    Arena,
    Hangar,
    Forest,
    Plain,
    Mountains,
    Underwater,
    User,
}

/// <summary>
/// A reverb around its object: full strength within the minimum distance of the listener, fading out by the maximum,
/// and off while its object is inactive.
/// </summary>
public sealed class AudioReverbZone : Behaviour
{
    private AudioReverbPreset presetValue = AudioReverbPreset.Generic;

    public float minDistance { get; set; } = 10f;

    public float maxDistance { get; set; } = 15f;

    /// <summary>Room size 0..1.</summary>
    public float roomSize { get; set; } = 0.5f;

    /// <summary>High-frequency damping 0..1.</summary>
    public float damping { get; set; } = 0.5f;

    /// <summary>Wet level 0..1.</summary>
    public float wetLevel { get; set; } = 0.3f;

    /// <summary>Dry level 0..1 (the untouched sound is kept; this scales nothing but is stored for authored data).</summary>
    public float dryLevel { get; set; } = 1f;

    public AudioReverbPreset reverbPreset
    {
        get => presetValue;
        set
        {
            presetValue = value;
            (float room, float damp, float wet) = value switch
            {
                AudioReverbPreset.Off => (0f, 0f, 0f),
                AudioReverbPreset.Room => (0.35f, 0.6f, 0.2f),
                AudioReverbPreset.Bathroom => (0.45f, 0.2f, 0.35f),
                AudioReverbPreset.Livingroom => (0.3f, 0.7f, 0.15f),
                AudioReverbPreset.Stoneroom => (0.55f, 0.3f, 0.3f),
                AudioReverbPreset.Auditorium => (0.75f, 0.4f, 0.3f),
                AudioReverbPreset.Hallway => (0.6f, 0.4f, 0.28f),
                AudioReverbPreset.Cave => (0.9f, 0.25f, 0.4f),
                AudioReverbPreset.Arena => (0.85f, 0.45f, 0.32f),
                AudioReverbPreset.Hangar => (0.95f, 0.4f, 0.35f),
                AudioReverbPreset.Forest => (0.5f, 0.8f, 0.15f),
                AudioReverbPreset.Plain => (0.3f, 0.8f, 0.08f),
                AudioReverbPreset.Mountains => (0.8f, 0.7f, 0.18f),
                AudioReverbPreset.Underwater => (0.7f, 0.95f, 0.45f),
                AudioReverbPreset.User => (roomSize, damping, wetLevel),
                _ => (0.5f, 0.5f, 0.25f),
            };
            roomSize = room;
            damping = damp;
            wetLevel = wet;
        }
    }

    protected internal override void OnEnable() => AudioEngine.Current.zones.Add(this);

    protected internal override void OnDisable() => AudioEngine.Current.zones.Remove(this);

    /// <summary>0..1 strength at a listener position.</summary>
    public float InfluenceAt(System.Numerics.Vector3 listener)
    {
        float d = System.Numerics.Vector3.Distance(listener, transform.position);
        if (d <= minDistance) return 1f;
        if (d >= maxDistance || maxDistance <= minDistance) return 0f;
        return 1f - (d - minDistance) / (maxDistance - minDistance);
    }
}
