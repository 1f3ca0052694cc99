using System.IO.Compression;

namespace Stillwend.ContentBuilder.Build;

/// <summary>
/// Writes a content pack: a zip archive whose entries are stored uncompressed (a streamed clip reads straight
/// from its entry) with one fixed time stamp, in the given order, so the same entries give the same bytes.
/// </summary>
public static class PackWriter
{
    /// <summary>The time stamp of every entry.</summary>
    public static readonly DateTimeOffset EntryTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Builds the archive bytes.</summary>
    public static byte[] Write(IReadOnlyList<(string Entry, byte[] Bytes)> entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
                entry.LastWriteTime = EntryTime;
                entry.ExternalAttributes = unchecked((int)0x81A40000); // a regular file, rw-r--r--
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>Reads the entries of an existing pack (for partial rebuilds).</summary>
    public static Dictionary<string, byte[]> Read(string path)
    {
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var zip = ZipFile.OpenRead(path);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            result[entry.FullName] = memory.ToArray();
        }
        return result;
    }
}
