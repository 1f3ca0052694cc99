using System.Diagnostics;

namespace Stillwend.ContentBuilder.External;

/// <summary>Runs a Debian program with an argument list (never through a shell) and reports a failure with its output.</summary>
public static class ExternalProgram
{
    private static SemaphoreSlim s_slots = new(8);

    /// <summary>Limits how many external programs run at once (the machine is shared).</summary>
    public static void SetParallelism(int jobs) => s_slots = new SemaphoreSlim(Math.Max(1, jobs));

    /// <summary>True when a program of that name is on PATH.</summary>
    public static bool IsOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(folder, program))) return true;
        return false;
    }

    /// <summary>
    /// Runs the program and returns its standard error (where ffmpeg and festival report); optionally feeds
    /// standard input from a writer. Throws with the tail of the output when the exit code is not zero.
    /// </summary>
    public static async Task<string> RunAsync(string program, IReadOnlyList<string> arguments, string? workingFolder = null,
        Func<Stream, Task>? writeInput = null)
    {
        await s_slots.WaitAsync().ConfigureAwait(false);
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                RedirectStandardInput = writeInput != null,
                UseShellExecute = false,
                WorkingDirectory = workingFolder ?? Environment.CurrentDirectory,
            };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (writeInput != null)
            {
                try
                {
                    await writeInput(process.StandardInput.BaseStream).ConfigureAwait(false);
                }
                finally
                {
                    process.StandardInput.Close();
                }
            }
            await process.WaitForExitAsync().ConfigureAwait(false);
            var err = await stderr.ConfigureAwait(false);
            var output = await stdout.ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                var tail = err.Length > 2000 ? err[^2000..] : err;
                throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed with exit code {process.ExitCode}: {tail}{output}");
            }
            return err + output;
        }
        finally
        {
            s_slots.Release();
        }
    }
}
