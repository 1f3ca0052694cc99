using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>Picks a built-in shape by name for authored scenes ("Cube", "Sphere", "InsideOutSphere"...).</summary>
    public PrimitiveType primitive
    {
        get => PrimitiveType.Cube;
        set => sharedMesh = Primitives.Get(value);
    }
}

/// <summary>
/// Draws its object's mesh once with every material of its list, in order: the meshes here are of one part, so the
/// first material draws it and each further one draws the whole mesh again (the layers of a wave strip). An empty
/// slot in the list (a material file that was not found) draws nothing.
/// </summary>
public class Renderer : Component, Tweens.IAlphaTarget, Tweens.IColorTarget
{
    private Material[] shared = Array.Empty<Material>();
    private Material[]? instanced;

    public bool enabled { get; set; } = true;

    /// <summary>Draw order among transparent renderers; higher draws later.</summary>
    public int sortingOrder { get; set; }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            shared = value == null ? Array.Empty<Material>() : [value];
            instanced = null;
        }
    }

    public Material[] sharedMaterials
    {
        get => shared;
        set
        {
            shared = value ?? Array.Empty<Material>();
            instanced = null;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first read and named with " (Instance)".</summary>
    public Material? material
    {
        get
        {
            if (shared.Length == 0) return null;
            EnsureInstanced();
            return shared[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] materials
    {
        get
        {
            EnsureInstanced();
            return shared;
        }
        set => sharedMaterials = value;
    }

    private void EnsureInstanced()
    {
        if (instanced != null) return;
        var copies = new Material[shared.Length];
        for (int i = 0; i < shared.Length; i++)
        {
            var m = shared[i];
            if (m == null) continue;
            copies[i] = m.name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m : new Material(m) { name = m.name + " (Instance)" };
        }
        shared = copies;
        instanced = copies;
    }

    protected internal override void OnCloned(ObjectRemap remap)
    {
        // A copy starts with the shared materials again; it makes its own instances on demand.
        instanced = null;
    }

    /// <summary>Fades the renderer's own material ("_Color" alpha).</summary>
    float Tweens.IAlphaTarget.Alpha
    {
        get => sharedMaterial?.color.a ?? 1f;
        set { if (material is { } m) m.color = m.color.WithAlpha(value); }
    }

    Color Tweens.IColorTarget.Color
    {
        get => sharedMaterial?.color ?? Color.white;
        set { if (material is { } m) m.color = value; }
    }

    /// <summary>True when the renderer should draw this frame.</summary>
    public bool IsVisible => enabled && IsAlive && gameObject.activeInHierarchy;
}

/// <summary>Draws a mesh from the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
}
