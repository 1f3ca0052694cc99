using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>The outcome of one video write-out; <see cref="Error"/> is null when the whole file is in place.</summary>
public sealed class VideoWrite
{
    /// <summary>Where the file goes; empty when the name was refused.</summary>
    public string Target { get; internal set; } = "";

    /// <summary>True once the write has ended, well or not.</summary>
    public bool Done { get; internal set; }

    /// <summary>Why nothing was written; null on success.</summary>
    public string? Error { get; internal set; }

    /// <summary>True when the pack has no entry for the video.</summary>
    public bool MissingEntry { get; internal set; }

    /// <summary>True when the name was refused before anything was tried (not a plain name with a four-character extension).</summary>
    public bool NameRefused { get; internal set; }
}

/// <summary>
/// The one step every video write-out goes through: a video out of the video pack, or a copy of a video file, is
/// written through the engine's safe writer and its size checked against the pack entry's length or the source
/// file's, so a failure or a crash never leaves part of a video under its real name.
/// </summary>
public static class VideoWriteOut
{
    /// <summary>
    /// Writes the pack entry named like <paramref name="fileName"/> without its last four characters into the folder,
    /// across frames (the write runs on a loading thread). A name that is not a plain file name with something before
    /// its four-character extension is refused.
    /// </summary>
    public static IEnumerator FromPack(ContentPack? pack, string fileName, string folder, VideoWrite result)
    {
        if (!TryTarget(fileName, folder, result)) yield break;
        string entryName = fileName[..^4];
        if (pack == null)
        {
            Fail(result, "the video pack is not open");
            yield break;
        }
        if (!pack.TryGetEntry(entryName, out var entry))
        {
            result.MissingEntry = true;
            Fail(result, "the video pack has no entry '" + entryName + "'");
            yield break;
        }
        var request = pack.Request(entryName);
        yield return request;
        if (request.bytes is not { } bytes)
        {
            Fail(result, "the video entry '" + entryName + "' could not be read");
            yield break;
        }
        EngineLog.Info("Successfully loaded video from bundle: " + entryName);
        EngineLog.Info("m_loadedVideo.name: " + entryName);
        if (bytes.LongLength != entry.Length)
        {
            Fail(result, $"the video entry '{entryName}' gave {bytes.LongLength} bytes where the pack records {entry.Length}");
            yield break;
        }
        var writing = SafeFileWriter.WriteAllBytesInBackground(result.Target, bytes);
        yield return writing;
        if (writing.Error is { } failure)
        {
            Fail(result, failure);
            yield break;
        }
        CheckSize(result, entry.Length);
    }

    /// <summary>Copies a video file whole, in this frame; the copy's size must be the source's.</summary>
    public static VideoWrite CopyFile(string source, string destination)
    {
        var result = new VideoWrite { Target = destination };
        try
        {
            long length;
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 32768))
            {
                length = from.Length;
                SafeFileWriter.WriteFromStream(destination, from);
            }
            CheckSize(result, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(result, e.Message);
        }
        return result;
    }

    private static bool TryTarget(string fileName, string folder, VideoWrite result)
    {
        if (fileName is not { Length: > 4 } || !PlainFileName.TryResolve(folder, fileName, out var target, out _))
        {
            result.NameRefused = true;
            Fail(result, "'" + fileName + "' is not a file name with a four-character extension");
            return false;
        }
        result.Target = target;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(result, e.Message);
            return false;
        }
        return true;
    }

    private static void CheckSize(VideoWrite result, long expected)
    {
        long written = File.Exists(result.Target) ? new FileInfo(result.Target).Length : -1;
        if (written != expected)
        {
            TryDelete(result.Target);
            Fail(result, $"{result.Target} holds {written} bytes where {expected} were written");
            return;
        }
        result.Done = true;
    }

    private static void Fail(VideoWrite result, string error)
    {
        result.Error = error;
        result.Done = true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"Could not remove the incomplete video {path}: {e.Message}");
        }
    }
}
