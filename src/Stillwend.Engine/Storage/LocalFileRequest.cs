using Stillwend.Engine.Audio;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Storage;

/// <summary>How a requested audio file is expected to be encoded.</summary>
public enum AudioFileType
{
    Wav = 0,
    Mpeg = 1,
}

/// <summary>
/// A picture or an audio clip read from a local file address ("file:///" and a path) and decoded on a worker thread,
/// handed over on the main thread. Yield it from a routine to wait for it. A missing, unreadable or undecodable file
/// ends the request with <see cref="isError"/> set and a line in <see cref="error"/>; it never throws.
/// </summary>
public sealed class LocalFileRequest : CustomYield
{
    private LocalFileRequest(string address, Func<string, (Texture2D?, AudioClip?)> load)
    {
        this.address = address;
        var mainThread = World.Current?.MainThread;
        Task = System.Threading.Tasks.Task.Run(() =>
        {
            Texture2D? texture = null;
            AudioClip? clip = null;
            string? why = null;
            try
            {
                string path = PathOf(address);
                if (!File.Exists(path)) why = "Cannot read file: " + path + " (no such file)";
                else (texture, clip) = load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
            {
                why = e.Message;
            }
            if (why == null && texture == null && clip == null) why = "Cannot decode file: " + address;
            if (mainThread != null) mainThread.Post(() => Finish(texture, clip, why));
            else Finish(texture, clip, why);
        });
    }

    /// <summary>Requests the picture at a local file address.</summary>
    public static LocalFileRequest GetTexture(string address) => new(address, path =>
    {
        var decoded = Texture2D.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        return (decoded ?? throw new InvalidDataException("Not a picture: " + path), null);
    });

    /// <summary>Requests the audio clip at a local file address, which must hold audio of the given encoding.</summary>
    public static LocalFileRequest GetAudioClip(string address, AudioFileType type) => new(address, path =>
    {
        Span<byte> head = stackalloc byte[12];
        int n;
        using (var file = File.OpenRead(path)) n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        var expected = type == AudioFileType.Wav ? AudioFormat.Wav : AudioFormat.Mp3;
        if (AudioFormats.Detect(head[..n]) != expected)
            throw new InvalidDataException($"Not {(type == AudioFileType.Wav ? "a WAV" : "an MPEG audio")} file: {path}");
        var clip = Audio.AudioClip.FromFile(path) ?? throw new InvalidDataException("Cannot decode audio: " + path);
        return (null, clip);
    });

    /// <summary>The address asked for.</summary>
    public string address { get; }

    /// <summary>The worker's read and decode, for code that awaits rather than yields.</summary>
    public Task Task { get; }

    /// <summary>True once the result has been handed over on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>True when the file could not be read or decoded; <see cref="error"/> says why.</summary>
    public bool isError { get; private set; }

    /// <summary>Why the request failed; null when it did not (or has not finished).</summary>
    public string? error { get; private set; }

    /// <summary>The decoded picture of a texture request; null until done and on failure.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>The clip of an audio request; null until done and on failure.</summary>
    public AudioClip? audioClip { get; private set; }

    public override bool keepWaiting => !isDone;

    /// <summary>The local path of a "file://" address (a plain path is taken as it is).</summary>
    public static string PathOf(string address)
    {
        if (!address.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return address;
        string rest = Uri.UnescapeDataString(address["file://".Length..]);
        // "file:///C:/x" names a drive; elsewhere the slashes that join the scheme to an absolute path are one root.
        if (rest.Length >= 3 && rest[0] == '/' && char.IsLetter(rest[1]) && rest[2] == ':') return rest[1..];
        return "/" + rest.TrimStart('/');
    }

    private void Finish(Texture2D? decoded, AudioClip? clip, string? why)
    {
        texture = decoded;
        audioClip = clip;
        error = why;
        isError = why != null;
        isDone = true;
    }
}
