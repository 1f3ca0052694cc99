using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// The look of an authored object's surface: builds its renderer's material at Awake from a shader name, a colour,
/// blending, a texture (a content asset or a painted one) with offset and scale, and a slow drift of the texture.
/// Scene files use it because a material is not an object a file can hold.
/// </summary>
public sealed class SurfaceLook : Behaviour
{
    private Material? built;

    /// <summary>"Lit" takes the scene's lights; "Unlit" shows its colour as it is (glows, the moon, sky pieces).</summary>
    public string shader { get; set; } = "Lit";

    /// <summary>The material's colour; values above 1 brighten the texture.</summary>
    public Color color { get; set; } = Color.white;

    public BlendMode blend { get; set; } = BlendMode.Opaque;

    /// <summary>A texture from content; wins over <see cref="painted"/>.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>A painted picture used when no texture is given.</summary>
    public ProceduralTexture painted { get; set; }

    public Vector2 textureScale { get; set; } = Vector2.One;

    public Vector2 textureOffset { get; set; }

    /// <summary>Texture offset change per second, for drifting water and mist; zero keeps it still.</summary>
    public Vector2 textureDrift { get; set; }

    /// <summary>The render queue; below 2000 draws with the sky (no fog, behind everything). Zero keeps the default.</summary>
    public int renderQueue { get; set; }

    /// <summary>Draw order among transparent renderers.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The material this look built, once Awake has run.</summary>
    public Material? BuiltMaterial => built;

    protected internal override void Awake()
    {
        built = new Material(shader) { name = gameObject.name, color = color, blendMode = blend };
        built.mainTexture = texture ?? ProceduralTextures.Get(painted);
        built.mainTextureScale = textureScale;
        built.mainTextureOffset = textureOffset;
        if (renderQueue != 0) built.renderQueueValue = renderQueue;
        else if (blend != BlendMode.Opaque) built.renderQueueValue = 3000;
        var renderers = gameObject.Components;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not Renderer r) continue;
            r.sharedMaterial = built;
            r.sortingOrder = sortingOrder;
        }
    }

    protected internal override void Update()
    {
        if (built == null || textureDrift == Vector2.Zero) return;
        var o = built.mainTextureOffset + textureDrift * Runtime.Time.deltaTime;
        built.mainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
