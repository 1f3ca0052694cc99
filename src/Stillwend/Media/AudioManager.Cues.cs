/*
 * Starts menu, interface and category-name sounds and reports when a cue's source has stopped.
 * TriggerSound maps a cue to its source and hands it to PlaySound, directly or through
 * PlayInterface or PlayMenuMusic. PlaySound restarts the source and queues the callback under it
 * in finishedPlayingCallbacks. CheckForCallbacks polls that table, so a callback runs only while
 * that routine is running, never straight from the moment the sound ends.
 */
using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend;

public sealed partial class AudioManager
{
    /// <summary>Key of the stored menu-music choice: -1 or 0 random, 1 to 3 a track, 4 off.</summary>
    public const string MenuMusicToggleIndexKey = "menuMusicToggleIndex";

    /// <summary>
    /// PlayInterface draws a new pitch from this range on each play; the cues that call PlaySound
    /// directly pass 1 and 1 and keep a fixed pitch.
    /// </summary>
    private const float InterfacePitchLow = 0.8f, InterfacePitchHigh = 1.2f;

    /// <summary>
    /// Holds the callbacks of one check outside the table, because a callback may call TriggerSound
    /// and add a source, and a dictionary must not gain keys while it is enumerated.
    /// </summary>
    private readonly List<Action> dueCallbacks = new();

    /// <summary>Plays the source of a cue; the callback, when given, runs once within 0.2 s after that source stops.</summary>
    public void TriggerSound(Enums.SoundCue cue, bool shouldLoop, Action? finishedPlayingCallback = null)
    {
        switch (cue)
        {
            case Enums.SoundCue.IntroSound: PlaySound(IntroSound, 1f, 1f, shouldLoop, finishedPlayingCallback); break;
            // The callback is dropped, not deferred, when a track is already playing or the stored
            // choice selects none.
            case Enums.SoundCue.MenuMusic: PlayMenuMusic(shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.WindSound: PlaySound(WindSound, 1f, 1f, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Select: PlayInterface(Select, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Back: PlayInterface(Back, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.PageButton: PlayInterface(PageButton, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Directional: PlayInterface(Directional, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.OnHover:
                EngineLog.Info("Playing OnHover sound");
                PlayInterface(OnHover, shouldLoop, finishedPlayingCallback);
                break;
            case Enums.SoundCue.OffHover: PlayInterface(OffHover, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Pause: PlayInterface(Pause, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Resume: PlayInterface(Resume, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Achievement: PlaySound(AchievementAudio, 1f, 1f, shouldLoop, finishedPlayingCallback); break;
            case Enums.SoundCue.Transition: PlayInterface(TransitionSound, shouldLoop, finishedPlayingCallback); break;
        }
    }

    /// <summary>Stops the three menu-music tracks.</summary>
    public void StopMenuMusic()
    {
        // Stopping does not remove queued callbacks: the next check finds the source silent and
        // runs them, just as after a natural end.
        MenuMusic1?.Stop();
        MenuMusic2?.Stop();
        MenuMusic3?.Stop();
    }

    /// <summary>Speaks the category's name on its own source, once.</summary>
    public void PlayMeditationCategoryName(MeditationCategory category)
    {
        if (MeditationCategoryName == null) return;
        MeditationCategoryName.Stop();
        MeditationCategoryName.clip = BuiltInAudio.Load(category.AudioOfName);
        MeditationCategoryName.loop = false;
        MeditationCategoryName.Play();
    }

    /// <summary>The common play step: restart the source at a pitch in the range and register the callback.</summary>
    internal void PlaySound(AudioSource? audio, float pitchLow, float pitchHigh, bool shouldLoop, Action? finishedPlayingCallback)
    {
        // Returning before registration means a cue without a source never runs its callback.
        if (audio == null) return;
        audio.Stop();
        audio.loop = shouldLoop;
        audio.pitch = pitchLow == pitchHigh ? pitchLow : Rng.Range(pitchLow, pitchHigh);
        if (finishedPlayingCallback != null)
        {
            // Callbacks pile up per source: a cue triggered twice before a check finds it stopped
            // runs both of them then. A looping source holds its callbacks until something stops
            // it.
            if (!finishedPlayingCallbacks.TryGetValue(audio, out var list)) finishedPlayingCallbacks[audio] = list = new List<Action>();
            list.Add(finishedPlayingCallback);
        }
        audio.Play();
    }

    private void PlayInterface(AudioSource? audio, bool shouldLoop, Action? callback) => PlaySound(audio, InterfacePitchLow, InterfacePitchHigh, shouldLoop, callback);

    private void PlayMenuMusic(bool shouldLoop, Action? callback)
    {
        // A changed choice is therefore not heard until the current track has stopped and the cue
        // is triggered again.
        if (IsPlaying(MenuMusic1) || IsPlaying(MenuMusic2) || IsPlaying(MenuMusic3)) return;
        var prefs = Preferences.Current;
        int index = prefs.HasKey(MenuMusicToggleIndexKey) ? prefs.GetInt(MenuMusicToggleIndexKey, -1) : -1;
        AudioSource? track;
        if (index is -1 or 0)
        {
            // One draw picks the track: 0.2 gives MenuMusic1, 0.5 gives MenuMusic2 and 0.9 gives
            // MenuMusic3.
            float r = Rng.value;
            track = r < 0.33f ? MenuMusic1 : r < 0.66f ? MenuMusic2 : MenuMusic3;
        }
        else
        {
            track = index switch
            {
                1 => MenuMusic1,
                2 => MenuMusic2,
                3 => MenuMusic3,
                _ => null, // 4 is "off"; anything else is not a track
            };
        }
        PlaySound(track, 1f, 1f, shouldLoop, callback);
    }

    private static bool IsPlaying(AudioSource? source) => source != null && source.isPlaying;

    /// <summary>Runs the callbacks of sources that have stopped, every <see cref="timeBetweenCallbackChecks"/> seconds.</summary>
    private IEnumerator CheckForCallbacks()
    {
        // The interval is read once here, so changing the field later does not affect a routine
        // already running.
        var wait = new WaitForSeconds(timeBetweenCallbackChecks);
        while (true)
        {
            dueCallbacks.Clear();
            foreach (var (source, list) in finishedPlayingCallbacks)
            {
                // A source that is no longer alive counts as finished, so its callbacks still run
                // instead of waiting forever.
                if (list.Count == 0 || (source.Alive() && source.isPlaying)) continue;
                dueCallbacks.AddRange(list);
                // Emptied before the callbacks run, so one that replays the same source queues its
                // new callback for a later check instead of losing it.
                list.Clear();
            }
            var world = gameObject.World ?? World.Current;
            for (int i = 0; i < dueCallbacks.Count; i++)
            {
                if (world != null) world.SafeInvoke(dueCallbacks[i], nameof(AudioManager), gameObject.name);
                else dueCallbacks[i]();
            }
            dueCallbacks.Clear();
            yield return wait;
        }
    }
}
