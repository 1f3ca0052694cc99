/*
 * Loads small JSON scenes of surfaces, motion, ground, scatter, sky and atmosphere, and checks the
 * materials, meshes and settings their components build. Load writes and loads the scene and
 * returns its first root object, from which the tests reach the components. The generated meshes
 * are checked by index counts, by the way their triangles face and by where their vertices lie.
 * Limits on positions are a little looser than the authored values, because a shape reaches out
 * around the point it stands on.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tests.Scenes;

namespace Stillwend.Engine.Tests.Rendering;

/// <summary>The components environment scenes are built from, authored the way scene files author them.</summary>
public class PlaceComponentsTests : IDisposable
{
    private readonly SceneBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Returns the first root alone; a test with several roots has to find the others itself. An
    /// error logged while loading fails the test here.
    /// </summary>
    private GameObject Load(string objects)
    {
        bed.Write("scenes/place.json", "[" + objects + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("place.json"));
        Assert.Empty(bed.ErrorLines);
        return bed.Director.GetActiveScene().RootObjects[0];
    }

    [Fact]
    public void A_surface_look_builds_one_material_for_its_renderer_and_drifts_its_texture_round()
    {
        var go = Load("""
            { "name": "Lake", "components": [
              { "type": "MeshFilter", "primitive": "Plane" }, { "type": "MeshRenderer" },
              { "type": "SurfaceLook", "shader": "Unlit", "color": [0.1, 0.2, 0.4], "blend": "Additive", "painted": "Ripples",
                "textureScale": [8, 6], "textureOffset": [0.9, 0], "textureDrift": [0.5, 0] } ] }
            """);
        var m = go.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The renderer must use the very instance the component built, so that the drift, which
        // changes that material frame by frame, is seen.
        Assert.Same(go.GetComponent<SurfaceLook>()!.BuiltMaterial, m);
        // No queue is authored in the scene, so the 3000 has to be set along with the additive
        // blend.
        Assert.Equal(("Unlit", BlendMode.Additive, 3000), (m.shader, m.blendMode, m.renderQueueValue));
        Assert.Equal(new Color(0.1f, 0.2f, 0.4f), m.color);
        Assert.Same(ProceduralTextures.Get(ProceduralTexture.Ripples), m.mainTexture);
        Assert.Equal(new Vector2(8, 6), m.mainTextureScale);

        bed.T.Frames(36, 1.0 / 72.0); // half a second: 0.9 + 0.25 wraps to 0.15
        Assert.InRange(m.mainTextureOffset.X, 0.14f, 0.16f);
    }

    [Fact]
    public void Gentle_motion_moves_round_the_authored_pose_and_comes_back_after_a_period()
    {
        var go = Load("""
            { "name": "Swan", "transform": { "position": [2, 0, 5] },
              "components": [{ "type": "GentleMotion", "bob": [0, 0.5, 0], "period": 4, "circleRadius": 3, "circlePeriod": 8 }] }
            """);
        // The pose is compared with one taken on the path, since the authored position is the
        // centre of the circle and is not itself passed.
        bed.T.Frame(0.001);
        var start = go.transform.localPosition;
        bed.T.Frames(72, 1.0 / 72.0);
        Assert.InRange(go.transform.localPosition.Y, 0.45f, 0.5f); // a quarter period: the top of the bob
        Assert.InRange(Vector2.Distance(new Vector2(go.transform.localPosition.X, go.transform.localPosition.Z), new Vector2(2, 5)), 2.99f, 3.01f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 72 + 503 frames make 575, one frame less than the 8 s in which the circle closes once
        // and the bob twice, so the object is a short step from where it began.
        bed.T.Frames(7 * 72 - 1, 1.0 / 72.0);
        Assert.InRange(Vector3.Distance(go.transform.localPosition, start), 0f, 0.05f);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024); // the world's own frame work, not the motion
    }

    [Fact]
    public void Ground_is_calm_in_its_clearing_sinks_into_its_hollow_and_rises_to_its_edge()
    {
        var go = Load("""
            { "name": "Ground", "components": [{ "type": "MeshFilter" }, { "type": "MeshRenderer" },
              { "type": "Heightfield", "size": [200, 200], "resolution": 20, "height": 4, "seed": 3, "clearingRadius": 6, "rise": 20,
                "hollowCenter": [0, 60], "hollowRadius": [30, 20], "hollowDepth": 2 }] }
            """);
        var ground = go.GetComponent<Heightfield>()!;
        // The point (1, 1) lies about 1.4 from the centre, well inside the clearing radius of 6,
        // where the seeded hills of height 4 must be flattened out.
        Assert.Equal(0f, ground.HeightAt(1, 1), 0.05f);
        // The middle of the hollow lies at its full depth of 2 with no hills left on top, hence
        // the narrow tolerance.
        Assert.Equal(-2f, ground.HeightAt(0, 60), 0.001f);
        // The ground reaches 100 from the centre on each axis, so this point is near a corner,
        // where most of the rise of 20 has to show whatever the hills add or take.
        Assert.True(ground.HeightAt(95, -95) > 15f);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(ground.GeneratedMesh, mesh);
        // Resolution counts cells along a side: 20 cells need 21 rows of 21 vertices, 441 in all,
        // and two triangles a cell give 2400 indices.
        Assert.Equal((21 * 21, 20 * 20 * 6), (mesh.vertexCount, mesh.triangles.Length));
        Assert.All(mesh.normals, n => Assert.True(n.Y > 0.3f, "faces up"));
    }

    [Fact]
    public void A_scatter_is_the_same_for_its_seed_and_keeps_out_of_the_clearing_the_hollow_and_the_water()
    {
        // SHAPE is replaced by a shape's name before loading. The ground carries a hollow around
        // (0, 50), and the scatter adds its own clearing and avoided ellipse, so three different
        // rules keep plants out.
        string scatter = """
            { "name": "Ground", "id": "g", "components": [{ "type": "Heightfield", "size": [200, 200], "resolution": 16, "hollowCenter": [0, 50], "hollowRadius": [40, 30] }] },
            { "name": "Trees", "components": [{ "type": "MeshFilter" }, { "type": "MeshRenderer" },
              { "type": "Scatter", "shape": "SHAPE", "count": 40, "seed": 9, "areaSize": [160, 160], "clearRadius": 12,
                "avoidCenter": [-50, -50], "avoidRadius": [20, 20], "ground": { "ref": "g" }, "minGroundHeight": -0.5 }] }
            """;
        foreach (var shape in Enum.GetNames<ScatterShape>())
        {
            Load(scatter.Replace("SHAPE", shape));
            // Load returns the ground, the first root, so the scatter is looked up by its type.
            var trees = EngineObject.FindAll<Scatter>()[0];
            var mesh = trees.GeneratedMesh!;
            // All 40 must find a place, so a rejected spot has to be tried again elsewhere and not
            // just dropped.
            Assert.Equal(40, trees.Placed);
            Assert.True(mesh.triangles.Length > 0);
            Load(scatter.Replace("SHAPE", shape));
            // The same scene loaded again must give the same vertices in the same order, which
            // holds if the placing depends on the seed and the authored values alone.
            Assert.Equal(mesh.vertices, EngineObject.FindAll<Scatter>()[0].GeneratedMesh!.vertices);
        }

        // The scene still loaded is the one of the last shape in the enum, so the distances below
        // are checked for that shape.
        var pines = EngineObject.FindAll<Scatter>()[0];
        foreach (var v in pines.GeneratedMesh!.vertices)
        {
            var foot = new Vector2(v.X, v.Z);
            // Plants stand at least 12 from the centre, but their vertices spread around the foot;
            // 10 leaves 2 for that. The avoided circle is treated alike, with 17 for a radius of
            // 20.
            Assert.True(foot.Length() > 10f, "nothing in the clearing");
            Assert.True(Vector2.Distance(foot, new Vector2(-50, -50)) > 17f, "nothing in the avoided circle");
            // A vertex near the hollow's centre passes if it is above -0.6, just under the lowest
            // ground allowed, -0.5. Plants on the hollow's shallow rim are therefore accepted.
            Assert.True(Vector2.Distance(foot, new Vector2(0, 50)) > 25f || v.Y > -0.6f, "nothing grows in the hollow");
        }
    }

    [Fact]
    public void Stars_and_skylines_face_the_centre_they_are_seen_from()
    {
        var go = Load("""
            { "name": "Sky", "children": [
              { "name": "Stars", "components": [{ "type": "MeshFilter" }, { "type": "StarField", "count": 50, "radius": 300, "minElevation": 10 }] },
              { "name": "Ridge", "components": [{ "type": "MeshFilter" }, { "type": "Skyline", "radius": 200, "segments": 36 }] } ] }
            """);
        var stars = go.transform.Find("Stars")!.GetComponent<StarField>()!.GeneratedMesh!;
        var ridge = go.transform.Find("Ridge")!.GetComponent<Skyline>()!.GeneratedMesh!;
        // Two triangles for a star and for a segment of the ridge, six indices each: 300 and 216.
        Assert.Equal(50 * 6, stars.triangles.Length);
        Assert.Equal(36 * 6, ridge.triangles.Length);
        foreach (var mesh in new[] { stars, ridge })
        {
            var v = mesh.vertices;
            var tri = mesh.triangles;
            for (int i = 0; i < tri.Length; i += 3)
            {
                var a = v[tri[i]];
                // The viewer is at the origin, so a is also the direction from the viewer to the
                // triangle. A negative dot product means that the front side is turned back
                // towards the viewer; the other winding would make it positive.
                var n = Vector3.Cross(v[tri[i + 1]] - a, v[tri[i + 2]] - a);
                Assert.True(Vector3.Dot(n, a) < 0, "front faces look inwards");
            }
        }
        // Stars start at 10 degrees, and one degree is allowed for the size of a star's own quad:
        // 300 · sin 9° is about 46.9.
        Assert.All(stars.vertices, p => Assert.True(p.Y > 300 * MathF.Sin(9f * MathF.PI / 180f)));
    }

    [Fact]
    public void An_atmosphere_sets_the_sky_and_air_and_leaves_the_defaults_when_it_goes()
    {
        var go = Load("""
            { "name": "Air", "components": [{ "type": "SceneAtmosphere", "skyTop": [0, 0, 0.1], "skyHorizon": [0.5, 0.3, 0.4],
              "ambientLight": [0.3, 0.2, 0.4], "fogColor": [0.2, 0.1, 0.3], "fogDensity": 0.02 }] }
            """);
        var settings = bed.T.World.Service<RenderSettingsState>();
        Assert.Equal("Sky/Gradient", settings.skybox!.shader);
        Assert.Equal(new Color(0.5f, 0.3f, 0.4f), settings.skybox.GetColor(Skybox.HorizonColor));
        Assert.Equal((true, 0.02f, new Color(0.3f, 0.2f, 0.4f)), (settings.fog, settings.fogDensity, settings.ambientLight));

        // Read straight after the destruction, without a frame, so the defaults must be back at
        // once.
        EngineObject.DestroyImmediate(go);
        Assert.Null(settings.skybox);
        Assert.False(settings.fog);
    }
}
