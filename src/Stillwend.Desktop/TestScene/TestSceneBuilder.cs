/*
 * Builds a demonstration scene in one pass, from code alone. Build sets sky, ambient light and
 * fog, then creates the camera and lights, and hands over to helpers for moon, water, hills,
 * fireflies with reeds, and panel. Two objects link the panel to the rest: the MoonGlow from
 * BuildMoon, toggled by the button, and the camera's PostEffect, driven by the slider, so both
 * exist before BuildPanel runs. After the build, motion comes from the behaviours attached here
 * (TextureScroll, MoonGlow, ReedSway, DragLook), which read the fields and transforms set during
 * construction.
 */
using Stillwend.Engine.Typography;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend.Desktop.TestScene;

/// <summary>
/// A night lake that shows what the renderer and the interface toolkit draw: a gradient sky with a moon, fog over
/// scrolling water, drifting fireflies, and a floating translucent panel with texts in seven languages, a button that
/// lets the moon glow, a brightness slider and a scrolling list. Built in code from engine components; not part of
/// the application.
/// </summary>
internal static class TestSceneBuilder
{
    /// <summary>Where the panel's canvas sits, and its size in pixels and metres per pixel.</summary>
    public static readonly Vector3 PanelPosition = new(0, 1.62f, 4.5f);
    /// <summary>
    /// At PanelScale the panel measures 1000 × 0.0042 = 4.2 m by 700 × 0.0042 = 2.94 m. Changing
    /// either value resizes it in the world, but the child positions below are fixed pixel numbers
    /// and do not follow PanelSize.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000, 700);
    public const float PanelScale = 0.0042f;

    private static readonly Color Night = new(0.035f, 0.035f, 0.11f);
    private static readonly Color Dusk = new(0.20f, 0.13f, 0.30f);
    private static readonly Color Horizon = new(0.30f, 0.19f, 0.36f);
    private static readonly Color Amber = new(1.0f, 0.74f, 0.42f);
    private static readonly Color Rose = new(0.93f, 0.52f, 0.60f);
    private static readonly Color Lavender = new(0.80f, 0.76f, 0.95f);
    /// <summary>
    /// The alpha of 0.80 in both panel colours is what lets the lake show through the panel.
    /// </summary>
    private static readonly Color PanelTop = new(0.17f, 0.14f, 0.32f, 0.80f);
    private static readonly Color PanelBottom = new(0.08f, 0.08f, 0.19f, 0.80f);

    /// <summary>The texts of the seven languages, each with its language tag.</summary>
    public static readonly (string Tag, string Text)[] Greetings =
    [
        ("EN", "Breathe in slowly"),
        ("FR", "Inspirez lentement"),
        ("DE", "Atme langsam ein"),
        ("ZH", "慢慢地吸气"),
        ("JA", "ゆっくり息を吸って"),
        ("AR", "تنفس ببطء"),
        ("ES", "Inhala despacio"),
    ];

    /// <summary>
    /// Each entry becomes one row, and the content's height follows the count, so names can be
    /// added or removed without touching the layout.
    /// </summary>
    private static readonly string[] ListItems =
    [
        "Morning light", "Body scan", "Ocean breath", "Quiet forest", "Evening calm", "Gratitude",
        "Deep rest", "Mountain air", "Letting go", "Warm rain", "Starlight", "Gentle focus",
    ];

    /// <summary>Builds the scene into the world's active scene.</summary>
    public static void Build(World world)
    {
        // Must come first: the game objects below are created without naming a world, so they rely
        // on this one being current.
        world.MakeCurrent();
        var settings = world.Service<RenderSettingsState>();
        settings.skybox = Skybox.Gradient(Night, Horizon, new Color(0.02f, 0.025f, 0.07f));
        settings.ambientLight = new Color(0.16f, 0.15f, 0.28f);
        settings.fog = true;
        settings.fogMode = FogMode.Exponential;
        settings.fogDensity = 0.018f;
        // Mostly the horizon's colour, 35% of the way to Dusk: red, for example, is 0.30 + (0.20 -
        // 0.30) × 0.35 = 0.265. Keeping it close to the skybox's horizon lets distant hills and
        // water melt into the sky; change the two together.
        settings.fogColor = Color.Lerp(Horizon, Dusk, 0.35f);

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraGo.transform.position = new Vector3(0, 1.6f, 0);
        // DragLook takes its starting yaw and pitch from these angles in Start, so a different
        // opening view is set here and the first drag continues from it without a jump.
        cameraGo.transform.localEulerAngles = new Vector3(-2f, 0, 0);
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        // Has to reach past the moon at 220 m and the hills, whose centres lie up to about 345 m
        // away.
        camera.farClipPlane = 600f;
        cameraGo.AddComponent<DragLook>();
        var post = cameraGo.AddComponent<PostEffect>();

        var moonLightGo = new GameObject("Moonlight");
        // One direction serves both the light and the moon: the light is turned along its reverse,
        // and the moon is placed 220 m along it. Changing this vector moves the two together, so
        // the light keeps coming from the visible moon.
        var moonDirection = Vector3.Normalize(new Vector3(-0.42f, 0.46f, 1f));
        moonLightGo.transform.rotation = EulerMath.LookRotation(-moonDirection, Vector3.UnitY);
        var moonLight = moonLightGo.AddComponent<Light>();
        moonLight.type = LightType.Directional;
        moonLight.color = new Color(0.62f, 0.66f, 0.92f);
        // Equals MoonGlow's resting intensity (0.45 + 0.35 × 0). MoonGlow overwrites the intensity
        // on every update, so a new value here would last only until its first one; change the
        // formula there as well.
        moonLight.intensity = 0.45f;

        var warmGo = new GameObject("Lantern");
        warmGo.transform.position = new Vector3(1.8f, 0.6f, 3.2f);
        var warm = warmGo.AddComponent<Light>();
        warm.type = LightType.Point;
        warm.color = Amber;
        warm.intensity = 0.5f;
        warm.range = 6f;

        var glow = TestTextures.Glow();
        var moonGlow = BuildMoon(cameraGo.transform.position + moonDirection * 220f, cameraGo.transform.position, glow, moonLight);
        BuildWater();
        BuildHills();
        BuildFireflies();
        BuildPanel(moonGlow, post);
    }

    /// <summary>
    /// Creates the moon and its halo and returns the behaviour that animates halo and light, so
    /// that the panel's button can switch it. The eye position is used only while building:
    /// DragLook turns the camera but does not move it, so the halo needs no turning afterwards.
    /// </summary>
    private static MoonGlow BuildMoon(Vector3 position, Vector3 eye, Texture2D glow, Light light)
    {
        var facing = EulerMath.LookRotation(position - eye, Vector3.UnitY);
        var moon = Primitives.CreateObject(PrimitiveType.Sphere, "Moon");
        moon.transform.position = position;
        moon.transform.localScale = Vector3.One * 7f;
        // Unlit, because the moonlight travels from the moon towards the viewer and would leave
        // the side we see in shadow. Queue 1001 puts the moon before its halo at 1002.
        moon.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Unlit") { name = "Moon", color = new Color(0.96f, 0.93f, 0.86f), renderQueueValue = 1001 };

        var halo = Primitives.CreateObject(PrimitiveType.Quad, "Moon Halo");
        // Pulled 6 m from the moon's centre towards the eye, so the glow lies in front of that
        // centre and is added over the disc.
        halo.transform.position = position + Vector3.Normalize(eye - position) * 6f;
        halo.transform.rotation = facing;
        // MoonGlow reads this scale in Start as its resting size and multiplies it from then on:
        // at full glow and full breath the halo reaches 70 × (1 + 0.6 + 0.03) = 114.1.
        halo.transform.localScale = Vector3.One * 70f;
        // Sky decorations queue before the scene (below 2000), so fog leaves them alone.
        var haloMaterial = new Material("Unlit") { name = "Moon Halo", mainTexture = glow, blendMode = BlendMode.Additive, renderQueueValue = 1002 };
        halo.GetComponent<MeshRenderer>()!.sharedMaterial = haloMaterial;

        var glowBehaviour = halo.AddComponent<MoonGlow>();
        // The behaviour gets the same material object as the renderer, since it animates the halo
        // by rewriting that material's colour. This is also why no colour is set at creation.
        glowBehaviour.halo = haloMaterial;
        glowBehaviour.haloTransform = halo.transform;
        glowBehaviour.light = light;
        return glowBehaviour;
    }

    private static void BuildWater()
    {
        var water = Primitives.CreateObject(PrimitiveType.Plane, "Lake");
        water.transform.localScale = new Vector3(120f, 1f, 120f);
        var material = new Material("Lit") { name = "Water", mainTexture = TestTextures.Water(), color = new Color(1.5f, 1.55f, 1.8f) };
        material.mainTextureScale = new Vector2(90f, 90f);
        water.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        var scroll = water.AddComponent<TextureScroll>();
        scroll.material = material;
        // Texture offset per second. TextureScroll keeps only the fractional part, so the offset
        // stays between 0 and 1: the second axis wraps after 1 / 0.012, about 83 s, and the first
        // after 250 s.
        scroll.speed = new Vector2(0.004f, 0.012f);
    }

    private static void BuildHills()
    {
        // One material is shared by all four hills with instancing enabled, so a change to it
        // recolours them together. The hills are spheres squashed flat with their centres 5 to 8 m
        // below zero, which leaves only their upper parts showing as ridges.
        var material = new Material("Lit") { name = "Hills", color = new Color(0.09f, 0.07f, 0.16f), enableInstancing = true };
        (Vector3 Position, Vector3 Scale)[] hills =
        [
            (new Vector3(-140f, -6f, 260f), new Vector3(260f, 40f, 90f)),
            (new Vector3(90f, -8f, 300f), new Vector3(320f, 52f, 110f)),
            (new Vector3(260f, -5f, 210f), new Vector3(200f, 30f, 80f)),
            (new Vector3(-300f, -7f, 170f), new Vector3(220f, 34f, 90f)),
        ];
        for (int i = 0; i < hills.Length; i++)
        {
            var hill = Primitives.CreateObject(PrimitiveType.Sphere, "Hill " + (i + 1));
            hill.transform.position = hills[i].Position;
            hill.transform.localScale = hills[i].Scale;
            hill.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        }
    }

    private static void BuildFireflies()
    {
        var go = new GameObject("Fireflies");
        go.transform.position = new Vector3(0, 1.1f, 6f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new FloatRange(6f, 11f);
        ps.main.startSpeed = new FloatRange(0.04f, 0.16f);
        ps.main.startSize = new FloatRange(0.05f, 0.11f);
        ps.main.startColor = new Color(1f, 0.82f, 0.45f, 1f);
        ps.main.startColorMax = new Color(1f, 0.62f, 0.40f, 1f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        // Leaves headroom: at 9 particles a second living at most 11 s, about 99 are alive at
        // once, so the cap does not cut emission short. Raise it if rate or lifetime grows.
        ps.main.maxParticles = 160;
        ps.emission.rateOverTime = 9f;
        ps.shape.shapeType = ParticleShape.Box;
        ps.shape.scale = new Vector3(14f, 2.2f, 8f);
        ps.colorOverLifetime.enabled = true;
        // Each key is an alpha followed by its moment in the particle's life from 0 to 1. A
        // firefly living 10 s fades in over the first 2 s, dims to 0.6 at 5.5 s, is brightest at 8
        // s and is gone at 10 s, so none pops in or out.
        ps.colorOverLifetime.color = new Gradient
        {
            alphaKeys = [new(0, 0), new(0.9f, 0.2f), new(0.6f, 0.55f), new(1f, 0.8f), new(0, 1)],
        };
        ps.randomSeed = 7;
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material("Particles") { name = "Firefly", blendMode = BlendMode.Additive };
        // Simulates 8 s in steps of 0.1 s when it starts, finding the ParticleSystem on this same
        // object. At 9 a second that is roughly 72 fireflies already emitted when the scene opens.
        go.AddComponent<Prewarm>();

        BuildReeds();
    }

    /// <summary>Reeds at the near shore: lines that taper to their tips and sway slowly.</summary>
    private static void BuildReeds()
    {
        var material = new Material("Unlit") { name = "Reed", blendMode = BlendMode.Alpha };
        // The fixed seed gives the same reeds on every run. Each reed draws five numbers in the
        // order x, z, height, lean, phase; adding, dropping or reordering a draw changes the whole
        // shore.
        var random = new System.Random(11);
        for (int i = 0; i < 34; i++)
        {
            bool left = i % 2 == 0;
            // Even reeds stand on the left, odd ones on the right, 2.6 to 6.0 m from the middle.
            // The panel reaches only 2.1 m to each side, so the roots stay clear of it.
            float x = (left ? -1 : 1) * (2.6f + (float)random.NextDouble() * 3.4f);
            float z = 2.6f + (float)random.NextDouble() * 3.2f;
            float height = 0.7f + (float)random.NextDouble() * 0.9f;
            var reed = new GameObject("Reed " + (i + 1));
            reed.transform.position = new Vector3(x, -0.05f, z);
            var line = reed.AddComponent<LineRenderer>();
            // ReedSway writes the points relative to the reed's foot, starting at zero, so in
            // world space all reeds would collapse onto the origin.
            line.useWorldSpace = false;
            // The points themselves are filled in by ReedSway on each update. It divides by the
            // count minus one, so at least two are needed; more make the curve smoother.
            line.positionCount = 8;
            line.startWidth = 0.035f;
            line.endWidth = 0.004f;
            line.colorGradient = new Gradient
            {
                colorKeys = [new(new Color(0.03f, 0.03f, 0.07f), 0), new(new Color(0.22f, 0.17f, 0.30f), 1)],
                alphaKeys = [new(1, 0), new(0.9f, 1)],
            };
            line.sharedMaterial = material;
            var sway = reed.AddComponent<ReedSway>();
            sway.height = height;
            // Between -0.125 and 0.125. ReedSway adds a breeze of at most 0.075 and multiplies by
            // the height, so the tallest reed, 1.6 m, moves its tip at most about 0.32 m sideways.
            sway.lean = ((float)random.NextDouble() - 0.5f) * 0.25f;
            sway.phase = (float)random.NextDouble() * MathF.PI * 2f;
        }
    }

    // ---- the panel ---------------------------------------------------------------------------------------------

    private static void BuildPanel(MoonGlow moon, PostEffect post)
    {
        var canvasGo = new GameObject("Panel Canvas");
        var root = canvasGo.AddComponent<RectTransform>();
        root.sizeDelta = PanelSize;
        root.localScale = Vector3.One * PanelScale;
        root.position = PanelPosition;
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasGroup>();

        // A soft shadow round the panel: a nine-sliced picture, so its corners keep their shape at any size.
        var frame = TestTextures.SoftFrame();
        // 80 pixels larger than the panel both ways and 10 lower, so the shadow shows 30 pixels
        // above, 50 below and 40 at each side.
        var shadow = Rect("Shadow", root, new Vector2(0, -10), PanelSize + new Vector2(80, 80)).gameObject.AddComponent<Image>();
        shadow.sprite = Sprite.Create(frame, new RectF(0, 0, frame.width, frame.height), new Vector2(0.5f, 0.5f), new Vector4(62, 62, 62, 62));
        shadow.type = ImageType.Sliced;
        shadow.color = new Color(0.01f, 0.01f, 0.05f, 0.5f);
        shadow.raycastTarget = false;

        var panel = Rect("Panel", root, Vector2.Zero, PanelSize);
        var bg = panel.gameObject.AddComponent<Image>();
        bg.cornerRadius = 44f;
        bg.cornerColors = [PanelBottom, PanelTop, PanelTop, PanelBottom];

        Label(panel, "Title", "Stillwend", new Vector2(0, 290), new Vector2(900, 80), 60, TextAnchor.MiddleCenter, Color.white);
        Label(panel, "Subtitle", "A quiet evening by the lake", new Vector2(0, 236), new Vector2(900, 40), 28, TextAnchor.MiddleCenter, Lavender);
        var rule = Rect("Rule", panel, new Vector2(0, 206), new Vector2(860, 3)).gameObject.AddComponent<Image>();
        rule.cornerRadius = 1.5f;
        rule.cornerColors = [Rose.WithAlpha(0f), Rose.WithAlpha(0.7f), Amber.WithAlpha(0.7f), Amber.WithAlpha(0f)];
        rule.raycastTarget = false;

        for (int i = 0; i < Greetings.Length; i++)
        {
            // Rows step down by 50 from 160, so the seventh sits at -140. An eighth, at -190,
            // would still fit, but a ninth would land at -240, on the brightness label. Across,
            // the tag spans -450 to -390, the greeting -390 to 50, and the list starts at 50, so
            // widening one column overlaps the next.
            float y = 160 - i * 50;
            var (tag, text) = Greetings[i];
            Label(panel, "Tag " + tag, tag, new Vector2(-420, y), new Vector2(60, 44), 22, TextAnchor.MiddleLeft, Amber.WithAlpha(0.9f));
            var line = Label(panel, "Greeting " + tag, text, new Vector2(-170, y), new Vector2(440, 44), 32, TextAnchor.MiddleLeft, Color.white);
            // Passes the tag on in lower case, "ZH" as "zh"; the invariant form keeps the result
            // the same whatever the machine's culture.
            line.languageHint = tag.ToLowerInvariant();
        }

        BuildList(panel);
        BuildSlider(panel, post);
        BuildButton(panel, moon);
    }

    /// <summary>
    /// Nests frame, viewport and content: the frame is the visible background, the viewport clips
    /// and takes the pointer, and the content is the tall strip that the ScrollRect moves behind
    /// it.
    /// </summary>
    private static void BuildList(RectTransform panel)
    {
        var frame = Rect("List", panel, new Vector2(250, 20), new Vector2(400, 360));
        var frameBg = frame.gameObject.AddComponent<Image>();
        frameBg.cornerRadius = 26f;
        frameBg.color = new Color(0.04f, 0.04f, 0.12f, 0.45f);

        var viewport = Rect("Viewport", frame, Vector2.Zero, new Vector2(380, 340));
        var hit = viewport.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.001f); // catches the wheel and drags over the gaps
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        viewport.gameObject.AddComponent<SoftMask>().maskTexture = TestTextures.EdgeFade();

        var content = Rect("Content", viewport, Vector2.Zero, new Vector2(0, 0));
        // Anchored to the viewport's top edge and stretched across it, with the pivot at the top,
        // so the strip grows downwards and opens at the first row. Its width is the viewport's
        // 380; less 12 of padding at each side, that leaves the 356 the rows use.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, 800);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.padding = new RectOffset(12, 12, 14, 14);
        layout.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Replaces the provisional height of 800 with what the rows need: 12 × 58 + 11 × 10 of
        // spacing + 28 of padding = 834, of which the viewport shows 340.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        for (int i = 0; i < ListItems.Length; i++)
        {
            var item = Rect("Item " + (i + 1), content, Vector2.Zero, new Vector2(356, 58));
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 58;
            var img = item.gameObject.AddComponent<Image>();
            img.cornerRadius = 18f;
            img.color = i % 2 == 0 ? new Color(0.24f, 0.20f, 0.42f, 0.55f) : new Color(0.20f, 0.17f, 0.36f, 0.55f);
            item.gameObject.AddComponent<Button>();
            var dot = Rect("Dot", item, new Vector2(-150, 0), new Vector2(14, 14)).gameObject.AddComponent<Image>();
            dot.cornerRadius = 7f;
            dot.color = i % 3 == 0 ? Amber : i % 3 == 1 ? Rose : Lavender;
            // The dot and both labels ignore the pointer, so that a press anywhere on the row
            // reaches the row's own image and button.
            dot.raycastTarget = false;
            var name = Label(item, "Name", ListItems[i], new Vector2(10, 0), new Vector2(250, 50), 26, TextAnchor.MiddleLeft, Color.white);
            name.raycastTarget = false;
            // The multiplication and remainder come before the addition, so the minutes run 5, 10,
            // 15, 20, 25 and start again at 5 with the sixth row.
            var minutes = Label(item, "Minutes", (5 + i * 5 % 25) + " min", new Vector2(140, 0), new Vector2(70, 50), 20, TextAnchor.MiddleRight, Lavender.WithAlpha(0.8f));
            minutes.raycastTarget = false;
        }

        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = true;
        scroll.horizontal = false;
    }

    private static void BuildSlider(RectTransform panel, PostEffect post)
    {
        Label(panel, "Brightness Label", "Brightness", new Vector2(-300, -240), new Vector2(360, 40), 26, TextAnchor.MiddleLeft, Lavender);
        var track = Rect("Brightness", panel, new Vector2(-240, -286), new Vector2(480, 22));
        var trackImage = track.gameObject.AddComponent<Image>();
        trackImage.cornerRadius = 11f;
        trackImage.color = new Color(0.05f, 0.05f, 0.14f, 0.7f);

        var fill = Rect("Fill", track, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.cornerRadius = 11f;
        fillImage.cornerColors = [Rose, Rose, Amber, Amber];
        fillImage.raycastTarget = false;

        var handle = Rect("Handle", track, Vector2.Zero, new Vector2(38, 16));
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.cornerRadius = 19f;
        handleImage.color = new Color(1f, 0.97f, 0.93f);

        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0.6f;
        slider.maxValue = 1.4f;
        // The middle of the range, set without raising the change event. The post effect therefore
        // keeps its own brightness until the slider is first moved.
        slider.SetValueWithoutNotify(1f);
        slider.onValueChanged.AddListener(v => post.brightness = v);
    }

    private static void BuildButton(RectTransform panel, MoonGlow moon)
    {
        var rt = Rect("Moon Button", panel, new Vector2(250, -262), new Vector2(400, 76));
        var image = rt.gameObject.AddComponent<Image>();
        image.cornerRadius = 38f;
        var deepRose = new Color(0.78f, 0.38f, 0.52f);
        var deepAmber = new Color(0.86f, 0.52f, 0.30f);
        image.cornerColors = [deepRose, deepRose, deepAmber, deepAmber];
        var label = Label(rt, "Label", "Let the moon glow", Vector2.Zero, new Vector2(380, 70), 30, TextAnchor.MiddleCenter, Color.white);
        label.raycastTarget = false;
        var button = rt.gameObject.AddComponent<Button>();
        // The flag on MoonGlow is the only state, and the label is derived from it, naming what
        // the next press will do. The starting text fits because glowing begins as false. The
        // press itself changes nothing visible in the sky: MoonGlow eases there, covering about
        // 78% of the way in the first second.
        button.onClick.AddListener(() =>
        {
            moon.glowing = !moon.glowing;
            label.text = moon.glowing ? "Let the moon rest" : "Let the moon glow";
        });
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // False keeps the child's local values instead of preserving its place in the world.
        // Otherwise each child would be scaled up by about 238 to cancel the canvas's 0.0042, and
        // the pixel sizes would no longer hold.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Returns the text so that callers can set what only some labels need, such as the language
    /// hint, ignoring the pointer, or a text that changes later.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment, Color color)
    {
        var text = Rect(name, parent, position, size).gameObject.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = color;
        return text;
    }
}
