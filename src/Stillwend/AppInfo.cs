using System.Reflection;

namespace Stillwend;

/// <summary>Name and version text of the application.</summary>
public static class AppInfo
{
    public const string ProductName = "Stillwend";

    /// <summary>The version the build set (the <c>Version</c> of Directory.Build.props); null when the assembly carries none.</summary>
    public static string? BuildVersion { get; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v ? v : null;
}
