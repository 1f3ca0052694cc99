using System.Numerics;
using System.Runtime.CompilerServices;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Mixes every playing source into interleaved stereo float frames. Deterministic: the same calls give the same
/// samples. The desktop pulls it from its audio thread; with no sound device the engine pulls it each frame by the
/// frame's delta, so clip times follow engine time on manual and fast clocks. Mono clips play on both sides; clips
/// with more than two channels are folded to stereo with the usual downmix gains (<see cref="ChannelFold"/>). A
/// decoder that fails while a voice plays silences that voice with one Error; the mix goes on.
/// </summary>
public sealed partial class AudioEngine : IFrameSystem, IWorldService
{
    public const int DefaultSampleRate = 48000;
    private const int Block = 512;
    private const int RampFrames = 240; // 5 ms at 48 kHz

    private readonly SpscQueue<Command> commands = new(1 << 14);
    private readonly List<Voice> holding = new(); // voices whose commands wait for a clip being prepared
    private readonly Queue<Command> released = new();
    private readonly List<Voice> voices = new();
    private readonly List<MixerState> mixers = new();
    // Buses are planar: the left channel in [0, Block), the right in [Block, 2 * Block).
    internal const int Stride = Block;
    private readonly float[] dryBus = new float[Block * 2];
    private readonly float[] reverbSend = new float[Block * 2];
    private readonly float[] window = new float[Resampler.Taps];
    private readonly Freeverb reverb;
    private float[] pullBuffer = new float[4096 * 2];
    private double pullRemainder;
    private bool loggedNoDevice;
    private bool loggedQueueFull;
    private World? world;

    public AudioEngine() : this(DefaultSampleRate) { }

    public AudioEngine(int sampleRate)
    {
        SampleRate = sampleRate;
        reverb = new Freeverb(sampleRate);
    }

    public static AudioEngine Current => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<AudioEngine>();

    public int SampleRate { get; }

    /// <summary>
    /// When true (the default) clips made by <see cref="AudioClip.Prepare"/> in this world are opened and decoded on a
    /// worker thread; a host that renders the mix by hand in step with a manual clock turns it off, so every clip is
    /// ready the moment it is made and plays from the block it was asked for.
    /// </summary>
    public bool PrepareClipsInBackground { get; set; } = true;

    /// <summary>Set by a host that streams the mix to a sound card from its own thread; the engine then stops pulling.</summary>
    public bool DeviceAttached { get; set; }

    /// <summary>When false the engine never pulls by itself (tests call <see cref="Render"/> directly).</summary>
    public bool AutoPull { get; set; } = true;

    /// <summary>Receives what the engine pulled itself, for tests and tools that want to hear the headless mix.</summary>
    public Action<float[], int>? PulledAudio { get; set; }

    /// <summary>Frames rendered since the engine was made.</summary>
    public long FramesRendered { get; private set; }

    void IWorldService.Attach(World w)
    {
        world = w;
        w.AddSystem(FramePhase.EndOfFrame, this);
    }

    // ---- main-thread side -----------------------------------------------------------------------------------

    internal void Post(in Command c)
    {
        if (commands.TryEnqueue(c)) return;
        if (!DeviceAttached)
        {
            // Pulled on this thread: make room by mixing nothing, then try again.
            ProcessCommands();
            if (commands.TryEnqueue(c)) return;
        }
        if (!loggedQueueFull)
        {
            loggedQueueFull = true;
            EngineLog.Error("Audio command queue is full; a command was dropped");
        }
    }

    internal Voice CreateVoice()
    {
        var v = new Voice();
        Post(new Command { kind = CommandKind.AddVoice, voice = v });
        return v;
    }

    /// <summary>Plays the mixer's groups through this engine.</summary>
    public void Attach(AudioMixer mixer)
    {
        if (mixer.engine == this) return;
        mixer.engine = this;
        mixer.Prepare();
        Post(new Command { kind = CommandKind.AttachMixer, mixer = mixer });
    }

    internal void SetGroupOverride(AudioMixer mixer, int group, float? db)
        => Post(new Command { kind = CommandKind.MixerOverride, mixer = mixer, group = group, value = db ?? 0, hasValue = db.HasValue });

    internal void TransitionMixer(AudioMixer mixer, float[] targets, float[] cutoffs, float seconds)
        => Post(new Command { kind = CommandKind.MixerTransition, mixer = mixer, targets = targets, cutoffs = cutoffs, seconds = seconds });

    internal float CurrentGroupDb(AudioMixer mixer, int group)
    {
        foreach (var m in mixers)
            if (m.mixer == mixer) return Volatile.Read(ref m.reportedDb[group]);
        return mixer.Groups[group].volume;
    }

    /// <summary>Running level (RMS, 0..1) of a mixer group's output, or of the master mix when none is given.</summary>
    public float GetLevel(AudioMixerGroup? group = null)
    {
        if (group?.audioMixer is { } mixer)
            foreach (var m in mixers)
                if (m.mixer == mixer) return Volatile.Read(ref m.levels[group.index]);
        return Volatile.Read(ref masterLevel);
    }

    private float masterLevel;

    public void Tick(World w)
    {
        SyncFromScene();
        AudioSource.PollAll(this);
        if (DeviceAttached || !AutoPull) return;
        if (!loggedNoDevice)
        {
            loggedNoDevice = true;
            EngineLog.Info("No audio device: the mix is pulled each frame by the frame's time");
        }
        double wanted = w.UnscaledDeltaTime * SampleRate + pullRemainder;
        int frames = (int)wanted;
        pullRemainder = wanted - frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, pullBuffer.Length / 2);
            Render(pullBuffer.AsSpan(0, n * 2));
            PulledAudio?.Invoke(pullBuffer, n);
            frames -= n;
        }
        AudioSource.PollAll(this);
    }

    // ---- mixing --------------------------------------------------------------------------------------------

    /// <summary>Mixes the next frames into an interleaved stereo buffer (its length is twice the frames).</summary>
    public void Render(Span<float> output)
    {
        ProcessCommands();
        int total = output.Length / 2;
        int done = 0;
        while (done < total)
        {
            int n = Math.Min(Block, total - done);
            RenderBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
        FramesRendered += total;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBlock(Span<float> output, int n)
    {
        var dry = dryBus;
        var send = reverbSend;
        Array.Clear(dry);
        Array.Clear(send);
        foreach (var m in mixers) m.ClearBuffers();

        float influence = ReverbInfluence;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.state == 0 && v.gain <= 0) continue;
            RenderVoice(v, TargetBus(v, dry), send, v.reverbZoneMix * influence, n);
        }
        RemoveReleasedVoices();

        foreach (var m in mixers) m.Mix(dry, n, SampleRate);
        reverb.Process(send, dry, n, ReverbWet);

        float sum = 0;
        float master = Math.Clamp(AudioListener.volume, 0f, 1f);
        for (int f = 0; f < n; f++)
        {
            float l = Math.Clamp(dry[f] * master, -1f, 1f);
            float r = Math.Clamp(dry[Stride + f] * master, -1f, 1f);
            output[f * 2] = l;
            output[f * 2 + 1] = r;
            sum += l * l + r * r;
        }
        float rms = MathF.Sqrt(sum / (n * 2));
        Volatile.Write(ref masterLevel, masterLevel * 0.8f + rms * 0.2f);
    }

    private float[] TargetBus(Voice v, float[] dry)
    {
        if (v.mixer != null)
            foreach (var m in mixers)
                if (m.mixer == v.mixer) return m.GroupBuffer(v.groupIndex);
        return dry;
    }

    private void RemoveReleasedVoices()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.released || v.gain > 0) continue;
            v.feeder?.Dispose();
            v.feeder = null;
            v.active = false;
            voices[i] = voices[^1];
            voices.RemoveAt(voices.Count - 1);
        }
    }

    /// <summary>
    /// Applies the queued commands in order. A play of a clip still being prepared waits, with the later commands of
    /// its voice behind it, until the clip is ready; the mixer never waits for a decoder and other voices go on.
    /// </summary>
    private void ProcessCommands()
    {
        if (holding.Count > 0) ReleaseHeld();
        while (NextCommand(out var c))
        {
            var v = c.voice;
            switch (c.kind)
            {
                case CommandKind.AddVoice:
                    if (v != null && !v.active) { v.active = true; voices.Add(v); }
                    break;
                case CommandKind.Play:
                    if (v == null || c.clip == null) break;
                    StartVoice(v, c.clip, c.seconds, c.seq);
                    break;
                case CommandKind.Stop:
                    if (v == null) break;
                    v.gainTarget = 0;
                    v.stopWhenSilent = true;
                    v.pauseWhenSilent = false;
                    if (v.state == 2) { v.state = 0; v.gain = 0; }
                    v.seq = c.seq;
                    break;
                case CommandKind.Pause:
                    if (v == null || v.state != 1) break;
                    v.gainTarget = 0;
                    v.pauseWhenSilent = true;
                    break;
                case CommandKind.Resume:
                    if (v == null || v.clip == null) break;
                    if (v.state == 2 || v.pauseWhenSilent)
                    {
                        v.state = 1;
                        v.pauseWhenSilent = false;
                        v.gainTarget = 1;
                    }
                    break;
                case CommandKind.Seek:
                    if (v?.clip == null) break;
                    v.seq = c.seq;
                    SeekVoice(v, c.seconds);
                    Volatile.Write(ref v.reportedSeq, c.seq);
                    break;
                case CommandKind.Release:
                    if (v == null) break;
                    v.released = true;
                    v.gainTarget = 0;
                    v.stopWhenSilent = true;
                    if (v.state != 1) v.gain = 0;
                    break;
                case CommandKind.AttachMixer:
                    if (c.mixer != null) mixers.Add(new MixerState(c.mixer, SampleRate, Stride));
                    break;
                case CommandKind.MixerOverride:
                    foreach (var m in mixers)
                        if (m.mixer == c.mixer) m.SetOverride(c.group, c.hasValue ? c.value : null);
                    break;
                case CommandKind.MixerTransition:
                    foreach (var m in mixers)
                        if (m.mixer == c.mixer) m.Transition(c.targets!, c.cutoffs!, c.seconds, SampleRate);
                    break;
            }
        }
    }

    private bool NextCommand(out Command c)
    {
        if (released.Count > 0)
        {
            c = released.Dequeue();
            return true;
        }
        while (commands.TryDequeue(out c))
        {
            if (c.voice is not { } v || !(v.held is { Count: > 0 } || c.kind == CommandKind.Play && c.clip is { IsReady: false })) return true;
            if (v.held == null) v.held = new List<Command>();
            if (v.held.Count == 0) holding.Add(v);
            v.held.Add(c);
        }
        return false;
    }

    /// <summary>Hands the held commands of each voice whose clip is now ready, up to the next play still waiting, to <see cref="NextCommand"/>.</summary>
    private void ReleaseHeld()
    {
        for (int i = holding.Count - 1; i >= 0; i--)
        {
            var held = holding[i].held!;
            int done = 0;
            while (done < held.Count && !(held[done].kind == CommandKind.Play && held[done].clip is { IsReady: false })) released.Enqueue(held[done++]);
            held.RemoveRange(0, done);
            if (held.Count == 0) holding.RemoveAt(i);
        }
    }

    private void StartVoice(Voice v, AudioClip clip, double seconds, int seq)
    {
        if (clip.samples == 0)
        {
            // A prepared clip that turned out to hold no audio (its Warning is given): the play ends at once.
            v.state = 0;
            v.gain = v.gainTarget = 0;
            v.seq = seq;
            Volatile.Write(ref v.reportedSeq, seq);
            Volatile.Write(ref v.reportedEnded, seq);
            return;
        }
        if (v.clip != clip || v.feeder == null && clip.IsStreamed)
        {
            v.feeder?.Dispose();
            v.feeder = null;
            v.clip = clip;
            v.channels = clip.channels;
            v.foldLeft = clip.FoldLeft;
            v.foldRight = clip.FoldRight;
            if (clip.IsStreamed)
            {
                try { v.feeder = new StreamFeeder(clip.OpenReader()); }
                catch (Exception e)
                {
                    EngineLog.Warning($"Audio clip '{clip.name}' could not be streamed: {e.Message}");
                    v.clip = null;
                    v.state = 0;
                    Volatile.Write(ref v.reportedFailed, seq);
                    return;
                }
                v.channelData = null;
                v.dataFrames = clip.samples;
                EnsureStreamBuffers(v);
            }
            else
            {
                v.channelData = clip.ChannelsAt(SampleRate);
                v.dataFrames = v.channelData[0].Length;
            }
        }
        v.seq = seq;
        v.state = 1;
        v.gain = 0;
        v.gainTarget = 1;
        v.stopWhenSilent = false;
        v.pauseWhenSilent = false;
        v.lastVolume = v.volume;
        SeekVoice(v, seconds);
        Volatile.Write(ref v.reportedSeq, seq);
    }

    /// <summary>
    /// A decoder failed while the voice played: the voice falls silent with one Error naming its clip, and the rest
    /// of the mix goes on. The clip's next play opens a fresh decoder. A voice already told to stop is only fading
    /// out, and its source may rightly be gone (a pack closed with the clip's owner): it ends without a line.
    /// </summary>
    private static void FailVoice(Voice v, Exception e)
    {
        if (v.state == 1) EngineLog.Error($"Audio clip '{v.clip?.name}' stopped: its decoder failed ({e.GetType().Name}: {e.Message})");
        v.feeder?.Dispose();
        v.feeder = null;
        v.state = 0;
        v.gain = 0;
        v.gainTarget = 0;
        v.stopWhenSilent = v.pauseWhenSilent = false;
        v.pos = 0;
        v.bufStart = 0;
        v.bufCount = 0;
        Volatile.Write(ref v.reportedFrame, 0);
        Volatile.Write(ref v.reportedFailed, v.seq);
    }

    private void SeekVoice(Voice v, double seconds)
    {
        var clip = v.clip!;
        double clipFrame = double.IsNaN(seconds) ? 0 : Math.Clamp(seconds * clip.frequency, 0, Math.Max(0, clip.samples - 1));
        if (clip.IsStreamed)
        {
            if (v.feeder == null) return;
            long f = (long)clipFrame;
            v.pos = f;
            v.bufStart = f;
            v.bufCount = 0;
            v.feeder.Loop = v.loop;
            try { v.feeder.Seek(f); }
            catch (Exception e)
            {
                FailVoice(v, e);
                return;
            }
        }
        else
        {
            v.pos = clipFrame * v.dataFrames / Math.Max(1, clip.samples);
        }
        Volatile.Write(ref v.reportedFrame, (long)clipFrame);
    }

    private static void EnsureStreamBuffers(Voice v)
    {
        const int cap = 8192;
        if (v.buf == null || v.buf.Length != v.channels)
        {
            v.buf = new float[v.channels][];
            for (int c = 0; c < v.channels; c++) v.buf[c] = new float[cap];
            v.decodeScratch = new float[2048 * v.channels];
        }
    }
}
