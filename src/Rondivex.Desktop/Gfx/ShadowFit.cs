using System.Numerics;

namespace Rondivex.Desktop;

/// <summary>
/// Where the shadow map has to lie: the part of the camera's view, up to the shadow distance, that also lies
/// inside the box round everything visible that receives shadows. Over the open sky or beside the track
/// nothing can show a shadow, so the map's texels are spent only where one can fall. The answer is a
/// rectangle in the light's plane whose size moves in whole steps and whose corner moves in whole texels,
/// so that shadow edges stay put while the camera glides.
/// </summary>
internal static class ShadowFit
{
    /// <summary>The rectangle's sides grow and shrink in steps of this many world units.</summary>
    public const float SizeStep = 1f;

    /// <summary>Smallest side of the rectangle, in world units.</summary>
    public const float MinSide = 2f;

    /// <summary>
    /// The corner moves in steps of this many texels: the box then follows a gliding camera every few frames
    /// instead of every frame, and the still casters' layer needs moving only then (see <see cref="ShadowMap"/>).
    /// </summary>
    public const int CornerStep = 16;

    /// <summary>
    /// The eight corners of the camera's view from its near plane to <paramref name="distance"/>: near
    /// plane first (left-bottom, left-top, right-bottom, right-top), then the far plane in the same order.
    /// </summary>
    public static void ViewSlice(Vector3 position, Quaternion rotation, float fovDegrees, bool orthographic, float orthographicSize,
        float aspect, float near, float distance, Span<Vector3> corners)
    {
        int k = 0;
        for (int plane = 0; plane < 2; plane++)
        {
            float d = plane == 0 ? near : distance;
            float hh = orthographic ? orthographicSize : d * MathF.Tan(fovDegrees * MathF.PI / 360f);
            float hw = hh * aspect;
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    corners[k++] = position + Vector3.Transform(new Vector3(sx * hw, sy * hh, d), rotation);
        }
    }

    /// <summary>
    /// Bounds, in the light's space (x, y across the light, z along it), of the view slice cut down to
    /// the world box [<paramref name="boxMin"/>, <paramref name="boxMax"/>]. False when they do not meet.
    /// </summary>
    public static bool ClippedBounds(ReadOnlySpan<Vector3> slice, Vector3 boxMin, Vector3 boxMax, Quaternion toLight,
        out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        Span<Vector3> polygon = stackalloc Vector3[16];
        Span<Vector3> scratch = stackalloc Vector3[16];
        bool any = false;
        // The cut-down slice is bounded by the slice's faces clipped to the box, plus the box's corners inside the slice.
        for (int f = 0; f < 6; f++)
        {
            int n = Face(slice, f, polygon);
            for (int axis = 0; axis < 3 && n > 0; axis++)
            {
                n = ClipPolygon(polygon[..n], axis, boxMin, keepAbove: true, scratch);
                scratch[..n].CopyTo(polygon);
                n = ClipPolygon(polygon[..n], axis, boxMax, keepAbove: false, scratch);
                scratch[..n].CopyTo(polygon);
            }
            for (int i = 0; i < n; i++) Include(Vector3.Transform(polygon[i], toLight), ref min, ref max, ref any);
        }
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? boxMin.X : boxMax.X, (c & 2) == 0 ? boxMin.Y : boxMax.Y, (c & 4) == 0 ? boxMin.Z : boxMax.Z);
            if (Inside(slice, p)) Include(Vector3.Transform(p, toLight), ref min, ref max, ref any);
        }
        return any;
    }

    /// <summary>
    /// Rounds the light-space rectangle [<paramref name="min"/>, <paramref name="max"/>] out to whole size
    /// steps and moves its corner in steps of <see cref="CornerStep"/> whole texels of a <paramref name="size"/>-texel map. Returns the corner
    /// and the side lengths. With <paramref name="keep"/> (the sides of the box so far), a side stays as it was
    /// while the rectangle still fits it and would shrink by at most <paramref name="slack"/> steps.
    /// </summary>
    public static (Vector2 corner, Vector2 sides) Snap(Vector2 min, Vector2 max, int size, Vector2? keep = null, int slack = 0)
    {
        // One step more than the rounded extent (and a corner step's texels) leaves room for the corner's move
        // to the step below.
        float grow = 1f + (float)CornerStep / size;
        float w = MathF.Max(MinSide, MathF.Ceiling((max.X - min.X) * grow / SizeStep) * SizeStep + SizeStep);
        float h = MathF.Max(MinSide, MathF.Ceiling((max.Y - min.Y) * grow / SizeStep) * SizeStep + SizeStep);
        if (keep is { } k)
        {
            if (k.X >= w && k.X <= w + slack * SizeStep) w = k.X;
            if (k.Y >= h && k.Y <= h + slack * SizeStep) h = k.Y;
        }
        float tx = w / size * CornerStep, ty = h / size * CornerStep;
        // Centre the spare room so the region is not left at the rectangle's edge.
        float cx = (min.X + max.X) / 2 - w / 2, cy = (min.Y + max.Y) / 2 - h / 2;
        return (new Vector2(MathF.Floor(cx / tx) * tx, MathF.Floor(cy / ty) * ty), new Vector2(w, h));
    }

    // Faces of the slice as corner indices (see ViewSlice); the winding does not matter here.
    static readonly int[] Faces =
    {
        0, 1, 3, 2, // near
        4, 5, 7, 6, // far
        0, 1, 5, 4, // left
        2, 3, 7, 6, // right
        0, 2, 6, 4, // bottom
        1, 3, 7, 5, // top
    };

    static int Face(ReadOnlySpan<Vector3> slice, int f, Span<Vector3> into)
    {
        for (int i = 0; i < 4; i++) into[i] = slice[Faces[f * 4 + i]];
        return 4;
    }

    /// <summary>One step of polygon clipping against the plane where coordinate <paramref name="axis"/> equals the bound's.</summary>
    static int ClipPolygon(ReadOnlySpan<Vector3> polygon, int axis, Vector3 bound, bool keepAbove, Span<Vector3> into)
    {
        int n = 0;
        float limit = Get(bound, axis);
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            float da = keepAbove ? Get(a, axis) - limit : limit - Get(a, axis);
            float db = keepAbove ? Get(b, axis) - limit : limit - Get(b, axis);
            if (da >= 0) into[n++] = a;
            if ((da >= 0) != (db >= 0)) into[n++] = Vector3.Lerp(a, b, da / (da - db));
        }
        return n;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void Include(Vector3 p, ref Vector3 min, ref Vector3 max, ref bool any)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
        any = true;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the slice (a convex solid): on the inner side of all six faces.</summary>
    static bool Inside(ReadOnlySpan<Vector3> slice, Vector3 p)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += slice[i];
        centre /= 8;
        for (int f = 0; f < 6; f++)
        {
            var a = slice[Faces[f * 4]];
            var normal = Vector3.Cross(slice[Faces[f * 4 + 1]] - a, slice[Faces[f * 4 + 3]] - a);
            // Orient each face's normal away from the centre, whatever the corners' winding.
            if (Vector3.Dot(normal, centre - a) > 0) normal = -normal;
            if (Vector3.Dot(normal, p - a) > 1e-5f) return false;
        }
        return true;
    }
}
