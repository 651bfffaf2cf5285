namespace Parapet.Engine.Raylib;

/// <summary>
/// GLSL of the renderer, written for #version 330 and mechanically lowered to #version 100 for
/// GL contexts that refuse 330. Everything is computed in engine (left-handed) world space.
/// </summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// The first of the four attribute slots of the per-instance matrix, pinned in the instanced
    /// sources. raylib points these slots of the mesh's vertex array at its instance buffer and
    /// leaves them so; left to the linker they would land on the texture coordinates, normals
    /// and colours (right after the position in the depth shader), and every later lit draw of
    /// that mesh would read those from the instance buffer. Clear of every per-vertex slot raylib
    /// binds (0-7) and inside the 16 every GL 3.3 context has.
    /// </summary>
    public const int InstanceTransformLocation = 12;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
        uniform vec4 uvTransform;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactor matrix is the inverse transpose up to a positive factor (mirrored
            // copies are never instanced), so normals stay square to squashed surfaces too.
            mat3 m = mat3(instanceTransform);
            vec3 normal = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragNormal = normal;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
        #ifndef WITHOUT_SHADOW
            // Sampling the shadow map a little off the surface keeps lit faces free of acne.
            fragShadow = lightViewProjection * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
        #endif
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        #if defined(SHADOW_COMPARE) && __VERSION__ >= 130
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec4 shadowWindow;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 reflectionTint;
        uniform int pointCount;
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;

        float sunVisibility()
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - shadowTexel;
        #if defined(SHADOW_COMPARE) && __VERSION__ >= 130
            // The sampler makes the same four depth tests and blends them by the position
            // between texels, in one lookup instead of four.
            // The box's map may be a window of a larger texture on the same texel grid.
            float lit = texture(shadowMap, vec3(shadowWindow.xy + p.xy * shadowWindow.zw, depth));
        #else
            // Four depth tests blended by the position between texels: soft edges without stairs.
            vec2 texel = p.xy / shadowTexel - 0.5;
            vec2 f = fract(texel);
            vec2 corner = shadowWindow.xy + (floor(texel) + 0.5) * shadowTexel * shadowWindow.zw;
            vec2 across = shadowTexel * shadowWindow.zw;
            float a = step(depth, texture(shadowMap, corner).r);
            float b = step(depth, texture(shadowMap, corner + vec2(across.x, 0.0)).r);
            float c = step(depth, texture(shadowMap, corner + vec2(0.0, across.y)).r);
            float d = step(depth, texture(shadowMap, corner + across).r);
            float lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        #endif
            return mix(1.0, lit, shadowStrength);
        }

        void main()
        {
        #ifdef WITHOUT_TEXTURE
            // An untextured look samples raylib's white texel, which multiplies by exactly one.
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float facing = max(dot(n, -sunDirection), 0.0);
        #ifdef WITHOUT_SHADOW
                // Drawn only for pieces the sun's map does not reach, or with shadows off.
                float visible = 1.0;
        #else
                float visible = (facing > 0.0 && shadowStrength > 0.0) ? sunVisibility() : 1.0;
        #endif
                vec3 light = ambient + sunColor * facing * visible;
        #ifndef WITHOUT_POINT_LIGHTS
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                    float distance = length(toLight);
                    float fade = clamp(1.0 - distance / pointPositionRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * fade * fade * max(dot(n, toLight / max(distance, 0.0001)), 0.0);
                }
        #endif
                color = base.rgb * light;
                vec3 toEye = normalize(viewPosition - fragPosition);
                float grazing = 1.0 - max(dot(n, toEye), 0.0);
                color += reflectionTint * grazing * grazing * grazing;
            }
            color += emission;
        #ifdef WITHOUT_FOG
            // Drawn only for pieces wholly nearer than the fog's start, where the fog term is zero.
            finalColor = vec4(color, base.a);
        #else
            float fog = clamp((length(viewPosition - fragPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        #endif
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            // Pinned just inside the far plane, so the sky sits behind everything at any size.
            gl_Position = vec4(clip.xy, clip.w * 0.99999, clip.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 tint;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            vec3 c = d.y >= 0.0
                ? mix(horizon, zenith, pow(d.y, 0.55))
                : mix(horizon, ground, pow(min(-d.y * 5.0, 1.0), 0.8));
            float towardsSun = max(dot(d, -sunDirection), 0.0);
            c += sunColor * (pow(towardsSun, 900.0) * 2.0 + pow(towardsSun, 10.0) * 0.12);
            finalColor = vec4(c * tint, 1.0);
        }
        """;

    /// <summary>The variant with a per-instance model matrix, its attribute pinned to <see cref="InstanceTransformLocation"/>.</summary>
    public static string Instanced(string source) => source
        .Replace("#version 330\n", "#version 330\n#define INSTANCED\n", StringComparison.Ordinal)
        .Replace("in mat4 instanceTransform;", $"layout(location = {InstanceTransformLocation}) in mat4 instanceTransform;", StringComparison.Ordinal);

    /// <summary>
    /// The lit fragment shader reading the sun's map through a comparing sampler (GLSL 130 and
    /// up; the map's texture must then compare, see <see cref="ShadowMap.CompareInSampler"/>).
    /// </summary>
    public static string WithShadowCompare(string source) => source
        .Replace("#version 330\n", "#version 330\n#define SHADOW_COMPARE\n", StringComparison.Ordinal);

    /// <summary>The lit fragment shader without the point-light loop, for pieces no point light reaches.</summary>
    public static string WithoutPointLights(string source) => source
        .Replace("#version 330\n", "#version 330\n#define WITHOUT_POINT_LIGHTS\n", StringComparison.Ordinal);

    /// <summary>The lit fragment shader without the fog term, for pieces wholly nearer than the fog's start.</summary>
    public static string WithoutFog(string source) => source
        .Replace("#version 330\n", "#version 330\n#define WITHOUT_FOG\n", StringComparison.Ordinal);

    /// <summary>The lit shader (both stages) without the sun's map, for pieces outside it or views without shadows.</summary>
    public static string WithoutShadow(string source) => source
        .Replace("#version 330\n", "#version 330\n#define WITHOUT_SHADOW\n", StringComparison.Ordinal);

    /// <summary>The lit fragment shader without the texture lookup, for looks that have no texture.</summary>
    public static string WithoutTexture(string source) => source
        .Replace("#version 330\n", "#version 330\n#define WITHOUT_TEXTURE\n", StringComparison.Ordinal);

    /// <summary>Lowers a 330 shader to GLSL 100 (attribute / varying, gl_FragColor, texture2D).</summary>
    public static string ToGlsl100(string source, bool vertex)
    {
        var lines = source.Split('\n');
        var result = new System.Text.StringBuilder();
        foreach (var raw in lines)
        {
            string line = raw;
            string trimmed = line.TrimStart();
            if (trimmed.StartsWith("#version", StringComparison.Ordinal))
            {
                result.Append("#version 100\nprecision mediump float;\n");
                continue;
            }
            if (!vertex && trimmed.StartsWith("out vec4 finalColor", StringComparison.Ordinal))
            {
                continue;
            }
            if (trimmed.StartsWith("layout(", StringComparison.Ordinal))
            {
                // GLSL 100 has no explicit locations; this path never draws instanced anyway.
                line = trimmed[(trimmed.IndexOf(')', StringComparison.Ordinal) + 1)..].TrimStart();
                trimmed = line;
            }
            if (trimmed.StartsWith("in ", StringComparison.Ordinal))
            {
                line = line.Replace("in ", vertex ? "attribute " : "varying ", StringComparison.Ordinal);
            }
            else if (vertex && trimmed.StartsWith("out ", StringComparison.Ordinal))
            {
                line = line.Replace("out ", "varying ", StringComparison.Ordinal);
            }
            line = line.Replace("texture(", "texture2D(", StringComparison.Ordinal)
                .Replace("finalColor", "gl_FragColor", StringComparison.Ordinal);
            result.Append(line).Append('\n');
        }
        return result.ToString();
    }
}
