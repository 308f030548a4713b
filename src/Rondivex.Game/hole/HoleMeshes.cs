using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The meshes of the opening: a ground tile with a round hole in it, and the pit's wall seen from inside.</summary>
public static class HoleMeshes
{
    const int Segments = 64; // a multiple of 8, so the tile's corners are among the rays

    /// <summary>A 2 × 2 square in the xz plane facing up, with a hole of <paramref name="holeRadius"/> (under 1) at its centre.</summary>
    public static string Tile(float holeRadius)
    {
        string name = "hole_tile_" + holeRadius.ToString("0.###", CultureInfo.InvariantCulture);
        if (Meshes.Find(name) != null) return name;
        var b = new MeshBuilder();
        for (int i = 0; i <= Segments; i++)
        {
            float a = 2f * MathF.PI * i / Segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var outer = dir / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            var inner = dir * holeRadius;
            b.Vertex(new Vector3(inner.X, 0f, inner.Y), Vector3.UnitY, (inner + Vector2.One) * 0.5f);
            b.Vertex(new Vector3(outer.X, 0f, outer.Y), Vector3.UnitY, (outer + Vector2.One) * 0.5f);
            if (i > 0)
            {
                int v = 2 * i;
                b.Quad(v - 2, v - 1, v + 1, v);
            }
        }
        Meshes.Register(b.Build(name));
        return name;
    }

    /// <summary>An open tube 2 across, from y = 0 down to y = −1, lit from inside.</summary>
    public static string PitWall()
    {
        const string name = "hole_pit_wall";
        if (Meshes.Find(name) != null) return name;
        var b = new MeshBuilder();
        for (int i = 0; i <= Segments; i++)
        {
            float a = 2f * MathF.PI * i / Segments;
            var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Vertex(p, -p, new Vector2((float)i / Segments, 0f));
            b.Vertex(p - Vector3.UnitY, -p, new Vector2((float)i / Segments, 1f));
            if (i > 0)
            {
                int v = 2 * i;
                b.Quad(v - 2, v - 1, v + 1, v);
            }
        }
        Meshes.Register(b.Build(name, doubleSided: true));
        return name;
    }
}
