namespace Stillwend.Engine.Net;

/// <summary>What a download event reports.</summary>
public enum DownloadStatus
{
    /// <summary>More of the file arrived.</summary>
    Progress = 0,
    /// <summary>The whole file is in place under its name.</summary>
    Completed = 1,
    /// <summary>The download was cancelled; nothing was written under its name.</summary>
    Cancelled = 2,
    /// <summary>The download failed (see the error); nothing was written under its name.</summary>
    Failed = 3,
}

/// <summary>One progress or completion report of a file download.</summary>
/// <param name="Status">What happened.</param>
/// <param name="Url">The address being downloaded.</param>
/// <param name="FilePath">Where the file goes.</param>
/// <param name="Percent">Whole-number percentage of the file received, 0 when the size is unknown.</param>
/// <param name="BytesReceived">Bytes received so far.</param>
/// <param name="TotalBytes">The file's size, or -1 when the server did not say.</param>
/// <param name="Error">Why it failed ("Host unreachable: ..." when the server could not be reached); null otherwise.</param>
public readonly record struct DownloadEvent(
    DownloadStatus Status, string Url, string FilePath, int Percent, long BytesReceived, long TotalBytes, string? Error);
