using Stillwend.Engine.Rendering;
using Stillwend.Engine.Video;

namespace Stillwend.Testing;

/// <summary>
/// A decoder as fast as can be with a queue of fixed size: every frame is one solid colour that names it (red = index
/// modulo 256, blue = index / 256, green = pass), so a texture tells which frame it shows.
/// </summary>
internal sealed class FakeVideoDecoder : IVideoDecoder
{
    private readonly List<(long Index, int Pass, byte[] Pixels)> queue = new();
    private readonly Stack<byte[]> free = new();
    private long next;
    private int producing;

    public FakeVideoDecoder(string path, VideoStreamInfo info, int capacity)
    {
        Path = path;
        Info = info;
        Capacity = capacity;
    }

    public string Path { get; }

    public int Capacity { get; }

    public VideoDecoderStatus Status { get; set; } = VideoDecoderStatus.Ready;

    public string ErrorMessage { get; set; } = "";

    public VideoStreamInfo Info { get; }

    public bool Looping { get; set; }

    public bool EndOfStream { get; private set; }

    /// <summary>While set nothing new is decoded, like a decoder that fell behind.</summary>
    public bool Stalled { get; set; }

    public bool Disposed { get; private set; }

    public List<long> Seeks { get; } = new();

    public int QueuedFrames
    {
        get
        {
            Fill();
            return queue.Count;
        }
    }

    public bool TryPeekFrame(int offset, out VideoFrame frame)
    {
        Fill();
        if (offset >= queue.Count)
        {
            frame = default;
            return false;
        }
        var q = queue[offset];
        frame = new VideoFrame(q.Index, q.Pass, q.Pixels);
        return true;
    }

    public void ReleaseFrame()
    {
        if (queue.Count == 0) return;
        free.Push(queue[0].Pixels);
        queue.RemoveAt(0);
    }

    public void Seek(long frameIndex)
    {
        Seeks.Add(frameIndex);
        foreach (var q in queue) free.Push(q.Pixels);
        queue.Clear();
        next = frameIndex;
        producing = 0;
        EndOfStream = false;
    }

    public void Dispose() => Disposed = true;

    private void Fill()
    {
        if (Status != VideoDecoderStatus.Ready || Stalled || Disposed) return;
        while (queue.Count < Capacity && !EndOfStream)
        {
            if (next >= Info.FrameCount)
            {
                if (!Looping)
                {
                    EndOfStream = true;
                    break;
                }
                next = 0;
                producing++;
            }
            var pixels = free.Count > 0 ? free.Pop() : new byte[Info.FrameBytes];
            Paint(pixels, next, producing);
            queue.Add((next, producing, pixels));
            next++;
        }
    }

    private static void Paint(byte[] pixels, long index, int pass)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(index % 256);
            pixels[i + 1] = (byte)pass;
            pixels[i + 2] = (byte)(index / 256);
            pixels[i + 3] = 255;
        }
    }

    /// <summary>The frame a texture painted by this decoder shows, read from its first pixel.</summary>
    public static (long Index, int Pass) Shown(Texture texture) =>
        (texture.Pixels[0] + 256L * texture.Pixels[2], texture.Pixels[1]);
}

/// <summary>Opens fake decoders, by default 8x4 at 10 fps for 2 s; a file's own info can be set by its name.</summary>
internal sealed class FakeVideoDecoderFactory : IVideoDecoderFactory
{
    public static readonly VideoStreamInfo TenFpsTwoSeconds = Info(8, 4, 10, 1, 20);

    public bool IsAvailable { get; set; } = true;

    public string UnavailableReason { get; set; } = "the test switched decoding off";

    public int Capacity { get; set; } = 4;

    public VideoStreamInfo DefaultInfo { get; set; } = TenFpsTwoSeconds;

    /// <summary>Info by file name, for files that differ from the default.</summary>
    public Dictionary<string, VideoStreamInfo> InfoByName { get; } = new();

    /// <summary>Changes each decoder as it is opened (to make it fail, say).</summary>
    public Action<FakeVideoDecoder>? OnOpen { get; set; }

    public List<FakeVideoDecoder> Opened { get; } = new();

    public FakeVideoDecoder Last => Opened[^1];

    public IVideoDecoder Open(string path)
    {
        var info = InfoByName.TryGetValue(System.IO.Path.GetFileName(path), out var own) ? own : DefaultInfo;
        var decoder = new FakeVideoDecoder(path, info, Capacity);
        OnOpen?.Invoke(decoder);
        Opened.Add(decoder);
        return decoder;
    }

    public static VideoStreamInfo Info(int width, int height, int num, int den, long frames) =>
        new(width, height, num, den, frames, (double)frames * den / num, width, height);
}
