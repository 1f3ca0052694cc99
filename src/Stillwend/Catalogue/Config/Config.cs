namespace Stillwend;

/// <summary>The root configuration record: one reference per concern, reached as <c>Overlord.Config</c>.</summary>
public sealed class Config : AuthoredRecord
{
    /// <summary>The build edition.</summary>
    public AppInformation AppInformation = new();

    /// <summary>The configured device.</summary>
    public DeviceInformation DeviceInformation = new();

    /// <summary>Commercial (director and headset) features.</summary>
    public CommercialFeaturesConfig CommercialFeatures = new();

    /// <summary>The menu templates.</summary>
    public MenuElements MenuElements = new();

    /// <summary>Fixed references the menus use.</summary>
    public DefaultObjects DefaultObjects = new();

    /// <summary>Views and environment groups.</summary>
    public SpotsConfig Spots = new();

    /// <summary>Favourite presets; read by nothing.</summary>
    public FavoritesConfig Favorites = new();

    /// <summary>The meditation catalogue.</summary>
    public MeditationsConfig Meditations = new();

    /// <summary>The two meditation modes.</summary>
    public MeditationModesConfig MeditationModes = new();

    /// <summary>The music catalogue.</summary>
    public MusicConfig Music = new();

    /// <summary>Featured presets, live events and launch destinations.</summary>
    public FeaturedContentConfig FeaturedContent = new();

    /// <summary>The enabled achievements.</summary>
    public AchievementsConfig Achievements = new();

    /// <summary>The interface palette.</summary>
    public Colors Colors = new();

    /// <summary>The two session types.</summary>
    public SessionTypesConfig SessionTypes = new();

    /// <summary>Audio templates, snapshots and presets.</summary>
    public AudioConfig Audio = new();

    /// <summary>Content-server paths and the internet check.</summary>
    public CloudStorageConfig CloudStorage = new();

    /// <summary>The translation table and the current language.</summary>
    public LocalizationConfig Localization = new();

    /// <summary>The breathing-cue table.</summary>
    public BreathVisualizerConfig BreathVisualizer = new();

    /// <summary>The aurora colour table.</summary>
    public MetaBiometricsDemoConfig MetaBiometricsDemo = new();

    /// <summary>The headset-platform adapter.</summary>
    public OculusPlatform Platform = new();

    /// <summary>Developer switches.</summary>
    public DebuggingConfig Debugging = new();
}

/// <summary>The build edition; every edition-dependent decision reads it.</summary>
public sealed class AppInformation : AuthoredRecord
{
    /// <summary>The edition.</summary>
    public Enums.StillwendVersion StillwendVersion = Enums.StillwendVersion.Stillwend;
}
