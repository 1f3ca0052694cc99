using System.Diagnostics;
using System.Runtime.CompilerServices;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

/// <summary>
/// Runs this test executable again as a child that loops writing through the storage layer until it is killed,
/// printing one line per finished write. The module initializer takes over before the test platform starts.
/// </summary>
internal static class ChildProcess
{
    private const string ModeVariable = "STILLWEND_TEST_CHILD";
    private const string TargetVariable = "STILLWEND_TEST_CHILD_TARGET";

    /// <summary>Size of each file the writer child writes.</summary>
    public const int WriterFileSize = 4 << 20;

    /// <summary>Keys the preferences child saves in each batch.</summary>
    public const int PreferenceKeys = 200;

#pragma warning disable CA2255 // The test executable doubles as the child process; this is its entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (string.IsNullOrEmpty(mode)) return;
        var target = Environment.GetEnvironmentVariable(TargetVariable)!;
        // A child whose parent vanished must not linger.
        var deadline = Stopwatch.StartNew();
        for (int generation = 1; deadline.Elapsed < TimeSpan.FromSeconds(20); generation++)
        {
            if (mode == "safe-writer") WriteGeneration(target, generation);
            else if (mode == "preferences") SaveGeneration(target, generation);
            else Environment.Exit(2);
            Console.Out.WriteLine(generation);
            Console.Out.Flush();
        }
        Environment.Exit(0);
    }

    /// <summary>Starts the child in the given mode, writing to the target.</summary>
    public static Process Start(string mode, string target)
    {
        var host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Under "dotnet exec" the host needs the assembly as its first argument.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        info.Environment[ModeVariable] = mode;
        info.Environment[TargetVariable] = target;
        return Process.Start(info)!;
    }

    /// <summary>The byte a writer file of the given generation is filled with.</summary>
    public static byte FillOf(int generation) => (byte)(generation % 250 + 1);

    /// <summary>The fill byte of a writer file, or -1 when it is not one whole file of one generation.</summary>
    public static int FillIn(byte[] data)
    {
        if (data.Length != WriterFileSize) return -1;
        byte fill = data[0];
        foreach (var b in data)
            if (b != fill) return -1;
        return fill;
    }

    private static void WriteGeneration(string target, int generation)
    {
        var data = new byte[WriterFileSize];
        Array.Fill(data, FillOf(generation));
        SafeFileWriter.WriteAllBytes(target, data);
    }

    private static Preferences? store;

    private static void SaveGeneration(string target, int generation)
    {
        store ??= Preferences.Open(target);
        for (int i = 0; i < PreferenceKeys; i++) store.SetInt("k" + i, generation);
        store.SetString("generation", generation.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.Save();
    }
}
