using System.Runtime.CompilerServices;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Audio ready to play: short clips are decoded into memory (and resampled once to the output rate), long clips
/// stream from their file or pack entry through a decoder per playing source. The name is the file or entry name
/// without its extension. A clip made by <see cref="Prepare"/> is not read until it is first asked for: its first play
/// has it opened and decoded on a worker thread (the play starts once it is ready), and the first read of its length,
/// format or data does that work on the spot.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long stream instead of being decoded into memory.</summary>
    public const double StreamAboveSeconds = 20;

    private Func<Stream>? open;
    private AudioFormat format;
    private int channelCount, sampleRate;
    private long frameCount;
    private float[]? data;
    private Task<AudioClip?>? preparing;
    private int preparingStarted; // 1 once a deferred preparation has been handed to a worker or run here
    private IPcmReader? spareReader;
    private object? layout; // where the frames or pages lie, found once when the clip was opened
    private float[]? foldLeft, foldRight;

    private AudioClip(string name, int channels, int frequency, long frames, float[]? data, Func<Stream>? open, AudioFormat format, int[]? speakers = null)
    {
        if (ChannelFold.For(speakers ?? ChannelFold.WavOrder(channels, 0)) is var (left, right))
        {
            foldLeft = left;
            foldRight = right;
        }
        this.name = name;
        channelCount = channels;
        sampleRate = frequency;
        frameCount = frames;
        this.data = data;
        this.open = open;
        this.format = format;
    }

    private AudioClip(string name, Task<AudioClip?> preparing)
    {
        this.name = name;
        this.preparing = preparing;
    }

    public string name { get; set; }

    public int channels
    {
        get
        {
            if (preparing != null) TakeInPrepared();
            return channelCount;
        }
    }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency
    {
        get
        {
            if (preparing != null) TakeInPrepared();
            return sampleRate;
        }
    }

    /// <summary>Length in frames (samples per channel).</summary>
    public long samples
    {
        get
        {
            if (preparing != null) TakeInPrepared();
            return frameCount;
        }
    }

    /// <summary>Exact length in seconds.</summary>
    public float length => (float)(samples / (double)frequency);

    public double lengthAsDouble => samples / (double)frequency;

    /// <summary>True when the clip is read from its source while it plays.</summary>
    public bool IsStreamed => Data == null;

    /// <summary>For more than two channels: each channel's gain into the left and the right of the mix.</summary>
    internal float[]? FoldLeft
    {
        get
        {
            if (preparing != null) TakeInPrepared();
            return foldLeft;
        }
    }

    internal float[]? FoldRight
    {
        get
        {
            if (preparing != null) TakeInPrepared();
            return foldRight;
        }
    }

    /// <summary>Interleaved samples of an in-memory clip.</summary>
    internal float[]? Data
    {
        get
        {
            if (preparing != null) TakeInPrepared();
            return data;
        }
    }

    /// <summary>False while a prepared clip's worker is still opening or decoding it; the first look hands an untouched clip to a worker.</summary>
    public bool IsReady
    {
        get
        {
            var task = Volatile.Read(ref preparing);
            if (task == null) return true;
            if (Interlocked.Exchange(ref preparingStarted, 1) == 0) task.Start(TaskScheduler.Default);
            return task.IsCompleted;
        }
    }

    private readonly object planarGate = new();
    private (int Rate, float[][] Channels)? planar;

    /// <summary>
    /// The in-memory data at a mixer rate, one array per channel, made once on demand; the mixer reads nothing
    /// else of an in-memory clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal float[][] ChannelsAt(int rate)
    {
        lock (planarGate)
        {
            if (planar is { } p && p.Rate == rate) return p.Channels;
            var data = frequency == rate ? Data! : Resampler.ResampleBlock(Data!, channels, frequency, rate);
            int frames = data.Length / channels;
            var split = new float[channels][];
            for (int c = 0; c < channels; c++)
            {
                var ch = new float[frames];
                for (int f = 0; f < frames; f++) ch[f] = data[f * channels + c];
                split[c] = ch;
            }
            planar = (rate, split);
            return split;
        }
    }

    /// <summary>A decoder at the clip's start: the one the clip was opened with, for the first play, then a new one each time.</summary>
    internal IPcmReader OpenReader()
    {
        if (preparing != null) TakeInPrepared();
        return Interlocked.Exchange(ref spareReader, null) ?? Open(open!(), format, layout);
    }

    /// <summary>
    /// Waits for the worker of a prepared clip and takes its result in. A source that turned out not to be audio
    /// (its Warning was given by the worker) leaves a clip with no frames, which plays nothing.
    /// </summary>
    private void TakeInPrepared()
    {
        lock (planarGate)
        {
            var task = preparing;
            if (task == null) return;
            // Asked for before any worker took it: the caller waits either way, so it decodes here.
            if (Interlocked.Exchange(ref preparingStarted, 1) == 0) task.RunSynchronously(TaskScheduler.Default);
            var made = task.GetAwaiter().GetResult();
            if (made != null)
            {
                channelCount = made.channelCount;
                sampleRate = made.sampleRate;
                frameCount = made.frameCount;
                data = made.data;
                open = made.open;
                format = made.format;
                layout = made.layout;
                foldLeft = made.foldLeft;
                foldRight = made.foldRight;
                spareReader = Interlocked.Exchange(ref made.spareReader, null);
                lock (made.planarGate) planar = made.planar;
            }
            else
            {
                channelCount = 1;
                sampleRate = AudioEngine.DefaultSampleRate;
                frameCount = 0;
                data = [];
            }
            Volatile.Write(ref preparing, null);
        }
    }

    /// <summary>A clip from samples made in code (interleaved).</summary>
    public static AudioClip Create(string name, int channels, int frequency, float[] interleaved)
        => new(name, channels, frequency, interleaved.Length / Math.Max(1, channels), interleaved, null, AudioFormat.Unknown);

    /// <summary>
    /// Opens audio from a source that can be opened again for every playing source (a file or a stored pack entry).
    /// Long clips stream from it; short ones are decoded at once. A corrupt or unsupported file gives one Warning
    /// naming it and null, never an empty clip; a file damaged or cut part-way plays what is whole before the damage,
    /// with one Warning naming it.
    /// </summary>
    public static AudioClip? FromSource(string name, Func<Stream> open, bool? stream = null)
    {
        using var timing = Runtime.StepTimes.Enabled ? Runtime.StepTimes.Measure("clip " + name) : default;
        try
        {
            AudioFormat format;
            using (var s = open())
            {
                Span<byte> head = stackalloc byte[12];
                int n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                format = AudioFormats.Detect(head[..n]);
            }
            if (format == AudioFormat.Unknown) throw new InvalidDataException("not a WAV, Ogg Vorbis or MP3 file");
            var opened = Open(open(), format, null);
            var layout = (opened as OggReader)?.Layout ?? (object?)(opened as Mp3Reader)?.Layout;
            double seconds = opened.Frames / (double)opened.SampleRate;
            string? why = (opened as OggReader)?.Layout.Warning ?? (opened as Mp3Reader)?.Layout.Warning;
            if ((opened as Mp3Reader)?.Layout.Caveat is { } caveat) EngineLog.Warning($"Audio clip '{name}': {caveat}");
            if (why != null) EngineLog.Warning($"Audio clip '{name}' is incomplete ({why}): it plays {seconds:0.###} s");
            var speakers = opened is WavReader w ? ChannelFold.WavOrder(opened.Channels, w.ChannelMask) : ChannelFold.VorbisOrder(opened.Channels);
            // A streamed clip keeps the decoder it was opened with for its first play, so that play opens nothing.
            if (stream ?? seconds >= StreamAboveSeconds)
                return new AudioClip(name, opened.Channels, opened.SampleRate, opened.Frames, null, open, format, speakers) { spareReader = opened, layout = layout };
            using var reader = opened;
            var data = new float[reader.Frames * reader.Channels];
            int got = 0;
            while (got < data.Length)
            {
                int frames = reader.Read(data.AsSpan(got));
                if (frames <= 0) break;
                got += frames * reader.Channels;
            }
            if (got == 0) throw new InvalidDataException("no audio decoded");
            if (got < data.Length) Array.Resize(ref data, got);
            return new AudioClip(name, reader.Channels, reader.SampleRate, got / reader.Channels, data, null, format, speakers);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            EngineLog.Warning($"Audio clip '{name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A clip of audio from a source, opened as <see cref="FromSource"/> does when it is first asked for, so that clips
    /// named at start but played later cost nothing at start: its first play (or a look at <see cref="IsReady"/>) hands
    /// the work to a worker thread and the play starts in the mixer once it is ready; a first read of its length,
    /// format or data does the work there and then. A source that is not audio gives its Warning then and leaves a clip
    /// with no frames (playing it does nothing). In a world whose <see cref="AudioEngine.PrepareClipsInBackground"/> is
    /// off the work is done here, before this returns.
    /// </summary>
    public static AudioClip Prepare(string name, Func<Stream> open, bool? stream = null)
    {
        var engine = Runtime.World.Current?.GetSystem<AudioEngine>();
        int mixerRate = engine?.SampleRate ?? AudioEngine.DefaultSampleRate;
        // An in-memory clip is also laid out for the running mixer's rate there, which its first play would do.
        AudioClip? Make()
        {
            var made = FromSource(name, open, stream);
            if (made is { IsStreamed: false }) made.ChannelsAt(mixerRate);
            return made;
        }
        if (engine is { PrepareClipsInBackground: false }) return new(name, Task.FromResult(Make())) { preparingStarted = 1 };
        // Nothing is read until the clip is first asked for: its first play (or a look at its readiness) hands the
        // work to a worker, its first look at its length or data does it on the spot.
        return new(name, new Task<AudioClip?>(Make));
    }

    /// <summary>Starts opening an audio file on a worker thread (see <see cref="Prepare"/>); a missing file gives one Warning and null at once.</summary>
    public static AudioClip? PrepareFile(string path, bool? stream = null)
    {
        if (!File.Exists(path))
        {
            EngineLog.Warning($"Audio clip '{path}' could not be loaded: file not found");
            return null;
        }
        return Prepare(Path.GetFileNameWithoutExtension(path), () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384), stream);
    }

    /// <summary>Opens an audio file; see <see cref="FromSource"/>.</summary>
    public static AudioClip? FromFile(string path, bool? stream = null)
    {
        if (!File.Exists(path))
        {
            EngineLog.Warning($"Audio clip '{path}' could not be loaded: file not found");
            return null;
        }
        return FromSource(Path.GetFileNameWithoutExtension(path), () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384), stream);
    }

    /// <summary>Decodes audio bytes held in memory; see <see cref="FromSource"/>.</summary>
    public static AudioClip? FromBytes(string name, byte[] bytes, bool? stream = null)
        => FromSource(name, () => new MemoryStream(bytes, writable: false), stream);

    private static IPcmReader Open(Stream s, AudioFormat format, object? layout)
    {
        try
        {
            return format switch
            {
                AudioFormat.Wav => new WavReader(s),
                AudioFormat.Ogg => new OggReader(s, layout as OggLayout),
                AudioFormat.Mp3 => new Mp3Reader(s, layout as Mp3Layout),
                _ => throw new InvalidDataException("unknown audio format"),
            };
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz{(IsStreamed ? ", streamed" : "")})";
}
