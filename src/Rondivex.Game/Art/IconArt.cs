/*
 * Paints the interface icons as signed distance shapes: functions that give a negative number
 * inside the shape and a positive one outside. Points lie in a design box about 100 units wide,
 * with y growing downwards. Each icon method builds one such function from Sdf primitives and
 * passes it to Draw, which fills it in white; GameArt registers these methods as the painters of
 * the "icon_" pictures. Icons with an on and an off form share a shape function, so an edit to
 * Note, Speaker or Buzz changes both. Nothing is kept between calls.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>White interface icons on a transparent ground, to be tinted by the image that shows them.</summary>
internal static class IconArt
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// One fill paints the whole icon, so holes must be subtracted from the shape; that leaves them
    /// transparent, where a second white fill could not cut anything.
    /// </summary>
    static void Draw(SpriteCanvas c, Func<Vector2, float> shape) => c.Fill(shape, Color.White);

    /// <summary>Turns a point about the centre of the design box by <paramref name="degrees"/> (clockwise on screen).</summary>
    static Vector2 Turn(Vector2 p, float degrees, Vector2? about = null)
    {
        var o = about ?? V(50, 50);
        // The sample point turns against the angle, which makes the shape tested with it appear
        // turned clockwise. At 90 degrees a sample at (83, 50) becomes (50, 17), so a tooth
        // defined at the top shows up on the right.
        float r = -degrees * MathF.PI / 180;
        var d = p - o;
        return o + new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
    }

    /// <summary>A thick diagonal bar across the icon, with a gap cut around it, for "off".</summary>
    static Func<Vector2, float> Slashed(Func<Vector2, float> icon) =>
        p => Sdf.Union(Sdf.Subtract(icon(p), Sdf.Segment(p, V(18, 18), V(82, 82), 9)), Sdf.Segment(p, V(18, 18), V(82, 82), 4.5f));

    public static void Settings(SpriteCanvas c) => Draw(c, p =>
    {
        float gear = Sdf.Circle(p, V(50, 50), 29);
        // Eight copies of the top tooth, 45 degrees apart. The tooth reaches down to y 26 and the
        // disc up to y 21, so they overlap and leave no seam.
        for (int i = 0; i < 8; i++) gear = Sdf.Union(gear, Sdf.Box(Turn(p, i * 45), V(50, 17), V(7, 9), 2.5f));
        return Sdf.Subtract(gear, Sdf.Circle(p, V(50, 50), 12));
    });

    public static void Close(SpriteCanvas c) => Draw(c, p => Sdf.Union(Sdf.Segment(p, V(24, 24), V(76, 76), 8), Sdf.Segment(p, V(76, 24), V(24, 76), 8)));

    /// <summary>
    /// The arc runs clockwise from 330 through 0 to 250 degrees, with 0 at the right, leaving an 80
    /// degree gap at the top. The arrowhead sits on the 250 degree end. Taking 2 off the distance
    /// grows the triangle and rounds its corners.
    /// </summary>
    public static void Replay(SpriteCanvas c) => Draw(c, p =>
        Sdf.Union(Sdf.Arc(p, V(50, 52), 28, 330, 250, 11), Sdf.Polygon(p, V(40, 8), V(62, 24), V(38, 38)) - 2));

    public static void Play(SpriteCanvas c) => Draw(c, p => Sdf.Polygon(p, V(32, 18), V(82, 50), V(32, 82)) - 4);

    public static void Pause(SpriteCanvas c) => Draw(c, p => Sdf.Union(Sdf.Box(p, V(35, 50), V(9, 30), 4), Sdf.Box(p, V(65, 50), V(9, 30), 4)));

    public static void Home(SpriteCanvas c) => Draw(c, p =>
    {
        float roof = Sdf.Polygon(p, V(50, 12), V(90, 48), V(10, 48)) - 2;
        float body = Sdf.Box(p, V(50, 64), V(28, 22), 3);
        return Sdf.Subtract(Sdf.Union(roof, body), Sdf.Box(p, V(50, 76), V(8, 12), 2));
    });

    /// <summary>
    /// The bars stand on one baseline, since centre plus half height is 86 for each: 52 + 34, 64 +
    /// 22 and 71 + 15.
    /// </summary>
    public static void Leaderboard(SpriteCanvas c) => Draw(c, p =>
        Sdf.Union(Sdf.Box(p, V(50, 52), V(12, 34), 3), Sdf.Union(Sdf.Box(p, V(22, 64), V(12, 22), 3), Sdf.Box(p, V(78, 71), V(12, 15), 3))));

    public static void Achievements(SpriteCanvas c) => Draw(c, p =>
    {
        float cup = Sdf.Intersect(Sdf.Circle(p, V(50, 30), 28), p.Y - 62);
        // Keeps only what lies below y 14, which slices the top off the circle and gives the cup a
        // flat rim.
        cup = Sdf.Intersect(cup, 14 - p.Y);
        float handles = Sdf.Union(Sdf.Arc(p, V(22, 34), 12, 100, 280, 6), Sdf.Arc(p, V(78, 34), 12, 260, 80, 6));
        float stem = Sdf.Box(p, V(50, 68), V(5, 8), 1);
        float bas = Sdf.Box(p, V(50, 82), V(20, 6), 3);
        return Sdf.Union(Sdf.Union(cup, handles), Sdf.Union(stem, bas));
    });

    static float Note(Vector2 p) =>
        Sdf.Union(
            Sdf.Union(Sdf.Circle(p, V(30, 74), 11), Sdf.Circle(p, V(70, 66), 11)),
            Sdf.Union(Sdf.Path(p, 3.5f, V(38, 72), V(38, 22)), Sdf.Union(Sdf.Path(p, 3.5f, V(78, 64), V(78, 14)), Sdf.Polygon(p, V(36, 18), V(80, 8), V(80, 22), V(36, 32)))));

    public static void Music(SpriteCanvas c) => Draw(c, Note);
    public static void MusicOff(SpriteCanvas c) => Draw(c, Slashed(Note));

    static float Speaker(Vector2 p) => Sdf.Union(Sdf.Box(p, V(24, 50), V(10, 13), 2), Sdf.Polygon(p, V(26, 38), V(52, 16), V(52, 84), V(26, 62)) - 1.5f);

    public static void Sound(SpriteCanvas c) => Draw(c, p =>
        Sdf.Union(Speaker(p), Sdf.Union(Sdf.Arc(p, V(52, 50), 16, 310, 50, 6), Sdf.Arc(p, V(52, 50), 31, 310, 50, 6))));

    public static void SoundOff(SpriteCanvas c) => Draw(c, p =>
        Sdf.Union(Speaker(p), Sdf.Union(Sdf.Segment(p, V(64, 38), V(86, 62), 4.5f), Sdf.Segment(p, V(86, 38), V(64, 62), 4.5f))));

    static float Phone(Vector2 p) =>
        Sdf.Union(Sdf.Subtract(Sdf.Box(p, V(50, 50), V(17, 30), 6), Sdf.Box(p, V(50, 47), V(11, 21), 2)), Sdf.Circle(p, V(50, 74), 2.5f));

    static float Buzz(Vector2 p) =>
        Sdf.Union(Sdf.Union(Sdf.Path(p, 3, V(22, 34), V(15, 42), V(22, 50), V(15, 58), V(22, 66)), Sdf.Path(p, 3, V(78, 34), V(85, 42), V(78, 50), V(85, 58), V(78, 66))), Phone(p));

    public static void Vibration(SpriteCanvas c) => Draw(c, Buzz);
    public static void VibrationOff(SpriteCanvas c) => Draw(c, Slashed(Buzz));

    public static void Gift(SpriteCanvas c) => Draw(c, p =>
    {
        float box = Sdf.Box(p, V(50, 66), V(30, 22), 3);
        float lid = Sdf.Box(p, V(50, 40), V(35, 8), 3);
        // The slot runs from the lid's top edge past the bottom of the box, so the ribbon shows as
        // a transparent stripe.
        float gifts = Sdf.Subtract(Sdf.Union(box, lid), Sdf.Box(p, V(50, 62), V(4, 30), 0));
        float bow = Sdf.Union(Sdf.Subtract(Sdf.Circle(p, V(38, 24), 10), Sdf.Circle(p, V(38, 24), 4)), Sdf.Subtract(Sdf.Circle(p, V(62, 24), 10), Sdf.Circle(p, V(62, 24), 4)));
        return Sdf.Union(gifts, bow);
    });

    public static void Video(SpriteCanvas c) => Draw(c, p =>
        Sdf.Subtract(Sdf.Box(p, V(50, 50), V(38, 28), 9), Sdf.Polygon(p, V(42, 36), V(64, 50), V(42, 64)) - 1));

    public static void Star(SpriteCanvas c) => Draw(c, p => Sdf.Star(p, V(50, 53), 42, 18) - 3);

    public static void More(SpriteCanvas c) => Draw(c, p =>
        Math.Min(Math.Min(Dot(p, V(30, 30)), Dot(p, V(70, 30))), Math.Min(Dot(p, V(30, 70)), Dot(p, V(70, 70)))));

    static float Dot(Vector2 p, Vector2 at) => Sdf.Box(p, at, V(14, 14), 6);

    public static void Check(SpriteCanvas c) => Draw(c, p => Sdf.Path(p, 8, V(20, 52), V(42, 73), V(80, 30)));

    /// <summary>
    /// The shackle is the upper half circle from 180 to 0 degrees. Its legs at x 33 and 67 (50 ±
    /// 17) continue the arc's ends down to y 44, just inside the body, which starts at y 42.
    /// </summary>
    public static void Lock(SpriteCanvas c) => Draw(c, p =>
        Sdf.Union(Sdf.Subtract(Sdf.Box(p, V(50, 64), V(28, 22), 5), Sdf.Circle(p, V(50, 62), 5)), Sdf.Union(Sdf.Arc(p, V(50, 36), 17, 180, 0, 7), Sdf.Union(Sdf.Segment(p, V(33, 36), V(33, 44), 3.5f), Sdf.Segment(p, V(67, 36), V(67, 44), 3.5f)))));

    public static void ShieldIcon(SpriteCanvas c) => Draw(c, p =>
        Sdf.Polygon(p, V(18, 16), V(50, 8), V(82, 16), V(80, 50), V(68, 74), V(50, 90), V(32, 74), V(20, 50)) - 2);

    public static void Store(SpriteCanvas c) => Draw(c, p =>
        Sdf.Union(Sdf.Subtract(Sdf.Polygon(p, V(18, 34), V(82, 34), V(76, 88), V(24, 88)) - 2, Sdf.Star(p, V(50, 62), 15, 7)), Sdf.Arc(p, V(50, 34), 16, 180, 0, 6)));
}
