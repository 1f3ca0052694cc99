namespace Stillwend.Engine.Runtime;

/// <summary>A per-world facility state that wants to know its world (to plug in frame systems, say).</summary>
public interface IWorldService
{
    void Attach(World world);
}
