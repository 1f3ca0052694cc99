using System.Numerics;

namespace Stillwend.Engine.Audio;

/// <summary>
/// The mixer's side of one audio source. Continuous settings are plain fields the main thread writes and the mixer
/// reads each block; starts, stops and seeks travel as commands so their order holds. Progress comes back through the
/// report fields.
/// </summary>
internal sealed class Voice
{
    // Written by the main thread, read by the mixer.
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public bool linearRolloff;
    public float reverbZoneMix = 1f;
    public float panStereo;
    public Vector3 position;
    public AudioMixer? mixer;
    public int groupIndex;
    public bool mute;

    // Mixer state.
    public AudioClip? clip;
    public StreamFeeder? feeder;
    public float[][]? channelData; // in-memory clip at the mixer rate, one array per channel
    public float[]? foldLeft, foldRight; // how each channel of a clip with more than two reaches the stereo bus
    public long dataFrames;
    public int channels;
    public double pos;             // in frames of data (memory) or of the source (stream); keeps counting across loops when streamed
    public int state;              // 0 stopped, 1 playing, 2 paused
    public float gain;             // start/stop/pause ramp, 0..1
    public float gainTarget;
    public bool stopWhenSilent;
    public bool pauseWhenSilent;
    public bool released;
    public int seq;
    public float lastVolume;
    public float lastL, lastR;
    public bool active;            // in the mixer's list
    public List<Command>? held;    // commands waiting behind the play of a clip still being prepared

    // Stream window: frames [bufStart, bufStart + bufCount) deinterleaved per channel.
    public float[][]? buf;
    public long bufStart;
    public int bufCount;
    public float[]? decodeScratch;

    // Reported back to the main thread.
    public long reportedFrame;     // frame within the clip at the clip's own rate
    public int reportedSeq;
    public int reportedEnded;      // seq of the play that ended by reaching the clip's end
    public int reportedFailed = -1; // seq of the play the decoder failed in (the voice fell silent)
}

internal enum CommandKind
{
    AddVoice,
    Play,
    Stop,
    Pause,
    Resume,
    Seek,
    Release,
    MixerTransition,
    MixerOverride,
    AttachMixer,
}

internal struct Command
{
    public CommandKind kind;
    public Voice? voice;
    public AudioClip? clip;
    public double seconds;
    public int seq;
    public AudioMixer? mixer;
    public float[]? targets;
    public float[]? cutoffs;
    public int group;
    public float value;
    public bool hasValue;
}
