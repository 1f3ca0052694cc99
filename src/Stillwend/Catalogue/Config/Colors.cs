using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>The interface palette; screens take their colours from here.</summary>
public sealed class Colors : AuthoredRecord
{
    /// <summary>A palette colour by name; there is no member 0.</summary>
    public enum ColorType
    {
        HighlightColor = 1, PressedColor = 2, Button3DColor = 3, DarkBGColor = 4, LighterBGColor = 5, WhiteSelected = 6,
        WhiteUnselected = 7, HeaderBGColor = 8, ButtonDarkBGColor = 9, ButtonLightBGColor = 10,
    }

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public AssetRef<Material> MenuParticles = new();

    /// <summary>The ten palette colours.</summary>
    public Color ButtonDarkBGColor, ButtonLightBGColor, HighlightColor, PressedColor, Button3DColor, DarkBGColor, LighterBGColor,
        WhiteSelected, WhiteUnselected, HeaderBGColor;

    /// <summary>The palette colour of the type; opaque black for any other value.</summary>
    public Color GetColorFromType(ColorType colorType) => colorType switch
    {
        ColorType.HighlightColor => HighlightColor,
        ColorType.PressedColor => PressedColor,
        ColorType.Button3DColor => Button3DColor,
        ColorType.DarkBGColor => DarkBGColor,
        ColorType.LighterBGColor => LighterBGColor,
        ColorType.WhiteSelected => WhiteSelected,
        ColorType.WhiteUnselected => WhiteUnselected,
        ColorType.HeaderBGColor => HeaderBGColor,
        ColorType.ButtonDarkBGColor => ButtonDarkBGColor,
        ColorType.ButtonLightBGColor => ButtonLightBGColor,
        _ => new Color(0, 0, 0, 1),
    };

    /// <summary>Gives every line renderer loaded now a highlight-coloured gradient fading from opaque to clear.</summary>
    public void SetupColors()
    {
        foreach (var line in EngineObject.FindAll<LineRenderer>())
        {
            var gradient = new Gradient();
            gradient.SetKeys(
                new[] { new GradientColorKey(HighlightColor, 0f), new GradientColorKey(HighlightColor, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
            line.colorGradient = gradient;
        }
    }
}
