/*
 * Checks how the renderer stacks and samples overlay layers by drawing one frame and reading three
 * pixels back. The test opens a window, makes a world current, then builds a camera and three
 * layers through Layer, with textures from Solid. After a few world steps it draws, copies the
 * screen into an image and compares colours chosen so that each likely mistake shows a different
 * one. Without a usable window it skips.
 */
using System.Numerics;
using Raylib_cs;
using Stillwend.Desktop.Rendering;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using EngineColor = Stillwend.Engine.Rendering.Color;
using Texture = Stillwend.Engine.Rendering.Texture;
using Texture2D = Stillwend.Engine.Rendering.Texture2D;

namespace Stillwend.Desktop.Tests.Rendering;

/// <summary>
/// The real renderer in a 1280 x 720 window drawing compositor layers over a grey scene: an equirectangular layer
/// round the eye, a quad layer 2 m ahead drawn above it by its composition depth showing only the right half of its
/// texture (the left eye's source rectangle), and a disabled layer that draws nothing. Needs an X display with OpenGL.
/// </summary>
public sealed class OverlayLayerScreenTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Each colour fills a band four pixels wide, so green and blue give an 8 x 4 texture with
    /// green in x 0 to 3 and blue in 4 to 7.
    /// </summary>
    private static Texture2D Solid(params EngineColor[] columns)
    {
        var texture = new Texture2D(columns.Length * 4, 4);
        for (int x = 0; x < texture.width; x++)
            for (int y = 0; y < texture.height; y++) texture.SetPixel(x, y, columns[x / 4]);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Only the left eye's texture is set, so what appears on screen has to come from that slot.
    /// </summary>
    private static OverlayLayer Layer(string name, OverlayShape shape, Texture texture, int depth, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var layer = go.AddComponent<OverlayLayer>();
        layer.Shape = shape;
        layer.CompositionDepth = depth;
        layer.Textures[OverlayLayer.LeftEye] = texture;
        return layer;
    }

    [Fact]
    public void EnabledLayersDrawByCompositionDepthWithTheLeftEyesSourceRectangle()
    {
        // Assert.Skip throws, so nothing after it runs; the window is tried only once the probe
        // finds no obstacle.
        if (DisplayProbe.WhyNoWindow() is string reason) Assert.Skip("needs a window to render into: " + reason);
        using var window = WindowHost.TryOpen("overlay layer test", Width, Height, out var error);
        if (window == null) Assert.Skip("needs a window to render into: " + error);
        EngineLog.WriteToConsole = false;
        var world = new World(new ManualClock());
        world.MakeCurrent();

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 1000f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new EngineColor(0.5f, 0.5f, 0.5f, 1);

        var red = new EngineColor(1, 0, 0, 1);
        var green = new EngineColor(0, 1, 0, 1);
        var blue = new EngineColor(0, 0, 1, 1);
        // Added in the other order than drawn: the quad's depth puts it above the sphere.
        var quad = Layer("Quad", OverlayShape.Quad, Solid(green, blue), 1, new Vector3(0, 0, 2), new Vector3(0.8f, 0.8f, 1));
        quad.OverrideTextureRectangle = true;
        // Starts at half the width and spans half: the blue band. The right eye gets the green
        // one, so reading the wrong eye's rectangle would turn the samples green.
        quad.SrcRectLeft = new RectF(0.5f, 0, 0.5f, 1);
        quad.SrcRectRight = new RectF(0, 0, 0.5f, 1);
        Layer("Sky", OverlayShape.Equirect, Solid(red), 0, Vector3.Zero, Vector3.One);
        // Nearer, with the highest depth and over the centre, so it would turn the centre sample
        // green if it were drawn while disabled.
        var off = Layer("Off", OverlayShape.Quad, Solid(green), 2, new Vector3(0, 0, 1.5f), new Vector3(0.2f, 0.2f, 1));
        off.enabled = false;

        // Declared after the window, so it is disposed first, while the OpenGL context still
        // exists.
        using var renderer = new SceneRenderer();
        for (int i = 0; i < 3; i++) world.Step();
        Raylib.BeginDrawing();
        renderer.Draw(world);
        // Raylib batches draw calls; flushing here gets pending ones into the framebuffer before
        // it is read, and reading comes before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
            static string Show(Raylib_cs.Color c) => $"({c.R},{c.G},{c.B})";
            var centre = At(Width / 2, Height / 2);
            // Still inside the quad, whose half width is about 125 pixels with a vertical 60
            // degree view (0.4 / 2 x 623). The whole texture stretched over it would be green
            // here.
            var nearQuadEdge = At(Width / 2 - 80, Height / 2);
            var corner = At(20, 20);
            Assert.True(centre.B > 200 && centre.R < 50 && centre.G < 50, "the quad's right half shows at the centre: " + Show(centre));
            Assert.True(nearQuadEdge.B > 200 && nearQuadEdge.G < 50, "only the source rectangle is stretched over the quad: " + Show(nearQuadEdge));
            Assert.True(corner.R > 200 && corner.G < 50 && corner.B < 50, "the sphere layer covers the scene round the eye: " + Show(corner));
        }
        finally
        {
            // The image holds unmanaged memory, so it is released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
