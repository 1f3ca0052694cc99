/*
 * Serves one window of a file as a stream, adding the window's start to the view's position to get
 * each file offset. The array overloads of Read and ReadAsync forward to the span and memory ones,
 * which clip the request to the window and advance the position. Disposing a view leaves the
 * handle open, so its lifetime is managed elsewhere and must outlast the reads.
 */
using Microsoft.Win32.SafeHandles;

namespace Stillwend.Engine.Storage;

/// <summary>
/// A read-only, seekable view of a byte range of an open file. Reads are positional, so any number of views
/// over one handle can be read from different threads at once.
/// </summary>
internal sealed class FileRangeStream : Stream
{
    private readonly SafeFileHandle file;
    private readonly long start;
    private readonly long length;
    /// <summary>
    /// Counted from start, not from the beginning of the file. It is unsynchronised, so a single
    /// view must not be read by two threads at once.
    /// </summary>
    private long position;

    public FileRangeStream(SafeFileHandle file, long start, long length)
    {
        this.file = file;
        this.start = start;
        this.length = length;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => position;
        set => position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        long left = length - position;
        if (left <= 0 || buffer.IsEmpty) return 0;
        // Stops the read at the window's end: with length 100 and position 90, a 32-byte buffer is
        // cut to 10. The cast cannot overflow, since left is below an int here.
        if (buffer.Length > left) buffer = buffer[..(int)left];
        int read = RandomAccess.Read(file, buffer, start + position);
        position += read;
        return read;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        long left = length - position;
        if (left <= 0 || buffer.IsEmpty) return 0;
        if (buffer.Length > left) buffer = buffer[..(int)left];
        int read = await RandomAccess.ReadAsync(file, buffer, start + position, cancellationToken).ConfigureAwait(false);
        position += read;
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            SeekOrigin.End => length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        // The setter rejects a negative target before position changes; a target past the end is
        // accepted, and reads there return 0.
        Position = target;
        return position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
