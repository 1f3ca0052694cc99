using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>One template to spawn: where, under which name, and whether it survives scene loads.</summary>
public sealed class SpawnedObject
{
    /// <summary>Keep the instance across scene loads.</summary>
    public bool DontDestroy;

    /// <summary>The template.</summary>
    public TemplateRef ObjectToSpawn = new();

    /// <summary>Name of the instance.</summary>
    public string Name = "";

    /// <summary>Local position.</summary>
    public Vector3 Position;

    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 Rotation;

    /// <summary>Instantiates the template without a parent, places and names it.</summary>
    internal void Spawn()
    {
        var go = ObjectToSpawn.Instantiate();
        if (go == null) return;
        go.transform.localPosition = Position;
        go.transform.localRotation = EulerMath.FromEuler(Rotation.X, Rotation.Y, Rotation.Z);
        go.name = Name;
        if (DontDestroy) EngineObject.DontDestroyOnLoad(go);
    }
}

/// <summary>Templates to spawn for the configured device.</summary>
public sealed class DeviceSpecificTemplates : AuthoredRecord
{
    /// <summary>The templates, in spawn order.</summary>
    public List<SpawnedObject> ObjectsToSpawn = new();

    /// <summary>Spawns every entry in list order.</summary>
    public void SpawnTemplates()
    {
        foreach (var o in ObjectsToSpawn) o.Spawn();
    }
}

/// <summary>Templates to spawn on every device.</summary>
public sealed class GenericTemplates : AuthoredRecord
{
    /// <summary>The templates, in spawn order.</summary>
    public List<SpawnedObject> ObjectsToSpawn = new();

    /// <summary>Spawns every entry in list order.</summary>
    public void SpawnTemplates()
    {
        foreach (var o in ObjectsToSpawn) o.Spawn();
    }
}

/// <summary>A list of objects to spawn.</summary>
public sealed class SpawnedObjects : AuthoredRecord
{
    /// <summary>The templates, in spawn order.</summary>
    public List<SpawnedObject> ObjectsToSpawn = new();

    /// <summary>Spawns every entry in list order.</summary>
    public void SpawnObjects()
    {
        foreach (var o in ObjectsToSpawn) o.Spawn();
    }
}
