using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Draws the level's ground with the opening where the hole is: a tile with a round hole that travels with
/// the hole, four slabs that fill the rest of the ground around it, and the pit under the opening. The ground
/// itself is one solid box collider on this object; <see cref="HoleOpening"/> lets things through it.
/// </summary>
public sealed class HoleGround : Component
{
    /// <summary>Half the ground's size across (x) and along (z), around this object, whose height is the ground's top face.</summary>
    public float halfWidth = 2.9f;
    public float halfLength = 5.85f;

    /// <summary>Thickness of the slabs drawn under the top face.</summary>
    public float thickness = 1f;

    /// <summary>Radius of the opening, and half the side of the tile that carries it.</summary>
    public float radius = 0.75f;
    public float tileHalf = 0.8f;
    public float pitDepth = 3f;

    public Material? surface;
    public Material? pitWall;
    public Material? pitFloor;

    /// <summary>How far each slab reaches under the tile and its neighbours.</summary>
    const float Overlap = 0.01f;

    SceneObject? tile, left, right, back, front, pit, floor;

    protected override void OnCreate()
    {
        tile = Piece("Tile", HoleMeshes.Tile(radius / tileHalf), surface, shadows: true);
        left = Piece("Left", "box", surface, shadows: true);
        right = Piece("Right", "box", surface, shadows: true);
        back = Piece("Back", "box", surface, shadows: true);
        front = Piece("Front", "box", surface, shadows: true);
        pit = Piece("Pit", HoleMeshes.PitWall(), pitWall, shadows: true);
        floor = Piece("PitFloor", "disc", pitFloor, shadows: false);
        Place();
    }

    SceneObject Piece(string name, string mesh, Material? material, bool shadows)
    {
        var o = SceneObject.Spawn(name, Object);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.ReceiveShadows = shadows;
        return o;
    }

    protected override void OnAfterFrame() => Place();

    /// <summary>Lays the pieces out around the hole's current place.</summary>
    void Place()
    {
        var origin = Transform.Position;
        var hole = PlayerControllerHole.instance?.Transform.Position ?? origin;
        float x0 = origin.X - halfWidth, x1 = origin.X + halfWidth, z0 = origin.Z - halfLength, z1 = origin.Z + halfLength;
        float hx = Math.Clamp(hole.X, x0 + tileHalf, x1 - tileHalf), hz = Math.Clamp(hole.Z, z0 + tileHalf, z1 - tileHalf);
        float top = origin.Y;
        SetWorld(tile, new Vector3(hx, top, hz), new Vector3(tileHalf, 1f, tileHalf));
        // Edges that only meet leave rasterising cracks where a slab's corner touches the tile's ring of edges
        // (specks of what lies below); each slab reaches a little under its neighbours instead. The overlaps are
        // coplanar with the same material, so they draw as one surface.
        Slab(left, x0, hx - tileHalf + Overlap, z0, z1, top);
        Slab(right, hx + tileHalf - Overlap, x1, z0, z1, top);
        Slab(back, hx - tileHalf - Overlap, hx + tileHalf + Overlap, z0, hz - tileHalf + Overlap, top);
        Slab(front, hx - tileHalf - Overlap, hx + tileHalf + Overlap, hz + tileHalf - Overlap, z1, top);
        // The pit goes no deeper than the ground is thick, so none of it shows below the board's edges; what falls
        // past its floor is out of sight under the ground.
        float depth = Math.Min(pitDepth, thickness);
        SetWorld(pit, new Vector3(hx, top, hz), new Vector3(radius, depth, radius));
        SetWorld(floor, new Vector3(hx, top - depth, hz), new Vector3(radius * 2f, 1f, radius * 2f));
    }

    void Slab(SceneObject? o, float xa, float xb, float za, float zb, float top)
    {
        if (o == null) return;
        bool empty = xb - xa < 2f * Overlap + 1e-3f || zb - za < 2f * Overlap + 1e-3f;
        o.SetActive(!empty);
        if (empty) return;
        SetWorld(o, new Vector3((xa + xb) * 0.5f, top - thickness * 0.5f, (za + zb) * 0.5f), new Vector3(xb - xa, thickness, zb - za));
    }

    static void SetWorld(SceneObject? o, Vector3 position, Vector3 size)
    {
        if (o == null) return;
        o.Transform.Position = position;
        var parentScale = o.Parent?.Transform.LossyScale ?? Vector3.One;
        o.Transform.LocalScale = new Vector3(size.X / parentScale.X, size.Y / parentScale.Y, size.Z / parentScale.Z);
    }
}
