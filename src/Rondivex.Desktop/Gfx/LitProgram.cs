using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;
using Shader = Raylib_cs.Shader;

namespace Rondivex.Desktop;

/// <summary>What the lit shader needs to know about one camera's pass: its matrices, the light, fog and shadows.</summary>
internal struct LitPass
{
    public Matrix4x4 ViewProjection, LightViewProjection;
    public Vector3 Eye, ToLight, LightColor, AmbientSky, AmbientGround, FogColor;
    public Vector2 FogRange;
    /// <summary>One texel of the shadow map in its texture coordinates.</summary>
    public float ShadowTexel;
    public float ShadowStrength, NormalOffset;
    public ShadowLookup Shadows;
    /// <summary>Texture bound as the shadow map (a white texture when there are no shadows).</summary>
    public uint ShadowTexture;
}

/// <summary>One build of the lit shader (<see cref="LitBuild"/>) with its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    readonly Shader shader;
    readonly int viewProj, lightViewProj, normalOffset, lightDir, lightColor, ambientSky, ambientGround, cameraPos,
        shadowStrength, shadowTexel, fogColor, fogRange, texture0, shadowMap;

    public LitProgram(LitBuild build)
    {
        Build = build;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(build));
        IsDefault = shader.Id == Rlgl.GetShaderIdDefault();
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        viewProj = Loc("viewProj");
        lightViewProj = Loc("lightViewProj");
        normalOffset = Loc("normalOffset");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambientSky = Loc("ambientSky");
        ambientGround = Loc("ambientGround");
        cameraPos = Loc("cameraPos");
        shadowStrength = Loc("shadowStrength");
        shadowTexel = Loc("shadowTexel");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        texture0 = Loc("texture0");
        shadowMap = Loc("shadowMap");
    }

    public LitBuild Build { get; }

    /// <summary>True when the shader did not compile and raylib's default one stands in.</summary>
    public bool IsDefault { get; }

    /// <summary>Makes this the shader in use with the pass's values, the shadow map on texture slot 1.</summary>
    public void Use(in LitPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Raylib.SetShaderValueMatrix(shader, viewProj, Matrix4x4.Transpose(pass.ViewProjection));
        Raylib.SetShaderValueMatrix(shader, lightViewProj, Matrix4x4.Transpose(pass.LightViewProjection));
        Raylib.SetShaderValue(shader, lightDir, pass.ToLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, pass.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientSky, pass.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientGround, pass.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraPos, pass.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, pass.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRange, pass.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, shadowStrength, pass.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, shadowTexel, pass.ShadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, normalOffset, pass.NormalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, texture0, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, shadowMap, 1, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(pass.ShadowTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void End()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
