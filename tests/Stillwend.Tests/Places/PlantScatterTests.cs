/*
 * Loads a small scene of rolling ground and scattered plants through the director, then checks the
 * placements and the mesh generated from them. Each shape is a separate case with its own size
 * range, and xUnit builds the class anew for each, so every case has its own bed.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Places;

namespace Stillwend.Tests.Places;

/// <summary>The plants of the places, authored the way scene files author them, on rolling ground.</summary>
public sealed class PlantScatterTests : IDisposable
{
    private readonly PlaceBed bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData("Palm", 6f, 9f)]
    [InlineData("Fern", 0.8f, 1.4f)]
    [InlineData("Bush", 1f, 2f)]
    [InlineData("Flowers", 0.3f, 0.6f)]
    [InlineData("Cane", 4f, 7f)]
    public void PlantsStandOnTheGroundOutsideTheClearingAndKnowTheirHeightAboveTheirFeet(string shape, float min, float max)
    {
        // In this raw string only double braces insert values; single braces are plain JSON. The
        // ground comes first because the checks below take the roots by position. Neither object
        // sets a transform, so plant positions can go straight into the ground's height lookup.
        bed.Write("scenes/place.json", $$"""
            [{ "name": "Ground", "id": "ground", "components": [{ "type": "MeshFilter" }, { "type": "MeshRenderer" },
               { "type": "Heightfield", "size": [120, 120], "resolution": 16, "height": 6, "noiseScale": 0.05, "seed": 4 }] },
             { "name": "Plants", "components": [{ "type": "MeshFilter" }, { "type": "MeshRenderer" },
               { "type": "PlantScatter", "shape": "{{shape}}", "count": 12, "seed": 3, "areaSize": [40, 40], "clearRadius": 8,
                 "ground": { "ref": "ground" }, "size": { "min": {{min}}, "max": {{max}} } }] }]
            """);
        Assert.NotNull(bed.Director.LoadSceneFile("place.json"));
        Assert.Empty(bed.ErrorLines);
        var roots = bed.Director.GetActiveScene().RootObjects;
        var ground = roots[0].GetComponent<Heightfield>()!;
        var plants = roots[1].GetComponent<PlantScatter>()!;

        Assert.Equal(12, plants.Placements.Count);
        foreach (var (at, size) in plants.Placements)
        {
            // An area of 40 by 40 centred on the object reaches 20 each way; the clearing is
            // measured horizontally, ignoring height.
            Assert.True(new Vector2(at.X, at.Z).Length() >= 8f && MathF.Abs(at.X) <= 20f && MathF.Abs(at.Z) <= 20f, $"{at} lies in the area, outside the clearing");
            Assert.Equal(ground.HeightAt(at.X, at.Z), at.Y, 0.001f);
            Assert.InRange(size, min, max);
        }
        var mesh = roots[1].GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(plants.GeneratedMesh, mesh);
        Assert.True(mesh.triangles.Length > 0);
        // Heights above the feet, not above the object: each plant sways about its own foot in the wind.
        Assert.Equal(mesh.vertexCount, mesh.uv2.Length);
        // On flat ground, heights taken from the object could pass the next check too, so the feet
        // must differ.
        float feetSpread = plants.Placements.Max(p => p.Position.Y) - plants.Placements.Min(p => p.Position.Y);
        Assert.True(feetSpread > 0.5f, "the ground rolls under the plants");
        // For palms, with a maximum of 9, the upper limit is 11.7.
        Assert.All(mesh.uv2, h => Assert.InRange(h.Y, -0.5f, max * 1.3f));
    }
}
