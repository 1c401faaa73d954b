namespace Ragfall.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit pass and the shadow depth pass.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit pass's fragment shader for one kind of surface, with what it does not need compiled out.</summary>
    /// <param name="hardwareCompare">The shadow map compares depths itself (bilinear-filtered per lookup); otherwise each lookup compares one texel here.</param>
    public static string LitFragment(LitVariant variant, bool hardwareCompare) =>
        "#version 330\n"
        + $"#define UNLIT {(variant == LitVariant.Unlit ? 1 : 0)}\n"
        + $"#define SHADOWED {(variant == LitVariant.Shadowed ? 1 : 0)}\n"
        + $"#define HW_COMPARE {(hardwareCompare ? 1 : 0)}\n"
        + LitFragmentBody;

    // Lambert plus a sky-tinted ambient; the shadow term is a 3x3 percentage-closer filter whose
    // taps are rotated per pixel so the soft edge shows as fine grain instead of stair steps. With
    // the hardware comparison each tap is itself a bilinear 2x2 filter, so nine taps spaced two
    // steps apart cover what twenty-five single-texel taps did, at a third of the lookups.
    // Uniform switches do not skip work on a software rasteriser, so each surface kind gets its own program.
    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        #if HW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform float shadowTexelWorld;
        uniform mat4 lightVP;
        uniform float shadowStrength;
        uniform float shadowSpread;
        out vec4 finalColor;

        #if SHADOWED
        // How lit the receiver at p is, looked up at an offset in the map (1 lit, 0 shadowed).
        float tap(vec3 p, vec2 offset, float bias)
        {
        #if HW_COMPARE
            return texture(shadowMap, vec3(p.xy + offset, p.z - bias));
        #else
            return (p.z - bias > texture(shadowMap, p.xy + offset).r) ? 0.0 : 1.0;
        #endif
        }

        float shadowAt(vec3 n, vec3 l)
        {
            // Normal offset grows with the filter's reach and the surface's tilt to the light,
            // so a wide soft kernel does not sample the receiver's own depth (acne).
            float step = 2.0 * shadowSpread;
            float c = clamp(dot(n, l), 0.0, 1.0);
            float reach = 1.414 * step / shadowTexel;
            vec3 offsetPos = fragPos + n * shadowTexelWorld * (1.0 + reach * sqrt(1.0 - c * c));
            vec4 lp = lightVP * vec4(offsetPos, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = shadowBias * (1.5 + reach * 0.5);
            float a = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) * 6.2831853;
            mat2 rot = mat2(cos(a), sin(a), -sin(a), cos(a)) * step;
            // The four corners first: where they agree the pixel is wholly lit or wholly shadowed
            // (most of the screen), and the other five lookups would only repeat them.
            float corners = tap(p, rot * vec2(-1.0, -1.0), bias) + tap(p, rot * vec2(1.0, -1.0), bias)
                + tap(p, rot * vec2(-1.0, 1.0), bias) + tap(p, rot * vec2(1.0, 1.0), bias);
            if (corners == 0.0 || corners == 4.0) return 1.0 - corners * 0.25;
            float lit = corners + tap(p, vec2(0.0), bias)
                + tap(p, rot * vec2(-1.0, 0.0), bias) + tap(p, rot * vec2(1.0, 0.0), bias)
                + tap(p, rot * vec2(0.0, -1.0), bias) + tap(p, rot * vec2(0.0, 1.0), bias);
            return 1.0 - lit / 9.0;
        }
        #endif

        void main()
        {
        #if UNLIT
            finalColor = colDiffuse;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            // Wrapped diffuse keeps faces turned from the sun readable instead of flat ambient grey.
            float ndl = clamp((dot(n, l) + 0.3) / 1.3, 0.0, 1.0);
            float shadow = 0.0;
        #if SHADOWED
            if (ndl > 0.0) shadow = shadowAt(n, l);
        #endif
            vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
            vec3 light = ambient + lightColor * ndl * (1.0 - shadow * shadowStrength);
            finalColor = vec4(min(colDiffuse.rgb * light, vec3(1.0)), colDiffuse.a);
        #endif
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Nothing to write: the depth is all the shadow map keeps.
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;
}
