using System.Numerics;
using System.Runtime.CompilerServices;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// Moves the main texture of its renderer's material at a steady rate, the offset wrapping round in 0..1: drifting
/// water and mist. A material shared by several drifting objects moves once a frame, at the rate of the first.
/// </summary>
public sealed class TextureDrift : Behaviour
{
    private static readonly ConditionalWeakTable<Material, StrongBox<int>> MovedInFrame = new();

    /// <summary>Texture offset change per second; zero keeps it still.</summary>
    public Vector2 drift { get; set; }

    protected internal override void Update()
    {
        if (drift == Vector2.Zero || GetComponent<Renderer>()?.sharedMaterial is not { } m) return;
        var moved = MovedInFrame.GetValue(m, static _ => new StrongBox<int>(int.MinValue));
        int frame = Runtime.Time.frameCount;
        if (moved.Value == frame) return;
        moved.Value = frame;
        var o = m.mainTextureOffset + drift * Runtime.Time.deltaTime;
        m.mainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
