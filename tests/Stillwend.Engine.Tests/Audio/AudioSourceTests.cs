/*
 * Drives AudioSource through play, pause, seek, loop and stop, and checks both the state it
 * reports and the sound it renders. Most tests share one fixture with automatic pulling off, so a
 * clip's time moves only by the frames a test renders: Rate / 4 frames add 0.25 s at normal pitch.
 * Two tests build their own fixtures, one to let world frames drive the clock and one to compare
 * separate runs.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly AudioFixture a = new();
    private const int Rate = AudioEngine.DefaultSampleRate;

    public void Dispose() => a.Dispose();

    private AudioClip Tone(double seconds = 1) => AudioClip.Create("tone", 1, Rate, AudioFixture.Sine(440, Rate, seconds));

    [Fact]
    public void PlayPauseUnPauseStopFollowTheirRules()
    {
        var s = a.Source(Tone());
        s.Play();
        Assert.True(s.isPlaying);                 // from within the call
        a.Render(Rate / 4);
        Assert.Equal(0.25, s.time, 2);
        s.Pause();
        Assert.False(s.isPlaying);
        a.Render(Rate / 4);
        Assert.Equal(0.25, s.time, 2);            // held while paused
        s.UnPause();
        Assert.True(s.isPlaying);
        a.Render(Rate / 4);
        Assert.Equal(0.5, s.time, 2);
        s.UnPause();                              // not paused: nothing happens
        s.Play();                                 // restarts from 0 while playing
        a.Render(Rate / 10);
        Assert.Equal(0.1, s.time, 2);
        s.Pause();
        s.Play();                                 // and while paused
        a.Render(Rate / 10);
        Assert.Equal(0.1, s.time, 2);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.time);
        // The setter clamps to 0..1 and the getter shows the clamped value.
        s.volume = 3;
        Assert.Equal(1, s.volume);
        s.volume = -1;
        Assert.Equal(0, s.volume);
    }

    [Fact]
    public void AClipThatPlaysToItsEndReadsStoppedAtZeroAndALoopKeepsGoing()
    {
        var once = a.Source(Tone(0.5), "once");
        var looped = a.Source(Tone(0.5), "loop");
        looped.loop = true;
        once.Play();
        looped.Play();
        // Rendering 0.75 s of a 0.5 s clip puts the loop 0.25 s into its second pass, while the
        // finished source reads 0, not 0.5.
        a.Render(Rate * 3 / 4);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.time);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.25, looped.time, 2);
    }

    [Fact]
    public void SettingTimeSeeksAndDisablingStops()
    {
        var s = a.Source(Tone(2));
        s.Play();
        a.Render(256);
        s.time = 1.5f;
        // Nothing has been rendered since the seek, so the getter must already report the
        // requested time.
        Assert.Equal(1.5, s.time, 3);
        a.Render(Rate / 4);
        Assert.Equal(1.75, s.time, 2);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        var tail = a.Render(Rate / 10);
        // Only the second half is measured, which leaves room for the fade after disabling.
        Assert.True(AudioFixture.Rms(tail.AsSpan(tail.Length / 2), 0) < 1e-6f);
    }

    [Fact]
    public void StopAndPauseRampInsteadOfCutting()
    {
        // With a constant signal, any change in the output is the gain ramp itself.
        var s = a.Source(AudioClip.Create("dc", 1, Rate, Enumerable.Repeat(0.5f, Rate).ToArray()));
        s.Play();
        a.Render(Rate / 10);
        s.Stop();
        var after = a.Render(480);
        Assert.InRange(after[0], 0.45f, 0.5f);     // no jump at the stop
        // Indices count floats, two per frame: 200 is frame 100, about 2 ms in, and 600 is frame
        // 300, about 6 ms. The ramp up is likewise complete by frame 235, about 5 ms.
        Assert.True(after[200] < after[0]);        // falling
        Assert.Equal(0f, after[600]);              // silent within a few milliseconds
        s.Play();
        var start = a.Render(480);
        Assert.True(start[0] < 0.01f);             // starts from silence, ramps up
        Assert.InRange(start[470], 0.49f, 0.5f);
    }

    [Fact]
    public void ClipTimeFollowsTheManualClockWithNoDevice()
    {
        using var pulled = new AudioFixture(autoPull: true);
        var s = pulled.Source(AudioClip.Create("tone", 1, 22050, AudioFixture.Sine(440, 22050, 2)));
        s.Play();
        pulled.T.Frames(72);                       // one second at 72 Hz
        Assert.Equal(1.0, s.time, 1);
        // With the 72 frames before, this makes 152, about 2.1 s, which is past the end of the 2 s
        // clip.
        pulled.T.Frames(80);
        Assert.False(s.isPlaying);
        Assert.Contains(pulled.T.Log, e => e.Message.Contains("No audio device"));
    }

    [Fact]
    public void RenderIsDeterministic()
    {
        // Each run has a fresh world and engine, so nothing carries over. The 44.1 kHz clip,
        // raised pitch and half spatial blend bring resampling and spatial mixing into the
        // comparison.
        float[] Run()
        {
            using var f = new AudioFixture();
            var s = f.Source(AudioClip.Create("n", 1, 44100, AudioFixture.Sine(300, 44100, 1)));
            s.pitch = 1.3f;
            s.spatialBlend = 0.5f;
            s.Play();
            return f.Render(20000);
        }
        // Compares every sample with no tolerance, so even a rounding difference between runs
        // fails.
        Assert.Equal(Run(), Run());
    }
}
