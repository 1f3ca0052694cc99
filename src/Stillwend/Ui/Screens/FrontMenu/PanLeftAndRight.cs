using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>Drifts the featured picture slowly to the left; near the end of its travel the front menu fades it back to its start.</summary>
public sealed class PanLeftAndRight : Behaviour
{
    /// <summary>The end of the travel, as a world x position.</summary>
    public float minX = -3.5f;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public float maxX = 0.1f;

    /// <summary>The front menu, found at the first frame.</summary>
    public FrontMenu? frontMenu;

    /// <inheritdoc/>
    protected override void Start() => frontMenu = FindFirst<FrontMenu>();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (MathF.Abs(transform.position.X - minX) <= 0.5f && frontMenu != null) frontMenu.FadeFeaturedImageAndResetPosition();
        transform.Translate(new System.Numerics.Vector3(-Overlord.frontMenuFeaturedImagePanSpeed * Time.deltaTime, 0f, 0f));
    }
}
