using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>One calming particle effect of sleep mode and when it appears, as a fraction of the sleep span.</summary>
public sealed class SleepModeParticleWithTiming
{
    /// <summary>The effect's template.</summary>
    public GameObject? particle;

    /// <summary>When it appears: 0.5 is half of the span into it.</summary>
    public float whenToSpawn;
}

/// <summary>
/// Sits on a place's "Sleep Mode" object: in sleep mode its effects appear one by one under it, 10 s after the place
/// starts plus each entry's share of a 120-s span, counted in frame time. The effects stay until the place goes.
/// </summary>
public sealed class SleepModeManager : Behaviour
{
    /// <summary>The span the entries' fractions refer to, in seconds.</summary>
    public const float SleepSpanSeconds = 120f;

    /// <summary>Seconds after the start before the span begins.</summary>
    public const float FirstWaitSeconds = 10f;

    /// <summary>The working list, copied at start from <see cref="firefliesThatGetSpawnedFirst"/>.</summary>
    public List<SleepModeParticleWithTiming> sleepParticlesToSpawnWithTimings = new();

    /// <summary>Authored: the effects spawned, in this order (ascending times).</summary>
    public List<SleepModeParticleWithTiming> firefliesThatGetSpawnedFirst = new();

    /// <summary>Authored lists nothing reads.</summary>
    public List<SleepModeParticleWithTiming> mixedRealityParticlesThatGetSpawnedSecond = new(), firefliesThatGetSpawnedThird = new(), sleepStarsThatGetSpawnedFourth = new();

    /// <summary>Not used while running.</summary>
    public List<SleepModeParticleWithTiming> sortedListByTimings = new();

    /// <summary>The span the fractions refer to.</summary>
    public float meditationLengthInSeconds;

    /// <summary>Authored: true on the first-generation-Quest variant.</summary>
    public bool isQuest_1_SleepManager;

    /// <summary>Seconds counted since the span began.</summary>
    public float timer;

    private bool _started;
    private bool _spawning;
    private float _waited;
    private int _next;
    private double _disabledAt;

    /// <summary>The effects spawned so far, in order.</summary>
    public List<GameObject> Spawned { get; } = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        _started = true;
        if (!isQuest_1_SleepManager && VrRuntime.Instance.HeadsetType == SystemHeadsetType.Quest)
        {
            var variant = Overlord.Instance?.InGameElements?.SleepModeManagerQuest_1;
            if (variant != null) Instantiate(variant, null);
            else Logger.Write(Enums.LoggingLevel.Warning, nameof(SleepModeManager), nameof(Start), "InGameElements.SleepModeManagerQuest_1 is not set; no sleep particles on this headset.");
            Destroy(gameObject);
            return;
        }
        sleepParticlesToSpawnWithTimings = new List<SleepModeParticleWithTiming>(firefliesThatGetSpawnedFirst);
        if (AppManager.Session.SleepModeOn && sleepParticlesToSpawnWithTimings.Count > 0)
        {
            _spawning = true;
            StartRoutine(SpawnSleepParticlesAtRightTime(SleepSpanSeconds));
        }
    }

    // The place's parent is switched off while the scene-entry transition runs, which stops routines. The count is
    // of frame time since the start, so the time spent switched off is counted when the routine starts again.
    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_spawning) _disabledAt = Time.timeAsDouble;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!_started || !_spawning) return;
        float off = (float)Math.Max(0, Time.timeAsDouble - _disabledAt);
        float toWait = Math.Min(off, FirstWaitSeconds - _waited);
        _waited += toWait;
        if (off > toWait && TimerRuns(sleepParticlesToSpawnWithTimings)) timer += off - toWait;
        StartRoutine(SpawnSleepParticlesAtRightTime(SleepSpanSeconds));
    }

    /// <summary>Routine: waits 10 s, then spawns each entry once the timer's whole seconds reach its time.</summary>
    public IEnumerator SpawnSleepParticlesAtRightTime(float meditationLengthInSeconds)
    {
        var list = sleepParticlesToSpawnWithTimings;
        this.meditationLengthInSeconds = meditationLengthInSeconds;
        while (_waited < FirstWaitSeconds)
        {
            yield return null;
            _waited += Time.deltaTime;
        }
        while (_next < list.Count)
        {
            float whole = MathF.Floor(timer);
            while (_next < list.Count && list[_next].whenToSpawn * meditationLengthInSeconds <= whole) SpawnOrSkip(list[_next++]);
            if (_next >= list.Count) break;
            // The timer stops at the last entry's time: an entry later than that (a list out of order) never comes.
            if (!TimerRuns(list)) break;
            yield return null;
            timer += Time.deltaTime;
        }
        _spawning = false;
    }

    // The timer counts until its whole seconds reach the last entry's time, so that entry is reached too.
    private bool TimerRuns(List<SleepModeParticleWithTiming> list) => MathF.Floor(timer) < list[^1].whenToSpawn * meditationLengthInSeconds;

    private void SpawnOrSkip(SleepModeParticleWithTiming entry)
    {
        if (!AppManager.Session.SleepModeOn || entry.particle == null) return;
        Spawned.Add(Instantiate(entry.particle, transform));
    }
}
