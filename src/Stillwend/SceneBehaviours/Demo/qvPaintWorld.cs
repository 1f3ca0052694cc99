using System.Collections;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;

namespace Stillwend;

/// <summary>
/// Hides a picture under black and reveals it (or covers it again) in a pixel grid that grows denser step by step:
/// 64 steps 0.1 s apart. It paints its own copy of the picture, on its renderer's own material, so the shared
/// picture and every other object that shows it stay as they are. U fades in, I fades out.
/// </summary>
public sealed class qvPaintWorld : Behaviour
{
    public const int Steps = 64;
    public const float StepSeconds = 0.1f;

    public Transform? leftController;
    public Transform? rightController;
    public Renderer? rend;
    public Color alpha = new(1, 1, 1, 0);
    public Color black = new(0, 0, 0, 1);
    public Texture? textureBrush;
    public Texture2D? tex;

    private static readonly WaitForSeconds StepWait = new(StepSeconds);

    protected override void Start()
    {
        var material = rend?.material;
        if (material?.mainTexture is not Texture2D picture)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(qvPaintWorld), "Start", $"'{gameObject.name}' has no picture to paint; it stays idle.");
            enabled = false;
            return;
        }
        tex = new Texture2D(picture.width, picture.height) { name = picture.name + " (painted)", wrapMode = picture.wrapMode, filterMode = picture.filterMode };
        material!.mainTexture = tex;
        Fill(black);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.U)) FadeIn();
        if (Input.GetKeyDown(KeyCode.I)) FadeOut();
    }

    protected override void OnApplicationQuit() => Fill(black);

    public void FadeIn()
    {
        if (tex != null) StartRoutine(Fade(alpha));
    }

    public void FadeOut()
    {
        if (tex != null) StartRoutine(Fade(black));
    }

    private IEnumerator Fade(Color color)
    {
        yield return WaitForEndOfFrame.Instance;
        for (int skip = Steps; skip >= 1; skip--)
        {
            Reveal(skip, color);
            yield return StepWait;
        }
    }

    /// <summary>Paints every <paramref name="skip"/>-th pixel in both directions, from (0, 0), and uploads the picture once.</summary>
    public void Reveal(int skip, Color color)
    {
        if (tex == null || skip < 1) return;
        for (int x = 0; x < tex.width; x += skip)
            for (int y = 0; y < tex.height; y += skip)
                tex.SetPixel(x, y, color);
        tex.Apply();
    }

    private void Fill(Color color)
    {
        if (tex == null) return;
        Reveal(1, color);
    }
}
