using Stillwend.Engine.Storage;

namespace Stillwend.Desktop;

/// <summary>Where the desktop keeps user data and its log: --data-dir when given, else the XDG folders.</summary>
internal static class DesktopPaths
{
    /// <summary>File name of the engine log inside the logs folder.</summary>
    public const string LogFileName = "stillwend.log";

    /// <summary>The user data folder.</summary>
    public static string DataDirectory(DesktopOptions options) => AppPaths.FromEnvironment(options.DataDir).DataRoot;

    /// <summary>The folder the log files go to.</summary>
    public static string LogDirectory(DesktopOptions options) => AppPaths.FromEnvironment(options.DataDir).Logs;

    /// <summary>The engine log file.</summary>
    public static string LogFile(DesktopOptions options) => Path.Combine(LogDirectory(options), LogFileName);
}
