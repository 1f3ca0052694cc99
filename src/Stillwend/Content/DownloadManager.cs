using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// The content-download manager. The content ships in the packs, so nothing is ever fetched yet: an event's files can
/// be queued, but the in-app run only says that downloads are not built and never reports back.
/// </summary>
public sealed class DownloadManager : Behaviour
{
    /// <summary>The progress record of an in-app run, handed to a progress handler by value.</summary>
    public struct DownloadUpdate
    {
        public bool IsComplete;
        public bool HasErrors;
        public int TotalDownloads;
        public int DownloadsComplete;
        public int CurrentDownload;
        public float TotalPercentage;
        public float CurrentPercentage;
        public long CurrentBytes;
        public long TotalBytes;
        public string? Error;
    }

    /// <summary>The meditation waiting to be downloaded, if any.</summary>
    public Meditation? MeditationToDownload;

    /// <summary>The download list: full addresses, in the order queued.</summary>
    private readonly List<string> _itemsToDownload = new();

    private bool _saidNotBuilt;

    /// <inheritdoc/>
    protected override void Awake() => Overlord.RegisterDownloadManager(this);

    /// <summary>Downloads have been queued for the session being assembled; never, until a download screen exists to run them.</summary>
    public bool IsDownloaderPrepared => false;

    /// <summary>The number of addresses in the download list.</summary>
    public int TotalDownloads => _itemsToDownload.Count;

    /// <summary>Forgets the queued files and items.</summary>
    public void ResetDownloadList()
    {
        _itemsToDownload.Clear();
        MeditationToDownload = null;
    }

    /// <summary>Whether the item's files must be fetched first: never, since the content ships in the packs.</summary>
    public bool IsDownloadRequired(object? item) => false;

    /// <summary>Queues an event's two files (audio first); other items are not queued until downloads are built.</summary>
    public void PrepareDownload(object? item, bool clear)
    {
        if (clear) ResetDownloadList();
        if (item is DeepLinkedMeditation dlm && Overlord.Instance?.SelectedConfig?.CloudStorage is { } cloud)
        {
            foreach (var url in (ReadOnlySpan<string>)[cloud.GetEventAudioFilePath(dlm), cloud.GetEventImageFilePath(dlm)])
            {
                Logger.Write(Enums.LoggingLevel.Info, "Going to download " + url);
                _itemsToDownload.Add(url);
            }
            return;
        }
        Logger.Write(Enums.LoggingLevel.Info, nameof(DownloadManager), nameof(PrepareDownload),
            $"Downloads are not built yet; nothing is queued for {item?.ToString() ?? "no item"}.");
    }

    /// <summary>Would start the in-app run; downloads are not built yet, so it says so once and never reports.</summary>
    public void Download(Action<DownloadUpdate> statusUpdate)
    {
        if (_saidNotBuilt) return;
        _saidNotBuilt = true;
        Logger.Write(Enums.LoggingLevel.Info, nameof(DownloadManager), nameof(Download),
            $"Downloads are not built yet; the {TotalDownloads} queued file(s) are not fetched and no progress is reported.");
    }

    /// <summary>Ends an event's run: empties the download list only.</summary>
    public void CompleteDownloadForEvent() => _itemsToDownload.Clear();
}
