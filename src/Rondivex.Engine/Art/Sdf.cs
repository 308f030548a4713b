using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Signed distances to shapes: negative inside, positive outside, in the units of the point. Pictures
/// are drawn in a 100 × 100 design box with y pointing down, whatever their pixel size.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A rectangle of half-size <paramref name="half"/> with corners rounded by <paramref name="corner"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float corner = 0)
    {
        corner = Math.Min(corner, Math.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>A stroke of <paramref name="radius"/> around the segment from a to b (round ends).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A stroke along a polyline (points given one by one stay on the stack: this is asked once a pixel).</summary>
    public static float Path(Vector2 p, float radius, params ReadOnlySpan<Vector2> points)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) d = Math.Min(d, Segment(p, points[i], points[i + 1], radius));
        return d;
    }

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2;

    /// <summary>
    /// A stroke along the arc of a circle from <paramref name="from"/> to <paramref name="to"/> degrees,
    /// measured clockwise on screen from the right (y down), with round ends.
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float from, float to, float thickness)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = ((to - from) % 360 + 360) % 360;
        float rel = ((angle - from) % 360 + 360) % 360;
        if (rel <= span) return MathF.Abs(d.Length() - radius) - thickness / 2;
        Vector2 End(float deg) => centre + new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180)) * radius;
        return Math.Min(Vector2.Distance(p, End(from)), Vector2.Distance(p, End(to))) - thickness / 2;
    }

    /// <summary>A filled polygon (any winding; corners given one by one stay on the stack).</summary>
    public static float Polygon(Vector2 p, params ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = Math.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static float Star(Vector2 p, Vector2 centre, float outer, float inner, int points = 5)
    {
        // Asked once a pixel: the corners live on the stack.
        Span<Vector2> v = points <= 32 ? stackalloc Vector2[points * 2] : new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    public static float Union(float a, float b) => Math.Min(a, b);
    public static float Subtract(float a, float b) => Math.Max(a, -b);
    public static float Intersect(float a, float b) => Math.Max(a, b);
}
