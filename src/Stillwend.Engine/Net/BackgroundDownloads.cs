using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Net;

/// <summary>The phone system's download statuses, by their platform values.</summary>
public enum BackgroundDownloadStatus
{
    /// <summary>Waiting to start.</summary>
    Pending = 1,
    /// <summary>Being fetched.</summary>
    Running = 2,
    /// <summary>Held by the system (no network, for instance).</summary>
    Paused = 4,
    /// <summary>The whole file is in place.</summary>
    Successful = 8,
    /// <summary>Ended without the file.</summary>
    Failed = 16,
}

/// <summary>When the system shows a notification for a download, by the platform values.</summary>
public enum DownloadNotificationVisibility
{
    /// <summary>While running, then hidden.</summary>
    Visible = 0,
    /// <summary>While running and after completion.</summary>
    VisibleNotifyCompleted = 1,
    /// <summary>Never.</summary>
    Hidden = 2,
    /// <summary>Only once it has completed.</summary>
    VisibleNotifyOnlyCompletion = 3,
}

/// <summary>What a system download is asked to fetch.</summary>
/// <param name="Url">The address.</param>
/// <param name="DestinationFolder">The folder the file lands in, under the URL's last segment.</param>
public sealed record BackgroundDownloadRequest(string Url, string DestinationFolder)
{
    /// <summary>The notification's title.</summary>
    public string Title { get; init; } = "";

    /// <summary>The notification's description.</summary>
    public string Description { get; init; } = "";

    /// <summary>When the notification shows.</summary>
    public DownloadNotificationVisibility NotificationVisibility { get; init; } = DownloadNotificationVisibility.Visible;
}

/// <summary>A completion notification the system would show.</summary>
public sealed record DownloadNotification(string Title, string Description, BackgroundDownloadStatus Status);

/// <summary>One download handed to the system; read it from the main thread.</summary>
public sealed class BackgroundDownload
{
    internal BackgroundDownload(BackgroundDownloadRequest request, string destinationPath)
    {
        Request = request;
        DestinationPath = destinationPath;
    }

    /// <summary>What was asked for.</summary>
    public BackgroundDownloadRequest Request { get; }

    /// <summary>Where the file goes (the folder joined with the URL's last segment).</summary>
    public string DestinationPath { get; }

    /// <summary>The platform status.</summary>
    public BackgroundDownloadStatus Status { get; internal set; } = BackgroundDownloadStatus.Pending;

    /// <summary>True once it succeeded or failed.</summary>
    public bool IsDone => Status is BackgroundDownloadStatus.Successful or BackgroundDownloadStatus.Failed;

    /// <summary>Why it failed; null otherwise.</summary>
    public string? Error { get; internal set; }

    /// <summary>0 to 1 of the file, when its size is known.</summary>
    public float Progress { get; internal set; }
}

/// <summary>
/// The desktop stand-in for the phone system's download manager: downloads run on in the background, one after
/// another, written through <see cref="FileDownloader"/> (so never half a file under a real name), and their status
/// is polled. Each completion the request asks to be told of is recorded in <see cref="Notifications"/> and logged.
/// </summary>
public sealed class BackgroundDownloadService : IDisposable
{
    private readonly Dictionary<string, FileDownloader> downloaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BackgroundDownload> byPath = new(StringComparer.Ordinal);
    private readonly List<DownloadNotification> notifications = new();

    /// <summary>Idle limit handed to the downloaders this service makes.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The completion notifications shown so far, oldest first.</summary>
    public IReadOnlyList<DownloadNotification> Notifications => notifications;

    /// <summary>
    /// Hands a download to the system. A request the downloader refuses (not http, no plain file name) comes back
    /// already failed, with the refusal as its error.
    /// </summary>
    public BackgroundDownload Start(BackgroundDownloadRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var downloader = DownloaderFor(request.DestinationFolder);
        string name = FileDownloader.FileNameFromUrl(request.Url ?? "");
        var operation = new BackgroundDownload(request, Path.Combine(downloader.Folder, name));
        try
        {
            string path = downloader.Enqueue(request.Url!, name);
            byPath[path] = operation;
        }
        catch (Exception e) when (e is ArgumentException or ObjectDisposedException)
        {
            Finish(operation, BackgroundDownloadStatus.Failed, e.Message);
        }
        return operation;
    }

    /// <summary>Stops every download; none reports afterwards.</summary>
    public void Dispose()
    {
        foreach (var downloader in downloaders.Values) downloader.Dispose();
        downloaders.Clear();
    }

    private FileDownloader DownloaderFor(string folder)
    {
        string key = Path.GetFullPath(folder);
        if (downloaders.TryGetValue(key, out var downloader)) return downloader;
        Directory.CreateDirectory(key);
        downloader = new FileDownloader(key) { IdleTimeout = IdleTimeout };
        downloader.ProgressChanged += e =>
        {
            if (!byPath.TryGetValue(e.FilePath, out var op)) return;
            op.Status = BackgroundDownloadStatus.Running;
            op.Progress = e.Percent / 100f;
        };
        downloader.Completed += e =>
        {
            if (!byPath.Remove(e.FilePath, out var op)) return;
            if (e.Status == DownloadStatus.Completed) Finish(op, BackgroundDownloadStatus.Successful, null);
            else Finish(op, BackgroundDownloadStatus.Failed, e.Error ?? "the download was cancelled");
        };
        downloaders[key] = downloader;
        return downloader;
    }

    private void Finish(BackgroundDownload op, BackgroundDownloadStatus status, string? error)
    {
        op.Status = status;
        op.Error = error;
        if (status == BackgroundDownloadStatus.Successful) op.Progress = 1f;
        var visibility = op.Request.NotificationVisibility;
        if (visibility is DownloadNotificationVisibility.VisibleNotifyCompleted or DownloadNotificationVisibility.VisibleNotifyOnlyCompletion)
        {
            notifications.Add(new DownloadNotification(op.Request.Title, op.Request.Description, status));
            EngineLog.Info($"Download notification: {op.Request.Title} - {op.Request.Description} ({(status == BackgroundDownloadStatus.Successful ? "complete" : "failed")})");
        }
        if (error != null) EngineLog.Warning($"Background download of {op.Request.Url} failed: {error}");
    }
}
