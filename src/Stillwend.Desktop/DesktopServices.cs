/*
 * Sets up a world's desktop services in its constructor: paths are resolved first, because the
 * preferences file, disk path and platform folders all come from them. Paths and preferences are
 * also published through static Current members, so a second instance replaces the first one's.
 * Disposal saves and releases what was opened but leaves those statics set.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>Plugs the desktop's paths, stored preferences, platform stand-in and headset stand-in into a world.</summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly Preferences preferences;
    private readonly LocalPlatformSdk platform;

    public DesktopServices(World world, DesktopOptions options)
    {
        Paths = AppPaths.FromEnvironment(options.DataDir);
        AppPaths.Current = Paths;
        preferences = Preferences.Open(Paths.PreferencesFile);
        Preferences.Current = preferences;
        if (options.Onboarded)
        {
            // Stored and saved at once, so later runs on the same data folder find the flag
            // without the option.
            preferences.SetInt(DesktopOptions.OnboardingKey, 1);
            preferences.Save();
        }
        world.App.DiskPath = Paths.DataRoot;
        world.Service<VrRuntime>();
        Video.DesktopVideo.Install(world, Overlord.videoCopyFolder);
        platform = new LocalPlatformSdk(world, new LocalPlatformOptions
        {
            DataFolder = Paths.UserData,
            CloudStorageFolder = Paths.Cloud,
            DeeplinkMessage = options.Deeplink,
            DestinationApiName = options.Destination,
        });
        EngineLog.Info($"Preferences in {Paths.PreferencesFile}; platform data in {Paths.UserData}");
    }

    public AppPaths Paths { get; }

    public void Dispose()
    {
        // Saving comes before the store is disposed; the platform and preferences are then
        // released in reverse order of creation.
        preferences.Save();
        platform.Dispose();
        preferences.Dispose();
    }
}
