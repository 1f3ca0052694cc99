namespace Stillwend;

/// <summary>
/// The raised edges of a button (<c>Draw3DButton</c>): switched on when a pop-in ends, so a button drawn on a headset
/// shows its walls once it stands at full size.
/// </summary>
public interface IRaisedEdges
{
    /// <summary>Starts drawing the edges; may be called more than once.</summary>
    void Enable();
}
