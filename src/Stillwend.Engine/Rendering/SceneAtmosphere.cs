using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// A scene's sky and air, set on the world's render settings when it is enabled: the material of a
/// <see cref="Skybox"/> on the same object when it has one (so what turns that material turns the drawn sky), else a
/// three-colour gradient sky; ambient light and fog. Put it on one object of an environment scene; the settings go back to the defaults
/// when it is destroyed while they are still its own.
/// </summary>
public sealed class SceneAtmosphere : Behaviour
{
    private Material? sky;

    /// <summary>The sky straight up.</summary>
    public Color skyTop { get; set; } = new(0.03f, 0.03f, 0.10f);

    /// <summary>The sky at the horizon.</summary>
    public Color skyHorizon { get; set; } = new(0.25f, 0.17f, 0.33f);

    /// <summary>The sky below the horizon, seen past the edge of the ground.</summary>
    public Color skyBottom { get; set; } = new(0.02f, 0.02f, 0.06f);

    public Color ambientLight { get; set; } = new(0.16f, 0.15f, 0.28f);

    public bool fog { get; set; } = true;

    /// <summary>Fog colour; usually close to the horizon, so far hills fade into the sky.</summary>
    public Color fogColor { get; set; } = new(0.2f, 0.15f, 0.3f);

    public FogMode fogMode { get; set; } = FogMode.Exponential;

    public float fogDensity { get; set; } = 0.015f;

    public float fogStartDistance { get; set; } = 10f;

    public float fogEndDistance { get; set; } = 300f;

    /// <summary>The sky material this atmosphere set, once enabled.</summary>
    public Material? SkyMaterial => sky;

    private Material? gradient;

    protected internal override void OnEnable()
    {
        var settings = World.Current?.Service<RenderSettingsState>();
        if (settings == null) return;
        if (GetComponent<Skybox>() is { material: { } own }) sky = own;
        else
        {
            gradient ??= Skybox.Gradient(skyTop, skyHorizon, skyBottom);
            gradient.name = gameObject.name + " Sky";
            sky = gradient;
        }
        settings.skybox = sky;
        settings.ambientLight = ambientLight;
        settings.fog = fog;
        settings.fogColor = fogColor;
        settings.fogMode = fogMode;
        settings.fogDensity = fogDensity;
        settings.fogStartDistance = fogStartDistance;
        settings.fogEndDistance = fogEndDistance;
    }

    protected internal override void OnDestroy()
    {
        var settings = World.Current?.Service<RenderSettingsState>();
        if (settings != null && sky != null && ReferenceEquals(settings.skybox, sky)) settings.Reset();
    }
}
