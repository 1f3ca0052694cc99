namespace Stillwend.Engine.Objects;

/// <summary>Base of everything the world owns: game objects and their components.</summary>
public abstract partial class EngineObject
{
    /// <summary>False from the moment the object is destroyed (or scheduled for destruction).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Name shown in logs and used by lookups.</summary>
    public abstract string name { get; set; }

    public override string ToString() => name;
}

/// <summary>Null-and-alive checks in one call.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive(this EngineObject? obj) => obj is { IsAlive: true };
}
