namespace LotPilot.Desktop.Rendering;

/// <summary>GLSL 330 sources of the desktop renderer.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;
    public const int MaxCones = 8;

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

    public const string LitFragment = """
        #version 330
        #define MAX_POINTS 8
        #define MAX_CONES 8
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
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINTS];
        uniform vec3 pointColor[MAX_POINTS];
        uniform float pointRange[MAX_POINTS];
        uniform int coneCount;
        uniform vec3 conePosition[MAX_CONES];
        uniform vec3 coneRight[MAX_CONES];
        uniform vec3 coneUp[MAX_CONES];
        uniform vec3 coneForward[MAX_CONES];
        uniform vec3 coneColor[MAX_CONES];
        uniform vec4 coneShape[MAX_CONES];
        uniform float smoothness;
        uniform vec3 emission;
        uniform int unlit;
        uniform int receiveShadows;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
            if (shadowsOn == 0 || receiveShadows == 0) return 1.0;
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel * 0.75).r) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                float shininess = mix(6.0, 160.0, smoothness * smoothness);
                float specularStrength = mix(0.03, 0.9, smoothness);
                vec3 diffuse = ambientColor * (0.8 + 0.2 * n.y);
                vec3 specular = vec3(0.0);

                vec3 l = -sunDirection;
                float ndl = max(dot(n, l), 0.0);
                float shade = ndl > 0.0 ? sunShadow(n) : 1.0;
                diffuse += sunColor * ndl * shade;
                if (ndl > 0.0)
                    specular += sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularStrength * shade;

                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosition[i] - fragPosition;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    fall *= fall;
                    vec3 pl = d / max(dist, 1e-4);
                    float pndl = max(dot(n, pl), 0.0);
                    diffuse += pointColor[i] * pndl * fall;
                    if (pndl > 0.0)
                        specular += pointColor[i] * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * specularStrength * fall;
                }

                // Cones: spot lights and projectors (headlight beams), with an elliptical cross-section.
                for (int i = 0; i < coneCount; i++)
                {
                    vec3 d = fragPosition - conePosition[i];
                    float z = dot(d, coneForward[i]);
                    if (z <= coneShape[i].z || z >= coneShape[i].w) continue;
                    vec2 q = vec2(dot(d, coneRight[i]) / (z * coneShape[i].x), dot(d, coneUp[i]) / (z * coneShape[i].y));
                    float edge = 1.0 - smoothstep(0.6, 1.0, length(q));
                    float fall = clamp(1.0 - z / coneShape[i].w, 0.0, 1.0);
                    float facing = max(dot(n, -normalize(d)), 0.0);
                    diffuse += coneColor[i] * edge * fall * (0.35 + 0.65 * facing);
                }

                color = base.rgb * diffuse + specular + emission;
            }

            if (fogOn == 1)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }

            finalColor = vec4(color, base.a);
        }
        """;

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
