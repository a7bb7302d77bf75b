namespace LotPilot.Desktop.Rendering;

/// <summary>GLSL 330 sources of the desktop renderer.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;
    public const int MaxCones = 8;

    /// <summary>The light counts a variant is compiled for: the smallest that holds the frame's lights.</summary>
    public static int Bucket(int count) => count <= 2 ? Math.Max(count, 0) : count <= 4 ? 4 : 8;

    /// <summary>The lit surface shader: world-space lighting, so the view's handedness flip never reaches it.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform mat4 lightViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragShadow = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit surface's fragment shader. Software rasterisers (Mesa's llvmpipe under Xvfb) run every branch
    /// of a shader for every pixel, so the light counts and the shadow filter are compile-time constants
    /// (see <see cref="LitFragmentSource"/>) and the renderer picks a variant per frame instead of branching.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        #if NUM_POINTS > 0
        uniform vec3 pointPosition[NUM_POINTS];
        uniform vec3 pointColor[NUM_POINTS];
        uniform float pointRange[NUM_POINTS];
        #endif
        #if NUM_CONES > 0
        uniform vec3 conePosition[NUM_CONES];
        uniform vec3 coneRight[NUM_CONES];
        uniform vec3 coneUp[NUM_CONES];
        uniform vec3 coneForward[NUM_CONES];
        uniform vec3 coneColor[NUM_CONES];
        uniform vec4 coneShape[NUM_CONES];
        #endif
        uniform float smoothness;
        uniform vec3 emission;
        uniform float unlit;
        uniform float receiveShadows;
        uniform float shadowTexel;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float shininess = mix(6.0, 160.0, smoothness * smoothness);
            float specularStrength = mix(0.03, 0.9, smoothness);
            vec3 diffuse = ambientColor * (0.8 + 0.2 * n.y);
            vec3 specular = vec3(0.0);

            vec3 l = -sunDirection;
            float ndl = max(dot(n, l), 0.0);
            float shade = 1.0;
        #if SHADOW_TAPS > 0
            vec3 sp = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            float bias = 0.0015 + 0.004 * (1.0 - ndl);
        #if SHADOW_TAPS == 1
            float lit = step(sp.z - bias, texture(shadowMap, sp.xy).r);
        #else
            vec2 o = vec2(shadowTexel * 0.75);
            float lit = 0.25 * (step(sp.z - bias, texture(shadowMap, sp.xy + vec2(-o.x, -o.y)).r)
                + step(sp.z - bias, texture(shadowMap, sp.xy + vec2(o.x, -o.y)).r)
                + step(sp.z - bias, texture(shadowMap, sp.xy + vec2(-o.x, o.y)).r)
                + step(sp.z - bias, texture(shadowMap, sp.xy + vec2(o.x, o.y)).r));
        #endif
            // Outside the map (and for surfaces that do not receive) the sun shines.
            float outside = step(1.0, max(max(abs(sp.x * 2.0 - 1.0), abs(sp.y * 2.0 - 1.0)), sp.z));
            shade = mix(1.0, max(lit, outside), receiveShadows);
        #endif
            diffuse += sunColor * (ndl * shade);
            specular += sunColor * (pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularStrength * shade * step(0.0001, ndl));

        #if NUM_POINTS > 0
            for (int i = 0; i < NUM_POINTS; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 1e-4);
                float pndl = max(dot(n, pl), 0.0);
                // Lamps light diffusely only: their highlights are small and cost a power per pixel each.
                diffuse += pointColor[i] * (pndl * fall);
            }
        #endif

        #if NUM_CONES > 0
            // Cones: spot lights and projectors (headlight beams), with an elliptical cross-section.
            for (int i = 0; i < NUM_CONES; i++)
            {
                vec3 d = fragPosition - conePosition[i];
                float z = dot(d, coneForward[i]);
                float zc = max(z, 1e-3);
                vec2 q = vec2(dot(d, coneRight[i]) / (zc * coneShape[i].x), dot(d, coneUp[i]) / (zc * coneShape[i].y));
                float edge = 1.0 - smoothstep(0.6, 1.0, length(q));
                float fall = clamp(1.0 - z / coneShape[i].w, 0.0, 1.0) * step(coneShape[i].z, z);
                float facing = max(dot(n, -d / max(length(d), 1e-4)), 0.0);
                diffuse += coneColor[i] * (edge * fall * (0.35 + 0.65 * facing));
            }
        #endif

            vec3 lit3 = base.rgb * diffuse + specular + emission;
            vec3 color = mix(lit3, base.rgb + emission, unlit);
            // Per pixel: the ground is a few huge triangles, so per-vertex fog would tint all of it. fogRange: start, end, 1 when on.
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogRange.z;
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>The lit fragment shader for a light budget (points and cones: 0, 1, 2, 4 or 8), shadow taps (0, 1, 4) and whether it samples a picture.</summary>
    public static string LitFragmentSource(int points, int cones, int shadowTaps, bool textured)
        => $"#version 330\n#define NUM_POINTS {points}\n#define NUM_CONES {cones}\n#define SHADOW_TAPS {shadowTaps}\n#define TEXTURED {(textured ? 1 : 0)}\n{LitFragmentBody}";

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A small FXAA pass (luma edges, one blend along the edge) for quality 2.</summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            vec3 nw = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
