using System.Text.Json;
using System.Text.Json.Serialization;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Audio;

/// <summary>One group of the mixer tree: a volume in dB and an optional low-pass, summed into its parent.</summary>
public sealed class AudioMixerGroup
{
    internal int index;

    public string name { get; set; } = "";

    /// <summary>Volume in dB as authored (the snapshots change it).</summary>
    public float volume { get; set; }

    /// <summary>Low-pass cutoff in Hz; 22000 or more is open.</summary>
    public float lowpass { get; set; } = 22000;

    public List<AudioMixerGroup> children { get; set; } = new();

    [JsonIgnore]
    public AudioMixerGroup? parent { get; internal set; }

    [JsonIgnore]
    public AudioMixer? audioMixer { get; internal set; }

    public override string ToString() => name;
}

/// <summary>A named mix: group volumes and effect levels to move to.</summary>
public sealed class AudioMixerSnapshot
{
    public string name { get; set; } = "";

    /// <summary>Group name to volume in dB; groups not named keep their authored volume.</summary>
    public Dictionary<string, float> volumes { get; set; } = new();

    /// <summary>Group name to low-pass cutoff in Hz.</summary>
    public Dictionary<string, float> lowpass { get; set; } = new();

    [JsonIgnore]
    public AudioMixer? audioMixer { get; internal set; }

    /// <summary>Moves the mix to this snapshot over the given seconds, smoothly in dB from where it is now.</summary>
    public void TransitionTo(float seconds) => audioMixer?.TransitionTo(this, seconds);

    public override string ToString() => name;
}

/// <summary>
/// The authored mixer: a tree of groups with volumes in dB, exposed parameters bound to group volumes, and snapshots
/// to move between. Parameters set from code hold over the snapshots until cleared. -80 dB is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;

    private readonly List<AudioMixerGroup> flat = new();
    private readonly Dictionary<string, float> parameterValues = new(StringComparer.Ordinal);

    public string name { get; set; } = "Mixer";

    public AudioMixerGroup master { get; set; } = new() { name = "Master" };

    /// <summary>Exposed parameter name to the group whose volume it drives.</summary>
    public Dictionary<string, string> exposed { get; set; } = new();

    public List<AudioMixerSnapshot> snapshots { get; set; } = new();

    /// <summary>The engine the mixer is playing through, once attached.</summary>
    internal AudioEngine? engine;

    /// <summary>Every group in depth-first order, the master first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => flat;

    /// <summary>Links parents and indices after loading or building the tree.</summary>
    public AudioMixer Prepare()
    {
        flat.Clear();
        void Walk(AudioMixerGroup g, AudioMixerGroup? parent)
        {
            g.parent = parent;
            g.audioMixer = this;
            g.index = flat.Count;
            flat.Add(g);
            foreach (var c in g.children) Walk(c, g);
        }
        Walk(master, null);
        foreach (var s in snapshots) s.audioMixer = this;
        return this;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in flat)
            if (g.name == groupName) return g;
        return null;
    }

    /// <summary>Groups whose path contains the name (the first is the match the application wants).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var result = new List<AudioMixerGroup>();
        foreach (var g in flat)
            if (g.name.Contains(subPath, StringComparison.OrdinalIgnoreCase)) result.Add(g);
        return result.ToArray();
    }

    public AudioMixerSnapshot? FindSnapshot(string snapshotName)
    {
        foreach (var s in snapshots)
            if (s.name == snapshotName) return s;
        return null;
    }

    /// <summary>Sets an exposed parameter (a group volume in dB); false for an unknown name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.TryGetValue(parameter, out var groupName) || FindGroup(groupName) is not { } g) return false;
        value = Math.Clamp(value, MinDb, 20f);
        parameterValues[parameter] = value;
        engine?.SetGroupOverride(this, g.index, value);
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (parameterValues.TryGetValue(parameter, out value)) return true;
        if (exposed.TryGetValue(parameter, out var groupName) && FindGroup(groupName) is { } g)
        {
            value = engine?.CurrentGroupDb(this, g.index) ?? g.volume;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>Lets the snapshots drive the parameter's group again.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!parameterValues.Remove(parameter)) return false;
        if (exposed.TryGetValue(parameter, out var groupName) && FindGroup(groupName) is { } g) engine?.SetGroupOverride(this, g.index, null);
        return true;
    }

    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        var targets = new float[flat.Count];
        var cutoffs = new float[flat.Count];
        for (int i = 0; i < flat.Count; i++)
        {
            targets[i] = snapshot.volumes.TryGetValue(flat[i].name, out var v) ? v : flat[i].volume;
            cutoffs[i] = snapshot.lowpass.TryGetValue(flat[i].name, out var c) ? c : flat[i].lowpass;
        }
        CurrentSnapshot = snapshot;
        engine?.TransitionMixer(this, targets, cutoffs, Math.Max(0, seconds));
    }

    /// <summary>The snapshot last transitioned to.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }


    /// <summary>Reads a mixer asset; a bad file gives one Error naming it and null.</summary>
    public static AudioMixer? Load(string path)
    {
        try
        {
            return AudioMixerReader.Read(File.ReadAllText(path)).Prepare();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Audio mixer '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a mixer from JSON text; a bad text throws a <see cref="JsonException"/> naming the JSON path.</summary>
    public static AudioMixer Parse(string json) => AudioMixerReader.Read(json).Prepare();
}

/// <summary>
/// Reads a mixer asset with the JSON document reader: an object of "name", "master" (a group: "name", "volume",
/// "lowpass", "children"), "exposed" (parameter to group name) and "snapshots" ("name", "volumes", "lowpass", group
/// name to a number). Comments and trailing commas are allowed; an unknown key or a value of the wrong kind is an
/// error naming its JSON path. (The reflection-based serializer cost start-up about 30 ms the first time.)
/// </summary>
internal static class AudioMixerReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static AudioMixer Read(string json)
    {
        using var document = JsonDocument.Parse(json, Options);
        var mixer = new AudioMixer();
        foreach (var (key, value, path) in Members(document.RootElement, "$"))
        {
            switch (key)
            {
                case "name": mixer.name = Text(value, path); break;
                case "master": mixer.master = Group(value, path); break;
                case "exposed": mixer.exposed = Map(value, path, Text); break;
                case "snapshots": mixer.snapshots = List(value, path, Snapshot); break;
                default: throw Unknown(path);
            }
        }
        return mixer;
    }

    private static AudioMixerGroup Group(JsonElement element, string at)
    {
        var group = new AudioMixerGroup();
        foreach (var (key, value, path) in Members(element, at))
        {
            switch (key)
            {
                case "name": group.name = Text(value, path); break;
                case "volume": group.volume = Number(value, path); break;
                case "lowpass": group.lowpass = Number(value, path); break;
                case "children": group.children = List(value, path, Group); break;
                default: throw Unknown(path);
            }
        }
        return group;
    }

    private static AudioMixerSnapshot Snapshot(JsonElement element, string at)
    {
        var snapshot = new AudioMixerSnapshot();
        foreach (var (key, value, path) in Members(element, at))
        {
            switch (key)
            {
                case "name": snapshot.name = Text(value, path); break;
                case "volumes": snapshot.volumes = Map(value, path, Number); break;
                case "lowpass": snapshot.lowpass = Map(value, path, Number); break;
                default: throw Unknown(path);
            }
        }
        return snapshot;
    }

    private static IEnumerable<(string Key, JsonElement Value, string Path)> Members(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException($"{path}: expected an object");
        foreach (var p in element.EnumerateObject()) yield return (p.Name, p.Value, path + "." + p.Name);
    }

    private static List<T> List<T>(JsonElement element, string path, Func<JsonElement, string, T> item)
    {
        if (element.ValueKind != JsonValueKind.Array) throw new JsonException($"{path}: expected an array");
        var list = new List<T>();
        int i = 0;
        foreach (var e in element.EnumerateArray()) list.Add(item(e, $"{path}[{i++}]"));
        return list;
    }

    private static Dictionary<string, T> Map<T>(JsonElement element, string at, Func<JsonElement, string, T> value)
    {
        var map = new Dictionary<string, T>();
        foreach (var (key, v, path) in Members(element, at)) map[key] = value(v, path);
        return map;
    }

    private static string Text(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw new JsonException($"{path}: expected a string");

    private static float Number(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw new JsonException($"{path}: expected a finite number");

    private static JsonException Unknown(string path) => new($"{path}: not a mixer field");
}
