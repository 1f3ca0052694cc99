namespace Stillwend.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs. Every fragment shader ends in the same fog and picture adjustment (brightness, contrast,
/// colour lookup), so the post effect needs no full-screen pass and multisampling stays on.
/// </summary>
internal static class ShaderSources
{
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
}
