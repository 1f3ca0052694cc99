using System.Globalization;
using System.Runtime.InteropServices;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>The device inspection that fills the telemetry snapshots: the serial, the system facts and the runtime's readings.</summary>
public static class HardwareInspector
{
    private static string _serial = "";

    /// <summary>The device serial, read once and kept; upper case.</summary>
    public static string Serial
    {
        get
        {
            if (_serial.Length == 0) _serial = World.Current?.App.DeviceSerial ?? "";
            return _serial.ToUpperInvariant();
        }
    }

    /// <summary>The application snapshot, refreshed by the state manager whenever its context is read.</summary>
    public sealed class AppInfoContainer
    {
        /// <summary>The engine's XR output is on.</summary>
        public bool IsVR;
        /// <summary>Mode, navigation state, uptime and version texts.</summary>
        public string? AppMode, AppState, MenuAccessPath, ModularState, UpTime, Version;
        /// <summary>Devices found by the remote-control discovery.</summary>
        public int DiscoveredDeviceCount;
        /// <summary>Network texts.</summary>
        public string? InternalIP, RemoteHardwareID, RemoteIPAddress, SSID;
    }

    /// <summary>Snapshots over one application container.</summary>
    public sealed class HardwareInfo : LogHelper.IDebugInfo
    {
        private readonly AppInfoContainer _appInfo;

        /// <summary>Reads the given container at every snapshot.</summary>
        public HardwareInfo(AppInfoContainer appInfo) => _appInfo = appInfo;

        /// <summary>A new snapshot of the application, the device and, with the XR output on, the headset runtime.</summary>
        public LoggingModels.DebugInfo GetDebugInfo()
        {
            var info = new LoggingModels.DebugInfo();
            info.application.mode = _appInfo.AppMode;
            info.application.state = _appInfo.AppState;
            info.application.menuAccessPath = _appInfo.MenuAccessPath;
            info.application.modularState = _appInfo.ModularState;
            info.application.uptime = _appInfo.UpTime;
            info.application.version = _appInfo.Version;

            var app = World.Current?.App;
            info.hardware.batteryLevel = app?.BatteryLevel ?? -1f;
            info.hardware.batteryStatus = World.Current != null ? VrRuntime.Instance.BatteryStatus.ToString() : "Unknown";
            var (free, total) = DiskFigures(app);
            info.hardware.freeStorageGB = free;
            info.hardware.totalStorageGB = total;

            info.network.discoveredDevices = _appInfo.DiscoveredDeviceCount;
            info.network.internalIP = _appInfo.InternalIP;
            info.network.remoteHardwareID = _appInfo.RemoteHardwareID;
            info.network.ssid = _appInfo.SSID;

            info.software.androidVersion = RuntimeInformation.OSDescription;

            if (!_appInfo.IsVR || World.Current == null) return info;
            var vr = VrRuntime.Instance;
            info.ovrInfo = new LoggingModels.OVRInfo
            {
                cpuLevel = vr.Display.CpuLevel.ToString(CultureInfo.InvariantCulture),
                gpuLevel = vr.Display.GpuLevel.ToString(CultureInfo.InvariantCulture),
                gpuUtilLevel = vr.Display.GpuUtilSupported ? vr.Display.GpuUtilLevel.ToString(CultureInfo.InvariantCulture) : null,
                isPowerSavingActive = vr.IsPowerSavingActive,
                pluginVersion = vr.PluginVersion,
                sdkVersion = vr.SdkVersion,
                utilitiesVersion = vr.UtilitiesVersion,
                volumeLevel = vr.VolumeLevel,
                batteryTemp = vr.BatteryTemperature,
                batteryLevel = vr.BatteryLevel,
                batteryStatus = (float)(int)vr.BatteryStatus,
            };
            return info;
        }
    }

    /// <summary>
    /// The device's 48 system facts under their fixed keys. A desktop has no graphics-device query in the engine
    /// layer, so those facts come from what the machine tells (names, counts) or stand at neutral values.
    /// </summary>
    /// <summary>Seconds for which the disk figures of a snapshot are kept: a forwarded Error reads kept values, never the disk.</summary>
    public const double DiskFiguresSeconds = 60;

    private static (float Free, float Total) diskFigures;
    private static double diskFiguresAt = double.NegativeInfinity;
    private static AppEnvironment? diskFiguresOf;

    private static (float Free, float Total) DiskFigures(AppEnvironment? app)
    {
        if (app == null) return (0f, 0f);
        double now = Time.realtimeSinceStartupAsDouble;
        if (!ReferenceEquals(app, diskFiguresOf) || now - diskFiguresAt >= DiskFiguresSeconds || now < diskFiguresAt)
        {
            diskFigures = (app.FreeDiskBytes / (1L << 30), app.TotalDiskBytes / (1L << 30));
            diskFiguresAt = now;
            diskFiguresOf = app;
        }
        return diskFigures;
    }

    public static Dictionary<string, string> GetHardwareInfo()
    {
        string os = RuntimeInformation.OSDescription;
        string family = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOSX" : OperatingSystem.IsLinux() ? "Linux" : "Other";
        long memoryMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        const string no = "False", yes = "True";
        return new Dictionary<string, string>
        {
            ["Device Serial"] = Serial,
            ["Device ID"] = World.Current?.App.DeviceSerial ?? "",
            ["Device Name"] = System.Environment.MachineName,
            ["Device Model"] = RuntimeInformation.OSArchitecture.ToString(),
            ["Device Type"] = "Desktop",
            ["Operating System"] = os,
            ["Operating System Family"] = family,
            ["Processor Count"] = System.Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture),
            ["Processor Frequency"] = "0",
            ["Processor Type"] = RuntimeInformation.ProcessArchitecture.ToString(),
            ["System Memory Size"] = memoryMb.ToString(CultureInfo.InvariantCulture),
            ["Graphics Device ID"] = "0",
            ["Graphics Device Name"] = "",
            ["Graphics Device Type"] = "OpenGLCore",
            ["Graphics Device Vendor"] = "",
            ["Graphics Device Vendor ID"] = "0",
            ["Graphics Device Version"] = "",
            ["Graphics Memory Size"] = "0",
            ["Graphics Multi-Threaded"] = no,
            ["Graphics Shader Level"] = "0",
            ["Graphics UV Starts at Top"] = no,
            ["Max Cubemap Size"] = "0",
            ["Max Texture Size"] = "0",
            ["Non POT Support"] = "Full",
            ["Copy Texture Support"] = "None",
            ["Supported Render Target Count"] = "1",
            ["Supports 2D Array Textures"] = no,
            ["Supports 3D Render Textures"] = no,
            ["Supports 3D Textures"] = no,
            ["Supports Accelerometer"] = no,
            ["Supports Async Compute"] = no,
            ["Supports Audio"] = yes,
            ["Supports Compute Shaders"] = no,
            ["Supports Cubemap Array Textures"] = no,
            ["Supports GPU Fence"] = no,
            ["Supports Gyroscope"] = no,
            ["Supports Image Effects"] = yes,
            ["Supports Instancing"] = no,
            ["Supports Location Service"] = no,
            ["Supports Motion Vectors"] = no,
            ["Supports Multisampled Textures"] = "0",
            ["Supports Raw Shadow Depth Sampling"] = no,
            ["Supports Render to Cubemap"] = no,
            ["Supports Shadows"] = no,
            ["Supports Sparse Textures"] = no,
            ["Supports Texture Wrap Mirror Once"] = "0",
            ["Supports Vibration"] = no,
            ["Uses Reversed Z Buffer"] = no,
        };
    }
}
