/*
 * Stores a material's values in one dictionary per type, keyed by case-sensitive property names,
 * beside the blend mode, queue number, instancing flag and keywords. Named properties such as
 * color, mainTexture and depthTest are views over those dictionaries, so setting them and calling
 * the matching Set method have the same effect. The Set methods finish in Changed, which advances
 * ChangeStamp, so a reader can keep the last stamp it saw and compare. Reading a missing name
 * never throws; it returns a default chosen for the type.
 */
using System.Numerics;

namespace Stillwend.Engine.Rendering;

/// <summary>Depth comparison of a material; interface materials use Always to draw over the scene.</summary>
public enum CompareFunction
{
    /// <summary>
    /// depthTest stores these numbers as ints under _ZTest, so renumbering a member would change
    /// the meaning of values set through SetInt.
    /// </summary>
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>How a material blends with what is behind it.</summary>
public enum BlendMode
{
    Opaque = 0,
    Alpha = 1,
    Additive = 2,
}

/// <summary>
/// A shader name with its named properties: colours, floats, ints, vectors, matrices, textures with offset and scale,
/// keywords, blending and the depth comparison. Renderers read it; <see cref="ChangeStamp"/> tells them when it changed.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string MainTexProperty = "_MainTex";
    public const string ZTestProperty = "_ZTest";

    /// <summary>
    /// Each type has its own name space: SetFloat and SetInt with the same name make two
    /// independent entries, and GetFloat does not see the int.
    /// </summary>
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds references, so materials copied from one another share their textures.
    /// </summary>
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private BlendMode blend;
    /// <summary>
    /// IsTransparent also reads this number: from 3000 up the material counts as transparent even
    /// when blend is Opaque, while setting blendMode alone leaves the queue where it was.
    /// </summary>
    private int renderQueue = 2000;
    private bool instancing;

    public Material(string shader = "Lit")
    {
        this.shader = shader;
        // Stored as a real entry, so HasProperty and TryGetColor find _Color on a new material,
        // not just GetColor through its fallback.
        colors[ColorProperty] = Color.white;
    }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source)
    {
        // The dictionaries are filled entry by entry, so later sets on either material leave the
        // other alone. ChangeStamp is not taken over: the copy starts at 1, so stamps of two
        // materials cannot be compared with each other.
        shader = source.shader;
        name = source.name;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
        foreach (var kv in source.scales) scales[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
        blend = source.blend;
        renderQueue = source.renderQueue;
        instancing = source.instancing;
    }

    public string name { get; set; } = "Material";

    /// <summary>The shader that draws it: "Lit", "Unlit", "Sky/Gradient", "Sky/Cubemap", "UI", "Particles"...</summary>
    public string shader { get; set; }

    /// <summary>Moves whenever a property changes.</summary>
    public int ChangeStamp { get; private set; } = 1;

    /// <summary>
    /// Moves the stamp even when the value set equals the old one; only the keyword methods check
    /// for a real change first.
    /// </summary>
    private void Changed() => ChangeStamp++;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    public BlendMode blendMode
    {
        get => blend;
        // Changed is called here because the field lies outside the dictionaries and no Set method
        // runs for it.
        set { blend = value; Changed(); }
    }

    /// <summary>True when the material blends (alpha or additive) and so draws after opaque geometry.</summary>
    public bool IsTransparent => blend != BlendMode.Opaque || renderQueue >= 3000;

    public int renderQueueValue
    {
        get => renderQueue;
        set { renderQueue = value; Changed(); }
    }

    /// <summary>
    /// True lets a renderer draw the objects that show one mesh with this material together, in one call; their
    /// opaque draws may then come in another order than the objects'.
    /// </summary>
    public bool enableInstancing
    {
        get => instancing;
        set { instancing = value; Changed(); }
    }

    /// <summary>The depth comparison; Always draws over everything.</summary>
    public CompareFunction depthTest
    {
        // With no _ZTest entry the answer is LessEqual, not Disabled, which is what GetInt's
        // fallback of 0 would give.
        get => ints.TryGetValue(ZTestProperty, out var v) ? (CompareFunction)v : CompareFunction.LessEqual;
        set => SetInt(ZTestProperty, (int)value);
    }

    /// <summary>
    /// Offsets, scales and keywords are not looked at, so a texture name with only an offset set is
    /// reported as absent. A texture set to null still counts.
    /// </summary>
    public bool HasProperty(string property)
        => colors.ContainsKey(property) || floats.ContainsKey(property) || ints.ContainsKey(property)
        || vectors.ContainsKey(property) || matrices.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>
    /// A missing _Color reads as white, which leaves a colour unchanged when multiplied; other
    /// missing names read as transparent black.
    /// </summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : (property == ColorProperty ? Color.white : Color.clear);

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Changed();
    }

    /// <summary>
    /// The TryGet forms tell a missing entry from a stored one that equals the default; on a miss
    /// the out value is all zeros.
    /// </summary>
    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        Changed();
    }

    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);

    public int GetInt(string property) => ints.TryGetValue(property, out var i) ? i : 0;

    public void SetInt(string property, int value)
    {
        ints[property] = value;
        Changed();
    }

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetVector(string property, Vector4 value)
    {
        vectors[property] = value;
        Changed();
    }

    public bool TryGetVector(string property, out Vector4 value) => vectors.TryGetValue(property, out value);

    /// <summary>
    /// A miss yields a zero matrix here, unlike GetMatrix, which yields identity.
    /// </summary>
    public bool TryGetMatrix(string property, out Matrix4x4 value) => matrices.TryGetValue(property, out value);

    public Matrix4x4 GetMatrix(string property) => matrices.TryGetValue(property, out var m) ? m : Matrix4x4.Identity;

    public void SetMatrix(string property, Matrix4x4 value)
    {
        matrices[property] = value;
        Changed();
    }

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    public void SetTexture(string property, Texture? value)
    {
        // Null is stored, not removed, so the name stays known to HasProperty while GetTexture
        // returns null, as it does for a missing name.
        textures[property] = value;
        Changed();
    }

    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;

    public void SetTextureOffset(string property, Vector2 value)
    {
        offsets[property] = value;
        Changed();
    }

    /// <summary>
    /// The fallback is one, not zero, so a texture without a set scale keeps its size.
    /// </summary>
    public Vector2 GetTextureScale(string property) => scales.TryGetValue(property, out var s) ? s : Vector2.One;

    public void SetTextureScale(string property, Vector2 value)
    {
        scales[property] = value;
        Changed();
    }

    /// <summary>
    /// The id overloads turn the number back into its name through Shader.PropertyName and then use
    /// the string methods, so both ways reach the same entry.
    /// </summary>
    public void SetFloat(int id, float value) => SetFloat(Shader.PropertyName(id), value);

    public void SetInt(int id, int value) => SetInt(Shader.PropertyName(id), value);

    public void SetVector(int id, Vector4 value) => SetVector(Shader.PropertyName(id), value);

    public void SetTexture(int id, Texture? value) => SetTexture(Shader.PropertyName(id), value);

    public float GetFloat(int id) => GetFloat(Shader.PropertyName(id));

    public Vector4 GetVector(int id) => GetVector(Shader.PropertyName(id));

    public Texture? GetTexture(int id) => GetTexture(Shader.PropertyName(id));

    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already on, so enabling it again leaves the stamp alone.
        if (keywords.Add(keyword)) Changed();
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Changed();
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Copies every property of another material into this one.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        // Copying first lets a material be passed to itself: the loops read from the copy, while
        // the Clear calls empty this one's dictionaries. A null argument also fails here, before
        // anything has been cleared.
        var copy = new Material(other);
        // Clearing first drops names the other material lacks, so the result is a replacement and
        // not a merge.
        colors.Clear(); foreach (var kv in copy.colors) colors[kv.Key] = kv.Value;
        floats.Clear(); foreach (var kv in copy.floats) floats[kv.Key] = kv.Value;
        ints.Clear(); foreach (var kv in copy.ints) ints[kv.Key] = kv.Value;
        vectors.Clear(); foreach (var kv in copy.vectors) vectors[kv.Key] = kv.Value;
        matrices.Clear(); foreach (var kv in copy.matrices) matrices[kv.Key] = kv.Value;
        textures.Clear(); foreach (var kv in copy.textures) textures[kv.Key] = kv.Value;
        offsets.Clear(); foreach (var kv in copy.offsets) offsets[kv.Key] = kv.Value;
        scales.Clear(); foreach (var kv in copy.scales) scales[kv.Key] = kv.Value;
        keywords.Clear(); foreach (var k in copy.keywords) keywords.Add(k);
        // The name is left as it was, unlike in the copying constructor.
        shader = other.shader;
        blend = other.blend;
        renderQueue = other.renderQueue;
        instancing = other.instancing;
        // One step covers the whole copy, since the loops write to the dictionaries directly and
        // not through the Set methods.
        Changed();
    }

    public override string ToString() => name;
}
