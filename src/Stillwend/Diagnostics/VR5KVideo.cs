using System.Collections;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Video;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// A prototype strip-video player over a strip-video library (<see cref="IStripVideoLibrary"/>): a base sphere and a
/// sphere of ten 36-degree strips, the one the head faces decoded at full resolution, in a ring of five buffers.
/// </summary>
public sealed class VR5KVideo : Behaviour
{
    /// <summary>Buffers in the ring.</summary>
    public static int SWAP_LENGTH = 5;

    /// <summary>The file the prototype plays.</summary>
    public const string StripFile = "/sdcard/Movies/Other.strips";

    public Transform? CenterEyeAnchor;
    public Material? TextureMatBase;
    public Material? TextureMatStrip;
    public Transform? StripsSphere;

    /// <summary>The library; the stand-in when none is given before start.</summary>
    public IStripVideoLibrary? Library { get; set; }

    private readonly Texture2D?[] baseTextures = new Texture2D?[SWAP_LENGTH];
    private readonly Texture2D?[] stripTextures = new Texture2D?[SWAP_LENGTH];
    private bool running;
    private int currentBufferAndRotation;
    private int currentBuffer;
    private int currentRotation;
    private int newCenterStrip = 5;
    private int lastCenterStrip = -1;
    private float rotation = 0.5f;
    private int lastSphereRotation = -1;
    private float theRot;
    private bool stopped;
    private bool is60fps;
    private bool warnedBuffer;

    /// <summary>Whether textures are set up and decoding runs.</summary>
    public bool IsRunning => running;

    /// <summary>The library value shown last.</summary>
    public int CurrentBufferAndRotation => currentBufferAndRotation;

    /// <summary>The buffer shown last.</summary>
    public int CurrentBuffer => currentBuffer;

    /// <summary>The strip rotation shown last.</summary>
    public int CurrentRotation => currentRotation;

    /// <summary>The strip texture offset the rotation gives: (5 - rotation) x 0.1 + 0.5.</summary>
    public float Rotation => rotation;

    /// <inheritdoc/>
    protected override void Start()
    {
        Library ??= new StripVideoStandIn();
        theRot = StripsSphere?.eulerAngles.Y ?? 0f;
        is60fps = false;
        Library.SetVideoFilePath(StripFile, false);
        Begin();
    }

    private void Begin()
    {
        var library = Library!;
        RenderEvents.Queue(library.OnRenderEvent, library.StartApp());
        StartRoutine(SetUpTextures());
    }

    private IEnumerator SetUpTextures()
    {
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < SWAP_LENGTH; i++)
        {
            var made = Library!.CreateExternalTexture(Library.GetTextureID(i), 2048, 2048);
            var strip = Library.CreateExternalTexture(Library.GetTextureIDStrip(i), 2048, 1536);
            baseTextures[i]?.Release();
            stripTextures[i]?.Release();
            baseTextures[i] = made;
            stripTextures[i] = strip;
            if (TextureMatBase != null) TextureMatBase.mainTexture = made;
            if (TextureMatStrip != null) TextureMatStrip.mainTexture = strip;
        }
        running = true;
        stopped = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Library == null) return;
        if (VrInput.GetDown(VrInput.Button.PrimaryIndexTrigger))
        {
            if (running)
            {
                Library.Stop();
                running = false;
                stopped = true;
            }
            else if (stopped) Begin();
        }
        if (VrInput.GetDown(VrInput.Button.PrimaryTouchpad))
        {
            var display = VrRuntime.Instance.Display;
            display.EyeTextureResolutionScale = display.EyeTextureResolutionScale > 1.15f ? 1.0f : 1.3f;
        }
        if (!running) return;
        if (!is60fps && Time.frameCount % 2 == 0)
        {
            CheckCenterStrip();
            return;
        }
        ShowBuffer(Library.GetCurrentBufferAndRotation());
        CheckCenterStrip();
    }

    /// <summary>Shows what a library value names: buffer (v / 10 - 1) and strip rotation (v mod 10); negative shows nothing.</summary>
    public void ShowBuffer(int value)
    {
        if (value < 0) return;
        int buffer = value / 10 - 1, r = value % 10;
        if (buffer < 0 || buffer >= SWAP_LENGTH)
        {
            if (!warnedBuffer) Logger.Write(Enums.LoggingLevel.Warning, $"VR5KVideo: the library named buffer {buffer} (value {value}); there are buffers 0 to {SWAP_LENGTH - 1}");
            warnedBuffer = true;
            return;
        }
        currentBufferAndRotation = value;
        currentBuffer = buffer;
        currentRotation = r;
        if (TextureMatBase != null && baseTextures[buffer] != null) TextureMatBase.mainTexture = baseTextures[buffer];
        if (TextureMatStrip != null && stripTextures[buffer] != null) TextureMatStrip.mainTexture = stripTextures[buffer];
        if (r != lastSphereRotation)
        {
            lastSphereRotation = r;
            if (StripsSphere != null) StripsSphere.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (theRot + (r + 5) * 36f) * MathF.PI / 180f);
        }
        rotation = (5 - r) * 0.1f + 0.5f;
    }

    private void CheckCenterStrip()
    {
        float yaw = CenterEyeAnchor?.eulerAngles.Y ?? 0f;
        newCenterStrip = CenterStrip(yaw);
        if (newCenterStrip == lastCenterStrip) return;
        Library!.UpdateCenterSlice(newCenterStrip);
        lastCenterStrip = newCenterStrip;
    }

    /// <summary>
    /// The strip the head faces: 5 within 18 degrees of straight ahead, then one strip every 36 degrees to either
    /// side, 0 to 9. The yaw is taken into -180 to 180 first.
    /// </summary>
    public static int CenterStrip(float yawDegrees)
    {
        float yaw = ((yawDegrees % 360f) + 540f) % 360f - 180f;
        int strip;
        if (yaw >= -18f && yaw <= 18f) strip = 5;
        else if (yaw < -18f) strip = 5 + (int)((yaw - 18f) / 36f);
        else strip = 5 + (int)((yaw + 18f) / 36f);
        return Math.Clamp(strip, 0, 9);
    }

    /// <summary>A strip's sphere rotation about the vertical: strip x 36 - 180 degrees.</summary>
    public static float StripRotation(int strip) => strip * 36f - 180f;
}
