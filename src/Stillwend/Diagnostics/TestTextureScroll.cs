using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>A developer test of texture offsets: the texture drifts with the user's gaze.</summary>
public sealed class TestTextureScroll : Behaviour
{
    public Transform? camera;
    public MeshRenderer? mesh;
    public float yRot;

    /// <inheritdoc/>
    protected override void Update()
    {
        // Unset fields take the main camera and the object's own renderer, so a bare scene needs no wiring.
        camera ??= Camera.main?.transform;
        mesh ??= GetComponent<MeshRenderer>();
        if (camera == null || mesh?.sharedMaterial is not { } material) return;
        float target = 0.4f * camera.forward.X;
        yRot += (target - yRot) * Math.Clamp(4f * Time.deltaTime, 0f, 1f);
        material.SetTextureOffset(Material.MainTexProperty, new Vector2(-yRot, 1f));
    }
}
