using System.Collections;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Video;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>How much of the sphere a movie covers.</summary>
public enum VideoShape
{
    /// <summary>All the way round.</summary>
    _360 = 0,
    /// <summary>The front half.</summary>
    _180 = 1,
    /// <summary>A flat picture.</summary>
    Quad = 2,
}

/// <summary>How a movie's frame holds the two eyes' pictures.</summary>
public enum VideoStereo
{
    /// <summary>One picture for both eyes.</summary>
    Mono = 0,
    /// <summary>Left eye on top.</summary>
    TopBottom = 1,
    /// <summary>Left eye on the left.</summary>
    LeftRight = 2,
    /// <summary>Left eye at the bottom.</summary>
    BottomTop = 3,
}

/// <summary>
/// Shows the media player's movie on a compositor overlay layer: maps the movie's shape and stereo layout onto the
/// layer's rectangles, hands every new frame texture to the layer (or to the object's material while the layer is
/// off), and pauses and resumes with the application. Driven by the engine alone.
/// </summary>
public sealed class MoviePlayerSampleCopy : Behaviour
{
    /// <summary>A file name under the streaming-assets folder, or a URL (it contains "://"); authored.</summary>
    public string MovieName = "";

    /// <summary>Copied into the player's loop flag when created; authored.</summary>
    public bool LoopVideo;

    /// <summary>How much of the sphere the movie covers; authored.</summary>
    public VideoShape Shape;

    /// <summary>How the frame holds the eyes' pictures; authored.</summary>
    public VideoStereo Stereo;

    /// <summary>Show the left eye's picture to both eyes; authored.</summary>
    public bool DisplayMono;

    private bool videoPausedBeforeAppPause;
    private MediaPlayer? videoPlayer;
    private OverlayLayer? overlay;
    private Renderer? mediaRenderer;
    private VideoShape _LastShape = (VideoShape)(-1);
    private VideoStereo _LastStereo = (VideoStereo)(-1);
    private bool _LastDisplayMono;

    /// <summary>True while the movie plays.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Stays 0.</summary>
    public long Duration { get; private set; }

    /// <summary>Stays 0.</summary>
    public long PlaybackPosition { get; private set; }

    /// <summary>The layer the movie is shown on.</summary>
    public OverlayLayer? Overlay => overlay;

    /// <summary>The media player shown.</summary>
    public MediaPlayer? Player => videoPlayer;

    /// <inheritdoc/>
    protected override void Awake()
    {
        EngineLog.Info("MovieSample Awake");
        mediaRenderer = GetComponent<Renderer>();
        videoPlayer = FindFirst<MediaPlayer>();
        if (videoPlayer == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, $"MoviePlayerSampleCopy on '{gameObject.name}' found no media player in the loaded scenes; it stays idle.");
            enabled = false;
            return;
        }
        videoPlayer.Loop = LoopVideo;
        overlay = GetComponent<OverlayLayer>() ?? gameObject.AddComponent<OverlayLayer>();
        overlay.enabled = false;
        overlay.IsExternalSurface = false;
        overlay.enabled = true;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (videoPlayer != null) StartRoutine(StartMovie());
    }

    private IEnumerator StartMovie()
    {
        if (mediaRenderer?.sharedMaterial == null)
        {
            EngineLog.Error("No material for movie surface");
            yield break;
        }
        yield return new WaitForSeconds(1f);
        if (string.IsNullOrEmpty(MovieName)) yield break;
        Play(MovieName.Contains("://", StringComparison.Ordinal) ? MovieName : VideoPaths.StreamingAssetsFolder + "/" + MovieName, null);
    }

    /// <summary>Plays the media set up on the player; the path is only logged.</summary>
    public void Play(string moviePath, string? second)
    {
        if (string.IsNullOrEmpty(moviePath))
        {
            EngineLog.Error("No media file name provided");
            return;
        }
        EngineLog.Info("Playing Video: " + moviePath);
        EngineLog.Info("Playing with the media player on '" + videoPlayer?.gameObject.name + "'");
        videoPlayer?.Play();
        EngineLog.Info("MovieSample Start");
        IsPlaying = true;
    }

    /// <summary>Plays the player.</summary>
    public void Play()
    {
        videoPlayer?.Play();
        IsPlaying = true;
    }

    /// <summary>Pauses the player.</summary>
    public void Pause()
    {
        videoPlayer?.Pause();
        IsPlaying = false;
    }

    /// <summary>Stops the player.</summary>
    public void Stop()
    {
        videoPlayer?.Stop();
        IsPlaying = false;
    }

    /// <summary>Leaves the player where it is.</summary>
    public void SeekTo(long position) { }

    /// <summary>Leaves the player's speed as it is.</summary>
    public void SetPlaybackSpeed(float speed) { }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (overlay == null || videoPlayer == null) return;
        UpdateShapeAndStereo();
        var texture = videoPlayer.CurrentTexture;
        if (!overlay.enabled)
        {
            if (mediaRenderer?.sharedMaterial is { } material)
            {
                material.mainTexture = texture;
                material.SetVector("_SrcRectLeft", ToVector(overlay.SrcRectLeft));
                material.SetVector("_SrcRectRight", ToVector(overlay.SrcRectRight));
            }
        }
        else if (!ReferenceEquals(overlay.Textures[0], texture))
        {
            overlay.enabled = false;
            overlay.Textures[0] = texture;
            overlay.enabled = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationPause(bool paused)
    {
        EngineLog.Info("OnApplicationPause: " + paused);
        if (paused)
        {
            videoPausedBeforeAppPause = !IsPlaying;
            if (!videoPausedBeforeAppPause) Pause();
        }
        else if (!videoPausedBeforeAppPause) Play();
    }

    private void UpdateShapeAndStereo()
    {
        if (Shape == _LastShape && Stereo == _LastStereo && DisplayMono == _LastDisplayMono) return;
        var destination = Shape == VideoShape._180 ? new RectF(0.25f, 0f, 0.5f, 1f) : new RectF(0f, 0f, 1f, 1f);
        overlay!.Shape = Shape == VideoShape.Quad ? OverlayShape.Quad : OverlayShape.Equirect;
        overlay.OverrideTextureRectangle = true;
        var (left, right) = SourceRects(Stereo);
        overlay.InvertTextureRects = false;
        overlay.SetSrcDestRects(left, DisplayMono ? left : right, destination, destination);
        _LastShape = Shape;
        _LastStereo = Stereo;
        _LastDisplayMono = DisplayMono;
    }

    /// <summary>The left and right eyes' source rectangles of a stereo layout.</summary>
    public static (RectF Left, RectF Right) SourceRects(VideoStereo stereo) => stereo switch
    {
        VideoStereo.TopBottom => (new RectF(0f, 0.5f, 1f, 0.5f), new RectF(0f, 0f, 1f, 0.5f)),
        VideoStereo.LeftRight => (new RectF(0f, 0f, 0.5f, 1f), new RectF(0.5f, 0f, 0.5f, 1f)),
        VideoStereo.BottomTop => (new RectF(0f, 0f, 1f, 0.5f), new RectF(0f, 0.5f, 1f, 0.5f)),
        _ => (new RectF(0f, 0f, 1f, 1f), new RectF(0f, 0f, 1f, 1f)),
    };

    private static Vector4 ToVector(RectF r) => new(r.x, r.y, r.width, r.height);
}
