/*
 * Builds log entries and a device registration through LogHelper.Context and compares the text,
 * keys and order they carry. The progress and entry tests need no running app, because the shared
 * static Context gets its debug info from a stub. The runtime record and registration tests first
 * start a root without the platform, and hold it in a using variable until the test ends. The
 * runtime record test also goes through the static AppManager, so it puts the state it changes
 * back.
 */
using System.Text.Json;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public class TelemetryRecordTests
{
    private sealed class FixedInfo : LogHelper.IDebugInfo
    {
        public LoggingModels.DebugInfo GetDebugInfo() => new();
    }

    /// <summary>
    /// The serial is given in upper case on purpose: the entry test expects "abc-123", which shows
    /// that the context lowers it.
    /// </summary>
    private static readonly LogHelper.Context Context = new("ABC-123", new FixedInfo());

    /// <summary>
    /// Values outside the range are clamped to its ends, so -1 of 0 to 10 gives 0.000 and 11 gives
    /// 1.000.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, "0.500")]
    [InlineData(-1, 0, 10, "0.000")]
    [InlineData(11, 0, 10, "1.000")]
    [InlineData(1, 0, 3, "0.333")]
    [InlineData(0, 0, 0, "1.000")] // an empty range is done at its value, never "NaN"
    [InlineData(4, 4, 4, "1.000")]
    public void ProgressIsWrittenWithThreeDecimals(int value, int min, int max, string expected)
    {
        // An int and a float value must give the same text; whole-number division would turn 5 of
        // 10 into 0.
        Assert.Equal(expected, LogHelper.GetProgress(value, min, max));
        Assert.Equal(expected, LogHelper.GetProgress((float)value, min, max));
    }

    /// <summary>
    /// Each row holds an entry, its event type, its success flag and its parameters. Progress is
    /// downloaded over downloaded plus remaining: 1 and 3 give 1/4, or 0.250, while 0 and 0 make an
    /// empty range and give 1.000. The bool before the last argument marks an error: when false,
    /// the message is dropped, as with "ignored". A null meditation keeps its key with an empty
    /// value.
    /// </summary>
    public static TheoryData<LoggingModels.NewLogEntry, string, bool, string[]> Entries => new()
    {
        { Context.DownloadStatus(0, 0, false, null), "Download Status", true, new[] { "Progress=1.000", "Files Downloaded=0", "Files Remaining=0" } },
        { Context.DownloadCheck(3, 0, false, null), "Download Check", true, new[] { "Download Required=No", "Files Downloaded=3", "Files Remaining=0" } },
        { Context.CheckedDeviceRegistration(LogHelper.DeviceRegistrationStatus.Active, true, "down"), "Checked Device Registration", false,
            new[] { "Error=down", "Device Registration Status=Active" } },
        { Context.DownloadStatus(1, 3, true, "slow"), "Download Status", false, new[] { "Progress=0.250", "Files Downloaded=1", "Files Remaining=3", "Error=slow" } },
        { Context.StartedSession("Lake", null, 600, "Rain", false, "ignored"), "Started Session", true, new[] { "Environment=Lake", "Meditation=", "Length=600", "Music=Rain" } },
        { Context.UnknownError("boom"), "Unknown Error", false, new[] { "Error=boom" } },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EntriesCarryTheirParametersInOrder(LoggingModels.NewLogEntry entry, string eventType, bool success, string[] parameters)
    {
        Assert.Equal(eventType, entry.eventType);
        Assert.Equal(success, entry.wasSuccess);
        Assert.Equal("abc-123", entry.hardwareID);
        // Sequences are compared, so a missing, extra or reordered parameter fails, including the
        // place of Error, which comes first for registration and last for downloads.
        Assert.Equal(parameters, entry.eventParams.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void AnEntryWithTheOutputOffCarriesAnEmptyRuntimeRecordWithAllItsKeys()
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });
        AppManager.AppState.AppState = Enums.AppState.InSpot;
        var entry = AppManager.LogContext.UnknownError("boom");
        // The state is reset before the JSON is written, yet "InSpot" is expected below, so the
        // entry must take its debug info when it is created.
        AppManager.AppState.AppState = default;
        using var json = JsonDocument.Parse(LoggingModels.ToJson(entry));
        var root = json.RootElement;

        // EnumerateObject follows document order, so this fixes the order of the keys as well as
        // their names.
        Assert.Equal(new[] { "hardwareID", "eventType", "wasSuccess", "eventParams", "debugInfo", "sessionGUID" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, root.GetProperty("sessionGUID").ValueKind);
        var ovr = root.GetProperty("debugInfo").GetProperty("ovrInfo");
        Assert.Equal(new[] { "pluginVersion", "sdkVersion", "utilitiesVersion", "cpuLevel", "gpuLevel", "gpuUtilLevel", "isPowerSavingActive",
            "volumeLevel", "batteryTemp", "batteryLevel", "batteryStatus" }, ovr.EnumerateObject().Select(p => p.Name));
        // Unknown values are written as null and their keys stay; GetProperty would throw on a
        // missing key.
        Assert.Equal(JsonValueKind.Null, ovr.GetProperty("pluginVersion").ValueKind);
        var app = root.GetProperty("debugInfo").GetProperty("application");
        Assert.Equal("InSpot", app.GetProperty("state").GetString()); // refreshed at the read
        Assert.Matches(@"^\d\d:\d\d:\d\d$", app.GetProperty("uptime").GetString());
        Assert.Equal(AppManager.LogContext.HardwareID, HardwareInspector.Serial.ToLowerInvariant());
    }

    [Fact]
    public void RegistrationDescribesTheDeviceUnderItsFixedKeys()
    {
        using var bed = PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });
        var request = Context.RegisterDevice(7);
        Assert.Equal(7, request.clientID);
        Assert.Equal("Director", request.deviceType);
        // Adding or removing a key changes this count, and the two checks after it hold the ends
        // of the enumeration order.
        Assert.Equal(48, request.deviceInfo.Count);
        Assert.Equal("Device Serial", request.deviceInfo.Keys.First());
        Assert.Equal("Uses Reversed Z Buffer", request.deviceInfo.Keys.Last());
    }
}
