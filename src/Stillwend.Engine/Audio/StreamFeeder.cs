namespace Stillwend.Engine.Audio;

/// <summary>
/// Decodes a streamed clip ahead of the mixer on the thread pool into a ring of about a second. When the read-ahead
/// has not got far enough the mixer decodes the rest itself, so the samples are the same whatever the timing; silence
/// is never substituted.
/// </summary>
internal sealed class StreamFeeder : IThreadPoolWorkItem, IDisposable
{
    private readonly object gate = new();
    private readonly IPcmReader reader;
    private readonly float[] ring;
    private readonly int capacity;     // frames
    private readonly int channels;
    private readonly float[] chunk;
    private long readFrame;            // next frame the mixer takes (logical, counting across loops)
    private long writeFrame;           // next frame the decoder writes
    private bool atEnd;
    private int scheduled;
    private bool disposed;

    public StreamFeeder(IPcmReader reader)
    {
        this.reader = reader;
        channels = reader.Channels;
        capacity = Math.Clamp(reader.SampleRate, 8192, 96000);
        ring = new float[capacity * channels];
        chunk = new float[2048 * channels];
    }

    /// <summary>Whether the clip wraps around at its end; read when the decoder reaches the end.</summary>
    public volatile bool Loop;

    public int Channels => channels;

    /// <summary>Moves to a frame of the clip and drops what was decoded ahead.</summary>
    public void Seek(long frame)
    {
        lock (gate)
        {
            reader.Seek(frame);
            readFrame = writeFrame = 0;
            atEnd = false;
        }
        Schedule();
    }

    /// <summary>Takes up to dest.Length / channels frames, decoding inline if the read-ahead is behind; 0 at the end.</summary>
    public int Read(Span<float> dest)
    {
        int want = dest.Length / channels;
        int got;
        lock (gate)
        {
            if (writeFrame - readFrame < want && !atEnd) DecodeLocked(want - (int)(writeFrame - readFrame));
            got = (int)Math.Min(want, writeFrame - readFrame);
            for (int f = 0; f < got; f++)
            {
                int r = (int)((readFrame + f) % capacity) * channels;
                for (int c = 0; c < channels; c++) dest[f * channels + c] = ring[r + c];
            }
            readFrame += got;
        }
        if (capacity - (writeFrame - readFrame) > capacity / 2) Schedule();
        return got;
    }

    private void Schedule()
    {
        if (disposed || Interlocked.Exchange(ref scheduled, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            lock (gate)
            {
                if (!disposed) DecodeLocked(capacity - (int)(writeFrame - readFrame));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException or IndexOutOfRangeException)
        {
            lock (gate) atEnd = true;
        }
        finally
        {
            Volatile.Write(ref scheduled, 0);
        }
    }

    /// <summary>Decodes up to the given frames into the ring (fewer at the end or when the ring is full).</summary>
    private void DecodeLocked(int frames)
    {
        int room = capacity - (int)(writeFrame - readFrame);
        frames = Math.Min(frames, room);
        while (frames > 0 && !atEnd)
        {
            int n = Math.Min(frames, chunk.Length / channels);
            int got = reader.Read(chunk.AsSpan(0, n * channels));
            if (got <= 0)
            {
                if (Loop && reader.Frames > 0) { reader.Seek(0); continue; }
                atEnd = true;
                break;
            }
            for (int f = 0; f < got; f++)
            {
                int w = (int)((writeFrame + f) % capacity) * channels;
                for (int c = 0; c < channels; c++) ring[w + c] = chunk[f * channels + c];
            }
            writeFrame += got;
            frames -= got;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            reader.Dispose();
        }
    }
}
