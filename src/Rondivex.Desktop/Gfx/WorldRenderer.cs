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
        public MeshRenderer Renderer;
        public MeshData Data;
        public GpuMesh Mesh;
        public uint Texture;
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Flags;
        public Vector3 Centre;
        public float Radius;
        public bool Transparent;
        public bool Casts;
        public bool Receives;
    }

    static readonly Vector4 DefaultColor = new(0.86f, 0.87f, 0.9f, 1f);

    // The builds of the lit shader, made when first drawn with (by LitBuild.Index).
    readonly LitProgram?[] programs = new LitProgram?[LitBuild.Count];
    readonly Shader depth;
    readonly int depthViewProj;
    readonly Dictionary<MeshData, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly TextureLibrary textures;
    readonly EffectsRenderer effects;
    readonly ShadowMap? shadowMap;
    readonly MeshBatches opaque = new(bySurface: true), single = new(bySurface: true);
    readonly MeshBatches casters = new(), stillCasters = new(), addedCasters = new();
    readonly ShadowCasters casterStates = new();
    readonly List<Drawn> drawn = new();
    readonly List<(float distance, int index)> transparent = new();
    readonly List<(float distance, int index)> nearFirst = new();
    readonly List<Camera> cameras = new();
    static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    static readonly Comparison<(float distance, int index)> FarthestFirst = (a, b) => b.distance.CompareTo(a.distance);
    static readonly Comparison<(float distance, int index)> NearestFirst = (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.index.CompareTo(b.index);

    public WorldRenderer(TextureLibrary textures, FontLibrary fonts, int shadowMapSize)
    {
        this.textures = textures;
        effects = new EffectsRenderer(textures, fonts);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // The build most surfaces are drawn with is made now; a fault in the shaders shows at the start.
        ProgramFor(new LitBuild(textured: false, lit: true, ShadowLookup.Soft, SurfacePattern.None));
        if (depth.Id == Rlgl.GetShaderIdDefault())
            Log.Error("renderer: the shadow map's shader did not compile; shadows are drawn with raylib's default shader");
        depthViewProj = Raylib.GetShaderLocation(depth, "viewProj");
        if (shadowMapSize > 0)
        {
            var map = new ShadowMap(shadowMapSize);
            if (map.IsValid) shadowMap = map;
            else map.Dispose();
        }
    }

    public bool Shadows { get; set; } = true;

    /// <summary>Told what is drawn each frame (benchmarks).</summary>
    public IWorldWatcher? Watcher { get; set; }

    /// <summary>The program of a build of the lit shader, compiled when first asked for.</summary>
    LitProgram ProgramFor(LitBuild build)
    {
        if (programs[build.Index] is { } made) return made;
        var program = new LitProgram(build);
        if (program.IsDefault) Log.Error($"renderer: the world shader ({build}) did not compile; those meshes are drawn with raylib's default shader");
        return programs[build.Index] = program;
    }

    /// <summary>Draw calls of solid meshes in the last frame (all cameras), and of the shadow pass.</summary>
    public int DrawCalls { get; private set; }
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Times the shadow map was drawn anew; frames where nothing in it moved reuse the last one.</summary>
    public int ShadowMapRedraws { get; private set; }

    /// <summary>
    /// Keeps the casters that stand still in a layer of their own and draws only what changed (see
    /// <see cref="ShadowMap"/>); false draws the whole map every frame, the same picture (kept for comparing).
    /// </summary>
    public bool ShadowLayers { get; set; } = true;

    ulong movingSignature;
    bool movingDrawn;
    // Texels the moving casters covered in the last map drawn, and cover in this frame's (x, y, w, h).
    (int x, int y, int w, int h) movingWas, movingNow;

    // What the scene holds, counted by the last look through it (see PictureWarmup): mesh renderers by the
    // group they are drawn in, shown or not. The frame's lists are sized from it ahead of play, so a platform
    // coming into view never makes them grow (a new largest size used to be tens of kilobytes mid-level).
    readonly Dictionary<(GpuMesh mesh, uint texture, Vector4 surface), (int solid, int seeThrough)> expected = new();
    readonly Dictionary<(GpuMesh mesh, uint texture), int> expectedCasters = new();
    int expectedRenderers;

    /// <summary>Starts a count of what the scene holds.</summary>
    public void BeginLook()
    {
        expected.Clear(); // keeps its room: counting the same groups again allocates nothing
        expectedCasters.Clear();
        expectedRenderers = 0;
    }

    /// <summary>Counts a mesh renderer of the scene, whether it is shown now or not; its mesh goes on the card now.</summary>
    public void Expect(MeshRenderer r, AssetLibrary assets)
    {
        if (r.MeshData is not { } data) return;
        var m = r.Material;
        var mesh = MeshFor(data);
        uint texture = textures.ForMaterial(m, assets).Id;
        var key = (mesh, texture, FlagsOf(r));
        var (solid, seeThrough) = expected.GetValueOrDefault(key);
        expected[key] = m is { Transparent: true } ? (solid, seeThrough + 1) : (solid + 1, seeThrough);
        if (m is not { Transparent: true }) expectedCasters[(mesh, texture)] = expectedCasters.GetValueOrDefault((mesh, texture)) + 1;
        expectedRenderers++;
    }

    /// <summary>Sizes the frame's lists and draw groups for everything counted since <see cref="BeginLook"/>, and makes the builds of the lit shader it needs.</summary>
    public void EndLook()
    {
        drawn.EnsureCapacity(expectedRenderers);
        casterStates.Reserve(expectedRenderers);
        nearFirst.EnsureCapacity(expectedRenderers);
        int seeThroughAll = 0;
        uint white = textures.White.Id;
        foreach (var ((mesh, texture, surface), (solid, seeThrough)) in expected)
        {
            // The builds of the lit shader the scene will draw with are compiled now, not in the frame one first shows.
            ProgramFor(LitBuild.For(texture != white, surface, lastShadows));
            if (solid > 0) opaque.Reserve(mesh, texture, surface, solid);
            if (seeThrough > 0) single.Reserve(mesh, texture, surface, 1);
            seeThroughAll += seeThrough;
        }
        // The shadow passes group by mesh and texture only.
        foreach (var ((mesh, texture), solid) in expectedCasters)
        {
            casters.Reserve(mesh, texture, default, solid);
            stillCasters.Reserve(mesh, texture, default, solid);
            addedCasters.Reserve(mesh, texture, default, solid);
        }
        transparent.EnsureCapacity(seeThroughAll);
    }

    GpuMesh MeshFor(MeshData data)
    {
        if (!meshes.TryGetValue(data, out var m)) meshes[data] = m = new GpuMesh(data);
        return m;
    }

    bool prepared, preparedShadows;
    // How the last pass read the shadow map: the builds made ahead are made for it.
    ShadowLookup lastShadows = ShadowLookup.Soft;
    float preparedAspect;
    Light? preparedLight;
    Camera? preparedMain;

    /// <summary>Draws the world of every camera into the framebuffer bound now, sized <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Render(Runtime runtime, int width, int height)
    {
        Prepare(runtime, width / (float)Math.Max(1, height));
        Draw(runtime, width, height);
    }

    /// <summary>
    /// The frame's first half, before the picture's framebuffer is bound: gathers what is drawn and brings the
    /// shadow map up to date (it draws into its own framebuffer and leaves the window's bound).
    /// </summary>
    public void Prepare(Runtime runtime, float aspect)
    {
        var world = RenderWorld.Of(runtime);
        DrawCalls = ShadowDrawCalls = 0;
        cameras.Clear();
        var all = world.Cameras;
        for (int i = 0; i < all.Count; i++) cameras.Add(all[i]);
        // A stable sort: cameras of equal depth keep the order they were enabled in.
        InsertionSort(cameras, ByDepth);
        prepared = cameras.Count > 0;
        if (!prepared) return;
        long partStart = FrameProbe.Now;
        Gather(world, runtime.Content.Assets);
        FrameProbe.Add(FramePart.Gather, partStart);
        if (Watcher != null)
            foreach (var d in drawn) Watcher.Drawn(d.Data, d.Model, d.Color, d.Flags, d.Casts, d.Transparent);
        var light = world.MainLight;
        var main = world.MainCamera ?? cameras[0];
        bool shadows = Shadows && shadowMap != null && light != null && light.Shadows != LightShadows.None && light.ShadowStrength > 0;
        partStart = FrameProbe.Now;
        if (shadows) shadows = RenderShadowMap(main, aspect, light!);
        DriverWait.IfProbing();
        FrameProbe.Add(FramePart.ShadowMap, partStart);
        preparedAspect = aspect;
        preparedLight = light;
        preparedMain = main;
        preparedShadows = shadows;
    }

    /// <summary>The frame's second half: every camera's pass into the framebuffer bound now, sized <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        if (!prepared)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
            return;
        }
        var world = RenderWorld.Of(runtime);
        long partStart = FrameProbe.Now;
        var jolt = DeviceServices.Of(runtime).JoltOffset;
        bool first = true;
        foreach (var camera in cameras)
        {
            DrawCamera(world, runtime.Content.Assets, camera, preparedAspect, preparedLight, preparedShadows, camera == preparedMain ? jolt : Vector3.Zero, first, width, height);
            first = false;
        }
        DriverWait.IfProbing();
        FrameProbe.Add(FramePart.MainPass, partStart);
        FrameProbe.MeshesDrawn += drawn.Count;
        Watcher?.FrameDrawn();
        prepared = false;
    }

    void Gather(RenderWorld world, AssetLibrary assets)
    {
        drawn.Clear();
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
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
                Renderer = r,
                Data = data,
                Mesh = MeshFor(data),
                Texture = textures.ForMaterial(m, assets).Id,
                Model = model,
                Color = c,
                Flags = FlagsOf(r),
                Centre = Vector3.Transform(data.BoundsCenter, model),
                Radius = data.BoundsRadius * maxScale,
                Transparent = m is { Transparent: true },
                Casts = r.CastShadows && !(m is { Transparent: true }),
                Receives = r.ReceiveShadows && (m == null || m.Lit),
            });
        }
    }

    static Vector4 ToVector(EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>An instance's flags: x lit, y receives shadows, z the material's pattern.</summary>
    static Vector4 FlagsOf(MeshRenderer r)
    {
        var m = r.Material;
        return new Vector4(m == null || m.Lit ? 1 : 0, r.ReceiveShadows ? 1 : 0, m == null ? 0 : (float)m.Pattern, 0);
    }

    /// <summary>Brings the shadow map up to date for this frame; false when no shadow can be seen.</summary>
    bool RenderShadowMap(Camera main, float aspect, Light light)
    {
        var map = shadowMap!;
        if (!ReceiversInView(main, aspect, light.ShadowDistance, out var receiversMin, out var receiversMax)) return false;
        if (!map.Fit(main, aspect, light.Transform.Rotation, light.ShadowDistance, receiversMin, receiversMax)) return false;
        var frustum = new Frustum(map.ViewProjection);
        // Casters that kept their place for a few frames go to the still layer; the others are drawn over it.
        casters.Clear();
        stillCasters.Clear();
        addedCasters.Clear();
        casterStates.BeginFrame(map.Still != null ? new Frustum(map.StillViewProjection) : frustum);
        foreach (var d in drawn)
        {
            if (!d.Casts) continue;
            var state = casterStates.See(d.Renderer, d.Data, d.Model, d.Centre, d.Radius, ShadowLayers);
            if (!frustum.Sees(d.Centre, d.Radius)) continue;
            if (state == CasterState.Moving) casters.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
            else
            {
                stillCasters.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
                if (state == CasterState.NewlyStill) addedCasters.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
            }
        }
        bool stillLeft = casterStates.EndFrame();
        movingNow = default;
        foreach (var d in drawn)
            if (d.Casts && casterStates.IsMoving(d.Renderer) && frustum.Sees(d.Centre, d.Radius)) movingNow = Union(movingNow, map.TexelsOf(d.Centre, d.Radius));
        int drawCalls = 0;
        bool stillChanged = false;
        if (!ShadowLayers || stillLeft || !map.StillFollows(out int dx, out int dy))
        {
            var target = map.NextStill;
            target.Bind();
            target.Clear();
            drawCalls += DrawDepth(stillCasters, map.ViewProjection);
            map.StillDrawn(target);
            stillChanged = true;
            ShadowMapRedraws++;
            FrameProbe.ShadowRedrawn = true;
        }
        else
        {
            if (dx != 0 || dy != 0)
            {
                // The box moved by whole texels: the still depth moves with it, and only the uncovered strips are drawn.
                var target = map.NextStill;
                target.CopyFrom(map.Still!, dx, dy);
                target.Bind();
                int n = map.Size;
                if (dx != 0) drawCalls += DrawDepthIn(target, stillCasters, map.ViewProjection, (dx > 0 ? n - dx : 0, 0, Math.Abs(dx), n));
                if (dy != 0) drawCalls += DrawDepthIn(target, stillCasters, map.ViewProjection, (0, dy > 0 ? n - dy : 0, n, Math.Abs(dy)));
                map.StillDrawn(target);
                stillChanged = true;
            }
            if (addedCasters.DrawCalls > 0)
            {
                map.Still!.Bind();
                drawCalls += DrawDepth(addedCasters, map.ViewProjection);
                stillChanged = true;
            }
        }
        if (casters.DrawCalls == 0)
        {
            map.Use(map.Still!);
            movingDrawn = false;
        }
        else
        {
            // A map of the same moving casters in the same places over the same still layer is the map already drawn.
            ulong signature = casters.PlaceSignature(map.ViewProjection);
            if (stillChanged || !movingDrawn || signature != movingSignature)
            {
                // Over a still layer that did not change, only where the moving casters were and are is restored.
                if (stillChanged || !movingDrawn) map.Moving.CopyFrom(map.Still!, 0, 0);
                else map.Moving.CopyRect(map.Still!, Union(movingWas, movingNow));
                movingWas = movingNow;
                map.Moving.Bind();
                drawCalls += DrawDepth(casters, map.ViewProjection);
                movingSignature = signature;
                movingDrawn = true;
            }
            map.Use(map.Moving);
        }
        ShadowMap.End();
        ShadowDrawCalls = drawCalls;
        return true;
    }

    static (int x, int y, int w, int h) Union((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        if (a.w <= 0 || a.h <= 0) return b;
        if (b.w <= 0 || b.h <= 0) return a;
        int x = Math.Min(a.x, b.x), y = Math.Min(a.y, b.y);
        return (x, y, Math.Max(a.x + a.w, b.x + b.w) - x, Math.Max(a.y + a.h, b.y + b.h) - y);
    }

    /// <summary>Draws the casters' depth into the framebuffer bound now; returns the draw calls.</summary>
    int DrawDepth(MeshBatches batch, in Matrix4x4 viewProjection)
    {
        if (batch.DrawCalls == 0) return 0;
        Rlgl.EnableShader(depth.Id);
        Raylib.SetShaderValueMatrix(depth, depthViewProj, Matrix4x4.Transpose(viewProjection));
        Rlgl.DisableBackfaceCulling();
        batch.DrawAll(cull: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
        return batch.DrawCalls;
    }

    /// <summary>Clears a rectangle of <paramref name="target"/> and draws the casters' depth inside it only.</summary>
    int DrawDepthIn(DepthTarget target, MeshBatches batch, in Matrix4x4 viewProjection, (int x, int y, int w, int h) area)
    {
        target.Clear(area);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.x, area.y, area.w, area.h);
        int calls = DrawDepth(batch, viewProjection);
        Rlgl.DisableScissorTest();
        return calls;
    }

    /// <summary>The world box round what receives shadows within the camera's view up to the shadow distance.</summary>
    bool ReceiversInView(Camera camera, float aspect, float distance, out Vector3 min, out Vector3 max)
    {
        var view = GlMatrices.View(camera.Transform.Position, camera.Transform.Rotation);
        float near = Math.Max(1e-3f, camera.Near), far = Math.Clamp(distance, near + 0.1f, Math.Max(near + 0.1f, camera.Far));
        var proj = camera.Orthographic
            ? GlMatrices.Orthographic(camera.OrthographicSize * aspect, camera.OrthographicSize, near, far)
            : GlMatrices.Perspective(camera.FieldOfView, aspect, near, far);
        var slice = new Frustum(view * proj);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var d in drawn)
        {
            if (!d.Receives || !slice.Sees(d.Centre, d.Radius)) continue;
            min = Vector3.Min(min, d.Centre - new Vector3(d.Radius));
            max = Vector3.Max(max, d.Centre + new Vector3(d.Radius));
            any = true;
        }
        return any;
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
        nearFirst.Clear();
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (!frustum.Sees(d.Centre, d.Radius)) continue;
            float distance = Vector3.Distance(eye, d.Centre);
            if (d.Transparent) transparent.Add((distance, i));
            else nearFirst.Add((distance + d.Radius, i));
        }
        // Solid meshes from near to far (by their farthest point, so the wide ground comes after what stands on
        // it): the pixels they hide then fail the depth test before they are shaded. The picture is the same.
        nearFirst.Sort(NearestFirst);
        foreach (var (_, index) in nearFirst)
        {
            var d = drawn[index];
            opaque.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
        }

        var pass = PassFor(camera, viewProj, eye, light, shadows);
        Watcher?.Pass(camera, view, proj, pass, shadowMap?.Size ?? 0);
        uint white = textures.White.Id;
        Rlgl.DisableColorBlend();
        LitProgram? inUse = null;
        var groups = opaque.Used;
        for (int i = 0; i < groups.Count; i++) inUse = DrawLit(groups[i], pass, white, inUse); // indexed: no enumerator to allocate
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        DrawCalls += opaque.DrawCalls;
        if (transparent.Count > 0)
        {
            transparent.Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, index) in transparent)
            {
                var d = drawn[index];
                single.Clear();
                single.Add(d.Mesh, d.Texture, d.Model, d.Color, d.Flags);
                inUse = DrawLit(single.Used[0], pass, white, inUse);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        LitProgram.End();

        effects.Draw(world, eye, eyeRot, assets);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Draws a group with the build of the lit shader its surface needs; returns the program now in use.</summary>
    LitProgram DrawLit(MeshBatches.Batch batch, in LitPass pass, uint white, LitProgram? inUse)
    {
        bool textured = batch.Texture != white;
        var program = ProgramFor(LitBuild.For(textured, batch.Surface, pass.Shadows));
        if (program != inUse) program.Use(pass);
        MeshBatches.Draw(batch, cull: true, textured);
        return program;
    }

    LitPass PassFor(Camera camera, Matrix4x4 viewProj, Vector3 eye, Light? light, bool shadows)
    {
        var pass = new LitPass
        {
            ViewProjection = viewProj,
            Eye = eye,
            FogColor = new Vector3(camera.FogColor.R, camera.FogColor.G, camera.FogColor.B),
            FogRange = new Vector2(camera.FogStart, camera.FogEnd),
        };
        if (light != null)
        {
            pass.ToLight = -Vector3.Normalize(light.Direction);
            pass.LightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            pass.AmbientSky = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            pass.AmbientGround = new Vector3(light.AmbientGround.R, light.AmbientGround.G, light.AmbientGround.B);
            pass.ShadowStrength = Math.Clamp(light.ShadowStrength, 0f, 1f);
        }
        else
        {
            // Without a light the scene still reads as solid: a soft light from above and behind the viewer.
            pass.ToLight = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.4f));
            pass.LightColor = new Vector3(0.55f);
            pass.AmbientSky = new Vector3(0.62f);
            pass.AmbientGround = new Vector3(0.45f);
        }
        if (shadows)
        {
            var map = shadowMap!;
            pass.Shadows = light!.Shadows == LightShadows.Hard ? ShadowLookup.Hard : ShadowLookup.Soft;
            lastShadows = pass.Shadows;
            pass.LightViewProjection = map.ViewProjection;
            pass.ShadowTexel = 1f / map.Size;
            pass.NormalOffset = map.TexelWorldSize * 1.5f;
            pass.ShadowTexture = map.DepthTexture;
        }
        else
        {
            pass.LightViewProjection = Matrix4x4.Identity;
            pass.ShadowTexture = textures.White.Id;
        }
        return pass;
    }

    /// <summary>Sorts a short list in place without allocating, keeping equal items in their order.</summary>
    static void InsertionSort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        shadowMap?.Dispose();
        foreach (var p in programs) p?.Dispose();
        Raylib.UnloadShader(depth);
    }
}
