namespace Stillwend.Engine.Rendering;

/// <summary>A named piece of authored animation a record can point at; the engine plays none of its own.</summary>
public sealed class AnimationClip
{
    public string name { get; set; } = "";

    /// <summary>Length in seconds.</summary>
    public float length { get; set; }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
