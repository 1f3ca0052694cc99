using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>A developer test mover: a circle of radius 3 about the world origin in the vertical x-y plane.</summary>
public sealed class CircularMovement : Behaviour
{
    public float timeCounter;

    /// <inheritdoc/>
    protected override void Update()
    {
        timeCounter += Time.deltaTime;
        transform.position = new Vector3(3f * MathF.Sin(timeCounter), 3f * MathF.Cos(timeCounter), 0f);
    }
}
