using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The application-state manager: the current state, scene loading, the camera rig and the start-up road.</summary>
public sealed partial class AppManager : Behaviour
{
    private static AppManager? instance;

    /// <summary>The live state manager, or null.</summary>
    public static AppManager? Instance => instance.Alive() ? instance : null;

    /// <summary>Registers the first state manager; a second one destroys itself.</summary>
    protected override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }
}
