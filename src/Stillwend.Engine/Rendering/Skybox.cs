using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// A sky for the camera it sits on. Sky materials: "Sky/Gradient" with "_TopColor", "_HorizonColor" and "_BottomColor"
/// (up to three colours), or "Sky/Cubemap" with a cube map in "_Tex", turned by "_Rotation" degrees.
/// </summary>
public sealed class Skybox : Behaviour
{
    public const string TopColor = "_TopColor";
    public const string HorizonColor = "_HorizonColor";
    public const string BottomColor = "_BottomColor";
    public const string RotationProperty = "_Rotation";
    public const string CubeProperty = "_Tex";

    public Material? material { get; set; }

    /// <summary>A gradient sky material of up to three colours.</summary>
    public static Material Gradient(Color top, Color horizon, Color? bottom = null)
    {
        var m = new Material("Sky/Gradient") { name = "Gradient Sky" };
        m.SetColor(TopColor, top);
        m.SetColor(HorizonColor, horizon);
        m.SetColor(BottomColor, bottom ?? horizon);
        return m;
    }
}
