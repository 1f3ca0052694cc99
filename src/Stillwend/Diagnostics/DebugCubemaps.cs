using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>A developer test of sky textures: the d-pad (or the arrow keys) steps through them on the sky material.</summary>
public sealed class DebugCubemaps : Behaviour
{
    /// <summary>The sky material property the entry goes to.</summary>
    public const string SkyTextureProperty = "_Tex";

    public Material? skyboxMaterial;
    public Texture[] cubeMaps = [];
    public Text? nameText;
    public int count;

    private bool warnedEmpty;

    /// <inheritdoc/>
    protected override void Start()
    {
        count = 0;
        Show(0);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (VrInput.GetUp(VrInput.Button.DpadLeft, VrInput.Controller.RTouch) || Input.GetKeyUp(KeyCode.LeftArrow)) Show(count - 1);
        else if (VrInput.GetUp(VrInput.Button.DpadRight, VrInput.Controller.RTouch) || Input.GetKeyUp(KeyCode.RightArrow)) Show(count + 1);
    }

    /// <summary>Shows entry <paramref name="i"/>, wrapping at both ends; with no entries it warns once and does nothing.</summary>
    public void Show(int i)
    {
        if (cubeMaps == null || cubeMaps.Length == 0)
        {
            if (!warnedEmpty) Logger.Write(Enums.LoggingLevel.Warning, "DebugCubemaps has no sky textures to show");
            warnedEmpty = true;
            return;
        }
        if (i >= cubeMaps.Length) i = 0;
        else if (i < 0) i = cubeMaps.Length - 1;
        count = i;
        EngineLog.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var entry = cubeMaps[i];
        skyboxMaterial?.SetTexture(SkyTextureProperty, entry);
        if (nameText != null) nameText.text = entry?.name ?? "";
    }
}
