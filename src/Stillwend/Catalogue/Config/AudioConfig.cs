using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A snapshot of the audio configuration's mixer, named as authored and found when used.</summary>
public sealed class SnapshotRef : IAuthoredText
{
    /// <summary>An empty reference.</summary>
    public SnapshotRef() { }

    /// <summary>A reference to the snapshot name, for code and tests.</summary>
    public SnapshotRef(string name) => Text = name;

    /// <inheritdoc/>
    public string Text { get; private set; } = "";

    /// <inheritdoc/>
    public string? Bind(string text, CatalogueLoadContext context)
    {
        Text = text;
        return null;
    }

    /// <summary>The snapshot of that name in the mixer, or null.</summary>
    public AudioMixerSnapshot? Resolve(AudioMixer? mixer) => Text.Length == 0 ? null : mixer?.FindSnapshot(Text);

    /// <inheritdoc/>
    public override string ToString() => Text;
}

/// <summary>Audio settings: the audio manager's template, the mixer and its snapshots, and the audio presets.</summary>
public sealed class AudioConfig : AuthoredRecord
{
    /// <summary>The spawned audio manager; set once at start.</summary>
    [NotAuthored]
    public AudioManager? AudioManager;

    /// <summary>Template carrying the audio manager.</summary>
    public TemplateRef AudioManagerTemplate = new();

    /// <summary>The application's mixer: groups, exposed parameters and the snapshots below.</summary>
    public AudioMixer? Mixer;

    /// <summary>Interface clips; carried for completeness (the audio manager has its own sources).</summary>
    public AssetRef<AudioClip> Select = new(), Back = new(), OnHover = new(), OffHover = new(), MenuMusic1 = new(), MenuMusic2 = new();

    /// <summary>The mixer states the audio manager moves between.</summary>
    public SnapshotRef MainMenuSnapshot = new(), PreviewingMeditationSnapshot = new(), PreviewingMusicSnapshot = new(),
        SamplesSnapshot = new(), InMeditationSnapshot = new(), PauseMenuSnapshot = new(), TransitionSnapshot = new();

    /// <summary>The presets of the sound settings screens.</summary>
    public List<AudioPreset> AudioPresets = new();

    /// <summary>Sample clips; carried for completeness.</summary>
    public AssetRef<AudioClip> MeditationSample = new(), MusicSample = new(), EnvironmentSample = new();

    /// <summary>Instantiates the audio manager's template under the parent and keeps its manager here and on the root object.</summary>
    public void SpawnAudioManager(Transform parent)
    {
        var instance = AudioManagerTemplate.Instantiate(parent);
        AudioManager = instance != null ? instance.GetComponent<AudioManager>() : null;
        if (Overlord.Instance != null) Overlord.Instance.AudioManager = AudioManager;
    }

    /// <summary>Links the mixer's groups and snapshots once it is loaded.</summary>
    protected internal override void OnEnable() => Mixer?.Prepare();
}

/// <summary>One preset of the sound settings screens.</summary>
public sealed class AudioPreset : NetworkSerializableRecord
{
    /// <summary>Picture on the preset's button.</summary>
    public AssetRef<Engine.Rendering.Sprite> Image = new();

    /// <summary>Used when the user has saved no audio setting.</summary>
    public bool IsDefault;

    /// <summary>Levels 0..1.</summary>
    public float SpatialDepth, MeditationVolume, MusicVolume, EnvironmentVolume;

    /// <summary>Translation id of the preset's name.</summary>
    public string TranslationID = "";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID };
}
