namespace Stillwend;

public sealed partial class DownloadManager
{
    /// <summary>Downloads have been queued for the session being assembled; nothing is queued until downloads are built.</summary>
    public bool IsDownloaderPrepared => false;
}
