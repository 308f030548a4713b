using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Plain shapes, interface frames and effect textures; white so that they take any tint.</summary>
internal static class ShapeArt
{
    static Vector2 V(float x, float y) => new(x, y);

    public static void Circle(SpriteCanvas c) => c.Fill(p => Sdf.Circle(p, V(50, 50), 48), Color.White);

    /// <summary>The ink of a surface pattern as a swatch draws it: the colour darkened, as the world draws it on the surface.</summary>
    const float PatternInk = 0.28f;

    /// <summary>A disc with the deadly stripes (at 45°, as on the obstacles), to show the colour together with its pattern.</summary>
    public static void CircleStripes(SpriteCanvas c) => c.Fill(p => Sdf.Circle(p, V(50, 50), 48), p =>
    {
        float t = (p.X + p.Y) / 26f;
        float f = MathF.Abs(t - MathF.Floor(t) - 0.5f);
        return f > 0.25f ? new Color(PatternInk, PatternInk, PatternInk) : Color.White;
    });

    /// <summary>A disc with the forbidden colour's dots, one in the middle.</summary>
    public static void CircleDots(SpriteCanvas c) => c.Fill(p => Sdf.Circle(p, V(50, 50), 48), p =>
    {
        var q = new Vector2(p.X - 50f, p.Y - 50f) / 30f + new Vector2(0.5f, 0.5f);
        var cell = (q - new Vector2(MathF.Floor(q.X), MathF.Floor(q.Y)) - new Vector2(0.5f, 0.5f)) * 30f;
        return cell.Length() < 8.5f ? new Color(PatternInk, PatternInk, PatternInk) : Color.White;
    });

    public static void Ring(SpriteCanvas c)
    {
        c.Fill(p => Sdf.Ring(p, V(50, 50), 43, 12), Color.White.WithAlpha(0.35f), blur: 6);
        c.Fill(p => Sdf.Ring(p, V(50, 50), 43, 6), Color.White);
    }

    public static void Square(SpriteCanvas c) => c.Fill(p => Sdf.Box(p, V(50, 50), V(46, 46), 6), Color.White);

    /// <summary>
    /// Subtracting 2 from the distance pushes the outline out by 2 units, which also rounds the
    /// points.
    /// </summary>
    public static void Star(SpriteCanvas c) => c.Fill(p => Sdf.Star(p, V(50, 53), 48, 21) - 2, Color.White);

    public static void Spark(SpriteCanvas c)
    {
        c.Fill(p => Sdf.Circle(p, V(50, 50), 50), p =>
        {
            var d = Vector2.Abs(p - V(50, 50)) / 50f;
            // Each arm is thin across one axis and fades to nothing along the other. At the
            // centre, cross and glow are both 1, so the sum of 1.6 is clamped to 1.
            float cross = MathF.Max(MathF.Exp(-d.X * 14f) * (1 - d.Y), MathF.Exp(-d.Y * 14f) * (1 - d.X));
            float glow = MathF.Max(0, 1 - (p - V(50, 50)).Length() / 50f);
            return Color.White.WithAlpha(Math.Clamp(cross + glow * glow * 0.6f, 0f, 1f));
        });
    }

    public static void Tile(SpriteCanvas c)
    {
        c.Fill(_ => -1e6f, p =>
        {
            float edge = Math.Min(Math.Min(p.X, 100 - p.X), Math.Min(p.Y, 100 - p.Y));
            float v = edge < 2.5f ? 0.86f : edge < 5f ? 0.95f : 1f;
            return new Color(v, v, v);
        });
    }

    public static void Gradient(SpriteCanvas c) =>
        c.Fill(_ => -1e6f, p => Color.White.WithAlpha(1f - p.Y / c.DesignHeight));

    public static void Vignette(SpriteCanvas c) =>
        c.Fill(_ => -1e6f, p =>
        {
            // 70.7 is the distance from centre to corner, so d is 1 there and alpha reaches 0.7;
            // at the middle of a side d is about 0.71 and alpha about 0.33.
            float d = Vector2.Distance(p, V(50, 50)) / 70.7f;
            return Color.Black.WithAlpha(Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f) * 0.7f);
        });

    /// <summary>Cross-section of a beam: a bright core fading to nothing at both edges (across the picture's height).</summary>
    public static void Beam(SpriteCanvas c)
    {
        float h = c.DesignHeight;
        c.Fill(_ => -1e6f, p =>
        {
            // v runs from -1 to 1 across the height, so the factor 1 - v * v brings the glow to
            // zero at both edges.
            float v = (p.Y / h - 0.5f) / 0.5f;
            float glow = MathF.Exp(-v * v * 2.5f) * (1 - v * v);
            float core = MathF.Exp(-v * v * 30f);
            return Color.White.WithAlpha(Math.Clamp(glow * 0.7f + core, 0f, 1f));
        });
    }

    // ---- Frames (nine-slice) ----

    public static void Panel(SpriteCanvas c) => c.Fill(p => Sdf.Box(p, V(50, 50), V(49, 49), 19), Color.White);

    /// <summary>A rounded button with a darker lip along its bottom, so it reads as raised.</summary>
    public static void Button(SpriteCanvas c)
    {
        // This box ends at y = 99 and the one above it at 93, leaving 6 units of shade showing as
        // the lip.
        c.Fill(p => Sdf.Box(p, V(50, 52.5f), V(48.5f, 46.5f), 19), Palette.Shade);
        c.Fill(p => Sdf.Box(p, V(50, 47), V(48.5f, 46), 19), CanvasTop());
    }

    static Func<Vector2, Color> CanvasTop() => SpriteCanvas.Vertical(Color.White, new Color(0.95f, 0.95f, 0.97f), 0, 90);

    public static void Pill(SpriteCanvas c)
    {
        float h = c.DesignHeight;
        c.Fill(p => Sdf.Box(p, V(50, h / 2), V(49, h / 2 - 1), h / 2 - 1), Color.White);
    }

    public static void Bar(SpriteCanvas c)
    {
        float h = c.DesignHeight;
        c.Fill(p => Sdf.Box(p, V(50, h / 2), V(49, h / 2 - 1), h / 2 - 1), Color.White);
    }

    public static void Frame(SpriteCanvas c) =>
        c.Fill(p => MathF.Abs(Sdf.Box(p, V(50, 50), V(46, 46), 16)) - 3f, Color.White);
}
