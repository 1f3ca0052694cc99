using System.Numerics;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// The lit shader's wind: a material whose <see cref="SwayProperty"/> is above 0 makes its meshes lean and swing
/// about their foot, by up to that many metres at <see cref="HeightProperty"/> metres above the foot and beyond (the
/// sway grows with the square of the height, so the foot stays put), at <see cref="SpeedProperty"/> radians a
/// second. A vertex's height above its foot is the y of the mesh's <see cref="Mesh.uv2"/> when the mesh has them
/// (a merged mesh of many plants standing at different heights), else its height above the object's origin. A material without the properties stands still, so a windy material and its calm twin differ
/// only in these floats.
/// </summary>
public static class WindSway
{
    public const string SwayProperty = "_WindSway";
    public const string HeightProperty = "_WindHeight";
    public const string SpeedProperty = "_WindSpeed";

    /// <summary>Height of full sway when a material gives none, in metres.</summary>
    public const float DefaultHeight = 2f;

    /// <summary>Speed when a material gives none, in radians a second: one slow swing in about five seconds.</summary>
    public const float DefaultSpeed = 1.2f;

    /// <summary>The shader's wind values for a material at a time: sway, height, speed, time; all 0 for none.</summary>
    public static Vector4 Of(Material? material, float time)
    {
        if (material == null) return Vector4.Zero;
        float sway = material.GetFloat(SwayProperty);
        if (!(sway > 0f) || float.IsInfinity(sway)) return Vector4.Zero;
        float height = material.GetFloat(HeightProperty);
        float speed = material.GetFloat(SpeedProperty);
        return new Vector4(sway,
            height > 0f && float.IsFinite(height) ? height : DefaultHeight,
            speed > 0f && float.IsFinite(speed) ? speed : DefaultSpeed,
            time);
    }
}
