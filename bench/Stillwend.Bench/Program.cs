using Stillwend.Bench;

// Prints one figure per line as "name value unit".
var suite = args.Length > 0 ? args[0] : "";
switch (suite)
{
    case "engine":
        EngineBench.Run();
        return 0;
    case "audio":
        AudioBench.Run();
        return 0;
    case "startup":
        // Start-up is measured as a user meets it, with the runtime's quick first compilation: in a child process
        // with tiered compilation on (the steady-state suites compile fully optimised from the start).
        if (System.Environment.GetEnvironmentVariable("STILLWEND_BENCH_CHILD") == null) return RunChild(args);
        StartupBench.Run(breakdown: args.Contains("--breakdown"));
        return 0;
    case "render":
        return RenderBench.Run();
    default:
        Console.Error.WriteLine("usage: Stillwend.Bench engine|audio|render|startup [--breakdown]");
        return 2;
}

static int RunChild(string[] args)
{
    var psi = new System.Diagnostics.ProcessStartInfo(System.Environment.ProcessPath!) { UseShellExecute = false };
    foreach (var arg in args) psi.ArgumentList.Add(arg);
    psi.Environment["STILLWEND_BENCH_CHILD"] = "1";
    psi.Environment["DOTNET_TieredCompilation"] = "1";
    using var child = System.Diagnostics.Process.Start(psi)!;
    child.WaitForExit();
    return child.ExitCode;
}
