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
            var mixer = JsonSerializer.Deserialize(File.ReadAllText(path), AudioMixerJson.Default.AudioMixer) ?? throw new JsonException("empty file");
            return mixer.Prepare();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Audio mixer '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public static AudioMixer Parse(string json) => (JsonSerializer.Deserialize(json, AudioMixerJson.Default.AudioMixer) ?? throw new JsonException("empty mixer")).Prepare();
}

/// <summary>The mixer asset's reader, made at build time: no reflection over the mixer's types when the first one loads.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AudioMixer))]
internal sealed partial class AudioMixerJson : JsonSerializerContext;
