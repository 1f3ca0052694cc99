using Stillwend.Engine.Rendering;

namespace Stillwend;

// Least stand-in for the root object's post-processing reference that the boot work builds; deleted when merged.
public sealed partial class Overlord
{
    /// <summary>The camera's post-processing effect, once the rig exists.</summary>
    public PostEffect? postEffect;
}
