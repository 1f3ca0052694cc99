namespace Stillwend.Engine.Runtime;

/// <summary>The points in a frame at which a system plugged into the world is ticked.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input, platform messages, posted callbacks.</summary>
    Input = 0,
    /// <summary>After the routines have stepped: tweens.</summary>
    Tweens = 1,
    /// <summary>After LateUpdate, before end-of-frame routines.</summary>
    Late = 2,
    /// <summary>After the destroy queue, before the frame is handed to the renderer.</summary>
    EndOfFrame = 3,
}

/// <summary>A piece of the engine that the world ticks once a frame at a fixed phase.</summary>
public interface IFrameSystem
{
    void Tick(World world);
}
