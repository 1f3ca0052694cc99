/*
 * Runs a world's frames and keeps the lifecycle of its objects, from Awake to OnDestroy. Step
 * reads the clock, then runs starts, fixed steps, Update, routines, LateUpdate and teardown in a
 * fixed order, with plugged-in systems ticking between them. Adding, enabling or activating an
 * object leads through Wake and Enable, which queue the behaviour for Start; RunStarts then puts
 * it on the update lists that later frames walk. Destroy only marks an object dead and queues it,
 * and RunDestroyQueue runs its last callbacks near the end of the frame. Flags on each behaviour
 * (awoken, enabledState, startQueued, started) are shared by these paths and stop a callback from
 * running twice when user code re-enters the world.
 */
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Runtime;

public sealed partial class World
{
    private static readonly Predicate<Behaviour> IsDead = b => !b.IsAlive;

    private readonly List<Scene> scenes = new();
    /// <summary>
    /// Swapped with startingNow by RunStarts, so a behaviour enabled from within a Start call lands
    /// in the other list and starts in the next frame.
    /// </summary>
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startingNow = new();
    /// <summary>
    /// Behaviours join the three update lists once, when they start, and stay there while disabled;
    /// RunUpdate skips them then. Dead ones leave only in RunDestroyQueue.
    /// </summary>
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    /// <summary>
    /// Every behaviour that has been woken, in wake order, until it is dead and compacted away;
    /// Broadcast sends application events from it.
    /// </summary>
    private readonly List<Behaviour> awakeBehaviours = new();
    private List<EngineObject> destroyQueue = new();
    private List<EngineObject> destroyWorking = new();
    /// <summary>
    /// At is a point in GameTime, not real time, so these wait longer in slow motion and do not
    /// fall due while TimeScale is 0.
    /// </summary>
    private readonly List<(EngineObject Obj, double At)> delayedDestroys = new();
    /// <summary>
    /// Set by teardown and acted on in RunDestroyQueue, because removing entries while RunUpdate
    /// walks a list by index would make it skip behaviours.
    /// </summary>
    private bool listsNeedCompaction;
    private double lastClockSeconds;
    private double startSeconds;
    /// <summary>
    /// Scaled game time not yet used up by fixed steps; the remainder carries over to the next
    /// frame.
    /// </summary>
    private double fixedAccumulator;
    private readonly List<Action<float>> fixedSteps = new();

    /// <summary>Seconds of game time of the current frame (scaled and capped at <see cref="MaximumDeltaTime"/>).</summary>
    public double DeltaTime { get; private set; }

    /// <summary>
    /// Real seconds since the last frame, neither scaled nor capped, and never negative.
    /// </summary>
    public double UnscaledDeltaTime { get; private set; }

    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the world was made, read from the clock now.</summary>
    public double RealTime => Clock.Seconds - startSeconds;

    public int FrameCount { get; private set; }

    /// <summary>
    /// At 0 game time stands still and no fixed steps run, while Update, routines and UnscaledTime
    /// go on.
    /// </summary>
    public double TimeScale { get; set; } = 1;

    /// <summary>
    /// Length of a fixed step before scaling; RunFixedSteps multiplies it by TimeScale.
    /// </summary>
    public double FixedDeltaTime { get; set; } = 0.02;

    /// <summary>Longest game-time step a single frame may take, so a stall does not make everything jump.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    /// <summary>Most fixed steps one frame runs; a longer backlog is dropped rather than spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>
    /// True only while RunFixedSteps is looping; Time.deltaTime reads it to return the fixed step
    /// instead of the frame's delta.
    /// </summary>
    internal bool InFixedStep { get; private set; }

    /// <summary>The routines of every behaviour in this world.</summary>
    public RoutineScheduler Routines { get; private set; } = null!;

    /// <summary>The scene objects made at run time join.</summary>
    public Scene ActiveScene { get; private set; } = null!;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene { get; private set; } = null!;

    /// <summary>Loaded scenes in load order, not counting the kept objects' scene.</summary>
    public IReadOnlyList<Scene> LoadedScenes => scenes;

    /// <summary>Raised once when quitting was asked for (by the application or the window).</summary>
    public event Action? QuitRequested;

    /// <summary>
    /// Set once the quit callbacks are being sent, unlike QuitWasRequested, which only says that
    /// someone asked.
    /// </summary>
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Called from the constructor after Clock is set, since the start time is read here. KeptScene
    /// is left out of the scenes list, so UnloadScene and SetActiveScene ignore it.
    /// </summary>
    private void InitObjects()
    {
        Routines = new RoutineScheduler(this);
        KeptScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
        scenes.Add(ActiveScene);
        startSeconds = Clock.Seconds;
        lastClockSeconds = startSeconds;
    }

    /// <summary>Runs one frame with the time the clock has moved since the last.</summary>
    public void Step()
    {
        // Set on every frame so that the static helpers act on the world being stepped, even when
        // several worlds take turns.
        Current = this;
        double now = Clock.Seconds;
        // A clock that moves backwards counts as no time passed.
        double raw = Math.Max(0, now - lastClockSeconds);
        lastClockSeconds = now;
        FrameCount++;
        UnscaledDeltaTime = raw;
        UnscaledTime += raw;
        // The cap comes before the scale. After a 2 s stall at TimeScale 0.5, DeltaTime is 1/3 *
        // 0.5, about 0.167, while UnscaledTime still gains the full 2 s.
        DeltaTime = Math.Min(raw, MaximumDeltaTime) * TimeScale;
        GameTime += DeltaTime;

        TickSystems(FramePhase.Input);
        // Starts come before the fixed steps and Update, so a behaviour gets its Start ahead of
        // its first FixedUpdate or Update, and can get all of them in one frame.
        RunStarts();
        RunFixedSteps();
        RunUpdate(updaters, LifecyclePhase.Update);
        Routines.Step();
        // Objects whose delay has run out are marked dead here, before LateUpdate, and torn down
        // by RunDestroyQueue in the same frame.
        QueueDueDelayedDestroys();
        TickSystems(FramePhase.Tweens);
        RunUpdate(lateUpdaters, LifecyclePhase.LateUpdate);
        TickSystems(FramePhase.Late);
        Routines.StepEndOfFrame();
        // Teardown waits until the behaviours' updates and end-of-frame routines are done; the
        // EndOfFrame systems that follow see the world without the destroyed objects.
        RunDestroyQueue();
        TickSystems(FramePhase.EndOfFrame);
    }

    /// <summary>Advances a manual clock by dt and runs a frame, n times.</summary>
    public void RunFrames(int n, double dt)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("RunFrames needs a manual clock.");
        for (int i = 0; i < n; i++)
        {
            manual.Advance(dt);
            Step();
        }
    }

    /// <summary>Runs frames of dt on a manual clock until the given seconds of clock time have passed.</summary>
    public void RunFor(double seconds, double dt = 1.0 / 72.0)
    {
        // The small subtraction keeps a quotient that rounding left just above a whole number from
        // adding a frame. 0.5 s at 0.2 s gives 2.5, so 3 frames and 0.6 s of clock time; zero
        // seconds still runs one frame.
        int n = (int)Math.Ceiling(seconds / dt - 1e-9);
        RunFrames(Math.Max(1, n), dt);
    }

    private void RunStarts()
    {
        (pendingStart, startingNow) = (startingNow, pendingStart);
        for (int i = 0; i < startingNow.Count; i++)
        {
            var b = startingNow[i];
            // Cleared before the check below, so a behaviour that was disabled before its Start
            // can be queued again by Enable.
            b.startQueued = false;
            if (b.started || !b.isActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is logged and not tried again, and
            // turning the behaviour off and on inside Start does not queue another.
            b.started = true;
            if ((b.mask & LifecycleMask.Update) != 0) updaters.Add(b);
            if ((b.mask & LifecycleMask.LateUpdate) != 0) lateUpdaters.Add(b);
            if ((b.mask & LifecycleMask.FixedUpdate) != 0) fixedUpdaters.Add(b);
            Call(b, LifecyclePhase.Start);
        }
        startingNow.Clear();
    }

    /// <summary>
    /// Spends accumulated game time in whole steps. At TimeScale 1 with a 0.02 step, a frame of
    /// 0.05 s runs two steps and leaves 0.01 for the next frame.
    /// </summary>
    private void RunFixedSteps()
    {
        fixedAccumulator += DeltaTime;
        // Both the step and the accumulated time are scaled, so slow motion keeps the same number
        // of steps per real second and makes each one cover less game time.
        double step = FixedDeltaTime * TimeScale;
        // With TimeScale 0 the loop condition would hold at once and the remainder below would
        // turn into NaN, so a paused world leaves here with its accumulator untouched.
        if (step <= 0) return;
        int steps = 0;
        InFixedStep = true;
        while (fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            RunUpdate(fixedUpdaters, LifecyclePhase.FixedUpdate);
            for (int i = 0; i < fixedSteps.Count; i++)
            {
                try { fixedSteps[i]((float)step); }
                catch (Exception e) { LogThrottled("FixedStep", fixedSteps[i].Method.DeclaringType?.Name ?? "?", e); }
            }
            fixedAccumulator -= step;
            steps++;
        }
        InFixedStep = false;
        // Drops whole steps beyond the limit but keeps the fraction. A backlog of 0.333 at step
        // 0.02 runs 5 steps, leaving 0.233; this cuts it to about 0.013.
        if (fixedAccumulator >= step) fixedAccumulator %= step;
    }

    /// <summary>Runs a facility's step (physics, say) after the behaviours' FixedUpdate on every fixed step.</summary>
    public void AddFixedStep(Action<float> step)
    {
        // Delegates compare by target and method, so adding the same method of the same object
        // again has no effect.
        if (!fixedSteps.Contains(step)) fixedSteps.Add(step);
    }

    /// <summary>
    /// The active check is made just before each call, so a behaviour switched off by an earlier
    /// one in the list is skipped in the same pass.
    /// </summary>
    private void RunUpdate(List<Behaviour> list, LifecyclePhase phase)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.isActiveAndEnabled) Call(b, phase);
        }
    }

    /// <summary>
    /// The one way into the lifecycle callbacks. An exception is logged and swallowed, so one
    /// failing behaviour does not stop the others; callers set their state flags before calling.
    /// </summary>
    private void Call(Behaviour b, LifecyclePhase phase)
    {
        // The label is built only while timing is enabled, which spares a string allocation per
        // callback otherwise.
        using var timed = StepTimes.Enabled ? StepTimes.Measure(b.GetType().Name + "." + phase) : default;
        try
        {
            switch (phase)
            {
                case LifecyclePhase.Awake: b.Awake(); break;
                case LifecyclePhase.OnEnable: b.OnEnable(); break;
                case LifecyclePhase.Start: b.Start(); break;
                case LifecyclePhase.Update: b.Update(); break;
                case LifecyclePhase.LateUpdate: b.LateUpdate(); break;
                case LifecyclePhase.FixedUpdate: b.FixedUpdate(); break;
                case LifecyclePhase.OnDisable: b.OnDisable(); break;
                case LifecyclePhase.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            LogThrottled(b.GetType().Name, b.gameObject?.name ?? "?", e);
        }
    }

    // ---- lifecycle bookkeeping -------------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object nothing runs yet; ActivateTree wakes the component when the object
        // becomes active.
        if (c is not Behaviour b || !c.gameObject.activeInHierarchy) return;
        Wake(b);
        // Awake may have disabled, destroyed or already enabled the behaviour, so everything is
        // checked again before OnEnable.
        if (b.enabled && b.IsAlive && b.gameObject.activeInHierarchy && !b.enabledState) Enable(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        // Templates, dead behaviours and objects of another world get no callbacks, and on an
        // inactive object the change waits for ActivateTree.
        if (!b.IsAlive || go.IsTemplate || go.World != this || !go.activeInHierarchy) return;
        if (b.enabled)
        {
            Wake(b);
            if (!b.enabledState && b.enabled && go.activeInHierarchy) Enable(b);
        }
        else if (b.enabledState) Disable(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active) ActivateTree(go);
        else DeactivateTree(go);
    }

    /// <summary>
    /// Walks parent before children, and gives each behaviour its Awake and OnEnable before the
    /// next one wakes. The loops use indexes and reread Count because callbacks may add components
    /// or children.
    /// </summary>
    private void ActivateTree(GameObject go)
    {
        if (!go.IsAlive || !go.activeSelf) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive) continue;
            // A callback may have deactivated this object or a parent; the walk then stops, and a
            // later activation picks up the behaviours not yet woken.
            if (!go.activeInHierarchy) return;
            Wake(b);
            if (b.enabled && !b.enabledState && b.IsAlive && go.activeInHierarchy) Enable(b);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!go.activeInHierarchy) return;
            ActivateTree(children[i].gameObject);
        }
    }

    private void DeactivateTree(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            // Routines are stopped even for a behaviour that is disabled, since enabledState says
            // nothing about whether some still run.
            if (b.routineCount > 0) Routines.StopAll(b);
            if (b.enabledState) Disable(b);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child that is off by itself was already inactive, so its whole branch has nothing
            // to turn off.
            if (child.activeSelf) DeactivateTree(child);
        }
    }

    private void Wake(Behaviour b)
    {
        if (b.awoken) return;
        // Set before Awake runs, so re-entry cannot wake it twice and an Awake that throws is not
        // repeated.
        b.awoken = true;
        // Tells RunStarts which update lists this type belongs on.
        b.mask = LifecycleMasks.For(b.GetType());
        awakeBehaviours.Add(b);
        Call(b, LifecyclePhase.Awake);
    }

    private void Enable(Behaviour b)
    {
        b.enabledState = true;
        Call(b, LifecyclePhase.OnEnable);
        // OnEnable may have disabled the behaviour again, in which case no Start is queued;
        // startQueued keeps it from being listed twice when it is toggled within a frame.
        if (!b.started && !b.startQueued && b.enabledState)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    /// <summary>
    /// Leaves started and the update lists alone, so enabling again brings OnEnable but no second
    /// Start.
    /// </summary>
    private void Disable(Behaviour b)
    {
        b.enabledState = false;
        Call(b, LifecyclePhase.OnDisable);
    }

    // ---- scenes and roots ------------------------------------------------------------------------------------

    /// <summary>Adds an empty loaded scene; it becomes active when asked or when it is the only one.</summary>
    public Scene CreateScene(string name, int buildIndex, string? path = null, bool makeActive = false)
    {
        var scene = new Scene(name, buildIndex) { path = path };
        scenes.Add(scene);
        if (makeActive) ActiveScene = scene;
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        // A scene that is not in the loaded list is ignored without an error.
        if (scenes.Contains(scene)) ActiveScene = scene;
    }

    /// <summary>Destroys every object of a scene at once (OnDisable and OnDestroy run) and forgets the scene.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!scenes.Contains(scene)) return;
        // Copied first, because destroying a root removes it from scene.roots.
        var roots = scene.roots.ToArray();
        foreach (var root in roots) DestroyImmediate(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            // Keeps ActiveScene pointing at a loaded scene: the last in load order, or a new empty
            // one when none is left.
            if (scenes.Count == 0) scenes.Add(new Scene("Untitled", -1));
            ActiveScene = scenes[^1];
        }
    }

    internal void AddRoot(GameObject go, Scene? scene)
    {
        scene ??= ActiveScene;
        // Objects aimed at an unloaded scene go to the active one instead; KeptScene is accepted
        // whatever its loaded flag says.
        if (!scene.isLoaded && !ReferenceEquals(scene, KeptScene)) scene = ActiveScene;
        go.sceneValue = scene;
        scene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.sceneValue?.roots.Remove(go);
        go.sceneValue = null;
    }

    /// <summary>
    /// Sets the owner through the whole tree; a null world makes it a template, which the lifecycle
    /// methods leave alone.
    /// </summary>
    internal static void AdoptTree(GameObject go, World? world)
    {
        go.World = world;
        go.IsTemplate = world == null;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) AdoptTree(children[i].gameObject, world);
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null || go.IsTemplate || go.World != this) return;
        // Scenes list only roots, so keeping a child or component keeps the entire tree it belongs
        // to.
        var root = go.transform.root.gameObject;
        if (ReferenceEquals(root.sceneValue, KeptScene)) return;
        // Must come before AddRoot: RemoveRoot works from sceneValue and clears it, so the other
        // order would take the root out of KeptScene again.
        RemoveRoot(root);
        AddRoot(root, KeptScene);
    }

    // ---- instantiate -------------------------------------------------------------------------------------------

    internal T Instantiate<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        var source = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("Only objects and components can be instantiated.", nameof(original));
        var remap = new ObjectRemap();
        var copy = ObjectCloner.CloneTree(source, remap);
        // Runs after the whole tree is cloned, when every copy that a reference might point to is
        // in the map.
        ObjectCloner.RemapReferences(copy, remap);
        copy.name = source.name + "(Clone)";
        AdoptTree(copy, this);
        // A parent outside this world, such as a template, is not used; the copy becomes a root of
        // the active scene.
        if (parent != null && parent.gameObject.World == this)
        {
            copy.transform.parentValue = parent;
            parent.children.Add(copy.transform);
        }
        else AddRoot(copy, null);
        // Placed before activation, so Awake and OnEnable already see the requested position and
        // rotation.
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        if (copy.activeInHierarchy) ActivateTree(copy);
        // Maps the argument to its counterpart, so passing a component returns that component on
        // the copy, not the object.
        return remap.Map(original);
    }

    /// <summary>
    /// Copies several template roots into a scene as one tree of references (references between the roots point at
    /// the copies), then runs Awake and OnEnable on each active root. Used by scene loading.
    /// </summary>
    public List<GameObject> InstantiateIntoScene(IReadOnlyList<GameObject> templateRoots, Scene scene)
    {
        var remap = new ObjectRemap();
        var copies = new List<GameObject>(templateRoots.Count);
        foreach (var root in templateRoots) copies.Add(ObjectCloner.CloneTree(root, remap));
        foreach (var copy in copies) ObjectCloner.RemapReferences(copy, remap);
        // All copies join the scene before any is activated, so an Awake can already look up the
        // other roots.
        foreach (var copy in copies)
        {
            AdoptTree(copy, this);
            AddRoot(copy, scene);
        }
        // Checked per root, since an earlier root's callbacks may have destroyed or deactivated a
        // later one.
        foreach (var copy in copies)
            if (copy.IsAlive && copy.activeInHierarchy) ActivateTree(copy);
        return copies;
    }

    /// <summary>
    /// Moves freshly built template roots into a scene as they are, without copying them (scene loading builds them
    /// for this alone), then runs Awake and OnEnable on each active root. The roots must not be used as templates.
    /// </summary>
    public void AdoptIntoScene(IReadOnlyList<GameObject> templateRoots, Scene scene)
    {
        // All roots are checked before any is moved, so a bad one throws with the scene unchanged.
        foreach (var root in templateRoots)
            if (!root.IsTemplate || root.transform.parentValue != null || !root.IsAlive)
                throw new ArgumentException($"'{root.name}' is not a live template root.", nameof(templateRoots));
        foreach (var root in templateRoots)
        {
            AdoptTree(root, this);
            AddRoot(root, scene);
        }
        foreach (var root in templateRoots)
            if (root.IsAlive && root.activeInHierarchy) ActivateTree(root);
    }

    // ---- destroy -----------------------------------------------------------------------------------------------

    internal void Destroy(EngineObject? obj, double delay)
    {
        if (obj == null || !obj.IsAlive) return;
        if (delay > 0)
        {
            // The object stays alive until then. A delay of 0.5 asked for at GameTime 2 falls due
            // in the first frame whose GameTime reaches 2.5.
            delayedDestroys.Add((obj, GameTime + delay));
            return;
        }
        switch (obj)
        {
            case GameObject go:
                // The tree counts as dead from this moment, which also makes a second Destroy do
                // nothing, but OnDisable and OnDestroy wait for RunDestroyQueue.
                MarkDead(go);
                if (go.IsTemplate) DetachTemplate(go);
                else destroyQueue.Add(go);
                break;
            // Tested ahead of Component, which would match a transform too; an object cannot lose
            // its transform.
            case Transform t:
                EngineLog.Error($"Cannot destroy the transform of '{t.name}'; destroy the object instead.");
                break;
            case Component c:
                c.IsAlive = false;
                if (c.gameObject.IsTemplate) c.gameObject.components.Remove(c);
                else destroyQueue.Add(c);
                break;
        }
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null) return;
        switch (obj)
        {
            case GameObject go:
                // Tests destroyedInternal, not IsAlive, so an object already marked dead by
                // Destroy can still be torn down now; the queue then skips it.
                if (go.destroyedInternal) return;
                MarkDead(go);
                if (go.IsTemplate) DetachTemplate(go);
                else TearDown(go);
                break;
            case Transform:
                break;
            case Component c:
                if (!c.gameObject.components.Contains(c)) return;
                c.IsAlive = false;
                TearDownComponent(c);
                break;
        }
    }

    private static void MarkDead(GameObject go)
    {
        go.IsAlive = false;
        foreach (var c in go.components) c.IsAlive = false;
        foreach (var child in go.transform.children) MarkDead(child.gameObject);
    }

    private static void DetachTemplate(GameObject go)
    {
        go.destroyedInternal = true;
        go.transform.parentValue?.children.Remove(go.transform);
        go.transform.parentValue = null;
    }

    private void QueueDueDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            // Entries whose object has died by other means are dropped early; Destroy ignores
            // them.
            if (at > GameTime && obj.IsAlive) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(obj, 0);
        }
    }

    private void RunDestroyQueue()
    {
        // OnDisable and OnDestroy may destroy more objects. The swap sends those to the other
        // list, and the loop repeats until none are left, all within this frame.
        while (destroyQueue.Count > 0)
        {
            (destroyQueue, destroyWorking) = (destroyWorking, destroyQueue);
            for (int i = 0; i < destroyWorking.Count; i++)
            {
                switch (destroyWorking[i])
                {
                    case GameObject go: if (!go.destroyedInternal) TearDown(go); break;
                    case Component c: TearDownComponent(c); break;
                }
            }
            destroyWorking.Clear();
        }
        if (listsNeedCompaction)
        {
            listsNeedCompaction = false;
            updaters.RemoveAll(IsDead);
            lateUpdaters.RemoveAll(IsDead);
            fixedUpdaters.RemoveAll(IsDead);
            awakeBehaviours.RemoveAll(IsDead);
        }
    }

    private void TearDown(GameObject go)
    {
        // Callbacks run while the object still has its parent and scene. Only the top of the tree
        // is detached afterwards; its descendants stay attached to it.
        RunTeardownCallbacks(go);
        var parent = go.transform.parentValue;
        if (parent != null)
        {
            parent.children.Remove(go.transform);
            go.transform.parentValue = null;
        }
        else RemoveRoot(go);
        listsNeedCompaction = true;
    }

    /// <summary>
    /// Turns off all behaviours of an object before the first OnDestroy on it, then goes down to
    /// the children. Marking each object destroyed keeps a queued child from being torn down again.
    /// </summary>
    private void RunTeardownCallbacks(GameObject go)
    {
        go.destroyedInternal = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (b.routineCount > 0) Routines.StopAll(b);
            if (b.enabledState) Disable(b);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            // A behaviour that never woke, for instance on an object that was never active, gets
            // no OnDestroy.
            if (comps[i] is Behaviour b && b.awoken) Call(b, LifecyclePhase.OnDestroy);
            comps[i].OnRemovedInternal();
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RunTeardownCallbacks(children[i].gameObject);
    }

    private void TearDownComponent(Component c)
    {
        var go = c.gameObject;
        // Removal doubles as the guard: a component no longer on its object has been dealt with,
        // so its callbacks do not run again.
        if (!go.components.Remove(c)) return;
        if (c is Behaviour b)
        {
            if (b.routineCount > 0) Routines.StopAll(b);
            if (b.enabledState) Disable(b);
            if (b.awoken) Call(b, LifecyclePhase.OnDestroy);
        }
        c.OnRemovedInternal();
        listsNeedCompaction = true;
    }

    // ---- lookups -----------------------------------------------------------------------------------------------

    private IEnumerable<Scene> SearchOrder()
    {
        // Loaded scenes come first in load order and the kept objects last, which decides who wins
        // when several objects match a lookup.
        foreach (var s in scenes) yield return s;
        yield return KeptScene;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null) return found;
            }
        return null;
    }

    internal Component? FindFirst(Type type)
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.roots)
            {
                // Skips a whole tree whose root is inactive, since nothing below it can be active.
                if (!root.activeInHierarchy) continue;
                var found = GameObject.FindInChildren(root, type);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// Builds a new list on each call, walking every scene, so the cost grows with the number of
    /// objects.
    /// </summary>
    internal List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SearchOrder())
            foreach (var root in scene.roots)
                if (root.IsAlive && (includeInactive || root.activeSelf)) GameObject.CollectInChildren(root, includeInactive, list);
        return list;
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/Level/Door/Handle" becomes "Level" and "Door/Handle": the first part must name a
            // root and the rest is looked up below it. "/Level" has one part and so matches roots
            // only.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var scene in SearchOrder())
                foreach (var root in scene.roots)
                    if (root.IsAlive && root.name == parts[0])
                    {
                        var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                        // A failed match goes on to the next root of the same name instead of
                        // ending the search.
                        if (t != null && t.gameObject.IsAlive && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        // Without a slash the name may match at any depth; collecting transforms yields one entry
        // per object.
        var all = FindAll<Transform>();
        foreach (var t in all)
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var t in FindAll<Transform>())
            if (t.gameObject.CompareTag(tag)) return t.gameObject;
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<GameObject>();
        foreach (var t in FindAll<Transform>(includeInactive))
            if (t.gameObject.CompareTag(tag)) list.Add(t.gameObject);
        return list;
    }

    // ---- application events ------------------------------------------------------------------------------------

    /// <summary>Delivers OnApplicationFocus to every active behaviour.</summary>
    public void SendApplicationFocus(bool hasFocus) => Broadcast(b => b.OnApplicationFocus(hasFocus), "OnApplicationFocus");

    /// <summary>Delivers OnApplicationPause to every active behaviour.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");

    /// <summary>Delivers OnApplicationQuit to every active behaviour, once.</summary>
    public void SendApplicationQuit()
    {
        if (IsQuitting) return;
        // Set before the broadcast, so a handler that triggers quitting again does not send the
        // event twice.
        IsQuitting = true;
        Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>
    /// Asks the host to end the application with an exit code (0 for an ordinary end); the host then sends the quit
    /// call and closes. The first request's code stands.
    /// </summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (QuitWasRequested) return;
        // Flag and code are stored before the event is raised, so handlers can read ExitCode and a
        // nested request is ignored.
        QuitWasRequested = true;
        ExitCode = exitCode;
        QuitRequested?.Invoke();
    }

    public bool QuitWasRequested { get; private set; }

    /// <summary>The exit code the application asked to end with; 0 until it asks.</summary>
    public int ExitCode { get; private set; }

    private void Broadcast(Action<Behaviour> call, string what)
    {
        // Works on a copy because a handler may wake new behaviours, which would break the
        // enumeration; those miss this event.
        foreach (var b in awakeBehaviours.ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { LogThrottled(b.GetType().Name, b.name + "." + what, e); }
        }
    }

    /// <summary>
    /// Selects the callback in Call, and its member names become part of the timing labels.
    /// </summary>
    private enum LifecyclePhase
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }
}
