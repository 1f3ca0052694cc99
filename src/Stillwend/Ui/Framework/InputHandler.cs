using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>The single input hub.</summary>
public sealed class InputHandler : Behaviour
{
    private static InputHandler? instance;
    private static Transform? activeInputRay;

    /// <summary>The live input hub, or null.</summary>
    public static InputHandler? Instance => instance.Alive() ? instance : null;

    /// <summary>The pointer ray of input; the main camera's transform until the dominant hand is set.</summary>
    public static Transform? ActiveInputRay
    {
        get => activeInputRay.Alive() ? activeInputRay : Camera.main?.transform;
        set => activeInputRay = value;
    }

    /// <summary>Single instance; names its object "Input Handler".</summary>
    protected override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameObject.name = "Input Handler";
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
