using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend;

public sealed partial class AudioManager
{
    /// <summary>Puts the meditation's narrated clip from its content pack on the source; the callback runs before this returns.</summary>
    public void AssignLocalMeditationAudioClipToSource(Meditation meditation, AudioSource source, Action? audioLoadedCallback, bool shouldLoop, bool shouldPlay)
        => AssignMeditationAudioClip(meditation, source, audioLoadedCallback, shouldLoop, shouldPlay);

    /// <summary>Starts loading an audio file from disk onto the source across frames; nothing in the application calls it.</summary>
    public void AssignLocalAudioFileToSource(string fileName, AudioSource source, string name, Action? audioLoadedCallback, bool shouldLoop, bool shouldPlay)
        => StartRoutine(RetrieveAndAssignClip(fileName, source, name, audioLoadedCallback, shouldLoop, shouldPlay));

    internal void AssignMeditationAudioClip(Meditation meditation, AudioSource source, Action? audioLoadedCallback, bool shouldLoop, bool shouldPlay)
    {
        if (source.clip != null) source.Stop();
        string clipName = MeditationClipName(meditation);
        source.playOnAwake = false;
        source.clip = ClipFromPack(MeditationPack(meditation), clipName);
        source.loop = shouldLoop;
        if (shouldPlay) source.Play();
        audioLoadedCallback?.Invoke();
    }

    /// <summary>The pack entry of a meditation's narration: its file name less a ".mp3" or ".wav" extension.</summary>
    internal static string MeditationClipName(Meditation meditation)
    {
        string clipName = meditation.FileName;
        if (clipName.Contains(".mp3", StringComparison.Ordinal) || clipName.Contains(".wav", StringComparison.Ordinal))
            clipName = clipName.Length >= 4 ? clipName[..^4] : "";
        return clipName;
    }

    /// <summary>True when the pack a meditation's flags choose holds its narration, so a session can play it without a download.</summary>
    internal static bool HasMeditationClip(Meditation meditation)
    {
        string clipName = MeditationClipName(meditation);
        return clipName.Length > 0 && MeditationPack(meditation) is { } pack && pack.TryGetEntry(clipName, out _);
    }

    /// <summary>The meditation-audio pack a meditation's flags name; the lowest-numbered of the second to sixth wins.</summary>
    internal static ContentPack? MeditationPack(Meditation meditation)
    {
        var root = Overlord.Instance;
        if (root == null) return null;
        if (meditation.IsInSecondMeditationAudioAssetBundle) return root.loadedMeditationAudioAssetBundle2;
        if (meditation.IsInThirdMeditationAudioAssetBundle) return root.loadedMeditationAudioAssetBundle3;
        if (meditation.IsInFourthMeditationAudioAssetBundle) return root.loadedMeditationAudioAssetBundle4;
        if (meditation.IsInFifthMeditationAudioAssetBundle) return root.loadedMeditationAudioAssetBundle5;
        if (meditation.IsInSixthMeditationAudioAssetBundle) return root.loadedMeditationAudioAssetBundle6;
        return root.loadedMeditationAudioAssetBundle;
    }

    /// <summary>A clip of that name from a pack; null, with one Warning, when the pack or the entry is not there.</summary>
    internal static AudioClip? ClipFromPack(ContentPack? pack, string clipName)
    {
        if (pack == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"AudioManager: no content pack is open for the clip '{clipName}'.");
            return null;
        }
        if (clipName.Length == 0 || !pack.TryGetEntry(clipName, out var entry))
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"AudioManager: {pack.Name} has no clip '{clipName}'.");
            return null;
        }
        return AudioClip.FromSource(clipName, () => pack.OpenStream(entry.Name) ?? throw new IOException($"{pack.Name} could not open '{entry.Name}'"));
    }

    private IEnumerator RetrieveAndAssignClip(string fileName, AudioSource source, string name, Action? audioLoadedCallback, bool shouldLoop, bool shouldPlay)
    {
        if (source.clip != null)
        {
            source.Stop();
            source.clip = null;
        }
        // The file is decoded off the main thread; the routine picks the clip up once it is ready.
        var load = Task.Run(() => File.Exists(fileName) ? AudioClip.FromFile(fileName) : null);
        while (!load.IsCompleted) yield return null;
        var clip = load.IsCompletedSuccessfully ? load.Result : null;
        if (clip == null)
        {
            string error = load.Exception?.GetBaseException().Message ?? (File.Exists(fileName) ? "the file could not be decoded" : "file not found");
            Logger.Write(Enums.LoggingLevel.Error, nameof(AudioManager), "RetreiveAndAssignClip", $"file:///{fileName}: {error}");
            yield break;
        }
        source.playOnAwake = false;
        source.clip = clip;
        clip.name = name;
        source.loop = shouldLoop;
        if (shouldPlay)
        {
            EngineLog.Info("SHOULD PLAY!!!!");
            source.Play();
        }
        audioLoadedCallback?.Invoke();
    }
}
