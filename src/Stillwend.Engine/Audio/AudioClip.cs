using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Audio ready to play: short clips are decoded into memory (and resampled once to the output rate), long clips
/// stream from their file or pack entry through a decoder per playing source. The name is the file or entry name
/// without its extension.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long stream instead of being decoded into memory.</summary>
    public const double StreamAboveSeconds = 20;

    private readonly Func<Stream>? open;
    private readonly AudioFormat format;
    private object? layout; // where the frames or pages lie, found once when the clip was opened

    private AudioClip(string name, int channels, int frequency, long frames, float[]? data, Func<Stream>? open, AudioFormat format, int[]? speakers = null)
    {
        if (ChannelFold.For(speakers ?? ChannelFold.WavOrder(channels, 0)) is var (left, right))
        {
            FoldLeft = left;
            FoldRight = right;
        }
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = frames;
        Data = data;
        this.open = open;
        this.format = format;
    }

    public string name { get; set; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public long samples { get; }

    /// <summary>Exact length in seconds.</summary>
    public float length => (float)(samples / (double)frequency);

    public double lengthAsDouble => samples / (double)frequency;

    /// <summary>True when the clip is read from its source while it plays.</summary>
    public bool IsStreamed => Data == null;

    /// <summary>For more than two channels: each channel's gain into the left and the right of the mix.</summary>
    internal float[]? FoldLeft { get; }

    internal float[]? FoldRight { get; }

    /// <summary>Interleaved samples of an in-memory clip.</summary>
    internal float[]? Data { get; private set; }

    private readonly object planarGate = new();
    private (int Rate, float[][] Channels)? planar;

    /// <summary>
    /// The in-memory data at a mixer rate, one array per channel, made once on demand; the mixer reads nothing
    /// else of an in-memory clip.
    /// </summary>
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

    internal IPcmReader OpenReader() => Open(open!(), format, layout);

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
            using var reader = Open(open(), format, null);
            var layout = (reader as OggReader)?.Layout ?? (object?)(reader as Mp3Reader)?.Layout;
            double seconds = reader.Frames / (double)reader.SampleRate;
            string? why = (reader as OggReader)?.Layout.Warning ?? (reader as Mp3Reader)?.Layout.Warning;
            if ((reader as Mp3Reader)?.Layout.Caveat is { } caveat) EngineLog.Warning($"Audio clip '{name}': {caveat}");
            if (why != null)
                EngineLog.Warning($"Audio clip '{name}' is incomplete ({why}): it plays {seconds:0.###} s");
            bool streamIt = stream ?? seconds >= StreamAboveSeconds;
            var speakers = reader is WavReader w ? ChannelFold.WavOrder(reader.Channels, w.ChannelMask) : ChannelFold.VorbisOrder(reader.Channels);
            if (streamIt) return new AudioClip(name, reader.Channels, reader.SampleRate, reader.Frames, null, open, format, speakers) { layout = layout };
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
