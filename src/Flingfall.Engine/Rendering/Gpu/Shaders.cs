namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>
/// Our GLSL 330 programs. Positions arrive already mirrored into GL's right-handed space, so every
/// direction uniform (light, camera) is mirrored the same way by the pass.
/// In software GL the pixels are the cost, so everything that can be is worked out per vertex: light,
/// colour, emission and how far into the fog a point lies. A pixel then only reads its texture (if it has
/// one), multiplies, adds, and mixes in the fog.
/// </summary>
internal static class Shaders
{
    /// <summary>Surface kinds, each compiled on its own: no run-time branching, which software GL pays for on every pixel.</summary>
    public enum Surface { Lit, Unlit, Shell }

    static string Header(Surface kind, bool textured) =>
        "#version 330\n#define MODE " + (int)kind + "\n#define TEXTURED " + (textured ? 1 : 0) + "\n";

    /// <summary>
    /// Lit surfaces are shaded per vertex: low-poly facets have one normal each, so the picture is the
    /// same as per pixel. Lit: wrapped diffuse, sky/ground ambient, rim and a touch of highlight. Unlit:
    /// the colour as it is. Shell: a glow brightest at grazing angles, worked out per pixel.
    /// The fog amount leaves as (distance - start) / (end - start), which interpolates across a face and
    /// is clamped per pixel.
    /// </summary>
    public static string SurfaceVertex(Surface kind, bool textured) => Header(kind, textured) + SurfaceVertexBody;

    const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float inflate;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 camPos;
        uniform float rimStrength;
        uniform vec4 fogParams;
        out vec4 fragMul;
        out float fragFog;
        #if TEXTURED
        out vec3 fragAdd;
        out vec2 fragUV;
        #endif
        #if MODE == 2
        out vec3 fragNormal;
        out vec3 fragToEye;
        #endif
        void main()
        {
            vec3 n = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #if TEXTURED
            fragUV = vertexTexCoord * texST.xy + texST.zw;
        #endif
        #if MODE == 2
            // only glow shells grow along their normals
            world.xyz += normalize(n) * inflate;
            gl_Position = matProjection * (matView * world);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 toEye = camPos - world.xyz;
            float dist = length(toEye);
            fragFog = (dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3);
            vec4 base = colDiffuse * vertexColor;
        #if MODE == 0
            n = normalize(n);
            vec3 v = toEye / max(dist, 1e-4);
            float ndl = dot(n, lightDir);
            float wrap = clamp((ndl + 0.35) * 0.7407, 0.0, 1.0);
            wrap = wrap * wrap * (3.0 - 2.0 * wrap);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * wrap;
            float facing = 1.0 - max(dot(n, v), 0.0);
            float rim = facing * facing * facing * rimStrength;
            float sp = max(dot(n, normalize(lightDir + v)), 0.0);
            float s2 = sp * sp; float s4 = s2 * s2; float s8 = s4 * s4;
            vec3 add = (lightColor * 0.6 + ambientSky * 0.4) * rim + lightColor * (s8 * s8 * s8 * 0.12 * step(0.0, ndl)) + emission;
            fragMul = vec4(base.rgb * light, base.a);
        #elif MODE == 1
            vec3 add = emission;
            fragMul = base;
        #else
            vec3 add = vec3(0.0);
            fragMul = base;
            fragNormal = n;
            fragToEye = toEye;
        #endif
            // untextured: what adds is added here, one interpolant fewer for every triangle set up and every pixel filled
        #if TEXTURED
            fragAdd = add;
        #else
            fragMul.rgb += add;
        #endif
        }
        """;

    public static string SurfaceFragment(Surface kind, bool textured) => Header(kind, textured) + SurfaceFragmentBody;

    // fogTint: the fog's colour, or black for light that adds (a glow fades out instead of turning fog-coloured)
    const string SurfaceFragmentBody = """
        in vec4 fragMul;
        in float fragFog;
        #if TEXTURED
        in vec3 fragAdd;
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        #if MODE == 2
        in vec3 fragNormal;
        in vec3 fragToEye;
        #endif
        uniform vec3 fogTint;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragUV) * fragMul;
        #else
            vec4 base = fragMul;
        #endif
        #if MODE == 2
            float f = 1.0 - abs(dot(normalize(fragNormal), normalize(fragToEye)));
            vec3 col = base.rgb * (0.3 + 2.2 * f * f);
            float alpha = base.a * clamp(0.1 + f * 1.2, 0.0, 1.0);
        #elif TEXTURED
            vec3 col = base.rgb + fragAdd;
            float alpha = base.a;
        #else
            vec3 col = base.rgb;
            float alpha = base.a;
        #endif
            finalColor = vec4(mix(col, fogTint, clamp(fragFog, 0.0, 1.0) * fogParams.z), alpha);
        }
        """;

    // lines, trails and particles: vertex colours, a texture, fog
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 camPos;
        uniform vec4 fogParams;
        out vec2 fragUV;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragFog = (length(camPos - vertexPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BatchFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogTint;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * colDiffuse;
            c.rgb = mix(c.rgb, fogTint, clamp(fragFog, 0.0, 1.0) * fogParams.z);
            finalColor = c;
        }
        """;

    // the sky's gradient: vertex colours and nothing else
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
