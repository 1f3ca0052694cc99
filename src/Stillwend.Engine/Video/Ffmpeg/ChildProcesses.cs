using System.Diagnostics;

namespace Stillwend.Engine.Video;

/// <summary>
/// The helper programs the video decoders started and have not ended yet. Whatever is still running when the
/// application exits is killed, so no decoder outlives it.
/// </summary>
internal static class ChildProcesses
{
    private static readonly object Gate = new();
    private static readonly HashSet<Process> Live = new();
    private static bool hooked;

    /// <summary>Starts a program with an argument list (never through a shell), its standard streams redirected.</summary>
    public static Process Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        for (int i = 0; i < arguments.Count; i++) info.ArgumentList.Add(arguments[i]);
        var process = new Process { StartInfo = info };
        lock (Gate)
        {
            if (!hooked)
            {
                hooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
            }
            process.Start();
            Live.Add(process);
        }
        // The programs read nothing; a closed input keeps them off the terminal.
        try { process.StandardInput.Close(); }
        catch (IOException) { }
        return process;
    }

    /// <summary>Kills a process if it still runs; never throws.</summary>
    public static void Kill(Process process)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        catch (NotSupportedException) { }
    }

    /// <summary>Waits (bounded) for a process to end, killing it when it does not, then forgets and disposes it.</summary>
    public static int Finish(Process process, TimeSpan wait)
    {
        int code = -1;
        try
        {
            if (!process.WaitForExit(wait))
            {
                Kill(process);
                process.WaitForExit(wait);
            }
            if (process.HasExited) code = process.ExitCode;
        }
        catch (InvalidOperationException) { }
        finally
        {
            lock (Gate) Live.Remove(process);
            process.Dispose();
        }
        return code;
    }

    /// <summary>
    /// Runs a program to its end within a time limit and returns its exit code (-1 when it had to be killed),
    /// with what it wrote. The tracker is told of the process while it runs, so an owner that is disposed can kill it.
    /// </summary>
    public static int Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, Action<Process?>? track,
        out string stdout, out string stderr)
    {
        var process = Start(program, arguments);
        track?.Invoke(process);
        var outText = process.StandardOutput.ReadToEndAsync();
        var errText = process.StandardError.ReadToEndAsync();
        bool exited;
        try { exited = process.WaitForExit(timeout); }
        catch (InvalidOperationException) { exited = true; }
        if (!exited) Kill(process);
        try { Task.WaitAll([outText, errText], TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        track?.Invoke(null);
        int code = Finish(process, TimeSpan.FromSeconds(5));
        stdout = outText.IsCompletedSuccessfully ? outText.Result : "";
        stderr = errText.IsCompletedSuccessfully ? errText.Result : "";
        return exited ? code : -1;
    }

    private static void KillAll()
    {
        Process[] all;
        lock (Gate) all = [.. Live];
        foreach (var p in all) Kill(p);
    }
}
