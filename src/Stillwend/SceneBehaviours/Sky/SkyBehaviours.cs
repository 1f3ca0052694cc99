/*
 * Drives three independent sky effects: a turning skybox, a spinning globe with an optional
 * companion, and a planet's atmosphere shading. The skybox and atmosphere behaviours check their
 * references in Start and go idle if one is missing, and their Update methods then return early.
 * The atmosphere also fixes the planet's radii in Start, before its first Feed, and afterwards
 * feeds both materials again each frame.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>Turns its object's sky at two degrees a second through the sky material's rotation.</summary>
public sealed class RotateSkybox : SceneBehaviour
{
    public const float DegreesPerSecond = 2f;

    public float rot;
    public Skybox? sky;

    protected override void Start()
    {
        sky = GetComponent<Skybox>();
        // A missing Skybox and a Skybox without a material both end as null here, so one check
        // covers the two.
        Require(sky?.material != null, "skybox material");
    }

    protected override void Update()
    {
        if (Idle || sky?.material == null) return;
        // Wrapping keeps the angle small, so float precision holds in a long session: 359.98 plus
        // a step of 0.04 becomes about 0.02. A full turn takes 180 s.
        rot = (rot + DegreesPerSecond * Time.deltaTime) % 360f;
        sky.material.SetFloat(Skybox.RotationProperty, rot);
    }
}

/// <summary>Spins a globe about its own z axis on the physics steps, and a linked moon or cloud shell with it.</summary>
public sealed class EarthMovments : Behaviour
{
    public float rotationSpeed;
    public GameObject? linkedObject;

    protected override void FixedUpdate()
    {
        // One angle serves both objects, so the linked one keeps pace with the globe.
        float angle = rotationSpeed * Time.deltaTime;
        transform.Rotate(0, 0, angle);
        linkedObject?.transform.Rotate(0, 0, angle);
    }
}

/// <summary>
/// Feeds a planet's ground and sky materials the values of a real-time atmospheric scattering model: the sun's
/// direction, the planet's radii (its x scale and 1.025 times that), the scattering constants and the exposure.
/// </summary>
public sealed class Atmo : SceneBehaviour
{
    public const float m_outerScaleFactor = 1.025f;

    public Material? m_groundMaterial;
    public Material? m_skyMaterial;
    public float m_hdrExposure = 0.5f;
    public Vector3 m_atmoColor = new(0.89f, 0.82f, 0.73f);
    public float m_ESun = 1f;
    public float bleed = 1f;

    public GameObject? m_sun;
    public float m_kr = 0.0025f;
    public float m_km = 0.001f;
    public float m_g = -0.995f;
    public float m_scaleDepth = 0.25f;
    public float m_innerRadius;
    public float m_outerRadius;

    protected override void Start()
    {
        m_sun = GameObject.FindWithTag("Sun");
        // The checks stop at the first failure, so one missing reference is reported even if
        // several are absent.
        if (!Require(m_sun != null, "object tagged \"Sun\"") || !Require(m_groundMaterial != null, nameof(m_groundMaterial))
            || !Require(m_skyMaterial != null, nameof(m_skyMaterial))) return;
        // Taken once, so a later change of scale does not reach the shader. The x scale must not
        // be 0, since Feed divides by the difference of the radii.
        m_innerRadius = transform.localScale.X;
        m_outerRadius = m_innerRadius * m_outerScaleFactor;
        Feed(m_groundMaterial!);
        Feed(m_skyMaterial!);
    }

    protected override void Update()
    {
        // Feeding each frame lets the shading follow a moving sun and edited constants.
        if (Idle || m_sun == null || m_groundMaterial == null || m_skyMaterial == null) return;
        Feed(m_groundMaterial);
        Feed(m_skyMaterial);
    }

    /// <summary>
    /// Writes the full set of values to one material; needs m_sun and both radii set beforehand.
    /// </summary>
    private void Feed(Material material)
    {
        // The sun's forward axis is the way its light travels, so the negative points towards the
        // sun.
        var light = -m_sun!.transform.forward;
        var c = m_atmoColor;
        // Scattering grows with the inverse fourth power of wavelength, so a smaller component
        // scatters more: 0.89 gives about 1.59 and 0.73 about 3.52.
        var invWavelength = new Vector3(1f / MathF.Pow(c.X, 4), 1f / MathF.Pow(c.Y, 4), 1f / MathF.Pow(c.Z, 4));
        // One over the atmosphere's thickness: an inner radius of 10 gives an outer one of 10.25
        // and a scale of 4, and a scale depth of 0.25 then makes fScaleOverScaleDepth 16.
        float scale = 1f / (m_outerRadius - m_innerRadius);
        material.SetVector("v3LightPos", new Vector4(light, 0));
        material.SetVector("v3InvWavelength", new Vector4(invWavelength, 0));
        material.SetFloat("fOuterRadius", m_outerRadius);
        material.SetFloat("fOuterRadius2", m_outerRadius * m_outerRadius);
        material.SetFloat("fInnerRadius", m_innerRadius);
        material.SetFloat("fInnerRadius2", m_innerRadius * m_innerRadius);
        material.SetFloat("fKrESun", m_kr * m_ESun);
        material.SetFloat("fKmESun", m_km * m_ESun);
        material.SetFloat("fKr4PI", m_kr * 4f * MathF.PI);
        material.SetFloat("fKm4PI", m_km * 4f * MathF.PI);
        material.SetFloat("fScale", scale);
        material.SetFloat("fScaleDepth", m_scaleDepth);
        material.SetFloat("fScaleOverScaleDepth", scale / m_scaleDepth);
        material.SetFloat("fHdrExposure", m_hdrExposure);
        material.SetFloat("g", m_g);
        material.SetFloat("g2", m_g * m_g);
        material.SetFloat("bleeding", bleed);
        material.SetVector("v3Translate", new Vector4(transform.localPosition, 0));
    }
}
