/*
 * Turns a zip file's central directory into a list of entry records and finds where an entry's
 * data starts. Read locates the end record near the end of the file, switches to the zip64 record
 * when a field is saturated, then loads the directory in one piece and walks it header by header.
 * The records keep the local header's offset; DataOffset takes one later, reads that header and
 * caches the result in the record. Reads go through ReadExactly at explicit offsets counted from
 * the start of the file, so no shared file position is involved.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Stillwend.Engine.Storage;

/// <summary>One file entry of a zip archive as its central directory describes it.</summary>
internal sealed class ZipEntryRecord
{
    public required string Name { get; init; }
    public required ushort Method { get; init; }
    public required bool Encrypted { get; init; }
    public required long CompressedLength { get; init; }
    public required long Length { get; init; }
    /// <summary>
    /// Counted from the start of the file; the entry's data begins later, after this header's own
    /// name and extra field.
    /// </summary>
    public required long LocalHeaderOffset { get; init; }

    /// <summary>The CRC-32 of the entry's content, as the archive records it.</summary>
    public required uint Crc32 { get; init; }

    /// <summary>Offset of the entry's data in the file; found from the local header on first use.</summary>
    public long DataOffset = -1;
}

/// <summary>
/// Reads the central directory of a zip archive (zip64 included) with positional reads. Single-disk archives
/// only; entries are stored (method 0) or deflated (method 8).
/// </summary>
internal static class ZipDirectory
{
    private const uint EndSignature = 0x06054b50;
    private const uint End64Signature = 0x06064b50;
    private const uint End64LocatorSignature = 0x07064b50;
    private const uint CentralSignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;

    /// <summary>Reads every file entry, in archive order; throws InvalidDataException for anything that is not a readable zip.</summary>
    public static List<ZipEntryRecord> Read(SafeFileHandle file, long fileLength)
    {
        if (fileLength < 22) throw new InvalidDataException("not a zip archive (file too short)");
        // The end record is 22 bytes and its trailing comment at most 65535; the extra 20 keep the
        // zip64 locator, which sits just before the record, inside the same buffer even with the
        // longest comment.
        int tailLength = (int)Math.Min(fileLength, 22 + 65535 + 20);
        var tail = new byte[tailLength];
        ReadExactly(file, tail, fileLength - tailLength);

        int end = -1;
        // Searching backwards from the last place a whole record fits finds an archive without a
        // comment on the first try.
        for (int i = tailLength - 22; i >= 0; i--)
        {
            // The signature bytes may also turn up by chance, so the comment length must fit in
            // the tail too. With a 100-byte file and a 10-byte comment, the record at 68 passes
            // because 68 + 22 + 10 = 100.
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndSignature &&
                i + 22 + BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20)) <= tailLength)
            {
                end = i;
                break;
            }
        }
        if (end < 0) throw new InvalidDataException("not a zip archive (no end of central directory)");

        var record = tail.AsSpan(end);
        ushort disk = BinaryPrimitives.ReadUInt16LittleEndian(record[4..]);
        ushort directoryDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[6..]);
        long count = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        long directorySize = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        long directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);

        // A field filled with ones means the real value did not fit and is held in the zip64 end
        // record, whose values then replace all five read above.
        if (count == 0xFFFF || directorySize == 0xFFFFFFFF || directoryOffset == 0xFFFFFFFF)
        {
            if (end < 20 || BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end - 20)) != End64LocatorSignature)
                throw new InvalidDataException("zip64 archive without its locator");
            long end64Offset = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(end - 20 + 8));
            if (end64Offset < 0 || end64Offset + 56 > fileLength) throw new InvalidDataException("zip64 end record out of range");
            var end64 = new byte[56];
            ReadExactly(file, end64, end64Offset);
            if (BinaryPrimitives.ReadUInt32LittleEndian(end64) != End64Signature) throw new InvalidDataException("bad zip64 end record");
            disk = (ushort)BinaryPrimitives.ReadUInt32LittleEndian(end64.AsSpan(16));
            directoryDisk = (ushort)BinaryPrimitives.ReadUInt32LittleEndian(end64.AsSpan(20));
            count = BinaryPrimitives.ReadInt64LittleEndian(end64.AsSpan(32));
            directorySize = BinaryPrimitives.ReadInt64LittleEndian(end64.AsSpan(40));
            directoryOffset = BinaryPrimitives.ReadInt64LittleEndian(end64.AsSpan(48));
        }
        if (disk != 0 || directoryDisk != 0) throw new InvalidDataException("multi-part zip archives are not supported");
        // The size limit is there because the directory is read into one array and walked with an
        // int position.
        if (count < 0 || directorySize < 0 || directoryOffset < 0 || directoryOffset + directorySize > fileLength || directorySize > int.MaxValue)
            throw new InvalidDataException("central directory out of range");

        var directory = new byte[directorySize];
        ReadExactly(file, directory, directoryOffset);
        // The count comes from the file, so it only sizes the list up to 65536; beyond that the
        // list grows as entries are really found.
        var entries = new List<ZipEntryRecord>((int)Math.Min(count, 65536));
        int pos = 0;
        for (long n = 0; n < count; n++)
        {
            if (pos + 46 > directory.Length || BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(pos)) != CentralSignature)
                throw new InvalidDataException($"central directory entry {n} is damaged");
            var h = directory.AsSpan(pos);
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]);
            ushort method = BinaryPrimitives.ReadUInt16LittleEndian(h[10..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]);
            long length = BinaryPrimitives.ReadUInt32LittleEndian(h[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(h[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(h[32..]);
            long localOffset = BinaryPrimitives.ReadUInt32LittleEndian(h[42..]);
            if (pos + 46 + nameLength + extraLength + commentLength > directory.Length)
                throw new InvalidDataException($"central directory entry {n} is damaged");
            string name = Encoding.UTF8.GetString(directory, pos + 46, nameLength);
            // Must run before the range check below, since it swaps saturated 32-bit values for
            // the real 64-bit ones.
            ReadZip64Extra(directory.AsSpan(pos + 46 + nameLength, extraLength), ref length, ref compressed, ref localOffset);
            // Advances past the fixed 46 bytes and the three variable parts, before folder entries
            // are skipped, so the next pass starts on a header. A 5-byte name with no extra or
            // comment moves it by 51.
            pos += 46 + nameLength + extraLength + commentLength;

            if (name.EndsWith('/')) continue;
            // Only the local header's fixed 30 bytes are counted here, as its name and extra
            // lengths are not yet known; DataOffset repeats the check with the exact start.
            if (localOffset < 0 || compressed < 0 || length < 0 || localOffset + 30 + compressed > fileLength)
                throw new InvalidDataException($"entry '{name}' lies outside the file");
            entries.Add(new ZipEntryRecord
            {
                Name = name,
                Method = method,
                Encrypted = (flags & 1) != 0,
                CompressedLength = compressed,
                Length = length,
                LocalHeaderOffset = localOffset,
                Crc32 = crc,
            });
        }
        return entries;
    }

    /// <summary>The offset of an entry's data, read from its local header once.</summary>
    public static long DataOffset(SafeFileHandle file, long fileLength, ZipEntryRecord entry)
    {
        // Negative means not yet looked up. Threads that race here may both read the header, but
        // they work out the same offset from the same bytes, so no lock is needed.
        long known = Volatile.Read(ref entry.DataOffset);
        if (known >= 0) return known;
        Span<byte> local = stackalloc byte[30];
        ReadExactly(file, local, entry.LocalHeaderOffset);
        if (BinaryPrimitives.ReadUInt32LittleEndian(local) != LocalSignature)
            throw new InvalidDataException($"local header of '{entry.Name}' is damaged");
        // Uses the lengths in the local header because its extra field may differ in size from the
        // central directory's. A header at 100 with an 8-byte name and 4 extra bytes gives 100 +
        // 30 + 8 + 4 = 142.
        long offset = entry.LocalHeaderOffset + 30 + BinaryPrimitives.ReadUInt16LittleEndian(local[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(local[28..]);
        if (offset + entry.CompressedLength > fileLength) throw new InvalidDataException($"data of '{entry.Name}' lies outside the file");
        Volatile.Write(ref entry.DataOffset, offset);
        return offset;
    }

    /// <summary>
    /// Walks the extra blocks, each a 2-byte id, a 2-byte size and that many bytes, until the zip64
    /// block (id 1). Without one, or when a block overruns the field, the values stay as passed in.
    /// </summary>
    private static void ReadZip64Extra(ReadOnlySpan<byte> extra, ref long length, ref long compressed, ref long localOffset)
    {
        while (extra.Length >= 4)
        {
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            int size = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (4 + size > extra.Length) return;
            if (id == 0x0001)
            {
                // Only the fields whose 32-bit value is saturated are present, in this order.
                var field = extra.Slice(4, size);
                // Each value taken moves the slice on by 8, so the order of these three lines
                // matters. If length and localOffset are saturated but compressed is not, length
                // comes from bytes 0 to 7 and localOffset from bytes 8 to 15.
                if (length == 0xFFFFFFFF && field.Length >= 8) { length = BinaryPrimitives.ReadInt64LittleEndian(field); field = field[8..]; }
                if (compressed == 0xFFFFFFFF && field.Length >= 8) { compressed = BinaryPrimitives.ReadInt64LittleEndian(field); field = field[8..]; }
                if (localOffset == 0xFFFFFFFF && field.Length >= 8) localOffset = BinaryPrimitives.ReadInt64LittleEndian(field);
                return;
            }
            extra = extra[(4 + size)..];
        }
    }

    internal static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        // One read may return fewer bytes than asked for, so the rest is requested again from the
        // advanced offset; an empty buffer reads nothing.
        while (buffer.Length > 0)
        {
            int read = RandomAccess.Read(file, buffer, offset);
            if (read <= 0) throw new EndOfStreamException("unexpected end of file");
            buffer = buffer[read..];
            offset += read;
        }
    }
}
