using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>What a camera clears to before drawing.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>A viewpoint: field of view, clip planes, what it clears to and which layers it draws (and how far).</summary>
public sealed class Camera : Behaviour
{
    private readonly float[] cullDistances = new float[32];

    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.05f;

    public float farClipPlane { get; set; } = 1000f;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.05f, 0.05f, 0.12f, 1f);

    /// <summary>Bit mask of the layers drawn; all by default.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Order among cameras; higher draws later.</summary>
    public float depth { get; set; }

    /// <summary>Per-layer cull distances; 0 means the far clip plane.</summary>
    public float[] layerCullDistances
    {
        get => cullDistances;
        set
        {
            Array.Clear(cullDistances);
            if (value != null) Array.Copy(value, cullDistances, Math.Min(32, value.Length));
        }
    }

    public bool IsLayerVisible(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    public void SetLayerVisible(int layer, bool visible)
    {
        if (layer is < 0 or >= 32) return;
        cullingMask = visible ? cullingMask | (1 << layer) : cullingMask & ~(1 << layer);
    }

    /// <summary>How far objects of a layer are drawn.</summary>
    public float CullDistance(int layer) => layer is >= 0 and < 32 && cullDistances[layer] > 0 ? cullDistances[layer] : farClipPlane;

    /// <summary>The first enabled camera on an object tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var go in GameObject.FindAllWithTag("MainCamera"))
            {
                var cam = go.GetComponent<Camera>();
                if (cam != null && cam.isActiveAndEnabled) return cam;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera, lowest depth first.</summary>
    public static List<Camera> AllEnabled()
    {
        var all = EngineObject.FindAll<Camera>();
        all.RemoveAll(c => !c.isActiveAndEnabled);
        all.Sort((a, b) => a.depth.CompareTo(b.depth));
        return all;
    }

    /// <summary>A ray from the camera through a point of the viewport (0..1, origin at the top left).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float x = (viewport.X * 2f - 1f) * tan * aspect;
        float y = (1f - viewport.Y * 2f) * tan;
        var local = Vector3.Normalize(new Vector3(x, y, 1f));
        return (transform.position, transform.TransformDirection(local));
    }
}
