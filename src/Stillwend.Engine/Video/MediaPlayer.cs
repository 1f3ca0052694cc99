using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Video;

/// <summary>The folder a media player's relative path is read against.</summary>
public enum MediaLocation
{
    /// <summary>The path is absolute (or a "file://" url).</summary>
    AbsolutePath = 0,
    /// <summary>Relative to <see cref="VideoPaths.PersistentDataFolder"/>.</summary>
    PersistentData = 1,
    /// <summary>Relative to <see cref="VideoPaths.StreamingAssetsFolder"/>.</summary>
    StreamingAssets = 2,
}

/// <summary>What a media player reports through <see cref="MediaPlayer.Events"/>.</summary>
public enum MediaPlayerEvent
{
    /// <summary>The media is open and can play.</summary>
    ReadyToPlay = 0,
    /// <summary>The first frame of the media is in <see cref="MediaPlayer.CurrentTexture"/>.</summary>
    FirstFrameReady = 1,
    /// <summary>Playback started or resumed.</summary>
    Started = 2,
    /// <summary>A looping media went round to its beginning.</summary>
    LoopPointReached = 3,
    /// <summary>A media that does not loop played to its end.</summary>
    FinishedPlaying = 4,
    /// <summary>The media was closed.</summary>
    Closed = 5,
    /// <summary>The media cannot be played; the message says why.</summary>
    Error = 6,
}

/// <summary>
/// A media player for the 360-degree video screens, over the same decoders as <see cref="VideoPlayer"/>: open a file
/// (its configured one or a path, optionally playing at once), play, pause, stop, close, loop, ask whether it can
/// play, and read its current texture: one texture object, updated in place and replaced only when the frame size
/// changes. Events come on a later frame, on the main thread. A media that cannot play shows its still picture.
/// </summary>
public sealed class MediaPlayer : Behaviour, IVideoPlaybackOwner
{
    private VideoPlayback playback;
    private MediaLocation openLocation = MediaLocation.PersistentData;
    private bool closedPending;
    private bool resumeOnEnable;

    public MediaPlayer() => playback = new VideoPlayback(this);

    /// <summary>Everything the player reports, with a message for errors (empty otherwise).</summary>
    public event Action<MediaPlayer, MediaPlayerEvent, string>? Events;

    /// <summary>The configured media file, opened by <see cref="OpenMedia()"/> and, with <see cref="AutoOpen"/>, at start.</summary>
    public string MediaPath { get; set; } = "";

    /// <summary>The folder <see cref="MediaPath"/> and relative paths given to OpenMedia are read against.</summary>
    public MediaLocation MediaLocation { get; set; } = MediaLocation.PersistentData;

    /// <summary>Opens the configured media at the player's first frame.</summary>
    public bool AutoOpen { get; set; } = true;

    /// <summary>Plays the configured media as soon as it is open.</summary>
    public bool AutoStart { get; set; } = true;

    /// <summary>Starts again from the beginning at the end.</summary>
    public bool Loop
    {
        get => playback.Looping;
        set => playback.Looping = value;
    }

    /// <summary>True once the open media is ready to play.</summary>
    public bool CanPlay => playback.IsPrepared;

    /// <summary>True while a media is open (also while it is still opening, or stands as its still picture).</summary>
    public bool HasMedia => playback.Url.Length > 0;

    public bool IsPlaying => playback.IsPlaying;

    public bool IsPaused => playback.IsPaused;

    /// <summary>True after a media that does not loop played to its end.</summary>
    public bool IsFinished => playback.IsFinished;

    /// <summary>The current frame (or still picture); null until the first frame and after closing.</summary>
    public Texture? CurrentTexture => playback.Output;

    /// <summary>Playback position in seconds.</summary>
    public double CurrentTime => playback.Time;

    /// <summary>Length of the media in seconds, once it can play.</summary>
    public double Duration => playback.Length;

    /// <summary>Frame width in pixels, once it can play.</summary>
    public int Width => playback.Info.Width;

    /// <summary>Frame height in pixels, once it can play.</summary>
    public int Height => playback.Info.Height;

    /// <summary>Frames per second, once it can play.</summary>
    public double FrameRate => playback.Info.FrameRate;

    /// <summary>The file being played, once opened.</summary>
    public string? MediaFile => playback.FilePath;

    string IVideoPlaybackOwner.OwnerName => gameObject?.name ?? nameof(MediaPlayer);

    VideoBackend? IVideoPlaybackOwner.Backend => (gameObject?.World ?? World.Current)?.Service<VideoBackend>();

    string IVideoPlaybackOwner.BaseFolder => openLocation switch
    {
        MediaLocation.StreamingAssets => VideoPaths.StreamingAssetsFolder,
        MediaLocation.PersistentData => VideoPaths.PersistentDataFolder,
        _ => "",
    };

    /// <summary>A renderer whose material shows the current frame as its main texture (a sphere's sky); null draws nowhere.</summary>
    public Renderer? TargetRenderer { get; set; }

    private Material? appliedMaterial;
    private Texture? appliedTexture;

    /// <summary>Opens the configured media, playing it when <see cref="AutoStart"/> is set.</summary>
    public bool OpenMedia() => OpenMedia(MediaLocation, MediaPath, AutoStart);

    /// <summary>Opens a file relative to <see cref="MediaLocation"/> (or absolute), playing it when autoPlay is set.</summary>
    public bool OpenMedia(string path, bool autoPlay = true) => OpenMedia(MediaLocation, path, autoPlay);

    /// <summary>
    /// Closes what was open and opens a file; with autoPlay it plays once ready, otherwise it waits on its first frame.
    /// False for an empty path (one Error); other failures come as an Error event on a later frame.
    /// </summary>
    public bool OpenMedia(MediaLocation location, string path, bool autoPlay = true)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            EngineLog.Error($"MediaPlayer on '{name}' was asked to open an empty media path");
            return false;
        }
        if (playback.Url.Length > 0) CloseQuietly();
        openLocation = location;
        playback.SetUrl(path);
        if (autoPlay) playback.Play();
        else playback.Pause();
        return true;
    }

    /// <summary>Plays or resumes the open media; after Stop it is opened again first.</summary>
    public void Play()
    {
        if (playback.Url.Length == 0) return;
        playback.Play();
    }

    /// <summary>Holds the picture and the clock.</summary>
    public void Pause()
    {
        if (playback.Url.Length == 0) return;
        playback.Pause();
    }

    /// <summary>Stops and rewinds, ending the decoder; the media stays set, so Play opens it again.</summary>
    public void Stop()
    {
        resumeOnEnable = false;
        playback.Stop();
    }

    /// <summary>Moves to a time in seconds.</summary>
    public void Seek(double seconds) => playback.Seek(seconds);

    /// <summary>Goes back to the beginning.</summary>
    public void Rewind() => playback.Seek(0);

    /// <summary>Closes the media: the decoder ends and <see cref="CurrentTexture"/> becomes null.</summary>
    public void CloseMedia()
    {
        if (playback.Url.Length == 0 && playback.Output == null) return;
        CloseQuietly();
        closedPending = true;
    }

    protected internal override void Start()
    {
        if (AutoOpen && !string.IsNullOrWhiteSpace(MediaPath) && playback.Url.Length == 0) OpenMedia();
    }

    protected internal override void OnEnable()
    {
        if (!resumeOnEnable) return;
        resumeOnEnable = false;
        playback.Play();
    }

    protected internal override void OnDisable()
    {
        if (!playback.IsPlaying) return;
        resumeOnEnable = true;
        playback.Pause();
    }

    protected internal override void Update()
    {
        if (closedPending)
        {
            closedPending = false;
            Raise(MediaPlayerEvent.Closed, "");
        }
        playback.Tick((gameObject.World ?? World.Current)?.UnscaledDeltaTime ?? 0);
        ApplyToTarget();
    }

    // Until the first frame the material keeps its own picture (the still sky).
    private void ApplyToTarget()
    {
        if (playback.Output is not { } texture || TargetRenderer?.sharedMaterial is not { } material) return;
        if (ReferenceEquals(material, appliedMaterial) && ReferenceEquals(texture, appliedTexture)) return;
        material.mainTexture = texture;
        appliedMaterial = material;
        appliedTexture = texture;
    }

    protected internal override void OnDestroy() => playback.Dispose();

    protected internal override void OnApplicationQuit() => playback.Dispose();

    protected internal override void OnCloned(ObjectRemap remap)
    {
        playback = new VideoPlayback(this) { Looping = playback.Looping };
        appliedMaterial = null;
        appliedTexture = null;
        Events = null;
        closedPending = false;
        resumeOnEnable = false;
    }

    private void CloseQuietly()
    {
        resumeOnEnable = false;
        playback.Close();
    }

    private void Raise(MediaPlayerEvent kind, string message)
    {
        try { Events?.Invoke(this, kind, message); }
        catch (Exception e) { EngineLog.Error($"MediaPlayer on '{name}': a {kind} listener failed: {e.GetType().Name}: {e.Message}"); }
    }

    void IVideoPlaybackOwner.OnPrepared() => Raise(MediaPlayerEvent.ReadyToPlay, "");

    void IVideoPlaybackOwner.OnFirstFrame() => Raise(MediaPlayerEvent.FirstFrameReady, "");

    void IVideoPlaybackOwner.OnStarted() => Raise(MediaPlayerEvent.Started, "");

    void IVideoPlaybackOwner.OnLoopPoint()
    {
        if (playback.Looping) Raise(MediaPlayerEvent.LoopPointReached, "");
    }

    void IVideoPlaybackOwner.OnFinished() => Raise(MediaPlayerEvent.FinishedPlaying, "");

    void IVideoPlaybackOwner.OnError(string message) => Raise(MediaPlayerEvent.Error, message);
}
