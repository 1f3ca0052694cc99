/*
 * Checks how an AnimationList plays its items in and out: the order and time of each start, the
 * callback at the end, and the sound that goes with a start. MakeList builds a list of real items
 * under one root, and Watch steps the test world frame by frame and notes when each item first
 * leaves its place. The tests turn waits in seconds into frame numbers, so they rest on the step
 * Dt, and frame 0 stands for what has happened before any frame runs.
 */
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend.Tests.Ui.Animation;

public class AnimationListTests : IDisposable
{
    // Eighths of a second add up exactly, so every wait ends on a known frame.
    private const double Dt = 0.125;
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>A list of sections, each moving in from one unit above its place over half a second, with a sound of its own.</summary>
    private static (AnimationList List, AnimationBehaviour[] Items) MakeList(string name, int count, Action<AnimationList> configure)
    {
        var root = new GameObject(name);
        // The root stays inactive until the items are added and configure has run, so whatever the
        // components do on becoming active sees the finished setup.
        root.SetActive(false);
        var list = root.AddComponent<AnimationList>();
        var items = new AnimationBehaviour[count];
        for (int i = 0; i < count; i++)
        {
            var section = new GameObject("Section " + i);
            section.transform.SetParent(root.transform, false);
            section.transform.localPosition = new Vector3(i, 0, 0);
            var item = section.AddComponent<AnimationBehaviour>();
            item.ShouldAnimateTransparency = false;
            item.ShouldCleanup = true;
            item.AnimateMovementOut = true;
            item.AnimationOffset = new Vector3(0, 1, 0);
            item.TimeToAnimateMovement = 0.5f;
            var sound = section.AddComponent<AudioSource>();
            sound.playOnAwake = false;
            sound.clip = AudioClip.Create("whoosh", 1, 8000, new float[800]);
            items[i] = item;
            list.menuItems.Add(item);
        }
        configure(list);
        root.SetActive(true);
        return (list, items);
    }

    /// <summary>
    /// The sections differ only in X and rest at Y 0, while AnimationOffset lies along Y, so any Y
    /// other than 0 means the item is away from its place.
    /// </summary>
    private static bool Moved(AnimationBehaviour item) => item.transform.localPosition.Y != 0f;

    /// <summary>Runs frames until the callback count reaches one, noting the first frame each item leaves its place.</summary>
    private (int[] FirstMoved, int CallbackFrame) Watch(AnimationBehaviour[] items, Func<int> calls, int frames)
    {
        var first = new int[items.Length];
        // Frame 0 records what the call under test did by itself, before time moved on; -1 stays
        // where nothing happened within the given frames.
        int callbackFrame = calls() > 0 ? 0 : -1;
        for (int i = 0; i < items.Length; i++) first[i] = Moved(items[i]) ? 0 : -1;
        for (int frame = 1; frame <= frames; frame++)
        {
            t.Frame(Dt);
            for (int i = 0; i < items.Length; i++)
                if (first[i] < 0 && Moved(items[i])) first[i] = frame;
            if (callbackFrame < 0 && calls() > 0) callbackFrame = frame;
        }
        return (first, callbackFrame);
    }

    [Fact]
    public void ItemsStartInTurnAfterTheInitialDelayWhichOnlyTheFirstPlayWaits()
    {
        var (list, items) = MakeList("Sections", 3, l =>
        {
            // One frame of initial delay, then two frames before each of the next two items, gives
            // starts at frames 1, 3 and 5.
            l.InitialDelay = 0.125f;
            l.inDelayTimes = [0.25f, 0.25f]; // none for the last: it waits nothing
        });
        int calls = 0;
        list.AnimateIn(() => calls++);

        var (first, callbackFrame) = Watch(items, () => calls, 16);
        Assert.Equal([1, 3, 5], first);
        Assert.Equal(9, callbackFrame); // the last starts at 0.625 s and moves for 0.5 s
        Assert.Equal(1, calls);
        // The list uses up its initial delay by setting it to zero, which is why the next play
        // starts within the call.
        Assert.Equal(0f, list.InitialDelay);

        list.AnimateIn(() => calls++);
        Assert.True(Moved(items[0])); // no initial delay the second time
        // Without the initial delay the last item starts at 0.5 s and ends at 1 s, which is frame
        // 8, so 12 frames are enough.
        t.Frames(12, Dt);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnimatingOutGoesLastFirstWhenReversedAndKeepsTheListsOrder(bool reversed)
    {
        var (list, items) = MakeList("Sections", 3, l =>
        {
            l.AnimateOutInReverseOrder = reversed;
            // A single entry covers only the wait after the first item; the third starts together
            // with the second.
            l.outDelayTimes = [0.25f];
        });
        int calls = 0;
        list.AnimateOut(() => calls++);

        var (first, callbackFrame) = Watch(items, () => calls, 10);
        // The one going first moves from the next frame; the others start 0.25 s later and move from the frame after.
        Assert.Equal(reversed ? [3, 3, 1] : new[] { 1, 3, 3 }, first);
        // The last two start at frame 2 and need four frames for their 0.5 s, which makes 6.
        Assert.Equal(6, callbackFrame);
        // Playing in reverse must not turn round menuItems itself, or the next play would run in
        // the wrong order.
        Assert.Equal(items, list.menuItems);
        Assert.All(items, item => Assert.Equal(1f, item.transform.localPosition.Y, 4));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.25f, 2)]
    public void AnEmptyListCallsBackAtOnceOrAfterTheOptionalTimer(float optionalTimer, int outFrame)
    {
        var (list, _) = MakeList("Sections", 0, _ => { });
        int ins = 0, outs = 0;
        list.AnimateIn(() => ins++);
        Assert.Equal(1, ins);

        list.AnimateOut(() => outs++, optionalTimer);
        for (int frame = 0; frame < 5; frame++)
        {
            // The check comes before the step, so frame counts the frames already run: a timer of
            // 0.25 s is due after two, while zero or less is due within the call.
            Assert.Equal(frame >= outFrame ? 1 : 0, outs);
            t.Frame(Dt);
        }
        Assert.Equal(1, outs);
    }

    [Theory]
    [InlineData("Comments", true)]
    [InlineData("Sections", true)]
    [InlineData("Comments", false)]
    public void EachStartPlaysTheItemsSoundAndCommentsSpeakAboutTwoInFiveAtAVariedPitch(string name, bool playAudio)
    {
        var (list, items) = MakeList(name, 1, l => l.PlayAudioSource = playAudio);
        var sound = items[0].GetComponent<AudioSource>()!;
        // A fixed seed makes the random choices the same on each run.
        t.World.Random.InitState(11);
        int plays = 0;
        var pitches = new HashSet<float>();
        for (int start = 0; start < 100; start++)
        {
            // Stopping the sound first makes isPlaying tell about this start alone, not about a
            // clip left over from the last one.
            sound.Stop();
            list.AnimateIn();
            if (sound.isPlaying) plays++;
            // The pitch is noted on silent starts too, so the set can hold more values than there
            // were plays.
            pitches.Add(sound.pitch);
        }

        if (!playAudio)
        {
            Assert.Equal(0, plays);
            Assert.Equal([1f], pitches);
        }
        else if (name == "Comments")
        {
            // Two in five of 100 starts is about 40; the range leaves room for chance.
            Assert.InRange(plays, 25, 55);
            Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.1f));
            Assert.True(pitches.Count > 50);
        }
        else
        {
            Assert.Equal(100, plays);
            Assert.Equal([1f], pitches);
        }
    }
}
