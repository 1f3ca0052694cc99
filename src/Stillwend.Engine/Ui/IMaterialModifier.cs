using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

/// <summary>
/// A component beside a graphic that changes the material the graphic is drawn with. The canvas asks each enabled
/// modifier whenever it builds the graphic's drawing (see <see cref="Graphic.materialForRendering"/>).
/// </summary>
public interface IMaterialModifier
{
    /// <summary>The material to draw with instead of <paramref name="baseMaterial"/> (null is the interface default).</summary>
    Material? GetModifiedMaterial(Material? baseMaterial);
}
