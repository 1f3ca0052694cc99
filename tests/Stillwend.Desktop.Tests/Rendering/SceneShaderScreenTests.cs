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
/// The scene's material shaders in a real 160 x 120 window: a quad 2 m in front of a camera over black, read back at
/// the centre of the view. Needs an X display with OpenGL (xvfb-run gives one); skipped, with the reason, without one.
/// One window serves every case: opening and closing one per case races the display server's reset.
/// </summary>
public sealed class SceneShaderScreenTests(SceneShaderScreenTests.Window window) : IClassFixture<SceneShaderScreenTests.Window>
{
    /// <summary>The window the cases draw into, or why there is none.</summary>
    public sealed class Window : IDisposable
    {
        internal readonly WindowHost? Host;
        public readonly string? WhyNot;

        public Window()
        {
            if (DisplayProbe.WhyNoWindow() is string reason) WhyNot = reason;
            else
            {
                Host = WindowHost.TryOpen("scene shader test", Width, Height, out var error);
                if (Host == null) WhyNot = error;
            }
        }

        public void Dispose() => Host?.Dispose();
    }

    private const int Width = 160, Height = 120;
    private static readonly EngineColor FogColor = new(0.8f, 0.4f, 0.2f);

    public static TheoryData<string, bool> Shaders => new()
    {
        { "Lit", false },
        { "Unlit", false },
        { "Waves", false },
        { "Streaks", true },
        { "Dissolve", false },
        { "Reflection", false },
        { "Scattering/Ground", false },
        { "Scattering/Sky", true },
    };

    [Theory]
    [MemberData(nameof(Shaders))]
    public void EveryShaderCompilesDrawsAndFadesIntoTheSceneFog(string shader, bool adds)
    {
        using var bed = Bed.Open(window);
        var m = new Material(shader) { name = shader, blendMode = ShaderNames.DefaultBlend(shader) };
        // For the scattering shaders, a planet lit from above, below the view: the ground under the quad, or the sky
        // the ray to the quad's centre grazes just above the ground.
        bool sky = shader == ShaderNames.ScatteringSky;
        m.SetVector("v3Translate", sky ? new Vector4(0, -6, 1, 0) : new Vector4(0, -3, 2, 0));
        var quad = bed.Quad(m);
        // The sky shows the inside of its sphere: turn the quad's back to the camera.
        if (sky) quad.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

        var clear = bed.Centre();
        bed.Settings.fog = true;
        bed.Settings.fogMode = FogMode.Exponential;
        bed.Settings.fogDensity = 6f;
        var fogged = bed.Centre();

        Assert.DoesNotContain(bed.Log, e => e.Severity >= LogLevel.Warning);
        Assert.True(Distance(clear, adds ? EngineColor.black : FogColor) > 0.1f, $"{shader} draws something of its own: {clear}");
        if (adds) Assert.True(Distance(fogged, EngineColor.black) < 0.02f, $"added light fades into nothing: {fogged}");
        else
        {
            // Blended layers show the fog by their coverage: its hue, not necessarily its brightness.
            float k = fogged.r / FogColor.r;
            Assert.True(k > 0.5f && Distance(fogged, new EngineColor(FogColor.r * k, FogColor.g * k, FogColor.b * k)) < 0.03f, $"{shader} fades into the fog: {fogged}");
        }
    }

    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, 1f, 0f)]
    public void ARendererDrawsEachMaterialOfItsListInOrderOverTheWholeMeshAndSkipsAnEmptySlot(bool redFirst, float r, float g)
    {
        using var bed = Bed.Open(window);
        var red = new Material("Unlit") { name = "Red", color = new EngineColor(1, 0, 0, 1), blendMode = Engine.Rendering.BlendMode.Alpha, renderQueueValue = 3000 };
        var green = new Material("Unlit") { name = "Green", color = new EngineColor(0, 1, 0, 0.5f), blendMode = Engine.Rendering.BlendMode.Alpha, renderQueueValue = 3000 };
        var quad = bed.Quad(red);
        quad.GetComponent<MeshRenderer>()!.sharedMaterials = redFirst ? [red, null!, green] : [green, null!, red];

        var c = bed.Centre();

        Assert.Equal(2, bed.Renderer.Stats.DrawCalls);
        Assert.True(Distance(c, new EngineColor(r, g, 0)) < 0.02f, $"{(redFirst ? "green over red" : "red over green")}: {c}");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void TheReflectionCullsTheFacesItsMaterialSays(float cull, bool seenFromBehind)
    {
        using var bed = Bed.Open(window);
        var m = new Material(ShaderNames.Reflection) { name = "Mirror" };
        m.SetFloat(SceneRenderer.CullProperty, cull);
        bed.Quad(m).transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

        var c = bed.Centre();

        Assert.Equal(seenFromBehind, Distance(c, EngineColor.black) > 0.01f);
    }

    [Theory]
    [InlineData(false, 0f, "-z")] // the view (+z) reflected by a quad facing the camera
    [InlineData(true, 0f, "+z")]  // looking into the box
    [InlineData(true, 0.5f, "+z")] // a box round the camera and quad: its far wall straight ahead
    public void TheReflectionsKeywordsChooseWhereItLooksInItsCubeMap(bool inner, float local, string face)
    {
        using var bed = Bed.Open(window);
        var m = new Material(ShaderNames.Reflection) { name = "Mirror" };
        m.SetTexture("_FriCubeMap", Bed.FaceCube());
        if (inner) m.EnableKeyword("_FRI_INNER");
        if (local > 0)
        {
            m.EnableKeyword("_FRI_LOCAL");
            m.SetVector("_FriCenter", new Vector4(0, 0, 2, 0));
            m.SetVector("_FriSize", new Vector4(5, 5, 5, 0));
            m.SetVector("_FriPos", new Vector4(0, 0, 2, 0));
        }
        bed.Quad(m);

        var c = bed.Centre();

        Assert.True(Distance(c, Bed.FaceColors[face]) < 0.03f, $"{face} face: {c}");
    }

    [Theory]
    [InlineData(0f, "+z")]
    [InlineData(90f, "+x")]
    [InlineData(180f, "-z")]
    public void TheCubeMapSkyTurnsByItsRotation(float degrees, string face)
    {
        using var bed = Bed.Open(window);
        var sky = new Material(ShaderNames.SkyCubemap) { name = "Sky" };
        sky.SetTexture(Skybox.CubeProperty, Bed.FaceCube());
        sky.SetFloat(Skybox.RotationProperty, degrees);
        bed.Settings.skybox = sky;
        bed.Camera.clearFlags = CameraClearFlags.Skybox;

        var c = bed.Centre();

        Assert.True(Distance(c, Bed.FaceColors[face]) < 0.03f, $"{face} face: {c}");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void TheDissolveAmountReachesTheShader(float amount, bool shown)
    {
        using var bed = Bed.Open(window);
        var m = new Material(ShaderNames.Dissolve) { name = "Orb", blendMode = Engine.Rendering.BlendMode.Alpha, renderQueueValue = 3000 };
        m.SetFloat("_DissolveAmount", amount);
        bed.Quad(m);

        Assert.Equal(shown, Distance(bed.Centre(), EngineColor.black) > 0.5f);
    }

    [Theory]
    [InlineData("Unlit")]
    [InlineData("Particles")]
    public void TheTintColorMultipliesUnlitAndParticleMaterials(string shader)
    {
        using var bed = Bed.Open(window);
        var m = new Material(shader) { name = "Glow", color = new EngineColor(0.8f, 0.8f, 0.8f) };
        bed.Quad(m);
        var plain = bed.Centre();
        m.SetColor(Material.TintColorProperty, new EngineColor(0.5f, 1f, 0.25f));

        Assert.True(Distance(bed.Centre(), new EngineColor(plain.r * 0.5f, plain.g, plain.b * 0.25f)) < 0.02f);
    }

    [Fact]
    public void TheWavesBaseMatrixMovesThePatternItDrifts()
    {
        using var bed = Bed.Open(window);
        var m = new Material(ShaderNames.Waves) { name = "Wave", blendMode = Engine.Rendering.BlendMode.Alpha, renderQueueValue = 3000 };
        bed.Quad(m);
        var still = bed.Row();
        Assert.Equal(still, bed.Row());
        m.SetMatrix("_WavesBaseMatrix", Matrix4x4.CreateTranslation(0.37f, 0, 0.21f));

        var moved = bed.Row();
        float change = 0;
        for (int x = 0; x < Width; x++) change += MathF.Abs(moved[x] - still[x]);
        Assert.True(change / Width > 2f, $"the pattern moved by {change / Width:0.0} levels a pixel");
    }

    private static float Distance(EngineColor a, EngineColor b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    /// <summary>A window, a world with a camera at the origin looking along +Z over black, and a renderer.</summary>
    private sealed class Bed : IDisposable
    {
        public static readonly Dictionary<string, EngineColor> FaceColors = new()
        {
            ["+x"] = new(1, 0, 0), ["-x"] = new(0, 1, 1), ["+y"] = new(0, 1, 0),
            ["-y"] = new(1, 0, 1), ["+z"] = new(0, 0, 1), ["-z"] = new(1, 1, 0),
        };

        private readonly World world;
        private readonly IDisposable subscription;

        public readonly List<LogEntry> Log = new();
        public readonly SceneRenderer Renderer;
        public readonly Engine.Rendering.Camera Camera;

        private Bed()
        {
            EngineLog.WriteToConsole = false;
            subscription = EngineLog.Subscribe(e => { lock (Log) Log.Add(e); });
            world = new World(new ManualClock());
            world.MakeCurrent();
            var eye = new GameObject("Main Camera") { tag = "MainCamera" };
            Camera = eye.AddComponent<Engine.Rendering.Camera>();
            Camera.clearFlags = CameraClearFlags.SolidColor;
            Camera.backgroundColor = EngineColor.black;
            Settings.fogColor = FogColor;
            Renderer = new SceneRenderer();
        }

        public RenderSettingsState Settings => world.Service<RenderSettingsState>();

        public static Bed Open(Window window)
        {
            if (window.Host == null) Assert.Skip("needs a window to render into: " + window.WhyNot);
            return new Bed();
        }

        /// <summary>A six-colour cube map: one plain colour a face.</summary>
        public static Cubemap FaceCube()
            => new(new[] { "+x", "-x", "+y", "-y", "+z", "-z" }.Select(f => Engine.Rendering.Texture2D.Solid(FaceColors[f], f)).ToArray());

        /// <summary>A 3 m quad facing the camera, 2 m ahead, drawn with the material.</summary>
        public GameObject Quad(Material m)
        {
            var quad = Primitives.CreateObject(PrimitiveType.Quad, "Quad");
            quad.transform.position = new Vector3(0, 0, 2);
            quad.transform.localScale = new Vector3(3, 3, 1);
            quad.GetComponent<MeshRenderer>()!.sharedMaterial = m;
            return quad;
        }

        /// <summary>Draws a frame and reads the red levels of the middle row.</summary>
        public int[] Row() => Frame(image =>
        {
            var row = new int[Width];
            for (int x = 0; x < Width; x++) row[x] = Raylib.GetImageColor(image, x, Height / 2).R;
            return row;
        });

        /// <summary>Draws a frame and reads the pixel at the centre of the view.</summary>
        public EngineColor Centre() => Frame(image =>
        {
            var c = Raylib.GetImageColor(image, Width / 2, Height / 2);
            return new EngineColor(c.R / 255f, c.G / 255f, c.B / 255f);
        });

        private T Frame<T>(Func<Raylib_cs.Image, T> read)
        {
            world.Step();
            Raylib.BeginDrawing();
            Renderer.Draw(world);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                return read(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        public void Dispose()
        {
            Renderer.Dispose();
            subscription.Dispose();
        }
    }
}
