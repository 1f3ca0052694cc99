using System.IO.Compression;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Storage;

/// <summary>
/// The cache of content packs fetched at run time rather than shipped: one folder of its own
/// (<see cref="AppPaths.PackCache"/>) that downloaders write packs into and that can be emptied at any moment
/// without touching the shipped packs or any other data folder.
/// </summary>
public static class ContentPackCache
{
    /// <summary>The cache folder of the current paths.</summary>
    public static string Folder => AppPaths.Current.PackCache;

    /// <summary>
    /// Whether packs put into the cache keep compressed entries. Off, every entry is stored uncompressed, so its
    /// stream can seek (a video is then played straight from the pack's file) at the cost of disk space.
    /// </summary>
    public static bool CompressionEnabled { get; set; } = true;

    /// <summary>
    /// Puts a pack (a zip archive) into the cache under a plain file name, its entries compressed or stored as
    /// <see cref="CompressionEnabled"/> says, written whole or not at all. Returns the cached file's path; null, with one
    /// Warning, when the name is not plain or the archive cannot be read or written.
    /// </summary>
    public static string? Store(string fileName, Stream archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        if (!PlainFileName.TryResolve(Folder, fileName, out var path, out var error))
        {
            EngineLog.Warning($"Content-pack cache: {error}; nothing is stored.");
            return null;
        }
        var level = CompressionEnabled ? CompressionLevel.Optimal : CompressionLevel.NoCompression;
        try
        {
            using var copy = new MemoryStream();
            using (var source = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true))
            using (var target = new ZipArchive(copy, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var entry in source.Entries)
                {
                    var written = target.CreateEntry(entry.FullName, level);
                    written.LastWriteTime = entry.LastWriteTime;
                    using var from = entry.Open();
                    using var to = written.Open();
                    from.CopyTo(to);
                }
            }
            Directory.CreateDirectory(Folder);
            SafeFileWriter.WriteAllBytes(path, copy.GetBuffer().AsSpan(0, (int)copy.Length));
            return path;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Content-pack cache: {fileName} could not be stored: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens a cached pack by its file name; null, with one Warning, when the name is not plain or the pack does not open.</summary>
    public static ContentPack? Open(string fileName)
    {
        if (PlainFileName.TryResolve(Folder, fileName, out var path, out var error)) return ContentPack.Open(path);
        EngineLog.Warning($"Content-pack cache: {error}; no pack is opened.");
        return null;
    }

    /// <summary>
    /// Removes every cached pack, and whatever else a download left in the folder. A pack that is open keeps
    /// reading from the file it opened where the system allows removing an open file; where it refuses, the file
    /// stays with one Warning naming it. True when the cache is empty afterwards.
    /// </summary>
    public static bool ClearCache()
    {
        var folder = new DirectoryInfo(Folder);
        if (!folder.Exists) return true;
        int removed = 0;
        bool empty = true;
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            try
            {
                // A link is removed itself, never what it points to.
                if (entry is DirectoryInfo directory && directory.LinkTarget == null) directory.Delete(recursive: true);
                else entry.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                empty = false;
                EngineLog.Warning($"Content-pack cache: {entry.FullName} could not be removed: {e.Message}");
            }
        }
        if (removed > 0) EngineLog.Info($"Content-pack cache {folder.FullName} cleared ({removed} removed).");
        return empty;
    }
}
