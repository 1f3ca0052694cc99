using System.Text;
using Stillwend.Engine.Routines;

namespace Stillwend.Engine.Storage;

/// <summary>
/// Writes files so that a crash at any moment leaves either the old content or the new, never half a file:
/// the data goes to a temporary name in the same folder, is flushed to disk, then renamed over the target.
/// </summary>
public static class SafeFileWriter
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var (full, temp) = Prepare(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes as <see cref="WriteAllBytes"/> does, on a loading thread, so the frame does not wait for the disk; yield
    /// the result from a routine, then read its <see cref="BackgroundWrite.Error"/>. The bytes must not change meanwhile.
    /// </summary>
    public static BackgroundWrite WriteAllBytesInBackground(string path, byte[] data) => new(Task.Run(() => WriteAllBytes(path, data)));

    /// <summary>Writes the content of a stream through a temporary file; used for downloads.</summary>
    public static void WriteFromStream(string path, Stream source)
    {
        var (full, temp) = Prepare(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The target's full path and a fresh hidden temporary name beside it; the folder is made if missing.</summary>
    private static (string Full, string Temp) Prepare(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        return (full, Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp"));
    }

    /// <summary>
    /// Copies a stream through a temporary file asynchronously, reporting the bytes written so far after each
    /// chunk; a cancelled or failed copy leaves the target as it was.
    /// </summary>
    public static async Task WriteFromStreamAsync(string path, Stream source, Action<long>? progress, CancellationToken cancellationToken)
    {
        var (full, temp) = Prepare(path);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                long written = 0;
                int read;
                while ((read = await source.ReadAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
                {
                    await stream.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                    written += read;
                    progress?.Invoke(written);
                }
                stream.Flush(flushToDisk: true);
            }
            cancellationToken.ThrowIfCancellationRequested();
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A file write running on a loading thread (<see cref="SafeFileWriter.WriteAllBytesInBackground"/>).</summary>
public sealed class BackgroundWrite : CustomYield
{
    private readonly Task task;

    internal BackgroundWrite(Task task) => this.task = task;

    /// <summary>True once the write has ended, written or not.</summary>
    public bool IsDone => task.IsCompleted;

    public override bool keepWaiting => !task.IsCompleted;

    /// <summary>Why the file could not be written, once done; null when it was written (or the write is still running).</summary>
    public string? Error => task.IsFaulted ? task.Exception!.GetBaseException().Message : null;
}
