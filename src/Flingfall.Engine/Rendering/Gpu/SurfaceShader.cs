/*
 * Compiles a surface program for a given kind and texturing, then feeds its uniforms at two rates.
 * SetFrame sends the light, camera and fog values and stores the fog colour; SetDraw then sends
 * per-draw values, skipping those equal to the last sent. SetFrame must come first, because
 * SetDraw takes its fog tint from the stored colour.
 */
using System.Numerics;
using Raylib_cs;

namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>One compiled variant of the surface shader with its uniform locations and the last values sent.</summary>
internal sealed class SurfaceShader
{
    public readonly Shader Shader;
    readonly int texST, inflate, emission, lightDir, lightColor, ambientSky, ambientGround, camPos, fogTint, fogParams, rim;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first SetDraw sends each value
    /// whatever it is.
    /// </summary>
    Vector4 lastST = new(float.NaN);
    Vector3 lastEmission = new(float.NaN), lastFogTint = new(float.NaN);
    float lastInflate = float.NaN;
    Vector3 fogColor;

    public SurfaceShader(Shaders.Surface kind, bool textured)
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex(kind, textured), Shaders.SurfaceFragment(kind, textured));
        // A uniform the variant's preprocessor branches leave unused has location -1, such as
        // inflate outside Shell.
        texST = Raylib.GetShaderLocation(Shader, "texST");
        inflate = Raylib.GetShaderLocation(Shader, "inflate");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        camPos = Raylib.GetShaderLocation(Shader, "camPos");
        fogTint = Raylib.GetShaderLocation(Shader, "fogTint");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        rim = Raylib.GetShaderLocation(Shader, "rimStrength");
    }

    public void SetFrame(Vector3 toLight, Vector3 light, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fogCol, Vector4 fog, float rimStrength)
    {
        ScenePass.Vec3(Shader, lightDir, toLight);
        ScenePass.Vec3(Shader, lightColor, light);
        ScenePass.Vec3(Shader, ambientSky, sky);
        ScenePass.Vec3(Shader, ambientGround, ground);
        ScenePass.Vec3(Shader, camPos, eye);
        ScenePass.Vec4(Shader, fogParams, fog);
        ScenePass.Float(Shader, rim, rimStrength);
        // Kept rather than sent, since the tint depends on whether a draw adds light; the NaN
        // below makes the next SetDraw send it.
        fogColor = fogCol;
        lastFogTint = new Vector3(float.NaN);
    }

    /// <summary>
    /// Uniforms persist in the program between draws, so the cached values hold only while these
    /// four are written here.
    /// </summary>
    public void SetDraw(Vector4 st, Vector3 glow, float shell, bool add)
    {
        if (st != lastST) { ScenePass.Vec4(Shader, texST, st); lastST = st; }
        if (glow != lastEmission) { ScenePass.Vec3(Shader, emission, glow); lastEmission = glow; }
        if (shell != lastInflate) { ScenePass.Float(Shader, inflate, shell); lastInflate = shell; }
        // light that adds fades to nothing in the fog rather than to the fog's colour
        var tint = add ? Vector3.Zero : fogColor;
        if (tint != lastFogTint) { ScenePass.Vec3(Shader, fogTint, tint); lastFogTint = tint; }
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
