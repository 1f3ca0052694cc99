using System.Buffers.Binary;
using System.IO.Compression;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Video;
using Stillwend.Testing;

namespace Stillwend.Engine.Tests.Video;

/// <summary>
/// A world on a manual clock with the fake decoder plugged in, a temporary persistent-data folder holding the test's
/// video files, and the video folders put back afterwards.
/// </summary>
internal sealed class VideoFixture : IDisposable
{
    private readonly string savedPersistent = VideoPaths.PersistentDataFolder;
    private readonly string savedStreaming = VideoPaths.StreamingAssetsFolder;
    private readonly string? savedPosters = VideoPaths.PosterFolder;

    public VideoFixture(bool withDecoder = true)
    {
        Folder = Directory.CreateTempSubdirectory("stillwend-video-").FullName;
        VideoPaths.PersistentDataFolder = Folder;
        VideoPaths.StreamingAssetsFolder = Path.Combine(Folder, "streaming");
        VideoPaths.PosterFolder = null;
        if (withDecoder) T.World.Service<VideoBackend>().DecoderFactory = Factory;
    }

    public TestWorld T { get; } = new();

    public FakeVideoDecoderFactory Factory { get; } = new();

    public string Folder { get; }

    public int Warnings => T.Log.Count(e => e.Level == LogLevel.Warning);

    public int Errors => T.Log.Count(e => e.Level == LogLevel.Error);

    public string LogText(LogLevel level) => string.Join("\n", T.Log.Where(e => e.Level == level).Select(e => e.Message));

    /// <summary>Puts a stand-in video file (the fake decoder never reads it) into the persistent-data folder.</summary>
    public string AddVideo(string name)
    {
        var path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0, 0, 0, 0]);
        return name;
    }

    /// <summary>A player on its own object, not playing on awake, set to a url.</summary>
    public VideoPlayer NewPlayer(string url, bool looping = false)
    {
        var player = new GameObject("Video Sphere").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.isLooping = looping;
        player.url = url;
        return player;
    }

    public void Dispose()
    {
        // Ends every player's decoder (and any ffmpeg it runs), as the host does at quit.
        T.World.SendApplicationQuit();
        T.Dispose();
        VideoPaths.PersistentDataFolder = savedPersistent;
        VideoPaths.StreamingAssetsFolder = savedStreaming;
        VideoPaths.PosterFolder = savedPosters;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Writes a PNG of one colour (8-bit RGBA, no filtering), enough for a still picture.</summary>
    public static void WritePng(string path, int width, int height, byte r, byte g, byte b)
    {
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + width * 4);
            for (int x = 0; x < width; x++)
            {
                int i = row + 1 + x * 4;
                raw[i] = r;
                raw[i + 1] = g;
                raw[i + 2] = b;
                raw[i + 3] = 255;
            }
        }
        using var zipped = new MemoryStream();
        using (var z = new ZLibStream(zipped, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", zipped.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
