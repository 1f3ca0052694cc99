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
        StartupBench.Run();
        return 0;
    case "render":
        return RenderBench.Run();
    default:
        Console.Error.WriteLine("usage: Stillwend.Bench engine|audio|render|startup");
        return 2;
}
