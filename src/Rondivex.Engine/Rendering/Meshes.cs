/*
 * Keeps a table from mesh names to meshes and generates the built-in shapes in code. The static
 * constructor fills the table with recipes, not meshes: a shape is built when Find first asks for
 * it and that result is reused afterwards. Each builder feeds corners, outward normals and texture
 * coordinates to its own MeshBuilder, which turns every triangle to face its normals, so a wrong
 * normal also turns the triangle round. Curved shapes lay out rows of vertices that Grid joins
 * into quads, while flat round ends come from Cap. Register puts finished meshes into the same
 * table.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// The meshes renderers name. Built-in primitives, all centred on the origin:
/// "box" (alias "cube") 1 × 1 × 1; "sphere" 1 across; "cylinder" 1 across and 2 high along y;
/// "capsule" 1 across and 2 high; "plane" 10 × 10 in the xz plane facing +y; "quad" 1 × 1 in the xy
/// plane facing −z; "disc" 1 across facing +y; "cone" 1 across and 1 high, tip up; "torus" 1 across,
/// tube 0.2 thick, in the xz plane; "wedge" a 1 × 1 × 1 ramp rising towards +z; "sphere_low", "cylinder_low",
/// "capsule_low", "cone_low" and "torus_low" the same shapes with about a quarter of the vertices.
/// Code may register more with <see cref="Register"/>.
/// </summary>
public static class Meshes
{
    /// <summary>
    /// Names compare without case, so registering "Box" replaces "box". The Lazy lets several
    /// threads ask for the same name at once while its builder runs a single time.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<MeshData>> Table = new(StringComparer.OrdinalIgnoreCase);

    static Meshes()
    {
        Add("box", Primitives.Box);
        // An entry of its own, so it builds a second mesh apart from the one under "box"; that
        // mesh's Name is still "box".
        Add("cube", Primitives.Box);
        Add("sphere", () => Primitives.Sphere(24, 16));
        Add("cylinder", () => Primitives.Cylinder(24));
        Add("capsule", () => Primitives.Capsule(24, 8));
        Add("plane", Primitives.Plane);
        Add("quad", Primitives.Quad);
        Add("disc", () => Primitives.Disc(40));
        Add("cone", () => Primitives.Cone(24));
        // Tube centre at radius 0.4 plus tube radius 0.1 gives an outer radius of 0.5, so the ring
        // is 1 across with a hole 0.6 wide.
        Add("torus", () => Primitives.Torus(40, 12, 0.4f, 0.1f));
        Add("wedge", Primitives.Wedge);
        // Coarser copies for small parts of many-part things, where the full ones' vertices cost more than they show.
        Add("sphere_low", () => Primitives.Sphere(12, 8).Renamed("sphere_low"));
        // The builder names its result "cylinder" whatever the segment count, so the coarse copy
        // is renamed to match its key.
        Add("cylinder_low", () => Primitives.Cylinder(12).Renamed("cylinder_low"));
        Add("capsule_low", () => Primitives.Capsule(12, 4).Renamed("capsule_low"));
        Add("cone_low", () => Primitives.Cone(12).Renamed("cone_low"));
        Add("torus_low", () => Primitives.Torus(16, 6, 0.4f, 0.1f).Renamed("torus_low"));
    }

    static void Add(string name, Func<MeshData> make) =>
        Table[name] = new Lazy<MeshData>(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The mesh of that name (case ignored), or null.</summary>
    public static MeshData? Find(string name) => Table.TryGetValue(name ?? "", out var m) ? m.Value : null;

    /// <summary>Makes a mesh available to renderers by its name, replacing one of the same name.</summary>
    public static void Register(MeshData mesh) => Table[mesh.Name] = new Lazy<MeshData>(mesh);

    /// <summary>
    /// Sorted because the dictionary's own order is unspecified; this keeps the list in warnings
    /// the same from run to run.
    /// </summary>
    public static IEnumerable<string> Names => Table.Keys.OrderBy(k => k, StringComparer.Ordinal);
}

/// <summary>Builders of the built-in meshes.</summary>
internal static class Primitives
{
    /// <summary>
    /// Each face has four vertices of its own, 24 in all, because corners shared between faces
    /// would need one normal for three directions and the edges would shade as if rounded.
    /// </summary>
    public static MeshData Box()
    {
        var b = new MeshBuilder();
        // Each face: its normal, and two axes spanning it (right and up as seen from outside).
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            // The face's centre. For the +x face it is (0.5, 0, 0), and the first corner becomes
            // (0.5, -0.5, 0.5).
            var c = n * 0.5f;
            int a = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int bb = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int cc = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int d = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(a, bb, cc, d);
        }
        return b.Build("box");
    }

    /// <summary>
    /// Makes (segments + 1) × (rings + 1) vertices, 425 for 24 × 16. The last column repeats the
    /// first one's positions with u = 1; without it the final strip would run the texture backwards
    /// from nearly 1 to 0. The pole rows gather in one point, so one triangle of each quad there
    /// has practically no area.
    /// </summary>
    public static MeshData Sphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(b, 0, segments, rings);
        return b.Build("sphere");
    }

    /// <summary>Quads between consecutive rows of a (columns + 1) × (rows + 1) vertex grid starting at <paramref name="start"/>.</summary>
    static void Grid(MeshBuilder b, int start, int columns, int rows)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < columns; s++)
            {
                // Corners go around the quad, not in zigzag, since Quad splits it along i0 to i2.
                // With 24 columns the stride is 25, so from start 0, row 1, column 2 gives 27, 28,
                // 53, 52.
                int i0 = start + r * stride + s, i1 = i0 + 1, i2 = i0 + stride + 1, i3 = i0 + stride;
                b.Quad(i0, i1, i2, i3);
            }
    }

    /// <summary>
    /// The side and the two caps share no vertices: side normals point outwards and cap normals
    /// along y, which keeps the rim a sharp edge.
    /// </summary>
    public static MeshData Cylinder(int segments)
    {
        var b = new MeshBuilder();
        int start = b.VertexCount;
        for (int row = 0; row <= 1; row++)
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                b.Vertex(n * 0.5f + new Vector3(0, row == 0 ? 1 : -1, 0), n, new Vector2((float)s / segments, row));
            }
        Grid(b, start, segments, 1);
        Cap(b, segments, 1f, Vector3.UnitY);
        Cap(b, segments, -1f, -Vector3.UnitY);
        return b.Build("cylinder");
    }

    /// <summary>
    /// A fan of radius 0.5 around a centre vertex. The same loop serves top and bottom because the
    /// normal decides the winding. The rim repeats its first point at the end, so first + s + 1
    /// needs no wrap-around.
    /// </summary>
    static void Cap(MeshBuilder b, int segments, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            float x = MathF.Sin(theta), z = MathF.Cos(theta);
            // Maps the circle into the picture, with +z at its top: x = 0, z = 1 gives (0.5, 0).
            b.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), n, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    public static MeshData Capsule(int segments, int capRings)
    {
        var b = new MeshBuilder();
        // Both hemispheres have their own equator row. With 8 cap rings, rows 0 to 8 are the top
        // and 9 to 17 the bottom; rows 8 and 9 share the angle but lie at y = 0.5 and -0.5, so the
        // quads between them form the straight side.
        int rows = capRings * 2 + 1;
        // Rows run from the top pole to the bottom pole; the two hemispheres are 1 apart.
        for (int r = 0; r <= rows; r++)
        {
            float phi, yOffset;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yOffset = 0.5f; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yOffset = -0.5f; }
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var p = n * 0.5f + new Vector3(0, yOffset, 0);
                // v follows height rather than row number, so the side gets its fair share of the
                // texture: y = 1 gives 0, y = 0.5 gives 0.25 and y = -1 gives 1.
                b.Vertex(p, n, new Vector2((float)s / segments, (1f - p.Y) / 2f));
            }
        }
        Grid(b, 0, segments, rows);
        return b.Build("capsule");
    }

    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        int a = b.Vertex(new Vector3(-5, 0, -5), n, new Vector2(0, 1));
        int c1 = b.Vertex(new Vector3(5, 0, -5), n, new Vector2(1, 1));
        int c2 = b.Vertex(new Vector3(5, 0, 5), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(-5, 0, 5), n, new Vector2(0, 0));
        b.Quad(a, c1, c2, d);
        return b.Build("plane", doubleSided: true);
    }

    /// <summary>
    /// Faces -z, so a viewer looking along +z sees x to the right and the picture upright, its top
    /// edge (v = 0) at y = 0.5.
    /// </summary>
    public static MeshData Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int c1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Quad(a, c1, c2, d);
        return b.Build("quad", doubleSided: true);
    }

    public static MeshData Disc(int segments)
    {
        var b = new MeshBuilder();
        Cap(b, segments, 0f, Vector3.UnitY);
        return b.Build("disc", doubleSided: true);
    }

    /// <summary>
    /// Neighbouring segments repeat their shared rim vertex with the same normal, so the side still
    /// shades smoothly around. The base is a separate cap with its own downward normals.
    /// </summary>
    public static MeshData Cone(int segments)
    {
        var b = new MeshBuilder();
        // Side normals lean outwards by the slope of the side (radius 0.5 over height 1).
        float slope = 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments, tm = (t0 + t1) / 2;
            // Not unit length; MeshBuilder.Vertex normalizes it.
            var n0 = new Vector3(MathF.Sin(t0), slope, MathF.Cos(t0));
            var n1 = new Vector3(MathF.Sin(t1), slope, MathF.Cos(t1));
            var nm = new Vector3(MathF.Sin(tm), slope, MathF.Cos(tm));
            int a = b.Vertex(new Vector3(MathF.Sin(t0) * 0.5f, -0.5f, MathF.Cos(t0) * 0.5f), n0, new Vector2((float)s / segments, 1));
            int c = b.Vertex(new Vector3(MathF.Sin(t1) * 0.5f, -0.5f, MathF.Cos(t1) * 0.5f), n1, new Vector2((float)(s + 1) / segments, 1));
            // Every segment gets its own tip, with the normal and u of its middle angle, because a
            // single shared tip could not lean outwards in all directions.
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), nm, new Vector2((s + 0.5f) / segments, 0));
            b.Triangle(a, c, tip);
        }
        Cap(b, segments, -0.5f, -Vector3.UnitY);
        return b.Build("cone");
    }

    public static MeshData Torus(int segments, int sides, float major, float minor)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            for (int k = 0; k <= sides; k++)
            {
                float phi = 2 * MathF.PI * k / sides;
                // Points from the tube's centre line to its surface: phi = 0 is the outer rim, a
                // quarter turn the top, a half turn the inside of the hole.
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.Vertex(dir * major + n * minor, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        // The inner loop above runs around the tube, so sides are the columns here and segments
        // the rows; swapping them would join the wrong vertices.
        Grid(b, 0, sides, segments);
        return b.Build("torus");
    }

    public static MeshData Wedge()
    {
        var b = new MeshBuilder();
        float h = 0.5f;
        // Takes three or four corners in order around the face, starting at the picture's bottom
        // left; a triangle leaves out the top left.
        void Face(Vector3 n, params Vector3[] corners)
        {
            var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
            // ToArray makes the vertices be added here, once and in order, as Select alone would
            // put that off until it is read.
            var idx = corners.Select((c, i) => b.Vertex(c, n, uvs[i])).ToArray();
            if (idx.Length == 4) b.Quad(idx[0], idx[1], idx[2], idx[3]);
            else b.Triangle(idx[0], idx[1], idx[2]);
        }
        Face(-Vector3.UnitY, new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));
        Face(Vector3.UnitZ, new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));
        // The ramp runs along (0, 1, 1) from the low edge at -z to the high edge at +z, so its
        // normal is (0, 1, -1), scaled to length 1.
        Face(Vector3.Normalize(new Vector3(0, 1, -1)), new(-h, -h, -h), new(h, -h, -h), new(h, h, h), new(-h, h, h));
        Face(Vector3.UnitX, new(h, -h, -h), new(h, -h, h), new(h, h, h));
        Face(-Vector3.UnitX, new(-h, -h, -h), new(-h, -h, h), new(-h, h, h));
        return b.Build("wedge");
    }
}
