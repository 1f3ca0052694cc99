using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>One complete choice of what to run: place, group, meditation, music and, for a timed session, its end.</summary>
public class MeditationSettings : NetworkSerializableRecord
{
    /// <summary>The place.</summary>
    public Environment? Environment;

    /// <summary>The group the place was chosen from.</summary>
    public EnvironmentGroup? EnvironmentGroup;

    /// <summary>The narrated meditation; none for a timed session.</summary>
    public Meditation? Meditation;

    /// <summary>The background music.</summary>
    public MusicTrack? MusicTrack;

    /// <summary>End of a timed session; <see cref="DateTime.MaxValue"/> means open-ended.</summary>
    public DateTime EndTime = DateTime.MinValue;

    /// <summary>Length of a timed session in minutes; 0 for open-ended.</summary>
    public int MeditationLength;

    /// <summary>The Audio mode record when a meditation is chosen, else the Timed one.</summary>
    public MeditationMode? MeditationMode =>
        Meditation != null ? Overlord.Config.MeditationModes.GetAudioMode() : Overlord.Config.MeditationModes.GetTimedMode();

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { Environment?.TranslationID ?? "" };
}

/// <summary>A featured preset of the front menu.</summary>
public sealed class FeaturedMeditation : MeditationSettings
{
    /// <summary>Carried for completeness; nothing reads it.</summary>
    public AssetRef<Sprite> FeaturedImage = new();
}

/// <summary>The preset of a live event, chosen by the launch's deep-link message.</summary>
public sealed class DeepLinkedMeditation : MeditationSettings
{
    /// <summary>The launch message that selects this preset.</summary>
    public string DeepLinkMessage = "";

    /// <summary>File name of the event's audio on the content server.</summary>
    public string EventAudioName = "";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public string EventAudioClipPath = "";

    /// <summary>File name of the event's picture on the content server.</summary>
    public string EventImageName = "";

    /// <summary>The picture the event menu shows.</summary>
    public AssetRef<Sprite> EventImage = new();
}
