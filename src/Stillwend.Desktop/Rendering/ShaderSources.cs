/*
 * Builds GLSL source text by joining constant strings at compile time, and lists the material
 * properties some of these programs read. Each program starts with Header, then takes any shared
 * pieces it needs, then its own body; Surface already begins with Common, so joining both would
 * declare the same uniforms and functions twice. A vertex and a fragment text fit together only if
 * the outputs of the first cover the inputs the second reads. Uniform names are the contract with
 * ShaderProgram, which looks them up by string: a name that differs yields -1, and its setters
 * skip that silently.
 */
using System.Numerics;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs. Every fragment shader ends in the same fog and picture adjustment (brightness, contrast,
/// colour lookup), so the post effect needs no full-screen pass and multisampling stays on.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// GLSL lets only comments and white space stand before the version directive, so this has to
    /// come first in each program. The newline is needed as well: a directive runs to the end of
    /// its line, and the raw string joined after it starts directly with its first word, which
    /// would otherwise land in the directive and stop the program from compiling. The empty line
    /// that ends each shared piece likewise keeps the next one on a line of its own, as a raw
    /// string drops the line break before its closing quotes.
    /// </summary>
    private const string Header = "#version 330\n";

    /// <summary>Fog and the post effect, shared by every fragment shader.</summary>
    private const string Common = """
        uniform vec4 postParams;   // brightness, contrast, lookup blend, lookup on
        uniform sampler2D texture2; // colour lookup strip: 16 slices of 16x16, blue picks the slice, green rises up
        uniform vec4 fogParams;    // mode (0 none, 1 linear, 2 exponential, 3 exponential squared), density, start, end
        uniform vec3 fogColor;
        uniform vec3 cameraPos;

        vec3 applyPost(vec3 c)
        {
            c *= postParams.x;
            c = clamp((c - 0.5) * postParams.y + 0.5, 0.0, 1.0);
            if (postParams.w > 0.5)
            {
                float b = c.b * 15.0;
                float s0 = floor(b);
                float s1 = min(s0 + 1.0, 15.0);
                float x = c.r * 15.0 + 0.5;
                float y = (15.0 - c.g * 15.0 + 0.5) / 16.0;
                vec3 a = texture(texture2, vec2((s0 * 16.0 + x) / 256.0, y)).rgb;
                vec3 d = texture(texture2, vec2((s1 * 16.0 + x) / 256.0, y)).rgb;
                c = mix(c, mix(a, d, b - s0), postParams.z);
            }
            return c;
        }

        float fogFactor(vec3 world)
        {
            if (fogParams.x < 0.5) return 1.0;
            float d = distance(world, cameraPos);
            if (fogParams.x < 1.5) return clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            if (fogParams.x < 2.5) return exp(-fogParams.y * d);
            float k = fogParams.y * d;
            return exp(-k * k);
        }

        """;

    /// <summary>
    /// Wind for the mesh vertex shaders: plants lean and swing about their foot. The sway grows with the square of the
    /// height above the foot (the second UVs' y, or else the object's origin) up to wind.y metres, so the foot stays
    /// put; neighbours swing out of step.
    /// </summary>
    private const string Wind = """
        uniform vec4 wind; // sway in metres (0: none), height of full sway, speed in radians a second, time in seconds
        uniform float windFoot; // 1: a vertex's height above its foot is the y of its second UVs

        vec3 windSway(float height, vec3 world)
        {
            if (wind.x <= 0.0) return world;
            float w = clamp(height / max(wind.y, 0.0001), 0.0, 1.0);
            w *= w;
            float phase = wind.w * wind.z + world.x * 0.21 + world.z * 0.13;
            float along = sin(phase) + 0.35 * sin(phase * 2.3 + 1.7);
            float across = 0.5 * sin(phase * 0.77 + 2.1);
            return world + vec3(along, 0.0, across) * (wind.x * w);
        }

        """;

    /// <summary>
    /// Takes one of two ways to the screen position. With wind.x at 0 or below it multiplies by
    /// mvp; otherwise the vertex is moved in world space, where mvp no longer applies because it
    /// already contains the model transform, so viewProjection finishes the job. fragWorld is
    /// overwritten with the swayed point, so fog and lights follow the moving plant, while the
    /// normal stays unbent. With wind.y at 2, a height of 1 gives (1/2) squared, a quarter of the
    /// full sway, and heights from 2 up give all of it. MeshInstancedVertex repeats these steps, so
    /// change both together.
    /// </summary>
    public const string MeshVertex = Header + Wind + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 viewProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // scale xy, offset zw
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            if (wind.x > 0.0)
            {
                fragWorld = windSway(windFoot > 0.5 ? vertexTexCoord2.y : vertexPosition.y, fragWorld);
                gl_Position = viewProjection * vec4(fragWorld, 1.0);
            }
            else gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Attribute locations of the per-object matrices of an instanced draw: four columns each.</summary>
    public const int InstanceModelLocation = 8, InstanceNormalLocation = 12;

    /// <summary>
    /// <see cref="MeshVertex"/> for many objects in one draw: each instance brings its model and normal matrices as
    /// attributes, and the view-projection comes once.
    /// </summary>
    public const string MeshInstancedVertex = Header + Wind + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat4 instanceNormal;
        uniform mat4 viewProjection;
        uniform vec4 uvTransform; // scale xy, offset zw
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            world.xyz = windSway(windFoot > 0.5 ? vertexTexCoord2.y : vertexPosition.y, world.xyz);
            fragWorld = world.xyz;
            fragNormal = mat3(instanceNormal) * vertexNormal;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Lights the texel in world space, then fogs it, then applies the picture adjustment, so the
    /// fog colour is adjusted too. The sun direction is negated since it points away from the sun,
    /// and its length scales the sunlight because it is not normalised here. A point light falls
    /// off as the square of a linear ramp: with range 10 and distance 5, att is 0.5 and a quarter
    /// of the colour arrives; from 10 on, nothing. The small minimums avoid dividing by zero.
    /// pointCount must stay within 0 to 4, the size of the arrays. Alpha stays unlit.
    /// </summary>
    public const string LitFragment = Header + Common + """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec4 uTint;
        uniform vec3 ambient;
        uniform vec3 sunDirection; // the way the light travels
        uniform vec3 sunColor;
        uniform vec4 pointPosition[4]; // xyz position, w range
        uniform vec4 pointColor[4];
        uniform int pointCount;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * uTint * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i].xyz - fragWorld;
                float dist = length(d);
                float att = clamp(1.0 - dist / max(pointPosition[i].w, 0.0001), 0.0, 1.0);
                light += pointColor[i].rgb * att * att * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            vec3 c = mix(fogColor, base.rgb * light, fogFactor(fragWorld));
            finalColor = vec4(applyPost(c), base.a);
        }
        """;

    /// <summary>
    /// Skips lighting, so fragNormal is declared to match the vertex outputs but not read. Fog
    /// pulls the colour towards a target that fogToBlack chooses: 0 gives fogColor, 1 gives black,
    /// because a distant additive surface has to add less light, not a patch of fog. Linear fog
    /// from 10 to 30 gives a factor of 0.5 at distance 20, so a red of 0.8 falls to 0.4 with
    /// fogToBlack at 1, or becomes 0.7 with it at 0 and a fogColor red of 0.6. With fog mode 0 the
    /// factor is 1 and the target has no effect.
    /// </summary>
    public const string UnlitFragment = Header + Common + """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec4 uTint;
        uniform float fogToBlack; // additive blending fades into nothing, not into the fog colour
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * uTint * fragColor;
            vec3 target = mix(fogColor, vec3(0.0), fogToBlack);
            vec3 c = mix(target, base.rgb, fogFactor(fragWorld));
            finalColor = vec4(applyPost(c), base.a);
        }
        """;

    /// <summary>
    /// Uses the raw vertex position as the view direction, which is right only when the mesh
    /// surrounds its own origin and mvp places that origin at the eye. The direction is passed on
    /// without normalising: positions interpolate linearly over a flat face and so stay exact,
    /// whereas unit vectors would bend between the corners; the sky fragments normalise per pixel.
    /// Between the corners (1, 1, 1) and (1, -1, 1), for example, the midpoint is (1, 0, 1), a
    /// level direction. As fragDirection is the only output, shaders that read fragWorld cannot
    /// follow it.
    /// </summary>
    public const string SkyVertex = Header + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDirection;

        void main()
        {
            fragDirection = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Blends by the y of the unit direction: 0 at the horizon, 1 straight up, -1 straight down.
    /// Both branches give skyHorizon at 0, so they meet without a seam, and the split keeps the
    /// base of pow from going negative, where GLSL leaves it undefined. Exponents below 1 make the
    /// colour leave the horizon quickly: at y = 0.25 the upper half is already about 47% skyTop,
    /// and at y = -0.25 the lower half about 54% skyBottom. The environment function of
    /// ReflectionFragment repeats this blend, so change the exponents in both, or reflections stop
    /// matching the sky.
    /// </summary>
    public const string SkyGradientFragment = Header + Common + """
        in vec3 fragDirection;
        uniform vec4 skyTop;
        uniform vec4 skyHorizon;
        uniform vec4 skyBottom;
        out vec4 finalColor;

        void main()
        {
            float y = normalize(fragDirection).y;
            vec3 c = y >= 0.0 ? mix(skyHorizon.rgb, skyTop.rgb, pow(y, 0.55)) : mix(skyHorizon.rgb, skyBottom.rgb, pow(-y, 0.45));
            // A little noise below one step of 8-bit colour keeps the slow gradient free of bands.
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            c += (noise - 0.5) / 255.0;
            finalColor = vec4(applyPost(c), 1.0);
        }
        """;

    /// <summary>
    /// Turns the lookup direction and not the cube, so the picture turns the opposite way. With
    /// skyRotation at a quarter turn, sine is 1 and cosine 0, and the direction (1, 0, 0) becomes
    /// (0, 0, -1): looking along +x shows what the cube map holds at -z. The y stays as it is, so
    /// the horizon remains level. ShaderProgram gives cubeMap slot 3, since one slot cannot serve a
    /// cube and a 2D sampler in the same draw. Uniforms start at zero in OpenGL, so an unset uTint
    /// blanks the picture.
    /// </summary>
    public const string SkyCubeFragment = Header + Common + """
        in vec3 fragDirection;
        uniform samplerCube cubeMap;
        uniform float skyRotation; // radians about the vertical axis
        uniform vec4 uTint;
        out vec4 finalColor;

        void main()
        {
            vec3 d = normalize(fragDirection);
            float s = sin(skyRotation), c = cos(skyRotation);
            d = vec3(c * d.x + s * d.z, d.y, -s * d.x + c * d.z);
            finalColor = vec4(applyPost(texture(cubeMap, d).rgb * uTint.rgb), 1.0);
        }
        """;

    /// <summary>
    /// Reuses mesh attributes to carry each shape, so the normal here is no direction and must not
    /// be normalised. A box 100 by 40 with radius 8 needs (50, 20, 8) as the normal of all its
    /// vertices, so that interpolation leaves it constant, and second UVs from (-50, -20) to (50,
    /// 20). fragCanvas is the position before mvp, and UiFragment compares it with clipRect and
    /// softRect: vertices therefore have to be in the same canvas pixels as those rectangles, and
    /// moving a shape through mvp would leave its clipping behind. UVs pass through without a
    /// uvTransform.
    /// </summary>
    public const string UiVertex = Header + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;   // shape: half width, half height, corner radius (below 0: none)
        in vec2 vertexTexCoord2; // position from the shape's centre
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragShape;
        out vec2 fragLocal;
        out vec2 fragCanvas;

        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexNormal;
            fragLocal = vertexTexCoord2;
            fragCanvas = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Multiplies alpha by coverage from the shape, the clip and the soft mask, in turn. roundBox
    /// is negative inside and 0 on the edge: for half size (50, 20) and radius 8 it gives -20 at
    /// the centre and 0 at (50, 0). Dividing by fwidth turns that into pixels, so coverage is 0.5
    /// on the edge and full half a pixel inside. Unrotated and at one canvas unit a pixel, the
    /// clip's two widths sum to 2, so its edge fades over two pixels. clipRect has no off switch,
    /// so unclipped shapes need it set as well.
    /// </summary>
    public const string UiFragment = Header + Common + """
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragShape;
        in vec2 fragLocal;
        in vec2 fragCanvas;
        uniform sampler2D texture0;
        uniform sampler2D texture1; // soft mask
        uniform vec4 uColor;
        uniform vec4 clipRect;   // canvas pixels: x min, y min, x max, y max
        uniform vec4 softRect;
        uniform vec3 softParams; // on, fade, flip
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor * uColor;
            if (fragShape.z >= 0.0)
            {
                float r = min(fragShape.z, min(fragShape.x, fragShape.y));
                float d = roundBox(fragLocal, fragShape.xy, r);
                c.a *= clamp(0.5 - d / max(fwidth(d), 0.0001), 0.0, 1.0);
            }
            vec2 lo = fragCanvas - clipRect.xy;
            vec2 hi = clipRect.zw - fragCanvas;
            float e = min(min(lo.x, lo.y), min(hi.x, hi.y));
            c.a *= clamp(0.5 + e / max(fwidth(fragCanvas.x) + fwidth(fragCanvas.y), 0.0001), 0.0, 1.0);
            if (softParams.x > 0.5)
            {
                vec2 uv = (fragCanvas - softRect.xy) / max(softRect.zw - softRect.xy, vec2(0.0001));
                uv.y = softParams.z > 0.5 ? uv.y : 1.0 - uv.y;
                vec4 m = texture(texture1, clamp(uv, 0.0, 1.0));
                float inside = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0);
                float k = m.a * dot(m.rgb, vec3(0.299, 0.587, 0.114)) * inside;
                c.a *= mix(1.0, k, clamp(softParams.y, 0.0, 1.0));
            }
            if (c.a <= 0.002) discard;
            finalColor = vec4(applyPost(c.rgb), c.a);
        }
        """;

    // ---- the scene's material shaders ------------------------------------------------------------------------

    /// <summary>
    /// The vertex shader of the material shaders: like <see cref="MeshVertex"/> without wind, and also handing on the
    /// mesh's own UVs (for second textures with their own scale and offset) and the position in the object's frame.
    /// </summary>
    public const string SurfaceVertex = Header + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // scale xy, offset zw
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec2 fragUv0;
        out vec3 fragLocal;
        out vec4 fragColor;

        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv0 = vertexTexCoord;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragLocal = vertexPosition;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The inputs and helpers every material fragment shader shares: fog (to black when adding light) and noise.</summary>
    private const string Surface = Common + """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec2 fragUv0;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 uColor;
        uniform vec4 uTint;
        uniform float fogToBlack;
        uniform float time;
        out vec4 finalColor;

        vec3 fogged(vec3 c)
        {
            return mix(mix(fogColor, vec3(0.0), fogToBlack), c, fogFactor(fragWorld));
        }

        // Smooth value noise in 0..1, and three octaves of it.
        float hash3(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise3(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash3(i), hash3(i + vec3(1, 0, 0)), f.x), mix(hash3(i + vec3(0, 1, 0)), hash3(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash3(i + vec3(0, 0, 1)), hash3(i + vec3(1, 0, 1)), f.x), mix(hash3(i + vec3(0, 1, 1)), hash3(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        float fbm3(vec3 p)
        {
            return 0.5 * noise3(p) + 0.3 * noise3(p * 2.03 + 7.1) + 0.2 * noise3(p * 4.01 + 3.7);
        }

        // A second texture repeated whatever its own wrapping, without a seam where the coordinates wrap.
        vec4 tiled(sampler2D s, vec2 uv)
        {
            return textureGrad(s, fract(uv), dFdx(uv), dFdy(uv));
        }

        // Below one step of 8-bit colour, so slow gradients show no bands.
        float dither()
        {
            return (fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5) / 255.0;
        }

        """;

    /// <summary>
    /// A wave layer of a shore strip: the picture (scrolled and stretched by its offset and scale) under a soft mask
    /// with its own offset, broken up by a slow pattern that drifts with the base matrix; the colour's alpha fades it.
    /// </summary>
    public const string WavesFragment = Header + Surface + """
        uniform vec4 cutoutTransform; // scale xy, offset zw
        uniform float hasCutout;
        uniform mat4 wavesBase;      // world position to the drifting base pattern

        void main()
        {
            vec4 foam = texture(texture0, fragUv) * fragColor;
            vec4 m = hasCutout > 0.5 ? tiled(texture1, fragUv0 * cutoutTransform.xy + cutoutTransform.zw) : vec4(1.0);
            float mask = m.a * dot(m.rgb, vec3(0.299, 0.587, 0.114));
            vec3 b = (wavesBase * vec4(fragWorld, 1.0)).xyz;
            float pattern = smoothstep(0.25, 0.8, fbm3(b * 6.0));
            // The strip's own edges fade, so a layer never ends in a line.
            vec2 e = smoothstep(vec2(0.0), vec2(0.06, 0.18), fragUv0) * smoothstep(vec2(1.0), vec2(0.94, 0.82), fragUv0);
            float a = foam.a * mask * mix(0.55, 1.0, pattern) * uColor.a * uTint.a * e.x * e.y;
            vec3 c = foam.rgb * uColor.rgb * uTint.rgb * mix(0.85, 1.05, pattern);
            finalColor = vec4(applyPost(fogged(c) + dither()), a);
        }
        """;

    /// <summary>The picture tinted by its colour, modulated by a scrolled streak layer: falling water, glints.</summary>
    public const string StreaksFragment = Header + Surface + """
        uniform vec4 flakesTransform; // scale xy, offset zw
        uniform float hasFlakes;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * uTint * fragColor;
            vec4 streak = hasFlakes > 0.5 ? tiled(texture1, fragUv0 * flakesTransform.xy + flakesTransform.zw) : vec4(1.0);
            vec3 c = base.rgb * streak.rgb;
            finalColor = vec4(applyPost(fogged(c) + dither()), base.a * streak.a);
        }
        """;

    /// <summary>The dissolve: the picture eaten away through noise as the amount rises, a soft glow along the edge.</summary>
    public const string DissolveFragment = Header + Surface + """
        uniform float dissolveAmount; // 0 solid .. 1 gone
        uniform float hasNoise;
        uniform vec4 edgeColor;
        uniform float edgeWidth;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * uTint * fragColor;
            // A soft pearl rather than a flat disc: the surface dims a little as it turns away from the eye.
            float facing = clamp(dot(normalize(fragNormal), normalize(cameraPos - fragWorld)), 0.0, 1.0);
            base.rgb *= mix(0.6, 1.0, facing);
            // The built-in noise gathers round its middle: spread it over 0..1 so the amount moves evenly.
            float n = hasNoise > 0.5 ? texture(texture1, fragUv0).r : clamp((fbm3(fragLocal * 5.0) - 0.22) / 0.56, 0.0, 1.0);
            float amount = clamp(dissolveAmount, 0.0, 1.0);
            float w = max(edgeWidth, 0.005);
            // The threshold runs a little past both ends, so 0 shows everything and 1 nothing.
            float t = mix(-w, 1.0 + w, amount);
            float aa = max(fwidth(n), 0.002);
            float shown = smoothstep(t - aa, t + aa, n);
            float edge = (1.0 - smoothstep(t, t + w, n)) * smoothstep(0.0, 0.05, amount) * smoothstep(1.0, 0.9, amount);
            edge *= edge;
            vec3 c = base.rgb + edgeColor.rgb * edgeColor.a * edge;
            float a = base.a * shown;
            if (a <= 0.002) discard;
            finalColor = vec4(applyPost(fogged(c)), a);
        }
        """;

    /// <summary>
    /// The box-projected reflection: the view reflected on the (bump-waved) surface is followed to the walls of the
    /// reflection box and the cube map looked up from the capture point towards that hit; "_FRI_INNER" looks into the
    /// box instead. Without a cube map the scene's gradient sky is reflected.
    /// </summary>
    public const string ReflectionFragment = Header + Surface + """
        uniform samplerCube cubeMap;
        uniform float hasCube;
        uniform mat4 matModelInverse;
        uniform vec3 friCenter;
        uniform vec3 friSize;   // half extents of the box
        uniform vec3 friPos;    // where the cube map was captured
        uniform float friRoughness;
        uniform vec3 friForwardAxis;
        uniform float hasBump;
        uniform float friBumpScale, friBumpIntensity, friBump2Scale, friBump2Intensity;
        uniform vec4 friBumpSpeed, friBump2Speed;
        uniform float kwBump, kwBump2, kwOrderXyz, kwLocal, kwInner, kwObjectSpace;
        uniform vec4 skyTop, skyHorizon, skyBottom;

        vec3 bumpAt(vec2 uv)
        {
            vec3 t = tiled(texture1, uv).rgb * 2.0 - 1.0;
            return kwOrderXyz > 0.5 ? t : t.xzy;
        }

        vec3 environment(vec3 d)
        {
            if (hasCube > 0.5) return texture(cubeMap, d).rgb;
            float y = normalize(d).y;
            return y >= 0.0 ? mix(skyHorizon.rgb, skyTop.rgb, pow(y, 0.55)) : mix(skyHorizon.rgb, skyBottom.rgb, pow(-y, 0.45));
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * uTint * fragColor;
            vec3 view = normalize(fragWorld - cameraPos);
            // A two-sided surface seen from behind reflects on the side that faces the eye.
            vec3 n = normalize(fragNormal);
            if (dot(n, view) > 0.0) n = -n;
            vec3 axis = dot(friForwardAxis, friForwardAxis) > 0.25 ? normalize(friForwardAxis) : vec3(0.0, 1.0, 0.0);
            if (kwBump > 0.5 && hasBump > 0.5)
            {
                vec3 d = bumpAt(fragUv0 * friBumpScale + friBumpSpeed.xy * time * 0.05) * friBumpIntensity;
                if (kwBump2 > 0.5) d += bumpAt(fragUv0 * friBump2Scale + friBump2Speed.xy * time * 0.05 + 0.37) * friBump2Intensity;
                // Waves smaller than a pixel would only glitter: they calm down with the distance.
                float calm = 1.0 / (1.0 + 0.08 * distance(fragWorld, cameraPos));
                n = normalize(n + (d - dot(d, axis) * axis) * calm);
            }
            vec3 ray = kwInner > 0.5 ? view : reflect(view, n);
            vec3 p = fragWorld;
            if (kwObjectSpace > 0.5)
            {
                p = fragLocal;
                ray = normalize(mat3(matModelInverse) * ray);
            }
            vec3 dir = ray;
            if (kwLocal > 0.5)
            {
                // The far wall of the box along the ray, as seen from inside it.
                vec3 safe = vec3(abs(ray.x) < 1e-5 ? 1e-5 : ray.x, abs(ray.y) < 1e-5 ? 1e-5 : ray.y, abs(ray.z) < 1e-5 ? 1e-5 : ray.z);
                vec3 t1 = (friCenter + friSize - p) / safe;
                vec3 t2 = (friCenter - friSize - p) / safe;
                vec3 tf = max(t1, t2);
                float far = max(min(min(tf.x, tf.y), tf.z), 0.0);
                dir = p + ray * far - friPos;
            }
            vec3 r = environment(dir);
            if (friRoughness > 0.0)
            {
                // A few taps round the direction stand in for a blurred level of the cube map.
                vec3 u = normalize(cross(abs(dir.y) < 0.9 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0), dir));
                vec3 v = cross(dir, u);
                float k = length(dir) * 0.03 * friRoughness;
                r = (r + environment(dir + u * k) + environment(dir - u * k) + environment(dir + v * k) + environment(dir - v * k)) * 0.2;
            }
            vec3 c = r * base.rgb;
            finalColor = vec4(applyPost(fogged(c) + dither()), base.a);
        }
        """;

    /// <summary>The values the scattering shaders share: the planet's frame, its radii, and the model's terms.</summary>
    private const string Scattering = """
        uniform vec3 v3LightPos;      // towards the sun
        uniform vec3 v3InvWavelength;
        uniform vec3 v3Translate;     // the planet's centre
        uniform float fOuterRadius, fOuterRadius2, fInnerRadius, fInnerRadius2;
        uniform float fKrESun, fKmESun, fKr4PI, fKm4PI;
        uniform float fScale, fScaleDepth, fScaleOverScaleDepth, fHdrExposure;
        uniform float g, g2, bleeding;
        const int samples = 5;

        float scaleOf(float fCos)
        {
            float x = 1.0 - fCos;
            return fScaleDepth * exp(-0.00287 + x * (0.459 + x * (3.83 + x * (-6.80 + x * 5.25))));
        }

        // The view ray to this pixel's point, both taken to the sphere of the radius about the planet's centre: the
        // drawn sphere's own size does not matter.
        void viewRay(float radius, out vec3 pos, out vec3 cam, out float camHeight2, out vec3 ray, out float far)
        {
            vec3 rel = fragWorld - v3Translate;
            float k = radius / max(length(rel), 1e-5);
            pos = rel * k;
            cam = (cameraPos - v3Translate) * k;
            camHeight2 = dot(cam, cam);
            ray = pos - cam;
            far = length(ray);
            ray /= max(far, 1e-5);
        }

        // Where a ray from outside first meets the sphere of radius squared r2 (0 when the start is inside).
        float nearIntersection(vec3 pos, vec3 ray, float distance2, float r2)
        {
            float b = 2.0 * dot(pos, ray);
            float c = distance2 - r2;
            float det = max(0.0, b * b - 4.0 * c);
            return max(0.0, 0.5 * (-b - sqrt(det)));
        }

        """;

    /// <summary>
    /// The atmosphere's glow seen through the sky sphere's back faces, from space or from inside the air, worked out per
    /// pixel.
    /// </summary>
    public const string ScatteringSkyFragment = Header + Surface + Scattering + """
        void main()
        {
            vec3 pos, cam, ray;
            float camHeight2, far;
            viewRay(fOuterRadius, pos, cam, camHeight2, ray, far);
            float camHeight = sqrt(camHeight2);
            vec3 start;
            float startOffset;
            if (camHeight > fOuterRadius)
            {
                float near = nearIntersection(cam, ray, camHeight2, fOuterRadius2);
                start = cam + ray * near;
                far -= near;
                float startAngle = dot(ray, start) / fOuterRadius;
                startOffset = exp(-1.0 / fScaleDepth) * scaleOf(startAngle);
            }
            else
            {
                start = cam;
                float startAngle = dot(ray, start) / max(camHeight, 1e-5);
                startOffset = exp(fScaleOverScaleDepth * (fInnerRadius - camHeight)) * scaleOf(startAngle);
            }
            float sampleLength = far / float(samples);
            float scaledLength = sampleLength * fScale;
            vec3 sampleRay = ray * sampleLength;
            vec3 point = start + sampleRay * 0.5;
            vec3 front = vec3(0.0);
            for (int i = 0; i < samples; i++)
            {
                // A ray that passes below the ground is taken along the ground, not through the rock.
                float height = max(length(point), fInnerRadius);
                float depth = exp(fScaleOverScaleDepth * (fInnerRadius - height));
                float lightAngle = dot(v3LightPos, point) / height;
                float cameraAngle = dot(ray, point) / height;
                float scatter = startOffset + depth * (scaleOf(lightAngle) - scaleOf(cameraAngle));
                vec3 attenuate = exp(-clamp(scatter, 0.0, 50.0) * (v3InvWavelength * fKr4PI + fKm4PI));
                front += attenuate * (depth * scaledLength);
                point += sampleRay;
            }
            vec3 primary = front * (v3InvWavelength * fKrESun);
            vec3 secondary = front * fKmESun;
            vec3 toCamera = cam - pos;
            float cosAngle = dot(v3LightPos, toCamera) / max(length(toCamera), 1e-5);
            float miePhase = 1.5 * ((1.0 - g2) / (2.0 + g2)) * (1.0 + cosAngle * cosAngle) / pow(max(1.0 + g2 - 2.0 * g * cosAngle, 1e-4), 1.5);
            vec3 c = primary + miePhase * secondary;
            c = 1.0 - exp(-fHdrExposure * c);
            c *= uColor.rgb * uTint.rgb;
            finalColor = vec4(applyPost(fogged(c) + dither()), 1.0);
        }
        """;

    /// <summary>The planet's surface (its picture and colour) lit by the sun through the air, with the air's own glow over it.</summary>
    public const string ScatteringGroundFragment = Header + Surface + Scattering + """
        uniform vec3 ambient;

        void main()
        {
            vec3 pos, cam, ray;
            float camHeight2, far;
            viewRay(fInnerRadius, pos, cam, camHeight2, ray, far);
            float camHeight = sqrt(camHeight2);
            vec3 start;
            float depth;
            if (camHeight > fOuterRadius)
            {
                float near = nearIntersection(cam, ray, camHeight2, fOuterRadius2);
                start = cam + ray * near;
                far -= near;
                depth = exp(fScaleOverScaleDepth * (fInnerRadius - fOuterRadius));
            }
            else
            {
                start = cam;
                depth = exp(fScaleOverScaleDepth * (fInnerRadius - camHeight));
            }
            float cameraAngle = dot(-ray, pos) / length(pos);
            float lightAngle = dot(v3LightPos, pos) / length(pos);
            float cameraScale = scaleOf(cameraAngle);
            float lightScale = scaleOf(lightAngle);
            float cameraOffset = depth * cameraScale;
            float temp = lightScale + cameraScale;
            float sampleLength = far / float(samples);
            float scaledLength = sampleLength * fScale;
            vec3 sampleRay = ray * sampleLength;
            vec3 point = start + sampleRay * 0.5;
            vec3 front = vec3(0.0);
            vec3 attenuate = vec3(1.0);
            for (int i = 0; i < samples; i++)
            {
                float height = max(length(point), fInnerRadius);
                float d = exp(fScaleOverScaleDepth * (fInnerRadius - height));
                float scatter = d * temp - cameraOffset;
                attenuate = exp(-clamp(scatter, 0.0, 50.0) * (v3InvWavelength * fKr4PI + fKm4PI));
                front += attenuate * (d * scaledLength);
                point += sampleRay;
            }
            vec3 air = front * (v3InvWavelength * fKrESun + fKmESun);
            vec4 surface = texture(texture0, fragUv) * uColor * uTint * fragColor;
            // The sunlit ground turns away from the sun towards its edge; the night side keeps a little of the scene's light.
            float facing = max(dot(normalize(pos), v3LightPos), 0.0);
            vec3 c = air + surface.rgb * (attenuate * bleeding * mix(0.35, 1.0, facing) + ambient * 0.35);
            c = 1.0 - exp(-fHdrExposure * c);
            finalColor = vec4(applyPost(fogged(c) + dither()), surface.a);
        }
        """;

    // ---- the material properties each of them reads ----------------------------------------------------------

    private static PropertyUniform F(string property, string uniform, float fallback = 0f)
        => new(property, PropertyKind.Float, uniform) { Fallback = new Vector4(fallback) };

    /// <summary>
    /// Describes a property for a GLSL uniform declared as vec3. The kind has to match that
    /// declaration: OpenGL rejects a vec4 upload to a vec3 uniform and keeps the old value, so a
    /// vec4 such as friBumpSpeed is listed with PropertyKind.Vector instead. Fallback is a Vector4
    /// whatever the kind, so the three numbers go into x, y and z while w stays 0: friSize with its
    /// three ones yields (1, 1, 1, 0). The zero defaults suit a position, but a box of size 0 has
    /// no extent.
    /// </summary>
    private static PropertyUniform V3(string property, string uniform, float x = 0f, float y = 0f, float z = 0f)
        => new(property, PropertyKind.Vector3, uniform) { Fallback = new Vector4(x, y, z, 0f) };

    /// <summary>
    /// Describes a keyword that reaches the shader as a float, 1 or 0, which the GLSL tests with
    /// &gt; 0.5. One compiled program thus serves each combination of keywords by branching, with
    /// no variant to compile for each. With "_FRI_INNER" enabled, for instance, kwInner is 1 and
    /// ReflectionFragment follows the view ray itself instead of its reflection. No Fallback is
    /// set, so it is all zeros, which the shader reads as off. Keywords may depend on each other
    /// there: kwBump2 does nothing unless kwBump is on and a bump texture is present.
    /// </summary>
    private static PropertyUniform Keyword(string keyword, string uniform) => new(keyword, PropertyKind.Keyword, uniform);

    /// <summary>
    /// _Cutout appears twice because one texture supplies two uniforms of WavesFragment: hasCutout
    /// says whether it was bound in the detail slot, which ShaderProgram ties to texture1, and
    /// cutoutTransform holds its scale and offset. Without the texture the mask becomes vec4(1),
    /// and its weight 1 * (0.299 + 0.587 + 0.114) = 1 hides nothing. wavesBase meets a column
    /// vector in the shader while the engine keeps matrices in row form, hence the transpose in
    /// SetMatrix. The shader does not read time: the drift comes from the matrix and the scrolling
    /// from the offsets.
    /// </summary>
    public static readonly PropertyUniform[] WavesProperties =
    [
        new("_Cutout", PropertyKind.Texture, "hasCutout", ShaderProgram.DetailSlot),
        new("_Cutout", PropertyKind.TextureTransform, "cutoutTransform"),
        new("_WavesBaseMatrix", PropertyKind.Matrix, "wavesBase"),
    ];

    /// <summary>
    /// StreaksFragment multiplies both the colour and the alpha of the picture by this layer, so a
    /// dark texel dims and a clear one hides. Despite its name, _FlakesBumpMap is read as plain
    /// colour, without the expansion to -1..1 that ReflectionFragment does for bumps. The transform
    /// acts on fragUv0, the mesh's own UVs, so the streaks scroll apart from the main picture. With
    /// scale 2 and offset 0.3, a u of 0.6 becomes 1.5, which tiled wraps to 0.5; the gradients come
    /// from the 1.5, as the jump at a wrap would select a blurred mip level.
    /// </summary>
    public static readonly PropertyUniform[] StreaksProperties =
    [
        new("_FlakesBumpMap", PropertyKind.Texture, "hasFlakes", ShaderProgram.DetailSlot),
        new("_FlakesBumpMap", PropertyKind.TextureTransform, "flakesTransform"),
    ];

    /// <summary>
    /// The fallbacks give a solid surface: with amount 0 and width 0.08 the threshold t is -0.08,
    /// below the noise range of 0 to 1. At 0.5, t is 0.5: noise under it is gone, noise from 0.5 to
    /// 0.58 glows, and a texel at 0.7 shows plain. At 1, t is 1.08 and nothing is left. The alpha
    /// of _EdgeColor scales the glow and leaves transparency alone. Without _DissolveTex, hasNoise
    /// is 0 and fbm3 over the object's own position takes over, so the pattern sticks to the object
    /// as it moves.
    /// </summary>
    public static readonly PropertyUniform[] DissolveProperties =
    [
        F("_DissolveAmount", "dissolveAmount"),
        new("_DissolveTex", PropertyKind.Texture, "hasNoise", ShaderProgram.DetailSlot),
        new("_EdgeColor", PropertyKind.Color, "edgeColor") { Fallback = new Vector4(1f, 0.74f, 0.48f, 0.9f) },
        F("_EdgeWidth", "edgeWidth", 0.08f),
    ];

    /// <summary>
    /// The fallbacks describe a box from -1 to 1 captured at its middle. With kwLocal on, a point
    /// at (0.5, 0, 0) looking along +x meets the wall after 0.5, and the lookup goes from friPos to
    /// that hit, (1, 0, 0). kwObjectSpace takes point and ray into the object's frame, so centre,
    /// size and capture position must then be given in it. Both bump layers read the one texture in
    /// the detail slot. matModelInverse, time and the sky colours are not listed, because
    /// ShaderProgram looks them up itself.
    /// </summary>
    public static readonly PropertyUniform[] ReflectionProperties =
    [
        new("_FriCubeMap", PropertyKind.Cube, "hasCube", ShaderProgram.CubeSlot),
        V3("_FriCenter", "friCenter"),
        V3("_FriSize", "friSize", 1f, 1f, 1f),
        V3("_FriPos", "friPos"),
        F("_FriRoughness", "friRoughness"),
        V3("_FriForwardAxis", "friForwardAxis", 0f, 1f, 0f),
        new("_FriBumpTex", PropertyKind.Texture, "hasBump", ShaderProgram.DetailSlot),
        F("_FriBumpScale", "friBumpScale", 1f),
        F("_FriBumpIntensity", "friBumpIntensity", 0.2f),
        new("_FriBumpSpeedDirection", PropertyKind.Vector, "friBumpSpeed") { Fallback = new Vector4(1f, 1f, 0f, 0f) },
        F("_FriBump2Scale", "friBump2Scale", 1f),
        F("_FriBump2Intensity", "friBump2Intensity", 0.2f),
        new("_FriBump2SpeedDirection", PropertyKind.Vector, "friBump2Speed") { Fallback = new Vector4(1f, 1f, 0f, 0f) },
        Keyword("_FRI_BUMP", "kwBump"),
        Keyword("_FRI_BUMP2", "kwBump2"),
        Keyword("_FRI_BUMP_ORDER_XYZ", "kwOrderXyz"),
        Keyword("_FRI_LOCAL", "kwLocal"),
        Keyword("_FRI_INNER", "kwInner"),
        Keyword("_FRI_OBJECT_SPACE", "kwObjectSpace"),
    ];

    /// <summary>The scattering values, with fallbacks of a planet of radius 1 at the origin lit from above.</summary>
    public static readonly PropertyUniform[] ScatteringProperties =
    [
        V3("v3LightPos", "v3LightPos", 0f, 1f, 0f),
        V3("v3InvWavelength", "v3InvWavelength", 1f / MathF.Pow(0.65f, 4), 1f / MathF.Pow(0.57f, 4), 1f / MathF.Pow(0.475f, 4)),
        V3("v3Translate", "v3Translate"),
        F("fOuterRadius", "fOuterRadius", 1.025f),
        F("fOuterRadius2", "fOuterRadius2", 1.025f * 1.025f),
        F("fInnerRadius", "fInnerRadius", 1f),
        F("fInnerRadius2", "fInnerRadius2", 1f),
        F("fKrESun", "fKrESun", 0.0025f * 20f),
        F("fKmESun", "fKmESun", 0.001f * 20f),
        F("fKr4PI", "fKr4PI", 0.0025f * 4f * MathF.PI),
        F("fKm4PI", "fKm4PI", 0.001f * 4f * MathF.PI),
        F("fScale", "fScale", 1f / 0.025f),
        F("fScaleDepth", "fScaleDepth", 0.25f),
        F("fScaleOverScaleDepth", "fScaleOverScaleDepth", 1f / 0.025f / 0.25f),
        F("fHdrExposure", "fHdrExposure", 0.5f),
        F("g", "g", -0.995f),
        F("g2", "g2", 0.995f * 0.995f),
        F("bleeding", "bleeding", 1f),
    ];
}
