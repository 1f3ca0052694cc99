using System.Globalization;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Runtime;

/// <summary>
/// What the host system tells the application and lets it ask for: quitting, frame rate, keeping the screen awake,
/// the system language, version text, up-time and the device stand-ins (serial, storage permission, battery, disk).
/// The desktop fills it from the machine; tests set what they need.
/// </summary>
public sealed class AppEnvironment
{
    private readonly World world;
    private int targetFrameRate = -1;
    private bool keepScreenAwake;
    private int sleepTimeout = SystemSleepSetting;

    internal AppEnvironment(World world)
    {
        this.world = world;
        SystemLanguage = LanguageOf(CultureInfo.CurrentUICulture);
    }

    /// <summary>The frame rate the host should aim for; -1 means the display's rate.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (targetFrameRate == value) return;
            targetFrameRate = value;
            EngineLog.Info($"Target frame rate set to {value}");
        }
    }

    /// <summary>When true the host keeps the screen from sleeping.</summary>
    public bool KeepScreenAwake
    {
        get => keepScreenAwake;
        set
        {
            if (keepScreenAwake == value) return;
            keepScreenAwake = value;
            EngineLog.Info(value ? "Screen kept awake" : "Screen may sleep");
        }
    }

    /// <summary>A sleep time-out that keeps the display on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The sleep time-out that leaves the display to the system's own setting.</summary>
    public const int SystemSleepSetting = -2;

    /// <summary>
    /// Seconds of no input before the display may sleep: <see cref="NeverSleep"/> keeps it awake (as
    /// <see cref="KeepScreenAwake"/> does), <see cref="SystemSleepSetting"/> leaves it to the system.
    /// </summary>
    public int SleepTimeout
    {
        get => keepScreenAwake ? NeverSleep : sleepTimeout;
        set
        {
            if (value != NeverSleep) sleepTimeout = value;
            KeepScreenAwake = value == NeverSleep;
        }
    }

    public SystemLanguage SystemLanguage { get; set; }

    /// <summary>
    /// The application's version text; the application host sets the one its build carries. "0.0.0" until then, so
    /// a version that never arrived is plain to see rather than passing for a real one.
    /// </summary>
    public string Version { get; set; } = "0.0.0";

    public string ProductName { get; set; } = "Stillwend";

    /// <summary>Seconds since the application started.</summary>
    public double UpTime => world.RealTime;

    /// <summary>A stable identifier of this machine, standing in for the device's build serial.</summary>
    public string DeviceSerial { get; set; } = MachineId();

    public bool StoragePermissionGranted { get; set; } = true;

    /// <summary>Battery charge 0..1; desktops report a full battery.</summary>
    public float BatteryLevel { get; set; } = 1f;

    /// <summary>The folder whose drive the disk-space figures describe.</summary>
    public string DiskPath { get; set; } = AppContext.BaseDirectory;

    public long FreeDiskBytes => DriveOf(DiskPath)?.AvailableFreeSpace ?? 0;

    public long TotalDiskBytes => DriveOf(DiskPath)?.TotalSize ?? 0;

    /// <summary>Asks for the storage permission; the answer comes back through the callback on a later frame.</summary>
    public void RequestStoragePermission(Action<bool> answered)
    {
        bool granted = StoragePermissionGranted;
        world.MainThread.Post(() => answered(granted));
    }

    /// <summary>Asks the host to end the application.</summary>
    public void Quit() => world.RequestQuit();

    /// <summary>Asks the host to end the application with the exit code (not 0 when it could not go on).</summary>
    public void Quit(int exitCode) => world.RequestQuit(exitCode);

    /// <summary>Maps a culture to the system language; simplified Chinese locales read as Chinese.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        string n = culture.Name;
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.Chinese;
        return culture.TwoLetterISOLanguageName switch
        {
            "ar" => SystemLanguage.Arabic,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            _ => SystemLanguage.Unknown,
        };
    }

    private static DriveInfo? DriveOf(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            DriveInfo? best = null;
            foreach (var d in DriveInfo.GetDrives())
            {
                if (!d.IsReady || !full.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal)) continue;
                if (best == null || d.RootDirectory.FullName.Length > best.RootDirectory.FullName.Length) best = d;
            }
            return best;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string MachineId()
    {
        try
        {
            if (File.Exists("/etc/machine-id")) return File.ReadAllText("/etc/machine-id").Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Environment.MachineName;
    }
}

/// <summary>The current world's host environment.</summary>
public static class Application
{
    private static AppEnvironment Env => (World.Current ?? throw new InvalidOperationException("No world is running.")).App;

    public static void Quit() => Env.Quit();

    public static int targetFrameRate
    {
        get => Env.TargetFrameRate;
        set => Env.TargetFrameRate = value;
    }

    public static SystemLanguage systemLanguage => Env.SystemLanguage;

    public static string version => Env.Version;

    public static bool isQuitting => World.Current?.IsQuitting ?? false;
}
