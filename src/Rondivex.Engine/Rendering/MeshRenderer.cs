namespace Rondivex.Engine;

/// <summary>Draws one of the named meshes (<see cref="Meshes"/>) with the object's transform and a shared material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Name of the mesh: "box", "sphere", "cylinder", "capsule", "plane", "quad", "disc", "cone", "torus", "wedge" or one registered in code.</summary>
    public string Mesh = "box";

    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    MeshData? resolved;
    string? resolvedName;
    bool warned;

    /// <summary>The mesh named by <see cref="Mesh"/>, or null (with one warning line) when there is no such mesh.</summary>
    public MeshData? MeshData
    {
        get
        {
            if (resolvedName == Mesh && resolved != null) return resolved;
            resolvedName = Mesh;
            resolved = Meshes.Find(Mesh);
            if (resolved == null && !warned)
            {
                warned = true;
                Log.Warning($"{Object.Path}: MeshRenderer.Mesh '{Mesh}' is not a known mesh; nothing is drawn (known: {string.Join(", ", Meshes.Names)})");
            }
            return resolved;
        }
    }
}
