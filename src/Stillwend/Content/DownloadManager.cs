using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The content-download manager. The content ships in the packs, so nothing is ever fetched yet.</summary>
public sealed class DownloadManager : Behaviour
{
    /// <summary>The meditation waiting to be downloaded, if any.</summary>
    public Meditation? MeditationToDownload;

    /// <inheritdoc/>
    protected override void Awake() => Overlord.RegisterDownloadManager(this);

    /// <summary>Downloads have been queued for the session being assembled; nothing is queued until downloads are built.</summary>
    public bool IsDownloaderPrepared => false;

    /// <summary>Forgets the queued files and items; nothing is ever queued, so there is nothing to clear.</summary>
    public void ResetDownloadList() => MeditationToDownload = null;

    /// <summary>Whether the item's files must be fetched first: never, since the content ships in the packs.</summary>
    public bool IsDownloadRequired(object? item) => false;

    /// <summary>Would queue the item's files; downloads are not built yet, so it only says so.</summary>
    public void PrepareDownload(object? item, bool clear)
    {
        if (clear) ResetDownloadList();
        Logger.Write(Enums.LoggingLevel.Info, nameof(DownloadManager), nameof(PrepareDownload),
            $"Downloads are not built yet; nothing is queued for {item?.ToString() ?? "no item"}.");
    }
}
