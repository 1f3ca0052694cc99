using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stillwend;

#pragma warning disable IDE1006 // keys of the telemetry service's JSON, exactly as it names them
/// <summary>The records that travel to the telemetry service as JSON; field names are the service's keys, in order.</summary>
public static class LoggingModels
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNamingPolicy = null,
    };

    /// <summary>The record as the service reads it.</summary>
    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>The body of a posted log entry.</summary>
    public sealed class NewLogEntry
    {
        /// <summary>The sender's hardware id, lower case.</summary>
        public string? hardwareID;
        /// <summary>One of the context's event names.</summary>
        public string? eventType;
        /// <summary>False when the event reports an error.</summary>
        public bool wasSuccess;
        /// <summary>Event parameters in the order they were added.</summary>
        public Dictionary<string, string?> eventParams = new();
        /// <summary>Device and application snapshot.</summary>
        public DebugInfo? debugInfo;
        /// <summary>The context's session id.</summary>
        public string? sessionGUID;
    }

    /// <summary>Device and application snapshot of one entry.</summary>
    public sealed class DebugInfo
    {
        /// <summary>The five sub-records, created empty.</summary>
        public Application application = new();
        /// <inheritdoc cref="application"/>
        public OVRInfo ovrInfo = new();
        /// <inheritdoc cref="application"/>
        public Software software = new();
        /// <inheritdoc cref="application"/>
        public Network network = new();
        /// <inheritdoc cref="application"/>
        public Hardware hardware = new();
    }

    /// <summary>The application's state.</summary>
    public sealed class Application
    {
        /// <summary>Version, uptime, navigation state and mode texts.</summary>
        public string? version, uptime, state, menuAccessPath, modularState, mode;
    }

    /// <summary>The headset runtime's readings.</summary>
    public sealed class OVRInfo
    {
        /// <summary>Version and level texts.</summary>
        public string? pluginVersion, sdkVersion, utilitiesVersion, cpuLevel, gpuLevel, gpuUtilLevel;
        /// <summary>Power saving is on.</summary>
        public bool isPowerSavingActive;
        /// <summary>Volume and battery readings.</summary>
        public float volumeLevel, batteryTemp, batteryLevel, batteryStatus;
    }

    /// <summary>The operating system.</summary>
    public sealed class Software
    {
        /// <summary>The operating-system text.</summary>
        public string? androidVersion;
    }

    /// <summary>The network as the device sees it.</summary>
    public sealed class Network
    {
        /// <summary>Addresses and network name.</summary>
        public string? externalIP, internalIP, ssid;
        /// <summary>Devices found by the remote-control discovery.</summary>
        public int discoveredDevices;
        /// <summary>The remote party.</summary>
        public string? remoteIPAddress, remoteHardwareID;
    }

    /// <summary>Storage, battery and temperature.</summary>
    public sealed class Hardware
    {
        /// <summary>Free and total storage, battery level.</summary>
        public float freeStorageGB, totalStorageGB, batteryLevel;
        /// <summary>Name of the battery status.</summary>
        public string? batteryStatus;
        /// <summary>Temperature reading; not measured.</summary>
        public float thermal;
    }

    /// <summary>The body of a device registration.</summary>
    public sealed class DeviceRegisterRequest
    {
        /// <summary>The client id; -1 until set.</summary>
        public int clientID = -1;
        /// <summary>The device's hardware id.</summary>
        public string? hardwareID;
        /// <summary>"Headset" or "Director".</summary>
        public string? deviceType;
        /// <summary>The device's system facts.</summary>
        public Dictionary<string, string> deviceInfo = new();
    }

    /// <summary>A stored entry as the service lists it; read by nothing here.</summary>
    public sealed class LogEntryDetailed
    {
        /// <summary>Entry fields.</summary>
        public long id;
        /// <inheritdoc cref="id"/>
        public string? hardwareID, eventType;
        /// <inheritdoc cref="id"/>
        public bool wasSuccess;
        /// <inheritdoc cref="id"/>
        public DateTime timeStamp, registeredTimeStamp, lastSeenTimeStamp;
        /// <inheritdoc cref="id"/>
        public int clientID;
        /// <inheritdoc cref="id"/>
        public Dictionary<string, string?> eventParams = new();
        /// <inheritdoc cref="id"/>
        public DebugInfo? debugInfo;
        /// <inheritdoc cref="id"/>
        public string? sessionGUID;
        /// <inheritdoc cref="id"/>
        public long previousLogEntryID = -1, nextLogEntryID = -1;
    }

    /// <summary>A short listed entry; read by nothing here.</summary>
    public sealed class LogEntrySimple
    {
        /// <summary>Entry fields.</summary>
        public long id;
        /// <inheritdoc cref="id"/>
        public string? hardwareID;
        /// <inheritdoc cref="id"/>
        public int clientID;
        /// <inheritdoc cref="id"/>
        public string? eventType;
        /// <inheritdoc cref="id"/>
        public bool wasSuccess;
        /// <inheritdoc cref="id"/>
        public DateTime timeStamp;
        /// <inheritdoc cref="id"/>
        public string? deviceType, sessionGUID;
    }

    /// <summary>A listing request; read by nothing here.</summary>
    public sealed class LogListRequest
    {
        /// <summary>Listing options.</summary>
        public Dictionary<string, string> options = new();
    }

    /// <summary>Entry counts; read by nothing here.</summary>
    public sealed class LogStats
    {
        /// <summary>Counts over the periods.</summary>
        public int AllCount30Days, AllCount7Days, AllCount24Hours, AllCountToday, ErrorCount30Days, ErrorCount7Days, ErrorCount24Hours, ErrorCountToday;
    }

    /// <summary>Device counts; read by nothing here.</summary>
    public sealed class DeviceStats
    {
        /// <summary>Counts of devices.</summary>
        public int TotalDeviceCount, HeadsetCount, DirectorCount, DevicesActivated7Days;
    }

    /// <summary>A session summary; read by nothing here.</summary>
    public sealed class SessionSimple
    {
        /// <summary>Session fields.</summary>
        public string? sessionGUID;
        /// <inheritdoc cref="sessionGUID"/>
        public int eventCount;
        /// <inheritdoc cref="sessionGUID"/>
        public DateTime minTime, maxTime;
        /// <inheritdoc cref="sessionGUID"/>
        public TimeSpan sessionLength;
        /// <inheritdoc cref="sessionGUID"/>
        public string? remoteHardwareID;
    }

    /// <summary>A registered device; read by nothing here.</summary>
    public sealed class Device
    {
        /// <summary>Device fields.</summary>
        public int id, clientID;
        /// <inheritdoc cref="id"/>
        public Dictionary<string, string> deviceInfo = new();
        /// <inheritdoc cref="id"/>
        public DateTime registeredTimeStamp, lastSeenTimeStamp;
        /// <inheritdoc cref="id"/>
        public string? hardwareID, deviceType;
    }

    /// <summary>A device with its latest snapshot; read by nothing here.</summary>
    public sealed class DeviceDetails
    {
        /// <summary>Device fields.</summary>
        public Device? device;
        /// <inheritdoc cref="device"/>
        public DateTime latestDebugInfoTimeStamp;
        /// <inheritdoc cref="device"/>
        public DebugInfo? latestDebugInfo;
    }
}
#pragma warning restore IDE1006
