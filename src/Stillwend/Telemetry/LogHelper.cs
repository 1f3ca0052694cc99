using System.Globalization;

namespace Stillwend;

/// <summary>Builds the telemetry service's log entries, one builder per kind of event.</summary>
public static class LogHelper
{
#pragma warning disable IDE1006 // event names as the service knows them
    /// <summary>Event names.</summary>
    public const string _eventAppStartup = "Application Startup";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventRegisteredDeviceWithAPI = "Registered Device with API";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventRegisteredDeviceWithVeyra = "Registered Device with Veyra";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventCheckDeviceRegistration = "Checked Device Registration";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventDownloadCheck = "Download Check";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventDownloadStatus = "Download Status";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventDownloadComplete = "Download Complete";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventLoadedMainMenu = "Loaded Main Menu";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventLoadedRemoteControlInterface = "Loaded Remote Control Interface";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventLoadingSession = "Loading Session";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventStartedSession = "Started Session";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventCompletedSession = "Completed Session";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventConnectedToClient = "Connected to Client";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventConnectedToServer = "Connected to Server";
    /// <inheritdoc cref="_eventAppStartup"/>
    public const string _eventUnknownError = "Unknown Error";
#pragma warning restore IDE1006

    /// <summary>Where a device stands with the service.</summary>
    public enum DeviceRegistrationStatus { Unknown = 0, Unregistered = 1, Inactive = 2, Active = 3 }

    /// <summary>A source of fresh device and application snapshots.</summary>
    public interface IDebugInfo
    {
        /// <summary>A new snapshot.</summary>
        LoggingModels.DebugInfo GetDebugInfo();
    }

    /// <summary>Progress of a value between min and max as "0.000" to "1.000".</summary>
    public static string GetProgress(float value, float min, float max)
    {
        if (value < min) return "0.000";
        if (value > max) return "1.000";
        // An empty range has no fraction: at its one value the work is done.
        if (max <= min) return value >= max ? "1.000" : "0.000";
        return ((value - min) / (max - min)).ToString("0.000", CultureInfo.InvariantCulture);
    }

    /// <inheritdoc cref="GetProgress(float, float, float)"/>
    public static string GetProgress(int value, int min, int max)
    {
        if (value < min) return "0.000";
        if (value > max) return "1.000";
        if (max <= min) return value >= max ? "1.000" : "0.000";
        return ((double)(value - min) / (max - min)).ToString("0.000", CultureInfo.InvariantCulture);
    }

    /// <summary>The run's telemetry context: the sender's id and its snapshot source.</summary>
    public sealed class Context
    {
        private readonly string _hardwareID;
        private readonly IDebugInfo _debugInfo;

        /// <summary>Keeps the id lower-cased and the snapshot source.</summary>
        public Context(string hardwareID, IDebugInfo debugInfo)
        {
            _hardwareID = (hardwareID ?? "").ToLowerInvariant();
            _debugInfo = debugInfo;
        }

        /// <summary>The session id sent with every entry; null unless assigned.</summary>
        public string? SessionGUID { get; set; }

        /// <summary>The sender's hardware id, lower case.</summary>
        public string HardwareID => _hardwareID;

        private LoggingModels.NewLogEntry Entry(string eventType, bool wasError) => new()
        {
            hardwareID = _hardwareID,
            eventType = eventType,
            wasSuccess = !wasError,
            debugInfo = _debugInfo.GetDebugInfo(),
            sessionGUID = SessionGUID,
        };

        private LoggingModels.NewLogEntry Simple(string eventType, bool wasError, string? errorMessage)
        {
            var e = Entry(eventType, wasError);
            if (wasError) e.eventParams["Error"] = errorMessage;
            return e;
        }

        private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>"Application Startup".</summary>
        public LoggingModels.NewLogEntry ApplicationStartup(bool wasError, string? errorMessage) => Simple(_eventAppStartup, wasError, errorMessage);

        /// <summary>"Checked Device Registration" with the status's name.</summary>
        public LoggingModels.NewLogEntry CheckedDeviceRegistration(DeviceRegistrationStatus status, bool wasError, string? errorMessage)
        {
            var e = Simple(_eventCheckDeviceRegistration, wasError, errorMessage);
            e.eventParams["Device Registration Status"] = status.ToString();
            return e;
        }

        /// <summary>"Registered Device with API".</summary>
        public LoggingModels.NewLogEntry RegisteredDeviceWithAPI(bool wasError, string? errorMessage) => Simple(_eventRegisteredDeviceWithAPI, wasError, errorMessage);

        /// <summary>"Registered Device with Veyra".</summary>
        public LoggingModels.NewLogEntry RegisteredDeviceWithVeyra(bool wasError, string? errorMessage) => Simple(_eventRegisteredDeviceWithVeyra, wasError, errorMessage);

        /// <summary>"Download Check" with whether a download is needed and the file counts.</summary>
        public LoggingModels.NewLogEntry DownloadCheck(int filesDownloaded, int filesRemaining, bool wasError, string? errorMessage)
        {
            var e = Entry(_eventDownloadCheck, wasError);
            e.eventParams["Download Required"] = filesRemaining != 0 ? "Yes" : "No";
            e.eventParams["Files Downloaded"] = Decimal(filesDownloaded);
            e.eventParams["Files Remaining"] = Decimal(filesRemaining);
            if (wasError) e.eventParams["Error"] = errorMessage;
            return e;
        }

        /// <summary>"Download Status" with the progress and the file counts.</summary>
        public LoggingModels.NewLogEntry DownloadStatus(int filesDownloaded, int filesRemaining, bool wasError, string? errorMessage)
        {
            var e = Entry(_eventDownloadStatus, wasError);
            e.eventParams["Progress"] = GetProgress(filesDownloaded, 0, filesDownloaded + filesRemaining);
            e.eventParams["Files Downloaded"] = Decimal(filesDownloaded);
            e.eventParams["Files Remaining"] = Decimal(filesRemaining);
            if (wasError) e.eventParams["Error"] = errorMessage;
            return e;
        }

        /// <summary>"Download Complete".</summary>
        public LoggingModels.NewLogEntry DownloadComplete(bool wasError, string? errorMessage) => Simple(_eventDownloadComplete, wasError, errorMessage);

        /// <summary>"Loaded Main Menu".</summary>
        public LoggingModels.NewLogEntry LoadedMainMenu(bool wasError, string? errorMessage) => Simple(_eventLoadedMainMenu, wasError, errorMessage);

        /// <summary>"Loaded Remote Control Interface".</summary>
        public LoggingModels.NewLogEntry LoadedRemoteControlInterface(bool wasError, string? errorMessage) => Simple(_eventLoadedRemoteControlInterface, wasError, errorMessage);

        /// <summary>"Loading Session" with the session's choice.</summary>
        public LoggingModels.NewLogEntry LoadingSession(string? environment, string? meditation, int length, string? music, bool wasError, string? errorMessage) =>
            SessionEntry(_eventLoadingSession, environment, meditation, length, music, wasError, errorMessage);

        /// <summary>"Started Session" with the session's choice.</summary>
        public LoggingModels.NewLogEntry StartedSession(string? environment, string? meditation, int length, string? music, bool wasError, string? errorMessage) =>
            SessionEntry(_eventStartedSession, environment, meditation, length, music, wasError, errorMessage);

        /// <summary>"Completed Session" with the session's choice.</summary>
        public LoggingModels.NewLogEntry CompletedSession(string? environment, string? meditation, int length, string? music, bool wasError, string? errorMessage) =>
            SessionEntry(_eventCompletedSession, environment, meditation, length, music, wasError, errorMessage);

        private LoggingModels.NewLogEntry SessionEntry(string eventType, string? environment, string? meditation, int length, string? music, bool wasError, string? errorMessage)
        {
            var e = Entry(eventType, wasError);
            e.eventParams["Environment"] = environment;
            e.eventParams["Meditation"] = meditation;
            e.eventParams["Length"] = Decimal(length);
            e.eventParams["Music"] = music;
            if (wasError) e.eventParams["Error"] = errorMessage;
            return e;
        }

        /// <summary>"Connected to Client" with the remote party.</summary>
        public LoggingModels.NewLogEntry ConnectedToDirector(string? clientIP, string? clientHardwareID, bool wasError, string? errorMessage) =>
            Remote(_eventConnectedToClient, clientIP, clientHardwareID, wasError, errorMessage);

        /// <summary>"Connected to Server" with the remote party.</summary>
        public LoggingModels.NewLogEntry ConnectedToHeadset(string? serverIP, string? serverHardwareID, bool wasError, string? errorMessage) =>
            Remote(_eventConnectedToServer, serverIP, serverHardwareID, wasError, errorMessage);

        private LoggingModels.NewLogEntry Remote(string eventType, string? ip, string? hardwareID, bool wasError, string? errorMessage)
        {
            var e = Entry(eventType, wasError);
            e.eventParams["Remote IP Address"] = ip;
            e.eventParams["Remote Hardware ID"] = hardwareID;
            if (wasError) e.eventParams["Error"] = errorMessage;
            return e;
        }

        /// <summary>"Unknown Error", always unsuccessful, with the message.</summary>
        public LoggingModels.NewLogEntry UnknownError(string? errorMessage) => Simple(_eventUnknownError, true, errorMessage);

        /// <summary>A registration body: "Headset" when the networking mode is <c>Server</c>, else "Director".</summary>
        public LoggingModels.DeviceRegisterRequest RegisterDevice(int clientID)
        {
            var mode = Overlord.Instance?.SelectedConfig?.CommercialFeatures.NetworkConfig?.AppNetworkingMode;
            return new LoggingModels.DeviceRegisterRequest
            {
                clientID = clientID,
                hardwareID = _hardwareID,
                deviceType = mode == Enums.AppNetworkingMode.Server ? "Headset" : "Director",
                deviceInfo = HardwareInspector.GetHardwareInfo(),
            };
        }
    }
}
