/*
 * Draws one frame of a World through raylib's low-level layer. Draw first lets Collect walk the
 * scenes and sort what it finds into four item lists, then UpdateBuffers brings the GPU copies up
 * to date, and only then do the passes run: sky, backdrop, opaque, transparent, compositor layers,
 * overlay canvases, pointer dot and fade. The camera, the post effect, the lights and the lists
 * are valid only from Collect to ClearLists, and the passes between rely on a camera being set.
 * GPU copies live on across frames, keyed by mesh, component or canvas and guarded by change
 * stamps, until Sweep or Dispose frees them. GPU state is shared by the passes, so each one leaves
 * what the next expects.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Stillwend.Desktop.Rendering.Batching;
using VertexBuffer = Stillwend.Desktop.Rendering.Batching.VertexBuffer;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;
using Material = Stillwend.Engine.Rendering.Material;
using EngineBlend = Stillwend.Engine.Rendering.BlendMode;
using EngineColor = Stillwend.Engine.Rendering.Color;
using EngineMesh = Stillwend.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// Draws the world's scene data into the window: walks the loaded scenes, picks the camera, draws the sky, opaque
/// objects, then transparent objects and canvases back to front, interface that draws over everything (with the
/// meshes under it, in its hierarchy order, back faces culled), the pointer's dot and the screen fade. GPU copies are made once and updated only when their data changes. Objects showing one
/// mesh with one material that allows instancing are drawn in one call: all of them in the opaque pass, and runs
/// of them next to each other in the back-to-front order of the transparent pass.
/// </summary>
internal sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    /// <summary>
    /// These are the numbers rlgl's SetCullFace takes. Because the engine's front faces wind
    /// clockwise, OpenGL takes them for back faces: CullFront hides the engine's back faces and
    /// CullBack hides its front faces.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// At 60 frames a second this is one sweep every five seconds.
    /// </summary>
    private const int SweepEveryFrames = 300;

    /// <summary>Materials queued below this draw with the sky: after it, before everything else, without fog or depth.</summary>
    public const int BackgroundQueueEnd = 2000;

    /// <summary>
    /// DrawItemNow casts an item's Source by its Kind, so the two must be queued as a matching
    /// pair.
    /// </summary>
    private enum Kind : byte { Mesh, Particles, Line, Canvas }

    /// <summary>
    /// One thing to draw, in one pass. The material is stored apart from the source because a
    /// renderer with several materials becomes several items. Mesh is filled in only when the
    /// material allows instancing; otherwise it is null and DrawMesh looks the mesh up itself.
    /// </summary>
    private struct DrawItem
    {
        public Kind Kind;
        public Component Source;
        public Material? Material;
        public EngineMesh? Mesh;
        public float Distance;
        /// <summary>
        /// The sorting order of the renderer or canvas, or the material's render queue value for
        /// items in the backdrop list.
        /// </summary>
        public int Order;
        public int Sequence;
    }

    /// <summary>
    /// Items with (order 0, distance 10), (order 0, distance 4) and (order 1, distance 20) draw in
    /// just that sequence: order outweighs distance, and within one order the far item comes first
    /// so that nearer ones blend over it.
    /// </summary>
    private static class ItemOrder
    {
        /// <summary>Kept in a field: sorting with a comparer object would make a new delegate every call.</summary>
        public static readonly Comparison<DrawItem> Comparison = Compare;

        // Lower order first; further away first; then the order they were found in.
        private static int Compare(DrawItem a, DrawItem b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
            // Span sorting is not stable, so this unique number is what keeps items at equal order
            // and distance from swapping places between frames.
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    /// <summary>
    /// The GPU copy of one engine mesh. The mesh is held weakly because meshEntries holds this
    /// entry strongly; a strong link would keep every mesh ever drawn alive and leave Sweep nothing
    /// to free.
    /// </summary>
    private sealed class MeshEntry
    {
        public readonly GpuMesh Gpu = new();
        public int Stamp = int.MinValue;
        public required WeakReference<EngineMesh> Source;
    }

    /// <summary>
    /// Buffers for particles and lines, whose vertices are built on the CPU in world space and
    /// turned towards the camera. That is why three stamps are compared: the source's data, its
    /// transform and the camera's transform.
    /// </summary>
    private sealed class DynamicEntry
    {
        public readonly GpuMesh Gpu = new();
        public readonly VertexBuffer Cpu = new();
        public int Stamp = int.MinValue;
        public int TransformStamp = int.MinValue;
        public int CameraStamp = int.MinValue;
        public required Component Owner;
    }

    /// <summary>
    /// Refreshing a batch and uploading it are separate steps: the walk refreshes Batch on the CPU,
    /// and UploadCanvas later writes it to Gpu if UploadedVersion differs from the batch's version.
    /// </summary>
    private sealed class CanvasEntry
    {
        public readonly CanvasBatch Batch = new();
        public readonly GpuMesh Gpu = new();
        public int UploadedVersion = int.MinValue;
        public required Canvas Owner;
    }

    /// <summary>
    /// Turns a view-space point five units ahead, at z = 5, into z = -5, where the projection
    /// expects it.
    /// </summary>
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// A program can be null, so drawing code tests for that first. The special surface programs
    /// fall back to unlit in ProgramFor; for the others the draw is skipped.
    /// </summary>
    private readonly ShaderProgram? lit;
    private readonly ShaderProgram? unlit;
    private readonly ShaderProgram? litInstanced;
    private readonly ShaderProgram? unlitInstanced;
    private readonly ShaderProgram? ui;
    private readonly ShaderProgram? skyGradient;
    private readonly ShaderProgram? skyCube;
    private readonly ShaderProgram? waves;
    private readonly ShaderProgram? streaks;
    private readonly ShaderProgram? dissolve;
    private readonly ShaderProgram? reflection;
    private readonly ShaderProgram? scatteringSky;
    private readonly ShaderProgram? scatteringGround;
    /// <summary>
    /// Every program above, null ones included, for the loops that set frame-wide uniforms and for
    /// Dispose. A program left out of this list would get neither.
    /// </summary>
    private readonly ShaderProgram?[] programs;
    private readonly GpuTextures textures = new();
    private readonly CanvasBatcher batcher;
    private readonly ConditionalWeakTable<EngineMesh, MeshEntry> meshes = new();
    private readonly List<MeshEntry> meshEntries = new();
    /// <summary>
    /// Keys are compared by reference, so the entry of a destroyed component can still be found and
    /// removed whatever equality the engine's objects define. The strong keys keep an owner in
    /// memory until Sweep drops it.
    /// </summary>
    private readonly Dictionary<Component, DynamicEntry> dynamics = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Canvas, CanvasEntry> canvasEntries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sweep gathers dead owners here first, so the dictionaries are not changed while they are
    /// enumerated.
    /// </summary>
    private readonly List<Component> releaseScratch = new();
    private readonly ShaderFallback shaderFallback = new();

    /// <summary>
    /// One flag per index of the opaque list: set once an item has joined an instanced draw, so
    /// that DrawOpaque passes over it later.
    /// </summary>
    private bool[] drawnAlready = new bool[64];
    /// <summary>
    /// Indices into the opaque or transparent list of the items that the next DrawInstanced call
    /// draws together.
    /// </summary>
    private int[] run = new int[64];
    /// <summary>
    /// Two matrices per instance, side by side: the model matrix at 2k and its transposed inverse
    /// at 2k + 1.
    /// </summary>
    private Matrix4x4[] instanceMatrices = new Matrix4x4[128];
    private uint instanceBuffer;
    /// <summary>
    /// The size of the instance buffer in bytes, and how much of it this frame's instanced draws
    /// have taken so far.
    /// </summary>
    private int instanceBufferBytes, instanceBufferUsed;

    /// <summary>
    /// Arrays with separate counts, reused from frame to frame. Only the first count elements mean
    /// anything, and the arrays never shrink.
    /// </summary>
    private DrawItem[] opaque = new DrawItem[64];
    private DrawItem[] transparent = new DrawItem[64];
    private DrawItem[] overlay = new DrawItem[16];
    private DrawItem[] backdrop = new DrawItem[16];
    private int opaqueCount, transparentCount, overlayCount, backdropCount, sequence;
    private readonly List<Light> lights = new();
    private readonly Vector4[] pointPositions = new Vector4[4];
    private readonly Vector4[] pointColors = new Vector4[4];

    private readonly GpuMesh skySphere = new();
    private readonly VertexBuffer dotCpu = new();
    private readonly GpuMesh dotGpu = new();
    private readonly GpuMesh overlaySphere = new();
    private readonly GpuMesh overlayQuad = new();
    private readonly List<OverlayLayer> layers = new();

    /// <summary>
    /// The frame's fog, kept so that draws which zero the fog uniform can put it back afterwards.
    /// </summary>
    private Vector4 fogParams;
    private float windTime;
    private Camera? camera;
    private Skybox? cameraSky;
    private PostEffect? post;
    private Matrix4x4 viewProjection;
    private Vector3 cameraPosition, cameraRight, cameraUp, cameraForward;
    private int cameraStamp;
    private int frame;
    private bool warnedNoCamera;

    /// <summary>
    /// Compiles shaders and writes meshes to the GPU, so raylib's window must already be open. The
    /// glyph source is shared with the canvas batcher and is disposed with this renderer, even when
    /// the caller passed it in.
    /// </summary>
    public SceneRenderer(EngineGlyphSource? text = null)
    {
        Text = text ?? new EngineGlyphSource();
        batcher = new CanvasBatcher(Text);
        lit = ShaderProgram.Load("Lit", ShaderSources.MeshVertex, ShaderSources.LitFragment);
        unlit = ShaderProgram.Load("Unlit", ShaderSources.MeshVertex, ShaderSources.UnlitFragment);
        litInstanced = ShaderProgram.Load("Lit (instanced)", ShaderSources.MeshInstancedVertex, ShaderSources.LitFragment);
        unlitInstanced = ShaderProgram.Load("Unlit (instanced)", ShaderSources.MeshInstancedVertex, ShaderSources.UnlitFragment);
        ui = ShaderProgram.Load("UI", ShaderSources.UiVertex, ShaderSources.UiFragment);
        skyGradient = ShaderProgram.Load("Sky/Gradient", ShaderSources.SkyVertex, ShaderSources.SkyGradientFragment);
        skyCube = ShaderProgram.Load("Sky/Cubemap", ShaderSources.SkyVertex, ShaderSources.SkyCubeFragment);
        waves = ShaderProgram.Load(ShaderNames.Waves, ShaderSources.SurfaceVertex, ShaderSources.WavesFragment, ShaderSources.WavesProperties);
        streaks = ShaderProgram.Load(ShaderNames.Streaks, ShaderSources.SurfaceVertex, ShaderSources.StreaksFragment, ShaderSources.StreaksProperties);
        dissolve = ShaderProgram.Load(ShaderNames.Dissolve, ShaderSources.SurfaceVertex, ShaderSources.DissolveFragment, ShaderSources.DissolveProperties);
        reflection = ShaderProgram.Load(ShaderNames.Reflection, ShaderSources.SurfaceVertex, ShaderSources.ReflectionFragment, ShaderSources.ReflectionProperties);
        scatteringSky = ShaderProgram.Load(ShaderNames.ScatteringSky, ShaderSources.SurfaceVertex, ShaderSources.ScatteringSkyFragment, ShaderSources.ScatteringProperties);
        scatteringGround = ShaderProgram.Load(ShaderNames.ScatteringGround, ShaderSources.SurfaceVertex, ShaderSources.ScatteringGroundFragment, ShaderSources.ScatteringProperties);
        programs = [lit, unlit, ui, skyGradient, skyCube, litInstanced, unlitInstanced, waves, streaks, dissolve, reflection, scatteringSky, scatteringGround];
        var sphere = new VertexBuffer();
        // The gradient is worked out per pixel from the direction, so a coarse sphere draws it as well as a fine one.
        Fill(sphere, Primitives.CoarseInsideOutSphere(32, 16));
        skySphere.Write(sphere, dynamic: false, locals: false);
        var layerSphere = new VertexBuffer();
        Fill(layerSphere, Primitives.CoarseInsideOutSphere(48, 24));
        overlaySphere.Write(layerSphere, dynamic: false, locals: false);
        var layerQuad = new VertexBuffer();
        Fill(layerQuad, Primitives.Get(PrimitiveType.Quad));
        overlayQuad.Write(layerQuad, dynamic: false, locals: false);
    }

    /// <summary>The screen fade drawn over the finished picture, in its colour at its alpha; null for none.</summary>
    public ScreenFade? Fade { get; set; }

    /// <summary>Draws texts; swap it for the text engine's glyphs.</summary>
    public EngineGlyphSource Text { get; }

    /// <summary>Figures of the last frame.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>
    /// Runs the whole frame in a fixed order. The passes depend on state left by the ones before
    /// them, so moving one means checking depth, blending and culling on both sides of it.
    /// </summary>
    public void Draw(World world)
    {
        long start = Stopwatch.GetTimestamp();
        Stats.Reset();
        frame++;
        windTime = (float)world.GameTime;
        // Pushes out whatever raylib has queued in its own batch, so it lands before the direct
        // draws below and not in the middle of them.
        Rlgl.DrawRenderBatchActive();
        Text.Prepare();

        Collect(world);
        Stats.WalkMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (camera == null || w <= 0 || h <= 0)
        {
            // The flag keeps the message to one line per spell without a camera; it is cleared
            // once a frame has one, so losing the camera later is logged again.
            if (!warnedNoCamera)
            {
                warnedNoCamera = true;
                EngineLog.Info("Renderer: no enabled camera in the loaded scenes yet; the window stays dark until one appears");
            }
            Raylib.ClearBackground(new RlColor(5, 5, 16, 255));
        }
        else
        {
            warnedNoCamera = false;
            SetupCamera(camera, (float)w / h);
            // Every buffer is refreshed before the first draw: rewriting one the GPU still has queued makes it wait.
            UpdateBuffers(world);
            SetFrameUniforms(world.Service<RenderSettingsState>());
            Clear(world.Service<RenderSettingsState>());

            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront); // the engine's front faces wind clockwise; raylib's default is the other way
            DrawSky(world.Service<RenderSettingsState>());
            DrawBackdrop();

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            // Each frame fills the instance buffer from its start again; within the frame the
            // offset only grows.
            instanceBufferUsed = 0;
            DrawOpaque();

            Rlgl.EnableColorBlend();
            // Transparent items still test against the depth of opaque ones but no longer write
            // their own, so they cannot cut holes in each other and the sorted order alone decides
            // how they blend.
            Rlgl.DisableDepthMask();
            transparent.AsSpan(0, transparentCount).Sort(ItemOrder.Comparison);
            DrawTransparent();
            DrawOverlayLayers(world);
            overlay.AsSpan(0, overlayCount).Sort(ItemOrder.Comparison);
            // Overlay canvases follow the compositor layers, which cover what they overlap, so
            // interface that draws over everything also ends up over those layers.
            for (int i = 0; i < overlayCount; i++) DrawItemNow(in overlay[i]);

            DrawPointerDot();
            RestoreState();
        }
        // The fade uses raylib's ordinary 2D drawing, so it has to come after RestoreState. It is
        // also drawn when there is no camera.
        DrawFade(w, h);
        ClearLists();
        if (frame % SweepEveryFrames == 0) Sweep();
        // The fade rectangle is still waiting in raylib's batch; flushing it here includes it in
        // the submit time.
        Rlgl.DrawRenderBatchActive();
        Stats.SubmitMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    // ---- walking the scene -------------------------------------------------------------------------------------

    private void Collect(World world)
    {
        // The camera has to be known before the walk starts: Visit asks it which layers are
        // visible, and Queue measures distances from cameraPosition.
        camera = SceneCameras.Find(world);
        cameraSky = camera?.GetComponent<Skybox>();
        post = null;
        if (camera != null)
        {
            var t = camera.transform;
            cameraPosition = t.position;
            cameraForward = t.forward;
            cameraRight = t.right;
            cameraUp = t.up;
            cameraStamp = t.ChangeStamp;
        }
        sequence = 0;
        var scenes = world.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) Visit(scenes[i]);
        Visit(world.KeptScene);
    }

    private void Visit(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], underOverCanvas: false);
    }

    /// <param name="go">The object whose tree is walked.</param>
    /// <param name="underOverCanvas">True below a canvas that draws over the scene: it draws the meshes there itself.</param>
    private void Visit(GameObject go, bool underOverCanvas)
    {
        // An inactive object hides its whole tree, whereas a layer the camera does not show hides
        // just that object's own drawables: the children are still visited and judged by their own
        // layers.
        if (!go.activeSelf) return;
        bool visible = camera != null && camera.IsLayerVisible(go.layer);
        // The nearest canvas decides: its batch holds the meshes down to the next canvas.
        if (go.GetComponent<Canvas>() is { } own) underOverCanvas = own.enabled && visible && CanvasDrawsOver(own);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Light l when l.enabled:
                    lights.Add(l);
                    break;
                // Only the first enabled post effect met in the walk is used for the frame.
                case PostEffect p when p.enabled && post == null:
                    post = p;
                    break;
                case Canvas c when c.enabled && visible:
                    Queue(Kind.Canvas, c, null, go, c.sortingOrder, overlayCanvas: CanvasDrawsOver(c));
                    break;
                case MeshRenderer r when r.enabled && visible && !underOverCanvas:
                    {
                        // A renderer with several materials draws its mesh once with each, in order (the layers of a wave strip).
                        var all = r.sharedMaterials;
                        // A renderer with no materials still goes round once, with a null
                        // material, and is drawn by the lit program as an opaque item. Materials
                        // A, null, B give two items, for A and B.
                        for (int k = 0; k < Math.Max(1, all.Length); k++)
                        {
                            var m = all.Length > 0 ? all[k] : null;
                            if (m == null && all.Length > 0) continue; // a slot whose material was not found
                            // The mesh is looked up here only for materials that allow instancing,
                            // as grouping is all it is needed for.
                            var mesh = m is { enableInstancing: true } ? go.GetComponent<MeshFilter>()?.sharedMesh : null;
                            // A queue value below 2000 sends the item to the backdrop, and that
                            // value, not the renderer's sorting order, becomes its Order: a
                            // material at 1000 draws before one at 1500.
                            if (m != null && m.renderQueueValue < BackgroundQueueEnd) Queue(Kind.Mesh, r, m, go, m.renderQueueValue, overlayCanvas: false, background: true);
                            else Queue(Kind.Mesh, r, m, go, r.sortingOrder, overlayCanvas: false, transparentItem: m != null && m.IsTransparent, mesh: mesh);
                        }
                        break;
                    }
                case ParticleSystemRenderer p when p.enabled && visible:
                    Queue(Kind.Particles, p, p.sharedMaterial, go, p.sortingOrder, overlayCanvas: false);
                    break;
                case LineRenderer lr when lr.enabled && visible:
                    Queue(Kind.Line, lr, lr.sharedMaterial, go, lr.sortingOrder, overlayCanvas: false, at: LineMiddle(lr));
                    break;
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, underOverCanvas);
    }

    /// <summary>Refreshes the canvas's batch now, so its draw-over runs decide where it queues.</summary>
    private bool CanvasDrawsOver(Canvas c)
    {
        var entry = CanvasEntryOf(c);
        // Refresh reports whether the batch was rebuilt, so an unchanged canvas does not add to
        // the count.
        if (batcher.Refresh(c, entry.Batch)) Stats.CanvasRebuilds++;
        return entry.Batch.DrawsOver;
    }

    /// <summary>
    /// Gives the mean of the points, used as the place the line is sorted and culled by. Crowded
    /// points pull it towards them: x values 0, 0 and 9 give 3, not 4.5. A line without points uses
    /// its transform's position, which also avoids dividing by zero.
    /// </summary>
    private static Vector3 LineMiddle(LineRenderer line)
    {
        var points = line.Points;
        if (points.Length == 0) return line.transform.position;
        var sum = Vector3.Zero;
        for (int i = 0; i < points.Length; i++) sum += points[i];
        var mid = sum / points.Length;
        return line.useWorldSpace ? mid : line.transform.TransformPoint(mid);
    }

    /// <summary>
    /// Puts an item into exactly one list, tested in the order backdrop, overlay, transparent,
    /// opaque. Transparent is the default, so particles, lines and ordinary canvases land there
    /// without saying so.
    /// </summary>
    private void Queue(Kind kind, Component source, Material? material, GameObject go, int order, bool overlayCanvas, bool transparentItem = true, bool background = false, Vector3? at = null, EngineMesh? mesh = null)
    {
        var position = at ?? go.transform.position;
        float distance = Vector3.Distance(position, cameraPosition);
        // The camera cannot be null here because Visit queues only visible objects, and visible
        // requires a camera. Items beyond the cull distance of their layer are dropped before they
        // take a sequence number.
        if (distance > camera!.CullDistance(go.layer)) return;
        var item = new DrawItem { Kind = kind, Source = source, Material = material, Mesh = mesh, Distance = distance, Order = order, Sequence = sequence++ };
        if (background) Append(ref backdrop, ref backdropCount, item);
        else if (overlayCanvas) Append(ref overlay, ref overlayCount, item);
        else if (transparentItem) Append(ref transparent, ref transparentCount, item);
        else Append(ref opaque, ref opaqueCount, item);
    }

    private static void Append(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        // The array doubles when full, so the 65th item turns 64 slots into 128.
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private void ClearLists()
    {
        // Drop the references so destroyed objects are not kept alive by the arrays.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        Array.Clear(overlay, 0, overlayCount);
        Array.Clear(backdrop, 0, backdropCount);
        opaqueCount = transparentCount = overlayCount = backdropCount = 0;
        lights.Clear();
        // With the lists empty and the camera null, the drawing methods must not be called until
        // the next Collect.
        camera = null;
        cameraSky = null;
        post = null;
    }

    // ---- camera and frame-wide uniforms ----------------------------------------------------------------------

    private void SetupCamera(Camera cam, float aspect)
    {
        var t = cam.transform;
        // Vectors are rows here, so the rotation applies first and the translation second. Scale
        // is left out on purpose of the pose: a scaled parent must not stretch the picture. The
        // view matrix is the inverse of this pose.
        var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        Matrix4x4.Invert(pose, out var view);
        // Keeps 0.001 <= near < far whatever the camera says, since Perspective divides by near -
        // far. A near plane of 0 becomes 0.001, and a far plane at or before near moves to near +
        // 0.01.
        float near = MathF.Max(0.001f, cam.nearClipPlane), far = MathF.Max(near + 0.01f, cam.farClipPlane);
        // The engine's view looks down +Z; OpenGL's looks down -Z, so the view is mirrored in Z before projecting.
        viewProjection = view * FlipZ * Perspective(cam.fieldOfView * MathF.PI / 180f, aspect, near, far);
        Rlgl.SetClipPlanes(near, far);
    }

    /// <summary>An OpenGL perspective projection in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        // Maps near to -1 and far to 1 after the division by w. With a 90 degree field f is 1;
        // with near 1 and far 3, z = -1 gives (2 - 3) / 1 = -1 and z = -3 gives (6 - 3) / 3 = 1.
        // An aspect of 2 halves x.
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// Works out the lights, fog and picture adjustment once and writes them to every loaded
    /// program, because uniform values belong to a program and not to the frame.
    /// </summary>
    private void SetFrameUniforms(RenderSettingsState settings)
    {
        // Without a directional light the sun stays black, so its direction has no effect.
        Vector3 sunDir = -Vector3.UnitY, sunColor = Vector3.Zero;
        int points = 0;
        bool sunFound = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var c = l.color;
            var rgb = new Vector3(c.r, c.g, c.b) * l.intensity;
            if (l.type == LightType.Directional)
            {
                // The first directional light in walk order is the sun; later ones are ignored.
                if (sunFound) continue;
                sunFound = true;
                sunDir = l.transform.forward;
                sunColor = rgb;
            }
            else if (points < 4)
            {
                var p = l.transform.position;
                // The range travels in w beside the position.
                pointPositions[points] = new Vector4(p, l.range);
                pointColors[points] = new Vector4(rgb, 1);
                points++;
            }
        }
        var ambient = settings.ambientLight;
        var fogColor = settings.fogColor;
        // An all-zero vector means no fog; the drawing code sends the same value whenever it wants
        // fog off.
        var fog = settings.fog
            ? new Vector4((float)settings.fogMode, settings.fogDensity, settings.fogStartDistance, settings.fogEndDistance)
            : Vector4.Zero;
        fogParams = fog;
        var postParams = PostParams();

        for (int i = 0; i < programs.Length; i++)
        {
            var p = programs[i];
            if (p == null) continue;
            Rlgl.EnableShader(p.Id);
            ShaderProgram.Set(p.Ambient, new Vector3(ambient.r, ambient.g, ambient.b));
            ShaderProgram.Set(p.SunDirection, sunDir);
            ShaderProgram.Set(p.SunColor, sunColor);
            ShaderProgram.Set(p.PointCount, points);
            if (points > 0)
            {
                ShaderProgram.Set(p.PointPosition, pointPositions.AsSpan(0, points));
                ShaderProgram.Set(p.PointColor, pointColors.AsSpan(0, points));
            }
            ShaderProgram.Set(p.CameraPos, cameraPosition);
            ShaderProgram.Set(p.FogParams, fog);
            ShaderProgram.Set(p.FogColor, new Vector3(fogColor.r, fogColor.g, fogColor.b));
            ShaderProgram.Set(p.Post, postParams);
            ShaderProgram.Set(p.Time, windTime);
            // A location below 0 means the program has no such uniform. The gradient sky is left
            // out because DrawSky gives it the colours of the material it really draws, which may
            // be the camera's own.
            if (p.SkyTop >= 0 && !ReferenceEquals(p, skyGradient)) SetSkyColors(p, settings.skybox);
        }
        Rlgl.DisableShader();
        // Unit 2 carries the colour lookup texture. White is bound when there is no lookup, while
        // PostParams sends 0 in w. Unit 0 is made active again because later code binds ordinary
        // textures there.
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(post != null && post.lookupEnabled && post.lookupTexture != null ? textures.Resolve(post.lookupTexture) : textures.White);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The scene's gradient sky colours, for a program that reflects the sky when it has no cube map.</summary>
    private static void SetSkyColors(ShaderProgram p, Material? sky)
    {
        // Only the gradient sky material has these three colours; for any other sky, or none, a
        // fixed dark blue stands in.
        if (sky == null || sky.shader != ShaderNames.SkyGradient)
        {
            var dark = new Vector4(0.02f, 0.02f, 0.06f, 1f);
            ShaderProgram.Set(p.SkyTop, dark);
            ShaderProgram.Set(p.SkyHorizon, dark);
            ShaderProgram.Set(p.SkyBottom, dark);
            return;
        }
        var horizon = sky.GetColor(Skybox.HorizonColor);
        ShaderProgram.Set(p.SkyTop, (Vector4)sky.GetColor(Skybox.TopColor));
        ShaderProgram.Set(p.SkyHorizon, (Vector4)horizon);
        // A material without a bottom colour repeats the horizon, so the lower half of the sky is
        // plain.
        ShaderProgram.Set(p.SkyBottom, sky.TryGetColor(Skybox.BottomColor, out var bottom) ? (Vector4)bottom : (Vector4)horizon);
    }

    private Vector4 PostParams()
    {
        // Brightness 1, contrast 1 and no lookup leave colours as they are.
        if (post == null) return new Vector4(1, 1, 0, 0);
        bool lookup = post.lookupEnabled && post.lookupTexture != null;
        return new Vector4(post.brightness, post.contrast, Math.Clamp(post.lookupContribution, 0f, 1f), lookup ? 1 : 0);
    }

    /// <summary>The picture adjustment on the CPU, for the clear colour.</summary>
    private EngineColor Adjust(EngineColor c)
    {
        if (post == null) return c;
        // Contrast turns about mid grey: 0.5 at brightness 1.2 and contrast 2 becomes (0.6 - 0.5)
        // * 2 + 0.5 = 0.7. Clearing runs no fragment shader, so the background needs this done
        // here.
        float Channel(float v) => Math.Clamp((v * post.brightness - 0.5f) * post.contrast + 0.5f, 0f, 1f);
        return new EngineColor(Channel(c.r), Channel(c.g), Channel(c.b), c.a);
    }

    private void Clear(RenderSettingsState settings)
    {
        // Under a skybox with fog the window clears to the fog colour, so where no sky gets drawn
        // the background matches what distant objects fade to.
        var background = camera!.clearFlags == CameraClearFlags.Skybox && settings.fog ? settings.fogColor : camera.backgroundColor;
        Color32 c = Adjust(background);
        Raylib.ClearBackground(new RlColor(c.r, c.g, c.b, (byte)255));
    }

    // ---- drawing ---------------------------------------------------------------------------------------------

    private void DrawSky(RenderSettingsState settings)
    {
        if (camera!.clearFlags != CameraClearFlags.Skybox) return;
        // The camera's own enabled skybox wins over the scene's.
        var material = cameraSky is { enabled: true, material: not null } ? cameraSky.material : settings.skybox;
        if (material == null) return;
        bool cube = material.shader == "Sky/Cubemap";
        var program = cube ? skyCube : skyGradient;
        if (program == null) return;
        // The sky neither tests nor writes depth, so whatever is drawn later covers it, however
        // large the sphere is.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(program.Id);
        // Keeps the sphere between the clip planes round the eye: near 0.1 and far 1000 give 500,
        // while near 1 and far 6 give 4 instead of 3. The model scale is twice the radius, which
        // presumes a sphere one unit across.
        float radius = MathF.Max(camera.nearClipPlane * 4f, camera.farClipPlane * 0.5f);
        var model = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(cameraPosition);
        ShaderProgram.SetMatrix(program.Mvp, model * viewProjection);
        if (cube)
        {
            ShaderProgram.Set(program.SkyRotation, material.GetFloat(Skybox.RotationProperty) * MathF.PI / 180f);
            ShaderProgram.Set(program.Tint, material.TryGetColor("_Tint", out var tint) ? (Vector4)tint : Vector4.One);
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTextureCubemap(textures.Resolve(material.GetTexture(Skybox.CubeProperty)));
            Rlgl.ActiveTextureSlot(0);
        }
        else
        {
            var horizon = material.GetColor(Skybox.HorizonColor);
            ShaderProgram.Set(program.SkyTop, (Vector4)material.GetColor(Skybox.TopColor));
            ShaderProgram.Set(program.SkyHorizon, (Vector4)horizon);
            ShaderProgram.Set(program.SkyBottom, material.TryGetColor(Skybox.BottomColor, out var bottom) ? (Vector4)bottom : (Vector4)horizon);
        }
        skySphere.DrawRange(0, skySphere.IndexCount);
        Stats.DrawCalls++;
        Stats.Triangles += skySphere.IndexCount / 3;
        if (cube)
        {
            // The cube map is unbound from unit 3 again, and unit 0 is left active for the draws
            // that follow.
            Rlgl.ActiveTextureSlot(3);
            Rlgl.DisableTextureCubemap();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Sky decorations (a moon, stars): part of the sky, so no fog and nothing hidden behind them.</summary>
    private void DrawBackdrop()
    {
        if (backdropCount == 0) return;
        backdrop.AsSpan(0, backdropCount).Sort(ItemOrder.Comparison);
        Rlgl.EnableColorBlend();
        // Backdrop materials may resolve to different programs, so fog is zeroed in each of them
        // for this pass and put back from fogParams after it.
        for (int i = 0; i < programs.Length; i++)
        {
            if (programs[i] is not { } p) continue;
            Rlgl.EnableShader(p.Id);
            ShaderProgram.Set(p.FogParams, Vector4.Zero);
        }
        for (int i = 0; i < backdropCount; i++)
        {
            DrawItemNow(in backdrop[i]);
            // UseMaterial turns the depth test on for ordinary materials, so it is switched off
            // again after each item.
            Rlgl.DisableDepthTest();
        }
        for (int i = 0; i < programs.Length; i++)
        {
            if (programs[i] is not { } p) continue;
            Rlgl.EnableShader(p.Id);
            ShaderProgram.Set(p.FogParams, fogParams);
        }
        Rlgl.DisableShader();
    }

    private void DrawItemNow(in DrawItem item)
    {
        switch (item.Kind)
        {
            case Kind.Mesh: DrawMesh((MeshRenderer)item.Source, item.Material); break;
            case Kind.Particles: DrawParticles((ParticleSystemRenderer)item.Source, item.Material); break;
            case Kind.Line: DrawLine((LineRenderer)item.Source, item.Material); break;
            case Kind.Canvas: DrawCanvas((Canvas)item.Source); break;
        }
    }

    /// <summary>Opaque objects in the order found, except that each instancing group draws in one call where its first member is.</summary>
    private void DrawOpaque()
    {
        // The flags grow to the capacity of the item array, not just its count, so they are seldom
        // reallocated. Only the part in use is cleared.
        if (drawnAlready.Length < opaqueCount) drawnAlready = new bool[opaque.Length];
        Array.Clear(drawnAlready, 0, opaqueCount);
        for (int i = 0; i < opaqueCount; i++)
        {
            if (drawnAlready[i]) continue;
            var mesh = InstancingMesh(in opaque[i]);
            int n = 0;
            if (mesh != null)
            {
                var material = opaque[i].Material;
                // Looks through the rest of the list for the same material and mesh, which need
                // not be neighbours: with A, A, B, A the first step draws items 0, 1 and 3
                // together and B follows. That is allowed because the depth buffer, not the order,
                // decides what opaque objects hide.
                for (int j = i; j < opaqueCount; j++)
                {
                    if (drawnAlready[j] || !ReferenceEquals(opaque[j].Material, material) || !ReferenceEquals(InstancingMesh(in opaque[j]), mesh)) continue;
                    drawnAlready[j] = true;
                    AddToRun(n++, j);
                }
            }
            // The search starts at i itself, so a lone instancing item gives n = 1 and an item
            // without a mesh gives 0; both are drawn the ordinary way.
            if (n > 1) DrawInstanced(opaque, n, mesh!);
            else DrawItemNow(in opaque[i]);
        }
    }

    /// <summary>Transparent objects back to front; neighbours in that order that can be instanced together draw in one call.</summary>
    private void DrawTransparent()
    {
        // Only neighbours may join, since pulling a later item forward would break the blending
        // order. With A, A, B, A the draws are two A's in one call, then B, then the last A alone.
        for (int i = 0; i < transparentCount;)
        {
            var mesh = InstancingMesh(in transparent[i]);
            int n = 1;
            if (mesh != null)
                while (i + n < transparentCount && ReferenceEquals(transparent[i + n].Material, transparent[i].Material)
                       && ReferenceEquals(InstancingMesh(in transparent[i + n]), mesh))
                    n++;
            if (n > 1)
            {
                for (int k = 0; k < n; k++) AddToRun(k, i + k);
                DrawInstanced(transparent, n, mesh!);
            }
            else DrawItemNow(in transparent[i]);
            i += n;
        }
    }

    private void AddToRun(int at, int item)
    {
        // Positions are filled one after another from 0, so doubling once always makes enough
        // room.
        if (at == run.Length) Array.Resize(ref run, run.Length * 2);
        run[at] = item;
    }

    /// <summary>The mesh of a mesh item whose material allows instancing and has an instanced program; null otherwise.</summary>
    private EngineMesh? InstancingMesh(in DrawItem item)
    {
        if (item.Kind != Kind.Mesh || item.Material is not { enableInstancing: true } m || InstancedProgramFor(m) == null) return null;
        return item.Mesh;
    }

    /// <summary>
    /// Only lit and unlit have an instanced twin; materials on other programs are drawn one by one.
    /// </summary>
    private ShaderProgram? InstancedProgramFor(Material m)
    {
        var p = ProgramFor(m);
        if (ReferenceEquals(p, lit)) return litInstanced;
        return ReferenceEquals(p, unlit) ? unlitInstanced : null;
    }

    /// <summary>Draws the items of <see cref="run"/> (one mesh, one material) in one call.</summary>
    private void DrawInstanced(DrawItem[] list, int count, EngineMesh mesh)
    {
        // Expects run[0] to run[count - 1] to be filled with indices into the given list, all
        // sharing the mesh and the material of the first.
        var gpu = MeshOf(mesh);
        var m = list[run[0]].Material!;
        var p = InstancedProgramFor(m);
        if (!gpu.HasData || p == null) return;
        if (instanceMatrices.Length < 2 * count) Array.Resize(ref instanceMatrices, Math.Max(2 * count, instanceMatrices.Length * 2));
        for (int k = 0; k < count; k++)
        {
            var model = list[run[k]].Source.transform.localToWorldMatrix;
            instanceMatrices[2 * k] = model;
            Matrix4x4.Invert(model, out var inverse);
            // The transposed inverse keeps normals at right angles to the surface under uneven
            // scaling, where the model matrix would tilt them.
            instanceMatrices[2 * k + 1] = Matrix4x4.Transpose(inverse);
        }
        int offset = UploadInstances(count);
        UseMaterial(p, m, textures.White, m.IsTransparent);
        // The model matrices come from the instance buffer, so the program gets the bare
        // view-projection matrix instead of one combined matrix.
        ShaderProgram.SetMatrix(p.ViewProjection, viewProjection);
        ShaderProgram.Set(p.WindFoot, mesh.uv2.Length > 0 ? 1f : 0f);
        gpu.DrawInstanced(instanceBuffer, offset, count);
        Stats.DrawCalls++;
        // The cast comes before the multiplication, so a large mesh with many instances does not
        // overflow an int.
        Stats.Triangles += (long)(gpu.IndexCount / 3) * count;
        Stats.Objects += count;
    }

    /// <summary>
    /// Writes the instance matrices after those of the frame's earlier instanced draws, so no draw waits for a
    /// region the GPU still reads; a buffer that is too small is replaced by one twice as big. Returns the byte offset.
    /// </summary>
    private int UploadInstances(int count)
    {
        // Two matrices of 64 bytes (sixteen floats) per instance, so three instances take 384
        // bytes.
        int bytes = count * 2 * 64;
        if (instanceBuffer == 0 || instanceBufferUsed + bytes > instanceBufferBytes)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            // The smallest buffer is 8192 bytes, room for 64 instances. A run that needs more than
            // twice the old size gets exactly what it needs.
            instanceBufferBytes = Math.Max(instanceBufferBytes * 2, Math.Max(bytes, 64 * 2 * 64));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceBufferBytes, true);
            // The new buffer starts empty. The matrices of earlier draws need no copying, since
            // those draws have already been issued.
            instanceBufferUsed = 0;
        }
        int offset = instanceBufferUsed;
        fixed (Matrix4x4* data = instanceMatrices) Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, offset);
        instanceBufferUsed += bytes;
        return offset;
    }

    private ShaderProgram? ProgramFor(Material? m)
    {
        // A renderer without a material is shown lit, while an unknown shader name ends up unlit.
        // Lit itself has no fallback: if it failed to load, the result is null and DrawMesh draws
        // nothing.
        if (m == null) return lit;
        return shaderFallback.Resolve(m) switch
        {
            ShaderNames.Lit => lit,
            ShaderNames.Waves => waves ?? unlit,
            ShaderNames.Streaks => streaks ?? unlit,
            ShaderNames.Dissolve => dissolve ?? unlit,
            ShaderNames.Reflection => reflection ?? unlit,
            ShaderNames.ScatteringSky => scatteringSky ?? unlit,
            ShaderNames.ScatteringGround => scatteringGround ?? unlit,
            _ => unlit,
        };
    }

    /// <summary>Sets the material's own properties a program reads (values, textures, keywords), or their fallbacks.</summary>
    private void SetMaterialProperties(ShaderProgram p, Material? m)
    {
        // The program must already be bound, as uniforms go to the current one. Each property is
        // written on every draw, with its fallback where the material has no value, so nothing
        // lingers from the material drawn before.
        var properties = p.Properties;
        for (int i = 0; i < properties.Length; i++)
        {
            var (d, loc) = properties[i];
            switch (d.Kind)
            {
                case PropertyKind.Float:
                    ShaderProgram.Set(loc, m != null && m.TryGetFloat(d.Property, out var f) ? f : d.Fallback.X);
                    break;
                case PropertyKind.Vector:
                    ShaderProgram.Set(loc, m != null && m.TryGetVector(d.Property, out var v) ? v : d.Fallback);
                    break;
                case PropertyKind.Vector3:
                    {
                        var v3 = m != null && m.TryGetVector(d.Property, out var v4) ? v4 : d.Fallback;
                        ShaderProgram.Set(loc, new Vector3(v3.X, v3.Y, v3.Z));
                        break;
                    }
                case PropertyKind.Color:
                    ShaderProgram.Set(loc, m != null && m.TryGetColor(d.Property, out var c) ? (Vector4)c : d.Fallback);
                    break;
                case PropertyKind.Matrix:
                    ShaderProgram.SetMatrix(loc, m != null && m.TryGetMatrix(d.Property, out var mat) ? mat : Matrix4x4.Identity);
                    break;
                case PropertyKind.TextureTransform:
                    {
                        var scale = m?.GetTextureScale(d.Property) ?? Vector2.One;
                        var offset = m?.GetTextureOffset(d.Property) ?? Vector2.Zero;
                        // Packed as scale x, scale y, offset x, offset y; without a material that
                        // is 1, 1, 0, 0.
                        ShaderProgram.Set(loc, new Vector4(scale, offset.X, offset.Y));
                        break;
                    }
                case PropertyKind.Texture:
                    {
                        var t = m?.GetTexture(d.Property);
                        Rlgl.ActiveTextureSlot(d.Slot);
                        Rlgl.EnableTexture(t != null ? textures.Resolve(t) : textures.White);
                        // The shader is told apart from the texture whether one was set, because
                        // white is bound on the unit either way.
                        ShaderProgram.Set(loc, t != null ? 1f : 0f);
                        break;
                    }
                case PropertyKind.Cube:
                    {
                        var t = m?.GetTexture(d.Property) as Cubemap;
                        // An id of 0 covers both a missing cube map and one UploadCube rejected;
                        // the shader then gets 0 and the unit is left without a cube map.
                        uint id = t != null ? textures.Resolve(t) : 0;
                        Rlgl.ActiveTextureSlot(d.Slot);
                        if (id != 0) Rlgl.EnableTextureCubemap(id);
                        else Rlgl.DisableTextureCubemap();
                        ShaderProgram.Set(loc, id != 0 ? 1f : 0f);
                        break;
                    }
                case PropertyKind.Keyword:
                    ShaderProgram.Set(loc, m != null && m.IsKeywordEnabled(d.Property) ? 1f : 0f);
                    break;
            }
        }
        // The loop may leave another unit active, and code that binds a texture later counts on
        // unit 0.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Binds a program and the material's colours, texture and blending for one draw.</summary>
    private void UseMaterial(ShaderProgram p, Material? m, uint fallbackTexture, bool transparentPass)
    {
        // Sets every input the previous draw may have changed, so draws can follow one another in
        // any order. Geometry, matrices and face culling are left to the caller.
        bool additive = m != null && m.blendMode == EngineBlend.Additive;
        // Blend changes flush raylib's own batch, which unbinds programs: set them before binding ours.
        if (transparentPass) Rlgl.SetBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableShader(p.Id);
        var color = m?.color ?? EngineColor.white;
        var tint = m != null && m.TryGetColor(Material.TintColorProperty, out var t) ? t : EngineColor.white;
        var scale = m?.mainTextureScale ?? Vector2.One;
        var offset = m?.mainTextureOffset ?? Vector2.Zero;
        ShaderProgram.Set(p.Color, (Vector4)color);
        ShaderProgram.Set(p.Tint, (Vector4)tint);
        ShaderProgram.Set(p.UvTransform, new Vector4(scale, offset.X, offset.Y));
        var tex = m?.mainTexture;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != null ? textures.Resolve(tex) : fallbackTexture);
        // Additive light must fade to black in fog: black adds nothing, whereas adding the fog
        // colour would make distant sparks brighten the fog.
        ShaderProgram.Set(p.FogToBlack, additive ? 1f : 0f);
        ShaderProgram.Set(p.Wind, WindSway.Of(m, windTime));
        if (p.Properties.Length > 0) SetMaterialProperties(p, m);
        // The depth test is set either way for each draw, so a material that turns it off does not
        // affect the next one.
        if (m != null && m.depthTest is CompareFunction.Always or CompareFunction.Disabled) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Draws one mesh with one material, and quietly draws nothing when the mesh, its data or the
    /// program is missing. Culling and fog are put back before returning, as later draws rely on
    /// them.
    /// </summary>
    private void DrawMesh(MeshRenderer r, Material? m, bool fog = true)
    {
        var filter = r.gameObject.GetComponent<MeshFilter>();
        var mesh = filter?.sharedMesh;
        if (mesh == null) return;
        var gpu = MeshOf(mesh);
        if (!gpu.HasData) return;
        var p = ProgramFor(m);
        if (p == null) return;
        bool transparentItem = m != null && m.IsTransparent;
        UseMaterial(p, m, textures.White, transparentItem);
        // Fog can be zeroed only after UseMaterial has bound the program, and it is restored below
        // while that program is still bound.
        if (!fog) ShaderProgram.Set(p.FogParams, Vector4.Zero);
        var model = r.transform.localToWorldMatrix;
        ShaderProgram.SetMatrix(p.Mvp, model * viewProjection);
        ShaderProgram.SetMatrix(p.Model, model);
        // A swaying mesh gets the view-projection matrix by itself as well.
        if (m != null && m.GetFloat(WindSway.SwayProperty) > 0f)
        {
            ShaderProgram.SetMatrix(p.ViewProjection, viewProjection);
            ShaderProgram.Set(p.WindFoot, mesh.uv2.Length > 0 ? 1f : 0f);
        }
        // The inverse is worked out only for programs that have a use for it.
        if (p.NormalMatrix >= 0 || p.ModelInverse >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            ShaderProgram.SetMatrix(p.NormalMatrix, Matrix4x4.Transpose(inverse));
            ShaderProgram.SetMatrix(p.ModelInverse, inverse);
        }
        int cull = FacesCulled(p, m);
        // Passes run with engine back faces culled. A two-sided or inside-out draw switches that
        // for itself alone, and the matching lines after the draw switch it back.
        if (cull == CullNone) Rlgl.DisableBackfaceCulling();
        else if (cull == CullEngineFront) Rlgl.SetCullFace(CullBack);
        gpu.DrawRange(0, gpu.IndexCount);
        if (cull == CullNone) Rlgl.EnableBackfaceCulling();
        else if (cull == CullEngineFront) Rlgl.SetCullFace(CullFront);
        if (!fog) ShaderProgram.Set(p.FogParams, fogParams);
        Stats.DrawCalls++;
        Stats.Triangles += gpu.IndexCount / 3;
        Stats.Objects++;
    }

    /// <summary>
    /// These follow the numbering of the material's cull property and are not the values rlgl
    /// takes; DrawMesh translates between them.
    /// </summary>
    private const int CullNone = 0, CullEngineFront = 1, CullEngineBack = 2;

    /// <summary>
    /// Which faces a draw culls: the reflection takes its material's "_Cull" (0 none, 1 front, 2 back), the scattering
    /// sky shows the inside of its sphere, everything else hides back faces.
    /// </summary>
    private int FacesCulled(ShaderProgram p, Material? m)
    {
        if (ReferenceEquals(p, scatteringSky)) return CullEngineFront;
        // The float is rounded at the halves, so 0.9 counts as 1 and 1.5 as 2.
        if (ReferenceEquals(p, reflection) && m != null && m.TryGetFloat(CullProperty, out var cull))
            return cull < 0.5f ? CullNone : cull < 1.5f ? CullEngineFront : CullEngineBack;
        return CullEngineBack;
    }

    /// <summary>The float property of a reflection material that picks the faces it culls.</summary>
    public const string CullProperty = "_Cull";

    /// <summary>
    /// Returns the GPU copy of a mesh, writing it first if the mesh changed. UpdateBuffers calls
    /// this ahead of the draws, so the calls made while drawing normally find the stamp unchanged
    /// and upload nothing.
    /// </summary>
    private GpuMesh MeshOf(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry { Source = new WeakReference<EngineMesh>(mesh) };
            meshes.Add(mesh, entry);
            meshEntries.Add(entry);
        }
        if (entry.Stamp != mesh.ChangeStamp)
        {
            // The stamp is stored even when the mesh is too big, so the warning appears once per
            // change and not every frame.
            entry.Stamp = mesh.ChangeStamp;
            var cpu = scratch;
            if (mesh.vertexCount > VertexBuffer.MaxVertices)
                EngineLog.Warning($"Renderer: mesh '{mesh.name}' has {mesh.vertexCount} vertices, more than {VertexBuffer.MaxVertices}; it is not drawn");
            else
            {
                Fill(cpu, mesh);
                entry.Gpu.Write(cpu, mesh.IsDynamic, locals: mesh.uv2.Length > 0);
            }
        }
        return entry.Gpu;
    }

    /// <summary>
    /// One CPU buffer shared by all meshes. MeshOf fills it and uploads it in the same step, so its
    /// contents mean nothing afterwards.
    /// </summary>
    private readonly VertexBuffer scratch = new();

    /// <summary>Copies an engine mesh into a vertex buffer, with white where it has no colours.</summary>
    private static void Fill(VertexBuffer vb, EngineMesh mesh)
    {
        vb.Clear();
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        var uv2 = mesh.uv2;
        var tri = mesh.triangles;
        // When the buffer cannot take this many vertices or indices it is left empty.
        if (!vb.Reserve(v.Length, tri.Length)) return;
        var white = new Color32(255, 255, 255, 255);
        // Arrays shorter than the vertices are padded: zero texture coordinates, white, and a
        // normal pointing up. Each vertex is added, so the triangle indices below stay valid as
        // they are.
        for (int i = 0; i < v.Length; i++)
            vb.Add(v[i], i < uv.Length ? uv[i] : Vector2.Zero, i < col.Length ? (Color32)col[i] : white, i < n.Length ? n[i] : Vector3.UnitY, i < uv2.Length ? uv2[i] : Vector2.Zero);
        // Stops before an incomplete last triple: seven indices give two triangles.
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            // As unsigned numbers, negative indices become huge (-1 is 4294967295), so one
            // comparison rejects both ends of the range. Only the bad triangle is left out.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            vb.Triangle(a, b, c);
        }
    }

    private DynamicEntry DynamicOf(Component owner)
    {
        if (!dynamics.TryGetValue(owner, out var e))
        {
            e = new DynamicEntry { Owner = owner };
            dynamics.Add(owner, e);
        }
        return e;
    }

    /// <summary>
    /// Runs once the lists are filled and before the first draw. Particles, lines and ordinary
    /// canvases are queued only as transparent items, so that list alone is checked for them;
    /// overlay canvases also bring along the meshes they draw themselves.
    /// </summary>
    private void UpdateBuffers(World world)
    {
        for (int i = 0; i < transparentCount; i++)
        {
            ref readonly var item = ref transparent[i];
            switch (item.Kind)
            {
                case Kind.Particles: UpdateParticles((ParticleSystemRenderer)item.Source); break;
                case Kind.Line: UpdateLine((LineRenderer)item.Source); break;
                case Kind.Canvas: UploadCanvas((Canvas)item.Source); break;
            }
        }
        for (int i = 0; i < overlayCount; i++)
            if (overlay[i].Kind == Kind.Canvas) UploadCanvas((Canvas)overlay[i].Source, withMeshes: true);
        for (int i = 0; i < opaqueCount; i++)
            if (opaque[i].Kind == Kind.Mesh) UpdateMesh((MeshRenderer)opaque[i].Source);
        for (int i = 0; i < transparentCount; i++)
            if (transparent[i].Kind == Kind.Mesh) UpdateMesh((MeshRenderer)transparent[i].Source);
        for (int i = 0; i < backdropCount; i++)
            if (backdrop[i].Kind == Kind.Mesh) UpdateMesh((MeshRenderer)backdrop[i].Source);
        UpdateTextures(opaque, opaqueCount);
        UpdateTextures(transparent, transparentCount);
        UpdateTextures(backdrop, backdropCount);
        UpdatePointerDot(world);
    }

    private void UpdateTextures(DrawItem[] items, int count)
    {
        // Called for its side effect: a changed main texture is uploaded now, and the lookup
        // during drawing then finds it current.
        for (int i = 0; i < count; i++)
            if (items[i].Material?.mainTexture is { } t) textures.Resolve(t);
    }

    private void UpdateMesh(MeshRenderer r)
    {
        var mesh = r.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh != null) MeshOf(mesh);
    }

    private void UpdateParticles(ParticleSystemRenderer r)
    {
        // Without a particle system no entry is made, and DrawParticles then finds nothing to
        // draw.
        var system = r.gameObject.GetComponent<ParticleSystem>();
        if (system == null) return;
        var e = DynamicOf(r);
        // The quads are built from the camera's right and up axes, so a camera move forces a
        // rebuild even when the particles stand still.
        if (e.Stamp != system.ChangeStamp || e.TransformStamp != r.transform.ChangeStamp || e.CameraStamp != cameraStamp)
        {
            e.Stamp = system.ChangeStamp;
            e.TransformStamp = r.transform.ChangeStamp;
            e.CameraStamp = cameraStamp;
            BillboardMesher.Particles(system, r.transform.localToWorldMatrix, cameraRight, cameraUp, e.Cpu);
            e.Gpu.Write(e.Cpu, dynamic: true, locals: false);
        }
    }

    private void DrawParticles(ParticleSystemRenderer r, Material? m)
    {
        // Only looks the entry up and never builds it, so UpdateBuffers must have run this frame.
        // Particles without a texture show the soft dot, where lines show plain white.
        if (unlit == null || !dynamics.TryGetValue(r, out var e) || !e.Gpu.HasData) return;
        DrawWorldSpace(e.Gpu, m, textures.SoftDot);
    }

    private void UpdateLine(LineRenderer r)
    {
        var e = DynamicOf(r);
        // The ribbon is built from the eye's position, so it too is rebuilt when the camera's
        // transform changes.
        if (e.Stamp != r.ChangeStamp || e.TransformStamp != r.transform.ChangeStamp || e.CameraStamp != cameraStamp)
        {
            e.Stamp = r.ChangeStamp;
            e.TransformStamp = r.transform.ChangeStamp;
            e.CameraStamp = cameraStamp;
            BillboardMesher.Line(r, r.transform.localToWorldMatrix, cameraPosition, e.Cpu);
            e.Gpu.Write(e.Cpu, dynamic: true, locals: false);
        }
    }

    private void DrawLine(LineRenderer r, Material? m)
    {
        if (unlit == null || !dynamics.TryGetValue(r, out var e) || !e.Gpu.HasData) return;
        DrawWorldSpace(e.Gpu, m, textures.White);
    }

    /// <summary>Draws geometry already in world space, two-sided, with the unlit program.</summary>
    private void DrawWorldSpace(GpuMesh gpu, Material? m, uint fallbackTexture)
    {
        var p = unlit!;
        UseMaterial(p, m, fallbackTexture, transparentPass: true);
        // The vertices are already in world space, so the view-projection matrix stands alone and
        // the model matrix is the identity.
        ShaderProgram.SetMatrix(p.Mvp, viewProjection);
        ShaderProgram.SetMatrix(p.Model, Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        gpu.DrawRange(0, gpu.IndexCount);
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += gpu.IndexCount / 3;
        Stats.Objects++;
    }

    /// <summary>
    /// Entries are made on first use, during the walk; uploading and drawing later find the same
    /// one.
    /// </summary>
    private CanvasEntry CanvasEntryOf(Canvas c)
    {
        if (!canvasEntries.TryGetValue(c, out var e))
        {
            e = new CanvasEntry { Owner = c };
            canvasEntries.Add(c, e);
        }
        return e;
    }

    private void UploadCanvas(Canvas canvas, bool withMeshes = false)
    {
        var e = CanvasEntryOf(canvas);
        var batch = e.Batch;
        // The meshes are handled before the version check because they carry stamps of their own
        // and may change while the canvas batch does not.
        if (withMeshes)
        {
            var meshes = batch.Meshes;
            for (int i = 0; i < meshes.Count; i++)
            {
                var r = meshes[i].Renderer;
                if (!DrawnWithCanvas(r)) continue;
                UpdateMesh(r);
                if (r.sharedMaterial?.mainTexture is { } t) textures.Resolve(t);
            }
        }
        if (e.UploadedVersion == batch.Version) return;
        e.UploadedVersion = batch.Version;
        e.Gpu.Write(batch.Vertices, dynamic: true, locals: true);
        // Texture uploads also belong before the first draw.
        var segments = batch.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            // A nonzero GlId is used as the GPU texture directly; only 0 means there is an engine
            // texture to resolve.
            if (segments[i].Texture.GlId == 0) textures.Resolve(segments[i].Texture.Texture);
            if (segments[i].SoftMask is { } soft) textures.Resolve(soft.maskTexture);
        }
    }

    /// <summary>
    /// Draws the batch's segments in order with the canvas's meshes fitted in between. UploadCanvas
    /// must have run for the canvas this frame, since nothing is uploaded to its vertex buffer
    /// here.
    /// </summary>
    private void DrawCanvas(Canvas canvas)
    {
        if (ui == null) return;
        var e = CanvasEntryOf(canvas);
        var batch = e.Batch;
        // Only a canvas drawn over the scene draws its meshes; under any other they are scene objects.
        var meshes = batch.DrawsOver ? batch.Meshes : null;
        if (!e.Gpu.HasData && (meshes == null || meshes.Count == 0)) return;
        Stats.Canvases++;
        var p = ui;
        var mvp = canvas.transform.localToWorldMatrix * viewProjection;
        UseCanvasProgram(p, mvp);
        var segments = batch.Segments;
        // Marks the first mesh not yet drawn, which works because the meshes are taken in rising
        // BeforeSegment order. With values 0, 2, 2 and three segments the order is mesh 0,
        // segments 0 and 1, meshes 1 and 2, segment 2.
        int nextMesh = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            if (meshes != null && nextMesh < meshes.Count && meshes[nextMesh].BeforeSegment <= i)
            {
                nextMesh = DrawCanvasMeshes(meshes, nextMesh, i);
                // Drawing meshes binds other programs and turns culling on, so the canvas's own
                // state is set up again.
                UseCanvasProgram(p, mvp);
            }
            var s = segments[i];
            // Comes after the mesh check, so an empty segment does not hold back the meshes placed
            // before it.
            if (s.IndexCount <= 0) continue;
            var color = s.Material?.color ?? EngineColor.white;
            ShaderProgram.Set(p.Color, (Vector4)color);
            ShaderProgram.Set(p.ClipRect, s.Clip);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(s.Texture.GlId != 0 ? s.Texture.GlId : textures.Resolve(s.Texture.Texture));
            ShaderProgram.Set(p.SoftParams, s.SoftParams);
            // The mask goes on unit 1 and is bound only when there is one; SoftParams is sent for
            // each segment, so an earlier mask's settings do not carry over.
            if (s.SoftMask != null)
            {
                ShaderProgram.Set(p.SoftRect, s.SoftRect);
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(textures.Resolve(s.SoftMask.maskTexture));
                Rlgl.ActiveTextureSlot(0);
            }
            if (s.DrawsOver) Rlgl.DisableDepthTest();
            else Rlgl.EnableDepthTest();
            e.Gpu.DrawRange(s.FirstIndex, s.IndexCount);
            Stats.DrawCalls++;
            Stats.Triangles += s.IndexCount / 3;
        }
        // Draws the meshes that follow the last segment, which also covers a canvas that has
        // meshes and no segments.
        if (meshes != null) DrawCanvasMeshes(meshes, nextMesh, segments.Count);
        // Culling and the depth test go back to what the transparent pass expects for its next
        // item.
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private static void UseCanvasProgram(ShaderProgram p, Matrix4x4 mvp)
    {
        // Blend changes flush raylib's own batch, which unbinds programs: set them before binding ours.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableShader(p.Id);
        ShaderProgram.SetMatrix(p.Mvp, mvp);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Draws the canvas's meshes from <paramref name="from"/> that come before run <paramref name="beforeSegment"/>,
    /// with back faces culled (a raised edge's walls behind its face stay hidden) and without fog, as the interface
    /// round them; returns the index of the first mesh not drawn.
    /// </summary>
    private int DrawCanvasMeshes(List<CanvasMesh> meshes, int from, int beforeSegment)
    {
        // A hidden mesh is passed over but still counted, so the returned index moves on and
        // DrawCanvas does not offer it again.
        int i = from;
        Rlgl.EnableBackfaceCulling();
        for (; i < meshes.Count && meshes[i].BeforeSegment <= beforeSegment; i++)
        {
            var r = meshes[i].Renderer;
            if (DrawnWithCanvas(r)) DrawMesh(r, r.sharedMaterial, fog: false);
        }
        return i;
    }

    /// <summary>True when a mesh a canvas noted is still there to draw: alive, shown, on a layer the camera sees.</summary>
    private bool DrawnWithCanvas(MeshRenderer r) => r.IsVisible && camera != null && camera.IsLayerVisible(r.gameObject.layer);

    /// <summary>
    /// Written by UpdatePointerDot and read by DrawPointerDot in the same frame, since the buffer
    /// still holds the last dot when nothing is hit.
    /// </summary>
    private bool dotVisible;

    private void UpdatePointerDot(World world)
    {
        dotVisible = false;
        var hit = world.Service<UiEventSystem>().CurrentHit(PointerRay.MousePointer);
        if (hit is not { } h) return;
        // A warm soft dot a little in front of the panel, the same size on screen at any distance.
        var toCamera = cameraPosition - h.WorldPoint;
        float distance = toCamera.Length();
        // With the eye on the hit point there is no direction to normalise, and dividing by the
        // length would spoil the vertices.
        if (distance <= 1e-4f) return;
        // Moves the dot 0.01 units towards the eye. Its half size grows with distance, 0.018 at 2
        // units and 0.036 at 4, and perspective cancels that out.
        var centre = h.WorldPoint + toCamera / distance * 0.01f;
        float half = distance * 0.009f;
        var right = cameraRight * half;
        var up = cameraUp * half;
        Color32 c = new EngineColor(1f, 0.93f, 0.82f, 0.9f);
        var normal = new Vector3(0, 0, -1);
        dotCpu.Clear();
        dotCpu.Reserve(4, 6);
        int bl = dotCpu.Add(centre - right - up, new Vector2(0, 1), c, normal, Vector2.Zero);
        int tl = dotCpu.Add(centre - right + up, new Vector2(0, 0), c, normal, Vector2.Zero);
        int tr = dotCpu.Add(centre + right + up, new Vector2(1, 0), c, normal, Vector2.Zero);
        int br = dotCpu.Add(centre + right - up, new Vector2(1, 1), c, normal, Vector2.Zero);
        dotCpu.Quad(bl, tl, tr, br);
        dotGpu.Write(dotCpu, dynamic: true, locals: false);
        dotVisible = true;
    }

    private void DrawPointerDot()
    {
        // Sets the unlit uniforms itself, as there is no material. It leaves fog at zero, the
        // depth test off and culling off: RestoreState comes next, and the following frame writes
        // the fog again.
        if (unlit == null || !dotVisible) return;
        var p = unlit;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableShader(p.Id);
        ShaderProgram.Set(p.Color, Vector4.One);
        ShaderProgram.Set(p.Tint, Vector4.One);
        ShaderProgram.Set(p.UvTransform, new Vector4(1, 1, 0, 0));
        ShaderProgram.Set(p.FogToBlack, 0f);
        ShaderProgram.Set(p.FogParams, Vector4.Zero);
        ShaderProgram.SetMatrix(p.Mvp, viewProjection);
        ShaderProgram.SetMatrix(p.Model, Matrix4x4.Identity);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textures.SoftDot);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        dotGpu.DrawRange(0, dotGpu.IndexCount);
        Stats.DrawCalls++;
        Stats.Triangles += dotGpu.IndexCount / 3;
    }

    /// <summary>
    /// The enabled compositor layers, as the headset would lay them over the eye buffer, lowest composition depth
    /// first: an equirectangular layer as a sphere round the eye, a quad layer at its object's transform. The window
    /// shows the left eye, so the left rectangles are used.
    /// </summary>
    private void DrawOverlayLayers(World world)
    {
        // Layers are drawn as plain textured surfaces with the unlit program; without it none are
        // shown.
        if (unlit == null) return;
        layers.Clear();
        foreach (var layer in world.Service<VrRuntime>().Overlays)
            if (layer.isActiveAndEnabled && layer.TextureFor(OverlayLayer.LeftEye) != null) layers.Add(layer);
        if (layers.Count == 0) return;
        // List sorting is not stable, so layers with equal composition depth have no fixed order.
        layers.Sort((a, b) => a.CompositionDepth.CompareTo(b.CompositionDepth));
        var p = unlit;
        Rlgl.EnableShader(p.Id);
        ShaderProgram.Set(p.Color, Vector4.One);
        ShaderProgram.Set(p.Tint, Vector4.One);
        ShaderProgram.Set(p.FogToBlack, 0f);
        ShaderProgram.Set(p.FogParams, Vector4.Zero);
        // With neither depth test nor blending, each layer replaces what it covers, and a later
        // layer replaces an earlier one.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.ActiveTextureSlot(0);
        foreach (var layer in layers)
        {
            var src = layer.SourceRect(OverlayLayer.LeftEye);
            var dest = layer.DestinationRect(OverlayLayer.LeftEye);
            // The destination rectangle is the part of the surface the source fills: texture = src + (surface - dest) * src / dest.
            float sx = dest.width > 0 ? src.width / dest.width : 1f, sy = dest.height > 0 ? src.height / dest.height : 1f;
            // With the full source and a destination from 0.25 to 0.75, sx is 2 and the offset
            // -0.5: surface 0.25 maps to texture 0 and 0.75 to 1. An empty destination uses a
            // scale of 1 to avoid dividing by zero.
            ShaderProgram.Set(p.UvTransform, new Vector4(sx, sy, src.x - dest.x * sx, src.y - dest.y * sy));
            Matrix4x4 model;
            GpuMesh mesh;
            if (layer.Shape == OverlayShape.Equirect)
            {
                // Stays inside the far plane, so the sphere is not clipped away.
                float radius = camera!.farClipPlane * 0.45f;
                // Turned half round so the picture's centre is straight ahead and its seam behind the eye.
                model = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(cameraPosition);
                mesh = overlaySphere;
            }
            else
            {
                model = layer.transform.localToWorldMatrix;
                mesh = overlayQuad;
            }
            ShaderProgram.SetMatrix(p.Mvp, model * viewProjection);
            ShaderProgram.SetMatrix(p.Model, model);
            Rlgl.EnableTexture(textures.Resolve(layer.TextureFor(OverlayLayer.LeftEye)));
            mesh.DrawRange(0, mesh.IndexCount);
            Stats.DrawCalls++;
            Stats.Triangles += mesh.IndexCount / 3;
        }
        // The overlay canvases drawn next need blending, and culling and the depth test return to
        // the state the passes share.
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Gives raylib back the state its own drawing counts on: nothing bound, alpha blending, no
    /// depth test and its usual culling.
    /// </summary>
    private static void RestoreState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(3);
        Rlgl.DisableTextureCubemap();
        // Counts down so that unit 0 is the active one at the end.
        for (int slot = 2; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawFade(int w, int h)
    {
        var fade = Fade;
        if (fade == null) return;
        // The alpha is clamped first, so 1.4 covers the picture fully; at 0 or below nothing is
        // drawn or counted.
        float a = Math.Clamp(fade.CurrentAlpha, 0f, 1f);
        if (a <= 0f) return;
        Color32 c = fade.FadeColor.WithAlpha(a);
        Raylib.DrawRectangle(0, 0, w, h, new RlColor(c.r, c.g, c.b, c.a));
        Stats.DrawCalls++;
        Stats.Triangles += 2;
    }

    // ---- releasing -------------------------------------------------------------------------------------------

    /// <summary>Frees GPU copies whose data is gone: destroyed canvases and renderers, collected meshes, released textures.</summary>
    private void Sweep()
    {
        // Each kind of copy has its own sign of being gone: textures check themselves, meshes are
        // found by a dead weak reference, and particles, lines and canvases by an owner that is no
        // longer alive.
        textures.Sweep();
        for (int i = meshEntries.Count - 1; i >= 0; i--)
        {
            if (meshEntries[i].Source.TryGetTarget(out _)) continue;
            meshEntries[i].Gpu.Dispose();
            // The weak table needs no call here, since it loses a collected mesh by itself. Going
            // backwards keeps the remaining indices right.
            meshEntries.RemoveAt(i);
        }
        releaseScratch.Clear();
        foreach (var (owner, entry) in dynamics)
            if (!owner.IsAlive) releaseScratch.Add(owner);
        for (int i = 0; i < releaseScratch.Count; i++)
        {
            dynamics[releaseScratch[i]].Gpu.Dispose();
            dynamics.Remove(releaseScratch[i]);
        }
        releaseScratch.Clear();
        foreach (var (canvas, entry) in canvasEntries)
            if (!canvas.IsAlive) releaseScratch.Add(canvas);
        for (int i = 0; i < releaseScratch.Count; i++)
        {
            var c = (Canvas)releaseScratch[i];
            canvasEntries[c].Gpu.Dispose();
            canvasEntries.Remove(c);
        }
        releaseScratch.Clear();
    }

    /// <summary>
    /// Must run while raylib's window is still open, as it frees GPU objects. Meshes are freed
    /// through the list, which still reaches entries whose mesh was collected and has left the weak
    /// table.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshEntries) e.Gpu.Dispose();
        meshEntries.Clear();
        foreach (var (_, e) in dynamics) e.Gpu.Dispose();
        dynamics.Clear();
        foreach (var (_, e) in canvasEntries) e.Gpu.Dispose();
        canvasEntries.Clear();
        skySphere.Dispose();
        dotGpu.Dispose();
        overlaySphere.Dispose();
        overlayQuad.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        textures.Dispose();
        Text.Dispose();
        foreach (var p in programs) p?.Dispose();
    }
}
