using System.Numerics;
using Raylib_cs;

namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>One compiled variant of the surface shader with its uniform locations and the last values sent.</summary>
internal sealed class SurfaceShader
{
    public readonly Shader Shader;
    readonly int texST, inflate, emission, lightDir, lightColor, ambientSky, ambientGround, camPos, fogColor, fogParams, rim, additive;
    Vector4 lastST = new(float.NaN);
    Vector3 lastEmission = new(float.NaN);
    float lastInflate = float.NaN, lastAdditive = float.NaN;

    public SurfaceShader(int mode)
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(mode), Shaders.LitFragment(mode));
        texST = Raylib.GetShaderLocation(Shader, "texST");
        inflate = Raylib.GetShaderLocation(Shader, "inflate");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        camPos = Raylib.GetShaderLocation(Shader, "camPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        rim = Raylib.GetShaderLocation(Shader, "rimStrength");
        additive = Raylib.GetShaderLocation(Shader, "additive");
    }

    public void SetFrame(Vector3 toLight, Vector3 light, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fogCol, Vector4 fog, float rimStrength)
    {
        ScenePass.Vec3(Shader, lightDir, toLight);
        ScenePass.Vec3(Shader, lightColor, light);
        ScenePass.Vec3(Shader, ambientSky, sky);
        ScenePass.Vec3(Shader, ambientGround, ground);
        ScenePass.Vec3(Shader, camPos, eye);
        ScenePass.Vec3(Shader, fogColor, fogCol);
        ScenePass.Vec4(Shader, fogParams, fog);
        ScenePass.Float(Shader, rim, rimStrength);
    }

    public void SetDraw(Vector4 st, Vector3 glow, float shell, bool add)
    {
        if (st != lastST) { ScenePass.Vec4(Shader, texST, st); lastST = st; }
        if (glow != lastEmission) { ScenePass.Vec3(Shader, emission, glow); lastEmission = glow; }
        if (shell != lastInflate) { ScenePass.Float(Shader, inflate, shell); lastInflate = shell; }
        float a = add ? 1 : 0;
        if (a != lastAdditive) { ScenePass.Float(Shader, additive, a); lastAdditive = a; }
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
