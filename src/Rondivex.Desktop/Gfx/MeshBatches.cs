using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rondivex.Desktop;

/// <summary>
/// Instances waiting to be drawn, grouped by mesh and texture so that each group is one draw call; grouped
/// <paramref name="bySurface"/>, also by what their flags make of the surface (lit, receiving shadows, the
/// pattern), so that each group is drawn with one build of the lit shader.
/// </summary>
internal sealed class MeshBatches(bool bySurface = false)
{
    internal sealed class Batch(GpuMesh mesh, uint texture, Vector4 surface, int floats = GpuMesh.FloatsPerInstance * 64)
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly uint Texture = texture;
        /// <summary>The flags its instances share, when grouped by surface (otherwise those of the first one added).</summary>
        public readonly Vector4 Surface = surface;
        public float[] Data = new float[floats];
        public int Count;
    }

    readonly Dictionary<(GpuMesh, uint, int), Batch> batches = new();
    readonly List<Batch> used = new();

    /// <summary>The groups with instances waiting, in the order their first instance was added.</summary>
    public IReadOnlyList<Batch> Used => used;

    int SurfaceOf(Vector4 flags) =>
        !bySurface ? 0 : (flags.X > 0.5f ? 1 : 0) | (flags.Y > 0.5f ? 2 : 0) | ((int)MathF.Round(flags.Z) & 0xff) << 2;

    public void Clear()
    {
        foreach (var b in used) b.Count = 0;
        used.Clear();
    }

    /// <summary>Makes room for <paramref name="instances"/> of the mesh and texture, so adding them later allocates nothing.</summary>
    public void Reserve(GpuMesh mesh, uint texture, Vector4 flags, int instances)
    {
        var key = (mesh, texture, SurfaceOf(flags));
        int need = instances * GpuMesh.FloatsPerInstance;
        if (!batches.TryGetValue(key, out var b))
        {
            // Made at the size asked for: a group of a few instances does not take the usual room of 64 first.
            batches[key] = b = new Batch(mesh, texture, flags, Math.Max(need, GpuMesh.FloatsPerInstance));
            return;
        }
        if (need > b.Data.Length) Array.Resize(ref b.Data, Math.Max(need, b.Data.Length * 2));
    }

    public void Add(GpuMesh mesh, uint texture, in Matrix4x4 model, Vector4 color, Vector4 flags)
    {
        var key = (mesh, texture, SurfaceOf(flags));
        if (!batches.TryGetValue(key, out var b)) batches[key] = b = new Batch(mesh, texture, flags);
        if (b.Count == 0) used.Add(b);
        int need = (b.Count + 1) * GpuMesh.FloatsPerInstance;
        if (need > b.Data.Length) Array.Resize(ref b.Data, b.Data.Length * 2);
        Write(b.Data, b.Count * GpuMesh.FloatsPerInstance, model, color, flags);
        b.Count++;
    }

    /// <summary>Writes one instance: the model matrix in row-vector order (GLSL reads it as the transpose, which is what it multiplies by), then colour and flags.</summary>
    public static void Write(float[] data, int o, in Matrix4x4 m, Vector4 color, Vector4 flags)
    {
        data[o] = m.M11; data[o + 1] = m.M12; data[o + 2] = m.M13; data[o + 3] = m.M14;
        data[o + 4] = m.M21; data[o + 5] = m.M22; data[o + 6] = m.M23; data[o + 7] = m.M24;
        data[o + 8] = m.M31; data[o + 9] = m.M32; data[o + 10] = m.M33; data[o + 11] = m.M34;
        data[o + 12] = m.M41; data[o + 13] = m.M42; data[o + 14] = m.M43; data[o + 15] = m.M44;
        data[o + 16] = color.X; data[o + 17] = color.Y; data[o + 18] = color.Z; data[o + 19] = color.W;
        data[o + 20] = flags.X; data[o + 21] = flags.Y; data[o + 22] = flags.Z; data[o + 23] = flags.W;
    }

    public int DrawCalls => used.Count;

    /// <summary>
    /// A 64-bit digest of which meshes are drawn where (model matrices, not colours) and of <paramref name="viewProjection"/>:
    /// equal digests mean the same depth picture.
    /// </summary>
    public ulong PlaceSignature(in Matrix4x4 viewProjection)
    {
        ulong h = 14695981039346656037UL;
        Mix(ref h, MemoryMarshal.Cast<Matrix4x4, uint>(new ReadOnlySpan<Matrix4x4>(in viewProjection)));
        foreach (var b in used)
        {
            Mix(ref h, (uint)RuntimeHelpers.GetHashCode(b.Mesh));
            Mix(ref h, (uint)b.Count);
            for (int i = 0; i < b.Count; i++)
                Mix(ref h, MemoryMarshal.Cast<float, uint>(b.Data.AsSpan(i * GpuMesh.FloatsPerInstance, 16)));
        }
        return h;
    }

    static void Mix(ref ulong h, ReadOnlySpan<uint> words)
    {
        foreach (uint w in words) Mix(ref h, w);
    }

    static void Mix(ref ulong h, uint word)
    {
        h = (h ^ word) * 1099511628211UL;
        h ^= h >> 29;
    }

    /// <summary>Draws every group with the shader in use, without binding textures (the depth pass).</summary>
    public void DrawAll(bool cull)
    {
        foreach (var b in used) Draw(b, cull, textured: false);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws one group with the shader in use, binding its texture to slot 0 when <paramref name="textured"/>. With
    /// <paramref name="cull"/>, back faces are skipped except on double-sided meshes; culling is left as the group
    /// needed it.
    /// </summary>
    public static void Draw(Batch b, bool cull, bool textured)
    {
        if (b.Mesh.DoubleSided || !cull) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        if (textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(b.Texture);
        }
        b.Mesh.Draw(b.Data, b.Count);
    }
}
