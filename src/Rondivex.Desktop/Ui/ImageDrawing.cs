using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Rondivex.Desktop;

/// <summary>Draws one interface picture into a window rectangle (top-left origin): stretched, nine-sliced, or partly filled.</summary>
internal static class ImageDrawing
{
    const int Quads = 0x0007;

    /// <summary>Draws the whole picture; a sliced one keeps its corners at <paramref name="borderScale"/> screen pixels per picture pixel.</summary>
    public static void Full(SpriteTexture tex, Rectangle dest, RlColor tint, float rotation, float borderScale)
    {
        if (tex.IsSliced && rotation == 0)
        {
            NineSlice(tex, dest, tint, borderScale);
            return;
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height),
            new Vector2(dest.Width / 2, dest.Height / 2), rotation, tint);
    }

    /// <summary>Corners keep their size, edges stretch one way and the middle both ways.</summary>
    static void NineSlice(SpriteTexture tex, Rectangle dest, RlColor tint, float borderScale)
    {
        float l = tex.Left * borderScale, r = tex.Right * borderScale, t = tex.Top * borderScale, b = tex.Bottom * borderScale;
        // A rectangle smaller than its corners shrinks the corners to fit.
        float fx = l + r > dest.Width ? dest.Width / Math.Max(1e-3f, l + r) : 1f;
        float fy = t + b > dest.Height ? dest.Height / Math.Max(1e-3f, t + b) : 1f;
        l *= fx; r *= fx; t *= fy; b *= fy;
        // On the stack: a framed panel is drawn every frame it is shown.
        ReadOnlySpan<float> dx = [dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width];
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + t, dest.Y + dest.Height - b, dest.Y + dest.Height];
        ReadOnlySpan<float> sx = [0, tex.Left, tex.Width - tex.Right, tex.Width];
        ReadOnlySpan<float> sy = [0, tex.Top, tex.Height - tex.Bottom, tex.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (src.Width <= 0 || src.Height <= 0) continue;
                Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, tint);
            }
    }

    /// <summary>
    /// The filled share of a picture: horizontal fills grow from the left (origin 0) or the right (1),
    /// vertical ones from the bottom (0) or the top (1). Sliced pictures are clipped instead of cropped.
    /// </summary>
    public static void Linear(SpriteTexture tex, Rectangle dest, RlColor tint, FillMethod method, float amount, int origin, float borderScale)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        bool horizontal = method == FillMethod.Horizontal;
        Rectangle part = dest;
        if (horizontal)
        {
            part.Width = dest.Width * amount;
            if (origin == 1) part.X = dest.X + dest.Width - part.Width;
        }
        else
        {
            part.Height = dest.Height * amount;
            if (origin == 0) part.Y = dest.Y + dest.Height - part.Height;
        }
        if (tex.IsSliced)
        {
            ScissorStack.Push(part);
            NineSlice(tex, dest, tint, borderScale);
            ScissorStack.Pop();
            return;
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (horizontal)
        {
            src.Width = tex.Width * amount;
            if (origin == 1) src.X = tex.Width - src.Width;
        }
        else
        {
            src.Height = tex.Height * amount;
            if (origin == 0) src.Y = tex.Height - src.Height;
        }
        Raylib.DrawTexturePro(tex.Texture, src, part, Vector2.Zero, 0, tint);
    }

    static readonly List<float> RadialAngles = new();
    static readonly List<Vector2> RadialPoints = new();
    static readonly float[] Corners = { 45f, 135f, 225f, 315f };

    /// <summary>A clockwise sweep of <paramref name="amount"/> × 360° from the top (origin 0), right (1), bottom (2) or left (3).</summary>
    public static void Radial(SpriteTexture tex, Rectangle dest, RlColor tint, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        // Angles on screen: 0 points up, growing clockwise.
        float start = (origin & 3) * 90f;
        float sweep = amount * 360f;
        // Drawing happens on the main thread only, so one pair of lists serves every fill without allocating.
        var angles = RadialAngles;
        angles.Clear();
        angles.Add(0);
        for (float a = 5; a < sweep; a += 5) angles.Add(a);
        foreach (var corner in Corners)
        {
            float rel = ((corner - start) % 360 + 360) % 360;
            if (rel < sweep) angles.Add(rel);
        }
        angles.Add(sweep);
        angles.Sort();
        var points = RadialPoints;
        points.Clear();
        foreach (float a in angles) points.Add(EdgePoint(dest, centre, start + a));
        // Raylib's batch keeps a texture only with quads, so each slice of the fan is a quad with two equal corners.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Texture.Id);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            TexVertex(dest, centre);
            TexVertex(dest, points[i + 1]);
            TexVertex(dest, points[i]);
            TexVertex(dest, points[i]);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static void TexVertex(Rectangle dest, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - dest.X) / Math.Max(1e-3f, dest.Width), (p.Y - dest.Y) / Math.Max(1e-3f, dest.Height));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (0 up, clockwise) leaves the rectangle.</summary>
    static Vector2 EdgePoint(Rectangle r, Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * Math.Min(tx, ty);
    }
}
