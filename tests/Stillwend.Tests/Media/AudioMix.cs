using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Media;

/// <summary>
/// The real root object on the test host with the shipped audio-manager template and mixer, over a temporary assets
/// folder whose resources are small synthesised WAV clips and whose content folder holds the ten packs, empty; the
/// local platform and a main camera stand by, so the start-up road runs as shipped. The mix is rendered by hand in
/// step with the manual clock.
/// </summary>
/// <remarks>
/// The root object spawns the one audio manager in its creation order; its start-up road then cues the intro and the
/// wind. The mix lets that road finish and stops those two cues, so each test starts from a quiet mix.
/// </remarks>
internal sealed class AudioMix : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Time the start-up road needs: platform ready, the internet answer with its cues, the delayed fade and deep-link check.</summary>
    public const double StartUpSeconds = 0.5;

    private readonly string folder;
    private readonly float[] block;
    private readonly List<ContentPack> packs = new();

    /// <param name="withClips">Synthesise a WAV for every clip the template names.</param>
    /// <param name="configure">Changes the configuration before the root object is created over it.</param>
    /// <param name="prepareAssets">Changes the assets folder before the run starts.</param>
    /// <param name="expectCreationErrors">The test provokes an Error during the root object's creation.</param>
    public AudioMix(bool withClips = true, Action<Config>? configure = null, Action<string>? prepareAssets = null, bool expectCreationErrors = false)
    {
        folder = Directory.CreateTempSubdirectory("stillwend-audio-").FullName;
        string assets = Path.Combine(folder, "assets");
        string repoAssets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no assets folder above the tests");
        CopyFile(repoAssets, assets, Path.Combine("templates", "audio", "AudioManager.json"));
        CopyFile(repoAssets, assets, AudioManager.MixerAssetPath);
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        foreach (var pack in PackFileNames) WritePack(Path.Combine(assets, "content", pack));
        File.WriteAllText(Path.Combine(assets, "scenes", "build.json"), "{ \"scenes\": [] }");
        if (withClips)
        {
            int n = 0;
            foreach (var clipPath in TemplateClipPaths(Path.Combine(assets, "templates", "audio", "AudioManager.json")))
                WriteWav(Path.Combine(assets, "resources", clipPath), 220 + 40 * n++, seconds: 1.0);
        }
        prepareAssets?.Invoke(assets);
        BuiltInAudio.Clear();

        Host = new TestHost(new HostOptions { Assets = assets, DataFolder = Path.Combine(folder, "data") });
        try
        {
            Engine = World.Service<AudioEngine>();
            Engine.AutoPull = false;
            Engine.PrepareClipsInBackground = false;
            block = new float[(int)Math.Round(Engine.SampleRate * FrameSeconds) * 2];

            Config = MakeConfig();
            configure?.Invoke(Config);
            Root = Host.CreateRoot(Config, beforeActivation: root => new GameObject("MainCamera") { tag = "MainCamera" }.transform.SetParent(root.transform, false),
                expectCreationErrors: expectCreationErrors);
            Manager = Config.Audio.AudioManager ?? throw new InvalidOperationException("the template carries no AudioManager");
            packs.AddRange(RootPacks(Root));
            foreach (var source in Manager.GetComponentsInChildren<AudioSource>(includeInactive: true))
                if (source.isPlaying) PlayingAtCreation.Add(source);

            Seconds(StartUpSeconds);
            Manager.IntroSound?.Stop();
            Manager.WindSound?.Stop();
            AppManager.AppState.AppState = Enums.AppState.Unset;
            AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.FrontMenu;
            Frames(1);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The host the root object runs on.</summary>
    public TestHost Host { get; }

    /// <summary>The ten content packs of the content folder.</summary>
    public static readonly string[] PackFileNames =
    {
        Overlord.audioAssetBundleFileName, Overlord.audioAssetBundle2FileName, Overlord.audioAssetBundle3FileName, Overlord.audioAssetBundle4FileName,
        Overlord.audioAssetBundle5FileName, Overlord.audioAssetBundle6FileName, Overlord.environmentScreenshotsAssetBundleFileName,
        Overlord.cameraFiltersAssetBundleFileName, Overlord.musicAssetBundleFileName, Overlord.videosAssetBundleFileName,
    };

    /// <summary>Sources of the audio manager that were playing as soon as the root object was created, before any cue.</summary>
    public List<AudioSource> PlayingAtCreation { get; } = new();

    public ManualClock Clock => Host.Clock;
    public World World => Host.World;
    public AudioEngine Engine { get; }
    public Preferences Prefs => Host.Prefs;
    public Config Config { get; }
    public Overlord Root { get; }
    public AudioManager Manager { get; }

    /// <summary>Lines of the engine log (the logger's lines among them, as Info entries).</summary>
    public List<LogEntry> Log => Host.EngineLines;

    /// <summary>RMS of the last rendered frame's stereo output.</summary>
    public float LastRms { get; private set; }

    public string Folder => folder;

    /// <summary>Runs frames of 1/60 s, rendering each frame's audio after it.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(FrameSeconds);
            World.Step();
            Engine.Render(block);
            double sum = 0;
            foreach (var s in block) sum += s * s;
            LastRms = (float)Math.Sqrt(sum / block.Length);
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Running output level of the group a source plays into.</summary>
    public float Level(AudioSource source) => Engine.GetLevel(source.outputAudioMixerGroup);

    public string? Snapshot => Manager.Mixer?.CurrentSnapshot?.name;

    /// <summary>A content pack holding WAV entries of the given names and lengths in seconds.</summary>
    public ContentPack Pack(string name, params (string Entry, double Seconds)[] entries)
    {
        string path = Path.Combine(folder, name);
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            foreach (var (entry, seconds) in entries)
            {
                using var s = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
                s.Write(Wav(330, seconds));
            }
        var pack = ContentPack.Open(path) ?? throw new InvalidOperationException("pack did not open");
        packs.Add(pack);
        return pack;
    }

    public void Dispose()
    {
        if (Root != null) packs.AddRange(RootPacks(Root));
        Host.Dispose();
        foreach (var p in packs.Distinct()) p.Dispose();
        BuiltInAudio.Clear();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private static IEnumerable<ContentPack> RootPacks(Overlord root)
    {
        foreach (var pack in new[] { root.loadedMeditationAudioAssetBundle, root.loadedMeditationAudioAssetBundle2, root.loadedMeditationAudioAssetBundle3,
                     root.loadedMeditationAudioAssetBundle4, root.loadedMeditationAudioAssetBundle5, root.loadedMeditationAudioAssetBundle6,
                     root.loadedEnvironmentScreenshotsAssetBundle, root.loadedCameraFiltersAssetBundle, root.loadedMusicAssetBundle, root.loadedVideoAssetBundle })
            if (pack != null) yield return pack;
    }

    private static void WritePack(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
    }

    public static void WriteWav(string path, double hz, double seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Wav(hz, seconds));
    }

    /// <summary>A mono 16-bit 48 kHz sine at half scale.</summary>
    public static byte[] Wav(double hz, double seconds)
    {
        const int rate = 48000;
        int frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8.ToArray()); w.Write(36 + frames * 2); w.Write("WAVE"u8.ToArray());
            w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8.ToArray()); w.Write(frames * 2);
            for (int i = 0; i < frames; i++) w.Write((short)(0.5 * 32767 * Math.Sin(2 * Math.PI * hz * i / rate)));
        }
        return ms.ToArray();
    }

    /// <summary>Every clip path the template names.</summary>
    public static List<string> TemplateClipPaths(string templateFile)
    {
        var found = new List<string>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "clipPath") found.Add(p.Value.GetString()!);
                    else Walk(p.Value);
                }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(templateFile));
        Walk(doc.RootElement);
        return found;
    }

    private static Config MakeConfig()
    {
        var config = Fixtures.Config();
        var audio = config.Audio;
        audio.AudioManagerTemplate = new TemplateRef("audio/AudioManager");
        audio.MainMenuSnapshot = new SnapshotRef("MainMenu");
        audio.PreviewingMeditationSnapshot = new SnapshotRef("PreviewingMeditation");
        audio.PreviewingMusicSnapshot = new SnapshotRef("PreviewingMusic");
        audio.SamplesSnapshot = new SnapshotRef("Samples");
        audio.InMeditationSnapshot = new SnapshotRef("InMeditation");
        audio.PauseMenuSnapshot = new SnapshotRef("PauseMenu");
        audio.TransitionSnapshot = new SnapshotRef("Transition");
        return config;
    }

    private static void CopyFile(string fromRoot, string toRoot, string relative)
    {
        string to = Path.Combine(toRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(fromRoot, relative), to);
    }
}
