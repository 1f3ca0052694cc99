using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Video;

namespace Stillwend;

/// <summary>Colours the image on its object from the authored palette when created.</summary>
public sealed class SetColor : Behaviour
{
    /// <summary>The palette colour to take.</summary>
    public Colors.ColorType ColorType;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (GetComponent<Image>() is { } image && Overlord.Instance?.SelectedConfig is { } config)
            image.color = config.Colors.GetColorFromType(ColorType);
    }
}

/// <summary>Keeps the image on its object tinted like another image, copying at each change.</summary>
public sealed class CopyOtherImageTint : Behaviour
{
    /// <summary>The image whose colour is followed.</summary>
    public Image? OtherImage;

    private Color _currentColor;
    private Image? _thisImage;

    /// <inheritdoc/>
    protected override void Start()
    {
        _thisImage = GetComponent<Image>();
        if (OtherImage != null) _currentColor = OtherImage.color;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (OtherImage == null || OtherImage.color == _currentColor) return;
        _currentColor = OtherImage.color;
        if (_thisImage != null) _thisImage.color = _currentColor;
    }
}

/// <summary>Binds a canvas to the main camera when started; the engine's canvases take pointer rays from the rig, so nothing else is needed.</summary>
public sealed class SetupCanvas : Behaviour;

/// <summary>Turns its object every frame so that its forward axis points at the main camera.</summary>
public sealed class LookAt : Behaviour
{
    /// <inheritdoc/>
    protected override void Update()
    {
        if (Camera.main is { } cam) transform.LookAt(cam.transform.position);
    }
}

/// <summary>Scrolls the raw image's texture vertically at a steady speed.</summary>
public sealed class TileUV : Behaviour
{
    /// <summary>UV units per second.</summary>
    public float Speed;

    /// <summary>The raw image scrolled; the one on the same object.</summary>
    public RawImage? Image;

    /// <inheritdoc/>
    protected override void Awake() => Image = GetComponent<RawImage>();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Image == null) return;
        var uv = Image.uvRect;
        Image.uvRect = uv with { y = uv.y + (Speed * Time.deltaTime) % 1f };
    }
}

/// <summary>Spins an icon about its local z axis at 100 degrees per second.</summary>
public sealed class RotateIcon : Behaviour
{
    /// <summary>Turns clockwise (negative degrees) when set.</summary>
    public bool IsLeft = true;

    /// <inheritdoc/>
    protected override void Update() => transform.Rotate(new Vector3(0f, 0f, (IsLeft ? -100f : 100f) * Time.deltaTime));
}

/// <summary>Spins the loading icon about its local z axis.</summary>
public sealed class RotateLoadingIcon : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = -70f;

    /// <inheritdoc/>
    protected override void Update() => transform.Rotate(new Vector3(0f, 0f, Speed * Time.deltaTime));
}

/// <summary>
/// Feeds its image's fade and flip to the material the image is drawn with, so a soft mask above it (a video mask,
/// say) is faded by "_Fade" and mirrored by "_Flip". The floats go on a copy of the image's material kept by this
/// component, never on the material itself, which other images may share.
/// </summary>
public sealed class MaskedImage : Behaviour, IMaterialModifier
{
    private float fade, flip;
    private Material? copy;
    private Material? copiedFrom;
    private int copiedStamp;

    /// <summary>Handed to the drawn material's "_Fade": how strongly the soft mask above shows (0 not at all, 1 fully).</summary>
    public float Fade
    {
        get => fade;
        set { if (fade != value) { fade = value; Redraw(); } }
    }

    /// <summary>Handed to the drawn material's "_Flip": above 0.5 mirrors the mask vertically.</summary>
    public float Flip
    {
        get => flip;
        set { if (flip != value) { flip = value; Redraw(); } }
    }

    /// <summary>The image's material (the interface default when it has none) with the two floats set.</summary>
    public Material? GetModifiedMaterial(Material? baseMaterial)
    {
        if (copy == null || !ReferenceEquals(copiedFrom, baseMaterial) || (baseMaterial != null && baseMaterial.ChangeStamp != copiedStamp))
        {
            var source = baseMaterial ?? new Material("UI") { name = "Default UI Material" };
            copy ??= new Material("UI");
            copy.CopyPropertiesFrom(source);
            copy.name = source.name + " (Masked)";
            copiedFrom = baseMaterial;
            copiedStamp = baseMaterial?.ChangeStamp ?? 0;
        }
        EngineLog.Info(FormattableString.Invariant($"Passing in fade of {Fade} and flip of {Flip}"));
        if (copy.GetFloat(SoftMask.FadeProperty) != Fade || !copy.HasProperty(SoftMask.FadeProperty)) copy.SetFloat(SoftMask.FadeProperty, Fade);
        if (copy.GetFloat(SoftMask.FlipProperty) != Flip || !copy.HasProperty(SoftMask.FlipProperty)) copy.SetFloat(SoftMask.FlipProperty, Flip);
        return copy;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Redraw();

    /// <inheritdoc/>
    protected override void OnDisable() => Redraw();

    private void Redraw()
    {
        if (gameObject != null) GetComponent<Image>()?.SetDirty();
    }
}

/// <summary>
/// Masks the interface below its object by the video of its media player: once the player shows its first frame,
/// that frame's texture becomes the soft mask's mask texture.
/// </summary>
public sealed class UpdateMask : Behaviour
{
    private SoftMask? _mask;
    private MediaPlayer? _player;
    private bool _isSet;

    /// <summary>True once the soft mask has the video's texture.</summary>
    public bool IsSet => _isSet;

    /// <inheritdoc/>
    protected override void Start()
    {
        _mask = GetComponent<SoftMask>();
        _player = GetComponent<MediaPlayer>();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_isSet || _mask == null || _player?.CurrentTexture is not { } frame) return;
        // The player's output texture is the one every later frame is written to, so it is handed over once.
        _mask.maskTexture = frame;
        _isSet = true;
    }
}

/// <summary>Pushes a hovered element forward and lets it slide back a short while after the pointer left.</summary>
public sealed class qvLerpForward : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>Seconds the element stays forward after the pointer entered.</summary>
    public float Delay = 0.2f;

    /// <summary>True while the pointer is on the element.</summary>
    public bool isHovering;

    /// <summary>The local z of rest and of the pushed-forward place.</summary>
    public float OriginalPosition, ForwardPosition = -100f;

    /// <summary>The speed of the slide back, and the factor of the push forward.</summary>
    public float LerpSpeed = 2f, LerpSpeedMultiplier = 4f;

    /// <summary>When the pointer last entered, on the monotonic clock (seconds).</summary>
    public double timeEntered = double.NegativeInfinity;

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData)
    {
        timeEntered = Time.realtimeSinceStartupAsDouble;
        isHovering = true;
    }

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData) => isHovering = false;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) => isHovering = false;

    /// <inheritdoc/>
    protected override void Update() => Step(isHovering || Time.realtimeSinceStartupAsDouble - timeEntered < Delay);

    /// <inheritdoc/>
    protected override void OnDisable() => Step(false);

    private void Step(bool forward)
    {
        var p = transform.localPosition;
        float target = forward ? ForwardPosition : OriginalPosition;
        float t = Math.Min(1f, Time.deltaTime * LerpSpeed * (forward ? LerpSpeedMultiplier : 1f));
        transform.localPosition = new Vector3(p.X, p.Y, p.Z + (target - p.Z) * t);
    }
}

/// <summary>A sparkle effect switched on and off by interface events.</summary>
public sealed class SparkleParticleElement : Behaviour
{
    /// <summary>Whether the particle system is playing.</summary>
    public bool isActive;

    /// <inheritdoc/>
    protected override void Start() => isActive = GetComponent<ParticleSystem>() is { isPlaying: true };

    /// <summary>Stops the particles when active, else plays them.</summary>
    public void ToggleActiveSelf()
    {
        if (GetComponent<ParticleSystem>() is { } particles)
        {
            if (isActive) particles.Stop();
            else particles.Play();
        }
        isActive = !isActive;
    }
}

/// <summary>Scene marker without behaviour.</summary>
public sealed class SpawnEnvironments : Behaviour;

/// <summary>Scene marker without behaviour.</summary>
public sealed class MoveToCamera : Behaviour;

/// <summary>Tutorial target without behaviour; keeps its two orbs for the scene files.</summary>
public sealed class NewTutorialTarget : Behaviour
{
    /// <summary>The orbs of the target.</summary>
    public GameObject? InnerOrb, TranspartentOrb;
}

/// <summary>A scroll view whose content cannot be dragged; the wheel still scrolls it.</summary>
public sealed class NonDraggableScrollRect : ScrollRect
{
    /// <inheritdoc/>
    public override void OnBeginDrag(PointerEventData eventData) { }

    /// <inheritdoc/>
    public override void OnDrag(PointerEventData eventData) { }

    /// <inheritdoc/>
    public override void OnEndDrag(PointerEventData eventData) { }
}
