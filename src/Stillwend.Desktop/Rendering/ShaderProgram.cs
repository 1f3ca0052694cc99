using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Logging;

namespace Stillwend.Desktop.Rendering;

/// <summary>What a material property becomes in a program.</summary>
internal enum PropertyKind : byte
{
    /// <summary>A float property as a float uniform.</summary>
    Float,
    /// <summary>A vector property as a vec4.</summary>
    Vector,
    /// <summary>A vector property's xyz as a vec3.</summary>
    Vector3,
    /// <summary>A colour property as a vec4.</summary>
    Color,
    /// <summary>A matrix property (the engine's row form) as a mat4.</summary>
    Matrix,
    /// <summary>A texture property bound in a texture slot; a float uniform says whether the material gave one.</summary>
    Texture,
    /// <summary>A cube-map property bound in the cube slot; a float uniform says whether the material gave one.</summary>
    Cube,
    /// <summary>A texture's scale and offset as a vec4 (scale xy, offset zw).</summary>
    TextureTransform,
    /// <summary>A keyword as a float uniform, 1 when the material has it enabled.</summary>
    Keyword,
}

/// <summary>
/// One material property a program reads: its name, kind and uniform, the texture slot of a texture, and the value
/// used when the material does not have it (a float takes x).
/// </summary>
internal readonly record struct PropertyUniform(string Property, PropertyKind Kind, string Uniform, int Slot = 0)
{
    public Vector4 Fallback { get; init; }
}

/// <summary>A compiled program with the locations of the uniforms the renderer sets; -1 where it has none.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>Texture slots: the picture, the second picture (soft mask, streaks, bump, noise), the colour lookup, the cube map.</summary>
    public const int MainSlot = 0, DetailSlot = 1, LookupSlot = 2, CubeSlot = 3;

    private Shader shader;

    /// <summary>The material properties this program reads, with their locations; those the driver dropped are left out.</summary>
    public readonly (PropertyUniform Property, int Location)[] Properties;

    public readonly string Name;
    public readonly int Mvp, ViewProjection, Model, NormalMatrix, Color, Tint, UvTransform;
    public readonly int Ambient, SunDirection, SunColor, PointPosition, PointColor, PointCount;
    public readonly int CameraPos, FogParams, FogColor, FogToBlack, Post, Wind, WindFoot;
    public readonly int ClipRect, SoftRect, SoftParams;
    public readonly int SkyTop, SkyHorizon, SkyBottom, SkyRotation;
    public readonly int ModelInverse, Time;

    private ShaderProgram(string name, Shader shader, PropertyUniform[] properties)
    {
        Name = name;
        this.shader = shader;
        Mvp = Loc("mvp");
        ViewProjection = Loc("viewProjection");
        Model = Loc("matModel");
        NormalMatrix = Loc("matNormal");
        Color = Loc("uColor");
        Tint = Loc("uTint");
        UvTransform = Loc("uvTransform");
        Ambient = Loc("ambient");
        SunDirection = Loc("sunDirection");
        SunColor = Loc("sunColor");
        PointPosition = Loc("pointPosition");
        PointColor = Loc("pointColor");
        PointCount = Loc("pointCount");
        CameraPos = Loc("cameraPos");
        FogParams = Loc("fogParams");
        FogColor = Loc("fogColor");
        FogToBlack = Loc("fogToBlack");
        Post = Loc("postParams");
        Wind = Loc("wind");
        WindFoot = Loc("windFoot");
        ClipRect = Loc("clipRect");
        SoftRect = Loc("softRect");
        SoftParams = Loc("softParams");
        SkyTop = Loc("skyTop");
        SkyHorizon = Loc("skyHorizon");
        SkyBottom = Loc("skyBottom");
        SkyRotation = Loc("skyRotation");
        ModelInverse = Loc("matModelInverse");
        Time = Loc("time");
        var found = new List<(PropertyUniform, int)>();
        foreach (var p in properties)
            if (Loc(p.Uniform) is int loc and >= 0) found.Add((p, loc));
        Properties = found.ToArray();

        // Samplers sit in fixed slots: the picture, the soft mask, the colour lookup, the cube map.
        Rlgl.EnableShader(shader.Id);
        SetSampler("texture0", 0);
        SetSampler("texture1", 1);
        SetSampler("texture2", 2);
        SetSampler("cubeMap", 3);
        Rlgl.DisableShader();
    }

    public uint Id => shader.Id;

    /// <summary>Compiles a program; null (and an Error naming it) when the driver refuses it.</summary>
    public static ShaderProgram? Load(string name, string vertex, string fragment, PropertyUniform[]? properties = null)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"Renderer: the {name} shader did not compile; its objects are drawn with the default shader");
            return null;
        }
        return new ShaderProgram(name, s, properties ?? []);
    }

    private int Loc(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    private void SetSampler(string uniform, int slot)
    {
        int loc = Loc(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Sets a matrix given in the engine's row-vector form.</summary>
    public static void SetMatrix(int loc, in Matrix4x4 rowForm)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowForm));
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Set(int loc, Span<Vector4> values)
    {
        if (loc < 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public void Dispose()
    {
        if (shader.Id == 0) return;
        Raylib.UnloadShader(shader);
        shader = default;
    }
}
