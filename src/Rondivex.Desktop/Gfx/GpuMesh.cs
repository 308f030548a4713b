using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// A mesh on the graphics card: interleaved vertices (position, normal, uv), indices, and a growing
/// buffer of per-instance data drawn with one instanced call.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Floats of one instance: a 4 × 4 model matrix, a colour, and flags.</summary>
    public const int FloatsPerInstance = 24;
    const int InstanceStride = FloatsPerInstance * sizeof(float);

    readonly uint vao, vbo, ebo;
    uint instanceVbo;
    int capacity;

    public GpuMesh(MeshData mesh)
    {
        IndexCount = mesh.Indices.Length;
        DoubleSided = mesh.DoubleSided;
        var vertices = new float[mesh.Positions.Length * 8];
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            var t = mesh.Uvs[i];
            int o = i * 8;
            vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = p.Z;
            vertices[o + 3] = n.X; vertices[o + 4] = n.Y; vertices[o + 5] = n.Z;
            vertices[o + 6] = t.X; vertices[o + 7] = t.Y;
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 32, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 32, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 32, 24);
        Rlgl.EnableVertexAttribute(1);
        fixed (ushort* ix = mesh.Indices) ebo = Rlgl.LoadVertexBufferElement(ix, mesh.Indices.Length * sizeof(ushort), false);
        CreateInstanceBuffer(64);
        Rlgl.DisableVertexArray();
    }

    public int IndexCount { get; }
    public bool DoubleSided { get; }

    /// <summary>Instance buffer bound to the vertex array at attributes 8 to 13 (one value per instance).</summary>
    void CreateInstanceBuffer(int instances)
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        capacity = instances;
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        for (uint i = 0; i < 6; i++)
        {
            Rlgl.SetVertexAttribute(8 + i, 4, Rlgl.FLOAT, false, InstanceStride, (int)(i * 16));
            Rlgl.EnableVertexAttribute(8 + i);
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances from <paramref name="data"/> with the shader in use.</summary>
    public void Draw(float[] data, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(vao);
        if (count > capacity)
        {
            int grown = capacity;
            while (grown < count) grown *= 2;
            CreateInstanceBuffer(grown);
        }
        Rlgl.EnableVertexBuffer(instanceVbo);
        fixed (float* d = data) Rlgl.UpdateVertexBuffer(instanceVbo, d, count * InstanceStride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
    }
}
