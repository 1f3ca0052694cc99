using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The content-download manager.</summary>
public sealed class DownloadManager : Behaviour
{
    /// <summary>The meditation waiting to be downloaded, if any.</summary>
    public Meditation? MeditationToDownload;

    /// <inheritdoc/>
    protected override void Awake() => Overlord.RegisterDownloadManager(this);

    /// <summary>Downloads have been queued for the session being assembled; nothing is queued until downloads are built.</summary>
    public bool IsDownloaderPrepared => false;

    /// <summary>Empties the list of files to download; nothing is queued until downloads are built.</summary>
    public void ResetDownloadList() => MeditationToDownload = null;

    /// <summary>Whether an item's files must be fetched: never, since the content ships in the packs.</summary>
    public bool IsDownloadRequired(object? item) => false;

    /// <summary>Queues an item's files; downloads are not built yet, so it only says so.</summary>
    public void PrepareDownload(object? item, bool clear)
        => Logger.Write(Enums.LoggingLevel.Info, nameof(DownloadManager), nameof(PrepareDownload), $"Downloads are not built yet; '{item}' is not downloaded.");
}
