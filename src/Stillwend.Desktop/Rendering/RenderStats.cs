namespace Stillwend.Desktop.Rendering;

/// <summary>What the renderer did in its last frame, for the bench and the debug overlay.</summary>
internal sealed class RenderStats
{
    /// <summary>Draw calls issued.</summary>
    public int DrawCalls;

    /// <summary>Triangles submitted, counting every instance of an instanced draw and the sky.</summary>
    public long Triangles;

    /// <summary>Canvas batches rebuilt.</summary>
    public int CanvasRebuilds;

    /// <summary>Canvases drawn.</summary>
    public int Canvases;

    /// <summary>Objects (meshes, particle systems, lines) drawn.</summary>
    public int Objects;

    /// <summary>Microseconds spent walking the scene and refreshing canvas batches, before any GPU call.</summary>
    public double WalkMicroseconds;

    /// <summary>Microseconds spent walking the scene and submitting it, not counting the buffer swap.</summary>
    public double SubmitMicroseconds;

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        CanvasRebuilds = 0;
        Canvases = 0;
        Objects = 0;
        SubmitMicroseconds = 0;
        WalkMicroseconds = 0;
    }
}
