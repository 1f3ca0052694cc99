using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Tests.Audio;

public class PreparedClipTests
{
    private const int Rate = AudioEngine.DefaultSampleRate;

    // At the mixer's own rate nothing is resampled, so an in-memory and a streamed play give the same samples.
    private static readonly byte[] Tone = AudioFixture.Wav(AudioFixture.Sine(440, Rate, 0.5, channels: 2), 2, Rate, bits: 32);

    /// <summary>Plays a clip in a fresh world and renders it; with <paramref name="replay"/> it is stopped, let fall silent and played again.</summary>
    private static float[] Play(Func<AudioClip> make, int frames, bool replay = false)
    {
        using var a = new AudioFixture();
        var source = a.Source(make());
        source.Play();
        if (!replay) return a.Render(frames);
        a.Render(frames);
        source.Stop();
        a.Render(4096);
        source.Play();
        return a.Render(frames);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void APreparedClipPlaysExactlyAsOneOpenedAtOnce(bool streamed, bool replay)
    {
        var reference = Play(() => AudioClip.FromBytes("tone", Tone, stream: false)!, 12000);
        var prepared = AudioClip.Prepare("tone", () => new MemoryStream(Tone, writable: false), streamed);

        Assert.Equal((2, Rate, Rate / 2L, streamed), (prepared.channels, prepared.frequency, prepared.samples, prepared.IsStreamed));
        Assert.True(prepared.IsReady);
        // The first play of a streamed clip uses the decoder it was opened with; a later play opens its own.
        Assert.Equal(reference, Play(() => prepared, 12000, replay));
    }

    [Fact]
    public void APreparedClipIsOpenedOnlyWhenFirstPlayedOrMeasured()
    {
        var reference = Play(() => AudioClip.FromBytes("tone", Tone, stream: false)!, 6000);
        using var a = new AudioFixture();
        int opened = 0;
        Stream Open()
        {
            Interlocked.Increment(ref opened);
            return new MemoryStream(Tone, writable: false);
        }
        var played = AudioClip.Prepare("played", Open, stream: false);
        var measured = AudioClip.Prepare("measured", Open, stream: false);

        // A worker that took the clips at once would have opened them by now.
        Assert.False(SpinWait.SpinUntil(() => Volatile.Read(ref opened) > 0, TimeSpan.FromMilliseconds(250)));

        // Measuring does the work where it is asked for; the clip that is played is held until its worker is done.
        Assert.Equal(Rate / 2L, measured.samples);
        int afterMeasuring = Volatile.Read(ref opened);
        Assert.InRange(afterMeasuring, 1, 2);
        var source = a.Source(played);
        source.Play();
        Assert.True(SpinWait.SpinUntil(() => played.IsReady, TimeSpan.FromSeconds(30)));
        Assert.Equal(reference, a.Render(6000));
        Assert.True(Volatile.Read(ref opened) > afterMeasuring);
    }

    [Theory]
    [InlineData("corrupt Ogg", false)]
    [InlineData("truncated WAV", true)]
    public void APreparedSourceThatIsNotAudioGivesOneWarningAndAClipThatPlaysNothing(string name, bool loop)
    {
        byte[] bytes = name == "corrupt Ogg" ? "OggS"u8.ToArray().Concat(Enumerable.Repeat((byte)7, 500)).ToArray() : Tone[..30];
        using var a = new AudioFixture();
        var clip = AudioClip.Prepare(name, () => new MemoryStream(bytes, writable: false));

        Assert.Equal(0, clip.samples);
        Assert.Single(a.T.Log, e => e.Level == LogLevel.Warning && e.Message.Contains(name));
        var source = a.Source(clip);
        source.loop = loop;
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, AudioFixture.Rms(a.Render(4800), 0));
    }

    [Fact]
    public void APlayOfAClipStillBeingPreparedStartsFromItsBeginningOnceReadyAndHoldsUpNoOtherVoice()
    {
        var reference = Play(() => AudioClip.FromBytes("tone", Tone, stream: false)!, 6000);
        var hum = AudioClip.Create("hum", 1, Rate, AudioFixture.Sine(100, Rate, 1.0));
        var humAlone = Play(() => hum, 6000);

        using var gate = new ManualResetEventSlim();
        using var a = new AudioFixture();
        var slow = AudioClip.Prepare("tone", () =>
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            return new MemoryStream(Tone, writable: false);
        }, stream: false);
        var waiting = a.Source(slow, "waiting");
        var other = a.Source(hum, "other");
        other.Play();
        waiting.Play();
        waiting.volume = 0.5f;
        Assert.False(slow.IsReady);
        Assert.True(waiting.isPlaying);

        // While the clip is prepared only the other voice sounds, exactly as it does alone.
        Assert.Equal(humAlone, a.Render(6000));
        other.Stop();
        a.Render(4800);

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => slow.IsReady, TimeSpan.FromSeconds(30)));
        // The held commands (the volume travels with the voice's settings) apply in order once it is ready.
        var started = a.Render(6000);
        Assert.Equal(reference.Select(x => x * 0.5f), started);
        Assert.True(waiting.timeSamples > 0);
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(5.0)] // past its end: the clip's length is known only once it is ready
    public void PositioningASourceOnAClipStillBeingPreparedNeitherWaitsForItNorDecodesItThere(double seconds)
    {
        float[] reference;
        using (var r = new AudioFixture())
        {
            var ready = r.Source(AudioClip.FromBytes("tone", Tone, stream: false)!);
            ready.time = (float)seconds;
            ready.Play();
            reference = r.Render(4800);
        }

        using var gate = new ManualResetEventSlim();
        using var a = new AudioFixture();
        var slow = AudioClip.Prepare("tone", () =>
        {
            gate.Wait(TimeSpan.FromSeconds(5));
            return new MemoryStream(Tone, writable: false);
        }, stream: false);
        var source = a.Source(slow);
        // Reading the length to clamp the position would decode the clip here, on the frame (or wait for its worker).
        source.time = (float)seconds;
        source.Play();
        Assert.False(slow.IsReady);

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => slow.IsReady, TimeSpan.FromSeconds(30)));
        Assert.Equal(reference, a.Render(4800));
    }
}
