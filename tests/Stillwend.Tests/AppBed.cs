using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests;

/// <summary>
/// A fresh world on a manual clock with an in-memory preference store and the application log captured; boots a
/// root object over a configuration when a test needs one.
/// </summary>
internal sealed class AppBed : IDisposable
{
    private readonly IDisposable engineSubscription;
    private readonly Action<Enums.LoggingLevel, string> onLine;
    private GameObject? rootObject;

    public AppBed()
    {
        EngineLog.WriteToConsole = false;
        Clock = new ManualClock();
        World = new World(Clock);
        Prefs = Preferences.InMemory();
        Preferences.Current = Prefs;
        engineSubscription = EngineLog.Subscribe(e => { lock (EngineLines) EngineLines.Add(e); });
        onLine = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Logger.LineWritten += onLine;
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public Preferences Prefs { get; }

    /// <summary>Lines written by the application logger, with their level.</summary>
    public List<(Enums.LoggingLevel Level, string Line)> Lines { get; } = new();

    /// <summary>Lines of the engine log (the logger's lines included, as Info entries).</summary>
    public List<LogEntry> EngineLines { get; } = new();

    public IEnumerable<string> At(Enums.LoggingLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Line);

    /// <summary>Creates the root object over the configuration; its creation order runs before this returns.</summary>
    public Overlord Boot(Config config, RootObjectSettings? root = null)
    {
        rootObject = new GameObject("Overlord");
        rootObject.SetActive(false);
        var overlord = rootObject.AddComponent<Overlord>();
        overlord.SelectedConfig = config;
        overlord.RootSettings = root;
        rootObject.SetActive(true);
        return overlord;
    }

    public void Dispose()
    {
        if (rootObject != null) EngineObject.DestroyImmediate(rootObject);
        Logger.LineWritten -= onLine;
        engineSubscription.Dispose();
        Prefs.Dispose();
    }
}

/// <summary>Small configurations built in code for the unit tests.</summary>
internal static class Fixtures
{
    /// <summary>A configuration whose tables are the given texts (a header line and no rows when not given).</summary>
    public static Config Config(string? table = null, Enums.StillwendVersion edition = Enums.StillwendVersion.Stillwend)
    {
        var config = new Config();
        config.AppInformation.StillwendVersion = edition;
        config.Localization.LocalizationFile = TextAsset.FromText(table ?? "ID,English,French,German,Chinese,Japanese,Arabic,Spanish\n", "table.csv");
        config.BreathVisualizer.BreathVisualizerTextFile = TextAsset.FromText("FileName,Cues\n", "cues.csv");
        config.MetaBiometricsDemo.MetaBiometricsTextFile = TextAsset.FromText("Label\nNorthernLights,a_10,b_20\n", "aurora.csv");
        return config;
    }

    /// <summary>One table row: the id and the same text in seven columns, each column's text tagged by its language.</summary>
    public static string Row(string id, string text) => $"{id},{text} en,{text} fr,{text} de,{text} zh,{text} ja,{text} ar,{text} es";
}
