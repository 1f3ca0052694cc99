using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The one audio manager of the application, on the audio configuration's template: owns the fixed sources, plays
/// the sound cues and the menu music, moves the mixer between its snapshots and applies the user's audio levels.
/// </summary>
public sealed partial class AudioManager : Behaviour
{
    /// <summary>Where the application's mixer asset lives under the assets folder.</summary>
    public const string MixerAssetPath = "audio/mixer.json";

    /// <summary>The start-up sound.</summary>
    public AudioSource? IntroSound;

    private AudioSource? menuMusic1, menuMusic2, menuMusic3;

    /// <summary>The first menu-music track; a source handed over without a mixer group joins the menu-music group.</summary>
    public AudioSource? MenuMusic1 { get => menuMusic1; set => menuMusic1 = Routed(value, MenuMusicGroup); }

    /// <summary>The second menu-music track.</summary>
    public AudioSource? MenuMusic2 { get => menuMusic2; set => menuMusic2 = Routed(value, MenuMusicGroup); }

    /// <summary>The third menu-music track.</summary>
    public AudioSource? MenuMusic3 { get => menuMusic3; set => menuMusic3 = Routed(value, MenuMusicGroup); }

    /// <summary>Speaks the name of a meditation category.</summary>
    public AudioSource? MeditationCategoryName;

    /// <summary>The looping wind of the menus.</summary>
    public AudioSource? WindSound;

    /// <summary>The interface cue sources of the same names.</summary>
    public AudioSource? Select, Back, PageButton, Directional, OnHover, OffHover, Pause, Resume;

    /// <summary>Plays a meditation's preview; its clip is loaded per preview.</summary>
    public AudioSource? MeditationPreview;

    /// <summary>Plays a music track's preview; its clip is loaded per preview.</summary>
    public AudioSource? MusicPreview;

    /// <summary>The three level samples of the sound settings screens.</summary>
    public AudioSource? SampleMeditation, SampleMusic, SampleEnvironment;

    /// <summary>The environment's ambience in a session; its volume is the environment level.</summary>
    public AudioSource? SpotFX;

    /// <summary>The background-music source.</summary>
    public AudioSource? Music;

    /// <summary>The narrated meditation.</summary>
    public AudioSource? MeditationAudio;

    /// <summary>The achievement cue.</summary>
    public AudioSource? AchievementAudio;

    /// <summary>The scene-transition cue.</summary>
    public AudioSource? TransitionSound;

    /// <summary>Authored reverb zone; nothing reads it.</summary>
    public AudioReverbZone? ReverbZone;

    /// <summary>Callbacks waiting for their source to stop, run by the polling routine.</summary>
    public readonly Dictionary<AudioSource, List<Action>> finishedPlayingCallbacks = new();

    /// <summary>Level of each listed scene ambience source at the reference environment level.</summary>
    public readonly Dictionary<string, float> initialVolumesForEnvironmentAudioSources = new(StringComparer.Ordinal);

    /// <summary>The environment level at which listed scene sources play at their table value.</summary>
    public float environmentAudioVolumeStartingDecimal = 0.5f;

    /// <summary>Seconds between two polls of the finished-playing callbacks.</summary>
    public float timeBetweenCallbackChecks = 0.2f;

    private AudioConfig? _config;
    private AudioMixer? mixer;
    private AudioMixerGroup? menuMusicGroup, environmentGroup;

    /// <summary>The audio configuration this manager plays by; null when the root object had none.</summary>
    public AudioConfig? Config => _config;

    /// <summary>The mixer the sources play through, or null when none could be loaded.</summary>
    public AudioMixer? Mixer => mixer;

    private AudioMixerGroup? MenuMusicGroup => menuMusicGroup;

    /// <summary>Takes the audio configuration, attaches its mixer to the audio engine and sets up the authored sources.</summary>
    protected override void Awake()
    {
        _config = Overlord.Instance?.SelectedConfig?.Audio;
        if (_config == null) Logger.Write(Enums.LoggingLevel.Warning, "AudioManager: no audio configuration on the root object; sounds play without snapshots or presets.");
        // The mixer asset is the one the template's groups are authored against; a mixer written into the
        // configuration is only the fallback. Either way the running application has one mixer.
        mixer = LoadMixerAsset() ?? _config?.Mixer;
        if (_config != null) _config.Mixer = mixer;
        if (mixer != null)
        {
            AudioEngine.Current.Attach(mixer);
            menuMusicGroup = mixer.FindGroup("MenuMusic");
            environmentGroup = mixer.FindGroup("Environment");
        }
        foreach (var setup in GetComponentsInChildren<AudioSourceSetup>(includeInactive: true)) setup.Apply(mixer);
        // Sources set before Awake (the template's own tracks) join their group now that the mixer is known.
        menuMusic1 = Routed(menuMusic1, menuMusicGroup);
        menuMusic2 = Routed(menuMusic2, menuMusicGroup);
        menuMusic3 = Routed(menuMusic3, menuMusicGroup);
    }

    /// <summary>The start order: volume table, the edition's sample clip, the levels, the main-menu snapshot, the callback poll.</summary>
    protected override void Start()
    {
        SetInitialVolumesForEnvironmentAudioSources();
        var root = Overlord.Instance?.SelectedConfig;
        if (root != null && root.AppInformation.StillwendVersion == Enums.StillwendVersion.Solenne && SampleMeditation != null)
            SampleMeditation.clip = BuiltInAudio.Load(root.Localization.SampleMeditation);
        LoadAudioSettingsIntoMeditation();
        SwitchToMainMenuSnapshot();
        StartRoutine(CheckForCallbacks());
    }

    private static AudioMixer? LoadMixerAsset()
    {
        string path = Path.Combine(AppPaths.Current.Assets, MixerAssetPath);
        if (File.Exists(path)) return AudioMixer.Load(path);
        Logger.Write(Enums.LoggingLevel.Warning, $"AudioManager: the mixer asset {path} is missing; the configuration's mixer is used if it has one.");
        return null;
    }

    private static AudioSource? Routed(AudioSource? source, AudioMixerGroup? group)
    {
        if (source != null && group != null && source.outputAudioMixerGroup == null) source.outputAudioMixerGroup = group;
        return source;
    }
}
