using Stillwend.Engine.Rendering;

namespace Stillwend.Desktop.Rendering.Batching;

/// <summary>
/// A canvas's graphics as vertex data and draw runs in sibling order, with what it was built from, so it is rebuilt
/// only when the canvas, a material it uses or the glyph atlases changed.
/// </summary>
internal sealed class CanvasBatch
{
    private readonly List<Material> materials = new();
    private readonly List<int> materialStamps = new();

    public readonly VertexBuffer Vertices = new();
    public readonly List<UiSegment> Segments = new();

    /// <summary>
    /// The mesh renderers under the canvas in hierarchy order, each with the run it draws before; a canvas that draws
    /// over the scene draws them itself, between its runs.
    /// </summary>
    public readonly List<CanvasMesh> Meshes = new();

    /// <summary>The canvas change stamp the batch was built at.</summary>
    public int BuiltStamp = int.MinValue;

    /// <summary>The glyph generation the texts were laid out with.</summary>
    public int BuiltGlyphGeneration = int.MinValue;

    /// <summary>How many times the batch was (re)built.</summary>
    public int Rebuilds;

    /// <summary>True when some run's material draws over the scene.</summary>
    public bool DrawsOver;

    /// <summary>True when a graphic had to be left out because the batch passed its vertex limit.</summary>
    public bool Overflowed;

    /// <summary>Counts for the GPU copy: it uploads again when this moves.</summary>
    public int Version;

    public bool MaterialsUnchanged()
    {
        for (int i = 0; i < materials.Count; i++)
            if (materials[i].ChangeStamp != materialStamps[i]) return false;
        return true;
    }

    public void Clear()
    {
        Vertices.Clear();
        Segments.Clear();
        Meshes.Clear();
        materials.Clear();
        materialStamps.Clear();
        DrawsOver = false;
        Overflowed = false;
    }

    public void NoteMaterial(Material m)
    {
        for (int i = 0; i < materials.Count; i++)
            if (ReferenceEquals(materials[i], m)) return;
        materials.Add(m);
        materialStamps.Add(m.ChangeStamp);
    }
}

/// <summary>A mesh under a canvas, drawn after the runs before <see cref="BeforeSegment"/> and before the rest.</summary>
internal readonly record struct CanvasMesh(MeshRenderer Renderer, int BeforeSegment);
