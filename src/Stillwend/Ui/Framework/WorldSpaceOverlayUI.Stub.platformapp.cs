using Stillwend.Engine.Objects;

namespace Stillwend;

// Least stand-in for the canvas overlay component that the interface work builds; deleted when merged.
public sealed class WorldSpaceOverlayUI : Behaviour
{
    /// <summary>How many times the overlay materials were applied, for tests of the callers.</summary>
    public int AppliedCount { get; private set; }

    /// <summary>Gives every graphic under the canvas its draw-on-top material.</summary>
    public void ApplyUIMaterialsToAllCanvasChildren() => AppliedCount++;
}
