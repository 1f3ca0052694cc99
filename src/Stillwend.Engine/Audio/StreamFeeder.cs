using System.Runtime.CompilerServices;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Decodes a streamed clip ahead of the mixer on the thread pool into a ring of about a second. When the read-ahead
/// has not got far enough the mixer decodes the rest itself, so the samples are the same whatever the timing; silence
/// is never substituted.
/// </summary>
internal sealed class StreamFeeder : IThreadPoolWorkItem, IDisposable
{
    private readonly object gate = new();        // guards the ring
    private readonly object decodeGate = new();  // guards the decoder; taken before the ring, never after
    private readonly IPcmReader reader;
    private readonly float[] ring;
    private readonly int capacity;     // frames
    private readonly int channels;
    private readonly float[] chunk;
    private long readFrame;            // next frame the mixer takes (logical, counting across loops)
    private long writeFrame;           // next frame the decoder writes
    private bool atEnd;
    private bool loopedEmpty;          // the last wrap to the start gave no frames: the clip gives nothing more
    private Exception? failure;        // what stopped the read-ahead's decoder, handed to the mixer on its next read
    private int scheduled;
    private volatile bool disposed;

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
        lock (decodeGate)
        lock (gate)
        {
            readFrame = writeFrame = 0;
            atEnd = false;
            loopedEmpty = false;
            failure = null;
            generation++;
            reader.Seek(frame);
        }
        Schedule();
    }

    private int generation;



    /// <summary>Takes up to dest.Length / channels frames, decoding inline if the read-ahead is behind; 0 at the end.</summary>
    public int Read(Span<float> dest)
    {
        int want = dest.Length / channels;
        bool short_;
        lock (gate)
        {
            if (failure is { } f) throw new InvalidDataException(f.Message, f);
            short_ = writeFrame - readFrame < want && !atEnd;
        }
        if (short_)
        {
            // The read-ahead is behind: decode here, in order, so the samples are the same either way.
            lock (decodeGate)
            {
                while (true)
                {
                    lock (gate) if (writeFrame - readFrame >= want || atEnd) break;
                    if (!DecodeChunk()) break;
                }
            }
        }
        int got;
        lock (gate)
        {
            got = (int)Math.Min(want, writeFrame - readFrame);
            CopyOut(readFrame, dest[..(got * channels)]);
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
            while (!disposed)
            {
                lock (decodeGate)
                {
                    if (disposed || !DecodeChunk()) break;
                }
            }
        }
        catch (Exception e)
        {
            // The mixer hears of it on its next read and silences the voice with one Error.
            lock (gate)
            {
                atEnd = true;
                if (!disposed) failure = e;
            }
        }
        finally
        {
            Volatile.Write(ref scheduled, 0);
        }
    }

    /// <summary>
    /// Decodes one chunk outside the ring's lock and appends it; false when the ring is full or the clip has ended.
    /// Called with the decoder's lock held.
    /// </summary>
    private bool DecodeChunk()
    {
        int room, gen;
        lock (gate)
        {
            if (atEnd) return false;
            room = capacity - (int)(writeFrame - readFrame);
            gen = generation;
        }
        int n = Math.Min(room, chunk.Length / channels);
        if (n <= 0) return false;
        int got = reader.Read(chunk.AsSpan(0, n * channels));
        if (got <= 0)
        {
            if (Loop && reader.Frames > 0 && !loopedEmpty)
            {
                loopedEmpty = true;
                reader.Seek(0);
                return true;
            }
            lock (gate) atEnd = true;
            return false;
        }
        loopedEmpty = false;
        lock (gate)
        {
            if (gen != generation) return true; // a seek came in between: drop this chunk
            CopyIn(writeFrame, chunk.AsSpan(0, got * channels));
            writeFrame += got;
        }
        return true;
    }

    /// <summary>Copies interleaved samples out of the ring from a logical frame, in at most two runs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyOut(long fromFrame, Span<float> dest)
    {
        int start = (int)(fromFrame % capacity) * channels;
        int first = Math.Min(dest.Length, ring.Length - start);
        ring.AsSpan(start, first).CopyTo(dest);
        if (first < dest.Length) ring.AsSpan(0, dest.Length - first).CopyTo(dest[first..]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyIn(long atFrame, ReadOnlySpan<float> src)
    {
        int start = (int)(atFrame % capacity) * channels;
        int first = Math.Min(src.Length, ring.Length - start);
        src[..first].CopyTo(ring.AsSpan(start));
        if (first < src.Length) src[first..].CopyTo(ring);
    }

    public void Dispose()
    {
        lock (decodeGate)
        {
            disposed = true;
            reader.Dispose();
        }
    }
}
