using Stillwend.Engine.Logging;
using Stillwend.Engine.Net;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Platform;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// Decides whether a chosen meditation, view or event needs files from the content server, keeps the list of URLs to
/// fetch, downloads them into the downloads folder (in the app, with progress reports, or in the background through
/// the system's download service), flags every finished file in the stored settings and, once all are there, hands
/// the downloaded items to the session.
/// </summary>
public sealed class DownloadManager : Behaviour
{
    /// <summary>How files are fetched.</summary>
    public enum DownloadMethodType
    {
        /// <summary>Through the system's download service, with a notification.</summary>
        Background = 0,
        /// <summary>Through the app's own downloader, with progress on the download screen.</summary>
        InApp = 1,
    }

    /// <summary>A progress report of the in-app run, handed to the download screen.</summary>
    public readonly record struct DownloadUpdate
    {
        /// <summary>Every file of the list has been fetched.</summary>
        public bool IsComplete { get; init; }

        /// <summary>The report is about a failed file.</summary>
        public bool HasErrors { get; init; }

        /// <summary>Number of URLs in the download list.</summary>
        public int TotalDownloads { get; init; }

        /// <summary>Files finished in this run.</summary>
        public int DownloadsComplete { get; init; }

        /// <summary>The file being fetched, counting from 1 (never past the total).</summary>
        public int CurrentDownload { get; init; }

        /// <summary>Overall progress, 0 to 1.</summary>
        public float TotalPercentage { get; init; }

        /// <summary>Progress of the current file, 0 to 1.</summary>
        public float CurrentPercentage { get; init; }

        /// <summary>Bytes fetched of the current file.</summary>
        public long CurrentBytes { get; init; }

        /// <summary>Size of the current file (-1 when the server did not say).</summary>
        public long TotalBytes { get; init; }

        /// <summary>Why the file failed; null otherwise.</summary>
        public string? Error { get; init; }
    }

    /// <summary>Title of the background downloads' notification.</summary>
    public const string BackgroundTitle = "Downloaded Stillwend Asset";

    /// <summary>Full name of the music-service bridge class.</summary>
    public const string MusicBridgeClassName = "com.brankel.spotify.BKLSpotify";

    private const string ClassName = nameof(DownloadManager);

    private List<string> _itemsToDownload = new();
    private readonly List<BackgroundDownload> _backgroundDownloads = new();
    private readonly List<int> _inAppDownloads = new();
    private DeepLinkedMeditation? _deepLinkedMeditation;
    private FileDownloader? _inAppDownloader;
    private NativeClass? _class;
    // Nothing names the bridge's receiving object, so its start call gets none.
    private readonly string? gameObjectName = null;
    private bool bridgeAbsenceLogged;

    /// <summary>Progress of the file now being fetched in the app, 0 to 1.</summary>
    public float CurrentInAppDownloadPercentage { get; set; }

    /// <summary>Files finished in the current in-app run.</summary>
    public int NumDownloadedInApp { get; set; }

    /// <summary>A file present in the downloads folder counts as complete whether or not it is flagged.</summary>
    public bool TrustUnexpectedFiles { get; set; }

    /// <summary>The meditation whose file was queued.</summary>
    public Meditation? MeditationToDownload { get; set; }

    /// <summary>The view whose files were queued.</summary>
    public Spot? SpotToDownload { get; set; }

    /// <summary>How this run fetches files; chosen by edition when the manager is created.</summary>
    public DownloadMethodType DownloadMethod { get; set; }

    /// <summary>The screen's progress handler of the current in-app run.</summary>
    public Action<DownloadUpdate>? inAppStatusUpdateCallback { get; set; }

    /// <summary>Idle limit of the downloaders this manager makes: a server that sends nothing for this long fails the file.</summary>
    public TimeSpan DownloadIdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The download list, in the order queued.</summary>
    public IReadOnlyList<string> ItemsToDownload => _itemsToDownload;

    /// <summary>The running background downloads.</summary>
    public IReadOnlyList<BackgroundDownload> BackgroundDownloads => _backgroundDownloads;

    /// <summary>True when the download list holds at least one URL; the navigation then routes to a download state.</summary>
    public bool IsDownloaderPrepared => _itemsToDownload is { Count: > 0 };

    /// <summary>Number of URLs in the download list.</summary>
    public int TotalDownloads => _itemsToDownload.Count;

    /// <summary>Share of the list no longer waiting, by the running method's own bookkeeping.</summary>
    public float CurrentPercentage
    {
        get
        {
            int count = TotalDownloads;
            if (count == 0) return 0f;
            int remaining = DownloadMethod == DownloadMethodType.InApp ? _inAppDownloads.Count : _backgroundDownloads.Count;
            return (float)(count - remaining) / count;
        }
    }

    /// <summary>Background downloads no longer running.</summary>
    public int NumDownloadedInBackground => TotalDownloads - _backgroundDownloads.Count;

    /// <summary>Background downloads still running.</summary>
    public int NumRemainingInBackground => _backgroundDownloads.Count;

    /// <summary>Overall progress: each file weighs 1/N and the file in progress adds its own share.</summary>
    public float TotalPercentage
    {
        get
        {
            int n = NumDownloadedInApp, total = TotalDownloads;
            if (total == 0) return 0f;
            float done = n > 0 ? (float)n / total : 0f;
            if (n >= total) return done;
            return CurrentInAppDownloadPercentage > 0f ? done + CurrentInAppDownloadPercentage / total : done;
        }
    }

    /// <summary>The download service of the background method (the world's own unless one is set).</summary>
    public BackgroundDownloadService BackgroundService
    {
        get => backgroundService ??= (gameObject?.World ?? World.Current)!.Service<BackgroundDownloadService>();
        set => backgroundService = value;
    }

    private BackgroundDownloadService? backgroundService;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Overlord.RegisterDownloadManager(this);
        TrustUnexpectedFiles = true;
        var edition = Overlord.Instance?.SelectedConfig?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;
        DownloadMethod = edition == Enums.StillwendVersion.Stillwend ? DownloadMethodType.Background : DownloadMethodType.InApp;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        _class = NativeClass.Find(MusicBridgeClassName);
        if (_class == null)
        {
            LogBridgeAbsent();
            return;
        }
        try
        {
            _class.CallStatic("bklStart", gameObjectName);
        }
        catch (Exception e)
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, "Start", "The music-service bridge could not start: " + e.Message);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (DownloadMethod != DownloadMethodType.Background || Time.frameCount % 30 != 0) return;
        for (int i = _backgroundDownloads.Count - 1; i >= 0; i--)
        {
            var operation = _backgroundDownloads[i];
            if (!operation.IsDone) continue;
            if (operation.Status == BackgroundDownloadStatus.Failed)
                Logger.Write(Enums.LoggingLevel.Error, ClassName, "Update", "Error downloading file " + operation.DestinationPath);
            else
            {
                string path = operation.DestinationPath;
                int cut = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
                UserSettings.FileDownloadedSuccessfully(path[(cut + 1)..]);
            }
            _backgroundDownloads.RemoveAt(i);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (DownloadMethod == DownloadMethodType.InApp) DisposeDownloader();
    }

    /// <summary>Empties the download list and forgets the queued meditation, view and event.</summary>
    public void ResetDownloadList()
    {
        _itemsToDownload = new List<string>();
        MeditationToDownload = null;
        SpotToDownload = null;
        _deepLinkedMeditation = null;
    }

    /// <summary>
    /// Whether the item's files must be fetched before it can be used. A meditation whose clip is in its audio pack
    /// needs nothing; a view never does (and nothing of it is deleted); an event needs its audio and picture.
    /// </summary>
    public bool IsDownloadRequired(object? obj)
    {
        switch (obj)
        {
            case null:
                return false;
            case Meditation meditation:
                if (AudioManager.HasMeditationClip(meditation)) return false;
                return IsRequired(meditation.FileName);
            case Spot:
                return false;
            case DeepLinkedMeditation dlm:
            {
                bool audioHere = Exists(dlm.EventAudioName, out var audioPath);
                bool imageHere = Exists(dlm.EventImageName, out var imagePath);
                bool required = TrustUnexpectedFiles
                    ? !(audioHere && imageHere)
                    : !(audioHere && imageHere && UserSettings.IsFileDownloaded(dlm.EventAudioName) && UserSettings.IsFileDownloaded(dlm.EventImageName));
                if (required && !TrustUnexpectedFiles)
                {
                    if (audioHere) Delete(audioPath);
                    if (imageHere) Delete(imagePath);
                }
                return required;
            }
            default:
                return false;
        }
    }

    /// <summary>Queues the URLs of one item.</summary>
    public void PrepareDownload(object? obj, bool clear) => PrepareDownload(new List<object?> { obj }, clear);

    /// <summary>Queues the URLs of each item in order (absent and other items are skipped; duplicates stay).</summary>
    public void PrepareDownload(IReadOnlyList<object?> objects, bool clear)
    {
        if (clear) ResetDownloadList();
        var cloud = Overlord.Instance?.SelectedConfig?.CloudStorage;
        if (cloud == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(PrepareDownload), "There is no content-server configuration; nothing is queued.");
            return;
        }
        foreach (var item in objects)
        {
            switch (item)
            {
                case Meditation meditation:
                {
                    MeditationToDownload = meditation;
                    string url = cloud.GetMeditationFilePath(meditation) ?? "";
                    EngineLog.Info("Meditation file path: " + url);
                    Queue(url);
                    break;
                }
                case Spot spot:
                    SpotToDownload = spot;
                    string video = cloud.GetSpotVideoFilePath(spot) ?? "", audio = cloud.GetAudioFilePathFromSpot(spot) ?? "";
                    Logger.Write(Enums.LoggingLevel.Info, "Going to download " + video);
                    Logger.Write(Enums.LoggingLevel.Info, "Going to download " + audio);
                    _itemsToDownload.Add(video);
                    _itemsToDownload.Add(audio);
                    break;
                case DeepLinkedMeditation dlm:
                    _deepLinkedMeditation = dlm;
                    string eventAudio = cloud.GetEventAudioFilePath(dlm), eventImage = cloud.GetEventImageFilePath(dlm);
                    Logger.Write(Enums.LoggingLevel.Info, "Going to download " + eventAudio);
                    Logger.Write(Enums.LoggingLevel.Info, "Going to download " + eventImage);
                    _itemsToDownload.Add(eventAudio);
                    _itemsToDownload.Add(eventImage);
                    break;
            }
        }

        void Queue(string url)
        {
            Logger.Write(Enums.LoggingLevel.Info, "Going to download " + url);
            _itemsToDownload.Add(url);
        }
    }

    /// <summary>
    /// Starts the in-app run over the download list, reporting to <paramref name="statusUpdate"/>; with the background
    /// method it does nothing and never calls back. A URL that cannot be queued is reported as a failed file and ends the run.
    /// </summary>
    public void Download(Action<DownloadUpdate> statusUpdate)
    {
        if (DownloadMethod != DownloadMethodType.InApp) return;
        DisposeDownloader();
        inAppStatusUpdateCallback = statusUpdate;
        CurrentInAppDownloadPercentage = 0f;
        NumDownloadedInApp = 0;

        var downloader = new FileDownloader(UserSettings.DownloadedContentFolder) { IdleTimeout = DownloadIdleTimeout };
        downloader.ProgressChanged += e => OnInAppProgress(downloader, e);
        downloader.Completed += e => OnInAppDownloadComplete(downloader, e);
        _inAppDownloader = downloader;
        Directory.CreateDirectory(downloader.Folder);
        foreach (var url in _itemsToDownload.ToList())
        {
            try
            {
                downloader.Enqueue(url);
            }
            catch (Exception e)
            {
                Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(Download), "Queueing a download threw an exception: " + e.Message);
                if (downloader.IsBusy) downloader.CancelAll();
                Report(hasErrors: true, e.Message, 0, -1);
                return;
            }
        }
    }

    /// <summary>Cancels the in-app run (in-app method only) and empties the download list.</summary>
    public void CancelDownloads()
    {
        if (DownloadMethod != DownloadMethodType.InApp) return;
        if (_inAppDownloader is { IsBusy: true } downloader)
        {
            Logger.Write(Enums.LoggingLevel.Info, ClassName, nameof(CancelDownloads), "Cancelling downloads.");
            downloader.CancelAll();
            ResetDownloadList();
        }
        else Logger.Write(Enums.LoggingLevel.Info, ClassName, nameof(CancelDownloads), "Wanted to cancel downloads, but couldn't.");
        _itemsToDownload = new List<string>();
    }

    /// <summary>Empties the list and puts the downloaded view and meditation into the session.</summary>
    public void CompleteDownload()
    {
        _itemsToDownload = new List<string>();
        if (SpotToDownload is { } spot)
        {
            AppManager.Session.SetMeditationSettingValue(spot);
            spot.WasDownloaded();
        }
        if (MeditationToDownload is { } meditation)
        {
            AppManager.Session.SetMeditationSettingValue(meditation);
            meditation.WasDownloaded();
        }
    }

    /// <summary>Ends an event's download: empties the list only.</summary>
    public void CompleteDownloadForEvent() => _itemsToDownload = new List<string>();

    /// <summary>Background method: lists every catalogue file not yet in the downloads folder; returns the list's count.</summary>
    public int PrepareDownload()
    {
        if (DownloadMethod == DownloadMethodType.Background && Overlord.Instance?.SelectedConfig is { } config)
        {
            _itemsToDownload = new List<string>();
            var cloud = config.CloudStorage;
            foreach (var meditation in config.Meditations.Meditations)
                if (!Exists(meditation.FileName, out _)) _itemsToDownload.Add(cloud.GetMeditationFilePath(meditation) ?? "");
            foreach (var spot in config.Spots.Spots)
            {
                if (!Exists(spot.VideoFileName, out _)) _itemsToDownload.Add(cloud.GetSpotVideoFilePath(spot) ?? "");
                if (!Exists(spot.AudioFileName, out _)) _itemsToDownload.Add(cloud.GetAudioFilePathFromSpot(spot) ?? "");
            }
        }
        return TotalDownloads;
    }

    /// <summary>Background method: hands the whole download list to the system.</summary>
    public void StartDownloadingAll()
    {
        if (DownloadMethod == DownloadMethodType.Background) BackgroundDownload(_itemsToDownload);
    }

    /// <summary>Background method: starts one system download per URL, told of on completion only.</summary>
    public void BackgroundDownload(List<string> downloads)
    {
        if (DownloadMethod != DownloadMethodType.Background) return;
        _backgroundDownloads.Clear();
        int number = 0;
        foreach (var url in downloads.ToList())
        {
            number++;
            _backgroundDownloads.Add(BackgroundService.Start(new BackgroundDownloadRequest(url, UserSettings.DownloadedContentFolder)
            {
                Title = BackgroundTitle,
                Description = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Retrieved file {0} of {1}.", number, TotalDownloads),
                NotificationVisibility = DownloadNotificationVisibility.VisibleNotifyOnlyCompletion,
            }));
        }
    }

    /// <summary>Music-service bridge: starts a download through it; 0 without the bridge.</summary>
    public long Download(string url, string title)
    {
        if (Bridge() is not { } bridge) return 0;
        if (!PlainFileName.TryResolve(UserSettings.DownloadedContentFolder, FileDownloader.FileNameFromUrl(url ?? ""), out var path, out var error))
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(Download), $"Cannot download '{url}': the file name {error}.");
            return 0;
        }
        return bridge.CallStatic<long>("StartDownload", url, "file://" + path, title);
    }

    /// <summary>Music-service bridge: bytes fetched of a download; 0 without the bridge.</summary>
    public long GetDownloadProgress(long downloadId) => Bridge() is { } bridge ? bridge.CallStatic<long>("GetDownloadProgress", downloadId) : 0;

    /// <summary>Music-service bridge: size of a download; 0 without the bridge.</summary>
    public long GetDownloadTotal(long downloadId) => Bridge() is { } bridge ? bridge.CallStatic<long>("GetDownloadTotal", downloadId) : 0;

    /// <summary>Music-service bridge: cancels a download.</summary>
    public void CancelDownload(long downloadId) => Bridge()?.CallStatic("CancelDownload", downloadId);

    private NativeClass? Bridge()
    {
        if (_class == null)
        {
            LogBridgeAbsent();
            return null;
        }
        return _class.GetStatic("instance") as NativeClass;
    }

    private void LogBridgeAbsent()
    {
        if (bridgeAbsenceLogged) return;
        bridgeAbsenceLogged = true;
        Logger.Write(Enums.LoggingLevel.Info, ClassName, "Start", "The music-service bridge " + MusicBridgeClassName + " is absent on this platform; its operations answer 0.");
    }

    private void OnInAppProgress(FileDownloader source, DownloadEvent e)
    {
        if (!ReferenceEquals(source, _inAppDownloader) || e.Status != DownloadStatus.Progress) return;
        CurrentInAppDownloadPercentage = e.Percent / 100f;
        Report(hasErrors: false, null, e.BytesReceived, e.TotalBytes);
    }

    private void OnInAppDownloadComplete(FileDownloader source, DownloadEvent e)
    {
        if (!ReferenceEquals(source, _inAppDownloader)) return;
        switch (e.Status)
        {
            case DownloadStatus.Completed:
                Logger.Write(Enums.LoggingLevel.Success, ClassName, "OnDownloadComplete", "Download " + e.Url + " has successfully completed.");
                CurrentInAppDownloadPercentage = 0f;
                NumDownloadedInApp++;
                UserSettings.FileDownloadedSuccessfully(Path.GetFileName(e.FilePath));
                Report(hasErrors: false, null, e.BytesReceived, e.TotalBytes);
                break;
            case DownloadStatus.Cancelled:
                Logger.Write(Enums.LoggingLevel.Info, ClassName, "OnDownloadComplete", "Download " + e.Url + " was cancelled.");
                break;
            case DownloadStatus.Failed:
                Logger.Write(Enums.LoggingLevel.Error, ClassName, "OnDownloadComplete",
                    string.IsNullOrEmpty(e.Error) ? "Download " + e.Url + " failed." : "Download " + e.Url + " failed with error " + e.Error);
                Report(hasErrors: true, e.Error, e.BytesReceived, e.TotalBytes);
                if (source.IsBusy) source.CancelAll();
                break;
        }
    }

    private void Report(bool hasErrors, string? error, long currentBytes, long totalBytes)
    {
        inAppStatusUpdateCallback?.Invoke(new DownloadUpdate
        {
            IsComplete = NumDownloadedInApp == TotalDownloads,
            HasErrors = hasErrors,
            TotalDownloads = TotalDownloads,
            DownloadsComplete = NumDownloadedInApp,
            CurrentDownload = Math.Min(NumDownloadedInApp + 1, TotalDownloads),
            TotalPercentage = TotalPercentage,
            CurrentPercentage = CurrentInAppDownloadPercentage,
            CurrentBytes = currentBytes,
            TotalBytes = totalBytes,
            Error = error,
        });
    }

    private bool IsRequired(string name)
    {
        bool here = Exists(name, out var path);
        if (TrustUnexpectedFiles || UserSettings.IsFileDownloaded(name)) return !here;
        if (here) Delete(path);
        return true;
    }

    /// <summary>True when a file of that plain name lies in the downloads folder; a refused name is one Error and counts as absent.</summary>
    private static bool Exists(string? name, out string path)
    {
        if (!PlainFileName.TryResolve(UserSettings.DownloadedContentFolder, name, out path, out var error))
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(IsDownloadRequired), "The content file name " + error + "; it counts as not downloaded.");
            return false;
        }
        return File.Exists(path);
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(IsDownloadRequired), "Could not delete the partial download " + path + ": " + e.Message);
        }
    }

    private void DisposeDownloader()
    {
        if (_inAppDownloader == null) return;
        _inAppDownloader.CancelAll();
        _inAppDownloader.Dispose();
        _inAppDownloader = null;
    }
}
