using System.Collections;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The breathing guide on the main canvas: it fades in, grows while the user breathes in, shrinks while the user
/// breathes out, holds and fades out at the seconds of the meditation's cue table. It counts its own time, which
/// stands still while it is paused, and removes itself 10 s after its last cue.
/// </summary>
public sealed class BreathVisualizer : Behaviour
{
    /// <summary>Seconds of a fade, and the length of the last cue.</summary>
    public const float FadeSeconds = 3f;

    /// <summary>Seconds the guide stays after its last cue; also how far its clock runs past the last second.</summary>
    public const float LingerSeconds = 10f;

    /// <summary>The meditation's cue table (second to cue text), set before the start; visited in table order.</summary>
    public Dictionary<int, string> timingData = new();

    /// <summary>The resting scale: at the first frame and after a breath out.</summary>
    public Vector3 defaultScale = Vector3.One;

    /// <summary>The scale a breath in reaches.</summary>
    public Vector3 breatheInScale = new(1.4f, 1.4f, 1.4f);

    /// <summary>The guide's own clock in seconds; it holds while the guide is paused.</summary>
    public float timer;

    /// <summary>Whether the guide is paused.</summary>
    public bool paused;

    /// <summary>Ids of the latest fade-in and fade-out tweens; −1 before the first.</summary>
    public int fadeInTweenID = -1, fadeOutTweenID = -1;

    /// <summary>The canvas group's alpha when the guide was paused.</summary>
    public float alphaBeforePause;

    private CanvasGroup? _group;
    private Routine? _timerRoutine;
    private bool _stopped;

    /// <summary>True once the guide was stopped or its object is gone: the cue routine, which runs on its creator, then ends.</summary>
    private bool Ended => _stopped || !IsAlive;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(BreathVisualizer), nameof(Awake),
                $"The breathing guide '{gameObject.name}' has no CanvasGroup: its fades and the hiding at a pause do nothing.");
    }

    /// <inheritdoc/>
    protected override void Start() => transform.localScale = defaultScale;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The fades are bound to no object, so they would write into a group that is gone.
        Tween.Cancel(fadeInTweenID);
        Tween.Cancel(fadeOutTweenID);
    }

    /// <summary>
    /// The cue routine, which the creator runs on itself: starts the guide's clock, then fires each cue of the table
    /// in the first frame whose clock has reached the cue's second (a long frame or a cue listed out of order is not
    /// passed over), and removes the guide 10 s of ordinary time after the last cue.
    /// </summary>
    public IEnumerator StartBreathVisualizerAnimation()
    {
        // The table as it stands at the start, in its own order.
        var entries = new KeyValuePair<int, string>[timingData.Count];
        int n = 0;
        foreach (var entry in timingData) entries[n++] = entry;
        if (n > 0 && !Ended) _timerRoutine = StartRoutine(StartTimer());

        for (int i = 0; i < n; i++)
        {
            int second = entries[i].Key;
            while (!Ended && MathF.Floor(timer) < second) yield return null;
            if (Ended) yield break;
            // A breath lasts until the next cue; a next cue listed earlier is already due, so the change is immediate.
            float duration = i + 1 < n ? Math.Max(0, entries[i + 1].Key - second) : FadeSeconds;
            Act(entries[i].Value, duration);
        }

        yield return new WaitForSeconds(LingerSeconds);
        if (!Ended) Destroy(gameObject);
    }

    /// <summary>
    /// The guide's clock: frame by frame, held while paused, until it passes the largest second of the table plus
    /// 10 s, so every cue's second is reached whatever the table's order.
    /// </summary>
    public IEnumerator StartTimer()
    {
        float last = float.NegativeInfinity;
        foreach (int second in timingData.Keys) last = Math.Max(last, second);
        while (timer <= last + LingerSeconds)
        {
            while (paused) yield return null;
            timer += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Holds the guide: its clock, its scale and fade tweens; hides it and keeps its alpha for the resume.</summary>
    public void Pause()
    {
        paused = true;
        Tween.Pause(gameObject);
        Tween.Pause(fadeInTweenID);
        Tween.Pause(fadeOutTweenID);
        if (_group == null) return;
        alphaBeforePause = _group.alpha;
        _group.alpha = 0f;
    }

    /// <summary>Lets the guide go on from where it was paused, at the alpha it had.</summary>
    public void Resume()
    {
        paused = false;
        if (_group != null) _group.alpha = alphaBeforePause;
        Tween.Resume(gameObject);
        Tween.Resume(fadeInTweenID);
        Tween.Resume(fadeOutTweenID);
    }

    /// <summary>Ends the guide at once: its tweens and routines stop and its object goes.</summary>
    public void Stop()
    {
        _stopped = true;
        Tween.Cancel(gameObject);
        Tween.Cancel(fadeInTweenID);
        Tween.Cancel(fadeOutTweenID);
        StopRoutine(_timerRoutine);
        _timerRoutine = null;
        if (IsAlive) Destroy(gameObject);
    }

    private void Act(string cue, float duration)
    {
        switch (cue)
        {
            case "fi":
                if (_group != null) fadeInTweenID = Fade(0f, 1f);
                break;
            case "fo":
                if (_group != null) fadeOutTweenID = Fade(1f, 0f);
                break;
            case "bi":
                Tween.Scale(gameObject, breatheInScale, duration);
                break;
            case "bo":
                Tween.Scale(gameObject, defaultScale, duration);
                break;
            // "p" holds, and a text the table does not know changes nothing.
        }
    }

    private int Fade(float from, float to)
    {
        var group = _group!;
        return Tween.Value(null, from, to, FadeSeconds, v => group.alpha = v).Id;
    }
}
