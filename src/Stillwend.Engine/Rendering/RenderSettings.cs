using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The world's lighting and atmosphere: ambient light, fog and sky.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight { get; set; } = new(0.2f, 0.2f, 0.3f, 1f);

    public bool fog { get; set; }

    public Color fogColor { get; set; } = new(0.1f, 0.1f, 0.2f, 1f);

    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    public float fogDensity { get; set; } = 0.01f;

    public float fogStartDistance { get; set; } = 10f;

    public float fogEndDistance { get; set; } = 300f;

    /// <summary>The sky drawn behind everything: a "Sky/Gradient" or "Sky/Cubemap" material.</summary>
    public Material? skybox { get; set; }

    /// <summary>Back to the defaults, as when a scene without settings loads.</summary>
    public void Reset()
    {
        ambientLight = new(0.2f, 0.2f, 0.3f, 1f);
        fog = false;
        skybox = null;
    }
}

/// <summary>Access to the current world's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<RenderSettingsState>();

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
}
