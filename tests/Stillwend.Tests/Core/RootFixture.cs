/*
 * Builds a small root object with known content, without booting the whole application. The
 * constructor first replaces the static services (paths, preferences, session) and creates the
 * world, then fills the config, and only then creates the root. Tests choose a session with
 * ChooseAudio or ChooseTimed, drive frames with RunUntil and count log entries with Lines. Because
 * those services are static, two live fixtures would share the later one's, so tests should hold
 * one at a time.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Core;

/// <summary>
/// A root object on a fresh world and manual clock with an in-memory preference store, temporary folders and a small
/// catalogue in two languages: environments "Lake" / "Lac" and "Forest" / "Forêt", tracks "Rain" / "Pluie" and "Harp" /
/// "Harpe", meditations "calm01.mp3" and "sleep01.mp3", and both meditation modes.
/// </summary>
internal sealed class RootFixture : IDisposable
{
    /// <summary>
    /// The first column is the key that the TranslationID values below refer to; a new environment
    /// or track needs a row here as well as an object in the constructor.
    /// </summary>
    private const string Table =
        "id,English,French,German,Chinese,Japanese,Arabic,Spanish\n" +
        "env_lake,Lake,Lac,See,湖,湖,بحيرة,Lago\n" +
        "env_forest,Forest,Forêt,Wald,森林,森,غابة,Bosque\n" +
        "music_rain,Rain,Pluie,Regen,雨,雨,مطر,Lluvia\n" +
        "music_harp,Harp,Harpe,Harfe,竖琴,ハープ,قيثارة,Arpa\n";

    private readonly IDisposable subscription;

    public RootFixture()
    {
        EngineLog.WriteToConsole = false;
        // Eight characters of a fresh GUID keep the folders of different fixtures apart.
        Folder = Path.Combine(Path.GetTempPath(), "stillwend-tests-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(Folder, "assets", "content"));
        AppPaths.Current = new AppPaths(Path.Combine(Folder, "data"), Path.Combine(Folder, "assets"));
        Preferences.Current = Preferences.InMemory();
        Clock = new ManualClock();
        World = new World(Clock);
        // The list is locked because entries may arrive from worker threads while a test is
        // counting.
        subscription = EngineLog.Subscribe(e => { lock (Log) Log.Add(e); });
        // A new session keeps choices made under an earlier fixture from carrying over.
        AppManager.Session = new Session();

        Config = new Config();
        Config.Localization.LoadFromText(Table, "test table");
        Lake = new Environment { TranslationID = "env_lake" };
        Forest = new Environment { TranslationID = "env_forest" };
        Config.Spots.EnvironmentGroups.Add(new EnvironmentGroup { environments = { Lake, Forest } });
        Rain = new MusicTrack { TranslationID = "music_rain" };
        Harp = new MusicTrack { TranslationID = "music_harp" };
        Config.Music.MusicCategories.Add(new MusicCategory { MusicTracks = { Rain, Harp } });
        Calm = new Meditation { FileName = "calm01.mp3" };
        Sleep = new Meditation { FileName = "sleep01.mp3" };
        Config.Meditations.Meditations.AddRange(new[] { Calm, Sleep });
        AudioMode = new MeditationMode { Mode = Mode.Audio };
        TimedMode = new MeditationMode { Mode = Mode.Timed };
        Config.MeditationModes.Modes.AddRange(new[] { AudioMode, TimedMode });

        RootObject = new GameObject("Overlord");
        Root = RootObject.AddComponent<Overlord>();
        Root.SelectedConfig = Config;
        // Drops the lines logged during set-up, so Lines counts what the test itself causes.
        Log.Clear();
    }

    public string Folder { get; }
    public ManualClock Clock { get; }
    public World World { get; }
    public Config Config { get; }
    public GameObject RootObject { get; }
    public Overlord Root { get; }
    public Environment Lake { get; }
    public Environment Forest { get; }
    public MusicTrack Rain { get; }
    public MusicTrack Harp { get; }
    public Meditation Calm { get; }
    public Meditation Sleep { get; }
    public MeditationMode AudioMode { get; }
    public MeditationMode TimedMode { get; }
    public List<LogEntry> Log { get; } = new();
    /// <summary>
    /// Reads the static on each access, so it follows any later replacement of the store.
    /// </summary>
    public static Preferences Store => Preferences.Current;

    /// <summary>Log lines containing the text.</summary>
    public int Lines(string text)
    {
        // Counts entries, not occurrences: a message holding the text twice counts once. Case
        // matters.
        lock (Log) return Log.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Chooses an audio session of the meditation.</summary>
    public void ChooseAudio(Environment environment, Meditation meditation, MusicTrack music)
    {
        AppManager.Session.SelectedMeditationMode = AudioMode;
        // The settings object is replaced whole, so nothing from an earlier choice, such as a
        // timed length, remains.
        AppManager.Session.MeditationSettings = new MeditationSettings { Environment = environment, Meditation = meditation, MusicTrack = music };
    }

    /// <summary>Chooses a timed session of the length.</summary>
    public void ChooseTimed(Environment environment, int minutes, MusicTrack music)
    {
        AppManager.Session.SelectedMeditationMode = TimedMode;
        AppManager.Session.MeditationSettings = new MeditationSettings { Environment = environment, MeditationLength = minutes, MusicTrack = music };
    }

    /// <summary>Runs frames until the condition holds, for at most five seconds of real time (worker loads finish in between).</summary>
    public bool RunUntil(Func<bool> condition)
    {
        // The limit is measured in real time, while each pass moves the manual clock by 1/72 s, so
        // simulated time may run far past five seconds. A condition that already holds returns
        // true without a frame; a timeout returns false, which the caller must assert.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(5)) return false;
            Clock.Advance(1.0 / 72.0);
            World.Step();
        }
        return true;
    }

    public void Dispose()
    {
        // A test may have destroyed the root itself. It goes before the subscription and the
        // folder, so both still exist while it shuts down.
        if (RootObject.Alive()) EngineObject.DestroyImmediate(RootObject);
        subscription.Dispose();
        // A folder that is still in use is left behind rather than failing the test.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
