using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Tweens;

/// <summary>Something with a tint that colour tweens can drive: an image, a text, a renderer's material.</summary>
public interface IColorTarget
{
    /// <summary>The tint, alpha included.</summary>
    Color Color { get; set; }
}
