/*
 * Rebuilds wall and line geometry every frame from positions read in the scene. In both classes
 * Start checks the references and creates the objects to draw, and Update returns early unless
 * that succeeded. GetVertices turns the image's four corners into four quads parented to itself.
 * LineManager records four points into ring buffers, then unrolls each into the line cloned for
 * it.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// Gives an interface picture depth: four walls from the picture's edges back to its object's own plane, rebuilt every
/// frame from the picture's corners.
/// </summary>
public sealed class GetVertices : SceneBehaviour
{
    /// <summary>
    /// Two triangles sharing the diagonal 1-3 and wound the same way, so every wall must list its
    /// corners in order around the quad.
    /// </summary>
    private static readonly int[] Triangles = [0, 1, 3, 2, 3, 1];

    public Material? Material;
    public Image? BorderImage;

    private readonly Mesh[] walls = new Mesh[4];
    private readonly Vector3[][] wallVertices = [new Vector3[4], new Vector3[4], new Vector3[4], new Vector3[4]];
    private readonly Vector3[] corners = new Vector3[4];
    private RectTransform? rect;

    /// <summary>The four walls: top, left, right, bottom.</summary>
    public IReadOnlyList<Mesh> Walls => walls;

    protected override void Start()
    {
        if (!Require(BorderImage != null, nameof(BorderImage))) return;
        rect = BorderImage!.rectTransform;
        for (int i = 0; i < 4; i++)
        {
            var quad = new GameObject("Quad " + i);
            quad.transform.SetParent(transform, false);
            quad.transform.localPosition = Vector3.Zero;
            quad.transform.localScale = Vector3.One;
            walls[i] = new Mesh { name = "Quad " + i, IsDynamic = true, vertices = wallVertices[i], triangles = Triangles };
            quad.AddComponent<MeshFilter>().sharedMesh = walls[i];
            quad.AddComponent<MeshRenderer>().sharedMaterial = Material;
        }
    }

    protected override void Update()
    {
        if (Idle || rect == null) return;
        rect.GetLocalCorners(corners);
        // The walls sit in this object's space, so z = d is the parent's zero plane while this
        // object is unrotated and unscaled: at local z -2, d is 2.
        float d = -transform.localPosition.Z;
        Vector3 bl = corners[0], tl = corners[1], tr = corners[2], br = corners[3];
        // Wall order must match what Walls documents. Neighbouring walls share the same corner
        // points, so no gap opens between them.
        Set(0, Front(tl), Back(tl, d), Back(tr, d), Front(tr));
        Set(1, Back(bl, d), Back(tl, d), Front(tl), Front(bl));
        Set(2, Front(br), Front(tr), Back(tr, d), Back(br, d));
        Set(3, Back(bl, d), Front(bl), Front(br), Back(br, d));
    }

    private static Vector3 Front(Vector3 c) => new(c.X, c.Y, 0);

    private static Vector3 Back(Vector3 c, float d) => new(c.X, c.Y, d);

    private void Set(int wall, Vector3 a, Vector3 b, Vector3 c, Vector3 e)
    {
        var v = wallVertices[wall];
        (v[0], v[1], v[2], v[3]) = (a, b, c, e);
        walls[wall].vertices = v;
    }
}

/// <summary>Draws four trails behind four moving points, each through its last 100 positions.</summary>
public sealed class LineManager : SceneBehaviour
{
    public const int TrailLength = 100;

    private static readonly float[] Radii = [0.00245f, 0.00175f, 0.00315f, 0.00105f];
    private static readonly float[] BlackFactors = [0.9f, 0.8f, 0.7f, 1f];

    public bool IsBlack;
    public LineRenderer? _lineRenderer;
    public Transform? Point1;
    public Transform? Point2;
    public Transform? Point3;
    public Transform? Point4;

    private readonly LineRenderer?[] lines = new LineRenderer?[4];
    private readonly Transform?[] points = new Transform?[4];
    private readonly Vector3[][] trails = [new Vector3[TrailLength], new Vector3[TrailLength], new Vector3[TrailLength], new Vector3[TrailLength]];
    /// <summary>
    /// Scratch space for all four trails, refilled for each one, so a line has to take its points
    /// during SetPositions.
    /// </summary>
    private readonly Vector3[] ordered = new Vector3[TrailLength];
    private int count;
    /// <summary>
    /// Slot the next position goes into; one index and one count serve all trails because they
    /// advance together.
    /// </summary>
    private int next;

    /// <summary>The drawn trail of point k (0 to 3).</summary>
    public LineRenderer? Line(int k) => lines[k];

    protected override void Start()
    {
        (points[0], points[1], points[2], points[3]) = (Point1, Point2, Point3, Point4);
        if (!Require(_lineRenderer != null, nameof(_lineRenderer))) return;
        // All points are checked before any line is cloned, so a non-null lines[0] in Update
        // vouches for the points too.
        for (int k = 0; k < 4; k++)
            if (!Require(points[k] != null, "Point" + (k + 1))) return;
        for (int k = 0; k < 4; k++)
        {
            var line = Instantiate(_lineRenderer!);
            // The factor runs from white (0) to black (1): the first trail gets 0.9 when IsBlack
            // is set and about 0.1 otherwise, the last exactly 1 or 0.
            float factor = IsBlack ? BlackFactors[k] : 1f - BlackFactors[k];
            var color = Color.Lerp(Color.white, Color.black, factor);
            line.startWidth = line.endWidth = Radii[k] * 2f;
            line.startColor = color;
            line.endColor = color;
            lines[k] = line;
        }
    }

    protected override void Update()
    {
        if (Idle || lines[0] == null) return;
        for (int k = 0; k < 4; k++) trails[k][next] = points[k]!.position;
        next = (next + 1) % TrailLength;
        count = Math.Min(count + 1, TrailLength);
        // Once the buffer is full, the slot due to be overwritten holds the oldest position. After
        // 101 frames next is 1, so the line runs from slot 1 through 99 and ends at slot 0, the
        // newest.
        int oldest = count < TrailLength ? 0 : next;
        for (int k = 0; k < 4; k++)
        {
            for (int i = 0; i < count; i++) ordered[i] = trails[k][(oldest + i) % TrailLength];
            lines[k]!.SetPositions(ordered.AsSpan(0, count));
        }
    }
}
