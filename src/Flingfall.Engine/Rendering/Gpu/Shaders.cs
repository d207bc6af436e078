namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>
/// Our GLSL 330 programs. Positions arrive already mirrored into GL's right-handed space, so every
/// direction uniform (light, camera) is mirrored the same way by the pass.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces are shaded per vertex: low-poly facets have one normal each, so the picture is the
    /// same as per pixel while the pixels (the software rasteriser's real cost) only blend and fog.
    /// </summary>
    public static string LitVertex(int mode) => "#version 330\n#define MODE " + mode + "\n" + LitVertexBody;

    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform float inflate;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 camPos;
        uniform float rimStrength;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec3 fragLight;
        out vec3 fragAdd;
        void main()
        {
            vec3 n = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = n;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            if (inflate > 0.0)
            {
                world.xyz += normalize(n) * inflate;
                gl_Position = matProjection * (matView * world);
            }
            else gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
        #if MODE == 0
            n = normalize(n);
            vec3 v = normalize(camPos - world.xyz);
            float ndl = dot(n, lightDir);
            float wrap = clamp((ndl + 0.35) * 0.7407, 0.0, 1.0);
            wrap = wrap * wrap * (3.0 - 2.0 * wrap);
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * wrap;
            float facing = 1.0 - max(dot(n, v), 0.0);
            float rim = facing * facing * facing * rimStrength;
            float sp = max(dot(n, normalize(lightDir + v)), 0.0);
            float s2 = sp * sp; float s4 = s2 * s2; float s8 = s4 * s4;
            fragAdd = (lightColor * 0.6 + ambientSky * 0.4) * rim + lightColor * (s8 * s8 * s8 * 0.12 * step(0.0, ndl));
        #else
            fragLight = vec3(1.0);
            fragAdd = vec3(0.0);
        #endif
        }
        """;

    /// <summary>
    /// The surface shader in one of three variants, chosen when compiled: no run-time branching, which
    /// software GL would pay for on every pixel. 0 lit (wrapped diffuse, sky/ground ambient, rim and
    /// a touch of highlight, from the vertex stage), 1 unlit, 2 glowing shell (brightest at grazing angles).
    /// </summary>
    public static string LitFragment(int mode) => "#version 330\n#define MODE " + mode + "\n" + LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec3 fragLight;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            vec3 toEye = camPos - fragPos;
            float dist = length(toEye);
            float alpha = base.a;
        #if MODE == 0
            vec3 col = base.rgb * fragLight + fragAdd + emission;
        #elif MODE == 1
            vec3 col = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            float f = 1.0 - abs(dot(n, toEye / max(dist, 1e-4)));
            vec3 col = base.rgb * (0.3 + 2.2 * f * f);
            alpha = base.a * clamp(0.1 + f * 1.2, 0.0, 1.0);
        #endif
            float fog = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0) * fogParams.z;
            col = mix(mix(col, fogColor, fog), col * (1.0 - fog), additive);
            finalColor = vec4(col, alpha);
        }
        """;

    // lines, trails and particles: vertex colours, a texture, fog
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BatchFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * colDiffuse;
            float dist = length(camPos - fragPos);
            float fog = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0) * fogParams.z;
            c.rgb = mix(mix(c.rgb, fogColor, fog), c.rgb * (1.0 - fog), additive);
            finalColor = c;
        }
        """;
}
