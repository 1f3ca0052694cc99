using System.Globalization;
using System.Text;
using Stillwend.Engine.Logging;

namespace Stillwend;

/// <summary>
/// Reads seven-line pose records, with or without a byte-order mark, lines ended by LF, CRLF or CR, numbers in any
/// syntax the invariant culture accepts (so "1,5" is 15: the comma is a group separator there).
/// </summary>
public sealed class qvStreamReader : PoseRecord
{
    private readonly Stream stream;
    private readonly StreamReader reader;

    public qvStreamReader(Stream stream)
    {
        this.stream = stream;
        reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true, leaveOpen: true);
    }

    /// <summary>Opens an existing file for reading, shared for reading and writing; opening errors reach the caller.</summary>
    public static qvStreamReader readFromFile(string path) =>
        new(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));

    /// <summary>
    /// Reads the next record into the pose, each field as soon as its line is read. Answers false, with the failure in
    /// the engine log, when the record was not read whole; the fields read before the failure keep their new values.
    /// </summary>
    public bool Read()
    {
        ThrowIfDisposed();
        for (int i = 0; i < LineCount; i++)
        {
            string? line;
            try
            {
                line = reader.ReadLine();
            }
            catch (IOException e)
            {
                EngineLog.Error($"qvStreamReader: {e.GetType().Name}: {e.Message}");
                return false;
            }
            if (line == null)
            {
                EngineLog.Error($"qvStreamReader: EndOfStreamException: the record ends before line {i + 1}.");
                return false;
            }
            if (!TryParse(line, out float value))
            {
                EngineLog.Error($"qvStreamReader: FormatException: line {i + 1} of the record is not a float: \"{line}\".");
                return false;
            }
            SetField(i, value);
        }
        return true;
    }

    // Parsed as a double first: the float parser answers infinity for a number past the float range instead of failing.
    private static bool TryParse(string text, out float value)
    {
        value = 0;
        if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, culture, out double wide)) return false;
        value = (float)wide;
        return !float.IsInfinity(value) || double.IsInfinity(wide);
    }

    protected override void ReleaseStream()
    {
        reader.Dispose();
        stream.Dispose();
    }
}
