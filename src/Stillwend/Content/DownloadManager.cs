using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The content-download manager.</summary>
public sealed partial class DownloadManager : Behaviour
{
    /// <summary>The meditation waiting to be downloaded, if any.</summary>
    public Meditation? MeditationToDownload;

    /// <inheritdoc/>
    protected override void Awake() => Overlord.RegisterDownloadManager(this);
}
