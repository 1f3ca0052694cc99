using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// Clips shipped with the application under the resources folder, found by their path with or without the file
/// extension. Each path is loaded once and kept; a missing path gives one Warning and null. A clip is opened and
/// decoded when first played (on a worker thread) or measured; one that does not decode gives its Warning then and
/// plays nothing.
/// </summary>
public static class BuiltInAudio
{
    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };
    private static readonly Dictionary<string, AudioClip?> Loaded = new(StringComparer.Ordinal);

    /// <summary>The clip at a path under <see cref="AppPaths.Resources"/> ("Audio/Interface/select.wav" or "Audio/Interface/select").</summary>
    public static AudioClip? Load(string relativePath) => LoadUnder(AppPaths.Current.Resources, relativePath);

    /// <summary>The clip of an authored reference: through the host's resolver when it has one, else as a path under the assets folder.</summary>
    public static AudioClip? Load(AssetRef<AudioClip> reference)
    {
        if (!reference.IsSet) return null;
        return reference.Load() ?? LoadUnder(AppPaths.Current.Assets, reference.Text);
    }

    /// <summary>Forgets the loaded clips (tests that change the assets folder).</summary>
    public static void Clear()
    {
        lock (Loaded) Loaded.Clear();
    }

    private static AudioClip? LoadUnder(string folder, string relativePath)
    {
        string key = folder + "|" + relativePath;
        lock (Loaded)
            if (Loaded.TryGetValue(key, out var known)) return known;

        AudioClip? clip = null;
        string? file = Find(folder, relativePath);
        if (file == null) Logger.Write(Enums.LoggingLevel.Warning, $"Built-in audio '{relativePath}' is missing under {folder}.");
        else clip = AudioClip.PrepareFile(file);
        lock (Loaded) Loaded[key] = clip;
        return clip;
    }

    private static string? Find(string folder, string relativePath)
    {
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath)) return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        // A path from a record never leaves the folder.
        if (!full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in Extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}

/// <summary>
/// Authored set-up of one of the audio manager's sources: the built-in clip it plays and the mixer group it plays
/// into, applied by the audio manager once its mixer is known.
/// </summary>
public sealed class AudioSourceSetup : Component
{
    /// <summary>Path of the clip under the resources folder; empty for a source whose clip the code sets.</summary>
    public string clipPath = "";

    /// <summary>Name of the mixer group the source plays into.</summary>
    public string mixerGroup = "";

    /// <summary>Gives the sibling source its clip and group; a missing clip or group gives one Warning and the source carries on without it.</summary>
    public void Apply(AudioMixer? mixer)
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"AudioSourceSetup on '{gameObject.name}' has no audio source beside it.");
            return;
        }
        if (clipPath.Length > 0 && source.clip == null) source.clip = BuiltInAudio.Load(clipPath);
        if (mixerGroup.Length == 0 || mixer == null) return;
        var group = mixer.FindGroup(mixerGroup);
        if (group == null) Logger.Write(Enums.LoggingLevel.Warning, $"Mixer '{mixer.name}' has no group '{mixerGroup}' for '{gameObject.name}'.");
        else source.outputAudioMixerGroup = group;
    }
}
