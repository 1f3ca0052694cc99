using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// The shader names a material may give, with how each blends when a material file leaves its blending out.
/// A renderer draws a material of any other name as "Unlit" and says so once per name.
/// </summary>
public static class ShaderNames
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string Particles = "Particles";
    public const string UI = "UI";
    public const string SkyGradient = "Sky/Gradient";
    public const string SkyCubemap = "Sky/Cubemap";

    /// <summary>Wave layers of a shore strip: "_MainTex", "_Cutout", "_Color", "_WavesBaseMatrix".</summary>
    public const string Waves = "Waves";

    /// <summary>A picture tinted by its colour under a scrolled streak layer, "_FlakesBumpMap".</summary>
    public const string Streaks = "Streaks";

    /// <summary>A planet's atmosphere seen from inside or outside, drawn on the back faces of its sphere.</summary>
    public const string ScatteringSky = "Scattering/Sky";

    /// <summary>A planet's surface lit through its atmosphere.</summary>
    public const string ScatteringGround = "Scattering/Ground";

    /// <summary>A box-projected cube-map reflection with bump waves ("_Fri*" properties and keywords).</summary>
    public const string Reflection = "Reflection";

    /// <summary>A picture that dissolves by "_DissolveAmount" through noise, with a soft glowing edge.</summary>
    public const string Dissolve = "Dissolve";

    private static readonly string[] Known =
        [Lit, Unlit, Particles, UI, SkyGradient, SkyCubemap, Waves, Streaks, ScatteringSky, ScatteringGround, Reflection, Dissolve];

    public static bool IsKnown(string? shader)
    {
        if (shader == null) return false;
        foreach (var k in Known)
            if (string.Equals(k, shader, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The blending a material of this shader gets when its file does not say.</summary>
    public static BlendMode DefaultBlend(string shader) => shader switch
    {
        Streaks or ScatteringSky => BlendMode.Additive,
        Waves or Dissolve => BlendMode.Alpha,
        _ => BlendMode.Opaque,
    };
}

/// <summary>
/// Answers the shader a renderer draws a material with: its own when known, else "Unlit", with one Warning per
/// unknown name for as long as this lives.
/// </summary>
public sealed class ShaderFallback
{
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public string Resolve(Material material)
    {
        var shader = material.shader;
        if (ShaderNames.IsKnown(shader)) return shader;
        if (warned.Add(shader ?? "")) EngineLog.Warning($"Renderer: unknown shader '{shader}' of material '{material.name}'; drawn unlit");
        return ShaderNames.Unlit;
    }
}
