using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Triangles of a mesh in its local space, with vertex normals pointing to each triangle's front.
/// Triangles wind counter-clockwise as seen from their front (x to the right, y up), so in this
/// left-handed world cross(b − a, c − a) points to the triangle's back; <see cref="MeshBuilder"/> keeps to it.
/// Texture v runs downwards: v = 0 is the top edge of a picture.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, bool doubleSided = false)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': positions, normals and uvs must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': the index count must be a multiple of 3");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        DoubleSided = doubleSided;
        if (positions.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    public string Name { get; }

    /// <summary>The same mesh under another name (a variant of a primitive registered beside it).</summary>
    public MeshData Renamed(string name) => new(name, Positions, Normals, Uvs, Indices, DoubleSided);

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    /// <summary>Flat meshes seen from both sides (plane, quad, disc): drawn without back-face culling.</summary>
    public bool DoubleSided { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public int TriangleCount => Indices.Length / 3;
}
