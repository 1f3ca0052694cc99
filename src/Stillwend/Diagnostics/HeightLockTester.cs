using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A developer test that holds its object at 1.5 m (local height) while on.</summary>
public sealed class HeightLockTester : Behaviour
{
    public bool IsOn = true;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsOn) return;
        var p = transform.localPosition;
        transform.localPosition = new System.Numerics.Vector3(p.X, 1.5f, p.Z);
    }
}
