namespace Stillwend.Engine.Tweens;

/// <summary>Something with an opacity that alpha tweens can drive: a canvas group, an image, a text, a material.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, usually 0 (clear) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
