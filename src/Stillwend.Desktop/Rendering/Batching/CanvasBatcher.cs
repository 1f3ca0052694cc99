using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend.Desktop.Rendering.Batching;

/// <summary>
/// Turns a canvas's graphics into a <see cref="CanvasBatch"/>: quads in canvas pixels, in sibling order, with canvas
/// group alpha, rect masks as clip rectangles and soft masks. Images carry their shape (half size and corner radius)
/// so the interface shader draws rounded corners with soft edges. Mesh renderers under the canvas are noted in the
/// same order (see <see cref="CanvasBatch.Meshes"/>).
/// </summary>
internal sealed class CanvasBatcher
{
    /// <summary>Pixels added round a shaped quad so its anti-aliased edge has room outside the rectangle.</summary>
    public const float EdgePad = 2f;

    /// <summary>A clip rectangle that clips nothing.</summary>
    public static readonly Vector4 NoClip = new(-1e9f, -1e9f, 1e9f, 1e9f);

    private static readonly Color ShadowColor = new(0.02f, 0.02f, 0.08f, 0.45f);

    private readonly IGlyphSource? glyphs;
    private readonly List<GlyphQuad> glyphScratch = new();
    private CanvasBatch batch = null!;
    private Matrix4x4 toCanvas;
    private bool logged;
    private bool runBroken;

    public CanvasBatcher(IGlyphSource? glyphs) => this.glyphs = glyphs;

    /// <summary>True when the batch still shows the canvas as it is.</summary>
    public bool IsCurrent(Canvas canvas, CanvasBatch b)
        => b.BuiltStamp == canvas.ChangeStamp
        && (glyphs == null || b.BuiltGlyphGeneration == glyphs.Generation)
        && b.MaterialsUnchanged();

    /// <summary>Rebuilds the batch when the canvas changed; true when it did.</summary>
    public bool Refresh(Canvas canvas, CanvasBatch b)
    {
        if (IsCurrent(canvas, b)) return false;
        Build(canvas, b);
        return true;
    }

    /// <summary>Builds the batch from the canvas now.</summary>
    public void Build(Canvas canvas, CanvasBatch b)
    {
        batch = b;
        b.Clear();
        b.BuiltStamp = canvas.ChangeStamp;
        b.BuiltGlyphGeneration = glyphs?.Generation ?? 0;
        b.Rebuilds++;
        b.Version++;
        Matrix4x4.Invert(canvas.transform.localToWorldMatrix, out toCanvas);
        runBroken = false;
        Walk(canvas.transform, 1f, NoClip, null, default, root: true);
        if (b.Overflowed && !logged)
        {
            logged = true;
            Stillwend.Engine.Logging.EngineLog.Warning($"Canvas '{canvas.name}' has more than {VertexBuffer.MaxVertices} interface vertices; the rest is not drawn");
        }
        batch = null!;
    }

    private void Walk(Transform t, float alpha, Vector4 clip, SoftMask? soft, Vector4 softRect, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        Mask? mask = null;
        SoftMask? softHere = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas when !root:
                    return; // a nested canvas draws its own batch
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Mask m when m.enabled:
                    mask = m;
                    break;
                case SoftMask s when s.enabled:
                    softHere = s;
                    break;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled) continue;
            if (mask != null && !mask.showMaskGraphic && ReferenceEquals(mask.gameObject, g.gameObject)) continue;
            Emit(g, alpha, clip, soft, softRect);
        }

        // A mesh takes its place in the hierarchy order: graphics after it start a run of their own.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer mesh) continue;
            batch.Meshes.Add(new CanvasMesh(mesh, batch.Segments.Count));
            runBroken = true;
        }

        if (t is RectTransform rt)
        {
            if (mask != null) clip = Intersect(clip, CanvasBounds(rt));
            if (softHere != null)
            {
                soft = softHere;
                softRect = CanvasBounds(rt);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, clip, soft, softRect, root: false);
    }

    /// <summary>The rectangle's bounds in canvas pixels.</summary>
    private Vector4 CanvasBounds(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix * toCanvas;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        return new Vector4(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    public static Vector4 Intersect(Vector4 a, Vector4 b)
        => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    private void Emit(Graphic g, float alpha, Vector4 clip, SoftMask? soft, Vector4 softRect)
    {
        if (g.transform is not RectTransform rt) return;
        var m = rt.localToWorldMatrix * toCanvas;
        var color = g.DrawColor;
        color.a *= alpha;
        if (color.a <= 0f) return;
        // The base material is noted too: a modifier makes its drawn material from it, so a change to it rebuilds.
        if (g.material != null) batch.NoteMaterial(g.material);
        var material = g.materialForRendering;
        if (material != null) batch.NoteMaterial(material);
        switch (g)
        {
            case Image image:
                EmitImage(image, material, m, color, clip, soft, softRect);
                break;
            case RawImage raw:
                EmitRawImage(raw, material, m, color, clip, soft, softRect);
                break;
            case Text text:
                EmitText(text, material, rt, m, color, clip, soft, softRect);
                break;
        }
    }

    /// <summary>Continues the last run when it has the same state, or starts a new one.</summary>
    private void Use(UiTexture texture, Material? material, Vector4 clip, SoftMask? soft, Vector4 softRect)
    {
        var segs = batch.Segments;
        int indexAt = batch.Vertices.IndexCount;
        if (segs.Count > 0 && !runBroken)
        {
            var last = segs[^1];
            if (last.Texture == texture && ReferenceEquals(last.Material, material) && last.Clip == clip
                && ReferenceEquals(last.SoftMask, soft) && (soft == null || last.SoftRect == softRect)
                && last.FirstIndex + last.IndexCount == indexAt)
                return;
        }
        var seg = new UiSegment { FirstIndex = indexAt, Texture = texture, Material = material, Clip = clip, SoftMask = soft, SoftRect = softRect };
        if (seg.DrawsOver) batch.DrawsOver = true;
        segs.Add(seg);
        runBroken = false;
    }

    /// <summary>Counts the indices written since the run began.</summary>
    private void Close()
    {
        var segs = batch.Segments;
        var last = segs[^1];
        last.IndexCount = batch.Vertices.IndexCount - last.FirstIndex;
        segs[^1] = last;
    }

    private void EmitImage(Image image, Material? material, Matrix4x4 m, Color color, Vector4 clip, SoftMask? soft, Vector4 softRect)
    {
        var sprite = image.sprite;
        var full = AspectRect(image);
        var drawn = image.DrawRect();
        if (drawn.width <= 0 || drawn.height <= 0) return;

        // The sprite's area of its texture; rows count from the top, as texture rows do.
        var uv = new Vector4(0, 0, 1, 1);
        var texture = UiTexture.White;
        if (sprite != null)
        {
            var tex = sprite.texture;
            var r = sprite.rect;
            uv = new Vector4(r.xMin / tex.width, r.yMin / tex.height, r.xMax / tex.width, r.yMax / tex.height);
            texture = new UiTexture(tex, 0);
        }
        // A fill shows the matching part of the picture; v runs down while y runs up.
        if (full.width > 0 && full.height > 0)
        {
            float u0 = Lerp(uv.X, uv.Z, (drawn.xMin - full.xMin) / full.width);
            float u1 = Lerp(uv.X, uv.Z, (drawn.xMax - full.xMin) / full.width);
            float v0 = Lerp(uv.Y, uv.W, (full.yMax - drawn.yMax) / full.height);
            float v1 = Lerp(uv.Y, uv.W, (full.yMax - drawn.yMin) / full.height);
            uv = new Vector4(u0, v0, u1, v1);
        }

        Use(texture, material, clip, soft, softRect);
        var corners = image.cornerColors;
        var shape = new Vector3(drawn.width * 0.5f, drawn.height * 0.5f, image.cornerRadius);
        var centre = drawn.center;
        bool sliced = image.type == ImageType.Sliced && sprite != null && sprite.border != Vector4.Zero;
        bool radial = image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360 && image.fillAmount < 1f;
        if (radial) EmitRadial(image, drawn, uv, m, color, corners, shape, centre, sprite == null || image.cornerRadius > 0 ? EdgePad : 0f);
        else if (sliced) EmitSliced(drawn, sprite!, uv, m, color, corners, shape, centre);
        else
        {
            float pad = sprite == null || image.cornerRadius > 0 ? EdgePad : 0f;
            EmitQuad(drawn, uv, m, color, corners, drawn, shape, centre, pad);
        }
        Close();
    }

    /// <summary>
    /// A radial fill as a fan of triangles from the centre to the sweep's outline, laid over the rectangle padded for
    /// the soft edge; each point takes the picture's matching place, so the shape and the picture stay whole.
    /// </summary>
    private void EmitRadial(Image image, RectF rect, Vector4 uv, Matrix4x4 m, Color color, Color[]? corners, Vector3 shape, Vector2 centre, float pad)
    {
        var padded = new RectF(rect.xMin - pad, rect.yMin - pad, rect.width + 2 * pad, rect.height + 2 * pad);
        Span<Vector2> outline = stackalloc Vector2[6];
        int n = Image.RadialFillOutline(padded, image.fillAmount, image.fillClockwise, outline);
        if (n < 2) return;
        var vb = batch.Vertices;
        if (!vb.Reserve(n + 1, (n - 1) * 3))
        {
            batch.Overflowed = true;
            return;
        }
        Vector2 Uv(Vector2 p) => new(Lerp(uv.X, uv.Z, (p.X - rect.xMin) / rect.width), Lerp(uv.W, uv.Y, (p.Y - rect.yMin) / rect.height));
        int hub = Vertex(vb, centre.X, centre.Y, Uv(centre).X, Uv(centre).Y, m, color, corners, rect, shape, centre);
        int previous = Vertex(vb, outline[0].X, outline[0].Y, Uv(outline[0]).X, Uv(outline[0]).Y, m, color, corners, rect, shape, centre);
        for (int i = 1; i < n; i++)
        {
            int next = Vertex(vb, outline[i].X, outline[i].Y, Uv(outline[i]).X, Uv(outline[i]).Y, m, color, corners, rect, shape, centre);
            vb.Triangle(hub, previous, next);
            previous = next;
        }
    }

    /// <summary>The image's rectangle after preserve-aspect, before the fill.</summary>
    private static RectF AspectRect(Image image)
    {
        var r = image.rectTransform.rect;
        var sprite = image.sprite;
        if (!image.preserveAspect || sprite == null || sprite.rect.height <= 0 || r.height <= 0) return r;
        float spriteAspect = sprite.rect.width / sprite.rect.height;
        if (spriteAspect > r.width / r.height)
        {
            float h = r.width / spriteAspect;
            return new RectF(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new RectF(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    private void EmitSliced(RectF rect, Sprite sprite, Vector4 uv, Matrix4x4 m, Color color, Color[]? corners, Vector3 shape, Vector2 centre)
    {
        // Border in sprite pixels: left, bottom, right, top; shrunk together when the rectangle is smaller.
        var b = sprite.border;
        float sx = b.X + b.Z > rect.width ? rect.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.height ? rect.height / (b.Y + b.W) : 1f;
        float s = MathF.Min(sx, sy);
        Span<float> xs = [rect.xMin, rect.xMin + b.X * s, rect.xMax - b.Z * s, rect.xMax];
        Span<float> ys = [rect.yMin, rect.yMin + b.Y * s, rect.yMax - b.W * s, rect.yMax];
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        float spriteW = sprite.rect.width, spriteH = sprite.rect.height;
        Span<float> us = [uv.X, uv.X + du * b.X / spriteW, uv.Z - du * b.Z / spriteW, uv.Z];
        // v runs from the top: the top border comes first.
        Span<float> vs = [uv.W, uv.W - dv * b.Y / spriteH, uv.Y + dv * b.W / spriteH, uv.Y];
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                var cell = new RectF(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                var cellUv = new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
                EmitQuad(cell, cellUv, m, color, corners, rect, shape, centre, 0f);
            }
    }

    /// <summary>
    /// Writes one quad: the cell of a rectangle with its texture coordinates (v min at the top edge), coloured by the
    /// corner colours interpolated over the whole rectangle, padded outward for the soft edge.
    /// </summary>
    private void EmitQuad(RectF cell, Vector4 uv, Matrix4x4 m, Color color, Color[]? corners, RectF whole, Vector3 shape, Vector2 centre, float pad)
    {
        var vb = batch.Vertices;
        if (!vb.Reserve(4, 6))
        {
            batch.Overflowed = true;
            return;
        }
        float x0 = cell.xMin - pad, x1 = cell.xMax + pad, y0 = cell.yMin - pad, y1 = cell.yMax + pad;
        float dudx = cell.width > 0 ? (uv.Z - uv.X) / cell.width : 0, dvdy = cell.height > 0 ? (uv.W - uv.Y) / cell.height : 0;
        float u0 = uv.X - dudx * pad, u1 = uv.Z + dudx * pad;
        float vTop = uv.Y - dvdy * pad, vBottom = uv.W + dvdy * pad;
        int bl = Vertex(vb, x0, y0, u0, vBottom, m, color, corners, whole, shape, centre);
        int tl = Vertex(vb, x0, y1, u0, vTop, m, color, corners, whole, shape, centre);
        int tr = Vertex(vb, x1, y1, u1, vTop, m, color, corners, whole, shape, centre);
        int br = Vertex(vb, x1, y0, u1, vBottom, m, color, corners, whole, shape, centre);
        vb.Quad(bl, tl, tr, br);
    }

    private static int Vertex(VertexBuffer vb, float x, float y, float u, float v, Matrix4x4 m, Color color, Color[]? corners, RectF whole, Vector3 shape, Vector2 centre)
    {
        var c = color;
        if (corners != null) c *= CornerColor(corners, whole, x, y);
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return vb.Add(p, new Vector2(u, v), c, shape, new Vector2(x - centre.X, y - centre.Y));
    }

    /// <summary>The corner colours (bottom left, top left, top right, bottom right) blended at a point of the rectangle.</summary>
    public static Color CornerColor(Color[] corners, RectF r, float x, float y)
    {
        float fx = r.width > 0 ? Math.Clamp((x - r.xMin) / r.width, 0f, 1f) : 0f;
        float fy = r.height > 0 ? Math.Clamp((y - r.yMin) / r.height, 0f, 1f) : 0f;
        var bottom = Color.LerpUnclamped(corners[0], corners[3], fx);
        var top = Color.LerpUnclamped(corners[1], corners[2], fx);
        return Color.LerpUnclamped(bottom, top, fy);
    }

    private void EmitRawImage(RawImage raw, Material? material, Matrix4x4 m, Color color, Vector4 clip, SoftMask? soft, Vector4 softRect)
    {
        var r = raw.rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var uvRect = raw.uvRect;
        var uv = new Vector4(uvRect.xMin, uvRect.yMin, uvRect.xMax, uvRect.yMax);
        var texture = raw.texture != null ? new UiTexture(raw.texture, 0) : UiTexture.White;
        Use(texture, material, clip, soft, softRect);
        EmitQuad(r, uv, m, color, null, r, new Vector3(r.width * 0.5f, r.height * 0.5f, 0f), r.center, 0f);
        Close();
    }

    private void EmitText(Text text, Material? material, RectTransform rt, Matrix4x4 m, Color color, Vector4 clip, SoftMask? soft, Vector4 softRect)
    {
        if (glyphs == null || text.text.Length == 0) return;
        glyphScratch.Clear();
        glyphs.Layout(text, rt.rect, glyphScratch);
        if (glyphScratch.Count == 0) return;
        if (text.shadow)
        {
            // A soft dark copy a little down and to the right keeps white text legible on light backgrounds.
            float off = MathF.Max(1f, text.fontSize * 0.05f);
            var shadow = ShadowColor;
            shadow.a *= color.a;
            EmitGlyphs(m, shadow, new Vector2(off, -off), clip, soft, softRect, material, tinted: false);
        }
        EmitGlyphs(m, color, Vector2.Zero, clip, soft, softRect, material, tinted: true);
    }

    private void EmitGlyphs(Matrix4x4 m, Color color, Vector2 offset, Vector4 clip, SoftMask? soft, Vector4 softRect, Material? material, bool tinted)
    {
        var noShape = new Vector3(0, 0, -1);
        var vb = batch.Vertices;
        for (int i = 0; i < glyphScratch.Count; i++)
        {
            var g = glyphScratch[i];
            Use(g.Texture, material, clip, soft, softRect);
            if (!vb.Reserve(4, 6))
            {
                batch.Overflowed = true;
                Close();
                return;
            }
            var c = tinted ? color * g.Tint : color.WithAlpha(color.a * g.Tint.a);
            var r = g.Rect;
            float x0 = r.xMin + offset.X, x1 = r.xMax + offset.X, y0 = r.yMin + offset.Y, y1 = r.yMax + offset.Y;
            int bl = vb.Add(Vector3.Transform(new Vector3(x0, y0, 0), m), new Vector2(g.Uv.X, g.Uv.W), c, noShape, Vector2.Zero);
            int tl = vb.Add(Vector3.Transform(new Vector3(x0, y1, 0), m), new Vector2(g.Uv.X, g.Uv.Y), c, noShape, Vector2.Zero);
            int tr = vb.Add(Vector3.Transform(new Vector3(x1, y1, 0), m), new Vector2(g.Uv.Z, g.Uv.Y), c, noShape, Vector2.Zero);
            int br = vb.Add(Vector3.Transform(new Vector3(x1, y0, 0), m), new Vector2(g.Uv.Z, g.Uv.W), c, noShape, Vector2.Zero);
            vb.Quad(bl, tl, tr, br);
            Close();
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
