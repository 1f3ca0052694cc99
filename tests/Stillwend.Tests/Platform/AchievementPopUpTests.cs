/*
 * Checks achievement pop-ups as they appear in a running scene: their order and spacing, the
 * number or sun on the badge, and the text for a freed reward. Each test first calls Start, which
 * fills the host, app and chime fields and runs one frame. It then queues achievements through
 * AchievementHelper.DisplayAchievement and steps the host until the pop-up loop has created an
 * AchievementDisplay. What a test finds depends on how much time it has run, because a pop-up
 * shows only after the loop looks at the queue and leaves again after about five seconds.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public sealed class AchievementPopUpTests : IDisposable
{
    private TestHost host = null!;
    private AppManager app = null!;
    private AudioSource chime = null!;

    /// <summary>
    /// The root object with no platform, the pop-up templates, an audio manager with the achievement cue and a menu
    /// canvas, which the root object's state manager did not find at its creation: it runs the pop-up loop from its
    /// first frame.
    /// </summary>
    private void Start(Enums.DeviceType device = Enums.DeviceType.Monitor)
    {
        host = PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });
        host.Config.DeviceInformation.DeviceType = device;
        host.Config.MenuElements = new MenuElements { AchievementVR = new TemplateRef("ui/AchievementVR"), Achievement2D = new TemplateRef("ui/Achievement2D") };
        host.Root.AudioManager = new GameObject("Audio").AddComponent<AudioManager>();
        chime = new GameObject("AchievementAudio").AddComponent<AudioSource>();
        // With play-on-awake off, a playing chime can only come from a pop-up and not from the
        // source starting by itself.
        chime.playOnAwake = false;
        chime.clip = Stillwend.Engine.Audio.AudioClip.Create("chime", 1, 48000, new float[48000]);
        host.Root.AudioManager.AchievementAudio = chime;
        var canvas = new GameObject("MainCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<WorldSpaceOverlayUI>();
        var content = new GameObject("ContentHolder");
        content.AddComponent<RectTransform>().SetParent(canvas.transform, false);
        // A child already under the holder gives the later sibling-index check its meaning: a
        // pop-up appended at the end would get index 1, not the expected 0.
        new GameObject("Screen").transform.SetParent(content.transform, false);
        app = Overlord.AppManager!;
        app.MainCanvasTransform = content.transform;
        // One frame for the start calls (the overlay's first pass, the start-up road), so pop-ups come after them.
        host.Frames(1);
    }

    /// <summary>
    /// The null check covers a Start that throws before it has assigned host.
    /// </summary>
    public void Dispose() => host?.Dispose(); // the state manager goes with the root object

    /// <summary>True when every graphic of the pop-up draws over the scene.</summary>
    private static bool DrawsOver(AchievementDisplay shown)
        => shown.GetComponentsInChildren<Graphic>().All(g => g.material?.depthTest == CompareFunction.Always);

    /// <summary>
    /// Searches the scene again on each read, so a test that needs one view of a frame keeps the
    /// result in a local.
    /// </summary>
    private static List<AchievementDisplay> Shown => EngineObject.FindAll<AchievementDisplay>();

    [Fact]
    public void QueuedPopUpsShowOneAfterAnotherAboutFivePointOneSecondsApartThenWaitingPartiesHear()
    {
        Start();
        var names = new[] { "one", "two", "three" };
        // All three are queued before another frame runs, so they wait together and the loop has
        // to space them out.
        foreach (var n in names) AchievementHelper.DisplayAchievement(host.AddAchievement(n));
        bool alerted = false;
        // Registered while pop-ups are still waiting, so the callback has to be held back until
        // the queue has run dry.
        app.RequestAchievementCompletedDisplayingCallback(() => alerted = true);

        var starts = new List<(string, double)>();
        AchievementDisplay? current = null;
        // 1440 frames make 20 seconds at 72 frames a second. Three pop-ups of at most about 5.26
        // seconds need under 16, which leaves time for the callback to be called.
        for (int frame = 0; frame < 72 * 20; frame++)
        {
            host.Frames(1);
            var shown = Shown;
            Assert.True(shown.Count <= 1, "two pop-ups at once");
            // A pop-up stays on screen for many frames. Comparing references records it once, and
            // still counts a successor that appears with no empty frame in between.
            if (shown.Count == 1 && !ReferenceEquals(shown[0], current))
            {
                current = shown[0];
                starts.Add((current.AchievementName!.text, host.World.Clock.Seconds));
                Assert.True(chime.isPlaying); // each pop-up plays the achievement cue
                Assert.False(DrawsOver(current)); // the flat-screen template needs no overlay materials
                Assert.Same(app.MainCanvasTransform, current.transform.parent);
                Assert.Equal(0, current.transform.GetSiblingIndex());
            }
            if (shown.Count == 0) current = null;
        }

        Assert.Equal(3, starts.Count);
        for (int i = 1; i < 3; i++)
        {
            double gap = starts[i].Item2 - starts[i - 1].Item2;
            // The upper bound is 5.1 seconds plus one 0.15 second look of the loop, which gives
            // 5.25, plus one frame of 1/72 second, so about 5.264.
            Assert.InRange(gap, 5.1, 5.25 + 1.0 / 72);
        }
        Assert.True(alerted);
        Assert.Contains("Achievements are finished displaying. Alerting all callbacks.", host.Texts);
    }

    /// <summary>
    /// Both rows have a goal of 7, so only UseSun decides: with it the number is empty and the sun
    /// is active, without it the badge reads "7". The VR device type selects the other template,
    /// whose graphics must draw over the scene.
    /// </summary>
    [Theory]
    [InlineData(true, 7, "", true)]
    [InlineData(false, 7, "7", false)]
    public void BadgeShowsTheGoalOrTheSun(bool useSun, int goal, string number, bool sunShown)
    {
        Start(Enums.DeviceType.OculusMobileVR);
        var a = host.AddAchievement("badge", goal: goal);
        a.UseSun = useSun;
        AchievementHelper.DisplayAchievement(a);
        // Twelve frames last about 0.167 seconds, just longer than one look.
        host.Frames(12); // the loop looks every 0.15 s

        // Assert.True is used instead of Assert.Single so that a failure prints the engine's log
        // lines.
        Assert.True(Shown.Count == 1, string.Join("\n", host.EngineTexts));
        var shown = Shown[0];
        Assert.Equal(number, shown.Number!.text);
        Assert.Equal(sunShown, shown.Sun!.gameObject.activeSelf);
        Assert.True(DrawsOver(shown));
        // Removing spaces lets the name match whether or not the engine puts one before "(Clone)".
        Assert.Equal("AchievementVR(Clone)", shown.gameObject.name.Replace(" ", ""));

        host.World.RunFor(2.5);
        Assert.Same(shown.Shield!.transform, shown.Number.transform.parent); // the number rides out inside the shield
        Assert.Equal(1f, shown.AchievementName!.color.a, 3);
        // Together with the 2.5 seconds above this makes 5.5 seconds, past the end of a single
        // pop-up.
        host.World.RunFor(3);
        Assert.Empty(Shown);
    }

    /// <summary>
    /// The achievement names both a locked spot and a locked meditation. The spot is taken out of
    /// its locked list and named in the text, while the meditation stays locked.
    /// </summary>
    [Fact]
    public void OnlyTheFirstLockedRewardIsFreedAndNamed()
    {
        Start();
        var spot = new Spot { Environment = new Environment() };
        var meditation = new Meditation { MeditationID = "later" };
        host.Config.Spots.LockedSpots.Add(spot);
        host.Config.Meditations.LockedMeditations.Add(meditation);
        var a = host.AddAchievement("reward");
        a.spotToUnlock = spot;
        a.meditationToUnlock = meditation;
        var plain = host.AddAchievement("plain");
        plain.spotToUnlock = spot; // already freed by the time it shows

        AchievementHelper.DisplayAchievement(a);
        host.Frames(12); // the loop looks every 0.15 s
        var first = Assert.Single(Shown);
        Assert.Equal("NEW ENVIRONMENT UNLOCKED: ", first.NewContentUnlockedText!.text);
        Assert.True(first.NewContentUnlockedBG!.gameObject.activeSelf);
        Assert.Empty(host.Config.Spots.LockedSpots);
        Assert.Single(host.Config.Meditations.LockedMeditations);

        // The first pop-up must be gone before the next one is queued, or Assert.Single below
        // could find the old one.
        host.World.RunFor(5.5);
        AchievementHelper.DisplayAchievement(plain);
        host.Frames(20);
        var second = Assert.Single(Shown);
        // The second achievement points at the spot that the first one already freed, so nothing
        // is left to announce, and both the text and its background stay away.
        Assert.Equal("", second.NewContentUnlockedText!.text);
        Assert.False(second.NewContentUnlockedBG!.gameObject.activeSelf);
    }
}
