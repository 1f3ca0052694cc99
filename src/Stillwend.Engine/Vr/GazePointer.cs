using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Vr;

/// <summary>The gaze pointer: the cursor that follows the pointer ray; the application points it at the active ray.</summary>
public sealed class GazePointer : Behaviour
{
    /// <summary>The transform whose forward ray the cursor follows; null means the head.</summary>
    public Transform? rayTransform { get; set; }
}
