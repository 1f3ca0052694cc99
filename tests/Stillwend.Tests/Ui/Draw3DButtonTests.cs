/*
 * Checks how Draw3DButton draws raised edges for a button pushed in front of its resting plane:
 * which walls exist, where their vertices lie, when they show, and what stops them. The
 * constructor creates a root object, points the static asset resolver at the shipped assets and
 * sets up a canvas; a test then makes a button, moves it along z and advances one frame before
 * reading the wall meshes and renderers. The resolver is shared static state, so it is saved
 * before the constructor replaces it and put back in Dispose. The second class runs a full
 * application boot instead and checks that the configured wall material loads.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Core;

namespace Stillwend.Tests.Ui;

/// <summary>
/// Raised edges on a 200 x 80 button (its border rectangle the button's own) on a root object whose configuration
/// names the shipped wall material; the device type is a headset unless a case says otherwise.
/// </summary>
public sealed class Draw3DButtonTests : IDisposable
{
    /// <summary>
    /// Written into the configuration by the constructor and expected back on the wall material,
    /// which shows that the colour comes from the palette setting.
    /// </summary>
    private static readonly Color WallColor = new(0.3f, 0.2f, 0.6f, 1f);

    private readonly TestHost f = new(new HostOptions { EmptyAssets = true });
    private readonly SmallCatalogue c = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the resolver that was in
    /// place before this test replaced it.
    /// </summary>
    private readonly Func<Type, string, object?>? resolverBefore = AssetRefs.Resolver;
    private readonly GameObject canvas;

    /// <summary>
    /// The root comes first because the settings below are written to f.Config afterwards. The host
    /// itself has empty assets, so the wall material is resolved from the assets folder found by
    /// searching from the test's base directory; with no such folder the constructor throws and no
    /// case runs.
    /// </summary>
    public Draw3DButtonTests()
    {
        f.CreateRoot(c.Config);
        string assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder above the tests");
        var content = AppContent.CreateResolver(Path.Combine(assets, "resources"), Path.Combine(assets, "content"), Path.Combine(assets, "materials"));
        AssetRefs.Resolver = AppContent.AssetRefResolver(content);
        f.Config.DeviceInformation.DeviceType = Enums.DeviceType.OculusMobileVR;
        f.Config.MenuElements.Button3DMaterial = new AssetRef<Material>("materials/Button3DMaterial.json");
        f.Config.Colors.Button3DColor = WallColor;
        canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().sizeDelta = new Vector2(1000, 1000);
        canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        AssetRefs.Resolver = resolverBefore;
        f.Dispose();
    }

    /// <summary>
    /// Builds a 200 x 80 button under the canvas. The rectangle can reach the edges in two ways:
    /// handOver passes it to Setup, authored puts it in BorderImage. The world steps once before
    /// Enable, so a button from here has already had a frame when it is switched on; tests that
    /// need the other order build their button by hand.
    /// </summary>
    private (RectTransform Button, Draw3DButton Edges) MakeButton(bool handOver = true, bool authored = false, bool enable = true)
    {
        var go = new GameObject("Button");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(200, 80);
        var edges = go.AddComponent<Draw3DButton>();
        if (authored) edges.BorderImage = rt;
        if (handOver) edges.Setup(rt);
        f.World.Step();
        if (enable) edges.Enable();
        return (rt, edges);
    }

    /// <summary>
    /// Moves the button along z only. Negative z is in front of the resting plane, so -5 means
    /// raised by 5 units.
    /// </summary>
    private static void PushTo(RectTransform button, float z) => button.localPosition = new Vector3(button.localPosition.X, button.localPosition.Y, z);

    /// <summary>
    /// The clock must move before the step so that the step sees 1/72 of a second gone by.
    /// </summary>
    private void Frame()
    {
        f.Clock.Advance(1.0 / 72.0);
        f.World.Step();
    }

    /// <summary>
    /// Walls are found by child name, QuadName followed by 0 to 3; a missing wall fails the test
    /// with a null reference here.
    /// </summary>
    private static GameObject Wall(RectTransform button, int i) => button.transform.Find(Draw3DButton.QuadName + i)!.gameObject;

    private static Vector3[] Vertices(RectTransform button, int i) => Wall(button, i).GetComponent<MeshFilter>()!.sharedMesh!.vertices;

    /// <summary>
    /// Shown and Hidden are not opposites: with some walls on and others off both return false. A
    /// test that must rule out such a mix checks both.
    /// </summary>
    private static bool Shown(RectTransform button) => Enumerable.Range(0, 4).All(i => Wall(button, i).GetComponent<MeshRenderer>()!.enabled);

    private static bool Hidden(RectTransform button) => Enumerable.Range(0, 4).All(i => !Wall(button, i).GetComponent<MeshRenderer>()!.enabled);

    [Fact]
    public void TheFourWallsAreHiddenChildrenOnLayerFourSharingOnePaletteColouredMaterial()
    {
        var (a, _) = MakeButton();
        var (b, _) = MakeButton();

        for (int i = 0; i < 4; i++)
        {
            var wall = Wall(a, i);
            Assert.Equal(4, wall.layer);
            Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (wall.transform.localPosition, wall.transform.localScale, wall.transform.localRotation));
            Assert.Equal(new[] { 0, 1, 3, 2, 3, 1 }, wall.GetComponent<MeshFilter>()!.sharedMesh!.triangles);
        }
        // Wall 0 of the first button is compared with wall 3 of the second, so the material has to
        // be shared across buttons and not only among one button's walls.
        var material = Wall(a, 0).GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.NotNull(material);
        Assert.Same(material, Wall(b, 3).GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(WallColor, material!.color);
        Assert.Equal(CompareFunction.Always, material.depthTest);
        // Until the first raised frame the walls keep their unit square and stay hidden.
        Frame();
        Assert.True(Hidden(a));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), Vertices(a, 0)[2]);
    }

    /// <summary>The wall table: per wall, its four vertices as (corner, on the resting plane).</summary>
    public static TheoryData<int, int[], bool[]> Walls => new()
    {
        { 0, [1, 1, 2, 2], [false, true, true, false] },
        { 1, [0, 1, 1, 0], [true, true, false, false] },
        { 2, [3, 2, 2, 3], [false, false, true, true] },
        { 3, [0, 0, 3, 3], [true, false, false, true] },
    };

    /// <summary>
    /// With the button at z -5, wall 0 takes corners 1, 1, 2, 2 and depths 0, 5, 5, 0, giving
    /// (-100, 40, 0), (-100, 40, 5), (100, 40, 5), (100, 40, 0): the top edge. Walls 1, 2 and 3 are
    /// the left, right and bottom edges in the same way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walls))]
    public void APushedButtonsWallJoinsItsEdgeOnTheFaceToTheSameEdgeOnTheRestingPlane(int wall, int[] corners, bool[] deep)
    {
        var (button, _) = MakeButton();
        PushTo(button, -5);
        Frame();

        // Corners run lower left, upper left, upper right, lower right. Vertices are in the
        // button's own space, where its face is z 0, so the resting plane behind a button at -5
        // lies at +5.
        var c = new[] { new Vector2(-100, -40), new Vector2(-100, 40), new Vector2(100, 40), new Vector2(100, -40) };
        var expected = Enumerable.Range(0, 4).Select(k => new Vector3(c[corners[k]], deep[k] ? 5 : 0)).ToArray();
        Assert.Equal(expected, Vertices(button, wall));
        Assert.True(Shown(button));
        // Every wall faces away from the button's middle, so the renderer's back-face culling keeps the hidden ones hidden.
        var v = Vertices(button, wall);
        // For wall 0 the cross product of (0, 0, 5) and (200, 0, 0) is (0, 1000, 0), and the
        // wall's centre relative to the button's middle is (0, 40, 0). The dot product is
        // positive, so the wall faces outward; swapping the winding would turn it negative.
        var normal = Vector3.Cross(v[1] - v[0], v[3] - v[0]);
        var middle = (v[0] + v[2]) / 2 - new Vector3(0, 0, 2.5f);
        Assert.True(Vector3.Dot(normal, middle) > 0, $"wall {wall} faces inward");
    }

    /// <summary>
    /// The plane itself counts as not raised, and a hundredth of a unit in front is already enough
    /// to show the walls.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, false)]
    [InlineData(-0.01f, true)]
    [InlineData(-5f, true)]
    public void WallsShowOnlyWhileTheButtonStandsInFrontOfItsPlane(float z, bool shown)
    {
        var (button, edges) = MakeButton();
        PushTo(button, z);
        Frame();
        Assert.Equal(shown, edges.IsRendering);
        Assert.Equal(shown, Shown(button));
        Assert.Equal(!shown, Hidden(button));
    }

    [Fact]
    public void AReleasedButtonHidesItsWallsThatFrameAndAPressShowsThemAtTheNewDepthInTheSameArrays()
    {
        var (button, _) = MakeButton();
        // Taken before the first push, so the Assert.Same at the end proves that the vertices are
        // overwritten in place through every press rather than replaced by new arrays.
        var arrays = Enumerable.Range(0, 4).Select(i => Vertices(button, i)).ToArray();
        PushTo(button, -5);
        Frame();
        var mesh = Wall(button, 2).GetComponent<MeshFilter>()!.sharedMesh!;
        // Read after the first raised frame has written the mesh, so a later difference can only
        // come from a later write.
        int stamp = mesh.ChangeStamp;

        PushTo(button, 0);
        Frame();
        Assert.True(Hidden(button));
        Assert.Equal(stamp, mesh.ChangeStamp); // hidden walls are not rewritten

        PushTo(button, -8);
        Frame();
        Assert.True(Shown(button));
        Assert.Equal(8, Vertices(button, 2)[2].Z);
        Assert.NotEqual(stamp, mesh.ChangeStamp);
        for (int i = 0; i < 4; i++) Assert.Same(arrays[i], Vertices(button, i));
    }

    [Fact]
    public void TheWallsFollowTheRectangleWhenItChangesSize()
    {
        var (button, _) = MakeButton();
        PushTo(button, -5);
        Frame();
        button.sizeDelta = new Vector2(300, 80);
        Frame();
        // Half of the new width of 300 is 150; vertex 2 of wall 0 is the upper right corner on the
        // resting plane.
        Assert.Equal(new Vector3(150, 40, 5), Vertices(button, 0)[2]);
    }

    public static TheoryData<string> IdleCases => new() { "monitor", "no rectangle", "never enabled" };

    /// <summary>
    /// Each case removes one condition for drawing: a headset device, a rectangle, or the call to
    /// Enable. The button is still raised to z -5, which would show the walls if the component were
    /// active.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdleCases))]
    public void AnIdleComponentNeverShapesShowsOrHidesItsWalls(string idle)
    {
        if (idle == "monitor") f.Config.DeviceInformation.DeviceType = Enums.DeviceType.Monitor;
        var (button, edges) = MakeButton(handOver: idle != "no rectangle", enable: idle != "never enabled");

        PushTo(button, -5);
        Frame();
        Frame();

        Assert.False(edges.IsEnabled);
        Assert.True(Hidden(button));
        // Vertex 1 of wall 0 still sits on the initial unit square; a shaped wall would have
        // (-100, 40, 5) here.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0), Vertices(button, 0)[1]);
    }

    [Fact]
    public void WithoutAHandedOverRectangleTheAuthoredBorderImageIsUsed()
    {
        var (button, edges) = MakeButton(handOver: false, authored: true);
        Assert.True(edges.IsEnabled);
        PushTo(button, -4);
        Frame();
        // Corner 0 with the depth of a button at z -4, so the size was taken from BorderImage, as
        // Setup was not called.
        Assert.Equal(new Vector3(-100, -40, 4), Vertices(button, 1)[0]);
    }

    /// <summary>
    /// Built by hand because MakeButton steps the world before enabling. Here Setup, Enable and the
    /// push all happen before the component has had a frame, and the first frame must already draw
    /// the walls at depth 6.
    /// </summary>
    [Fact]
    public void EnabledAtCreationBeforeItsFirstFrameTheWallsShowInThatFrame()
    {
        var go = new GameObject("Top button");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(200, 80);
        var edges = go.AddComponent<Draw3DButton>();
        edges.Setup(rt);
        edges.Enable();
        PushTo(rt, -6);
        Frame();
        Assert.True(Shown(rt));
        Assert.Equal(new Vector3(100, 40, 6), Vertices(rt, 0)[2]);
    }

    /// <summary>
    /// Enable is not called: setting the flag changes nothing at once, and the component turns
    /// itself on in its first frame.
    /// </summary>
    [Fact]
    public void ForceEnableSwitchesTheEdgesOnAtTheFirstFrame()
    {
        var go = new GameObject("Slider");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(400, 40);
        var edges = go.AddComponent<Draw3DButton>();
        edges.BorderImage = rt;
        edges.ForceEnable = true;
        Assert.False(edges.IsEnabled);
        Frame();
        Assert.True(edges.IsEnabled);
    }

    [Fact]
    public void OnMonitorNoButtonGetsARaisedEdge()
    {
        f.Config.DeviceInformation.DeviceType = Enums.DeviceType.Monitor;
        // MakeButton has already enabled each button once. The list is materialised so that the
        // loop and the assertions look at the same three buttons instead of creating new ones on
        // each pass.
        var buttons = Enumerable.Range(0, 3).Select(_ => MakeButton(authored: true)).ToList();
        buttons[1].Edges.ForceEnable = true;
        foreach (var (button, edges) in buttons)
        {
            edges.Enable();
            PushTo(button, -10);
        }
        Frame();
        Frame();
        Assert.All(buttons, b => Assert.True(Hidden(b.Button)));
        Assert.All(buttons, b => Assert.False(b.Edges.IsRendering));
    }

    /// <summary>
    /// The cases are no path at all, a path to something that is not a material, and a material
    /// file that does not exist. The last is named without an extension, while the logged line
    /// carries .json.
    /// </summary>
    [Theory]
    [InlineData("", "No Button3DMaterial is named in the menu elements; raised button edges draw with the default material.")]
    [InlineData("images/wall.png", "No Button3DMaterial could be loaded from 'images/wall.png'")]
    [InlineData("materials/NoSuchWall", "materials/NoSuchWall.json")]
    public void AMissingWallMaterialIsOneLineAndTheWallsStillWork(string path, string line)
    {
        f.Config.MenuElements.Button3DMaterial = path.Length > 0 ? new AssetRef<Material>(path) : new AssetRef<Material>();
        var (a, _) = MakeButton();
        // A second button is made only to show that the message is logged once and not once per
        // button.
        MakeButton();
        PushTo(a, -5);
        Frame();
        Assert.True(Shown(a));
        // A named material file that is missing is the content resolver's Error, with a default material in its place.
        Assert.Equal(1, f.CountLogged(line));
    }
}

/// <summary>The wall material through the application's own boot.</summary>
public sealed class Draw3DButtonBootTests
{
    [Fact]
    public void TheBootedApplicationLoadsTheWallMaterialOfItsMenuElements()
    {
        // Clears the static resolver so that the material can only be loaded through the one the
        // boot installs.
        AssetRefs.Resolver = null;
        using var host = new TestHost();
        host.Boot();
        Assert.True(host.RunUntil(() => host.State != Enums.AppState.Unset, 20), host.Tail());

        var material = Overlord.Config.MenuElements.Button3DMaterial.Load();
        Assert.NotNull(material);
        Assert.Equal(("Unlit", CompareFunction.Always), (material!.shader, material.depthTest));
        Assert.Empty(host.Errors());
    }
}
