using Stillwend.Engine.Audio;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend.Tests.Platform;

public class AchievementPopUpTests
{
    private sealed class PopUpBed : IDisposable
    {
        public readonly PlatformBed Bed = new(withPlatform: false);
        public readonly AppManager App;
        public readonly GameObject Canvas;

        public PopUpBed(Enums.DeviceType device = Enums.DeviceType.Monitor)
        {
            PlatformBed.UseRepositoryAssets(Bed.World);
            Bed.Config.DeviceInformation.DeviceType = device;
            Bed.Config.MenuElements = new MenuElements { AchievementVR = new TemplateRef("ui/AchievementVR"), Achievement2D = new TemplateRef("ui/Achievement2D") };
            Bed.Root.AudioManager = new GameObject("Audio").AddComponent<AudioManager>();
            Chime = new GameObject("AchievementAudio").AddComponent<AudioSource>();
            Chime.playOnAwake = false;
            Chime.clip = Stillwend.Engine.Audio.AudioClip.Create("chime", 1, 48000, new float[48000]);
            Bed.Root.AudioManager.AchievementAudio = Chime;
            Canvas = new GameObject("MainCanvas");
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
            Overlay = Canvas.AddComponent<WorldSpaceOverlayUI>();
            var content = new GameObject("ContentHolder");
            content.AddComponent<RectTransform>().SetParent(Canvas.transform, false);
            new GameObject("Screen").transform.SetParent(content.transform, false);
            // The root object's state manager found no menu canvas at its creation; it runs the pop-up loop from its first frame.
            App = Overlord.AppManager!;
            App.MainCanvasTransform = content.transform;
            // One frame for the start calls (the overlay's first pass, the start-up road), so pop-ups come after them.
            Bed.Frames(1);
        }

        public WorldSpaceOverlayUI Overlay { get; }

        public AudioSource Chime { get; }

        /// <summary>True when every graphic of the pop-up draws over the scene.</summary>
        public static bool DrawsOver(AchievementDisplay shown)
            => shown.GetComponentsInChildren<Graphic>().All(g => g.material?.depthTest == CompareFunction.Always);

        public List<AchievementDisplay> Shown => EngineObject.FindAll<AchievementDisplay>();

        public void Dispose() => Bed.Dispose(); // the state manager goes with the root object
    }

    [Fact]
    public void QueuedPopUpsShowOneAfterAnotherAboutFivePointOneSecondsApartThenWaitingPartiesHear()
    {
        using var t = new PopUpBed();
        var names = new[] { "one", "two", "three" };
        foreach (var n in names) AchievementHelper.DisplayAchievement(t.Bed.Add(n));
        bool alerted = false;
        t.App.RequestAchievementCompletedDisplayingCallback(() => alerted = true);

        var starts = new List<(string, double)>();
        AchievementDisplay? current = null;
        for (int frame = 0; frame < 72 * 20; frame++)
        {
            t.Bed.Frames(1);
            var shown = t.Shown;
            Assert.True(shown.Count <= 1, "two pop-ups at once");
            if (shown.Count == 1 && !ReferenceEquals(shown[0], current))
            {
                current = shown[0];
                starts.Add((current.AchievementName!.text, t.Bed.World.Clock.Seconds));
                Assert.True(t.Chime.isPlaying); // each pop-up plays the achievement cue
                Assert.False(PopUpBed.DrawsOver(current)); // the flat-screen template needs no overlay materials
                Assert.Same(t.App.MainCanvasTransform, current.transform.parent);
                Assert.Equal(0, current.transform.GetSiblingIndex());
            }
            if (shown.Count == 0) current = null;
        }

        Assert.Equal(3, starts.Count);
        for (int i = 1; i < 3; i++)
        {
            double gap = starts[i].Item2 - starts[i - 1].Item2;
            Assert.InRange(gap, 5.1, 5.25 + 1.0 / 72);
        }
        Assert.True(alerted);
        Assert.Contains("Achievements are finished displaying. Alerting all callbacks.", t.Bed.Lines);
    }

    [Theory]
    [InlineData(true, 7, "", true)]
    [InlineData(false, 7, "7", false)]
    public void BadgeShowsTheGoalOrTheSun(bool useSun, int goal, string number, bool sunShown)
    {
        using var t = new PopUpBed(Enums.DeviceType.OculusMobileVR);
        var a = t.Bed.Add("badge", goal: goal);
        a.UseSun = useSun;
        AchievementHelper.DisplayAchievement(a);
        t.Bed.Frames(12); // the loop looks every 0.15 s

        Assert.True(t.Shown.Count == 1, string.Join("\n", t.Bed.EngineLines));
        var shown = t.Shown[0];
        Assert.Equal(number, shown.Number!.text);
        Assert.Equal(sunShown, shown.Sun!.gameObject.activeSelf);
        Assert.True(PopUpBed.DrawsOver(shown));
        Assert.Equal("AchievementVR(Clone)", shown.gameObject.name.Replace(" ", ""));

        t.Bed.World.RunFor(2.5);
        Assert.Same(shown.Shield!.transform, shown.Number.transform.parent); // the number rides out inside the shield
        Assert.Equal(1f, shown.AchievementName!.color.a, 3);
        t.Bed.World.RunFor(3);
        Assert.Empty(t.Shown);
    }

    [Fact]
    public void OnlyTheFirstLockedRewardIsFreedAndNamed()
    {
        using var t = new PopUpBed();
        var spot = new Spot { Environment = new Environment() };
        var meditation = new Meditation { MeditationID = "later" };
        t.Bed.Config.Spots.LockedSpots.Add(spot);
        t.Bed.Config.Meditations.LockedMeditations.Add(meditation);
        var a = t.Bed.Add("reward");
        a.spotToUnlock = spot;
        a.meditationToUnlock = meditation;
        var plain = t.Bed.Add("plain");
        plain.spotToUnlock = spot; // already freed by the time it shows

        AchievementHelper.DisplayAchievement(a);
        t.Bed.Frames(12); // the loop looks every 0.15 s
        var first = Assert.Single(t.Shown);
        Assert.Equal("NEW ENVIRONMENT UNLOCKED: ", first.NewContentUnlockedText!.text);
        Assert.True(first.NewContentUnlockedBG!.gameObject.activeSelf);
        Assert.Empty(t.Bed.Config.Spots.LockedSpots);
        Assert.Single(t.Bed.Config.Meditations.LockedMeditations);

        t.Bed.World.RunFor(5.5);
        AchievementHelper.DisplayAchievement(plain);
        t.Bed.Frames(20);
        var second = Assert.Single(t.Shown);
        Assert.Equal("", second.NewContentUnlockedText!.text);
        Assert.False(second.NewContentUnlockedBG!.gameObject.activeSelf);
    }
}
