using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The launcher's pictures: a card for each game, the loading animations' pieces.</summary>
internal static class LauncherArt
{
    static Vector2 V(float x, float y) => new(x, y);

    static Color Hex(string hex) => Palette.Hex(hex);

    /// <summary>Rounded card clipping every painting of a game card (100 × 75 design units).</summary>
    static float Card(Vector2 p) => Sdf.Box(p, V(50, 37.5f), V(49, 36.5f), 7);

    static void Clipped(SpriteCanvas c, Func<Vector2, float> shape, Func<Vector2, Color> paint, float blur = 0) =>
        c.Fill(p => Sdf.Intersect(shape(p), Card(p)), paint, blur);

    static void Clipped(SpriteCanvas c, Func<Vector2, float> shape, Color colour, float blur = 0) => Clipped(c, shape, _ => colour, blur);

    /// <summary>A cube seen from above at an angle: top, left and right faces in three shades.</summary>
    static void Cube(SpriteCanvas c, Vector2 centre, float size, Color colour, bool clip = true)
    {
        float s = size, h = size * 0.5f;
        var top = new[] { centre + V(0, -h - s * 0.5f), centre + V(s, -s * 0.5f), centre + V(0, h - s * 0.5f), centre + V(-s, -s * 0.5f) };
        var left = new[] { centre + V(-s, -s * 0.5f), centre + V(0, h - s * 0.5f), centre + V(0, h + s * 0.6f), centre + V(-s, s * 0.6f) };
        var right = new[] { centre + V(0, h - s * 0.5f), centre + V(s, -s * 0.5f), centre + V(s, s * 0.6f), centre + V(0, h + s * 0.6f) };
        Action<Func<Vector2, float>, Color> fill = clip ? (f, col) => Clipped(c, f, col) : (f, col) => c.Fill(f, col);
        fill(p => Sdf.Polygon(p, left) - 0.6f, Palette.Ink);
        fill(p => Sdf.Polygon(p, right) - 0.6f, Palette.Ink);
        fill(p => Sdf.Polygon(p, top) - 0.6f, Palette.Ink);
        fill(p => Sdf.Polygon(p, left), Shade(colour, 0.82f));
        fill(p => Sdf.Polygon(p, right), Shade(colour, 0.64f));
        fill(p => Sdf.Polygon(p, top), Shade(colour, 1.08f));
    }

    static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    /// <summary>A shaded ball with a highlight.</summary>
    static void Ball(SpriteCanvas c, Vector2 centre, float r, Color colour, bool clip = true)
    {
        Action<Func<Vector2, float>, Func<Vector2, Color>, float> fill = clip ? (f, col, b) => Clipped(c, f, col, b) : (f, col, b) => c.Fill(f, col, b);
        fill(p => Sdf.Circle(p, centre + V(0, r * 0.9f), r * 0.9f) + r * 0.35f, _ => Color.Black.WithAlpha(0.25f), 2.5f);
        fill(p => Sdf.Circle(p, centre, r + 0.7f), _ => Palette.Ink, 0);
        fill(p => Sdf.Circle(p, centre, r), SpriteCanvas.Radial(centre - V(r * 0.35f, r * 0.4f), r * 1.6f, Shade(colour, 1.15f), Shade(colour, 0.62f)), 0);
        fill(p => Sdf.Circle(p, centre - V(r * 0.35f, r * 0.4f), r * 0.28f), _ => Color.White.WithAlpha(0.7f), r * 0.25f);
    }

    /// <summary>The ball game: a ball rolling down a bright track between obstacles towards the finish.</summary>
    public static void CardBall(SpriteCanvas c)
    {
        Clipped(c, _ => -1e6f, SpriteCanvas.Vertical(Hex("#5f9df7"), Hex("#c3e7ff"), 0, 75));
        // Distant hills and clouds.
        Clipped(c, p => Sdf.Circle(p, V(15, 46), 20), Hex("#a5d8ff"));
        Clipped(c, p => Sdf.Circle(p, V(88, 48), 24), Hex("#a5d8ff"));
        Clipped(c, p => Sdf.Union(Sdf.Circle(p, V(22, 12), 5), Sdf.Box(p, V(27, 15), V(9, 2.5f), 2.5f)), Color.White.WithAlpha(0.9f));
        Clipped(c, p => Sdf.Union(Sdf.Circle(p, V(76, 9), 4), Sdf.Box(p, V(80, 11.5f), V(8, 2.2f), 2.2f)), Color.White.WithAlpha(0.8f));
        // The track in perspective, with tiles that grow towards the viewer.
        var track = new[] { V(41, 22), V(59, 22), V(90, 80), V(10, 80) };
        Clipped(c, p => Sdf.Polygon(p, track) - 0.8f, Palette.Ink);
        Clipped(c, p => Sdf.Polygon(p, track), SpriteCanvas.Vertical(Hex("#4cc9f0"), Hex("#3a86ff"), 22, 75));
        foreach (float y in new[] { 27f, 33.5f, 41.5f, 51.5f, 64f })
            Clipped(c, p => Sdf.Intersect(Sdf.Polygon(p, track), MathF.Abs(p.Y - y) - 0.45f), Color.White.WithAlpha(0.45f));
        // Finish line near the horizon.
        for (int i = 0; i < 6; i++)
        {
            float x0 = 41.6f + i * 2.8f;
            int k = i;
            Clipped(c, p => Sdf.Box(p, V(x0 + 1.4f, 23.6f), V(1.4f, 1.3f)), k % 2 == 0 ? Color.White : Palette.Ink);
        }
        // Obstacles: a red gate and a turning bar, white blocks to push.
        Cube(c, V(38, 36), 4.2f, Hex("#ff4d6d"));
        Cube(c, V(61, 36), 4.2f, Hex("#ff4d6d"));
        Clipped(c, p => Sdf.Segment(p, V(30, 49), V(56, 45), 2.2f), Palette.Ink);
        Clipped(c, p => Sdf.Segment(p, V(30, 49), V(56, 45), 1.5f), Hex("#ff4d6d"));
        Cube(c, V(68, 53), 4.8f, Color.White);
        Cube(c, V(27, 60), 5.2f, Color.White);
        // The ball.
        Ball(c, V(52, 62), 7.5f, Hex("#ffd60a"));
        // Motion streaks behind it.
        Clipped(c, p => Sdf.Segment(p, V(48, 72), V(46, 78), 0.9f), Color.White.WithAlpha(0.7f));
        Clipped(c, p => Sdf.Segment(p, V(56, 72), V(58, 78), 0.9f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>The hole game: a dark hole on a tiled lawn swallowing coloured blocks and balls.</summary>
    public static void CardHole(SpriteCanvas c)
    {
        Clipped(c, _ => -1e6f, SpriteCanvas.Vertical(Hex("#b2f2bb"), Hex("#40c057"), 0, 75));
        for (int i = 0; i < 12; i++)
        {
            float x = i * 10 - 5;
            Clipped(c, p => MathF.Abs(p.X - x - (p.Y - 40) * 0.35f) - 0.35f, Color.White.WithAlpha(0.22f));
        }
        foreach (float y in new[] { 14f, 28f, 44f, 62f })
            Clipped(c, p => MathF.Abs(p.Y - y) - 0.35f, Color.White.WithAlpha(0.22f));
        // The hole: a rim, a dark inside, and its shadowed back wall.
        var centre = V(50, 50);
        float Hole(Vector2 p) => (new Vector2((p.X - centre.X) / 24f, (p.Y - centre.Y) / 11f).Length() - 1) * 11f;
        Clipped(c, p => Hole(p) - 1.8f, Hex("#2f9e44"));
        Clipped(c, p => Hole(p) - 0.9f, Palette.Ink);
        Clipped(c, Hole, SpriteCanvas.Vertical(Hex("#050814"), Hex("#1d2340"), 39, 61));
        // A block tipping in, half gone.
        c.Fill(p => Sdf.Intersect(Sdf.Intersect(Sdf.Polygon(p, V(44, 40), V(53, 38), V(55, 48), V(46, 50)), Hole(p)), Card(p)), Hex("#ffd60a"));
        c.Fill(p => Sdf.Intersect(Sdf.Intersect(Sdf.Polygon(p, V(53, 38), V(57, 41), V(59, 50), V(55, 48)), Hole(p)), Card(p)), Hex("#e0a800"));
        // What is still to swallow.
        Cube(c, V(18, 24), 5f, Hex("#8338ec"));
        Cube(c, V(80, 22), 5.5f, Hex("#ffd60a"));
        Cube(c, V(84, 52), 4.5f, Hex("#ff4d6d"));
        Ball(c, V(26, 52), 5f, Hex("#4cc9f0"));
        Ball(c, V(64, 18), 4.2f, Hex("#ff8fa3"));
        Cube(c, V(36, 66), 4f, Hex("#ffd60a"));
        Ball(c, V(74, 68), 4.6f, Hex("#8338ec"));
        // Falling lines above the hole.
        Clipped(c, p => Sdf.Segment(p, V(43, 30), V(45, 35), 0.8f), Color.White.WithAlpha(0.8f));
        Clipped(c, p => Sdf.Segment(p, V(57, 29), V(55, 34), 0.8f), Color.White.WithAlpha(0.8f));
    }

    /// <summary>A three-quarter ring fading towards its tail: turned, it reads as a spinner.</summary>
    public static void Spinner(SpriteCanvas c)
    {
        c.Fill(p => Sdf.Arc(p, V(50, 50), 38, 0, 290, 11), p =>
        {
            float angle = MathF.Atan2(p.Y - 50, p.X - 50) * 180 / MathF.PI;
            if (angle < 0) angle += 360;
            return Color.White.WithAlpha(0.15f + 0.85f * Math.Clamp(angle / 290f, 0, 1));
        });
        c.Fill(p => Sdf.Circle(p, V(50, 50) + 38 * new Vector2(MathF.Cos(290 * MathF.PI / 180), MathF.Sin(290 * MathF.PI / 180)), 5.5f), Color.White);
    }

    /// <summary>A ball with a band around it, so that its roll shows.</summary>
    public static void RollingBall(SpriteCanvas c)
    {
        Ball(c, V(50, 50), 40, Hex("#ffd60a"), clip: false);
        c.Fill(p => Sdf.Intersect(Sdf.Circle(p, V(50, 50), 40), MathF.Abs(p.X - 50 + (p.Y - 50) * 0.25f) - 7), Hex("#ff4d6d").WithAlpha(0.9f));
        c.Fill(p => Sdf.Circle(p, V(36, 34), 9), Color.White.WithAlpha(0.55f), 8);
    }

    /// <summary>The hole seen slightly from above, for the swallowing animation.</summary>
    public static void Hole(SpriteCanvas c)
    {
        float h = c.DesignHeight;
        var centre = V(50, h / 2);
        float Shape(Vector2 p) => (new Vector2((p.X - centre.X) / 46f, (p.Y - centre.Y) / (h / 2 - 3)).Length() - 1) * (h / 2 - 3);
        c.Fill(p => Shape(p) - 2.5f, Hex("#2f9e44"));
        c.Fill(p => Shape(p) - 1.2f, Palette.Ink);
        c.Fill(Shape, SpriteCanvas.Vertical(Hex("#050814"), Hex("#2b2d52"), 3, h - 3));
    }

    /// <summary>A single block, for the swallowing animation.</summary>
    public static void Block(SpriteCanvas c) => Cube(c, V(50, 48), 30, Hex("#ff4d6d"), clip: false);
}
