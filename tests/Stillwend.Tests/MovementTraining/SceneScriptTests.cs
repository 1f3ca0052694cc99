/*
 * Drives the clip queue, the video masks and the bounce-in animation as real components in a
 * TestWorld, stepping time by frame counts and then reading the state left behind. xUnit builds
 * the class anew for each test, so the world in `t` is not shared between tests.
 */
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.MovementTraining;

namespace Stillwend.Tests.MovementTraining;

public sealed class SceneScriptTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, 1, 8000, new float[(int)(8000 * seconds)]);

    [Fact]
    public void TheClipQueuePlaysBackToBackHoldsOnPauseAndClearingDropsTheRest()
    {
        var player = new GameObject("music").AddComponent<SoundPlayer>();
        var (a, b, c) = (Clip("A", 0.5f), Clip("B", 2f), Clip("C", 0.5f));
        player.AddClip(a);
        player.AddClip(b);
        player.AddClip(c);
        var played = new List<string>();
        // Notes a clip's name only when it differs from the last one noted, so a clip that plays
        // over many frames gives one entry.
        void Step(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                t.Frame();
                var name = player.Source!.isPlaying ? player.Source.clip?.name : null;
                if (name != null && (played.Count == 0 || played[^1] != name)) played.Add(name);
            }
        }
        Step(72);
        Assert.Equal(["A", "B"], played);
        player.Pause();
        Step(72);
        Assert.Equal("B", player.Source!.clip!.name);
        Assert.Equal(["A", "B"], played);
        player.UnPause();
        Step(5);
        // Leaving out the pause, B began near 0.5 s and would run to about 2.5 s, while the check
        // below falls at 149 frames, about 2.1 s at 72 a second. Silence there shows that clearing
        // also stops the clip in play.
        player.ClearClips();
        Step(72);
        Assert.False(player.Source.isPlaying);
        Assert.Equal(["A", "B"], played);
        Assert.Equal(0, player.Queued);
    }

    [Fact]
    public void AClipThatNeverStartsIsGivenUpAfterASecondWithOneWarning()
    {
        var player = new GameObject("music").AddComponent<SoundPlayer>();
        // Without samples the clip cannot play. At 72 frames a second, 60 frames are 0.83 s and it
        // still holds the source; 80 are 1.11 s and the queue has moved on.
        player.AddClip(AudioClip.Create("silent", 1, 8000, []));
        player.AddClip(Clip("next", 2f));
        t.Frames(60);
        Assert.Equal("silent", player.Source!.clip!.name);
        t.Frames(20);
        Assert.Equal("next", player.Source.clip!.name);
        Assert.True(player.Source.isPlaying);
        Assert.Single(t.Log, e => e.Severity == LogLevel.Warning && e.Message.Contains("'silent' did not start", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBlackoutLeavesOnlyItselfOnAndTheAnimatedObjectBouncesInAfterItsDelay()
    {
        var go = new GameObject("masks");
        var mask = go.AddComponent<VideoMask>();
        MeshRenderer Quad(string name) => new GameObject(name).AddComponent<MeshRenderer>();
        (mask.Blackout, mask.FadeInMask, mask.FadeOutMask) = (Quad("blackout"), Quad("in"), Quad("out"));
        mask.FadeIn();
        Assert.True(mask.FadeInMask.enabled && !mask.FadeOutMask.enabled);
        mask.ToggleBlackout(true);
        Assert.Equal([true, false, false], new[] { mask.Blackout, mask.FadeInMask, mask.FadeOutMask }.Select(r => r.enabled));

        var entry = new GameObject("entry");
        // The scale must be set before the component is added, which zeroes it and later restores
        // this value.
        entry.transform.localScale = new Vector3(2, 2, 2);
        var anim = entry.AddComponent<Stillwend.MovementTraining.AnimatingObject>();
        Assert.Equal(Vector3.Zero, entry.transform.localScale);
        anim.AnimateIn(1f, 0.5f);
        // 34 frames are 0.47 s, inside the 0.5 s delay; 114 are 1.58 s, past delay and animation
        // together.
        t.Frames(34);
        Assert.Equal(Vector3.Zero, entry.transform.localScale);
        t.Frames(80);
        Assert.Equal(new Vector3(2, 2, 2), entry.transform.localScale);
    }
}
