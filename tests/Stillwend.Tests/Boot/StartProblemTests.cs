/*
 * Breaks one asset file at a time and checks that the start ends with a precise error and exit
 * code 1. The constructor builds a private assets folder and collects the log lines; Dispose
 * undoes both. The first theory calls AppBoot.Start on a bare World, for faults found before any
 * scene is loaded. The second boots a full TestHost on the same folder, for faults that show up
 * while the boot scenes are being loaded.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Boot;

/// <summary>Without its configuration, root settings or first scene the application says why in one line and ends with exit code 1.</summary>
public sealed class StartProblemTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case, so every case damages its own copy.
    /// </summary>
    private readonly string assets = Directory.CreateTempSubdirectory("start-problem-").FullName;
    private readonly List<(Enums.LoggingLevel Level, string Line)> lines = new();
    private readonly Action<Enums.LoggingLevel, string> onLine;
    private readonly World world = new(new ManualClock());

    public StartProblemTests()
    {
        EngineLog.WriteToConsole = false;
        // The shipped assets, with the record, scene and template files copied so a test can break one of them.
        string shipped = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The assets folder was not found.");
        foreach (var dir in Directory.GetDirectories(shipped))
        {
            string name = Path.GetFileName(dir);
            string target = Path.Combine(assets, name);
            // Only these three folders are real copies. The others are links into the shipped
            // assets, so a test must not write through them: that would change the shipped files
            // themselves.
            if (name is "config" or "scenes" or "templates") CopyTree(dir, target);
            else Directory.CreateSymbolicLink(target, dir);
        }
        onLine = (level, line) => { lock (lines) lines.Add((level, line)); };
        Logger.LineWritten += onLine;
    }

    public void Dispose()
    {
        // LineWritten is a static event and would otherwise keep this instance alive and go on
        // feeding its list during later tests.
        Logger.LineWritten -= onLine;
        // A recursive delete removes the symbolic links themselves and does not follow them, so
        // the shipped assets stay.
        Directory.Delete(assets, recursive: true);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Theory]
    [InlineData("config/config.json", "{ \"Config\": [ { \"id\": \"config\",", "config/config.json: line 2, byte 1: not valid JSON")]
    [InlineData("config/root.json", "{ \"RootObjectSettings\": [", "config/root.json: line 2, byte 1: not valid JSON")]
    [InlineData("config/root.json", "{}", "config/: no RootObjectSettings record with the id 'root'")]
    [InlineData("scenes/build.json", "{ \"scenes\": [", "scenes/build.json: line 2, column 1: invalid JSON")]
    [InlineData("scenes/build.json", "{ \"scenes\": [] }", "scenes/build.json: $.scenes: no scene with build index 0")]
    [InlineData("scenes/build.json", "{ \"scenes\": [ { \"index\": \"zero\", \"name\": \"Startup\", \"path\": \"boot/startup.json\" } ] }",
        "scenes/build.json: $.scenes[0]: index: expected a whole number of 0 or more")]
    public void ABrokenCatalogueOrBuildListIsOneLineNamingTheFileAndExitCodeOne(string file, string text, string named)
    {
        File.WriteAllText(Path.Combine(assets, file), text + "\n");

        AppBoot.Start(world, assets);

        var error = Assert.Single(lines, l => l.Level == Enums.LoggingLevel.Error).Line;
        // Only the beginning is compared, up to the named fault, so the parser's further wording
        // may vary.
        Assert.StartsWith("<color=red>The application cannot start: " + named, error);
        Assert.DoesNotContain('\n', error);
        Assert.True(world.QuitWasRequested);
        Assert.Equal(1, world.ExitCode);
        // The fault must be found before the startup scene is loaded.
        Assert.DoesNotContain(world.LoadedScenes, s => s.buildIndex == 0);
    }

    [Theory]
    [InlineData("scenes/boot/startup.json", "[ { \"name\": ", "Could not load scene 'Startup' (0): scenes/boot/startup.json: line 1")]
    [InlineData("scenes/boot/main_menu_loader.json", "[ { \"name\": ", "Could not load scene 'MainMenuLoader' (1): scenes/boot/main_menu_loader.json: line 1")]
    [InlineData("templates/root/Overlord.json", "{ \"name\": ",
        "Could not load scene 'MainMenuLoader' (1): scenes/boot/main_menu_loader.json: $[0].components[0].OverlordTemplate: template 'root/Overlord' could not be loaded (templates/root/Overlord.json: line 1")]
    [InlineData("scenes/build.json", "{ \"scenes\": [ { \"index\": 0, \"name\": \"Startup\", \"path\": \"boot/startup.json\" }, { \"index\": \"one\", \"name\": \"MainMenuLoader\", \"path\": \"boot/main_menu_loader.json\" } ] }",
        "Scene build list: scenes/build.json: $.scenes[1]: index: expected a whole number of 0 or more")]
    public void ABootSceneThatDoesNotLoadEndsTheRunWithExitCodeOne(string file, string text, string firstError)
    {
        File.WriteAllText(Path.Combine(assets, file), text);
        using var host = new TestHost(new HostOptions { Assets = assets });

        // Boot and a few frames are used because this start never reaches a first state to wait
        // for.
        host.Boot();
        host.Frames(3);

        var errors = host.EngineLines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Later errors may follow from the first, so only the first is compared; the whole list is
        // shown when the check fails.
        Assert.True((errors.FirstOrDefault() ?? "").StartsWith(firstError, StringComparison.Ordinal), string.Join("\n", errors));
        Assert.True(host.World.QuitWasRequested);
        Assert.Equal(1, host.World.ExitCode);
        // The root object must not have been created from a start that failed.
        Assert.Null(Overlord.Instance);
    }
}
