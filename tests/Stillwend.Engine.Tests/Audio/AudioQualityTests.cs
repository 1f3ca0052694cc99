/*
 * Renders clips through the engine and measures the output for distortion, clicks, panning,
 * reverb, mixer gain and seek accuracy. Each test sets up sources on the fixture, plays them,
 * renders a block and reads samples from it, where frame i sits at index 2i for left and 2i + 1
 * for right. Most measurements skip the first frames, since a voice ramps up from silence and
 * gains take time to settle. Two tests look elsewhere: one inspects the resampler's filter tables
 * directly, the other the warnings logged for unreadable files.
 */
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Audio;

public class AudioQualityTests : IDisposable
{
    private readonly AudioFixture a = new();
    private const int Rate = AudioEngine.DefaultSampleRate;

    public void Dispose() => a.Dispose();

    /// <summary>Distortion plus noise of a rendered sine against the best-fitting sine of the same frequency, in dB.</summary>
    private static double ThdN(float[] stereo, int from, int count, double hz)
    {
        // Correlating the left channel with a sine and a cosine gives the amplitude of each, so
        // the fit holds whatever the phase or delay. The window must span many periods for the two
        // to be independent. What the fit leaves over is the error: -60 dB means a residual
        // amplitude one thousandth of the signal's.
        double ss = 0, sc = 0;
        for (int i = 0; i < count; i++)
        {
            double t = 2 * Math.PI * hz * (from + i) / Rate;
            ss += stereo[(from + i) * 2] * Math.Sin(t);
            sc += stereo[(from + i) * 2] * Math.Cos(t);
        }
        double bs = 2 * ss / count, bc = 2 * sc / count;
        double signal = 0, residual = 0;
        for (int i = 0; i < count; i++)
        {
            double t = 2 * Math.PI * hz * (from + i) / Rate;
            double fit = bs * Math.Sin(t) + bc * Math.Cos(t);
            signal += fit * fit;
            double e = stereo[(from + i) * 2] - fit;
            residual += e * e;
        }
        return 10 * Math.Log10(residual / signal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResamplingASineKeepsDistortionBelowMinus60Db(bool streamed)
    {
        // Float samples keep 16-bit rounding noise out of the measurement, leaving the resampler's
        // own error.
        var wav = AudioFixture.Wav(AudioFixture.Sine(1000, 22050, 1.0, amp: 0.5f), 1, 22050, bits: 32);
        var clip = AudioClip.FromBytes("sine", wav, stream: streamed)!;
        Assert.Equal(streamed, clip.IsStreamed);
        var s = a.Source(clip);
        s.Play();
        var out48 = a.Render(Rate / 2);
        Assert.True(ThdN(out48, 2000, 12000, 1000) < -60);
    }

    [Fact]
    public void RaisedPitchesShareAFewFilterTablesThatNeverAlias()
    {
        // An interface cue of random pitch between 0.8 and 1.2 meets a new read step nearly every time it plays.
        var tables = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Sweeps 401 steps. Tables are compared by reference, so the set counts distinct instances
        // rather than equal ones.
        for (int i = 0; i <= 400; i++)
        {
            double step = 0.8 + 0.4 * i / 400;
            var r = Resampler.For(step);
            tables.Add(r);
            // Reading faster than the source rate squeezes the usable band: at step 1.2 the cutoff
            // may be at most 0.92 / 1.2, about 0.767. The second check limits the lost treble,
            // allowing no less than about 0.724 there.
            double needed = step <= 1 ? 0.92 : 0.92 / step;
            Assert.True(r.Cutoff <= needed + 1e-12, $"step {step}: cutoff {r.Cutoff} passes above {needed}, which folds back");
            Assert.True(r.Cutoff >= needed / Math.Pow(2, 1.0 / 12) - 1e-12, $"step {step}: cutoff {r.Cutoff} is more than a semitone below {needed}");
        }
        // A step of 1.2 is about 3.2 semitones up, so one table for steps up to 1 and four
        // semitone bands above it make five.
        Assert.InRange(tables.Count, 1, 5);
        // 1.18 is about 2.9 semitones and the other step exactly 3, so a band must include its
        // upper edge.
        Assert.Same(Resampler.For(Math.Pow(2, 3.0 / 12)), Resampler.For(1.18));
    }

    [Theory]
    [InlineData(1.07f)]
    [InlineData(1.19f)]
    public void ACueAtARaisedPitchStaysClean(float pitch)
    {
        var s = a.Source(AudioClip.Create("tone", 1, Rate, AudioFixture.Sine(1000, Rate, 1.0, amp: 0.5f)));
        s.pitch = pitch;
        s.Play();
        var out48 = a.Render(Rate / 4);
        // The pitch scales the tone, so the fit must look for 1070 or 1190 Hz, not 1000.
        Assert.True(ThdN(out48, 1000, 8000, 1000 * pitch) < -60);
    }

    [Fact]
    public void LoopSeamHasNoJump()
    {
        // 50 whole periods of 441 Hz at 44.1 kHz, resampled to 48 kHz and looped.
        var s = a.Source(AudioClip.Create("loop", 1, 44100, AudioFixture.Sine(441, 44100, 50 / 441.0)));
        s.loop = true;
        s.Play();
        var out48 = a.Render(Rate / 2);
        float maxStep = 0;
        for (int i = 1000; i < out48.Length / 2; i++) maxStep = Math.Max(maxStep, Math.Abs(out48[i * 2] - out48[(i - 1) * 2]));
        // Amplitude times the phase advance per frame, about 0.029. A click at the seam would
        // exceed it by more than the 5% allowed.
        double expected = 0.5 * 2 * Math.PI * 441 / Rate; // largest step of a clean sine
        Assert.True(maxStep < expected * 1.05, $"step {maxStep} vs {expected}");
    }

    [Fact]
    public void SpatialSourcesPanByDirectionAndFadeWithDistance()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var right = a.Source(AudioClip.Create("t", 1, Rate, AudioFixture.Sine(300, Rate, 1)));
        right.spatialBlend = 1;
        right.transform.position = new Vector3(5, 0, 0);
        right.minDistance = 1;
        right.Play();
        var near = a.Render(Rate / 4);
        Assert.True(AudioFixture.Rms(near, 1) > 10 * AudioFixture.Rms(near, 0));
        // The offset counts floats, so 2000 skips 1000 frames. The later render skips twice as
        // many, giving the gain time to settle after the move.
        float nearLevel = AudioFixture.Rms(near.AsSpan(2000), 1);
        right.transform.position = new Vector3(20, 0, 0);
        var far = a.Render(Rate / 4);
        Assert.Equal(nearLevel / 4, AudioFixture.Rms(far.AsSpan(4000), 1), 2); // 1/d rolloff: 4 times as far, a quarter
    }

    [Fact]
    public void ReverbZoneAddsATailOnlyWhenActiveAndNear()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var zone = new GameObject("zone").AddComponent<AudioReverbZone>();
        zone.reverbPreset = AudioReverbPreset.Cave;
        float Tail()
        {
            var s = a.Source(AudioClip.Create("click", 1, Rate, AudioFixture.Sine(500, Rate, 0.1)));
            s.Play();
            // This render uses up the whole 0.1 s click, so the next one holds only what the
            // reverb adds.
            a.Render(Rate / 10);
            var tail = a.Render(Rate / 4);
            return AudioFixture.Rms(tail.AsSpan(2000), 0);
        }
        float inside = Tail();
        zone.transform.position = new Vector3(100, 0, 0);
        float far = Tail();
        // Moving the zone back first means that only its inactive state can explain the silence.
        zone.transform.position = Vector3.Zero;
        zone.gameObject.SetActive(false);
        float off = Tail();
        Assert.True(inside > 1e-3f, $"tail {inside}");
        Assert.True(far < 1e-5f && off < 1e-5f, $"far {far} off {off}");
    }

    [Fact]
    public void SnapshotTransitionsReachTheirTargetOnTime()
    {
        var mixer = AudioMixer.Parse("""
        { "name": "m", "master": { "name": "Master", "children": [ { "name": "Music", "volume": 0 } ] },
          "exposed": { "MusicVolume": "Music" },
          "snapshots": [ { "name": "Quiet", "volumes": { "Music": -20 } }, { "name": "Loud", "volumes": { "Music": 0 } } ] }
        """);
        a.Engine.Attach(mixer);
        // A constant signal makes each output sample a direct reading of the gain. Three seconds
        // outlast all the renders below.
        var s = a.Source(AudioClip.Create("dc", 1, Rate, Enumerable.Repeat(0.5f, Rate * 3).ToArray()));
        s.outputAudioMixerGroup = mixer.FindGroup("Music");
        s.Play();
        a.Render(Rate / 10);
        mixer.FindSnapshot("Quiet")!.TransitionTo(1f);
        var during = a.Render(Rate / 2);
        var after = a.Render(Rate / 2 + 512);
        // The middle of this buffer is frame 12000, a quarter of the way through the one-second
        // transition.
        Assert.InRange(during[during.Length / 2], 0.06f, 0.45f);          // on its way
        Assert.Equal(0.05f, after[after.Length - 2], 3);                  // -20 dB of 0.5 once the second is up
        Assert.True(mixer.SetFloat("MusicVolume", -80));
        var muted = a.Render(1024);
        // A plain -80 dB gain would leave 0.00005, which five decimals still show, so -80 has to
        // mute.
        Assert.Equal(0f, muted[^2], 5);
        Assert.True(mixer.GetFloat("MusicVolume", out var db) && db == -80);
        Assert.True(a.Engine.GetLevel(mixer.FindGroup("Music")) < 0.05f);
    }

    [Fact]
    public void StreamedAndInMemoryClipsLandOnTheSameSamples()
    {
        var samples = AudioFixture.Sine(123, Rate, 2.0, channels: 2);
        var wav = AudioFixture.Wav(samples, 2, Rate, bits: 24);
        var mem = a.Source(AudioClip.FromBytes("m", wav, stream: false)!, "mem");
        var str = a.Source(AudioClip.FromBytes("s", wav, stream: true)!, "str");
        // Panning the clips to opposite sides lets one render carry both: in-memory on the left,
        // streamed on the right.
        mem.panStereo = -1;
        str.panStereo = 1;
        mem.Play();
        str.Play();
        a.Render(Rate / 2);
        mem.time = 1.25f;
        str.time = 1.25f;
        var o = a.Render(4096);
        for (int i = 300; i < 4096; i++) Assert.Equal(o[i * 2], o[i * 2 + 1], 4);
        // The sides could agree and both be wrong, so this compares one frame with the source: 300
        // frames past the seek target, frame 60300.
        Assert.Equal(samples[(int)(1.25 * Rate + 300) * 2], o[300 * 2], 3);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var wav = AudioFixture.Wav(AudioFixture.Sine(440, 8000, 0.5), 1, 8000);
        // The file holds 8000 data bytes but claims a million. The truncated case below stops at
        // byte 30, inside the format chunk.
        var lying = AudioFixture.Wav(AudioFixture.Sine(440, 8000, 0.5), 1, 8000, claimedDataBytes: 1_000_000);
        var ogg = "OggS"u8.ToArray().Concat(Enumerable.Repeat((byte)7, 500)).ToArray();
        var mp3 = new byte[] { 0xFF, 0xFB, 0x90, 0x64 }.Concat(new byte[100]).ToArray(); // a 417-byte frame cut short
        return new TheoryData<string, byte[]>
        {
            { "lying WAV header", lying },
            { "truncated WAV", wav[..30] },
            { "corrupt Ogg", ogg },
            { "truncated MP3", mp3 },
            { "not audio", "hello world, not audio"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveOneWarningAndNoClip(string name, byte[] bytes)
    {
        Assert.Null(AudioClip.FromBytes(name, bytes));
        // The case name doubles as the clip name, which the warning must contain exactly once in
        // the log.
        Assert.Single(a.T.Log, e => e.Level == Logging.LogLevel.Warning && e.Message.Contains(name));
    }
}
