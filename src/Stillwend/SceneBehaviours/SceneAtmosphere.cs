using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>An environment scene's sky, ambient light and fog, applied to the render settings when the scene loads.</summary>
public sealed class SceneAtmosphere : Behaviour
{
    /// <summary>The sky gradient: zenith, horizon and below the horizon.</summary>
    public Color skyTop = new(0.03f, 0.03f, 0.1f), skyHorizon = new(0.25f, 0.17f, 0.32f), skyBottom = new(0.02f, 0.02f, 0.06f);

    /// <summary>Light that fills the shadows.</summary>
    public Color ambientLight = new(0.15f, 0.14f, 0.26f);

    /// <summary>Exponential fog towards the horizon colour; a density of 0 means no fog.</summary>
    public float fogDensity = 0.02f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        RenderSettings.skybox = Skybox.Gradient(skyTop, skyHorizon, skyBottom);
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fogDensity > 0f;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogColor = skyHorizon;
        RenderSettings.fogDensity = fogDensity;
    }
}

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
