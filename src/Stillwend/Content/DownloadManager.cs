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
}
