using Stillwend.Engine.Rendering;

namespace Stillwend;

public sealed partial class Overlord
{
    /// <summary>The wind-swaying materials and their still twins, swapped by the wind toggle.</summary>
    public List<Material> windMaterials = new(), noWindMaterials = new();
}
