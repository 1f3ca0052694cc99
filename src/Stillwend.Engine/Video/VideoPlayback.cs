using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Video;

/// <summary>
/// The component that owns a playback: where it reads names from, and what it is told. The calls are made only from
/// <see cref="VideoPlayback.Tick"/>.
/// </summary>
internal interface IVideoPlaybackOwner
{
    /// <summary>Names the owner in log lines.</summary>
    string OwnerName { get; }

    /// <summary>The world's decoding, asked when a video is prepared.</summary>
    VideoBackend? Backend { get; }

    /// <summary>The folder a relative url is read against.</summary>
    string BaseFolder { get; }

    void OnPrepared();

    void OnFirstFrame();

    void OnStarted();

    void OnLoopPoint();

    void OnFinished();

    void OnError(string message);
}

/// <summary>
/// One video's playback over a decoder, shared by the video player and the media player: the clock, the frame due at
/// it, the output texture, looping, and the still picture when the video cannot play. Calls only change state; what
/// they lead to (prepared, started, loop point, errors) is reported from the next <see cref="Tick"/>, on the main
/// thread. The clock starts with the first frame on screen; a frame that is late is dropped, never waited for.
/// </summary>
internal sealed class VideoPlayback
{
    // A frame counts as due this much before its time, so sums of frame deltas that land a hair short still show it.
    private const double DueSlack = 1e-4;

    private enum Phase
    {
        Idle,
        Preparing,
        Ready,
        Still,
    }

    private readonly IVideoPlaybackOwner events;
    private IVideoDecoder? decoder;
    private Phase phase;
    private string url = "";
    private string? path;
    private string? pendingError;
    private string? warnedFor;
    private bool looping;
    private bool playing;
    private bool paused;
    private bool startPending;
    private bool firstFramePending;
    private bool finished;
    private bool refresh;
    private double time;
    private double? pendingSeek;
    private int pass;
    private long shown = -1;
    private VideoStreamInfo info;
    private RenderTexture? own;
    private RenderTexture? target;
    private Texture2D? poster;
    private string? posterPath;

    public VideoPlayback(IVideoPlaybackOwner owner) => events = owner;

    /// <summary>The url as set, read against the owner's folder when playback is prepared.</summary>
    public string Url => url;

    /// <summary>The file being played, once prepared or tried.</summary>
    public string? FilePath => path;

    /// <summary>What the video shows now: its frame texture, its still picture, or nothing yet.</summary>
    public Texture? Output { get; private set; }

    /// <summary>A texture given by the owner that frames are written into instead of the playback's own.</summary>
    public RenderTexture? Target
    {
        get => target;
        set
        {
            if (ReferenceEquals(target, value)) return;
            target = value;
            refresh = true;
        }
    }

    public bool Looping
    {
        get => looping;
        set
        {
            looping = value;
            if (decoder != null) decoder.Looping = value;
        }
    }

    /// <summary>Rate the clock runs at; 1 is real time.</summary>
    public double Speed { get; set; } = 1;

    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    public bool IsPrepared => phase == Phase.Ready;

    /// <summary>True when the video cannot play and its still picture (if any) stands in for it.</summary>
    public bool ShowingStill => phase == Phase.Still;

    /// <summary>True after a video that does not loop played to its end.</summary>
    public bool IsFinished => finished;

    /// <summary>Playback position in seconds.</summary>
    public double Time => time;

    /// <summary>Number of the frame on screen; -1 before the first.</summary>
    public long Frame => shown;

    public VideoStreamInfo Info => phase == Phase.Ready ? info : default;

    /// <summary>Length in seconds: the frame count at the frame rate when known, else the stream's duration.</summary>
    public double Length
    {
        get
        {
            if (phase != Phase.Ready) return 0;
            return info.FrameCount > 0 && info.FrameNumerator > 0 ? info.FrameCount * info.FrameDuration : info.Duration;
        }
    }

    /// <summary>Frames skipped because a later one was already due.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Sets what to play; a different url stops the current video (its last picture stays up).</summary>
    public void SetUrl(string? newUrl)
    {
        newUrl ??= "";
        if (string.Equals(newUrl, url, StringComparison.Ordinal)) return;
        Stop();
        url = newUrl;
        warnedFor = null;
    }

    /// <summary>Opens the decoder (or falls back to the still picture) without starting the clock.</summary>
    public void Prepare()
    {
        if (phase != Phase.Idle) return;
        path = VideoPaths.Resolve(url, events.BaseFolder, out string urlError);
        if (path == null)
        {
            FailSoon(urlError);
            return;
        }
        if (!File.Exists(path))
        {
            FailSoon("the file was not found");
            return;
        }
        var factory = events.Backend?.DecoderFactory;
        if (factory == null || !factory.IsAvailable)
        {
            phase = Phase.Still;
            bool still = ShowStill();
            if (!string.Equals(warnedFor, path, StringComparison.Ordinal))
            {
                warnedFor = path;
                string reason = factory == null ? "no video decoder is set up" : factory.UnavailableReason;
                EngineLog.Warning($"Video '{Path.GetFileName(path)}' on '{events.OwnerName}' cannot play: {reason}; {StillText(still)}");
            }
            return;
        }
        try
        {
            decoder = factory.Open(path);
        }
        catch (Exception e)
        {
            FailSoon(e.Message);
            return;
        }
        decoder.Looping = looping;
        phase = Phase.Preparing;
    }

    /// <summary>Starts or resumes; a video that played to its end starts again from 0.</summary>
    public void Play()
    {
        if (finished)
        {
            finished = false;
            Seek(0);
        }
        paused = false;
        if (phase == Phase.Idle) Prepare();
        if (phase == Phase.Still || playing) return;
        playing = true;
        startPending = true;
    }

    /// <summary>Holds the picture and the clock; an idle video is prepared and waits paused.</summary>
    public void Pause()
    {
        if (phase == Phase.Idle) Prepare();
        playing = false;
        startPending = false;
        paused = phase != Phase.Still;
    }

    /// <summary>Ends playback and the decoder (its process with it) and rewinds; the last picture stays up.</summary>
    public void Stop()
    {
        decoder?.Dispose();
        decoder = null;
        phase = Phase.Idle;
        playing = false;
        paused = false;
        startPending = false;
        firstFramePending = false;
        finished = false;
        pendingError = null;
        pendingSeek = null;
        time = 0;
        pass = 0;
        shown = -1;
        info = default;
    }

    /// <summary>Stops and lets go of the media and the picture.</summary>
    public void Close()
    {
        Stop();
        url = "";
        path = null;
        warnedFor = null;
        Output = null;
    }

    /// <summary>Moves the clock; the decoder starts again at the frame due there.</summary>
    public void Seek(double seconds)
    {
        seconds = Math.Max(0, double.IsFinite(seconds) ? seconds : 0);
        finished = false;
        if (phase == Phase.Ready) ApplySeek(seconds);
        else
        {
            pendingSeek = seconds;
            time = seconds;
        }
    }

    /// <summary>Seeks to a frame by its number.</summary>
    public void SeekFrame(long frame)
    {
        double duration = phase == Phase.Ready ? info.FrameDuration : 0;
        if (duration <= 0) return;
        Seek(Math.Max(0, frame) * duration);
    }

    /// <summary>Advances the clock by a frame's real seconds, presents the frame due and reports what happened.</summary>
    public void Tick(double dt)
    {
        if (pendingError != null)
        {
            string message = pendingError;
            pendingError = null;
            ReportFailure(message);
            return;
        }
        if (decoder == null) return;
        if (phase == Phase.Preparing)
        {
            var status = decoder.Status;
            if (status == VideoDecoderStatus.Opening) return;
            if (status == VideoDecoderStatus.Failed)
            {
                ReportFailure(decoder.ErrorMessage);
                return;
            }
            info = decoder.Info;
            phase = Phase.Ready;
            firstFramePending = true;
            if (pendingSeek is double seek)
            {
                pendingSeek = null;
                ApplySeek(seek);
            }
            events.OnPrepared();
            if (phase != Phase.Ready || decoder == null) return;
        }
        if (phase != Phase.Ready) return;
        if (decoder.Status == VideoDecoderStatus.Failed)
        {
            ReportFailure(decoder.ErrorMessage);
            return;
        }

        // The clock waits for the first frame of a video, then runs; a late frame never holds it back.
        if (playing && shown >= 0) time += Math.Max(0, dt) * Speed;
        if (playing && ReachedEnd())
        {
            if (looping)
            {
                Wrap();
                events.OnLoopPoint();
                if (phase != Phase.Ready || decoder == null) return;
            }
            else
            {
                double length = Length;
                if (length > 0) time = length;
                Present();
                playing = false;
                finished = true;
                events.OnLoopPoint();
                events.OnFinished();
                return;
            }
        }

        if ((playing || shown < 0 || refresh) && Present()) refresh = false;
        if (shown >= 0 && firstFramePending)
        {
            firstFramePending = false;
            events.OnFirstFrame();
        }
        if (playing && startPending && shown >= 0)
        {
            startPending = false;
            events.OnStarted();
        }
    }

    /// <summary>Ends the decoder for good.</summary>
    public void Dispose()
    {
        decoder?.Dispose();
        decoder = null;
        phase = Phase.Idle;
        playing = false;
    }

    private bool ReachedEnd()
    {
        double length = Length;
        if (length > 0) return time >= length;
        return decoder!.EndOfStream && decoder.QueuedFrames == 0 && shown >= 0 && time >= (shown + 1) * info.FrameDuration;
    }

    private void Wrap()
    {
        double length = Length;
        int wraps = 0;
        if (length > 0)
        {
            while (time >= length)
            {
                time -= length;
                wraps++;
            }
        }
        else
        {
            time = 0;
            wraps = 1;
        }
        // A decoder that stopped at the end, or a jump over whole passes, starts again where the clock is now.
        if (decoder!.EndOfStream || wraps > 1) ApplySeek(time);
        else pass++;
    }

    private void ApplySeek(double seconds)
    {
        double length = Length;
        if (length > 0 && seconds >= length) seconds = looping ? seconds % length : length;
        double rate = info.FrameRate;
        long frame = rate > 0 ? (long)Math.Floor(seconds * rate + DueSlack * rate) : 0;
        if (info.FrameCount > 0) frame = Math.Clamp(frame, 0, info.FrameCount - 1);
        decoder!.Seek(frame);
        time = seconds;
        pass = 0;
        refresh = true;
    }

    private bool IsDue(in VideoFrame frame)
    {
        if (frame.Pass != pass) return frame.Pass < pass;
        return frame.Index * info.FrameDuration <= time + DueSlack;
    }

    private bool Present()
    {
        var d = decoder!;
        int last = -1;
        for (int i = 0; d.TryPeekFrame(i, out var peeked); i++)
        {
            if (!IsDue(peeked)) break;
            last = i;
        }
        if (last < 0) return false;
        for (int i = 0; i < last; i++)
        {
            d.ReleaseFrame();
            DroppedFrames++;
        }
        if (!d.TryPeekFrame(0, out var frame)) return false;
        var output = FrameTexture();
        var src = frame.Pixels.Span;
        var dst = output.Pixels;
        int n = Math.Min(src.Length, dst.Length);
        src[..n].CopyTo(dst);
        output.MarkChanged();
        shown = frame.Index;
        d.ReleaseFrame();
        Output = output;
        return true;
    }

    private Texture FrameTexture()
    {
        int w = info.Width, h = info.Height;
        if (target != null)
        {
            if (target.width != w || target.height != h) target.Resize(w, h);
            return target;
        }
        if (own == null || own.width != w || own.height != h)
        {
            own = new RenderTexture(w, h) { name = Path.GetFileNameWithoutExtension(path ?? "video") };
            FillOpaqueBlack(own.Pixels);
        }
        return own;
    }

    private static void FillOpaqueBlack(byte[] pixels)
    {
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }

    private void FailSoon(string message)
    {
        phase = Phase.Still;
        playing = false;
        paused = false;
        startPending = false;
        pendingError = message;
    }

    private void ReportFailure(string message)
    {
        decoder?.Dispose();
        decoder = null;
        phase = Phase.Still;
        playing = false;
        paused = false;
        startPending = false;
        if (string.IsNullOrWhiteSpace(message)) message = "the decoder gave no reason";
        bool still = ShowStill();
        string name = path != null ? Path.GetFileName(path) : url;
        EngineLog.Error($"Video '{name}' on '{events.OwnerName}' could not be played: {message}; {StillText(still)}");
        events.OnError(message);
    }

    private string StillText(bool shown) =>
        shown ? "showing its still picture" : $"no still picture found (looked for {VideoPaths.PosterPlaces(path ?? url)})";

    private bool ShowStill()
    {
        if (path == null) return false;
        var found = VideoPaths.FindPoster(path);
        if (found == null) return false;
        if (!string.Equals(found, posterPath, StringComparison.Ordinal))
        {
            posterPath = found;
            poster = Texture2D.Load(found);
        }
        if (poster == null) return false;
        if (target != null)
        {
            if (target.width != poster.width || target.height != poster.height) target.Resize(poster.width, poster.height);
            poster.Pixels.AsSpan().CopyTo(target.Pixels);
            target.MarkChanged();
            Output = target;
        }
        else Output = poster;
        return true;
    }
}
