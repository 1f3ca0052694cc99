using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// Animates one interface element (its object and children) in and out: a move from an offset back to its place and
/// a staggered fade of its images, texts and meshes, with callbacks when done. Fades run linear; waits are game time.
/// </summary>
public sealed class AnimationBehaviour : Behaviour
{
    /// <summary>Animates in by moving from the offset back to the recorded place.</summary>
    public bool ShouldAnimateMovement = true;

    /// <summary>Fades the element's graphics.</summary>
    public bool ShouldAnimateTransparency = true;

    /// <summary>Also fades the images, texts and meshes of child objects.</summary>
    public bool AnimateTransparenciesForChildren;

    /// <summary>Starts <see cref="AnimateIn"/> by itself each time the element is enabled.</summary>
    public bool AnimateOnEnable;

    /// <summary><see cref="AnimateOut"/> moves the element back to the offset.</summary>
    public bool AnimateMovementOut;

    /// <summary>Records alpha 1 as every graphic's rest alpha instead of its alpha at set-up.</summary>
    public bool RestoreFullTransparency;

    /// <summary>Does nothing by itself when created or enabled: the owning screen calls Setup, ManualEnable and AnimateIn.</summary>
    public bool ShouldWaitForSetup;

    /// <summary>Allows cancelling running tweens (on <see cref="AnimateIn"/> and when disabled) and allows <see cref="AnimateOut"/> at all.</summary>
    public bool ShouldCleanup;

    /// <summary>Offset of the start (in) or end (out) position, along the element's right, up and forward directions.</summary>
    public Vector3 AnimationOffset;

    /// <summary>Seconds before the fade-in starts.</summary>
    public float DelayOnAnimationTransparency;

    /// <summary>Seconds before the move-in starts.</summary>
    public float DelayOnAnimationMovement;

    /// <summary>Seconds of one graphic's fade.</summary>
    public float TimeToAnimateTransparency = 0.8f;

    /// <summary>Seconds of the move.</summary>
    public float TimeToAnimateMovement = 0.8f;

    /// <summary>Seconds between the fades of successive graphics.</summary>
    public float ChildOffset;

    /// <summary>Ease of the move.</summary>
    public Ease movementEase = Ease.InOutQuad;

    private bool _hasAnimatedOnce;
    private bool _finishedAnimatingInTransparency;
    private bool _finishedAnimatingInMovement;
    private bool _disableSelfOnComplete;
    private bool _isSetUp;
    private Action? _completedAnimatingInCallback;
    private Action? _completedAnimatingOutCallback;

    // Rest alphas, filled by Setup, in hierarchy order.
    private readonly List<(Image Graphic, float Alpha)> _originalImageTransparencies = new();
    private readonly List<(Text Graphic, float Alpha)> _originalTextTransparencies = new();
    private readonly List<(MeshRenderer Graphic, float Alpha)> _originalMeshRendererTransparencies = new();

    // The alphas each graphic is faded up to, rebuilt by ManualEnable.
    private List<(Image Graphic, float Alpha)> _activeImageTransparencies = new();
    private List<(Text Graphic, float Alpha)> _activeTextTransparencies = new();
    private List<(MeshRenderer Graphic, float Alpha)> _activeMeshRendererTransparencies = new();

    // How a fade step finds the graphic of the object it tweens; filled by Setup.
    private readonly Dictionary<GameObject, Image> _objectImageMappings = new();
    private readonly Dictionary<GameObject, Text> _objectTextMappings = new();
    private readonly Dictionary<GameObject, MeshRenderer> _objectMeshRendererMappings = new();

    private Vector3 _originalPosition;

    /// <summary>True once <see cref="AnimateIn"/> has run.</summary>
    public bool HasAnimatedOnce => _hasAnimatedOnce;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!ShouldWaitForSetup) Setup();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (ShouldWaitForSetup) return;
        ManualEnable();
        if (AnimateOnEnable) AnimateIn();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Reset();
        // An element that was never set up has no recorded place: leave it where it is.
        if (ShouldAnimateMovement && _isSetUp) transform.localPosition = _originalPosition;
        foreach (var (image, alpha) in _originalImageTransparencies)
            if (image.IsAlive) image.alpha = alpha;
        foreach (var (text, alpha) in _originalTextTransparencies)
            if (text.IsAlive) text.alpha = alpha;
        foreach (var (mesh, alpha) in _originalMeshRendererTransparencies)
            if (mesh.IsAlive) SetMeshAlpha(mesh, alpha);
    }

    /// <summary>Records the rest state: the local position and every graphic's rest alpha.</summary>
    public void Setup()
    {
        _isSetUp = true;
        _originalPosition = transform.localPosition;
        _originalImageTransparencies.Clear();
        _originalTextTransparencies.Clear();
        _originalMeshRendererTransparencies.Clear();
        _objectImageMappings.Clear();
        _objectTextMappings.Clear();
        _objectMeshRendererMappings.Clear();

        foreach (var image in GetComponentsInChildren<Image>())
        {
            _originalImageTransparencies.Add((image, RestoreFullTransparency ? 1f : image.alpha));
            _objectImageMappings[image.gameObject] = image;
        }
        foreach (var text in GetComponentsInChildren<Text>())
        {
            if (IsSelfAnimating(text)) continue;
            _originalTextTransparencies.Add((text, RestoreFullTransparency ? 1f : text.alpha));
            _objectTextMappings[text.gameObject] = text;
        }
        foreach (var mesh in GetComponentsInChildren<MeshRenderer>())
        {
            _originalMeshRendererTransparencies.Add((mesh, RestoreFullTransparency ? 1f : MeshAlpha(mesh)));
            _objectMeshRendererMappings[mesh.gameObject] = mesh;
        }
    }

    /// <summary>Builds the set of graphics to fade and makes each transparent, keeping its colour.</summary>
    public void ManualEnable()
    {
        _activeImageTransparencies = new List<(Image, float)>();
        _activeTextTransparencies = new List<(Text, float)>();
        _activeMeshRendererTransparencies = new List<(MeshRenderer, float)>();
        if (!ShouldAnimateTransparency) return;

        if (GetComponent<Image>() is { } ownImage) MakeTransparent(ownImage, _activeImageTransparencies);
        if (GetComponent<Text>() is { } ownText && !IsSelfAnimating(ownText)) MakeTransparent(ownText, _activeTextTransparencies);
        if (GetComponent<MeshRenderer>() is { sharedMaterial: not null } ownMesh) MakeTransparent(ownMesh, _activeMeshRendererTransparencies);

        if (!AnimateTransparenciesForChildren) return;
        foreach (var image in GetComponentsInChildren<Image>())
            if (image.gameObject != gameObject) MakeTransparent(image, _activeImageTransparencies);
        foreach (var text in GetComponentsInChildren<Text>())
            if (text.gameObject != gameObject && !IsSelfAnimating(text)) MakeTransparent(text, _activeTextTransparencies);
        foreach (var mesh in GetComponentsInChildren<MeshRenderer>())
            if (mesh.gameObject != gameObject && mesh.sharedMaterial != null) MakeTransparent(mesh, _activeMeshRendererTransparencies);
    }

    /// <summary>
    /// Moves the element in from its offset and fades its active graphics up; <paramref name="callback"/> runs once
    /// when both have finished, at once when neither is switched on.
    /// </summary>
    public void AnimateIn(Action? callback = null)
    {
        _hasAnimatedOnce = true;
        _disableSelfOnComplete = false;
        Reset();
        _completedAnimatingInCallback = callback;
        _finishedAnimatingInMovement = true;
        _finishedAnimatingInTransparency = true;

        if (ShouldAnimateMovement)
        {
            _finishedAnimatingInMovement = false;
            After(DelayOnAnimationMovement, MoveIn);
        }
        if (ShouldAnimateTransparency)
        {
            _finishedAnimatingInTransparency = false;
            After(DelayOnAnimationTransparency, FadeIn);
        }
        // Nothing to animate: nothing would ever finish, so the caller hears at once.
        if (!ShouldAnimateMovement && !ShouldAnimateTransparency) CompleteAnimatingIn();
    }

    /// <summary>
    /// Fades the active graphics out (in reverse order with <paramref name="reverse"/>), moving the element back to
    /// its offset when <see cref="AnimateMovementOut"/>; then calls <paramref name="completeCallback"/> and
    /// deactivates the element when asked. Does nothing at all unless <see cref="ShouldCleanup"/>.
    /// </summary>
    public void AnimateOut(Action? completeCallback = null, bool reverse = false, bool disableSelfOnComplete = false)
    {
        if (!ShouldCleanup) return;
        _completedAnimatingOutCallback = completeCallback;
        _disableSelfOnComplete = disableSelfOnComplete;

        if (!ShouldAnimateTransparency && !ShouldAnimateMovement)
        {
            CompleteAnimatingOut();
            return;
        }

        CancelTweens();
        bool movesOut = ShouldAnimateMovement && AnimateMovementOut;
        if (movesOut)
            Tween.MoveLocal(gameObject, OffsetPosition(), TimeToAnimateMovement).SetEase(movementEase);

        float finishAfter = TimeToAnimateMovement;
        if (ShouldAnimateTransparency)
        {
            int k = 0;
            if (reverse)
            {
                for (int i = _activeMeshRendererTransparencies.Count - 1; i >= 0; i--) FadeOut(_activeMeshRendererTransparencies[i].Graphic, k++);
                for (int i = _activeTextTransparencies.Count - 1; i >= 0; i--) FadeOut(_activeTextTransparencies[i].Graphic, k++);
                for (int i = _activeImageTransparencies.Count - 1; i >= 0; i--) FadeOut(_activeImageTransparencies[i].Graphic, k++);
            }
            else
            {
                foreach (var (image, _) in _activeImageTransparencies) FadeOut(image, k++);
                foreach (var (text, _) in _activeTextTransparencies) FadeOut(text, k++);
                foreach (var (mesh, _) in _activeMeshRendererTransparencies) FadeOut(mesh, k++);
            }
            float lastFadeEnds = ChildOffset * Math.Max(0, k - 1) + TimeToAnimateTransparency;
            finishAfter = movesOut ? Math.Max(lastFadeEnds, TimeToAnimateMovement) : lastFadeEnds;
        }
        After(finishAfter, CompleteAnimatingOut);
    }

    /// <summary>With <see cref="ShouldCleanup"/>, cancels the tweens on the element and on each active graphic, without completions.</summary>
    private void Reset()
    {
        if (ShouldCleanup) CancelTweens();
    }

    private void CancelTweens()
    {
        Tween.Cancel(gameObject);
        if (!ShouldAnimateTransparency) return;
        foreach (var (image, _) in _activeImageTransparencies) CancelOn(image);
        foreach (var (text, _) in _activeTextTransparencies) CancelOn(text);
        foreach (var (mesh, _) in _activeMeshRendererTransparencies) CancelOn(mesh);
    }

    private static void CancelOn(Component graphic)
    {
        if (graphic.IsAlive) Tween.Cancel(graphic.gameObject);
    }

    private void MoveIn()
    {
        transform.localPosition = OffsetPosition();
        Tween.MoveLocal(gameObject, _originalPosition, TimeToAnimateMovement).SetEase(movementEase);
        After(TimeToAnimateMovement, () =>
        {
            _finishedAnimatingInMovement = true;
            if (_finishedAnimatingInTransparency) CompleteAnimatingIn();
        });
    }

    private void FadeIn()
    {
        int k = 0;
        foreach (var (image, alpha) in _activeImageTransparencies)
            FadeUp(image, alpha, k++, go => _objectImageMappings.TryGetValue(go, out var g) ? g : null);
        foreach (var (text, alpha) in _activeTextTransparencies)
            FadeUp(text, alpha, k++, go => _objectTextMappings.TryGetValue(go, out var g) ? g : null);
        foreach (var (mesh, alpha) in _activeMeshRendererTransparencies)
            FadeUp(mesh, alpha, k++, go => _objectMeshRendererMappings.TryGetValue(go, out var g) ? g : null);
        After(ChildOffset * k + TimeToAnimateTransparency, () =>
        {
            _finishedAnimatingInTransparency = true;
            if (_finishedAnimatingInMovement) CompleteAnimatingIn();
        });
    }

    // Each step finds its graphic through the object maps of Setup; a destroyed or unmapped one is skipped.
    private void FadeUp(Component graphic, float alpha, int k, Func<GameObject, Component?> find)
    {
        if (!graphic.IsAlive) return;
        var go = graphic.gameObject;
        Tween.Value(go, 0f, alpha, TimeToAnimateTransparency, v =>
        {
            if (find(go) is { IsAlive: true } mapped) SetAlpha(mapped, v);
        }).SetDelay(ChildOffset * k);
    }

    private void FadeOut(Component graphic, int k)
    {
        if (!graphic.IsAlive) return;
        Tween.Value(graphic.gameObject, AlphaOf(graphic), 0f, TimeToAnimateTransparency, v =>
        {
            if (graphic.IsAlive) SetAlpha(graphic, v);
        }).SetDelay(ChildOffset * k);
    }

    private void CompleteAnimatingIn()
    {
        var callback = _completedAnimatingInCallback;
        _completedAnimatingInCallback = null;
        callback?.Invoke();
    }

    private void CompleteAnimatingOut()
    {
        var callback = _completedAnimatingOutCallback;
        _completedAnimatingOutCallback = null;
        callback?.Invoke();
        if (_disableSelfOnComplete && IsAlive) gameObject.SetActive(false);
    }

    /// <summary>Runs at once for no wait, else after the wait in game time, bound to this element.</summary>
    private void After(float seconds, Action action)
    {
        if (seconds <= 0f) action();
        else Tween.DelayedCall(gameObject, seconds, action);
    }

    private Vector3 OffsetPosition() =>
        _originalPosition + AnimationOffset.X * transform.right + AnimationOffset.Y * transform.up + AnimationOffset.Z * transform.forward;

    private static bool IsSelfAnimating(Text text) => text.GetComponent<ISelfAnimatingLabel>() != null;

    private static void MakeTransparent<T>(T graphic, List<(T, float)> active) where T : Component
    {
        active.Add((graphic, AlphaOf(graphic)));
        SetAlpha(graphic, 0f);
    }

    private static float AlphaOf(Component graphic) => graphic switch
    {
        Graphic g => g.alpha,
        MeshRenderer m => MeshAlpha(m),
        _ => 1f,
    };

    private static void SetAlpha(Component graphic, float alpha)
    {
        if (graphic is Graphic g) g.alpha = alpha;
        else if (graphic is MeshRenderer m) SetMeshAlpha(m, alpha);
    }

    private static float MeshAlpha(MeshRenderer mesh) => mesh.sharedMaterial?.color.a ?? 1f;

    private static void SetMeshAlpha(MeshRenderer mesh, float alpha)
    {
        if (mesh.material is { } m) m.color = m.color.WithAlpha(alpha);
    }
}
