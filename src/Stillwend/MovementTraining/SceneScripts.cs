using System.Collections;
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Video;
using Stillwend.Engine.Vr;

namespace Stillwend.MovementTraining;

/// <summary>
/// Plays a queue of clips back to back on its source. A started clip that never reports playing (missing, empty or
/// shorter than a frame) is given up after a second with one Warning naming it, and the next one starts.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    public const float StartWaitSeconds = 1f;

    private readonly Queue<AudioClip> queue = new();
    private AudioSource? source;
    private bool _shouldBePlaying;
    private bool _waitingOnStart;
    private bool _isPaused;
    private float waited;
    private AudioClip? starting;

    /// <summary>The source the clips play on.</summary>
    public AudioSource? Source => source;

    /// <summary>Clips not yet started.</summary>
    public int Queued => queue.Count;

    /// <summary>True from <see cref="Pause"/> until <see cref="UnPause"/>.</summary>
    public bool IsPaused => _isPaused;

    protected override void Awake() => source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    public void AddClip(AudioClip clip)
    {
        queue.Enqueue(clip);
        _shouldBePlaying = true;
    }

    public void ClearClips()
    {
        source?.Stop();
        queue.Clear();
        _shouldBePlaying = false;
        _waitingOnStart = false;
    }

    public void Pause()
    {
        _isPaused = true;
        source?.Pause();
    }

    public void UnPause()
    {
        source?.UnPause();
        _isPaused = false;
    }

    protected override void Update()
    {
        if (_isPaused || !_shouldBePlaying || source == null) return;
        if (_waitingOnStart)
        {
            if (source.isPlaying)
            {
                _waitingOnStart = false;
                return;
            }
            waited += Time.deltaTime;
            if (waited < StartWaitSeconds) return;
            Stillwend.Logger.Write(Stillwend.Enums.LoggingLevel.Warning, $"SoundPlayer on '{gameObject.name}': the clip '{starting?.name}' did not start within a second; the next one plays.");
            _waitingOnStart = false;
        }
        if (source.isPlaying || queue.Count == 0) return;
        starting = queue.Dequeue();
        source.clip = starting;
        source.Play();
        _waitingOnStart = true;
        waited = 0;
    }
}

/// <summary>Three mask quads in front of the video: a blackout and the fade-in and fade-out masks.</summary>
public sealed class VideoMask : Behaviour
{
    public MeshRenderer? Blackout;
    public MeshRenderer? FadeInMask;
    public MeshRenderer? FadeOutMask;

    public void FadeIn()
    {
        Show(FadeOutMask, false);
        Show(FadeInMask, true);
    }

    public void FadeOut()
    {
        Show(FadeInMask, false);
        Show(FadeOutMask, true);
    }

    public void ToggleBlackout(bool enabled)
    {
        Show(Blackout, enabled);
        if (!enabled) return;
        Show(FadeInMask, false);
        Show(FadeOutMask, false);
    }

    public void ToggleAll(bool enabled)
    {
        Show(Blackout, enabled);
        Show(FadeInMask, enabled);
        Show(FadeOutMask, enabled);
    }

    private static void Show(MeshRenderer? renderer, bool on)
    {
        if (renderer != null) renderer.enabled = on;
    }
}

/// <summary>Masks its interface element with the picture of the video on its own object once the video starts.</summary>
public sealed class UpdateMaskFromVideo : Behaviour
{
    private VideoPlayer? player;
    private SoftMask? mask;

    protected override void Start()
    {
        player = GetComponent<VideoPlayer>();
        mask = GetComponent<SoftMask>();
        if (player != null) player.started += OnStarted;
    }

    private void OnStarted(VideoPlayer started)
    {
        if (mask != null) mask.maskTexture = started.texture;
    }

    protected override void OnDestroy()
    {
        if (player != null) player.started -= OnStarted;
    }
}

/// <summary>
/// The module's scene switcher: Up or Down chooses between the menu and the movement scene, a face button or the
/// trigger loads the chosen one (build index 1 or 2 of the module's own build).
/// </summary>
public sealed class DebugMenu : Behaviour
{
    public const int MenuScene = 1;
    public const int MovementScene = 2;

    public Image? MenuHighlight;
    public Image? MovementHighlight;

    private bool _isOnMenu = true;

    /// <summary>Whether the menu entry is chosen (else the movement scene).</summary>
    public bool IsOnMenu => _isOnMenu;

    protected override void Awake() => Highlight();

    protected override void Update()
    {
        if (AnyDown(VrInput.Button.Up) || AnyDown(VrInput.Button.Down))
        {
            _isOnMenu = !_isOnMenu;
            Highlight();
        }
        if (AnyDown(VrInput.Button.One) || AnyDown(VrInput.Button.Two) || AnyDown(VrInput.Button.Three)
            || AnyDown(VrInput.Button.Four) || AnyDown(VrInput.Button.PrimaryIndexTrigger))
            SceneManager.LoadScene(_isOnMenu ? MenuScene : MovementScene);
    }

    // On any controller means each on its own: read as one pair, the primary trigger and stick are the left hand's
    // only, and the right hand's trigger would go unheard.
    private static bool AnyDown(VrInput.Button button)
        => VrInput.GetDown(button, VrInput.Controller.All) || VrInput.GetDown(button, VrInput.Controller.LTouch)
            || VrInput.GetDown(button, VrInput.Controller.RTouch);

    private void Highlight()
    {
        MenuHighlight?.gameObject.SetActive(_isOnMenu);
        MovementHighlight?.gameObject.SetActive(!_isOnMenu);
    }
}

/// <summary>The module's first scene: half a second after its first frame it moves on to "MainMenu".</summary>
public sealed class qvLoadMainMenu : Behaviour
{
    public const string MainMenuScene = "MainMenu";
    public const float WaitSeconds = 0.5f;

    protected override void Start() => StartRoutine(LoadMenu());

    private static IEnumerator LoadMenu()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(WaitSeconds);
        SceneManager.LoadScene(MainMenuScene);
    }
}

/// <summary>Keeps the music object alive across the module's scene loads.</summary>
public sealed class MenuMusic : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(gameObject);
}

/// <summary>Hidden at scale zero from creation, then bounced back to its authored size.</summary>
public sealed class AnimatingObject : Behaviour
{
    public Vector3 _originalScale;

    protected override void Awake()
    {
        _originalScale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    /// <summary>After the delay, scales back to the authored size with a bounce; the animation type is not used.</summary>
    public void AnimateIn(float animateTime, float delay, int animationType = 0)
    {
        Tween.Scale(gameObject, _originalScale, animateTime).SetDelay(delay).SetEase(Ease.OutBounce);
    }
}

/// <summary>Settings of the leading avatar's large view; nothing reads them yet.</summary>
public sealed class BigTeacherController : Behaviour
{
    public float duration = 10f;
    public float currentTime;
    public float fadeTime = 2f;
    public Transform? teacherSpot;
    public Transform? bigSpot;
    public Vector3 teacherScale = new(0.96f, 0.96f, 0.96f);
    public float teacherBigMultiplier = 10f;
    public bool isBig;
    public bool isVisible = true;
}

public sealed class HandleIntro : Behaviour
{
}

public sealed class AnimationManager : Behaviour
{
}

/// <summary>A list button's view: its background and label.</summary>
public sealed class ScrollButton : Behaviour
{
    public Image? BGImage;
    public Text? Text;
}

/// <summary>A long list button's view: background, label, time and completion marks.</summary>
public sealed class ScrollButtonLong : Behaviour
{
    public Image? BGImage;
    public Text? Text;
    public Text? TimeText;
    public Text? CompletedText;
}

/// <summary>What a video manager of the module would offer; the module has none.</summary>
public abstract class VideoManagerBase : Behaviour
{
    public Enums.VideoType VideoType;

    public abstract void LoadVideo(string fileName, Action videoReadyCallback);

    public abstract void StopAndCloseVideo();

    public abstract void PlayVideo();

    public abstract void PauseVideo();
}

/// <summary>Colour helpers of the module.</summary>
public static class Utils
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Color SetAlphaNew(Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Kept as the module has it: it changes nothing, and nothing calls it.</summary>
    public static void SetAlpha(Color color, float alpha)
    {
    }
}
