/*
 * Pushes the settings of a box-projected cube-map reflection from public fields into the material
 * of the object's mesh renderer. Awake looks the shader property ids up once, and Update uses
 * those ids to write the values again each frame, so changes to a field or to the object's
 * position show on the next update. Numbers, vectors and textures go in as properties, while
 * on/off choices go through Switch or direct calls as shader keywords. Since the target is the
 * shared material, what is written here reaches other renderers that use the same one.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// Feeds its shared material a box-projected cube-map reflection: the box about the object, the roughness, up to two
/// scrolling bump waves, the forward axis, face culling and the local, inner and object-space switches.
/// </summary>
public sealed class FRI : Behaviour
{
    public enum CubemapSize { Size1024x1024 = 1024, Size512x512 = 512, Size256x256 = 256, Size128x128 = 128, Size64x64 = 64 }

    public enum ForwardAxis { X_Axis = 0, Y_Axis = 1, Z_Axis = 2 }

    public enum ConvolutionType { None = 0, Specular = 1, Diffuse = 2 }

    public enum BumpOrder { XYZ = 0, XZY = 1 }

    /// <summary>
    /// Offset of the box from the object's position, or from the origin when isObjectSpace is on.
    /// </summary>
    public Vector3 center;
    public Vector3 size = Vector3.One;
    /// <summary>
    /// Multiplies size axis by axis: a size of (2, 3, 4) with a scale of (1, 2, 1) gives the shader
    /// a box of (2, 6, 4).
    /// </summary>
    public Vector3 sizeScale = Vector3.One;
    public bool twoSide;
    public CubemapSize cubemapSize = CubemapSize.Size512x512;
    public ForwardAxis forwardAxis = ForwardAxis.Y_Axis;
    public int cullingMask = ~0;
    public bool isLocal = true;
    public bool innerSimulation;
    public ConvolutionType convolutionType = ConvolutionType.Specular;
    public bool isHDR;
    public bool isObjectSpace;
    public int roughness;
    public Texture? bumpTexture;
    public float bumpIntensity = 0.2f;
    public float bumpScale = 1f;
    public Vector2 bumpWaveSpeedDirection = Vector2.One;
    public bool bumpWave2;
    public float bump2Intensity = 0.2f;
    public float bump2Scale = 1f;
    public Vector2 bumpWave2SpeedDirection = Vector2.One;
    public BumpOrder bumpOrder = BumpOrder.XZY;
    public Texture? cubemap;

    private int cubeMapId, centerId, sizeId, posId, roughnessId, forwardAxisId, cullId;
    private int bumpTexId, bumpScaleId, bumpSpeedId, bumpIntensityId, bump2IntensityId, bump2ScaleId, bump2SpeedId;

    /// <summary>
    /// Must run before Update, which addresses most properties by these ids; keywords are still
    /// passed by name.
    /// </summary>
    protected override void Awake()
    {
        cubeMapId = Shader.PropertyToID("_FriCubeMap");
        centerId = Shader.PropertyToID("_FriCenter");
        sizeId = Shader.PropertyToID("_FriSize");
        posId = Shader.PropertyToID("_FriPos");
        roughnessId = Shader.PropertyToID("_FriRoughness");
        forwardAxisId = Shader.PropertyToID("_FriForwardAxis");
        cullId = Shader.PropertyToID("_Cull");
        bumpTexId = Shader.PropertyToID("_FriBumpTex");
        bumpScaleId = Shader.PropertyToID("_FriBumpScale");
        bumpSpeedId = Shader.PropertyToID("_FriBumpSpeedDirection");
        bumpIntensityId = Shader.PropertyToID("_FriBumpIntensity");
        bump2IntensityId = Shader.PropertyToID("_FriBump2Intensity");
        bump2ScaleId = Shader.PropertyToID("_FriBump2Scale");
        bump2SpeedId = Shader.PropertyToID("_FriBump2SpeedDirection");
    }

    protected override void Update()
    {
        // Fetched anew each frame, so a renderer or material swapped while running is picked up;
        // with neither present the frame is skipped.
        var material = GetComponent<MeshRenderer>()?.sharedMaterial;
        if (material == null) return;
        // In object space the position drops out. For an object at (5, 0, 0) with center (0, 1,
        // 0), the box centre sent is (5, 1, 0) normally and (0, 1, 0) in object space.
        var p = isObjectSpace ? Vector3.Zero : transform.position;
        material.SetTexture(cubeMapId, cubemap);
        material.SetVector(centerId, new Vector4(p + center, 0));
        material.SetVector(sizeId, new Vector4(size * sizeScale, 0));
        material.SetFloat(roughnessId, roughness);
        material.SetVector(posId, new Vector4(p, 0));

        if (bumpTexture == null)
        {
            material.DisableKeyword("_FRI_BUMP");
        }
        else
        {
            // Each order has its own keyword, so one is switched off as the other goes on;
            // otherwise both would stay set after bumpOrder changes.
            Switch(material, "_FRI_BUMP_ORDER_XZY", bumpOrder == BumpOrder.XZY);
            Switch(material, "_FRI_BUMP_ORDER_XYZ", bumpOrder == BumpOrder.XYZ);
            material.EnableKeyword("_FRI_BUMP");
            material.SetTexture(bumpTexId, bumpTexture);
            material.SetFloat(bumpScaleId, bumpScale);
            // The two-part scroll velocity fills x and y of the vector; z and w stay 0.
            material.SetVector(bumpSpeedId, new Vector4(bumpWaveSpeedDirection, 0, 0));
            material.SetFloat(bumpIntensityId, bumpIntensity);
            if (bumpWave2)
            {
                material.EnableKeyword("_FRI_BUMP2");
                material.SetFloat(bump2IntensityId, bump2Intensity);
                material.SetVector(bump2SpeedId, new Vector4(bumpWave2SpeedDirection, 0, 0));
                material.SetFloat(bump2ScaleId, bump2Scale);
            }
            else
            {
                material.DisableKeyword("_FRI_BUMP2");
            }
        }

        material.SetFloat(cullId, twoSide ? 0 : 2);
        // The axis travels as a unit vector; a value outside the enum falls to Y, as Y_Axis itself
        // does.
        material.SetVector(forwardAxisId, forwardAxis switch
        {
            ForwardAxis.X_Axis => new Vector4(1, 0, 0, 0),
            ForwardAxis.Z_Axis => new Vector4(0, 0, 1, 0),
            _ => new Vector4(0, 1, 0, 0),
        });
        Switch(material, "_FRI_LOCAL", isLocal);
        Switch(material, "_FRI_INNER", innerSimulation);
        Switch(material, "_FRI_OBJECT_SPACE", isObjectSpace);
    }

    /// <summary>
    /// Writes the off state too, because a keyword stays on the material until it is disabled.
    /// </summary>
    private static void Switch(Material material, string keyword, bool on)
    {
        if (on) material.EnableKeyword(keyword);
        else material.DisableKeyword(keyword);
    }
}
