using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The raised edge of a pushed button on a headset: while the button stands in front of its resting plane (local z
/// below 0) four side walls join each edge of its border rectangle to the same edge on that plane, so it reads as a
/// solid block. Does nothing on the flat-screen monitor device type.
/// </summary>
public sealed class Draw3DButton : Behaviour, IRaisedEdges
{
    /// <summary>The render layer of the walls.</summary>
    public const int WallLayer = 4;

    /// <summary>The name of wall <c>i</c> is this followed by i.</summary>
    public const string QuadName = "3D Button Quad ";

    // Per wall, the corners of its four vertices (c0 bottom left, c1 top left, c2 top right, c3 bottom right) and
    // whether each lies on the resting plane (z = depth) rather than on the face (z = 0). Every wall faces outward.
    private static readonly int[] WallCorners = [1, 1, 2, 2, /**/ 0, 1, 1, 0, /**/ 3, 2, 2, 3, /**/ 0, 0, 3, 3];
    private static readonly bool[] WallDeep = [false, true, true, false, /**/ true, true, false, false, /**/ false, false, true, true, /**/ true, false, false, true];
    private static readonly Vector3[] WallNormals = [Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY];

    // The menu-elements record last warned about, so a missing material is said once per loaded catalogue.
    private static MenuElements? warnedNoMaterial;

    /// <summary>The border rectangle used when none was handed over.</summary>
    public RectTransform? BorderImage;

    /// <summary>Enable at the first frame.</summary>
    public bool ForceEnable;

    private readonly GameObject?[] _quads = new GameObject?[4];
    private RectTransform? _rect;
    private readonly Vector3[] v = new Vector3[4];

    // Each wall's own vertex array: the mesh keeps the array it is given, so writing it in place and marking the
    // mesh changed rewrites the wall without allocating.
    private readonly Vector3[][] newV = [new Vector3[4], new Vector3[4], new Vector3[4], new Vector3[4]];
    private readonly int[] tri = new int[6];
    private readonly MeshFilter?[] filters = new MeshFilter?[4];
    private bool _enabled;
    private bool _rendering;

    /// <summary>True once <see cref="Enable"/> found a rectangle on a headset device type.</summary>
    public bool IsEnabled => _enabled;

    /// <summary>True while the walls are shown.</summary>
    public bool IsRendering => _rendering;

    /// <summary>Uses this rectangle for the walls (a content button hands over its border rectangle).</summary>
    public void Setup(RectTransform? borderSprite) => _rect = borderSprite;

    /// <summary>Starts working; may be called more than once. Does nothing on the monitor device type or without a rectangle.</summary>
    public void Enable()
    {
        if (CurrentDeviceType() == Enums.DeviceType.Monitor) return;
        if (_rect == null) _rect = BorderImage;
        if (_rect == null) return;
        _rect.GetLocalCorners(v);
        _enabled = true;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        tri[0] = 0; tri[1] = 1; tri[2] = 3;
        tri[3] = 2; tri[4] = 3; tri[5] = 1;
        var material = SharedMaterial();
        for (int i = 0; i < 4; i++) _quads[i] = MakeWall(i, material);
        if (ForceEnable) Enable();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // After the frame's tweens, so the walls match the face drawn this frame.
        if (!_enabled) return;
        float z = transform.localPosition.Z;
        if (_rendering && z >= 0f)
        {
            Show(false);
            return;
        }
        if (!_rendering && z < 0f) Show(true);
        if (!_rendering) return;
        if (_rect == null || !_rect.IsAlive)
        {
            Show(false);
            _enabled = false;
            return;
        }

        _rect.GetLocalCorners(v);
        float d = -z;
        for (int wall = 0; wall < 4; wall++)
        {
            var mesh = filters[wall] is { IsAlive: true } filter ? filter.sharedMesh : null;
            if (mesh == null) continue;
            var into = newV[wall];
            for (int k = 0; k < 4; k++)
            {
                var corner = v[WallCorners[wall * 4 + k]];
                into[k] = new Vector3(corner.X, corner.Y, WallDeep[wall * 4 + k] ? d : 0f);
            }
            mesh.MarkChanged();
        }
    }

    private GameObject MakeWall(int i, Material? material)
    {
        var quad = new GameObject(QuadName + i) { layer = WallLayer };

        // A unit square centred on the button until the first raised frame gives the wall its shape; hidden till then.
        var vertices = newV[i];
        vertices[0] = new Vector3(-0.5f, -0.5f, 0);
        vertices[1] = new Vector3(-0.5f, 0.5f, 0);
        vertices[2] = new Vector3(0.5f, 0.5f, 0);
        vertices[3] = new Vector3(0.5f, -0.5f, 0);
        var n = WallNormals[i];
        var mesh = new Mesh { name = QuadName + i, IsDynamic = true, vertices = vertices, normals = [n, n, n, n], triangles = tri };
        var filter = quad.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.enabled = false;
        filters[i] = filter;
        // Parented last, so the canvas above finds a complete wall when it hears of the new child.
        quad.transform.SetParent(transform, false);
        quad.transform.localPosition = Vector3.Zero;
        quad.transform.localScale = Vector3.One;
        quad.transform.localRotation = Quaternion.Identity;
        return quad;
    }

    private void Show(bool shown)
    {
        _rendering = shown;
        for (int i = 0; i < 4; i++)
            if (_quads[i] is { IsAlive: true } quad && quad.GetComponent<MeshRenderer>() is { } renderer)
                renderer.enabled = shown;
    }

    /// <summary>The one wall material of every button, coloured from the palette; null (with one Warning) when none is authored.</summary>
    private static Material? SharedMaterial()
    {
        if (Overlord.Instance?.SelectedConfig is not { } config) return null;
        var material = config.MenuElements.Button3DMaterial.Load();
        if (material == null)
        {
            if (!ReferenceEquals(warnedNoMaterial, config.MenuElements))
            {
                warnedNoMaterial = config.MenuElements;
                var reference = config.MenuElements.Button3DMaterial;
                string what = reference.IsSet ? $"No Button3DMaterial could be loaded from '{reference.Text}'" : "No Button3DMaterial is named in the menu elements";
                Logger.Write(Enums.LoggingLevel.Warning, nameof(Draw3DButton), nameof(Start), what + "; raised button edges draw with the default material.");
            }
            return null;
        }
        material.color = config.Colors.Button3DColor;
        return material;
    }

    /// <summary>The configured device type; the monitor when there is no root configuration.</summary>
    private static Enums.DeviceType CurrentDeviceType()
        => Overlord.Instance?.SelectedConfig?.DeviceInformation.DeviceType ?? Enums.DeviceType.Monitor;
}
