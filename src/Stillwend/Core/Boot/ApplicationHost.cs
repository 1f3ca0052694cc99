using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Video;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>What differs between the programs that run the application: the desktop, the tests and the bench.</summary>
public sealed record ApplicationHostOptions
{
    /// <summary>The clock the world runs on; a manual clock (time passes only when the host says) when null.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The folders to run on; when null they come from <see cref="DataDir"/> and the environment.</summary>
    public AppPaths? Paths { get; init; }

    /// <summary>The data folder option (the desktop's --data-dir); read only when <see cref="Paths"/> is null.</summary>
    public string? DataDir { get; init; }

    /// <summary>Keep the preferences in memory instead of the data folder's store file.</summary>
    public bool PreferencesInMemory { get; init; }

    /// <summary>Start as a returning user: the store records that onboarding is finished.</summary>
    public bool Onboarded { get; init; }

    /// <summary>Run with the local platform stand-in (true), or with no platform at all.</summary>
    public bool LocalPlatform { get; init; } = true;

    /// <summary>The user id the local platform reports; its own default when null.</summary>
    public ulong? PlatformUserId { get; init; }

    /// <summary>The launch's deep-link message, if any.</summary>
    public string? Deeplink { get; init; }

    /// <summary>The launch's destination name, if any.</summary>
    public string? Destination { get; init; }

    /// <summary>The internet check never leaves the machine: the catalogue's check file is cleared, so the answer is "no internet".</summary>
    public bool Offline { get; init; }

    /// <summary>Read and parse scene files on the loading thread (true, the desktop), or inside the frames (a fast clock).</summary>
    public bool ParseOnLoadingThread { get; init; } = true;

    /// <summary>
    /// Units of an asynchronous scene load built per frame with no time budget, so a load takes the same number of
    /// frames on every machine; null keeps the scene director's time budget.
    /// </summary>
    public int? AsyncBuildUnitsPerFrame { get; init; }

    /// <summary>Show the interface gallery in place of the first state's screen (the desktop's --gallery).</summary>
    public bool Gallery { get; init; }

    /// <summary>A screen to open once the front menu is up (the desktop's --open), by its <see cref="ScreenOpener"/> name.</summary>
    public string? OpenScreen { get; init; }

    /// <summary>An environment group to float through, open-ended and without music, once the front menu is up (the desktop's --float).</summary>
    public string? FloatGroup { get; init; }

    /// <summary>The device type of the run in place of the configured one (the desktop's --device-type); the configured one when null.</summary>
    public Enums.DeviceType? DeviceType { get; init; }

    /// <summary>The handle of a friend the local platform plays (<c>--friend</c>); null for none.</summary>
    public string? Friend { get; init; }

    /// <summary>With a friend: the friend's invite is accepted at launch (<c>--accept-invite</c>).</summary>
    public bool AcceptFriendInvite { get; init; }

    /// <summary>Allow the debug menu for the run and open it at start (<c>--debug-overlay</c>).</summary>
    public bool DebugOverlay { get; init; }
}

/// <summary>
/// Wires the application into a world, the same way for every program that runs it: the folders, the preference
/// store (with the returning user's seed when asked), the headset runtime, scene loading with the content resolver,
/// the local platform, the video decoder, then <see cref="Boot"/> loads the catalogue and build scene 0. A desktop adds its window, sound card and keys.
/// </summary>
public sealed class ApplicationHost : IDisposable
{
    private readonly ApplicationHostOptions options;
    private readonly LocalPlatformSdk? platform;
    private readonly ContentAssetResolver resolver = AppContent.CreateResolver();
    private readonly AppPaths? previousPaths;
    private readonly string previousVideoFolder;
    private readonly string previousStreamingFolder = VideoPaths.StreamingAssetsFolder;
    private bool disposed;

    public ApplicationHost(ApplicationHostOptions? options = null)
    {
        this.options = options ??= new ApplicationHostOptions();
        Paths = options.Paths ?? AppPaths.FromEnvironment(options.DataDir);
        previousPaths = AppPaths.Current;
        AppPaths.Current = Paths;

        Preferences = options.PreferencesInMemory ? Preferences.InMemory() : Preferences.Open(Paths.PreferencesFile);
        Preferences.Current = Preferences;
        if (options.Onboarded) MarkOnboarded(Preferences);

        World = new World(options.Clock ?? new ManualClock());
        World.App.DiskPath = Paths.DataRoot;
        if (AppInfo.BuildVersion is { } version) World.App.Version = version;
        World.Service<VrRuntime>();
        var director = World.Service<SceneDirector>();
        // Scene files name their clips and textures by pack and entry; without a resolver every one is left out.
        director.AssetResolver = resolver;
        director.ParseOnLoadingThread = options.ParseOnLoadingThread;
        if (options.AsyncBuildUnitsPerFrame is int units)
        {
            director.AsyncUnitsPerFrame = Math.Max(1, units);
            director.AsyncBuildTimeBudget = false;
        }
        previousVideoFolder = VideoPaths.PersistentDataFolder;
        Video = InstallVideo(World, Overlord.videoCopyFolder);
        if (options.LocalPlatform)
            platform = new LocalPlatformSdk(World, new LocalPlatformOptions
            {
                UserId = options.PlatformUserId ?? 0,
                DataFolder = Paths.UserData,
                CloudStorageFolder = Paths.Cloud,
                DeeplinkMessage = options.Deeplink,
                DestinationApiName = options.Destination,
                Friend = string.IsNullOrWhiteSpace(options.Friend) ? null : new PlatformUser(FriendUserId, options.Friend.Trim()),
                AcceptFriendInviteAtLaunch = options.AcceptFriendInvite,
            });
        string store = Preferences.IsPersistent ? "Preferences in " + Paths.PreferencesFile : "Preferences are kept in memory";
        Logger.Write(Enums.LoggingLevel.Info, options.LocalPlatform ? $"{store}; platform data in {Paths.UserData}" : store + "; no platform");
    }

    /// <summary>The debug-menu template <see cref="ApplicationHostOptions.DebugOverlay"/> allows for the run.</summary>
    public const string DebugMenuTemplate = "ui/DebugMenu";

    /// <summary>The platform id of the friend <see cref="ApplicationHostOptions.Friend"/> names.</summary>
    public const ulong FriendUserId = 2;

    /// <summary>The world the application runs in.</summary>
    public World World { get; }

    /// <summary>The folders of the run (also <see cref="AppPaths.Current"/>).</summary>
    public AppPaths Paths { get; }

    /// <summary>The preference store of the run (also <see cref="Preferences.Current"/>).</summary>
    public Preferences Preferences { get; }

    /// <summary>The local platform stand-in, or null when the run has none.</summary>
    public LocalPlatformSdk? Platform => platform;

    /// <summary>The video decoder the players open files with.</summary>
    public FfmpegVideoDecoderFactory Video { get; }

    /// <summary>The catalogue the application booted with; null before <see cref="Boot"/>.</summary>
    public Catalogue? Catalogue { get; private set; }

    /// <summary>
    /// A text of the translation table in the interface's current language, with that language's tag, for a prompt the
    /// host draws itself (the desktop's quit confirmation); null before the catalogue is loaded or for an id without a row.
    /// </summary>
    public (string Text, string LanguageTag)? Translate(string id)
    {
        var table = Overlord.Instance?.SelectedConfig?.Localization ?? Catalogue?.Config?.Localization;
        if (table == null || !table.HasId(id)) return null;
        return (table.GetLocalizationString(id), LanguageCulture.Tag(table.Language));
    }

    /// <summary>Records in the store that the user has finished onboarding, as a returning user's store holds.</summary>
    public static void MarkOnboarded(Preferences store)
    {
        store.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        store.Save();
    }

    /// <summary>Sets up scene loading, loads the catalogue and build scene 0; the boot then runs as frames pass.</summary>
    public Catalogue Boot()
    {
        Catalogue = AppBoot.Start(World, Paths.Assets);
        if (options.Offline && Catalogue.Config is { } config) config.CloudStorage.InternetCheckFilePath = "";
        if (options.DeviceType is { } device && Catalogue.Config is { } configured)
        {
            Logger.Write(Enums.LoggingLevel.Info, $"Device type {device} for this run, in place of the configured {configured.DeviceInformation.DeviceType}");
            configured.DeviceInformation.DeviceType = device;
        }
        if (options.DebugOverlay && Catalogue.Config is { } debugged)
        {
            debugged.Debugging.DebugMenu = new TemplateRef(DebugMenuTemplate);
            debugged.Debugging.OpenAtStart = true;
        }
        if (options.Gallery) InterfaceGallery.Open(World);
        if (options.OpenScreen is { } screen) ScreenOpener.Open(World, screen);
        if (options.FloatGroup is { } group) FloatStarter.Start(World, group);
        return Catalogue;
    }

    /// <summary>The movement-training module's own build list, under the scenes folder.</summary>
    public const string MovementTrainingBuildList = "movement_training/build.json";

    /// <summary>
    /// Opens the movement-training module instead of booting the application: scene loading over the module's own
    /// build list, its videos read from the shipped media folder, and the module's scene of that build index, with no
    /// root object. False (after the loader's Error) when the scene cannot be loaded.
    /// </summary>
    public bool OpenMovementTraining(int buildIndex = 0)
    {
        World.MakeCurrent();
        var director = SceneManager.Initialise(World, Paths.Assets, AppContent.SceneTypes, MovementTrainingBuildList);
        string media = Path.Combine(Paths.Assets, "resources", "StreamingAssets");
        VideoPaths.PersistentDataFolder = media;
        VideoPaths.StreamingAssetsFolder = media;
        Logger.Write(Enums.LoggingLevel.Info, $"Movement training: {director.BuildList.Count} scenes in scenes/{MovementTrainingBuildList}, opening build index {buildIndex}");
        return director.LoadScene(buildIndex) != null;
    }

    /// <summary>Plugs the ffmpeg decoder into the world and tells the players where relative video urls are.</summary>
    private static FfmpegVideoDecoderFactory InstallVideo(World world, string videoFolder)
    {
        VideoPaths.PersistentDataFolder = videoFolder;
        var factory = new FfmpegVideoDecoderFactory();
        world.Service<VideoBackend>().DecoderFactory = factory;
        // Each video says so once with a Warning when it is played; this line only records the machine's state.
        if (!factory.IsAvailable) Logger.Write(Enums.LoggingLevel.Info, $"Videos will show their still pictures: {factory.UnavailableReason}");
        else Logger.Write(Enums.LoggingLevel.Info, $"Videos are decoded with {factory.FfmpegPath}, " +
            (factory.FfprobePath != null ? $"probed with {factory.FfprobePath}" : "probed with ffmpeg itself"));
        return factory;
    }

    /// <summary>Flushes and closes the store, the platform and the content resolver's packs; the folders and the video folder are the ones from before.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Preferences.Save();
        platform?.Dispose();
        resolver.Dispose();
        Preferences.Dispose();
        if (ReferenceEquals(AppPaths.Current, Paths) && previousPaths != null) AppPaths.Current = previousPaths;
        VideoPaths.PersistentDataFolder = previousVideoFolder;
        VideoPaths.StreamingAssetsFolder = previousStreamingFolder;
    }
}
