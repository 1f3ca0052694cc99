/*
 * Animates one material of a wave strip and spreads further waves over the strip and its siblings.
 * Start settles which wave is the source, adds the copies, then records the material's colour and
 * texture scale. Copies take their settings from the source through AddCopy and run their own
 * Start, which may add the next one. Update moves slide, fade, scale and pattern position on from
 * the previous frame's values, so its steps depend on the order they stand in.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// One layer of a shore's wave strip: it slides up the beach and back, stretches, shows while it rises and fades while
/// it recedes, and its pattern drifts. The authored source wave adds a copy for every further material of its strip and
/// for every sibling strip, each a little out of step with the others.
/// </summary>
public sealed class WaveAnimation : SceneBehaviour
{
    public const string MainTex = "_MainTex";
    public const string Cutout = "_Cutout";
    public const string WavesBaseMatrix = "_WavesBaseMatrix";

    public List<GameObject?> siblings = new();
    public int index;
    public float offset;
    public float slideMin = -0.1f;
    public float slideMax = 0.4f;
    public float slideSpeed = 0.5f;
    public float slideSharpness = 1f;
    public float scaleMin = 1f;
    public float scaleMax = 0.4f;
    public float scaleSpeed = 0.5f;
    public float scaleSharpness = 0.5f;
    public float fadeSpeed;
    public Vector3 baseScroll = new(0.1f, 0, 0.3547f);
    public float baseRotation;
    public Vector3 baseScale = new(10, 10, 10);

    public WaveAnimation? original;
    public Material? theMaterial;
    public float slide, slideInertia, scale, scaleInertia, lastSlide, fade = 1f;
    public Vector3 basePos;
    public Vector2 texScale = Vector2.One;
    public Color color = Color.white;
    public Color fadeColor = Color.clear;

    private Renderer? strip;
    private int mainTexId, cutoutId, matrixId;

    protected override void Start()
    {
        strip = GetComponent<Renderer>();
        int materialCount = strip?.sharedMaterials.Length ?? 0;
        if (!Expect(materialCount > index, $"renderer with {index + 1} material(s)")) return;
        var waves = gameObject.GetComponents<WaveAnimation>();
        // A lone wave with no source becomes the source itself. Copies skip this because AddCopy
        // has already set their original.
        if (waves.Count == 1 && original == null) original = this;
        if (!Require(original != null, nameof(original))) return;

        // AddCopy does not pass the siblings list on, so copies do not spread to the siblings
        // again.
        foreach (var sibling in siblings)
            if (sibling != null) AddCopy(sibling, original!, false);
        // Copies chain: with three materials, wave 0 adds wave 1, wave 1 counts two waves and adds
        // wave 2, and wave 2 counts three and stops.
        if (waves.Count < materialCount) AddCopy(gameObject, original!, true);

        mainTexId = Shader.PropertyToID(MainTex);
        cutoutId = Shader.PropertyToID(Cutout);
        matrixId = Shader.PropertyToID(WavesBaseMatrix);
        theMaterial = strip!.materials[index];
        // Read before Update begins to overwrite the material's colour; the faded colour keeps the
        // same RGB at alpha 0, so fading does not shift the hue.
        color = theMaterial.color;
        fadeColor = color.WithAlpha(0f);
        texScale = theMaterial.GetTextureScale(MainTex);
    }

    /// <summary>Adds a wave to an object, derived from the source wave; a copy drives the next material of this strip.</summary>
    public WaveAnimation AddCopy(GameObject ob, WaveAnimation source, bool copy)
    {
        int materials = Math.Max(1, strip?.sharedMaterials.Length ?? 1);
        var wave = ob.AddComponent<WaveAnimation>();
        wave.original = source;
        wave.index = copy ? index + 1 : index;
        // The ping-pong in Update repeats every 2, so this shifts the copy by one share of a
        // cycle: 0.5 with four materials.
        wave.offset = source.offset + 2f / materials;
        wave.slideMin = source.slideMin;
        wave.slideMax = source.slideMax;
        wave.scaleMin = source.scaleMin;
        wave.scaleMax = source.scaleMax;
        wave.fadeSpeed = source.fadeSpeed;
        wave.slideSpeed = Jitter(source.slideSpeed);
        wave.slideSharpness = Jitter(source.slideSharpness);
        wave.scaleSpeed = Jitter(source.scaleSpeed);
        wave.scaleSharpness = Jitter(source.scaleSharpness);
        var direction = Rng.onUnitSphere;
        direction.Y = 0;
        // Flattening a nearly vertical direction leaves almost nothing to normalize, so X stands
        // in and NaN is avoided. The copy drifts a different way at the source's speed.
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitX;
        wave.baseScroll = direction * source.baseScroll.Length();
        wave.baseRotation = Rng.Range(0, 360);
        wave.baseScale = source.baseScale * Rng.Range(0.8f, 1.2f);
        return wave;
    }

    /// <summary>
    /// Varies a value by up to a fifth either way: 0.5 lands between 0.4 and 0.6, and 0 stays 0.
    /// </summary>
    private static float Jitter(float value) => value + Rng.Range(-value / 5f, value / 5f);

    protected override void Update()
    {
        if (Idle || theMaterial == null) return;
        float t = Time.time, dt = Time.deltaTime;

        // Two chained smoothings, slideInertia after the ping-pong and slide after slideInertia,
        // round off its sharp turns.
        slideInertia = Lerp(slideInertia, MotionMath.PingPong(t * slideSpeed + offset, 1f), slideSharpness * dt);
        slide = Lerp(slide, slideInertia, slideSharpness * dt);
        float s = Lerp(slideMin, slideMax, slide);
        // A slide of 0.5 with the default limits gives s = 0.15, so the main texture moves to 0.3
        // and the cutout to 0.075. The index terms shift layers sideways from each other.
        theMaterial.SetTextureOffset(MainTex, new Vector2(0.35f * index, 2f * s));
        theMaterial.SetTextureOffset(Cutout, new Vector2(0.79f * index, 0.5f * s));

        // Heads for 1 while slide rises and for 0 when it falls or rests; lastSlide may be updated
        // only after this. A fadeSpeed of 0 leaves fade at its starting 1.
        fade = Lerp(fade, slide - lastSlide > 0 ? 1f : 0f, dt * fadeSpeed);
        lastSlide = slide;
        theMaterial.color = Color.Lerp(fadeColor, color, fade);

        scaleInertia = Lerp(scaleInertia, MotionMath.PingPong(t * scaleSpeed + offset, 1f), scaleSharpness * dt);
        scale = Lerp(scale, scaleInertia, scaleSharpness * dt);
        // Stretches vertically only; the horizontal scale stays as read in Start.
        theMaterial.SetTextureScale(MainTex, new Vector2(texScale.X, Lerp(scaleMin, scaleMax, scale)));

        basePos += baseScroll * dt;
        var rotation = EulerMath.FromEuler(baseRotation, 90, 90);
        // Scales, then rotates, then translates. baseScale divides, so a larger one enlarges the
        // pattern and no component may be 0.
        var matrix = Matrix4x4.CreateScale(new Vector3(1f / baseScale.X, 1f / baseScale.Y, 1f / baseScale.Z))
            * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(basePos);
        theMaterial.SetMatrix(WavesBaseMatrix, matrix);
    }

    /// <summary>
    /// The clamp stops a long frame from overshooting the target.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
