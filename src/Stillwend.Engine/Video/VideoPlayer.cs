using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Video;

/// <summary>Where a video player's media comes from; only urls (files) play here.</summary>
public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}

/// <summary>Where a video player puts its frames. The camera planes are not drawn here and act as API only.</summary>
public enum VideoRenderMode
{
    CameraFarPlane = 0,
    CameraNearPlane = 1,
    /// <summary>Into <see cref="VideoPlayer.targetTexture"/>.</summary>
    RenderTexture = 2,
    /// <summary>Onto a texture property of a renderer's material (the renderer of the player's object by default).</summary>
    MaterialOverride = 3,
    /// <summary>Only into <see cref="VideoPlayer.texture"/>, for code to use.</summary>
    APIOnly = 4,
}

/// <summary>
/// Plays a video file into a texture through the world's decoder. Play, Pause, Stop and Prepare only change state:
/// prepareCompleted, started, loopPointReached and errorReceived come on a later frame, on the main thread. Relative
/// urls are files in <see cref="VideoPaths.PersistentDataFolder"/>. With no decoder, or a file that cannot be decoded,
/// the video's still picture ("NAME_poster.png" or ".jpg") is shown instead. The output is one texture object, updated
/// in place and replaced only when the frame size changes. Disabling holds the picture; enabling again goes on.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoPlaybackOwner
{
    private VideoPlayback playback;
    private Renderer? ownRenderer;
    private Material? appliedMaterial;
    private Texture? appliedTexture;
    private string? appliedProperty;
    private bool resumeOnEnable;
    private bool enabledOnce;
    private bool warnedClipSource;

    public VideoPlayer() => playback = new VideoPlayback(this);

    /// <summary>Raised once the decoder knows the video's size, rate and length.</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Raised when playback starts or resumes, with a frame on screen.</summary>
    // "new" only hides the engine's internal lifecycle flag of the same name, which code outside the engine never sees.
    public new event Action<VideoPlayer>? started;

    /// <summary>Raised when the end is reached: each time round a looping video, once for one that does not loop.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Raised when the video cannot be played, with the reason; the still picture is shown then.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    public VideoSource source { get; set; } = VideoSource.Url;

    /// <summary>The file to play: a path relative to the persistent-data folder, an absolute path or a "file://" url.</summary>
    public string url
    {
        get => playback.Url;
        set => playback.SetUrl(value);
    }

    /// <summary>Starts playing when the player is first enabled, when a url is set.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Starts again from the beginning at the end.</summary>
    public bool isLooping
    {
        get => playback.Looping;
        set => playback.Looping = value;
    }

    /// <summary>Rate the video plays at; 1 is real time.</summary>
    public float playbackSpeed
    {
        get => (float)playback.Speed;
        set => playback.Speed = Math.Max(0f, value);
    }

    public VideoRenderMode renderMode { get; set; } = VideoRenderMode.MaterialOverride;

    /// <summary>A texture the frames are written into (kept as the one object, resized to the video's frame size).</summary>
    public RenderTexture? targetTexture
    {
        get => playback.Target;
        set => playback.Target = value;
    }

    /// <summary>The renderer whose material shows the video in material-override mode; null uses this object's renderer.</summary>
    public Renderer? targetMaterialRenderer { get; set; }

    /// <summary>The material's texture property the video goes to in material-override mode.</summary>
    public string targetMaterialProperty { get; set; } = Material.MainTexProperty;

    /// <summary>True from Play until Pause, Stop, the end of a video that does not loop, or a failure.</summary>
    public bool isPlaying => playback.IsPlaying;

    public bool isPaused => playback.IsPaused;

    /// <summary>True once the decoder knows the video, until Stop.</summary>
    public bool isPrepared => playback.IsPrepared;

    /// <summary>True while the still picture stands in for a video that cannot play.</summary>
    public bool isShowingStillPicture => playback.ShowingStill;

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public double time
    {
        get => playback.Time;
        set => playback.Seek(value);
    }

    /// <summary>Number of the frame on screen (-1 before the first); setting it seeks to that frame.</summary>
    public long frame
    {
        get => playback.Frame;
        set => playback.SeekFrame(value);
    }

    /// <summary>Frames in the video, once prepared.</summary>
    public ulong frameCount => (ulong)Math.Max(0, playback.Info.FrameCount);

    /// <summary>Frames per second, once prepared.</summary>
    public float frameRate => (float)playback.Info.FrameRate;

    /// <summary>Length in seconds, once prepared.</summary>
    public double length => playback.Length;

    /// <summary>Width of the frames in pixels, once prepared.</summary>
    public uint width => (uint)Math.Max(0, playback.Info.Width);

    /// <summary>Height of the frames in pixels, once prepared.</summary>
    public uint height => (uint)Math.Max(0, playback.Info.Height);

    /// <summary>What the player shows: its frame texture (or <see cref="targetTexture"/>), the still picture, or null before either.</summary>
    public Texture? texture => playback.Output;

    /// <summary>Frames skipped because a later one was already due, for the debug overlay.</summary>
    public long droppedFrameCount => playback.DroppedFrames;

    string IVideoPlaybackOwner.OwnerName => gameObject?.name ?? nameof(VideoPlayer);

    VideoBackend? IVideoPlaybackOwner.Backend => (gameObject?.World ?? World.Current)?.Service<VideoBackend>();

    string IVideoPlaybackOwner.BaseFolder => VideoPaths.PersistentDataFolder;

    /// <summary>Starts or resumes playback, preparing first when needed; a video that ended starts again.</summary>
    public void Play()
    {
        if (!CheckSource()) return;
        playback.Play();
    }

    /// <summary>Holds the picture and the clock.</summary>
    public void Pause()
    {
        if (!CheckSource()) return;
        playback.Pause();
    }

    /// <summary>Stops, rewinds and ends the decoder; the last picture stays up.</summary>
    public void Stop()
    {
        resumeOnEnable = false;
        playback.Stop();
    }

    /// <summary>Opens the video so it starts at once when played; prepareCompleted follows on a later frame.</summary>
    public void Prepare()
    {
        if (!CheckSource()) return;
        playback.Prepare();
    }

    protected internal override void OnEnable()
    {
        bool first = !enabledOnce;
        enabledOnce = true;
        if (resumeOnEnable)
        {
            resumeOnEnable = false;
            playback.Play();
        }
        else if (first && playOnAwake && source == VideoSource.Url && url.Length > 0) playback.Play();
    }

    protected internal override void OnDisable()
    {
        if (!playback.IsPlaying) return;
        resumeOnEnable = true;
        playback.Pause();
    }

    protected internal override void Update()
    {
        playback.Tick((gameObject.World ?? World.Current)?.UnscaledDeltaTime ?? 0);
        if (renderMode == VideoRenderMode.MaterialOverride) ApplyToMaterial();
    }

    protected internal override void OnDestroy() => playback.Dispose();

    protected internal override void OnApplicationQuit() => playback.Dispose();

    protected internal override void OnCloned(ObjectRemap remap)
    {
        var copy = new VideoPlayback(this) { Looping = playback.Looping, Speed = playback.Speed, Target = playback.Target };
        copy.SetUrl(playback.Url);
        playback = copy;
        prepareCompleted = null;
        started = null;
        loopPointReached = null;
        errorReceived = null;
        ownRenderer = null;
        appliedMaterial = null;
        appliedTexture = null;
        appliedProperty = null;
        resumeOnEnable = false;
        enabledOnce = false;
    }

    private bool CheckSource()
    {
        if (source == VideoSource.Url) return true;
        if (!warnedClipSource)
        {
            warnedClipSource = true;
            EngineLog.Warning($"VideoPlayer on '{name}' has a clip source; only url sources play");
        }
        return false;
    }

    private void ApplyToMaterial()
    {
        var tex = playback.Output;
        if (tex == null) return;
        var renderer = targetMaterialRenderer;
        if (renderer == null)
        {
            if (!ownRenderer.Alive()) ownRenderer = GetComponent<Renderer>();
            renderer = ownRenderer;
        }
        var material = renderer?.sharedMaterial;
        if (material == null) return;
        if (ReferenceEquals(material, appliedMaterial) && ReferenceEquals(tex, appliedTexture)
            && string.Equals(appliedProperty, targetMaterialProperty, StringComparison.Ordinal)) return;
        material.SetTexture(targetMaterialProperty, tex);
        appliedMaterial = material;
        appliedTexture = tex;
        appliedProperty = targetMaterialProperty;
    }

    void IVideoPlaybackOwner.OnPrepared() => Raise(prepareCompleted, nameof(prepareCompleted));

    void IVideoPlaybackOwner.OnFirstFrame() { }

    void IVideoPlaybackOwner.OnStarted() => Raise(started, nameof(started));

    void IVideoPlaybackOwner.OnLoopPoint() => Raise(loopPointReached, nameof(loopPointReached));

    void IVideoPlaybackOwner.OnFinished() { }

    void IVideoPlaybackOwner.OnError(string message)
    {
        try { errorReceived?.Invoke(this, message); }
        catch (Exception e) { ListenerFailed(nameof(errorReceived), e); }
    }

    // A listener that throws is logged; the playback that raised the event carries on.
    private void Raise(Action<VideoPlayer>? handler, string eventName)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { ListenerFailed(eventName, e); }
    }

    private void ListenerFailed(string eventName, Exception e) =>
        EngineLog.Error($"VideoPlayer on '{name}': a {eventName} listener failed: {e.GetType().Name}: {e.Message}");
}
