using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Storage;

/// <summary>
/// The folders the application reads and writes. One data root holds everything the application writes:
/// <code>
/// root/persistent  the application's own files (videos written out of packs, text files)
/// root/downloads   downloaded content only, so it can be emptied without touching anything else
/// root/cache/packs content packs fetched at run time (the content-pack cache), emptied at will
/// root/user        preferences and the platform file
/// root/cloud       the local stand-in for cloud storage
/// root/logs        log files (by default in the XDG state folder instead)
/// </code>
/// The root is, in order: the host's data-dir option, <see cref="DataDirVariable"/>, then the platform default
/// ($XDG_DATA_HOME/stillwend on Linux). Folders are created the first time they are asked for.
/// </summary>
public sealed class AppPaths
{
    /// <summary>Environment variable that moves the whole data root.</summary>
    public const string DataDirVariable = "STILLWEND_DATA_DIR";

    /// <summary>Environment variable that names the assets folder.</summary>
    public const string AssetsDirVariable = "STILLWEND_ASSETS_DIR";

    /// <summary>Folder name of the application under the platform's data folders.</summary>
    public const string AppFolderName = "stillwend";

    private static AppPaths? current;
    private readonly Lazy<string> assets;
    private readonly string persistentData, downloads, packCache, userData, cloud, logs;
    private int createdMask;

    /// <summary>The paths the application uses: set by the host at start; read from the environment when it is not.</summary>
    public static AppPaths Current
    {
        get
        {
            var paths = Volatile.Read(ref current);
            if (paths != null) return paths;
            Interlocked.CompareExchange(ref current, FromEnvironment(), null);
            return current!;
        }
        set => Volatile.Write(ref current, value);
    }

    /// <summary>Paths under an explicit data root (tests, the data-dir option); logs go to root/logs.</summary>
    public AppPaths(string dataRoot, string? assetsDirectory = null, string? logsDirectory = null, string? baseDirectory = null)
    {
        DataRoot = Path.GetFullPath(dataRoot);
        persistentData = Path.Combine(DataRoot, "persistent");
        downloads = Path.Combine(DataRoot, "downloads");
        packCache = Path.Combine(DataRoot, "cache", "packs");
        userData = Path.Combine(DataRoot, "user");
        cloud = Path.Combine(DataRoot, "cloud");
        logs = Path.GetFullPath(logsDirectory ?? Path.Combine(DataRoot, "logs"));
        var start = baseDirectory ?? AppContext.BaseDirectory;
        assets = new Lazy<string>(() => assetsDirectory != null ? Path.GetFullPath(assetsDirectory) : LocateAssets(start));
    }

    /// <summary>
    /// Paths from the host's options and the environment: a data-dir option wins over <see cref="DataDirVariable"/>,
    /// which wins over the platform default; the same order holds for the assets folder.
    /// </summary>
    public static AppPaths FromEnvironment(string? dataDirOption = null, string? assetsDirOption = null,
        Func<string, string?>? getVariable = null, string? baseDirectory = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var assetsDir = NonEmpty(assetsDirOption) ?? NonEmpty(getVariable(AssetsDirVariable));
        var dataDir = NonEmpty(dataDirOption) ?? NonEmpty(getVariable(DataDirVariable));
        if (dataDir != null) return new AppPaths(dataDir, assetsDir, null, baseDirectory);

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
            return new AppPaths(local, assetsDir, null, baseDirectory);
        }
        var home = NonEmpty(getVariable("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = AbsoluteOrNull(getVariable("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        var stateHome = AbsoluteOrNull(getVariable("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
        return new AppPaths(Path.Combine(dataHome, AppFolderName), assetsDir, Path.Combine(stateHome, AppFolderName, "logs"), baseDirectory);
    }

    /// <summary>The folder that holds every other data folder.</summary>
    public string DataRoot { get; }

    /// <summary>The application's persistent-data folder for files it writes and reads by name.</summary>
    public string PersistentData => Ensure(persistentData, 1);

    /// <summary>Downloaded content, alone in its folder so emptying it touches nothing else.</summary>
    public string Downloads => Ensure(downloads, 2);

    /// <summary>The content-pack cache: packs fetched at run time, alone in their folder (see <see cref="ContentPackCache"/>).</summary>
    public string PackCache => Ensure(packCache, 32);

    /// <summary>The user data folder: preferences and the platform file.</summary>
    public string UserData => Ensure(userData, 4);

    /// <summary>The local folder standing for the platform's cloud storage.</summary>
    public string Cloud => Ensure(cloud, 8);

    /// <summary>Where log files go.</summary>
    public string Logs => Ensure(logs, 16);

    /// <summary>The preferences store file in the user data folder.</summary>
    public string PreferencesFile => Path.Combine(UserData, "preferences.db");

    /// <summary>The repository's assets folder (authored data, fonts, content packs); never created.</summary>
    public string Assets => assets.Value;

    /// <summary>The content packs shipped with the application (assets/content).</summary>
    public string Content => Path.Combine(Assets, "content");

    /// <summary>Built-in media looked up by path without the packs (assets/resources).</summary>
    public string Resources => Path.Combine(Assets, "resources");

    /// <summary>Finds "assets" next to the start folder or in the nearest folder above it that has one; null when none does.</summary>
    public static string? FindAssets(string startDirectory)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string LocateAssets(string start)
    {
        var found = FindAssets(start);
        if (found != null) return found;
        var fallback = Path.Combine(Path.GetFullPath(start), "assets");
        EngineLog.Warning($"No assets folder found in or above {start}; using {fallback} (set {AssetsDirVariable} to choose one).");
        return fallback;
    }

    private string Ensure(string path, int bit)
    {
        if ((Volatile.Read(ref createdMask) & bit) != 0) return path;
        try
        {
            Directory.CreateDirectory(path);
            int seen;
            do seen = createdMask; while (Interlocked.CompareExchange(ref createdMask, seen | bit, seen) != seen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot create the folder {path}: {e.Message}");
        }
        return path;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    // XDG says relative values are invalid and must be ignored.
    private static string? AbsoluteOrNull(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
}
