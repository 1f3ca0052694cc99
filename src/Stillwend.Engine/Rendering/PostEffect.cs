using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// Brightness, contrast and a colour lookup strip (256x16) applied to the camera's picture. 1 is neutral for both;
/// the renderer folds them into every shader.
/// </summary>
public sealed class PostEffect : Behaviour
{
    private float brightnessValue = 1f;
    private float contrastValue = 1f;

    public float brightness
    {
        get => brightnessValue;
        set => brightnessValue = Math.Clamp(value, 0f, 4f);
    }

    public float contrast
    {
        get => contrastValue;
        set => contrastValue = Math.Clamp(value, 0f, 4f);
    }

    /// <summary>The colour lookup strip: 16 slices of 16x16 (blue picks the slice), 256x16 in all.</summary>
    public Texture2D? lookupTexture { get; set; }

    public bool lookupEnabled { get; set; }

    /// <summary>Blend of the lookup over the plain picture, 0..1.</summary>
    public float lookupContribution { get; set; } = 1f;

    /// <summary>The first active post effect, as the renderer applies it.</summary>
    public static PostEffect? Active
    {
        get
        {
            var e = FindFirst<PostEffect>();
            return e != null && e.isActiveAndEnabled ? e : null;
        }
    }
}
