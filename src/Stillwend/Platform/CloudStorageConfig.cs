using System.Text;
using Stillwend.Engine.Net;

namespace Stillwend;

/// <summary>
/// Where downloadable content lives on the content server, and the internet check: a bounded fetch of one small file
/// whose first 13 characters must contain an expected text.
/// </summary>
public sealed class CloudStorageConfig : AuthoredRecord
{
    private const int CheckLength = 13;
    private static readonly char[] slashes = { '/', '\\' };

    /// <summary>Full address of the internet-check file; empty means no check is configured.</summary>
    public string InternetCheckFilePath = "";

    /// <summary>Text that must appear in the first 13 characters of that file.</summary>
    public string InternetCheckExpectedString = "";

    /// <summary>Scheme and host of the content server.</summary>
    public string ServerBaseURL = "";

    /// <summary>Top folder of the content on the server.</summary>
    public string ContentSubdirectory = "";

    /// <summary>Folder of the meditation audio.</summary>
    public string MeditationPath = "";

    /// <summary>Folder of the environment videos and audio.</summary>
    public string EnvironmentPath = "";

    /// <summary>Folder of the live-event audio.</summary>
    public string EventAudioPath = "";

    /// <summary>Folder of the live-event pictures.</summary>
    public string EventImagePath = "";

    /// <summary>Longest wait of the internet check; the frame stalls for at most this long.</summary>
    [NotAuthored]
    public TimeSpan InternetCheckTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The address of a meditation's audio, or null with a Warning when it has no series or category.</summary>
    public string? GetMeditationFilePath(Meditation meditation)
    {
        if (meditation.MeditationSeries?.MeditationCategory is not { } category)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"Meditation {meditation.name} has no meditation series or category; it has no download address.");
            return null;
        }
        return Join(ServerBaseURL, ContentSubdirectory, MeditationPath, category.Path, meditation.MeditationSeries.Path, meditation.FileName);
    }

    /// <summary>The address of a view's video ("_secondscreen" folder for a commercial client), or null with a Warning without an environment.</summary>
    public string? GetSpotVideoFilePath(Spot spot)
    {
        if (spot.Environment is not { } environment) return NoEnvironment(spot);
        var commercial = Overlord.Instance?.SelectedConfig?.CommercialFeatures;
        string folder = environment.VideoFileName.Trim(slashes);
        if (commercial is { CommercialFeaturesEnabled: true } && commercial.NetworkConfig?.AppNetworkingMode == Enums.AppNetworkingMode.Client)
            folder += "_secondscreen";
        return Join(ServerBaseURL, ContentSubdirectory, EnvironmentPath, folder, spot.VideoFileName);
    }

    /// <summary>The address of a view's audio, or null with a Warning without an environment.</summary>
    public string? GetAudioFilePathFromSpot(Spot spot) =>
        spot.Environment is { } environment
            ? Join(ServerBaseURL, ContentSubdirectory, EnvironmentPath, environment.AudioPath, spot.AudioFileName)
            : NoEnvironment(spot);

    /// <summary>The address of a live event's audio.</summary>
    public string GetEventAudioFilePath(DeepLinkedMeditation dlm) => Join(ServerBaseURL, ContentSubdirectory, EventAudioPath, dlm.EventAudioName);

    /// <summary>The address of a live event's picture.</summary>
    public string GetEventImageFilePath(DeepLinkedMeditation dlm) => Join(ServerBaseURL, ContentSubdirectory, EventImagePath, dlm.EventImageName);

    /// <summary>
    /// Fetches the check file (at most <see cref="InternetCheckTimeout"/>) and calls back once, before returning: true
    /// when its first 13 characters contain the expected text. Without a check file it answers false at once.
    /// </summary>
    public void InternetCheck(Action<bool> completeCallback)
    {
        if (string.IsNullOrEmpty(InternetCheckFilePath))
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Network Config is missing internet check file.");
            completeCallback(false);
            return;
        }
        string text = GetHtmlFromUri(InternetCheckFilePath);
        if (text.Length == 0 || !text.Contains(InternetCheckExpectedString, StringComparison.Ordinal))
        {
            Logger.Write(Enums.LoggingLevel.Warning, "No internet detected.");
            completeCallback(false);
            return;
        }
        Logger.Write(Enums.LoggingLevel.Success, "Internet detected.");
        completeCallback(true);
    }

    /// <summary>The first 13 characters of the file (fewer when it is shorter), or "" for a failure or a status outside 200 to 298.</summary>
    private string GetHtmlFromUri(string resource)
    {
        var result = Http.GetBlocking(resource, InternetCheckTimeout, CheckLength);
        if (result.Error != null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Had trouble getting internet check file: " + result.Error);
            return "";
        }
        return result.StatusCode is >= 200 and <= 298 ? result.Text : "";
    }

    private static string? NoEnvironment(Spot spot)
    {
        Logger.Write(Enums.LoggingLevel.Warning, $"Spot {spot.name} has no environment; it has no download address.");
        return null;
    }

    /// <summary>The segments trimmed of "/" and "\" at both ends and joined with "/".</summary>
    internal static string Join(params string?[] segments)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < segments.Length; i++)
        {
            if (i > 0) sb.Append('/');
            sb.Append((segments[i] ?? "").Trim(slashes));
        }
        return sb.ToString();
    }
}
