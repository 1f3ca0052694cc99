using System.Text;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// The application's levelled logger: formats a line with its optional class and method names, drops it below the
/// debugging record's threshold, tints it by level and writes it to the engine log as one ordinary entry.
/// </summary>
/// <remarks>
/// <para>
/// Which log a line goes to. The application writes every line of its own through the Logger, with a level, so the
/// line passes the debugging record's threshold, reaches the on-screen debug log and, as an Error of the
/// <c>Stillwend</c> edition, the telemetry service. The only lines written straight to <see cref="EngineLog"/> are
/// the unlevelled trace lines the application's design gives word for word as going to the engine's own debug log
/// or console ("systemLanguage: ", "Config is not set.", "userID: ", the content-pack and video-copy lines, the
/// favourites file lines, the platform user and achievement-push lines, the cue and clip lines of the audio manager,
/// the breathing and aurora table lines, the overlay's fade and material lines): those pass no threshold and are
/// never forwarded. A line we add that the design does not give (a missing asset, a bad authored value) is the
/// Logger's, at the level it deserves.
/// </para>
/// <para>
/// The engine's subscribers (the debug overlay, tests) receive the tinted text as the design gives it; the console
/// and the log file show the line's own level word and the text without its colour tags.
/// </para>
/// <para>
/// It keeps no state: threshold and edition are read from the configuration at every call, and the static
/// <see cref="Write(Enums.LoggingLevel, string, string, string)"/> works before the root object exists (with the
/// threshold at <c>Info</c>), so records loaded at start log the same way.
/// </para>
/// </remarks>
public sealed class Logger : Behaviour
{
    private const string UnknownClass = "(unknown class)";
    private const string UnknownMethod = "(unknown method)";

    /// <summary>Raised for every line written, with its level and its tinted text (debug overlay, tests).</summary>
    public static event Action<Enums.LoggingLevel, string>? LineWritten;

    /// <summary>Receives the report text of every Error of the <c>Stillwend</c> edition; set by the telemetry client.</summary>
    internal static Action<string>? TelemetrySink { get; set; }

    /// <inheritdoc/>
    protected override void Awake() => gameObject.name = "Logger";

    /// <summary>Writes one line at the level.</summary>
    public void Log(Enums.LoggingLevel level, string message) => Write(level, "", "", message);

    /// <summary>Writes one line at the level, tagged "[class] [method] " where the names are given.</summary>
    public void Log(Enums.LoggingLevel level, string className, string methodName, string message) => Write(level, className, methodName, message);

    /// <summary>The short form of <see cref="Write(Enums.LoggingLevel, string, string, string)"/>.</summary>
    public static void Write(Enums.LoggingLevel level, string message) => Write(level, "", "", message);

    /// <summary>What <see cref="Log(Enums.LoggingLevel, string, string, string)"/> does; never throws to the caller.</summary>
    public static void Write(Enums.LoggingLevel level, string? className, string? methodName, string? message) =>
        Write(level, className, methodName, message, forward: true);

    /// <summary>
    /// Writes the line like <see cref="Write(Enums.LoggingLevel, string)"/> but never forwards it to the telemetry
    /// service: the telemetry client's own failures, which would otherwise post again for every lost post.
    /// </summary>
    internal static void WriteLocal(Enums.LoggingLevel level, string message) => Write(level, "", "", message, forward: false);

    private static void Write(Enums.LoggingLevel level, string? className, string? methodName, string? message, bool forward)
    {
        var config = Overlord.Instance?.SelectedConfig;
        if (forward && level == Enums.LoggingLevel.Error && config?.AppInformation?.StillwendVersion == Enums.StillwendVersion.Stillwend && TelemetrySink is { } sink)
        {
            try { sink(UnknownErrorReport(className, methodName, message)); }
            catch (Exception e) { EngineLog.Error("Telemetry forwarding of a log line failed: " + e.Message); }
        }

        var threshold = config?.Debugging?.LoggingLevel ?? Enums.LoggingLevel.Info;
        if (threshold > level) return;

        string line = Tint(level, Format(className, methodName, message));
        EngineLog.WriteLevelled(level.ToString(), level switch
        {
            Enums.LoggingLevel.Warning => LogLevel.Warning,
            Enums.LoggingLevel.Error => LogLevel.Error,
            _ => LogLevel.Info,
        }, line);
        config?.Debugging?.HandleDebugLog(line);
        LineWritten?.Invoke(level, line);
    }

    /// <summary>"[class] [method] message", each bracket pair only when its name is neither null nor empty.</summary>
    public static string Format(string? className, string? methodName, string? message)
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(className)) sb.Append('[').Append(className).Append("] ");
        if (!string.IsNullOrEmpty(methodName)) sb.Append('[').Append(methodName).Append("] ");
        sb.Append(message);
        return sb.ToString();
    }

    /// <summary>The line wrapped in the colour tags of its level; Info lines stay plain.</summary>
    public static string Tint(Enums.LoggingLevel level, string line) => level switch
    {
        Enums.LoggingLevel.Success => "<color=green>" + line + "</color>",
        Enums.LoggingLevel.Warning => "<color=orange>" + line + "</color>",
        Enums.LoggingLevel.Error => "<color=red>" + line + "</color>",
        _ => line,
    };

    /// <summary>The text an Error is reported under: "Error in class:method: message", blank names as unknown.</summary>
    public static string UnknownErrorReport(string? className, string? methodName, string? message) =>
        "Error in " + (string.IsNullOrWhiteSpace(className) ? UnknownClass : className) + ":" +
        (string.IsNullOrWhiteSpace(methodName) ? UnknownMethod : methodName) + ": " + message;
}
