using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Audio;

public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
}

/// <summary>
/// Plays a clip through the mixer. Play starts from 0 (also when paused or playing) and reads as playing from within
/// the call; Pause and UnPause hold and resume; Stop rewinds; a clip that plays to its end (not looping) reads as not
/// playing with time 0. Starts, stops, pauses and sudden volume changes are ramped so nothing clicks; disabling or
/// destroying the object stops it, ramped.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private Voice? voice;
    private AudioEngine? engine;
    private int seq;
    private int state; // 0 stopped, 1 playing, 2 paused
    private double timeWhenStopped;
    private double playStartSeconds;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            if (state != 0) Stop();
            clipValue = value;
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            if (voice != null) voice.volume = volumeValue;
        }
    }

    public float pitch { get; set; } = 1f;

    public bool loop { get; set; }

    public bool mute { get; set; }

    public bool playOnAwake { get; set; } = true;

    /// <summary>0 plays flat in both ears, 1 places the sound at the object.</summary>
    public float spatialBlend { get; set; }

    public float minDistance { get; set; } = 1f;

    public float maxDistance { get; set; } = 500f;

    public AudioRolloffMode rolloffMode { get; set; }

    /// <summary>How much of the source goes to the reverb zones, 0..1.1.</summary>
    public float reverbZoneMix { get; set; } = 1f;

    /// <summary>Left-right placement of a flat sound, -1..1.</summary>
    public float panStereo { get; set; }

    /// <summary>The mixer group the source plays into; none plays straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public int priority { get; set; } = 128;

    public bool isPlaying => state == 1;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get => (float)timeAsDouble;
        set => timeAsDouble = value;
    }

    public double timeAsDouble
    {
        get
        {
            if (state == 0 || voice == null || clipValue == null) return timeWhenStopped;
            if (Volatile.Read(ref voice.reportedSeq) != seq) return playStartSeconds;
            return Volatile.Read(ref voice.reportedFrame) / (double)clipValue.frequency;
        }
        set
        {
            if (clipValue == null) return;
            // A clip still being prepared is not waited for: the mixer clamps the position once the clip is ready.
            double t = double.IsNaN(value) ? 0 : clipValue.IsReady ? Math.Clamp(value, 0, clipValue.lengthAsDouble) : Math.Max(0, value);
            if (state == 0)
            {
                timeWhenStopped = t;
                return;
            }
            seq++;
            playStartSeconds = t;
            Engine().Post(new Command { kind = CommandKind.Seek, voice = EnsureVoice(), seconds = t, seq = seq });
            voice!.reportedSeq = -1;
        }
    }

    /// <summary>Position in frames of the clip.</summary>
    public int timeSamples
    {
        get => clipValue == null ? 0 : (int)(timeAsDouble * clipValue.frequency);
        set { if (clipValue != null) timeAsDouble = value / (double)clipValue.frequency; }
    }

    private AudioEngine Engine() => engine ??= gameObject.World?.Service<AudioEngine>() ?? AudioEngine.Current;

    private Voice EnsureVoice()
    {
        if (voice == null)
        {
            voice = Engine().CreateVoice();
            Engine().sources.Add(this);
        }
        Push(voice);
        return voice;
    }

    public void Play()
    {
        // A clip with no frames has nothing to play; one still being prepared starts in the mixer once it is ready.
        if (clipValue == null || !IsAlive || clipValue.IsReady && clipValue.samples == 0) return;
        var v = EnsureVoice();
        seq++;
        state = 1;
        double start = timeWhenStopped;
        timeWhenStopped = 0;
        playStartSeconds = start;
        v.reportedSeq = -1;
        Engine().Post(new Command { kind = CommandKind.Play, voice = v, clip = clipValue, seconds = start, seq = seq });
    }

    /// <summary>Plays a clip once over whatever the source plays, at a volume scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        var go = new GameObject("OneShot " + oneShot.name);
        go.transform.position = transform.position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = oneShot;
        s.volume = volumeValue * volumeScale;
        s.spatialBlend = spatialBlend;
        s.outputAudioMixerGroup = outputAudioMixerGroup;
        s.Play();
        Destroy(go, oneShot.length / Math.Max(0.01f, Math.Abs(pitch)) + 0.1f);
    }

    public void Pause()
    {
        if (state != 1 || voice == null) return;
        state = 2;
        Engine().Post(new Command { kind = CommandKind.Pause, voice = voice, seq = seq });
    }

    /// <summary>Resumes a paused source; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (state != 2 || voice == null) return;
        state = 1;
        Engine().Post(new Command { kind = CommandKind.Resume, voice = voice, seq = seq });
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        timeWhenStopped = 0;
        if (state == 0 || voice == null) { state = 0; return; }
        state = 0;
        seq++;
        Engine().Post(new Command { kind = CommandKind.Stop, voice = voice, seq = seq });
    }

    protected internal override void OnEnable()
    {
        if (clipValue == null) return;
        // The voice is made as the source comes into the scene, so a first play later on (a far thunder clap, a cue)
        // makes nothing in the middle of a frame.
        if (IsAlive) EnsureVoice();
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (voice != null)
        {
            Engine().Post(new Command { kind = CommandKind.Release, voice = voice });
            Engine().sources.Remove(this);
            voice = null;
        }
        state = 0;
    }

    protected internal override void OnCloned(ObjectRemap remap)
    {
        voice = null;
        engine = null;
        state = 0;
        seq = 0;
    }

    /// <summary>Copies settings the mixer reads continuously.</summary>
    private void Push(Voice v)
    {
        v.volume = volumeValue;
        v.pitch = pitch;
        v.loop = loop;
        v.mute = mute;
        v.spatialBlend = Math.Clamp(spatialBlend, 0f, 1f);
        v.minDistance = minDistance;
        v.maxDistance = maxDistance;
        v.linearRolloff = rolloffMode == AudioRolloffMode.Linear;
        v.reverbZoneMix = Math.Clamp(reverbZoneMix, 0f, 1.1f);
        v.panStereo = panStereo;
        v.mixer = outputAudioMixerGroup?.audioMixer;
        v.groupIndex = outputAudioMixerGroup?.index ?? 0;
        if (v.mixer != null && v.mixer.engine != Engine()) Engine().Attach(v.mixer);
        if (gameObject != null) v.position = transform.position;
    }

    /// <summary>Copies every live source's settings and position to its voice; once a frame, before mixing.</summary>
    internal static void SyncAll(AudioEngine e)
    {
        var live = e.sources;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s.voice != null && s.IsAlive) s.Push(s.voice);
        }
    }

    /// <summary>Reads back which sources reached the end of their clip.</summary>
    internal static void PollAll(AudioEngine e)
    {
        var live = e.sources;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s.voice == null || s.state != 1) continue;
            if (Volatile.Read(ref s.voice.reportedEnded) == s.seq && !s.loop || Volatile.Read(ref s.voice.reportedFailed) == s.seq)
            {
                s.state = 0;
                s.timeWhenStopped = 0;
            }
        }
    }

    /// <summary>The world position the source plays from.</summary>
    public Vector3 Position => transform.position;
}
