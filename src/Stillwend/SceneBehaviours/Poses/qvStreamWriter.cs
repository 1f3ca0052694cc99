using System.Text;
using Stillwend.Engine.Logging;

namespace Stillwend;

/// <summary>Writes poses as seven-line records, UTF-8 without a byte-order mark, one line feed after each value.</summary>
public sealed class qvStreamWriter : PoseRecord
{
    private readonly Stream stream;
    private readonly StreamWriter writer;

    public qvStreamWriter(Stream stream)
    {
        this.stream = stream;
        writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
    }

    /// <summary>
    /// Opens (or creates) the file for writing, shared for reading and writing. The file is emptied first, so it ends
    /// where the records written through this writer end; opening errors reach the caller.
    /// </summary>
    public static qvStreamWriter writeToFile(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));

    /// <summary>
    /// Appends the current pose as one record and flushes it. Each value is the shortest invariant text that reads
    /// back as the same float. Answers false, with the failure in the engine log, when the record could not be written
    /// whole.
    /// </summary>
    public bool Write()
    {
        ThrowIfDisposed();
        try
        {
            for (int i = 0; i < LineCount; i++)
                writer.WriteLine(Field(i).ToString("R", culture));
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"qvStreamWriter: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    protected override void ReleaseStream()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException e)
        {
            EngineLog.Error($"qvStreamWriter: {e.GetType().Name}: {e.Message}");
        }
        stream.Dispose();
    }
}
