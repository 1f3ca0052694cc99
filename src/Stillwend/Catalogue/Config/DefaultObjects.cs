using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>Fixed references the menus use: default categories, options categories and tabs.</summary>
public sealed class DefaultObjects : AuthoredRecord
{
    /// <summary>The default and random view categories.</summary>
    public SpotCategory? DefaultSpotCategory, RandomSpotCategory;

    /// <summary>Carried for completeness; nothing reads them.</summary>
    public SpotCategory? DownloadedSpotCategory, StereoSpotCategory;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public AssetRef<Texture> DefaultCubemap = new();

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public OptionsCategory[] OptionsCategories = Array.Empty<OptionsCategory>();

    /// <summary>The options menu's tabs.</summary>
    public OptionsCategory? AudioOptionsCategory, VisualOptionsCategory, LanguageOptionsCategory, OtherOptionsCategory;

    /// <summary>Categories the options menu handles input for.</summary>
    public OptionsCategory? FileManagementOptionsCategory, WifiSetup;

    /// <summary>The category that stands for every meditation in the category menu.</summary>
    public MeditationCategory? AllMeditations;

    /// <summary>The favourites tab.</summary>
    public FavoritesTab FavoritesTab = new();

    /// <summary>The streaming-music tab.</summary>
    public SpotifyTab SpotifyTab = new();

    /// <summary>The controller-information tab.</summary>
    public OptionsMenuControllerInfoTab OptionsMenuControllerInfoTab = new();
}

/// <summary>Featured presets, live events and launch destinations.</summary>
public sealed class FeaturedContentConfig : AuthoredRecord
{
    /// <summary>Carried for completeness; nothing reads it.</summary>
    public List<FeaturedMeditation> FeaturedMeditationSettings = new();

    /// <summary>Live events by their deep-link message.</summary>
    public List<DeepLinkedMeditation> DeepLinkedMeditations = new();

    /// <summary>Environments by their launch destination name.</summary>
    public List<Environment> Destinations = new();
}

/// <summary>Favourite presets; read by nothing.</summary>
public sealed class FavoritesConfig : AuthoredRecord
{
    /// <summary>The presets.</summary>
    public List<Favorite> Favorites = new();
}

/// <summary>One saved grouping of environment, meditation or length, and music.</summary>
public sealed class Favorite
{
    /// <summary>The place.</summary>
    public Environment? Environment;

    /// <summary>The meditation; none for a timed grouping.</summary>
    public Meditation? Meditation;

    /// <summary>Minutes of a timed grouping; 0 for open-ended.</summary>
    public int MeditationLength;

    /// <summary>The music.</summary>
    public MusicTrack? MusicTrack;
}

/// <summary>The commercial networking settings; only the mode is read.</summary>
public sealed class NetworkConfig : AuthoredRecord
{
    /// <summary>This device's role.</summary>
    public Enums.AppNetworkingMode AppNetworkingMode;

    /// <summary>Discovery and session numbers; carried for completeness.</summary>
    public int BroadcastPort, BroadcastKey, BroadcastVersion, BroadcastSubversion, BroadcastInterval, NetworkingPort;
}

/// <summary>The animation of an interface element appearing.</summary>
public sealed class SpawnAnimationSettings : AuthoredRecord
{
    /// <summary>Seconds of the animation.</summary>
    public float timeOfAnimation = 2f;

    /// <summary>Easing of the scale tween.</summary>
    public Engine.Tweens.Ease easeType;

    /// <summary>The scale the element grows to.</summary>
    public System.Numerics.Vector3 scale = System.Numerics.Vector3.One;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public System.Numerics.Vector3 rotation;
}
