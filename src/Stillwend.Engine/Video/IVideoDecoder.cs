namespace Stillwend.Engine.Video;

/// <summary>Where a decoder is: still finding out what the file holds, delivering frames, or given up.</summary>
public enum VideoDecoderStatus
{
    Opening = 0,
    Ready = 1,
    Failed = 2,
}

/// <summary>
/// What a decoder found out about its stream. Width and height are those of the frames it delivers (scaled down to
/// fit its limits); the source size is the file's own. Frame k is due at k * FrameDenominator / FrameNumerator seconds.
/// </summary>
public readonly record struct VideoStreamInfo(
    int Width,
    int Height,
    int FrameNumerator,
    int FrameDenominator,
    long FrameCount,
    double Duration,
    int SourceWidth,
    int SourceHeight)
{
    /// <summary>Frames per second.</summary>
    public double FrameRate => FrameDenominator > 0 ? (double)FrameNumerator / FrameDenominator : 0;

    /// <summary>Seconds between two frames.</summary>
    public double FrameDuration => FrameNumerator > 0 ? (double)FrameDenominator / FrameNumerator : 0;

    /// <summary>Bytes of one RGBA frame.</summary>
    public int FrameBytes => Width * Height * 4;
}

/// <summary>
/// One decoded frame waiting in a decoder's queue: RGBA bytes, top row first, of the stream's frame size. The bytes
/// stay valid until the frame is released. Pass counts the times the decoder went round a looping stream since its
/// last seek, so frames of the next time round can be queued before the player gets there.
/// </summary>
public readonly struct VideoFrame
{
    public VideoFrame(long index, int pass, ReadOnlyMemory<byte> pixels)
    {
        Index = index;
        Pass = pass;
        Pixels = pixels;
    }

    /// <summary>Number of the frame in the stream, from 0.</summary>
    public long Index { get; }

    /// <summary>How many times round the stream the decoder was when it decoded this frame.</summary>
    public int Pass { get; }

    /// <summary>RGBA bytes, valid until the frame is released.</summary>
    public ReadOnlyMemory<byte> Pixels { get; }
}

/// <summary>
/// Decodes one video file into a small queue of frames, usually on its own thread. The main thread peeks at the queue,
/// presents the frame that is due and releases the frames it is done with; a full queue makes the decoder wait, so
/// decoding never runs far ahead of playback. Disposing ends whatever the decoder started (threads, processes).
/// </summary>
public interface IVideoDecoder : IDisposable
{
    VideoDecoderStatus Status { get; }

    /// <summary>Why the decoder failed, for the log; empty while it has not.</summary>
    string ErrorMessage { get; }

    /// <summary>The stream's size, rate and length; valid once <see cref="Status"/> is Ready.</summary>
    VideoStreamInfo Info { get; }

    /// <summary>When set, the decoder starts again from frame 0 at the end of the stream and counts a new pass.</summary>
    bool Looping { get; set; }

    /// <summary>True once the decoder reached the end of a stream it does not loop; the queue may still hold frames.</summary>
    bool EndOfStream { get; }

    /// <summary>Frames waiting in the queue.</summary>
    int QueuedFrames { get; }

    /// <summary>Looks at a queued frame without taking it; offset 0 is the oldest.</summary>
    bool TryPeekFrame(int offset, out VideoFrame frame);

    /// <summary>Drops the oldest queued frame and gives its buffer back to the decoder.</summary>
    void ReleaseFrame();

    /// <summary>Empties the queue and decodes again from the given frame, as pass 0.</summary>
    void Seek(long frameIndex);
}

/// <summary>Opens decoders for video files; the host sets one on <see cref="VideoBackend"/>.</summary>
public interface IVideoDecoderFactory
{
    /// <summary>False when this machine cannot decode (a program is missing, say); players then show still pictures.</summary>
    bool IsAvailable { get; }

    /// <summary>Why the factory is not available, for the log.</summary>
    string UnavailableReason { get; }

    /// <summary>Starts opening a file; the decoder reports Ready or Failed on its own time.</summary>
    IVideoDecoder Open(string path);
}
