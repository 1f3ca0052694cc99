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
    case "interface":
        InterfaceBench.Run();
        return 0;
    case "menus":
        MenusBench.Run();
        return 0;
    case "session":
        SessionBench.Run();
        return 0;
    case "render":
        return RenderBench.Run();
    case "telemetry":
        TelemetryBench.Run();
        return 0;
    case "float":
        FloatBench.Run();
        return 0;
    case "behaviours":
        BehavioursBench.Run();
        return 0;
    default:
        Console.Error.WriteLine("usage: Stillwend.Bench engine|audio|render|startup [--breakdown]|interface|menus|session|telemetry|float|behaviours");
        return 2;
}

static int RunChild(string[] args)
{
    var psi = new System.Diagnostics.ProcessStartInfo(System.Environment.ProcessPath!) { UseShellExecute = false };
    foreach (var arg in args) psi.ArgumentList.Add(arg);
    psi.Environment["STILLWEND_BENCH_CHILD"] = "1";
    psi.Environment["DOTNET_TieredCompilation"] = "1";
    // The child compiles as the desktop does: its profile-guided-optimisation setting is the desktop's.
    if (DesktopSetting("System.Runtime.TieredPGO") is bool pgo) psi.Environment["DOTNET_TieredPGO"] = pgo ? "1" : "0";
    using var child = System.Diagnostics.Process.Start(psi)!;
    child.WaitForExit();
    return child.ExitCode;
}

/// <summary>A boolean run-time setting of the desktop executable, from its runtimeconfig.json beside the bench; null when it sets none.</summary>
static bool? DesktopSetting(string name)
{
    string path = Path.Combine(AppContext.BaseDirectory, "Stillwend.Desktop.runtimeconfig.json");
    if (!File.Exists(path)) return null;
    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
    return doc.RootElement.TryGetProperty("runtimeOptions", out var options) && options.TryGetProperty("configProperties", out var properties)
        && properties.TryGetProperty(name, out var value) && value.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False
        ? value.GetBoolean()
        : null;
}
