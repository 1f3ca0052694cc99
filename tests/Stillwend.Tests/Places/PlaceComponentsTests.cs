/*
 * Tests of generated place content: ground, scattered things, star and skyline meshes, and two
 * packs of painted textures. The mesh tests pass scene JSON to Load, which writes it into the
 * bed's assets folder and loads it through the scene director, so authored fields are read on the
 * way in; the assertions then examine heights, vertices and triangles. The texture tests skip
 * scenes and ask the bed's content resolver directly by wanted type, pack and entry name.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Places;

namespace Stillwend.Tests.Places;

/// <summary>The components the application's places are generated from, authored the way scene files author them.</summary>
public class PlaceComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's scene
    /// file or host.
    /// </summary>
    private readonly PlaceBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Takes the scene's objects as comma-separated JSON and returns only the first root; objects
    /// after it must be looked up separately. Each call overwrites the same file.
    /// </summary>
    private GameObject Load(string objects)
    {
        bed.Write("scenes/place.json", "[" + objects + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("place.json"));
        Assert.Empty(bed.ErrorLines);
        return bed.Director.GetActiveScene().RootObjects[0];
    }

    [Fact]
    public void GroundIsCalmInItsClearingSinksIntoItsHollowAndRisesToItsEdge()
    {
        var go = Load("""
            { "name": "Ground", "components": [{ "type": "MeshFilter" }, { "type": "MeshRenderer" },
              { "type": "Heightfield", "size": [200, 200], "resolution": 20, "height": 4, "seed": 3, "clearingRadius": 6, "rise": 20,
                "hollowCenter": [0, 60], "hollowRadius": [30, 20], "hollowDepth": 2 }] }
            """);
        var ground = go.GetComponent<Heightfield>()!;
        // The point (1, 1) lies about 1.4 from the centre, well within the clearing radius of 6.
        // At the hollow's centre the full hollowDepth of 2 applies, and (95, -95) is close to a
        // corner of the 200 by 200 ground, where the rise shows.
        Assert.Equal(0f, ground.HeightAt(1, 1), 0.05f);
        Assert.Equal(-2f, ground.HeightAt(0, 60), 0.001f);
        Assert.True(ground.HeightAt(95, -95) > 15f);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(ground.GeneratedMesh, mesh);
        // A resolution of 20 means 20 cells a side with shared corners: 21 x 21 = 441 vertices,
        // and two triangles a cell make 2400 indices.
        Assert.Equal((21 * 21, 20 * 20 * 6), (mesh.vertexCount, mesh.triangles.Length));
        Assert.All(mesh.normals, n => Assert.True(n.Y > 0.3f, "faces up"));
    }

    [Fact]
    public void AScatterIsTheSameForItsSeedAndKeepsOutOfTheClearingTheHollowAndTheWater()
    {
        string scatter = """
            { "name": "Ground", "id": "g", "components": [{ "type": "Heightfield", "size": [200, 200], "resolution": 16, "hollowCenter": [0, 50], "hollowRadius": [40, 30] }] },
            { "name": "Trees", "components": [{ "type": "MeshFilter" }, { "type": "MeshRenderer" },
              { "type": "Scatter", "shape": "SHAPE", "count": 40, "seed": 9, "areaSize": [160, 160], "clearRadius": 12,
                "avoidCenter": [-50, -50], "avoidRadius": [20, 20], "ground": { "ref": "g" }, "minGroundHeight": -0.5 }] }
            """;
        foreach (var shape in Enum.GetNames<ScatterShape>())
        {
            Load(scatter.Replace("SHAPE", shape));
            var trees = EngineObject.FindAll<Scatter>()[0];
            var mesh = trees.GeneratedMesh!;
            // The exclusions must not cost any things: all 40 still have to find a place.
            Assert.Equal(40, trees.Placed);
            Assert.True(mesh.triangles.Length > 0);
            // Each thing stays within the reach of its placement, so a path clear of the placements is clear of the things.
            Assert.Equal(40, trees.Placements.Count);
            foreach (var v in mesh.vertices)
                Assert.True(trees.Placements.Any(p => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(p.Position.X, p.Position.Z)) <= p.Reach), shape + " reaches past its placement at " + v);
            // The same text is loaded a second time while the first mesh is kept, so equal
            // vertices show that the seed alone decides the layout.
            Load(scatter.Replace("SHAPE", shape));
            Assert.Equal(mesh.vertices, EngineObject.FindAll<Scatter>()[0].GeneratedMesh!.vertices);
        }

        // The loop leaves its last shape loaded, so the checks below run on that shape only.
        var pines = EngineObject.FindAll<Scatter>()[0];
        foreach (var v in pines.GeneratedMesh!.vertices)
        {
            var foot = new Vector2(v.X, v.Z);
            // The limits here and below are looser than the authored radii (10 against 12, 17
            // against 20) because vertices spread around their placement.
            Assert.True(foot.Length() > 10f, "nothing in the clearing");
            Assert.True(Vector2.Distance(foot, new Vector2(-50, -50)) > 17f, "nothing in the avoided circle");
            Assert.True(Vector2.Distance(foot, new Vector2(0, 50)) > 25f || v.Y > -0.6f, "nothing grows in the hollow");
        }
    }

    [Fact]
    public void StarsAndSkylinesFaceTheCentreTheyAreSeenFrom()
    {
        var go = Load("""
            { "name": "Sky", "children": [
              { "name": "Stars", "components": [{ "type": "MeshFilter" }, { "type": "StarField", "count": 50, "radius": 300, "minElevation": 10 }] },
              { "name": "Ridge", "components": [{ "type": "MeshFilter" }, { "type": "Skyline", "radius": 200, "segments": 36 }] } ] }
            """);
        var stars = go.transform.Find("Stars")!.GetComponent<StarField>()!.GeneratedMesh!;
        var ridge = go.transform.Find("Ridge")!.GetComponent<Skyline>()!.GeneratedMesh!;
        Assert.Equal(50 * 6, stars.triangles.Length);
        Assert.Equal(36 * 6, ridge.triangles.Length);
        foreach (var mesh in new[] { stars, ridge })
        {
            var v = mesh.vertices;
            var tri = mesh.triangles;
            for (int i = 0; i < tri.Length; i += 3)
            {
                var a = v[tri[i]];
                // The winding gives the normal, and a is also the direction from the centre, so a
                // negative dot product means the triangle faces the origin.
                var n = Vector3.Cross(v[tri[i + 1]] - a, v[tri[i + 2]] - a);
                Assert.True(Vector3.Dot(n, a) < 0, "front faces look inwards");
            }
        }
        // Tested at 9 degrees, not the authored 10, leaving room for a star's lower corners: about
        // 46.9 high instead of 52.1.
        Assert.All(stars.vertices, p => Assert.True(p.Y > 300 * MathF.Sin(9f * MathF.PI / 180f)));
    }

    [Theory]
    [InlineData(typeof(Texture2D), "Glow", true)]
    [InlineData(typeof(Texture), "Ripples", true)]
    [InlineData(typeof(Texture2D), "None", false)]
    [InlineData(typeof(Texture2D), "2", false)]
    [InlineData(typeof(Texture2D), "Sunset", false)]
    [InlineData(typeof(Material), "Glow", false)]
    public void PaintedTexturesAnswerByNameThroughTheApplicationsResolver(Type wanted, string entry, bool found)
    {
        var texture = bed.Resolver.Resolve(wanted, ProceduralTextures.Pack, entry);
        if (!found) Assert.Null(texture);
        else Assert.Same(ProceduralTextures.Get(Enum.Parse<ProceduralTexture>(entry)), texture);
    }

    [Theory]
    [InlineData(typeof(Texture2D), "Birds", 64 * PaintedSheets.BirdFrames, 32)]
    [InlineData(typeof(Texture), "Foam", 256, 64)]
    [InlineData(typeof(Texture2D), "Drifts", 128, 128)]
    [InlineData(typeof(Texture2D), "Glow", 0, 0)]
    [InlineData(typeof(Material), "Foam", 0, 0)]
    public void PaintedSheetsAnswerByNameThroughTheApplicationsResolverOncePerName(Type wanted, string entry, int width, int height)
    {
        var texture = bed.Resolver.Resolve(wanted, PaintedSheets.Pack, entry) as Texture2D;
        // A width of 0 marks the rows where the resolver must return null.
        if (width == 0)
        {
            Assert.Null(texture);
            return;
        }
        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture!.width, texture.height));
        Assert.Same(texture, bed.Resolver.Resolve(wanted, PaintedSheets.Pack, entry));
        // Foam and drifts repeat along a shore or a field: across the wrap the picture steps no more than between neighbours.
        if (entry != "Birds")
            for (int y = 0; y < height; y += 7)
            {
                // Red weighted by alpha, so a fully transparent pixel counts as 0 whatever its
                // colour.
                float Value(int x) => texture.GetPixel(x, y).a * texture.GetPixel(x, y).r;
                float steepest = Enumerable.Range(0, width - 1).Max(x => MathF.Abs(Value(x + 1) - Value(x)));
                Assert.True(MathF.Abs(Value(0) - Value(width - 1)) <= steepest + 0.01f, $"{entry} has a seam in row {y}");
            }
    }
}
