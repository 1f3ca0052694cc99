using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// Things placed from a seed at Awake and merged into one mesh: within an area, outside a clear circle round the
/// centre and an avoided ellipse, on a <see cref="Heightfield"/> when one is given (and only where it is high enough,
/// so nothing grows in a lake). Each thing gets a size, a colour between <see cref="color"/> and <see cref="colorAlt"/>,
/// a turn and a lean; the kind of scatter builds its shape and keeps where it stands.
/// </summary>
public abstract class ScatterArea : Behaviour
{
    public int count { get; set; }

    public int seed { get; set; } = 1;

    /// <summary>Centre (x, z) of the area things are placed in.</summary>
    public Vector2 areaCenter { get; set; }

    /// <summary>Width and depth of the area.</summary>
    public Vector2 areaSize { get; set; }

    /// <summary>Nothing is placed closer than this to the object's origin (where one stands).</summary>
    public float clearRadius { get; set; }

    /// <summary>Centre (x, z) of an ellipse left empty.</summary>
    public Vector2 avoidCenter { get; set; }

    /// <summary>Radii of the ellipse left empty; zero leaves none.</summary>
    public Vector2 avoidRadius { get; set; }

    /// <summary>The ground things stand on; without one they stand at height 0.</summary>
    public Heightfield? ground { get; set; }

    /// <summary>Lowest ground height where something may stand.</summary>
    public float minGroundHeight { get; set; } = -1000f;

    /// <summary>Height of each thing (width for rocks), picked between min and max.</summary>
    public FloatRange size { get; set; }

    /// <summary>Main colour (foliage, stone, leaf or flower head); each thing picks between this and <see cref="colorAlt"/>.</summary>
    public Color color { get; set; }

    public Color colorAlt { get; set; }

    /// <summary>Trunk, stem or cane colour.</summary>
    public Color trunkColor { get; set; }

    /// <summary>Greatest lean of a thing, in degrees.</summary>
    public float lean { get; set; }

    /// <summary>How many things were placed.</summary>
    public int Placed { get; private set; }

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    /// <summary>How far each thing's foot sits below the ground, in metres.</summary>
    protected abstract float FootDepth { get; }

    /// <summary>The name of the kind of thing, for the mesh's name.</summary>
    protected abstract string ShapeName { get; }

    /// <summary>Forgets the placements of an earlier build.</summary>
    protected abstract void ClearPlacements();

    /// <summary>Builds one thing of height <paramref name="height"/> at <paramref name="place"/> (its foot), from its own seed.</summary>
    private protected abstract void BuildThing(MeshBuilder b, Matrix4x4 place, float height, Color tint, int shapeSeed);

    /// <summary>Keeps where a thing stands: <paramref name="groundPoint"/> is the ground under it, in the object's space.</summary>
    protected abstract void Keep(Vector3 groundPoint, float height);

    protected override void Awake()
    {
        GeneratedMesh = Build();
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }

    private Mesh Build()
    {
        var random = new System.Random(seed);
        var b = new MeshBuilder();
        Placed = 0;
        ClearPlacements();
        int attempts = Math.Max(0, count) * 30;
        for (int k = 0; k < attempts && Placed < count; k++)
        {
            float x = areaCenter.X + ((float)random.NextDouble() - 0.5f) * areaSize.X;
            float z = areaCenter.Y + ((float)random.NextDouble() - 0.5f) * areaSize.Y;
            float s = size.Pick(random), tint = (float)random.NextDouble();
            float yaw = (float)random.NextDouble() * MathF.Tau;
            float leanX = ((float)random.NextDouble() - 0.5f) * 2f * lean, leanZ = ((float)random.NextDouble() - 0.5f) * 2f * lean;
            int shapeSeed = random.Next();
            if (x * x + z * z < clearRadius * clearRadius) continue;
            if (avoidRadius.X > 0 && avoidRadius.Y > 0)
            {
                float ax = (x - avoidCenter.X) / avoidRadius.X, az = (z - avoidCenter.Y) / avoidRadius.Y;
                if (ax * ax + az * az < 1f) continue;
            }
            if (!TryGround(x, z, out float y)) continue;

            float foot = y - FootDepth;
            var place = Matrix4x4.CreateRotationY(yaw)
                        * Matrix4x4.CreateRotationX(leanX * MathF.PI / 180f)
                        * Matrix4x4.CreateRotationZ(leanZ * MathF.PI / 180f)
                        * Matrix4x4.CreateTranslation(x, foot, z);
            b.Foot = foot;
            BuildThing(b, place, s, Color.Lerp(color, colorAlt, tint), shapeSeed);
            Keep(new Vector3(x, y, z), s);
            Placed++;
        }
        return b.ToMesh(gameObject.name + " " + ShapeName);
    }

    private bool TryGround(float x, float z, out float y)
    {
        y = 0;
        if (ground == null) return true;
        var world = transform.TransformPoint(new Vector3(x, 0, z));
        var onGround = ground.transform.InverseTransformPoint(world);
        float h = ground.HeightAt(onGround.X, onGround.Z);
        if (h < minGroundHeight) return false;
        y = transform.InverseTransformPoint(ground.transform.TransformPoint(new Vector3(onGround.X, h, onGround.Z))).Y;
        return true;
    }
}
