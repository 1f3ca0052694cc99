using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Stillwend;

/// <summary>
/// Where the telemetry client posts and how much: read at start from "telemetry.json" beside the program or in the
/// user data folder (the data folder's wins), then from environment variables, which win over both. Nothing of it
/// lives in the repository; without an endpoint and a client secret telemetry stays off.
/// </summary>
public sealed class TelemetrySettings
{
    /// <summary>Name of the settings file.</summary>
    public const string FileName = "telemetry.json";

    /// <summary>Environment variable that switches telemetry on or off ("true"/"false", "1"/"0").</summary>
    public const string EnabledVariable = "STILLWEND_TELEMETRY_ENABLED";

    /// <summary>Environment variable with the service's base address.</summary>
    public const string EndpointVariable = "STILLWEND_TELEMETRY_ENDPOINT";

    /// <summary>Environment variable with the client secret.</summary>
    public const string SecretVariable = "STILLWEND_TELEMETRY_SECRET";

    /// <summary>Environment variable with the request time-out in seconds.</summary>
    public const string TimeoutVariable = "STILLWEND_TELEMETRY_TIMEOUT_SECONDS";

    /// <summary>False switches telemetry off even with an endpoint and a secret.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The service's base address ("https://host:5001/api/v1"); no trailing "/".</summary>
    public string Endpoint { get; set; } = "";

    /// <summary>The client secret sent as the authorisation header's value.</summary>
    public string ClientSecret { get; set; } = "";

    /// <summary>How long one request may take.</summary>
    public double RequestTimeoutSeconds { get; set; } = 10;

    /// <summary>Posts of log entries that may be on their way at once.</summary>
    public int MaxInFlight { get; set; } = 4;

    /// <summary>Posts a minute over time.</summary>
    public double PostsPerMinute { get; set; } = 10;

    /// <summary>Posts that may start back to back after a quiet spell.</summary>
    public int Burst { get; set; } = 5;

    /// <summary>Built entries that may wait their turn; Errors beyond it are written locally and not posted.</summary>
    public int QueueLength { get; set; } = 50;

    /// <summary>Where the settings came from, for the start line ("none" when nothing was found).</summary>
    public string Source { get; private set; } = "none";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the settings of the run; a file that cannot be read or parsed gives a problem text and counts as absent.
    /// Returns null when no file and no variable names anything.
    /// </summary>
    public static TelemetrySettings? Load(IEnumerable<string?> folders, Func<string, string?> environment, List<string> problems)
    {
        TelemetrySettings? settings = null;
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder)) continue;
            string path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) continue;
            try
            {
                var read = JsonSerializer.Deserialize<TelemetrySettings>(File.ReadAllText(path), JsonOptions);
                if (read == null) continue;
                read.Source = path;
                settings = read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                problems.Add($"Telemetry settings in {path} cannot be read: {e.Message}");
            }
        }

        string? endpoint = environment(EndpointVariable);
        string? secret = environment(SecretVariable);
        string? enabled = environment(EnabledVariable);
        string? timeout = environment(TimeoutVariable);
        if (endpoint == null && secret == null && enabled == null && timeout == null) return settings;

        settings ??= new TelemetrySettings();
        settings.Source = settings.Source == "none" ? "the environment" : settings.Source + " and the environment";
        if (endpoint != null) settings.Endpoint = endpoint;
        if (secret != null) settings.ClientSecret = secret;
        if (enabled != null)
        {
            if (TryParseSwitch(enabled, out bool on)) settings.Enabled = on;
            else
            {
                problems.Add($"{EnabledVariable} must be true or false, not '{enabled}'; telemetry stays off");
                settings.Enabled = false;
            }
        }
        if (timeout != null)
        {
            if (double.TryParse(timeout, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds > 0 && seconds <= 600)
                settings.RequestTimeoutSeconds = seconds;
            else problems.Add($"{TimeoutVariable} must be a number of seconds above 0 and at most 600, not '{timeout}'; the time-out stays at {settings.RequestTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        return settings;
    }

    /// <summary>
    /// Why these settings keep telemetry off, or null when they allow it. Only an https address, or plain http on a
    /// loopback address, may carry the secret.
    /// </summary>
    public string? WhyOff(out bool unsafeAddress)
    {
        unsafeAddress = false;
        if (!Enabled) return "switched off in the settings";
        if (string.IsNullOrWhiteSpace(Endpoint)) return "the settings give no endpoint";
        if (string.IsNullOrWhiteSpace(ClientSecret)) return "the settings give no client secret";
        if (!Uri.TryCreate(Endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            unsafeAddress = true;
            return "the endpoint is not an https address";
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            unsafeAddress = true;
            return $"the endpoint {uri.GetLeftPart(UriPartial.Authority)} is plain http on a host that is not this machine; only https may leave it";
        }
        if (MaxInFlight < 1 || PostsPerMinute <= 0 || Burst < 1 || QueueLength < 0 || RequestTimeoutSeconds <= 0)
            return "the limits must be positive (in flight, posts a minute, burst, time-out) and the queue not negative";
        return null;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));

    private static bool TryParseSwitch(string text, out bool on)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "1": case "true": case "on": case "yes": on = true; return true;
            case "0": case "false": case "off": case "no": on = false; return true;
            default: on = false; return false;
        }
    }
}
