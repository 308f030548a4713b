using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The coloured pictures: the tutorial hand and arrows, switches, the shield, the rating faces and the logo.</summary>
internal static class PictureArt
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Fills a shape with an ink outline of <paramref name="outline"/> design units around it.</summary>
    static void Outlined(SpriteCanvas c, Func<Vector2, float> shape, Func<Vector2, Color> paint, float outline, Color? ink = null)
    {
        // Subtracting from a signed distance grows the shape by that many units. The ink must go
        // first, as the body then covers all of it but the rim.
        c.Fill(p => shape(p) - outline, ink ?? Palette.Ink);
        c.Fill(shape, paint);
    }

    /// <summary>A soft shadow under a shape, offset downwards.</summary>
    static void Shadow(SpriteCanvas c, Func<Vector2, float> shape, float offset = 3, float blur = 6, float alpha = 0.25f) =>
        c.Fill(p => shape(p - V(0, offset)), Color.Black.WithAlpha(alpha), blur);

    /// <summary>A pointing hand, index finger up: the "touch and drag" hint.</summary>
    public static void Hand(SpriteCanvas c)
    {
        // The minimum of the distances joins the parts into one shape, so the outline runs round
        // the whole hand and not between the fingers. The index finger reaches up to y = 18 − 8 =
        // 10, the middle one only to 47 − 7.5 = 39.5, which makes it look folded.
        float Shape(Vector2 p)
        {
            float palm = Sdf.Box(p, V(56, 66), V(21, 18), 11);
            float index = Sdf.Segment(p, V(44, 18), V(44, 58), 8);
            float middle = Sdf.Segment(p, V(57, 47), V(57, 60), 7.5f);
            float ring = Sdf.Segment(p, V(68, 51), V(68, 62), 7);
            float little = Sdf.Segment(p, V(78, 56), V(78, 65), 6);
            float thumb = Sdf.Segment(p, V(30, 76), V(38, 62), 7.5f);
            return Math.Min(Math.Min(Math.Min(palm, index), Math.Min(middle, ring)), Math.Min(little, thumb));
        }
        float Cuff(Vector2 p) => Sdf.Box(p, V(57, 90), V(18, 6), 3);
        // Hand and cuff cast one joint shadow; two translucent ones would darken twice where they
        // overlap.
        Shadow(c, p => Math.Min(Shape(p), Cuff(p)), 2, 6, 0.3f);
        var cuff = Palette.Hex("#74c0fc"); // read once, not at every pixel
        // The cuff goes before the hand, whose outline then laps over the cuff's top edge.
        Outlined(c, Cuff, _ => cuff, 3);
        Outlined(c, Shape, SpriteCanvas.Vertical(Color.White, new Color(0.88f, 0.9f, 0.94f), 15, 85), 3);
        // Crease lines between the folded fingers and a nail on the pointing finger.
        c.Fill(p => Sdf.Segment(p, V(51, 53), V(51, 58), 1.1f), Palette.Ink.WithAlpha(0.6f));
        c.Fill(p => Sdf.Segment(p, V(63, 56), V(63, 61), 1.1f), Palette.Ink.WithAlpha(0.6f));
        c.Fill(p => Sdf.Segment(p, V(73, 59), V(73, 64), 1.1f), Palette.Ink.WithAlpha(0.6f));
        c.Fill(p => Sdf.Box(p, V(44, 17), V(4, 4.5f), 3), Palette.Hex("#ffd8e1"));
    }

    /// <summary>A bold arrow; <paramref name="angle"/> in degrees turns the right-pointing arrow clockwise on screen.</summary>
    public static void Arrow(SpriteCanvas c, float angle)
    {
        // The angle is negated because Turn moves the sampled point back into the unturned arrow.
        // At 90 degrees the point (50, 90) becomes (90, 50), the arrow's tip, so the arrow points
        // down.
        float rad = -angle * MathF.PI / 180;
        Vector2 Turn(Vector2 p)
        {
            var d = p - V(50, 50);
            return V(50, 50) + new Vector2(d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad));
        }
        float Shape(Vector2 p)
        {
            var q = Turn(p);
            float head = Sdf.Polygon(q, V(48, 14), V(90, 50), V(48, 86));
            float shaft = Sdf.Box(q, V(30, 50), V(22, 14), 4);
            return Math.Min(head, shaft) - 3;
        }
        // Shape turns the point itself, so the shadow's offset and the gradient keep to the
        // screen's vertical at any angle.
        Shadow(c, Shape, 3, 5, 0.25f);
        Outlined(c, Shape, SpriteCanvas.Vertical(Color.White, new Color(0.9f, 0.92f, 0.96f)), 3);
    }

    /// <summary>
    /// Sizes follow the canvas height, which must exceed 16 units for the knob to have a positive
    /// radius.
    /// </summary>
    public static void Switch(SpriteCanvas c, bool on)
    {
        float h = c.DesignHeight;
        float Track(Vector2 p) => Sdf.Box(p, V(50, h / 2), V(46, h / 2 - 4), h / 2 - 4);
        Shadow(c, Track, 1.5f, 3, 0.2f);
        c.Fill(Track, SpriteCanvas.Vertical(on ? Palette.SwitchOnDark : Palette.SwitchOffDark, on ? Palette.SwitchOn : Palette.SwitchOff, 4, h - 4));
        // This puts the knob on the centre of the track's rounded end, 96 − (h/2 − 4) when on.
        // With h = 60 it sits at 70 or 30, with radius 22 inside an end of radius 26, leaving an
        // even 4 unit gap.
        float kx = on ? 100 - h / 2 : h / 2;
        float Knob(Vector2 p) => Sdf.Circle(p, V(kx, h / 2), h / 2 - 8);
        Shadow(c, Knob, 2, 4, 0.3f);
        c.Fill(Knob, SpriteCanvas.Vertical(Color.White, new Color(0.93f, 0.94f, 0.96f), 8, h - 8));
    }

    /// <summary>
    /// Returns the outline as points running along the top, down the right side to the tip and back
    /// up the left.
    /// </summary>
    static Vector2[] ShieldOutline(float inset)
    {
        var pts = new List<Vector2>();
        // Top edge dips gently in the middle; the sides curve down to a point.
        for (int i = 0; i <= 10; i++)
        {
            float x = 14 + 72 * i / 10f;
            // The dip is 0 at both corners and 4 in the middle, so the edge goes from y = 12 to y
            // = 16 at x = 50.
            float dip = 4 * MathF.Sin(MathF.PI * i / 10f);
            pts.Add(V(x, 12 + dip));
        }
        for (int i = 1; i <= 16; i++)
        {
            float t = i / 16f;
            // The cube keeps the side nearly upright at first: halfway down x has only gone from
            // 86 to 81.5, and at t = 1 it reaches the tip at (50, 90).
            pts.Add(V(86 - 36 * t * t * t, 14 + 76 * t));
        }
        // Starts at 15 because the tip is already in the list.
        for (int i = 15; i >= 1; i--)
        {
            float t = i / 16f;
            pts.Add(V(14 + 36 * t * t * t, 14 + 76 * t));
        }
        var centre = V(50, 50);
        // The inset scales towards the centre and is exact only for points 40 units away: 7 gives
        // a factor of 0.825, moving the tip from y = 90 to 83. An inset of 40 would collapse the
        // outline to a point.
        return pts.Select(p => centre + (p - centre) * (1 - inset / 40f)).ToArray();
    }

    public static void Shield(SpriteCanvas c)
    {
        // Both outlines are built before the fills, since the distance functions run for every
        // sampled point.
        var outer = ShieldOutline(0);
        var inner = ShieldOutline(7);
        float Outer(Vector2 p) => Sdf.Polygon(p, outer);
        Shadow(c, Outer, 3, 6, 0.3f);
        Outlined(c, Outer, SpriteCanvas.Vertical(Color.White, new Color(0.86f, 0.9f, 0.96f)), 3);
        c.Fill(p => Sdf.Polygon(p, inner), SpriteCanvas.Vertical(Palette.ShieldTop, Palette.ShieldBottom, 15, 90));
        // Light falls from the upper left: the left half of the field is a little brighter.
        c.Fill(p => Sdf.Intersect(Sdf.Polygon(p, inner), p.X - 50), Color.White.WithAlpha(0.12f));
        c.Fill(p => Sdf.Star(p, V(50, 48), 20, 9) - 1.5f, Color.White);
    }

    /// <summary>A round face; <paramref name="mood"/> runs from 1 (upset) to 5 (delighted).</summary>
    public static void Face(SpriteCanvas c, int mood)
    {
        float Head(Vector2 p) => Sdf.Circle(p, V(50, 50), 44);
        Shadow(c, Head, 2.5f, 6, 0.25f);
        Outlined(c, Head, SpriteCanvas.Radial(V(40, 34), 70, Palette.SunTop, Palette.SunBottom), 3, Palette.FaceInk);
        c.Fill(p => Sdf.Circle(p, V(34, 30), 9), Color.White.WithAlpha(0.35f), blur: 8);
        var ink = Palette.FaceInk;
        // Values outside 1 to 5 also reach the default case and get the delighted face.
        switch (mood)
        {
            case 1:
                c.Fill(p => Sdf.Segment(p, V(26, 34), V(40, 40), 2.6f), ink);
                c.Fill(p => Sdf.Segment(p, V(74, 34), V(60, 40), 2.6f), ink);
                c.Fill(p => Sdf.Circle(p, V(35, 47), 4.5f), ink);
                c.Fill(p => Sdf.Circle(p, V(65, 47), 4.5f), ink);
                // Angles grow clockwise on screen, with 270 at the top. This arc spans the top of
                // its circle and so frowns; the one for mood 4 spans 90, the bottom, and smiles.
                c.Fill(p => Sdf.Arc(p, V(50, 82), 17, 235, 305, 4.5f), ink);
                c.Fill(p => Sdf.Union(Sdf.Circle(p, V(28, 62), 4.5f), Sdf.Polygon(p, V(24.5f, 60), V(31.5f, 60), V(28, 52))), Palette.Tear);
                break;
            case 2:
                c.Fill(p => Sdf.Circle(p, V(35, 44), 5), ink);
                c.Fill(p => Sdf.Circle(p, V(65, 44), 5), ink);
                c.Fill(p => Sdf.Arc(p, V(50, 80), 16, 240, 300, 4), ink);
                break;
            case 3:
                c.Fill(p => Sdf.Circle(p, V(35, 43), 5), ink);
                c.Fill(p => Sdf.Circle(p, V(65, 43), 5), ink);
                c.Fill(p => Sdf.Segment(p, V(38, 66), V(62, 66), 2.4f), ink);
                break;
            case 4:
                c.Fill(p => Sdf.Circle(p, V(35, 42), 5), ink);
                c.Fill(p => Sdf.Circle(p, V(65, 42), 5), ink);
                c.Fill(p => Sdf.Arc(p, V(50, 52), 17, 35, 145, 4), ink);
                c.Fill(p => Sdf.Circle(p, V(26, 60), 6), Palette.Blush.WithAlpha(0.5f), blur: 5);
                c.Fill(p => Sdf.Circle(p, V(74, 60), 6), Palette.Blush.WithAlpha(0.5f), blur: 5);
                break;
            default:
                c.Fill(p => Sdf.Arc(p, V(35, 45), 7, 200, 340, 4), ink);
                c.Fill(p => Sdf.Arc(p, V(65, 45), 7, 200, 340, 4), ink);
                // The term 56 − p.Y is negative below y = 56, so only the lower half of the circle
                // remains.
                float Mouth(Vector2 p) => Sdf.Intersect(Sdf.Circle(p, V(50, 56), 21), 56 - p.Y);
                c.Fill(Mouth, ink);
                // Adding 1.5 shrinks the mouth, which keeps an ink rim around the tongue.
                c.Fill(p => Sdf.Intersect(Mouth(p) + 1.5f, Sdf.Circle(p, V(50, 80), 10)), Palette.Blush);
                c.Fill(p => Sdf.Circle(p, V(24, 60), 6.5f), Palette.Blush.WithAlpha(0.55f), blur: 5);
                c.Fill(p => Sdf.Circle(p, V(76, 60), 6.5f), Palette.Blush.WithAlpha(0.55f), blur: 5);
                break;
        }
    }

    /// <summary>The app's mark: a ball circling a ring inside a bright disc, over the name in bold strokes.</summary>
    public static void Logo(SpriteCanvas c)
    {
        Emblem(c, V(50, 27), 1);
        float Word(Vector2 p) => StrokeFont.Distance(p, "RONDIVEX", V(3.5f, 55), 1.0f, 1.7f);
        c.Fill(p => Word(p - V(0, 1.2f)) - 2.2f, Palette.Ink.WithAlpha(0.5f), blur: 2);
        c.Fill(p => Word(p) - 1.6f, Palette.Ink);
        c.Fill(Word, SpriteCanvas.Vertical(Color.White, new Color(0.9f, 0.93f, 1f), 55, 69));
    }

    /// <summary>
    /// The logo's emblem alone, filling a square: the game's icon on the desktop (its menu entry, the software
    /// centre). Painted at each icon size rather than scaled, so small icons keep sharp edges.
    /// </summary>
    public static void AppIcon(SpriteCanvas c) => Emblem(c, V(50, 47), 1.75f);

    /// <summary>The logo's disc with its ring, core and golden ball, <paramref name="size"/> times its size in the logo.</summary>
    static void Emblem(SpriteCanvas c, Vector2 centre, float size)
    {
        float Disc(Vector2 p) => Sdf.Circle(p, centre, 22 * size);
        Shadow(c, Disc, 2 * size, 5 * size, 0.3f);
        Outlined(c, Disc, SpriteCanvas.Vertical(Palette.LogoA, Palette.LogoB, centre.Y - 21 * size, centre.Y + 21 * size), 2.5f * size);
        c.Fill(p => Sdf.Ring(p, centre, 13 * size, 3.2f * size), Color.White);
        c.Fill(p => Sdf.Circle(p, centre, 6.5f * size), Palette.Ink.WithAlpha(0.85f));
        c.Fill(p => Sdf.Circle(p, centre + V(9.2f, -9.2f) * size, 5 * size), Palette.Gold);
        c.Fill(p => Sdf.Circle(p, centre + V(7.8f, -10.6f) * size, 1.6f * size), Color.White.WithAlpha(0.8f));
    }
}

/// <summary>Capital letters drawn as strokes in a 10 × 14 cell, for the logo's name.</summary>
internal static class StrokeFont
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Distance to the strokes of <paramref name="text"/> (R, O, N, D, I, V, E, X) set at <paramref name="origin"/> (top-left).</summary>
    public static float Distance(Vector2 p, string text, Vector2 origin, float scale, float stroke)
    {
        float d = float.MaxValue;
        float x = 0;
        foreach (var ch in text)
        {
            var q = (p - origin) / scale - V(x, 0);
            float width = ch == 'I' ? 0 : 9;
            // Letters are measured only within 4 units of their cell's sides, so stroke plus any
            // growth by the caller must stay below that at scale 1. The logo's widest fill uses
            // 1.7 + 2.2 = 3.9. Multiplying by scale turns the result back into design units.
            if (q.X > -4 && q.X < width + 4) d = Math.Min(d, Letter(q, ch, stroke) * scale);
            // Strokes stick out on both sides of a cell, so the gap between full-width letters is
            // 2.6 − stroke, or 0.9 for the logo.
            x += width + 2.6f + stroke;
        }
        return d;
    }

    /// <summary>
    /// Here s is half the stroke's thickness; Arc takes the full width, hence s * 2. The bowls of R
    /// and D run from 270 through 0 to 90, the right half of a circle. An unlisted character draws
    /// nothing but still takes a letter's space.
    /// </summary>
    static float Letter(Vector2 q, char ch, float s) => ch switch
    {
        'R' => Sdf.Union(Sdf.Path(q, s, V(0, 14), V(0, 0), V(5, 0)), Sdf.Union(Sdf.Arc(q, V(5, 3.6f), 3.6f, 270, 90, s * 2), Sdf.Path(q, s, V(5, 7.2f), V(0, 7.2f), V(4, 7.2f), V(9, 14)))),
        'O' => MathF.Abs(Sdf.Box(q, V(4.5f, 7), V(4.5f, 7), 4.5f)) - s,
        'N' => Sdf.Path(q, s, V(0, 14), V(0, 0), V(9, 14), V(9, 0)),
        'D' => Sdf.Union(Sdf.Path(q, s, V(2, 0), V(0, 0), V(0, 14), V(2, 14)), Sdf.Arc(q, V(2, 7), 7, 270, 90, s * 2)),
        'I' => Sdf.Segment(q, V(0, 0), V(0, 14), s),
        'V' => Sdf.Path(q, s, V(0, 0), V(4.5f, 14), V(9, 0)),
        'E' => Sdf.Union(Sdf.Path(q, s, V(9, 0), V(0, 0), V(0, 14), V(9, 14)), Sdf.Segment(q, V(0, 7), V(7, 7), s)),
        'X' => Sdf.Union(Sdf.Segment(q, V(0, 0), V(9, 14), s), Sdf.Segment(q, V(9, 0), V(0, 14), s)),
        _ => float.MaxValue,
    };
}
