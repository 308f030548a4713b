/*
 * Draws dumped frames through raylib and rlgl, using the two shader programs from PlainShaders.
 * The constructor uploads the meshes and looks up the uniforms, so a window must already be open.
 * For each frame, Draw fills the shadow map once from the first camera's light, then DrawCamera
 * paints each camera in list order, with DrawInstance issuing the mesh draws. Passes change global
 * rlgl state (projection, depth test, culling, texture units) and put it back before they return,
 * so raylib's own 2D drawing keeps working between them.
 */
using System.Numerics;
using Raylib_cs;
using Rondivex.FrameDumps;

namespace Rondivex.PlainBaseline;

/// <summary>
/// Draws a dumped frame the plain raylib way: the shadow map drawn anew every frame with one draw call per
/// caster, then per camera the background, every solid instance with its own draw call, the see-through ones
/// from far to near, all at the window's full size.
/// </summary>
internal sealed unsafe class PlainRenderer : IDisposable
{
    readonly Dictionary<int, (Mesh mesh, bool doubleSided)> meshes = new();
    readonly Shader lit, depth;
    /// <summary>
    /// One material per pass is shared by its draws. DrawInstance overwrites the lit one's colour
    /// just before each draw, which works because DrawMesh submits at once instead of queuing.
    /// </summary>
    Material litMaterial, depthMaterial;
    readonly int paramsLoc, lightViewProjLoc, normalOffsetLoc, lightDirLoc, lightColorLoc, ambientSkyLoc, ambientGroundLoc,
        cameraPosLoc, shadowStrengthLoc, shadowTexelLoc, shadowModeLoc, fogColorLoc, fogRangeLoc, shadowMapLoc;
    uint framebuffer, depthTexture;
    int shadowSize;
    /// <summary>
    /// Kept between cameras to reuse its storage, and refilled by each DrawCamera call.
    /// </summary>
    readonly List<(float distance, int index)> seeThrough = new();

    public PlainRenderer(IReadOnlyDictionary<int, DumpMesh> dumped)
    {
        foreach (var (id, m) in dumped) meshes[id] = (Upload(m), m.DoubleSided);
        lit = Raylib.LoadShaderFromMemory(PlainShaders.LitVertex, PlainShaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(PlainShaders.DepthVertex, PlainShaders.DepthFragment);
        int Loc(string name) => Raylib.GetShaderLocation(lit, name);
        paramsLoc = Loc("params");
        lightViewProjLoc = Loc("lightViewProj");
        normalOffsetLoc = Loc("normalOffset");
        lightDirLoc = Loc("lightDir");
        lightColorLoc = Loc("lightColor");
        ambientSkyLoc = Loc("ambientSky");
        ambientGroundLoc = Loc("ambientGround");
        cameraPosLoc = Loc("cameraPos");
        shadowStrengthLoc = Loc("shadowStrength");
        shadowTexelLoc = Loc("shadowTexel");
        shadowModeLoc = Loc("shadowMode");
        fogColorLoc = Loc("fogColor");
        fogRangeLoc = Loc("fogRange");
        shadowMapLoc = Loc("shadowMap");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
    }

    static Mesh Upload(DumpMesh m)
    {
        // Three indices make a triangle, so 24 vertices with 36 indices give a mesh of 12
        // triangles.
        var mesh = new Mesh(m.Positions.Length, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        // The texture coordinates are not filled in here, and neither shader reads them.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        m.Positions.CopyTo(v);
        m.Normals.CopyTo(n);
        m.Indices.CopyTo(ix);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    void EnsureShadowMap(int size)
    {
        // The map is rebuilt when the wanted size changes. Otherwise the framebuffer and its depth
        // texture carry over from frame to frame.
        if (size == shadowSize) return;
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depthTexture);
        }
        shadowSize = size;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // The fragment shader compares depths itself, so it needs stored values. Linear filtering
        // would blend neighbouring depths before the compare.
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public void Draw(DumpFrame frame, int width, int height)
    {
        if (frame.Cameras.Count == 0)
        {
            Raylib.ClearBackground(new Color(30, 30, 36, 255));
            return;
        }
        var first = frame.Cameras[0];
        // The first camera decides for the whole frame: if its mode is 0, DrawCamera turns shadows
        // off for the other cameras too.
        bool shadows = first.ShadowMode > 0;
        if (shadows) DrawShadowMap(frame, first);
        bool isFirst = true;
        foreach (var camera in frame.Cameras)
        {
            DrawCamera(frame, camera, shadows, isFirst, width, height);
            isFirst = false;
        }
    }

    void DrawShadowMap(DumpFrame frame, in DumpCamera camera)
    {
        EnsureShadowMap(camera.ShadowMapSize);
        // Flushes the shapes raylib has batched so far, which would otherwise be drawn later into
        // the wrong target and with the wrong matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        var savedProjection = Rlgl.GetMatrixProjection();
        // System.Numerics lays matrices out for row vectors and raylib for column vectors, hence
        // the transposes throughout. DrawMesh builds mvp from the current projection, model view
        // and model, so with an identity view this one matrix takes casters straight into light
        // space.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.LightViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // With culling off, both sides of a surface write depth, so an open or single-sided mesh
        // casts whichever way it faces the light.
        Rlgl.DisableBackfaceCulling();
        foreach (var d in frame.Instances)
            if (d.Casts && meshes.TryGetValue(d.Mesh, out var m)) Raylib.DrawMesh(m.mesh, depthMaterial, Matrix4x4.Transpose(d.Model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.DisableFramebuffer();
        // Unbinding the framebuffer leaves the viewport at the shadow map's size, so it is set
        // back to the window's.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128. Values outside 0 to 1 are
    /// clamped, so 1.2 gives 255.
    /// </summary>
    static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)(c.X * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.W * 255 + 0.5f), 0, 255));

    void DrawCamera(DumpFrame frame, in DumpCamera camera, bool shadows, bool first, int width, int height)
    {
        switch (camera.ClearMode)
        {
            case 0:
                Raylib.ClearBackground(ToColor(camera.Clear));
                break;
            case 1:
                // ClearBackground resets depth as well as colour, which the gradient rectangle
                // alone would not do.
                Raylib.ClearBackground(ToColor(camera.ClearBottom));
                Raylib.DrawRectangleGradientV(0, 0, width, height, ToColor(camera.Clear), ToColor(camera.ClearBottom));
                break;
            default:
                // In the remaining modes a later camera keeps the colour and depth already there
                // and draws over the earlier picture.
                if (first) Raylib.ClearBackground(ToColor(camera.Clear));
                break;
        }
        // The gradient above is only queued. It must be flushed while the 2D projection is still
        // set and the depth test is off.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();

        Raylib.SetShaderValueMatrix(lit, lightViewProjLoc, Matrix4x4.Transpose(camera.LightViewProjection));
        Raylib.SetShaderValue(lit, lightDirLoc, camera.ToLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, lightColorLoc, camera.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, ambientSkyLoc, camera.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, ambientGroundLoc, camera.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, cameraPosLoc, camera.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, fogColorLoc, camera.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, fogRangeLoc, camera.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, shadowStrengthLoc, camera.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, shadowModeLoc, shadows ? (int)camera.ShadowMode : 0, ShaderUniformDataType.Int);
        // One texel in texture coordinates: a 2048 map gives about 0.00049. The Max keeps a size
        // of 0 from dividing by zero.
        Raylib.SetShaderValue(lit, shadowTexelLoc, 1f / Math.Max(1, camera.ShadowMapSize), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, normalOffsetLoc, camera.NormalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, shadowMapLoc, 1, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        // The shadow map goes on unit 1 because the material's albedo texture takes unit 0.
        // Without shadows the default texture stands in, so the sampler still has something bound.
        Rlgl.EnableTexture(shadows ? depthTexture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);

        seeThrough.Clear();
        var instances = frame.Instances;
        for (int i = 0; i < instances.Length; i++)
        {
            var d = instances[i];
            if (d.Transparent)
            {
                // Distance is measured to the instance's origin, not to its nearest surface. The
                // index is stored so that the instance can be fetched again after sorting.
                seeThrough.Add((Vector3.Distance(camera.Eye, d.Model.Translation), i));
                continue;
            }
            DrawInstance(d);
        }
        if (seeThrough.Count > 0)
        {
            seeThrough.Sort((a, b) => b.distance.CompareTo(a.distance));
            // See-through surfaces are still tested against the depth of solid ones but write
            // none, so they cannot hide each other. Sorting far to near makes them blend in the
            // right order.
            Rlgl.DisableDepthMask();
            foreach (var (_, i) in seeThrough) DrawInstance(instances[i]);
            Rlgl.EnableDepthMask();
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
    }

    void DrawInstance(in DumpInstance d)
    {
        // An instance whose mesh id was not in the dump is skipped.
        if (!meshes.TryGetValue(d.Mesh, out var m)) return;
        Raylib.SetShaderValue(lit, paramsLoc, d.Flags, ShaderUniformDataType.Vec4);
        // DrawMesh sends the albedo colour to the shader as colDiffuse.
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(d.Color);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(m.mesh, litMaterial, Matrix4x4.Transpose(d.Model));
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The unloads need the graphics context, so this has to run before the window closes, as Main
    /// does.
    /// </summary>
    public void Dispose()
    {
        foreach (var (mesh, _) in meshes.Values) Raylib.UnloadMesh(mesh);
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depthTexture);
        }
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
    }
}
