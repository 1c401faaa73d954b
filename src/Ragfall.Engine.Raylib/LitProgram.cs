/*
 * Compiles one variant of the lit shader and feeds it its uniforms. The constructor looks up each
 * uniform location once, and the setters write through those cached locations. A caller binds the
 * program with Use, sets the light and shadow values, then calls SetDraw for each object, all
 * while this program is still the bound one. The variants do not all use the same uniforms, so the
 * light and shadow setters skip what the compiled program lacks.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>One compiled variant of the lit pass and where its uniforms live.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>
    /// Uniform locations in the linked program. The lookup gives -1 for a name the program does not
    /// use, and the setters test for that.
    /// </summary>
    private readonly int _mvp, _model, _normal, _color;
    private readonly int _lightVP, _lightDir, _lightColor, _ambient, _shadowMap, _shadowTexel, _shadowBias,
        _shadowTexelWorld, _shadowStrength, _shadowSpread;

    public LitProgram(LitVariant variant, bool hardwareCompare)
    {
        Variant = variant;
        Shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(variant, hardwareCompare));
        // On a compile or link failure the library hands back its default shader instead of an
        // error, so getting that id means failure.
        if (Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {variant} lighting shader did not compile (needs OpenGL 3.3)");
        _mvp = GetShaderLocation(Shader, "mvp");
        _model = GetShaderLocation(Shader, "matModel");
        _normal = GetShaderLocation(Shader, "matNormal");
        _color = GetShaderLocation(Shader, "colDiffuse");
        _lightVP = GetShaderLocation(Shader, "lightVP");
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambientColor");
        _shadowMap = GetShaderLocation(Shader, "shadowMap");
        _shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        _shadowBias = GetShaderLocation(Shader, "shadowBias");
        _shadowTexelWorld = GetShaderLocation(Shader, "shadowTexelWorld");
        _shadowStrength = GetShaderLocation(Shader, "shadowStrength");
        _shadowSpread = GetShaderLocation(Shader, "shadowSpread");
    }

    public LitVariant Variant { get; }
    public Shader Shader { get; }

    /// <summary>Binds the program; the per-frame and per-draw setters below need it bound.</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        SetVec3(_lightDir, direction);
        SetVec3(_lightColor, color);
        SetVec3(_ambient, ambient);
    }

    public void SetShadow(in Matrix4x4 lightVP, int slot, float texel, float bias, float texelWorld, float strength, float spread)
    {
        // Without lightVP the program samples no shadow map, so this one test skips the whole
        // group.
        if (_lightVP < 0) return;
        Rlgl.SetUniformMatrix(_lightVP, lightVP.ToRl());
        // A sampler uniform takes the texture unit number, not the texture id; the caller binds
        // the shadow map to that unit.
        Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        SetFloat(_shadowTexel, texel);
        SetFloat(_shadowBias, bias);
        SetFloat(_shadowTexelWorld, texelWorld);
        SetFloat(_shadowStrength, strength);
        SetFloat(_shadowSpread, spread);
    }

    /// <summary>The per-draw uniforms: colour and the model matrix (engine convention) with its view-projection.</summary>
    public void SetDraw(Color color, in Matrix4x4 model, in Matrix4x4 viewProj)
    {
        // Bytes become the 0 to 1 range the shader works in, so 255 gives 1 and 51 gives 0.2.
        var c = new Vector4(color.R8 / 255f, color.G8 / 255f, color.B8 / 255f, color.A8 / 255f);
        Rlgl.SetUniform(_color, &c, (int)ShaderUniformDataType.Vec4, 1);
        // Vectors are rows in System.Numerics, so the left factor applies first: model to world,
        // then world to clip space.
        Rlgl.SetUniformMatrix(_mvp, (model * viewProj).ToRl());
        // Unlit surfaces do no lighting, so the inverse below is not computed for them.
        if (Variant == LitVariant.Unlit) return;
        Rlgl.SetUniformMatrix(_model, model.ToRl());
        // The library's normal matrix is the transposed inverse of its (transposed) model matrix: our inverse.
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(_normal, inverse);
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => UnloadShader(Shader);
}
