using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The headset runtime of one world: tracking and recentring, the camera rigs, controllers and hands, the screen
/// fade, display settings, headset facts and the focus and mount events. Made on first use through
/// <see cref="Instance"/> (or <c>world.Service&lt;VrRuntime&gt;()</c>); it plugs itself into the frame: input and
/// tracking at the Input phase, the screen fade at the Late phase.
/// </summary>
public sealed partial class VrRuntime : IWorldService, IFrameSystem
{
    private readonly List<CameraRig> rigs = new();
    private readonly List<TrackedHand> hands = new();
    private readonly List<OverlayLayer> overlays = new();

    /// <summary>The runtime of the current world.</summary>
    public static VrRuntime Instance
        => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<VrRuntime>();

    /// <summary>The world this runtime belongs to.</summary>
    public World World { get; private set; } = null!;

    /// <summary>The one screen fade.</summary>
    public ScreenFade ScreenFade { get; private set; } = null!;

    /// <summary>Display and performance settings.</summary>
    public VrDisplay Display { get; } = new();

    /// <summary>The tracked hands (off unless switched on).</summary>
    public HandTracking Hands { get; } = new();

    internal ControllerState Controllers { get; } = new();

    /// <summary>The current camera rig: the one enabled last, or null.</summary>
    public CameraRig? Rig => rigs.Count > 0 ? rigs[^1] : null;

    /// <summary>The tracked-hand components in the loaded scenes.</summary>
    public IReadOnlyList<TrackedHand> TrackedHands => hands;

    /// <summary>The enabled compositor overlay layers, in the order they were enabled.</summary>
    public IReadOnlyList<OverlayLayer> Overlays => overlays;

    void IWorldService.Attach(World world)
    {
        World = world;
        ScreenFade = new ScreenFade(world);
        world.AddSystem(FramePhase.Input, this);
        world.AddSystem(FramePhase.Late, ScreenFade);
    }

    /// <summary>The start of a frame: latches hands and controllers, moves the rigs and hands, then raises focus and mount changes.</summary>
    public void Tick(World world)
    {
        for (int i = 0; i < hands.Count; i++) hands[i].BeginFrame(Hands);
        Hands.Latch();
        Controllers.Latch(Hands);
        ApplyTracking();
        RaiseHeadsetEvents();
    }

    private void ApplyTracking()
    {
        for (int i = 0; i < rigs.Count; i++) rigs[i].ApplyPoses(this);
        double now = World.UnscaledTime;
        for (int i = 0; i < hands.Count; i++) hands[i].EndFrame(this, now);
    }

    internal void AddRig(CameraRig rig)
    {
        rigs.Remove(rig);
        rigs.Add(rig);
    }

    internal void RemoveRig(CameraRig rig) => rigs.Remove(rig);

    internal void AddHand(TrackedHand hand)
    {
        if (!hands.Contains(hand)) hands.Add(hand);
    }

    internal void RemoveHand(TrackedHand hand) => hands.Remove(hand);

    internal void AddOverlay(OverlayLayer layer)
    {
        if (!overlays.Contains(layer)) overlays.Add(layer);
    }

    internal void RemoveOverlay(OverlayLayer layer) => overlays.Remove(layer);

    private void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        // Each handler on its own, so one that throws does not keep the rest from hearing the event.
        foreach (var d in handlers.GetInvocationList())
            World.SafeInvoke((Action)d, nameof(VrRuntime), what);
    }
}
