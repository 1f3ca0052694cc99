using Stillwend.Engine.Video;

namespace Stillwend;

/// <summary>The video manager over the engine's video player: the sleep colours whenever sleep mode is on, the mesh loop keeps cycling.</summary>
public sealed class VideoManagerBuiltIn : VideoManagerBase
{
    private VideoPlayer? _mediaPlayer;

    /// <summary>The video player of the manager's object (taken at the first enable).</summary>
    public VideoPlayer? MediaPlayer => _mediaPlayer;

    /// <inheritdoc/>
    protected override bool HasPlayer => _mediaPlayer != null;

    /// <inheritdoc/>
    protected override bool MeshLoopEndsInSleepMode => false;

    /// <inheritdoc/>
    public override void LoadVideo(string fileName, Action? videoReadyCallback) { }

    /// <inheritdoc/>
    public override void StopAndCloseVideo() => _mediaPlayer?.Stop();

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
    protected override void TakePlayer() => _mediaPlayer = GetComponent<VideoPlayer>();

    /// <summary>
    /// Plays the player when its video file is there; until then (the first menu place is loaded before the videos
    /// are written out) the loader starts it when the file lands, and a still shot keeps the still sky.
    /// </summary>
    protected override void StartPlayer()
    {
        if (Stillwend.Places.PlaceVideo.StillPicturesOnly) return;
        var path = VideoPaths.Resolve(_mediaPlayer!.url, VideoPaths.PersistentDataFolder, out _);
        if (path != null && File.Exists(path)) _mediaPlayer.Play();
    }

    /// <inheritdoc/>
    protected override void PausePlayer() => _mediaPlayer!.Pause();

    /// <inheritdoc/>
    protected override bool UseSleepColors(Session? session, AppManager? app) => session is { SleepModeOn: true };
}
