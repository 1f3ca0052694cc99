using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Vr;

/// <summary>The surface a compositor layer is drawn on.</summary>
public enum OverlayShape
{
    Quad = 0,
    Cylinder = 1,
    Cubemap = 2,
    /// <summary>An equirectangular sphere (360 or 180 degree pictures).</summary>
    Equirect = 4,
}

/// <summary>
/// A compositor overlay layer: a picture the headset draws over (or under) the eye buffers. While enabled it is in
/// the runtime's list of layers, which the renderer walks. Movie playback adds its textures and rectangles.
/// </summary>
public partial class OverlayLayer : Behaviour
{
    /// <summary>The surface the layer is drawn on.</summary>
    public OverlayShape Shape { get; set; } = OverlayShape.Quad;

    /// <summary>Whether the layer shows a surface a decoder writes to directly instead of a texture.</summary>
    public bool IsExternalSurface { get; set; }

    /// <summary>Order among layers: lower depths are drawn first.</summary>
    public int CompositionDepth { get; set; }

    protected internal override void OnEnable() => gameObject.World?.Service<VrRuntime>().AddOverlay(this);

    protected internal override void OnDisable() => gameObject.World?.Service<VrRuntime>().RemoveOverlay(this);
}
