using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Desktop.Rendering.Batching;

/// <summary>Builds camera-facing geometry in world space: particles as quads and lines as strips.</summary>
internal static class BillboardMesher
{
    private static readonly Vector3 NoNormal = new(0, 0, -1);

    /// <summary>
    /// Writes one quad per live particle, facing the camera (its right and up axes), turned by the particle's rotation
    /// in degrees, coloured and sized by the system's over-life modules. Returns how many particles were written.
    /// </summary>
    public static int Particles(ParticleSystem system, Matrix4x4 localToWorld, Vector3 cameraRight, Vector3 cameraUp, VertexBuffer into)
    {
        into.Clear();
        var live = system.LiveParticles;
        bool local = system.main.simulationSpace == ParticleSimulationSpace.Local;
        float scale = local ? MathF.Max(MathF.Abs(localToWorld.M11), MathF.Max(MathF.Abs(localToWorld.M22), MathF.Abs(localToWorld.M33))) : 1f;
        int written = 0;
        for (int i = 0; i < live.Length; i++)
        {
            if (!into.Reserve(4, 6)) break;
            ref readonly var p = ref live[i];
            var (color, size) = system.Appearance(p);
            if (size <= 0 || color.a <= 0) continue;
            var centre = local ? Vector3.Transform(p.position, localToWorld) : p.position;
            float half = size * 0.5f * scale;
            Vector3 right = cameraRight, up = cameraUp;
            if (p.rotation != 0)
            {
                float a = p.rotation * (MathF.PI / 180f);
                float c = MathF.Cos(a), s = MathF.Sin(a);
                right = cameraRight * c + cameraUp * s;
                up = cameraUp * c - cameraRight * s;
            }
            right *= half;
            up *= half;
            Color32 c32 = color;
            int bl = into.Add(centre - right - up, new Vector2(0, 1), c32, NoNormal, Vector2.Zero);
            int tl = into.Add(centre - right + up, new Vector2(0, 0), c32, NoNormal, Vector2.Zero);
            int tr = into.Add(centre + right + up, new Vector2(1, 0), c32, NoNormal, Vector2.Zero);
            int br = into.Add(centre + right - up, new Vector2(1, 1), c32, NoNormal, Vector2.Zero);
            into.Quad(bl, tl, tr, br);
            written++;
        }
        return written;
    }

    /// <summary>
    /// Writes a line as a strip that turns to face the camera at every point, its width and colour following the
    /// line's length from start to end. Returns the number of points used.
    /// </summary>
    public static int Line(LineRenderer line, Matrix4x4 localToWorld, Vector3 cameraPosition, VertexBuffer into)
    {
        into.Clear();
        var points = line.Points;
        int n = points.Length;
        if (n < 2) return 0;
        if (!into.Reserve(n * 2, (n - 1) * 6)) return 0;
        bool world = line.useWorldSpace;

        float total = 0;
        var prev = world ? points[0] : Vector3.Transform(points[0], localToWorld);
        for (int i = 1; i < n; i++)
        {
            var p = world ? points[i] : Vector3.Transform(points[i], localToWorld);
            total += Vector3.Distance(prev, p);
            prev = p;
        }

        float run = 0;
        prev = world ? points[0] : Vector3.Transform(points[0], localToWorld);
        var gradient = line.colorGradient;
        for (int i = 0; i < n; i++)
        {
            var p = world ? points[i] : Vector3.Transform(points[i], localToWorld);
            if (i > 0) run += Vector3.Distance(prev, p);
            var before = i > 0 ? (world ? points[i - 1] : Vector3.Transform(points[i - 1], localToWorld)) : p;
            var after = i < n - 1 ? (world ? points[i + 1] : Vector3.Transform(points[i + 1], localToWorld)) : p;
            var tangent = after - before;
            var toCamera = cameraPosition - p;
            var side = Vector3.Cross(tangent, toCamera);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            float t = total > 0 ? run / total : (float)i / (n - 1);
            float width = (line.startWidth + (line.endWidth - line.startWidth) * t) * line.widthMultiplier;
            Color32 c = gradient.Evaluate(t);
            into.Add(p - side * (width * 0.5f), new Vector2(t, 1), c, NoNormal, Vector2.Zero);
            into.Add(p + side * (width * 0.5f), new Vector2(t, 0), c, NoNormal, Vector2.Zero);
            if (i > 0)
            {
                int a = (i - 1) * 2;
                into.Quad(a, a + 1, a + 3, a + 2);
            }
            prev = p;
        }
        return n;
    }
}
