using System.Globalization;
using Stillwend.Engine.Net;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

// The telemetry context of the run and its application snapshot.
public sealed partial class AppManager
{
    private static HardwareInspector.AppInfoContainer? _appInfo;
    private static HardwareInspector.HardwareInfo? _hardwareInfo;
    private static LogHelper.Context? _logContext;

    /// <summary>The run's telemetry context, its application snapshot refreshed at every read.</summary>
    public static LogHelper.Context LogContext
    {
        get
        {
            if (_logContext == null) CreateLogContext();
            RefreshAppInfo(_appInfo!);
            return _logContext!;
        }
    }

    /// <summary>
    /// Makes the run's telemetry context over the device serial; done when the state manager is created (and on the
    /// first read when no manager made it). It also starts looking up the device's address, so a snapshot taken
    /// later has it without waiting on the name service.
    /// </summary>
    internal static void CreateLogContext()
    {
        _appInfo = new HardwareInspector.AppInfoContainer();
        _hardwareInfo = new HardwareInspector.HardwareInfo(_appInfo);
        _logContext = new LogHelper.Context(HardwareInspector.Serial, _hardwareInfo);
        HostAddress.StartLookup();
    }

    /// <summary>
    /// The device's first IPv4 address as text, or empty text when it has none. The host name is resolved off the
    /// main thread, so until the first lookup has answered this is empty too.
    /// </summary>
    public static string LocalIPAddress() => HostAddress.Current;

    // The remote-control device count stays as it was while no remote-control screen is held.
    private static void RefreshAppInfo(HardwareInspector.AppInfoContainer info)
    {
        if (Overlord.AppManager?.RemoteControlInterface is { IsAlive: true } remote) info.DiscoveredDeviceCount = remote.DiscoveredDevices;
        var state = AppState;
        info.AppState = state.AppState.ToString();
        info.MenuAccessPath = state.MenuAccessPath.ToString();
        info.ModularState = state.ModularState.ToString();
        info.InternalIP = LocalIPAddress();
        info.IsVR = World.Current != null && VrRuntime.Instance.XrEnabled;
        info.SSID = Session.SSID;
        double seconds = World.Current?.App.UpTime ?? 0;
        info.UpTime = TimeSpan.FromSeconds(Math.Floor(seconds)).ToString("c", CultureInfo.InvariantCulture);
        info.Version = World.Current?.App.Version ?? "";
    }

    /// <summary>The device serial, read once and kept; upper case.</summary>
    public static string Serial => HardwareInspector.Serial;
}
