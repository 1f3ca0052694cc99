using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop.TestScene;

/// <summary>Moves a material's texture slowly, so the water drifts.</summary>
internal sealed class TextureScroll : Behaviour
{
    public Material? material;
    public Vector2 speed = new(0.0f, 0.01f);

    protected override void Update()
    {
        if (material == null) return;
        var o = material.mainTextureOffset + speed * Time.deltaTime;
        material.mainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}

/// <summary>The moon's halo: eases towards a glow or back to rest, and breathes a little either way.</summary>
internal sealed class MoonGlow : Behaviour
{
    public Material? halo;
    public Transform? haloTransform;
    public Light? light;
    public bool glowing;

    private float level;
    private float baseScale = 1f;

    protected override void Start()
    {
        if (haloTransform != null) baseScale = haloTransform.localScale.X;
    }

    protected override void Update()
    {
        float target = glowing ? 1f : 0f;
        level += (target - level) * (1f - MathF.Exp(-Time.deltaTime * 1.5f));
        float breath = 0.5f + 0.5f * MathF.Sin(Time.time * 0.6f);
        if (halo != null) halo.color = new Color(0.55f, 0.58f, 0.75f, 0.35f + 0.45f * level + 0.05f * breath);
        if (haloTransform != null) haloTransform.localScale = Vector3.One * baseScale * (1f + 0.6f * level + 0.03f * breath);
        if (light != null) light.intensity = 0.45f + 0.35f * level;
    }
}

/// <summary>Right-drag looks around, gently and within limits.</summary>
internal sealed class DragLook : Behaviour
{
    private float yaw;
    private float pitch;

    protected override void Start()
    {
        var e = transform.localEulerAngles;
        yaw = e.Y;
        pitch = e.X > 180 ? e.X - 360 : e.X;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(1)) return;
        yaw += Input.GetAxis("Mouse X") * 2f;
        pitch = Math.Clamp(pitch - Input.GetAxis("Mouse Y") * 2f, -60f, 60f);
        transform.localEulerAngles = new Vector3(pitch, yaw, 0);
    }
}

/// <summary>Lets a few fireflies' worth of time pass at start, so the scene opens already alive.</summary>
internal sealed class Prewarm : Behaviour
{
    public float seconds = 8f;

    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        for (float t = 0; t < seconds; t += 0.1f) ps.Simulate(0.1f);
    }
}

/// <summary>Bends a reed's line a little in a slow breeze; its tip moves most.</summary>
internal sealed class ReedSway : Behaviour
{
    public float height = 1f;
    public float lean;
    public float phase;

    private LineRenderer? line;

    protected override void Start() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (line == null) return;
        float breeze = MathF.Sin(Time.time * 0.55f + phase) * 0.06f + MathF.Sin(Time.time * 1.3f + phase * 2f) * 0.015f;
        int n = line.positionCount;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            float bend = (lean + breeze) * t * t * height;
            line.SetPosition(i, new Vector3(bend, t * height, bend * 0.3f));
        }
    }
}
