namespace Stillwend.Desktop;

/// <summary>
/// Where the desktop keeps user data and its log until the engine's own paths take over: --data-dir when given,
/// else the XDG folders (data under $XDG_DATA_HOME, logs under $XDG_STATE_HOME).
/// </summary>
internal static class DesktopPaths
{
    private const string FolderName = "stillwend";

    /// <summary>File name of the engine log inside the logs folder.</summary>
    public const string LogFileName = "stillwend.log";

    /// <summary>The user data folder.</summary>
    public static string DataDirectory(DesktopOptions options) =>
        options.DataDir is { Length: > 0 } dir ? Path.GetFullPath(dir) : Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), FolderName);

    /// <summary>The folder the log files go to.</summary>
    public static string LogDirectory(DesktopOptions options) =>
        options.DataDir is { Length: > 0 }
            ? Path.Combine(DataDirectory(options), "logs")
            : Path.Combine(XdgHome("XDG_STATE_HOME", ".local/state"), FolderName, "logs");

    /// <summary>The engine log file.</summary>
    public static string LogFile(DesktopOptions options) => Path.Combine(LogDirectory(options), LogFileName);

    private static string XdgHome(string variable, string fallbackUnderHome)
    {
        // XDG says relative values are to be ignored.
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.Combine(Path.GetTempPath(), FolderName + "-home") : Path.Combine(home, fallbackUnderHome);
    }
}
