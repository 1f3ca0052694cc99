using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A placeholder of the environment previews' animation; it does nothing.</summary>
public sealed class EnvironmentPreviewAnimator : Behaviour
{
    /// <inheritdoc/>
    protected override void Start() { }

    /// <inheritdoc/>
    protected override void Update() { }
}
