using Stillwend.Engine.Video;

namespace Stillwend;

/// <summary>The video manager over the media player: the sleep colours only inside a session, the mesh loop ends with the video loop.</summary>
public sealed class VideoManagerAddOn : VideoManagerBase
{
    private MediaPlayer? _mediaPlayer;

    /// <summary>The media player of the manager's object (taken at the first enable).</summary>
    public MediaPlayer? MediaPlayer => _mediaPlayer;

    /// <inheritdoc/>
    protected override bool HasPlayer => _mediaPlayer != null;

    /// <inheritdoc/>
    protected override bool MeshLoopEndsInSleepMode => true;

    /// <inheritdoc/>
    public override void LoadVideo(string fileName, Action? videoReadyCallback) { }

    /// <inheritdoc/>
    public override void StopAndCloseVideo()
    {
        if (_mediaPlayer == null) return;
        _mediaPlayer.Stop();
        _mediaPlayer.CloseMedia();
    }

    /// <inheritdoc/>
    public override void PlayVideo()
    {
        _mediaPlayer!.Play();
        if (_videoSphere != null) _videoSphere.enabled = true;
    }

    /// <inheritdoc/>
    public override void PauseVideo()
    {
        _mediaPlayer!.Pause();
        if (_videoSphere != null) _videoSphere.enabled = false;
    }

    /// <inheritdoc/>
    protected override void TakePlayer() => _mediaPlayer = GetComponent<MediaPlayer>();

    /// <inheritdoc/>
    protected override void StartPlayer() => _mediaPlayer!.Play();

    /// <inheritdoc/>
    protected override void PausePlayer() => _mediaPlayer!.Pause();

    /// <inheritdoc/>
    protected override bool UseSleepColors(Session? session, AppManager? app) =>
        session is { SleepModeOn: true } && app is { loadingFrontMenu: false };

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_videoReadyCallback != null && _mediaPlayer is { CanPlay: true })
        {
            var callback = _videoReadyCallback;
            _videoReadyCallback = null;
            callback();
        }
    }
}
