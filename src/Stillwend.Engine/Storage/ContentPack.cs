using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Storage;

/// <summary>What a pack knows of one entry without reading it.</summary>
/// <param name="Name">The entry's full name in the archive ("audio/forest.mp3").</param>
/// <param name="Length">Size of the entry's content in bytes.</param>
/// <param name="CompressedLength">Size of the entry's data in the archive.</param>
/// <param name="IsStored">True when the entry is stored uncompressed, so <see cref="ContentPack.OpenStream"/> gives a seekable stream.</param>
public readonly record struct ContentEntry(string Name, long Length, long CompressedLength, bool IsStored);

/// <summary>
/// A content pack: a zip archive opened once and kept open, whose entries are loaded by name. An entry is found by
/// its full name, then (ignoring case) by its full name, its file name, or its file name without the extension,
/// the first entry in archive order winning. Reads are positional, so any thread may load at any time.
/// Asynchronous loads come as a <see cref="Task"/> (<see cref="LoadBytesAsync"/>), or as a
/// <see cref="ContentRequest"/> whose result is handed over on the main thread, for routines to yield on.
/// Each entry's content is checked against the CRC-32 the archive records the first time it is read (loaded whole,
/// or read through once before its first stream is handed out); an entry that does not match gives one Error naming
/// the pack and the entry and from then on counts as missing.
/// </summary>
public sealed class ContentPack : IDisposable
{
    private readonly SafeFileHandle file;
    private readonly long fileLength;
    private readonly ZipEntryRecord[] entries;
    private readonly string[] names;
    private readonly Dictionary<string, int> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> loose = new(StringComparer.OrdinalIgnoreCase);
    private readonly int[] checks; // per entry: Unchecked, Sound or Damaged
    private const int Unchecked = 0, Sound = 1, Damaged = 2;

    private ContentPack(string path, SafeFileHandle file, long fileLength, List<ZipEntryRecord> list)
    {
        FilePath = path;
        this.file = file;
        this.fileLength = fileLength;
        entries = list.ToArray();
        checks = new int[entries.Length];
        names = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var name = entries[i].Name;
            names[i] = name;
            exact.TryAdd(name, i);
            loose.TryAdd(name, i);
            var fileName = name[(name.LastIndexOf('/') + 1)..];
            loose.TryAdd(fileName, i);
            loose.TryAdd(Path.GetFileNameWithoutExtension(fileName), i);
        }
    }

    /// <summary>The pack file's full path.</summary>
    public string FilePath { get; }

    /// <summary>The pack's file name ("music.obb").</summary>
    public string Name => Path.GetFileName(FilePath);

    /// <summary>Full names of the file entries, in archive order.</summary>
    public IReadOnlyList<string> EntryNames => names;

    /// <summary>Opens a pack; on failure logs one Warning naming the file and the reason and returns null.</summary>
    public static ContentPack? Open(string path) => TryOpen(path, out var pack) ? pack : null;

    /// <summary>Opens a pack; on failure logs one Warning naming the file and the reason and returns false.</summary>
    public static bool TryOpen(string path, [NotNullWhen(true)] out ContentPack? pack)
    {
        pack = null;
        string shown = path;
        using var timing = StepTimes.Enabled ? StepTimes.Measure("open pack " + Path.GetFileName(path)) : default;
        SafeFileHandle? handle = null;
        try
        {
            shown = Path.GetFullPath(path);
            handle = File.OpenHandle(shown, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
            long length = RandomAccess.GetLength(handle);
            pack = new ContentPack(shown, handle, length, ZipDirectory.Read(handle, length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            handle?.Dispose();
            string reason = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            EngineLog.Warning($"Content pack {shown} could not be opened: {reason}");
            return false;
        }
    }

    /// <summary>True when an entry answers to the name.</summary>
    public bool Contains(string name) => Find(name) >= 0;

    /// <summary>Describes the entry that answers to the name.</summary>
    public bool TryGetEntry(string name, out ContentEntry entry)
    {
        int i = Find(name);
        if (i < 0)
        {
            entry = default;
            return false;
        }
        var e = entries[i];
        entry = new ContentEntry(e.Name, e.Length, e.CompressedLength, e.Method == 0);
        return true;
    }

    /// <summary>The whole content of an entry; null when there is none of that name or it cannot be read (logged).</summary>
    public byte[]? LoadBytes(string name)
    {
        int i = Find(name);
        if (i < 0) return null;
        try
        {
            var data = Read(entries[i]);
            if (Volatile.Read(ref checks[i]) == Sound) return data;
            return Checked(i, Crc32.HashToUInt32(data)) ? data : null;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            EngineLog.Warning($"Content pack {FilePath}: entry '{entries[i].Name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>An entry's content as text (UTF-8 unless a byte-order mark says otherwise); null as for <see cref="LoadBytes"/>.</summary>
    public string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes == null ? null : DecodeText(bytes);
    }

    /// <summary>Loads an entry on a worker thread; the task's result is null as for <see cref="LoadBytes"/>.</summary>
    public Task<byte[]?> LoadBytesAsync(string name, CancellationToken cancellationToken = default) =>
        Task.Run(() => LoadBytes(name), cancellationToken);

    /// <summary>Loads an entry as text on a worker thread.</summary>
    public Task<string?> LoadTextAsync(string name, CancellationToken cancellationToken = default) =>
        Task.Run(() => LoadText(name), cancellationToken);

    /// <summary>
    /// Starts loading an entry on a worker thread; the request completes on the main thread of the current world
    /// (in the frame after the load finished), so a routine can yield it and then read its bytes.
    /// </summary>
    public ContentRequest Request(string name) => new(name, LoadBytesAsync(name), World.Current?.MainThread);

    /// <summary>
    /// Starts reading a PNG or JPEG entry and decoding it on a worker thread; the request completes on the main thread
    /// of the current world, its texture null when the entry is missing or is no picture (logged).
    /// </summary>
    public TextureRequest RequestTexture(string name) => new(name, () => LoadBytes(name), World.Current?.MainThread);

    /// <summary>
    /// A read-only stream of an entry's content, valid while the pack is open: seekable over the file for a stored
    /// entry, forward-only for a compressed one. Null when there is no such entry or it cannot be read (logged).
    /// </summary>
    public Stream? OpenStream(string name)
    {
        int i = Find(name);
        if (i < 0) return null;
        var e = entries[i];
        try
        {
            CheckReadable(e);
            long offset = ZipDirectory.DataOffset(file, fileLength, e);
            if (Volatile.Read(ref checks[i]) != Sound && !Checked(i, CrcOf(e, offset))) return null;
            var view = new FileRangeStream(file, offset, e.CompressedLength);
            return e.Method == 0 ? view : new DeflateStream(view, CompressionMode.Decompress);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            EngineLog.Warning($"Content pack {FilePath}: entry '{e.Name}' could not be opened: {ex.Message}");
            return null;
        }
    }

    /// <summary>Closes the pack file; later loads give null.</summary>
    public void Dispose() => file.Dispose();

    internal static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private int Find(string? name)
    {
        if (name == null) return -1;
        if (exact.TryGetValue(name, out int i) || loose.TryGetValue(name, out i)) return Volatile.Read(ref checks[i]) == Damaged ? -1 : i;
        return -1;
    }

    /// <summary>Records whether an entry's content matched its recorded CRC; the first mismatch gives the entry's one Error.</summary>
    private bool Checked(int i, uint crc)
    {
        var e = entries[i];
        bool sound = crc == e.Crc32;
        if (Interlocked.CompareExchange(ref checks[i], sound ? Sound : Damaged, Unchecked) == Unchecked && !sound)
            EngineLog.Error($"Content pack {FilePath}: entry '{e.Name}' is damaged (its content does not match the archive's CRC); it is treated as missing.");
        return Volatile.Read(ref checks[i]) == Sound;
    }

    /// <summary>The CRC-32 of an entry's content, read through once (inflated for a compressed entry).</summary>
    private uint CrcOf(ZipEntryRecord e, long offset)
    {
        var crc = new Crc32();
        var buffer = new byte[81920];
        Stream source = new FileRangeStream(file, offset, e.CompressedLength);
        if (e.Method != 0) source = new DeflateStream(source, CompressionMode.Decompress);
        using (source)
        {
            int n;
            while ((n = source.Read(buffer)) > 0) crc.Append(buffer.AsSpan(0, n));
        }
        return crc.GetCurrentHashAsUInt32();
    }

    private byte[] Read(ZipEntryRecord e)
    {
        CheckReadable(e);
        if (e.Length > Array.MaxLength) throw new InvalidDataException($"entry is too large to load whole ({e.Length} bytes); open a stream instead");
        long offset = ZipDirectory.DataOffset(file, fileLength, e);
        var data = new byte[e.Length];
        if (e.Method == 0)
        {
            ZipDirectory.ReadExactly(file, data, offset);
            return data;
        }
        using var inflate = new DeflateStream(new FileRangeStream(file, offset, e.CompressedLength), CompressionMode.Decompress);
        inflate.ReadExactly(data);
        Span<byte> probe = stackalloc byte[1];
        if (inflate.Read(probe) != 0) throw new InvalidDataException("content is longer than the archive says");
        return data;
    }

    private static void CheckReadable(ZipEntryRecord e)
    {
        if (e.Encrypted) throw new InvalidDataException("entry is encrypted");
        if (e.Method != 0 && e.Method != 8) throw new InvalidDataException($"compression method {e.Method} is not supported");
        if (e.Method == 0 && e.Length != e.CompressedLength) throw new InvalidDataException("stored entry with mismatched sizes");
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or InvalidDataException or ObjectDisposedException or UnauthorizedAccessException;
}
