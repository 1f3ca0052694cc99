using System.Numerics;
using Raylib_cs;
using Stillwend.Desktop.Rendering;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using EngineColor = Stillwend.Engine.Rendering.Color;
using RlImage = Raylib_cs.Image;
using UiImage = Stillwend.Engine.Ui.Image;

namespace Stillwend.Desktop.Tests.Rendering;

/// <summary>
/// The real renderer in a 1280 x 720 window: a menu canvas that draws over the scene, 2 m in front of the eye, with an
/// opaque panel and a button to the right of the view pushed 10 cm toward the eye, its raised edge made by the
/// application's <see cref="Draw3DButton"/> from the shipped catalogue on a headset device type. Needs an X display
/// with OpenGL (xvfb-run gives one); skipped, with the reason, without one.
/// </summary>
public sealed class RaisedEdgeScreenTests
{
    private const int Width = 1280, Height = 720;
    private const float Depth = 100f; // canvas pixels, at 1 mm each

    [Fact]
    public void APushedButtonOnAnOpaquePanelShowsItsWallBesideItsFaceAndHidesTheWallsBehindIt()
    {
        if (DisplayProbe.WhyNoWindow() is string reason) Assert.Skip("needs a window to render into: " + reason);
        using var window = WindowHost.TryOpen("raised edge test", Width, Height, out var error);
        if (window == null) Assert.Skip("needs a window to render into: " + error);
        Assert.Equal((Width, Height), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        EngineLog.WriteToConsole = false;
        Preferences.Current = Preferences.InMemory();
        string assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder above the tests");
        var resolverBefore = AssetRefs.Resolver;
        AssetRefs.Resolver = AppContent.AssetRefResolver(AppContent.CreateResolver(
            Path.Combine(assets, "resources"), Path.Combine(assets, "content"), Path.Combine(assets, "materials")));
        var world = new World(new ManualClock());
        world.MakeCurrent();
        var config = Catalogue.Load(assets).Config!;
        config.DeviceInformation.DeviceType = Enums.DeviceType.OculusMobileVR;
        // The root object only to hold the configuration: added without one, it stops after its first line.
        var rootObject = new GameObject("Overlord");
        rootObject.AddComponent<Overlord>().SelectedConfig = config;
        try
        {
            var (panelColor, faceColor) = BuildScene(config);
            using var renderer = new SceneRenderer();
            for (int i = 0; i < 3; i++) world.Step();

            Raylib.BeginDrawing();
            renderer.Draw(world);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var wall = (Color32)config.Colors.Button3DColor;
                int row = Height / 2;
                int faceLeft = FirstFrom(image, row, Width / 2 + 60, c => Near(c, faceColor));
                int wallPixels = 0;
                for (int x = faceLeft - 1; x > Width / 2 && Near(Raylib.GetImageColor(image, x, row), wall); x--) wallPixels++;
                TestContext.Current.TestOutputHelper?.WriteLine($"side wall of a button pushed {Depth / 1000f:0.00} m at 2 m, 0.35 m right of the view: {wallPixels} px wide");

                // The wall facing the eye shows beside the face, over the panel it sits on.
                Assert.True(wallPixels >= 3, $"{wallPixels} wall-coloured pixels left of the face at x {faceLeft}; {Describe(image, row, faceLeft - 8, faceLeft + 2)}");
                Assert.True(Near(Raylib.GetImageColor(image, faceLeft - wallPixels - 3, row), panelColor), Describe(image, row, faceLeft - wallPixels - 6, faceLeft));
                // The walls behind the face are culled: the face keeps its colour up to its right edge, the panel after it.
                int faceRight = FirstFrom(image, row, faceLeft, c => !Near(c, faceColor)) - 1;
                Assert.True(faceRight - faceLeft > 40, Describe(image, row, faceLeft, faceLeft + 10));
                Assert.True(Near(Raylib.GetImageColor(image, faceRight + 3, row), panelColor), Describe(image, row, faceRight - 3, faceRight + 6));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(rootObject);
            AssetRefs.Resolver = resolverBefore;
        }
    }

    /// <summary>Camera at the origin looking along +z, the canvas and its panel and button; returns the panel and face colours.</summary>
    private static (Color32 Panel, Color32 Face) BuildScene(Config config)
    {
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new EngineColor(0, 0, 0, 1);

        var canvasGo = new GameObject("Canvas");
        var root = canvasGo.AddComponent<RectTransform>();
        root.sizeDelta = new Vector2(1600, 800);
        root.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        root.position = new Vector3(0, 0, 2);
        canvasGo.AddComponent<Canvas>();

        var over = new Engine.Rendering.Material("UI") { depthTest = CompareFunction.Always };
        var panelColor = config.Colors.DarkBGColor.WithAlpha(1f);
        var panel = Image("Panel", root, Vector2.Zero, new Vector2(1600, 800), panelColor, over);
        var faceColor = config.Colors.HighlightColor;
        var button = Image("Button", panel.rectTransform, new Vector2(450, 0), new Vector2(200, 100), faceColor, over);
        button.rectTransform.localPosition = new Vector3(450, 0, -Depth);
        var edges = button.gameObject.AddComponent<Draw3DButton>();
        edges.Setup(button.rectTransform);
        edges.Enable();
        return (panelColor, faceColor);
    }

    private static UiImage Image(string name, RectTransform parent, Vector2 position, Vector2 size, EngineColor color, Engine.Rendering.Material material)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var image = go.AddComponent<UiImage>();
        image.color = color;
        image.material = material;
        return image;
    }

    private static int FirstFrom(RlImage image, int row, int x, Func<Raylib_cs.Color, bool> test)
    {
        for (; x < image.Width; x++)
            if (test(Raylib.GetImageColor(image, x, row))) return x;
        return image.Width;
    }

    private static bool Near(Raylib_cs.Color c, Color32 want)
        => Math.Abs(c.R - want.r) <= 10 && Math.Abs(c.G - want.g) <= 10 && Math.Abs(c.B - want.b) <= 10;

    private static string Describe(RlImage image, int row, int from, int to)
    {
        var parts = new List<string>();
        for (int x = Math.Max(0, from); x <= Math.Min(image.Width - 1, to); x++)
        {
            var c = Raylib.GetImageColor(image, x, row);
            parts.Add($"{x}:({c.R},{c.G},{c.B})");
        }
        return string.Join(" ", parts);
    }
}
