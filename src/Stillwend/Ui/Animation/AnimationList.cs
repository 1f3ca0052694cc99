using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// Plays a list of <see cref="AnimationBehaviour"/> items one after another, with a wait after starting each, the
/// items' own sounds when asked, and one callback when all are done. Waits are game time.
/// </summary>
public sealed class AnimationList : Behaviour
{
    /// <summary>The object name whose items' sounds play now and then, at a varied pitch.</summary>
    private const string CommentsName = "Comments";

    /// <summary>Seconds before the first item of the first play; 0 once used.</summary>
    public float InitialDelay;

    /// <summary>The items in playing order.</summary>
    public List<AnimationBehaviour> menuItems = new();

    /// <summary>Seconds to wait after starting item i when animating in (0 where missing).</summary>
    public List<float> inDelayTimes = new();

    /// <summary>Seconds to wait after starting item i when animating out (0 where missing).</summary>
    public List<float> outDelayTimes = new();

    /// <summary>Animates out from the last item to the first, each fading in reverse order.</summary>
    public bool AnimateOutInReverseOrder = true;

    /// <summary>Plays each item's own sound source when it starts.</summary>
    public bool PlayAudioSource;

    /// <summary>The item count when the list was created.</summary>
    public int listLength;

    /// <summary>Items finished animating out.</summary>
    public int numComplete;

    private Action? _completeAnimatingInCallback;
    private Action? _completeAnimatingOutCallback;
    private int _numAnimationsComplete;

    /// <inheritdoc/>
    protected override void Awake() => listLength = menuItems.Count;

    /// <summary>Animates every item in, in list order; <paramref name="callback"/> runs when the last has finished.</summary>
    public void AnimateIn(Action? callback = null)
    {
        _completeAnimatingInCallback = callback;
        _numAnimationsComplete = 0;
        if (menuItems.Count == 0)
        {
            callback?.Invoke();
            return;
        }
        StartRoutine(AnimatingIn());
    }

    /// <summary>
    /// Animates every item out (last first when <see cref="AnimateOutInReverseOrder"/>); <paramref name="callback"/>
    /// runs when all have finished, or with no items after <paramref name="optionalTimer"/> seconds.
    /// </summary>
    public void AnimateOut(Action? callback = null, float optionalTimer = 0f)
    {
        _completeAnimatingOutCallback = callback;
        if (menuItems.Count == 0)
        {
            if (callback == null) return;
            if (optionalTimer > 0f) Tween.DelayedCall(gameObject, optionalTimer, callback);
            else callback();
            return;
        }
        StartRoutine(AnimatingOut());
    }

    private IEnumerator AnimatingIn()
    {
        if (InitialDelay > 0f) yield return new WaitForSeconds(InitialDelay);
        InitialDelay = 0f;
        int count = menuItems.Count;
        for (int i = 0; i < count; i++)
        {
            var item = menuItems[i];
            PlaySound(item);
            item.AnimateIn(AnimatedIn);
            float wait = i < inDelayTimes.Count ? inDelayTimes[i] : 0f;
            if (wait > 0f) yield return new WaitForSeconds(wait);
        }
    }

    private void AnimatedIn()
    {
        _numAnimationsComplete++;
        if (_numAnimationsComplete == menuItems.Count) _completeAnimatingInCallback?.Invoke();
    }

    private IEnumerator AnimatingOut()
    {
        numComplete = 0;
        if (AnimateOutInReverseOrder) menuItems.Reverse();
        int count = menuItems.Count;
        for (int i = 0; i < count; i++)
        {
            menuItems[i].AnimateOut(AnimatedOut, reverse: AnimateOutInReverseOrder, disableSelfOnComplete: false);
            float wait = i < outDelayTimes.Count ? outDelayTimes[i] : 0f;
            if (wait > 0f) yield return new WaitForSeconds(wait);
        }
        if (AnimateOutInReverseOrder) menuItems.Reverse();
    }

    private void AnimatedOut()
    {
        numComplete++;
        if (numComplete == listLength) _completeAnimatingOutCallback?.Invoke();
    }

    private void PlaySound(AnimationBehaviour item)
    {
        if (!PlayAudioSource || item.GetComponent<AudioSource>() is not { } source) return;
        if (name == CommentsName)
        {
            // Comments speak now and then (two starts in five), each at its own pitch.
            source.pitch = Rng.Range(0.8f, 1.1f);
            if (Rng.Range(0, 5) >= 3) source.Play();
        }
        else source.Play();
    }
}
