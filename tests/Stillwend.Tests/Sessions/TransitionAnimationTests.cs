/*
 * Plays the scene-entry transition on a manually stepped host and checks when the place appears,
 * when the start is reported, what happens to the session's end time and that the transition
 * object goes away. Each test gets its host, scene parent and transition from Spawn, then advances
 * frames with RunFor or RunUntil. Results are read from the root object's
 * transitionAnimationFinished flag, the scene parent's active state and the session settings. The
 * test that calls Spawn owns the host and disposes it.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Sessions;

/// <summary>The scene-entry transition spawned from its template on the manual clock: its timeline, its end and its removal.</summary>
public class TransitionAnimationTests
{
    /// <summary>A booted host in the front menu with a hidden scene parent and a transition spawned under the rig.</summary>
    private static (TestHost Host, GameObject Parent, GameObject Transition) Spawn(int minutes = 0)
    {
        var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var parent = new GameObject("Scene Parent");
        // Hidden at first, so that activeSelf turning true marks the moment the place shows.
        parent.SetActive(false);
        host.Root.currentSceneParent = parent;
        // Cleared because the tests wait for this flag; a leftover true would end their waits at
        // once.
        host.Root.transitionAnimationFinished = false;
        var settings = AppManager.Session.MeditationSettings;
        settings.MeditationLength = minutes;
        settings.EndTime = minutes > 0 ? Engine.Runtime.Time.Now.AddMinutes(minutes) : DateTime.MaxValue;
        var transition = host.Config.MenuElements.TransitionAnimation.Instantiate(host.Root.OVRCameraRig!.transform);
        Assert.True(transition != null, string.Join("\n", host.Errors()) + host.Tail());
        return (host, parent, transition!);
    }

    [Fact]
    public void ThePlaceShowsAtFivePointOneAndTheStartIsReportedAtTenPointOne()
    {
        var (host, parent, transition) = Spawn(minutes: 20);
        using var _ = host;
        // Booting has already advanced the clock, so later times are measured from here.
        double start = host.World.GameTime;
        var timeLeft = AppManager.Session.MeditationSettings.EndTime - Engine.Runtime.Time.Now;
        var veil = transition.GetComponent<TransitionAnimation>()!.BlackoutMaterial!;
        var portal = transition.transform.Find("PortalShield")!.GetComponent<MeshRenderer>()!.sharedMaterial!;

        host.RunFor(2.5);
        Assert.Equal(1f, veil.color.a);
        Assert.Equal(1f, portal.GetColor(Material.TintColorProperty).a, 2);
        Assert.True(transition.transform.Find("WindZone")!.gameObject.activeSelf);
        // Runs only what is left up to 5.0 s after the start, just short of the reveal.
        host.RunFor(5.0 - (host.World.GameTime - start));
        Assert.False(parent.activeSelf);
        Assert.False(transition.transform.Find("WindZone")!.gameObject.activeSelf);
        Assert.True(host.RunUntil(() => parent.activeSelf, 1));
        Assert.Equal(5.1, host.World.GameTime - start, 1);

        Assert.True(host.RunUntil(() => host.Root.transitionAnimationFinished, 6));
        Assert.Equal(10.1, host.World.GameTime - start, 1);
        Assert.False(transition.Alive());
        Assert.Equal(1, host.EngineTexts.Count(l => l.Contains("Destroying transition animation")));
        Assert.Equal(0f, veil.color.a); // the shared veil is left clear
        Assert.True(Engine.Rendering.Camera.main!.IsLayerVisible(AppManager.LensFlareLayer));
        // A timed session's time left stood still while the transition played.
        var after = AppManager.Session.MeditationSettings.EndTime - Engine.Runtime.Time.Now;
        // Precision 0 compares whole seconds. About 1200 s were left; an unmoved end time would
        // leave about 1190 after 10.1 s.
        Assert.Equal(timeLeft.TotalSeconds, after.TotalSeconds, 0);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AnOpenEndedSessionKeepsItsEndAndAGoneSceneParentIsLeftAlone()
    {
        var (host, parent, transition) = Spawn(minutes: 0);
        using var _ = host;
        EngineObject.DestroyImmediate(parent);
        Assert.True(host.RunUntil(() => host.Root.transitionAnimationFinished, 12));
        // The end must not be shifted here: adding time to DateTime.MaxValue throws.
        Assert.Equal(DateTime.MaxValue, AppManager.Session.MeditationSettings.EndTime);
        Assert.False(transition.Alive());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheWayToTheFrontMenuRemovesARunningTransition()
    {
        var (host, _, transition) = Spawn();
        using var __ = host;
        host.RunFor(3);
        var app = Overlord.AppManager!;
        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        // At most 3 + 3 = 6 s have passed here, short of the 10.1 s natural end, so the removal
        // comes from the loading routine.
        Assert.True(host.RunUntil(() => !transition.Alive(), 3), "the transition stayed in front of the user");
        Assert.True(host.Root.transitionAnimationFinished);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !app.IsLoadingScene, 20));
        Assert.Empty(EngineObject.FindAll<TransitionAnimation>());
        Assert.Empty(host.Errors());
    }
}
