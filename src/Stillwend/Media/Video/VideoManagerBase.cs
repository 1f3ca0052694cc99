using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The video manager of a place: starts the place's 360-degree video when enabled, pauses it when disabled, and tints
/// the video sphere and its holder mesh through a slow colour loop (the place's own colours, or the sleep colours while
/// sleep mode is on). The two managers differ only in their player and in the points the subclasses decide.
/// </summary>
public abstract class VideoManagerBase : Behaviour
{
    /// <summary>The stored toggle of the colour loop (1 on; absent counts as on).</summary>
    public const string LoopToggleKey = "environmentColorChangesToggledOn";

    /// <summary>Length of every step while a record has no video colours.</summary>
    public const float StepWithoutVideoColors = 600f;

    /// <summary>Whether the place's video is stereo or flat; authored, read by nothing here.</summary>
    public Enums.VideoType VideoType;

    /// <summary>Material put on the video sphere at the first enable; authored.</summary>
    public Material? Video2DMaterial;

    /// <summary>The place's own colour cycle; authored.</summary>
    public EnvironmentColors? environmentColor;

    /// <summary>The sphere that shows the video; authored.</summary>
    public MeshRenderer? _videoSphere;

    /// <summary>The mesh around the sphere; authored.</summary>
    public MeshRenderer? _holderMesh;

    /// <summary>The cycle in use, chosen at every enable.</summary>
    public EnvironmentColors? environmentColorsUsed { get; private set; }

    /// <summary>The last colour put on the sphere.</summary>
    public Color currentVideoColor { get; private set; }

    /// <summary>The last colour put on the holder mesh.</summary>
    public Color currentMeshColor { get; private set; }

    /// <summary>Index of the video colour being approached.</summary>
    public int colorIndexVideo { get; private set; }

    /// <summary>Index of the mesh colour being approached.</summary>
    public int colorIndexMesh { get; private set; }

    /// <summary>Number of video colours less one, or 1 without any.</summary>
    public int totalColors { get; private set; }

    /// <summary>Length of every step after the first.</summary>
    public float intervalTime { get; private set; }

    /// <summary>The stored toggle as last read.</summary>
    public bool loopEnvironmentColors { get; private set; } = true;

    /// <summary>The toggle value last acted on.</summary>
    public bool initialLoopEnvironmentColorsSetting { get; private set; }

    /// <summary>Id of the running video colour tween (0 until one starts).</summary>
    public int colorVideoID { get; private set; }

    /// <summary>Id of the running mesh colour tween (0 until one starts).</summary>
    public int colorMeshID { get; private set; }

    // The colour loops' setters and next steps, made once (again in a copy, whose fields came from its original):
    // each step of a loop hands them to its tween.
    private Action<Color>? changeColorVideo, changeColorMesh;
    private Action? nextColorVideo, nextColorMesh;

    /// <summary>Pending callback for the moment the player can play; cleared when fired.</summary>
    protected Action? _videoReadyCallback;

    private bool once;
    private bool colorVideoDelayDone;
    private bool colorMeshDelayDone;
    private Routine? waitRoutine;

    /// <summary>Asks the player to open a file; the players here are set up with their media in the scene, so it does nothing.</summary>
    public abstract void LoadVideo(string fileName, Action? videoReadyCallback);

    /// <summary>Stops the player (the add-on one also closes its video).</summary>
    public abstract void StopAndCloseVideo();

    /// <summary>Plays the player and shows the sphere.</summary>
    public abstract void PlayVideo();

    /// <summary>Pauses the player and hides the sphere.</summary>
    public abstract void PauseVideo();

    /// <summary>True when the player can be started and paused.</summary>
    protected abstract bool HasPlayer { get; }

    /// <summary>Takes the player component of the manager's own object.</summary>
    protected abstract void TakePlayer();

    /// <summary>Starts the player.</summary>
    protected abstract void StartPlayer();

    /// <summary>Pauses the player.</summary>
    protected abstract void PausePlayer();

    /// <summary>Whether the sleep colours are used at this enable.</summary>
    protected abstract bool UseSleepColors(Session? session, AppManager? app);

    /// <summary>Whether the mesh loop, like the video loop, ends on its last colour in sleep mode.</summary>
    protected abstract bool MeshLoopEndsInSleepMode { get; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!once)
        {
            once = true;
            Setup();
        }
        else CancelTween();
        if (HasPlayer) StartPlayer();

        var session = Overlord.AppManager != null ? AppManager.Session : null;
        environmentColorsUsed = UseSleepColors(session, Overlord.AppManager) ? Overlord.Instance?.sleepModeEnvironmentColors : environmentColor;
        if (environmentColorsUsed is { videoColors.Length: > 0 } record) ChangeColorVideo(record.videoColors[0]);
        if (environmentColorsUsed is { meshColors.Length: > 0 } meshRecord) ChangeColorMesh(meshRecord.meshColors[0]);

        if (waitRoutine != null) StopRoutine(waitRoutine);
        waitRoutine = StartRoutine(WaitUntilOverlordIsNotNullThenLoopColorsOrNot());
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        CancelTween();
        if (HasPlayer) PausePlayer();
    }

    /// <summary>
    /// Acts on a change of the stored colour-loop toggle (the options menu calls it on Confirm): turned on, the loop
    /// starts again from the first colours; turned off, the screen fades out, the loop stops on the first colours and
    /// the screen fades back in.
    /// </summary>
    public void CheckIfLoopEnvironmentColorsSettingChanged()
    {
        loopEnvironmentColors = Preferences.Current.GetInt(LoopToggleKey, 1) == 1;
        if (loopEnvironmentColors == initialLoopEnvironmentColorsSetting) return;
        if (loopEnvironmentColors) StartEnvironmentColor();
        else
        {
            Overlord.ScreenFader?.Fade(0f, 1f, 0.5f);
            Tween.DelayedCall(gameObject, 0.55f, CancelColorLoopAndResetColors);
            Tween.DelayedCall(gameObject, 0.6f, () => Overlord.ScreenFader?.Fade(1f, 0f, 0.5f));
        }
        initialLoopEnvironmentColorsSetting = loopEnvironmentColors;
    }

    private void Setup()
    {
        TakePlayer();
        if (_videoSphere != null && Video2DMaterial != null) _videoSphere.sharedMaterial = Video2DMaterial;
        transform.localRotation = EulerMath.FromEuler(0f, 180f, 0f);
    }

    private IEnumerator WaitUntilOverlordIsNotNullThenLoopColorsOrNot()
    {
        while (Overlord.Instance == null) yield return null;
        bool on = Preferences.Current.GetInt(LoopToggleKey, 1) == 1;
        loopEnvironmentColors = on;
        initialLoopEnvironmentColorsSetting = on;
        waitRoutine = null;
        if (on) StartEnvironmentColor();
    }

    private void StartEnvironmentColor()
    {
        colorVideoDelayDone = false;
        colorMeshDelayDone = false;
        int videoCount = environmentColorsUsed?.videoColors.Length ?? 0;
        totalColors = videoCount > 0 ? videoCount - 1 : 1;
        intervalTime = videoCount > 0 ? environmentColorsUsed!.DelayInSeconds : StepWithoutVideoColors;
        StartColorTween();
    }

    private void StartColorTween()
    {
        if (environmentColorsUsed is not { } record) return;
        colorIndexVideo = 0;
        colorIndexMesh = 0;
        if (_videoSphere != null && record.videoColors.Length > 0)
        {
            ChangeColorVideo(record.videoColors[0]);
            ColorTweenVideo();
        }
        if (_holderMesh != null && record.meshColors.Length > 0)
        {
            ChangeColorMesh(record.meshColors[0]);
            ColorTweenMesh();
        }
    }

    private void ColorTweenVideo()
    {
        var colors = environmentColorsUsed?.videoColors;
        if (_videoSphere == null || colors is not { Length: > 0 }) return;
        if (colorIndexVideo >= colors.Length)
        {
            if (SleepModeOn) return;
            colorIndexVideo = 0;
        }
        bool first = !colorVideoDelayDone;
        colorVideoDelayDone = true;
        var from = _videoSphere.sharedMaterial?.GetColor(Material.ColorProperty) ?? Color.white;
        var target = colors[colorIndexVideo];
        if (!ReferenceEquals(changeColorVideo?.Target, this)) changeColorVideo = ChangeColorVideo;
        if (!ReferenceEquals(nextColorVideo?.Target, this)) nextColorVideo = () =>
        {
            colorIndexVideo++;
            ColorTweenVideo();
        };
        colorVideoID = Tween.Value(_videoSphere.gameObject, from, target, first ? environmentColorsUsed!.DelayInSeconds : intervalTime, changeColorVideo)
            .SetOnComplete(nextColorVideo).Id;
        if (first) ChangeColorVideo(target);
    }

    private void ColorTweenMesh()
    {
        var colors = environmentColorsUsed?.meshColors;
        if (_holderMesh == null || colors is not { Length: > 0 }) return;
        if (colorIndexMesh >= colors.Length)
        {
            if (SleepModeOn && MeshLoopEndsInSleepMode) return;
            colorIndexMesh = 0;
        }
        bool first = !colorMeshDelayDone;
        colorMeshDelayDone = true;
        var from = _holderMesh.sharedMaterial?.GetColor(Material.ColorProperty) ?? Color.white;
        var target = colors[colorIndexMesh];
        if (!ReferenceEquals(changeColorMesh?.Target, this)) changeColorMesh = ChangeColorMesh;
        if (!ReferenceEquals(nextColorMesh?.Target, this)) nextColorMesh = () =>
        {
            colorIndexMesh++;
            ColorTweenMesh();
        };
        colorMeshID = Tween.Value(_holderMesh.gameObject, from, target, first ? environmentColorsUsed!.DelayInSeconds : intervalTime, changeColorMesh)
            .SetOnComplete(nextColorMesh).Id;
        if (first) ChangeColorMesh(target);
    }

    private static bool SleepModeOn => Overlord.AppManager != null && AppManager.Session.SleepModeOn;

    private void ChangeColorVideo(Color color)
    {
        _videoSphere?.sharedMaterial?.SetColor(Material.ColorProperty, color);
        currentVideoColor = color;
    }

    private void ChangeColorMesh(Color color)
    {
        _holderMesh?.sharedMaterial?.SetColor(Material.ColorProperty, color);
        currentMeshColor = color;
    }

    private void CancelTween()
    {
        try
        {
            if (Tween.IsTweening(colorVideoID)) Tween.Cancel(colorVideoID);
            if (Tween.IsTweening(colorMeshID)) Tween.Cancel(colorMeshID);
        }
        catch (InvalidOperationException)
        {
            // The tween system may already be gone with its world; there is nothing left to cancel then.
        }
    }

    private void CancelColorLoopAndResetColors()
    {
        CancelTween();
        if (environmentColorsUsed is { videoColors.Length: > 0 } record) ChangeColorVideo(record.videoColors[0]);
        if (environmentColorsUsed is { meshColors.Length: > 0 } meshRecord) ChangeColorMesh(meshRecord.meshColors[0]);
    }
}
