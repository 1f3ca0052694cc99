using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Bench;

/// <summary>The application host the booting suites run on: a returning user on a fast clock, offline, in a fresh data folder.</summary>
internal static class BenchHost
{
    /// <summary>A host over the shipped assets whose loads are read and built inside the frames, as the test host's are.</summary>
    public static ApplicationHost Create(ManualClock clock, DirectoryInfo data, bool gallery = false, Enums.DeviceType? deviceType = null)
    {
        var assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("assets folder not found");
        return new ApplicationHost(new ApplicationHostOptions
        {
            Clock = clock,
            Paths = new AppPaths(data.FullName, assets),
            PreferencesInMemory = true,
            Onboarded = true,
            Offline = true,
            ParseOnLoadingThread = false,
            Gallery = gallery,
            DeviceType = deviceType,
        });
    }
}
