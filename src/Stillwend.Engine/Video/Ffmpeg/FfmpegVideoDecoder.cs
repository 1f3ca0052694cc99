using System.Diagnostics;

namespace Stillwend.Engine.Video;

/// <summary>
/// Decodes a video file with the ffmpeg program: probes it, then runs ffmpeg (argument list, no shell, file protocol
/// only) to write raw RGBA frames, scaled to fit the factory's limits, to its standard output. A reader thread fills a
/// small queue of reusable frame buffers and waits while the queue is full, so ffmpeg never runs far ahead. Looping
/// starts ffmpeg again at the end; a seek kills it and starts it again at the frame asked for. Disposing kills it and
/// waits for it to end.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan JoinWait = TimeSpan.FromSeconds(5);
    private const int StderrLinesKept = 8;

    private readonly object gate = new();
    private readonly string file;
    private readonly FfmpegVideoDecoderFactory settings;
    private readonly Thread worker;
    private readonly Queue<string> stderrLines = new();
    private readonly Action<Process?> trackProbe;

    private volatile VideoDecoderStatus status = VideoDecoderStatus.Opening;
    private string errorMessage = "";
    private VideoStreamInfo info;

    // The queue: a ring of filled buffers in decode order and a stack of free ones, all made once.
    private byte[]?[] ring = [];
    private long[] ringIndex = [];
    private int[] ringPass = [];
    private int head;
    private int count;
    private byte[][] free = [];
    private int freeCount;

    // Where decoding stands; a seek moves the generation so frames of the run before are never queued.
    private long generation;
    private long startFrame;
    private int pass;
    private bool looping;
    private bool endOfStream;
    private bool disposed;
    private Process? process;
    private int lastProcessId;
    private int processesStarted;

    internal FfmpegVideoDecoder(string file, FfmpegVideoDecoderFactory settings)
    {
        this.file = Path.GetFullPath(file);
        this.settings = settings;
        trackProbe = Track;
        worker = new Thread(Run) { IsBackground = true, Name = "Video decoder " + Path.GetFileName(file) };
        worker.Start();
    }

    public VideoDecoderStatus Status => status;

    public string ErrorMessage
    {
        get { lock (gate) return errorMessage; }
    }

    public VideoStreamInfo Info
    {
        get { lock (gate) return info; }
    }

    public bool Looping
    {
        get { lock (gate) return looping; }
        set { lock (gate) looping = value; }
    }

    public bool EndOfStream
    {
        get { lock (gate) return endOfStream; }
    }

    public int QueuedFrames
    {
        get { lock (gate) return count; }
    }

    /// <summary>Id of the last ffmpeg (or ffprobe) process started; 0 before the first.</summary>
    internal int LastProcessId
    {
        get { lock (gate) return lastProcessId; }
    }

    /// <summary>How many ffmpeg decode runs were started (one per pass and per seek).</summary>
    internal int ProcessesStarted
    {
        get { lock (gate) return processesStarted; }
    }

    public bool TryPeekFrame(int offset, out VideoFrame frame)
    {
        lock (gate)
        {
            if (offset < 0 || offset >= count)
            {
                frame = default;
                return false;
            }
            int slot = (head + offset) % ring.Length;
            frame = new VideoFrame(ringIndex[slot], ringPass[slot], ring[slot].AsMemory(0, info.FrameBytes));
            return true;
        }
    }

    public void ReleaseFrame()
    {
        lock (gate)
        {
            if (count == 0) return;
            free[freeCount++] = ring[head]!;
            ring[head] = null;
            head = (head + 1) % ring.Length;
            count--;
            Monitor.PulseAll(gate);
        }
    }

    public void Seek(long frameIndex)
    {
        lock (gate)
        {
            if (disposed) return;
            generation++;
            ClearQueueLocked();
            startFrame = Math.Max(0, frameIndex);
            pass = 0;
            endOfStream = false;
            if (process != null) ChildProcesses.Kill(process);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Blocks until at least the given number of frames is queued (capped at the queue's size), the stream ended, the
    /// decoder failed or the time ran out; true unless the time ran out. For tools and tests that step a manual clock.
    /// </summary>
    public bool WaitForFrames(int frames, TimeSpan timeout)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (!disposed && (status == VideoDecoderStatus.Opening
                || status == VideoDecoderStatus.Ready && count < Math.Min(frames, ring.Length) && !endOfStream))
            {
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            generation++;
            ClearQueueLocked();
            if (process != null) ChildProcesses.Kill(process);
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != worker) worker.Join(JoinWait);
    }

    private void ClearQueueLocked()
    {
        while (count > 0)
        {
            free[freeCount++] = ring[head]!;
            ring[head] = null;
            head = (head + 1) % ring.Length;
            count--;
        }
    }

    private void Run()
    {
        try
        {
            if (!FfmpegProbe.Probe(settings, file, trackProbe, out var probed, out string error))
            {
                Fail(error);
                return;
            }
            var (w, h) = FfmpegProbe.FitWithin(probed.Width, probed.Height, settings.MaxWidth, settings.MaxHeight);
            var streamInfo = new VideoStreamInfo(w, h, probed.FrameNumerator, probed.FrameDenominator, probed.FrameCount,
                probed.Duration, probed.Width, probed.Height);
            int capacity = Math.Max(2, settings.QueueCapacity);
            var buffers = new byte[capacity][];
            for (int i = 0; i < capacity; i++) buffers[i] = GC.AllocateUninitializedArray<byte>(streamInfo.FrameBytes);
            lock (gate)
            {
                if (disposed) return;
                info = streamInfo;
                ring = new byte[capacity][];
                ringIndex = new long[capacity];
                ringPass = new int[capacity];
                free = buffers;
                freeCount = capacity;
                status = VideoDecoderStatus.Ready;
                Monitor.PulseAll(gate);
            }
            DecodeRuns();
        }
        catch (Exception e)
        {
            Fail($"{e.GetType().Name}: {e.Message}");
        }
    }

    private void DecodeRuns()
    {
        while (true)
        {
            long gen, start;
            int runPass;
            lock (gate)
            {
                if (disposed) return;
                gen = generation;
                start = startFrame;
                runPass = pass;
            }

            var p = StartRun(start, gen, out Task stderrDone);
            if (p == null) continue;
            long next = start;
            bool superseded = true;
            try
            {
                superseded = ReadFrames(p, gen, runPass, ref next);
            }
            finally
            {
                // A run that is no longer wanted (or broke) is killed; one that reached its end exits by itself.
                if (superseded) ChildProcesses.Kill(p);
            }
            if (!p.WaitForExit(ExitWait)) ChildProcesses.Kill(p);
            try { stderrDone.Wait(ExitWait); }
            catch (AggregateException) { }
            int code = ChildProcesses.Finish(p, ExitWait);
            lock (gate)
            {
                if (ReferenceEquals(process, p)) process = null;
                if (superseded || disposed || generation != gen) continue;
            }

            if (code != 0)
            {
                Fail(FfmpegProbe.Reason(StderrText(), $"ffmpeg ended with exit code {code}"));
                return;
            }
            if (next == start && start == 0)
            {
                Fail(FfmpegProbe.Reason(StderrText(), "ffmpeg decoded no frames"));
                return;
            }
            lock (gate)
            {
                if (disposed || generation != gen) continue;
                if (looping)
                {
                    pass = runPass + 1;
                    startFrame = 0;
                    continue;
                }
                endOfStream = true;
                Monitor.PulseAll(gate);
                while (!disposed && generation == gen) Monitor.Wait(gate);
            }
        }
    }

    private Process? StartRun(long start, long gen, out Task stderrDone)
    {
        var args = FfmpegProbe.DecodeArguments(file, info, start);
        lock (stderrLines) stderrLines.Clear();
        var p = ChildProcesses.Start(settings.FfmpegPath!, args);
        stderrDone = KeepStderr(p.StandardError);
        lock (gate)
        {
            lastProcessId = p.Id;
            processesStarted++;
            if (!disposed && generation == gen)
            {
                process = p;
                return p;
            }
        }
        // A seek or dispose came while it started: end it at once.
        ChildProcesses.Kill(p);
        try { stderrDone.Wait(ExitWait); }
        catch (AggregateException) { }
        ChildProcesses.Finish(p, ExitWait);
        return null;
    }

    /// <summary>Reads frames until the output ends (false) or the run is no longer wanted (true).</summary>
    private bool ReadFrames(Process p, long gen, int runPass, ref long next)
    {
        var output = p.StandardOutput.BaseStream;
        int bytes = info.FrameBytes;
        while (true)
        {
            byte[] buffer;
            lock (gate)
            {
                while (freeCount == 0 && generation == gen && !disposed) Monitor.Wait(gate);
                if (generation != gen || disposed) return true;
                buffer = free[--freeCount];
            }
            int read;
            try { read = output.ReadAtLeast(buffer.AsSpan(0, bytes), bytes, throwOnEndOfStream: false); }
            catch (IOException) { read = 0; }
            catch (ObjectDisposedException) { read = 0; }
            lock (gate)
            {
                if (generation != gen || disposed || read < bytes)
                {
                    free[freeCount++] = buffer;
                    return generation != gen || disposed;
                }
                int slot = (head + count) % ring.Length;
                ring[slot] = buffer;
                ringIndex[slot] = next;
                ringPass[slot] = runPass;
                count++;
                next++;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Track(Process? probeProcess)
    {
        lock (gate)
        {
            process = probeProcess;
            if (probeProcess == null) return;
            lastProcessId = probeProcess.Id;
            if (disposed) ChildProcesses.Kill(probeProcess);
        }
    }

    private void Fail(string message)
    {
        lock (gate)
        {
            if (disposed) return;
            errorMessage = message;
            status = VideoDecoderStatus.Failed;
            Monitor.PulseAll(gate);
        }
    }

    // Keeps the last lines ffmpeg wrote about problems; reading them also keeps its error pipe from filling up.
    private async Task KeepStderr(StreamReader reader)
    {
        try
        {
            string? line;
            while ((line = await reader.ReadLineAsync().ConfigureAwait(false)) != null)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                lock (stderrLines)
                {
                    stderrLines.Enqueue(line);
                    while (stderrLines.Count > StderrLinesKept) stderrLines.Dequeue();
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private string StderrText()
    {
        lock (stderrLines) return string.Join('\n', stderrLines);
    }
}
