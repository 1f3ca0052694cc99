using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>A directional or point light with colour, intensity and range.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;

    /// <summary>The same as <see cref="type"/>, for scene files, whose "type" key names the component.</summary>
    public LightType lightType
    {
        get => type;
        set => type = value;
    }

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in units.</summary>
    public float range { get; set; } = 10f;
}
