using System.Numerics;
using Raylib_cs;
using Stillwend.Desktop.Rendering;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using EngineColor = Stillwend.Engine.Rendering.Color;
using Material = Stillwend.Engine.Rendering.Material;

namespace Stillwend.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's triangle count and the lit shader's wind, in a real 320 x 240 window: a thin post in front of the
/// camera, drawn at two moments. Needs an X display with OpenGL (xvfb-run gives one); skipped without one.
/// </summary>
public sealed class SceneFigureAndWindTests
{
    private const int Width = 320, Height = 240;

    [Fact]
    public void TheFrameCountsEveryTriangleItSubmitsAndOnlyAWindyMaterialSways()
    {
        if (DisplayProbe.WhyNoWindow() is string reason) Assert.Skip("needs a window to render into: " + reason);
        using var window = WindowHost.TryOpen("wind test", Width, Height, out var error);
        if (window == null) Assert.Skip("needs a window to render into: " + error);
        EngineLog.WriteToConsole = false;
        var clock = new ManualClock();
        var world = new World(clock);
        world.MakeCurrent();

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Engine.Rendering.Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new EngineColor(0, 0, 0, 1);
        cameraGo.transform.position = new Vector3(0, 1.5f, -4);

        var calm = new Material("Unlit") { name = "Calm Post", color = EngineColor.white };
        var windy = new Material(calm) { name = "Windy Post" };
        windy.SetFloat(WindSway.SwayProperty, 1f);
        windy.SetFloat(WindSway.HeightProperty, 0.5f);
        windy.SetFloat(WindSway.SpeedProperty, 1.2f);
        var post = Primitives.CreateObject(PrimitiveType.Cube, "Post");
        post.transform.position = new Vector3(0, 1.5f, 0);
        post.transform.localScale = new Vector3(0.1f, 3f, 0.1f);
        var second = Primitives.CreateObject(PrimitiveType.Cube, "Second Post");
        second.transform.position = new Vector3(0, -20, 0); // out of sight: counted all the same
        second.GetComponent<MeshRenderer>()!.sharedMaterial = calm;

        using var renderer = new SceneRenderer();
        var frames = new Dictionary<(string, int), byte[]>();
        foreach (var material in new[] { calm, windy })
        {
            post.GetComponent<MeshRenderer>()!.sharedMaterial = material;
            for (int k = 0; k < 2; k++)
            {
                clock.Advance(k == 0 ? 0.5 : 1.3);
                world.Step();
                frames[(material.name, k)] = Shot(renderer, world);
                Assert.Equal(2, renderer.Stats.DrawCalls);
                Assert.Equal(24, renderer.Stats.Triangles); // two cubes of twelve, the one out of sight too
            }
        }

        const int top = 60, foot = 185; // rows near the post's top and just above its foot
        Assert.True(Lit(frames[("Calm Post", 0)]) > 200, "the post shows");
        Assert.Equal(frames[("Calm Post", 0)], frames[("Calm Post", 1)]);
        float topShift = MathF.Abs(Centre(frames[("Windy Post", 0)], top) - Centre(frames[("Windy Post", 1)], top));
        float footShift = MathF.Abs(Centre(frames[("Windy Post", 0)], foot) - Centre(frames[("Windy Post", 1)], foot));
        Assert.True(topShift > 4, $"the top swings ({topShift} px)");
        Assert.True(footShift < 1.5f, $"the foot stays ({footShift} px)");

        // A mesh that gives its corners' heights above their feet in its second UVs sways by those: all at the foot here.
        var cube = Primitives.Get(PrimitiveType.Cube);
        var grounded = new Engine.Rendering.Mesh { name = "Grounded Post", vertices = cube.vertices, normals = cube.normals, uv = cube.uv, triangles = cube.triangles, uv2 = new Vector2[cube.vertexCount] };
        post.GetComponent<MeshFilter>()!.sharedMesh = grounded;
        clock.Advance(0.5);
        world.Step();
        var still = Shot(renderer, world);
        clock.Advance(1.3);
        world.Step();
        Assert.Equal(still, Shot(renderer, world));
        Assert.True(Lit(still) > 200, "the grounded post shows");
    }

    /// <summary>Mean column of the lit pixels of a row.</summary>
    private static float Centre(byte[] frame, int y)
    {
        float sum = 0;
        int n = 0;
        for (int x = 0; x < Width; x++)
            if (frame[y * Width + x] > 128) { sum += x; n++; }
        Assert.True(n > 0, $"row {y} shows the post");
        return sum / n;
    }

    private static byte[] Shot(SceneRenderer renderer, World world)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var bytes = new byte[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    bytes[y * Width + x] = Raylib.GetImageColor(image, x, y).R;
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Lit(byte[] frame) => frame.Count(b => b > 128);

}
