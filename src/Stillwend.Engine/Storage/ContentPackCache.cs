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
