/*
 * Checks the text format in which poses are stored: seven numbers, one per line, position first
 * and then the rotation's x, y, z and w. The writer and the reader both act as a pose record, so a
 * test fills the writer's fields, calls Write, and compares the reader's fields after Read. Files
 * live in a temporary folder made for each test, and log entries are collected through a
 * subscription that ends with the test.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Stillwend.Engine.Logging;


namespace Stillwend.Tests.SceneBehaviours;

public sealed class PoseRecordTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("poses").FullName;
    private readonly List<LogEntry> log = new();
    private readonly IDisposable subscription;

    public PoseRecordTests()
    {
        EngineLog.WriteToConsole = false;
        // Entries may arrive from another thread, so the list is locked here and again where it is
        // counted.
        subscription = EngineLog.Subscribe(e => { lock (log) log.Add(e); });
    }

    public void Dispose()
    {
        // The folder goes last, and the tests close their streams before this runs, since an open
        // file can block the deletion on some systems.
        subscription.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(folder, name);

    public static TheoryData<string, float[]> Poses => new()
    {
        { "the worked pose", [1.5f, -2f, 0f, 0f, 0f, 0f, 1f] },
        { "negatives", [-0.25f, -1000.5f, -3f, -0.5f, -0.5f, -0.5f, -0.5f] },
        { "tiny and huge", [1E-05f, 3.4E+38f, -3.4E+38f, float.Epsilon, 1E-30f, 0f, 1f] },
        { "nine digits", [0.1f + 0.2f, 16777217f, 1f / 3f, 2f / 3f, 123456.79f, 0.123456789f, (float)Math.PI] },
        { "a random unit quaternion", RandomPose() },
    };

    private static float[] RandomPose()
    {
        // The seed fixes the pose, and the order of the draws is part of it: the rotation uses the
        // first four numbers, the position the next three.
        var random = new Random(7);
        var q = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        return [random.NextSingle() * 10f, random.NextSingle(), -random.NextSingle(), q.X, q.Y, q.Z, q.W];
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void TwoRecordsReadBackBitIdenticalWhateverTheCurrentCulture(string name, float[] pose)
    {
        var path = PathOf(name + ".txt");
        var before = CultureInfo.CurrentCulture;
        // German uses a comma as its decimal sign, so code that followed the current culture would
        // write 1.5 as "1,5". The finally block restores the old culture even when a check fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using (var writer = qvStreamWriter.writeToFile(path))
            {
                Set(writer, pose);
                Assert.True(writer.Write());
                // Negating turns each 0 into -0, which compares equal to 0 as a float but has
                // other bits, so the sign of zero must survive the file too.
                Set(writer, pose.Select(v => -v).ToArray());
                Assert.True(writer.Write());
            }

            var text = File.ReadAllText(path);
            // Two records of seven lines end in 14 line feeds; Split returns one piece more than
            // that.
            Assert.Equal(14, text.Split('\n').Length - 1);
            Assert.DoesNotContain('\r', text);
            // Looks at the raw bytes because ReadAllText drops a byte-order mark and would hide
            // it.
            Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");

            using var reader = qvStreamReader.readFromFile(path);
            Assert.True(reader.Read());
            Assert.Equal(Bits(pose), Bits(Get(reader)));
            Assert.True(reader.Read());
            Assert.Equal(Bits(pose.Select(v => -v).ToArray()), Bits(Get(reader)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheWorkedPoseIsWrittenInItsShortestForm()
    {
        var path = PathOf("worked.txt");
        using (var writer = qvStreamWriter.writeToFile(path))
        {
            writer.XYZ = new Vector3(1.5f, -2f, 0f);
            writer.Rotation = Quaternion.Identity;
            writer.Write();
            // Rotation is not set again: the writer keeps its fields after Write, so the second
            // record ends in the same identity rotation.
            writer.XYZ = new Vector3(1E-05f, 0f, 0f);
            writer.Write();
        }
        Assert.Equal("1.5\n-2\n0\n0\n0\n0\n1\n1E-05\n0\n0\n0\n0\n0\n1\n", File.ReadAllText(path));
    }

    [Fact]
    public void AWriteOverALongerFileLeavesNoStaleTail()
    {
        var path = PathOf("shorter.txt");
        // The old content is 21 lines and one record is 7, so a writer that did not empty the file
        // on opening would leave 14 lines of "9" behind.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("9\n", 21)));
        using (var writer = qvStreamWriter.writeToFile(path))
        {
            writer.Rotation = Quaternion.Identity;
            writer.Write();
        }
        Assert.Equal("0\n0\n0\n0\n0\n0\n1\n", File.ReadAllText(path));
    }

    // Each row: the file's bytes, whether the read succeeds, and the pose afterwards (the reader starts at all 7s).
    public static TheoryData<string, byte[], bool, float[]> Files => new()
    {
        { "five lines", Utf8("1\n2\n3\n4\n5\n"), false, [1, 2, 3, 4, 5, 7, 7] },
        { "a comma is a group separator", Utf8("1,5\n0\n0\n0\n0\n0\n1\n"), true, [15, 0, 0, 0, 0, 0, 1] },
        { "a line that is not a number", Utf8("1\n2\nthree\n4\n5\n6\n7\n"), false, [1, 2, 7, 7, 7, 7, 7] },
        { "past the float range", Utf8("1\n1E+39\n3\n4\n5\n6\n7\n"), false, [1, 7, 7, 7, 7, 7, 7] },
        { "below the float range", Utf8("-1E+39\n2\n3\n4\n5\n6\n7\n"), false, [7, 7, 7, 7, 7, 7, 7] },
        { "an empty file", [], false, [7, 7, 7, 7, 7, 7, 7] },
        { "a byte-order mark and CRLF", [.. Encoding.UTF8.Preamble, .. Utf8("1\r\n2\r\n3\r\n4\r\n5\r\n6\r\n0.5\r\n")], true, [1, 2, 3, 4, 5, 6, 0.5f] },
        { "a byte-order mark and CR", [.. Encoding.UTF8.Preamble, .. Utf8("1\r2\r3\r4\r5\r6\r0.5\r")], true, [1, 2, 3, 4, 5, 6, 0.5f] },
        { "blanks, sign and exponent", Utf8(" 1 \n+2\n-3e0\n4.0\n5E-1\n .5\n1,000\n"), true, [1, 2, -3, 4, 0.5f, 0.5f, 1000] },
    };

    /// <summary>
    /// Reading stops at the first bad or missing line, and the fields before it keep their new
    /// values. With "three" on the third line the result is 1, 2 and then five untouched 7s. 1E+39
    /// must fail as well, although .NET parses it to infinity without an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void ACorruptRecordIsReportedAndKeepsWhatWasReadBeforeIt(string name, byte[] bytes, bool whole, float[] expected)
    {
        var path = PathOf(name + ".txt");
        File.WriteAllBytes(path, bytes);
        using var reader = qvStreamReader.readFromFile(path);
        Set(reader, [7, 7, 7, 7, 7, 7, 7]);

        Assert.Equal(whole, reader.Read());

        Assert.Equal(expected, Get(reader));
        // The subscription hears the whole engine log, so the count is narrowed to errors that
        // begin with the reader's name.
        lock (log) Assert.Equal(whole ? 0 : 1, log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("qvStreamReader", StringComparison.Ordinal)));
    }

    [Fact]
    public void UseAfterDisposeNamesTheStreamAndASecondDisposeIsHarmless()
    {
        var path = PathOf("disposed.txt");
        var writer = qvStreamWriter.writeToFile(path);
        writer.Dispose();
        writer.Dispose();
        Assert.True(writer.IsDisposed);
        Assert.Equal("stream", Assert.Throws<ObjectDisposedException>(() => writer.Write()).ObjectName);

        // Opens the empty file left by the writer above; opening must succeed even though there is
        // no record to read.
        var reader = qvStreamReader.readFromFile(path);
        Assert.False(reader.IsDisposed);
        reader.Dispose();
        reader.Dispose();
        Assert.Equal("stream", Assert.Throws<ObjectDisposedException>(() => reader.Read()).ObjectName);
    }

    [Fact]
    public void BothOpenTheFileSharedSoAReaderFollowsAWriter()
    {
        var path = PathOf("shared.txt");
        using var writer = qvStreamWriter.writeToFile(path);
        using var reader = qvStreamReader.readFromFile(path);
        writer.XYZ = new Vector3(4, 5, 6);
        writer.Rotation = Quaternion.Identity;
        writer.Write();
        // The writer is still open, so this succeeds only if Write has pushed the record through
        // to the file and the reader looks past the end it had when opened.
        Assert.True(reader.Read());
        Assert.Equal(new Vector3(4, 5, 6), reader.XYZ);
        Assert.Equal(Quaternion.Identity, reader.Rotation);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static void Set(PoseRecord record, float[] pose)
    {
        record.XYZ = new Vector3(pose[0], pose[1], pose[2]);
        record.Rotation = new Quaternion(pose[3], pose[4], pose[5], pose[6]);
    }

    private static float[] Get(PoseRecord record) => [record.X, record.Y, record.Z, record.xRot, record.yRot, record.zRot, record.wRot];

    /// <summary>
    /// Compares floats by their bits, because ordinary equality treats 0 and -0 as the same.
    /// </summary>
    private static int[] Bits(float[] pose) => pose.Select(BitConverter.SingleToInt32Bits).ToArray();
}
