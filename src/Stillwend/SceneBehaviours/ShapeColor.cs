using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>Gives the sibling renderer a material of one colour, for shapes authored in scene files.</summary>
public sealed class ShapeColor : Behaviour
{
    /// <summary>The surface colour; an alpha below 1 makes it translucent.</summary>
    public Color color = Color.white;

    /// <summary>The shader: "Lit" for surfaces, "Unlit" for glowing things.</summary>
    public string shader = "Lit";

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        var material = new Material(shader) { name = gameObject.name, color = color };
        if (color.a < 1f) material.blendMode = BlendMode.Alpha;
        renderer.sharedMaterial = material;
    }
}
