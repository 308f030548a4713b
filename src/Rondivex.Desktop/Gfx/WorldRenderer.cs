using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;
using Camera = Rondivex.Engine.Camera;
using EColor = Rondivex.Engine.Color;
using Shader = Raylib_cs.Shader;

namespace Rondivex.Desktop;

/// <summary>
/// Draws the 3D world of every enabled camera: the main light's shadow map, then per camera the
/// background, the solid meshes (instanced, one draw call per mesh and texture), the see-through
/// meshes from far to near, and the effects.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    struct Drawn
    {
        public GpuMesh Mesh;
        public uint Texture;
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Flags;
        public Vector3 Centre;
        public float Radius;
        public bool Transparent;
        public bool Casts;
    }

    static readonly Vector4 DefaultColor = new(0.86f, 0.87f, 0.9f, 1f);

    readonly Shader lit, depth;
    readonly Dictionary<string, int> litLoc = new();
    readonly int depthViewProj;
    readonly Dictionary<MeshData, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly TextureLibrary textures;
    readonly EffectsRenderer effects;
    readonly ShadowMap? shadowMap;
    readonly MeshBatches opaque = new(), casters = new(), single = new();
    readonly List<Drawn> drawn = new();
    readonly List<(float distance, int index)> transparent = new();

    public WorldRenderer(TextureLibrary textures, FontLibrary fonts, int shadowMapSize)
    {
        this.textures = textures;
        effects = new EffectsRenderer(textures, fonts);
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (lit.Id == Rlgl.GetShaderIdDefault() || depth.Id == Rlgl.GetShaderIdDefault())
            Log.Error("renderer: the world shaders did not compile; meshes are drawn with raylib's default shader");
        foreach (var name in new[] { "viewProj", "lightViewProj", "normalOffset", "lightDir", "lightColor", "ambientSky", "ambientGround", "cameraPos",
                     "shadowStrength", "shadowTexel", "shadowMode", "fogColor", "fogRange", "texture0", "shadowMap" })
            litLoc[name] = Raylib.GetShaderLocation(lit, name);
        depthViewProj = Raylib.GetShaderLocation(depth, "viewProj");
        if (shadowMapSize > 0)
        {
            var map = new ShadowMap(shadowMapSize);
            if (map.IsValid) shadowMap = map;
            else map.Dispose();
        }
    }

    public bool Shadows { get; set; } = true;

    /// <summary>Draw calls of solid meshes in the last frame (all cameras), and of the shadow pass.</summary>
    public int DrawCalls { get; private set; }
    public int ShadowDrawCalls { get; private set; }

    GpuMesh MeshFor(MeshData data)
    {
        if (!meshes.TryGetValue(data, out var m)) meshes[data] = m = new GpuMesh(data);
        return m;
    }

    public void Render(Runtime runtime, int width, int height)
    {
        var world = RenderWorld.Of(runtime);
        DrawCalls = ShadowDrawCalls = 0;
        var cameras = world.Cameras.OrderBy(c => c.Depth).ToList();
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
            return;
        }
        Gather(world, runtime.Content.Assets);
        float aspect = width / (float)Math.Max(1, height);
        var light = world.MainLight;
        var main = world.MainCamera ?? cameras[0];
        bool shadows = Shadows && shadowMap != null && light != null && light.Shadows != LightShadows.None && light.ShadowStrength > 0;
        if (shadows) RenderShadowMap(main, aspect, light!);
        var jolt = DeviceServices.Of(runtime).JoltOffset;
        bool first = true;
        foreach (var camera in cameras)
        {
            DrawCamera(world, runtime.Content.Assets, camera, aspect, light, shadows, camera == main ? jolt : Vector3.Zero, first, width, height);
            first = false;
        }
    }

    void Gather(RenderWorld world, AssetLibrary assets)
    {
        drawn.Clear();
        foreach (var r in world.Meshes)
        {
            if (!r.Visible) continue;
            var data = r.MeshData;
            if (data == null) continue;
            var model = r.Transform.LocalToWorldMatrix;
            var s = r.Transform.LossyScale;
            float maxScale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var m = r.Material;
            var c = m == null ? DefaultColor : ToVector(Renderer.SurfaceColor(m));
            drawn.Add(new Drawn
            {
                Mesh = MeshFor(data),
                Texture = textures.ForMaterial(m, assets).Id,
                Model = model,
                Color = c,
                Flags = new Vector4(m == null || m.Lit ? 1 : 0, r.ReceiveShadows ? 1 : 0, m == null ? 0 : (float)m.Pattern, 0),
                Centre = Vector3.Transform(data.BoundsCenter, model),
                Radius = data.BoundsRadius * maxScale,
                Transparent = m is { Transparent: true },
                Casts = r.CastShadows && !(m is { Transparent: true }),
            });
        }
    }

    static Vector4 ToVector(EColor c) => new(c.R, c.G, c.B, c.A);

    void RenderShadowMap(Camera main, float aspect, Light light)
    {
        var map = shadowMap!;
        map.Fit(main, aspect, light.Transform.Rotation, light.ShadowDistance);
        var frustum = new Frustum(map.ViewProjection);
        casters.Clear();
        foreach (var d in drawn)
            if (d.Casts && frustum.Sees(d.Centre, d.Radius)) casters.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
        map.Begin();
        Rlgl.EnableShader(depth.Id);
        Raylib.SetShaderValueMatrix(depth, depthViewProj, Matrix4x4.Transpose(map.ViewProjection));
        Rlgl.DisableBackfaceCulling();
        casters.Draw(-1, cull: false);
        Rlgl.DisableShader();
        map.End();
        ShadowDrawCalls = casters.DrawCalls;
    }

    void Clear(Camera camera, bool first, int width, int height)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                break;
            case CameraClearMode.Gradient:
                Raylib.ClearBackground(ToRaylib(camera.ClearColorBottom));
                Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(camera.ClearColor), ToRaylib(camera.ClearColorBottom));
                Rlgl.DrawRenderBatchActive();
                break;
            default:
                if (first) Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                break;
        }
    }

    internal static Raylib_cs.Color ToRaylib(EColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));

    unsafe void DrawCamera(RenderWorld world, AssetLibrary assets, Camera camera, float aspect, Light? light, bool shadows, Vector3 jolt, bool first, int width, int height)
    {
        Clear(camera, first, width, height);
        var (view, proj) = GlMatrices.ForCamera(camera, aspect, jolt);
        var viewProj = view * proj;
        var frustum = new Frustum(viewProj);
        var eyeRot = camera.Transform.Rotation;
        var eye = camera.Transform.Position + Vector3.Transform(jolt, eyeRot);

        // Raylib's own drawing (effects) uses these matrices until the end of this camera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (!frustum.Sees(d.Centre, d.Radius)) continue;
            if (d.Transparent) transparent.Add((Vector3.Distance(eye, d.Centre), i));
            else opaque.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
        }

        BeginLit(camera, viewProj, eye, light, shadows);
        Rlgl.DisableColorBlend();
        opaque.Draw(litLoc["texture0"], cull: true);
        Rlgl.EnableColorBlend();
        DrawCalls += opaque.DrawCalls;
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DisableDepthMask();
            foreach (var (_, index) in transparent)
            {
                var d = drawn[index];
                single.Clear();
                single.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
                single.Draw(litLoc["texture0"], cull: true);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }
        EndLit();

        effects.Draw(world, eye, eyeRot, assets);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void BeginLit(Camera camera, Matrix4x4 viewProj, Vector3 eye, Light? light, bool shadows)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        Raylib.SetShaderValueMatrix(lit, litLoc["viewProj"], Matrix4x4.Transpose(viewProj));
        Vector3 toLight;
        Vector3 lightColor, sky, ground;
        float strength = 0;
        if (light != null)
        {
            toLight = -Vector3.Normalize(light.Direction);
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            sky = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            ground = new Vector3(light.AmbientGround.R, light.AmbientGround.G, light.AmbientGround.B);
            strength = Math.Clamp(light.ShadowStrength, 0f, 1f);
        }
        else
        {
            // Without a light the scene still reads as solid: a soft light from above and behind the viewer.
            toLight = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.4f));
            lightColor = new Vector3(0.55f);
            sky = new Vector3(0.62f);
            ground = new Vector3(0.45f);
        }
        SetVec3("lightDir", toLight);
        SetVec3("lightColor", lightColor);
        SetVec3("ambientSky", sky);
        SetVec3("ambientGround", ground);
        SetVec3("cameraPos", eye);
        SetVec3("fogColor", new Vector3(camera.FogColor.R, camera.FogColor.G, camera.FogColor.B));
        Raylib.SetShaderValue(lit, litLoc["fogRange"], new Vector2(camera.FogStart, camera.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, litLoc["shadowStrength"], strength, ShaderUniformDataType.Float);
        int mode = shadows ? (light!.Shadows == LightShadows.Hard ? 1 : 2) : 0;
        Raylib.SetShaderValue(lit, litLoc["shadowMode"], mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, litLoc["texture0"], 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, litLoc["shadowMap"], 1, ShaderUniformDataType.Int);
        if (shadows)
        {
            var map = shadowMap!;
            Raylib.SetShaderValueMatrix(lit, litLoc["lightViewProj"], Matrix4x4.Transpose(map.ViewProjection));
            Raylib.SetShaderValue(lit, litLoc["shadowTexel"], 1f / map.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit, litLoc["normalOffset"], map.TexelWorldSize * 1.5f, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(map.DepthTexture);
        }
        else
        {
            Raylib.SetShaderValueMatrix(lit, litLoc["lightViewProj"], Matrix4x4.Identity);
            Raylib.SetShaderValue(lit, litLoc["normalOffset"], 0f, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(textures.White.Id);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    void SetVec3(string name, Vector3 v) => Raylib.SetShaderValue(lit, litLoc[name], v, ShaderUniformDataType.Vec3);

    void EndLit()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        shadowMap?.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
    }
}
