using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The medal every achievement's picture is built on; white and light grey, tinted by the image that shows it.</summary>
internal static class AchievementArt
{
    static Vector2 V(float x, float y) => new(x, y);

    public static void Badge(SpriteCanvas c)
    {
        // Two ribbon tails behind the medal, a little darker so they read as cloth.
        c.Fill(p => Sdf.Union(Sdf.Polygon(p, V(30, 56), V(46, 62), V(38, 96), V(30, 88), V(22, 94)),
                              Sdf.Polygon(p, V(70, 56), V(54, 62), V(62, 96), V(70, 88), V(78, 94))), Palette.Shade);
        c.Fill(p => Sdf.Circle(p, V(50, 42), 38), Color.White);
        c.Fill(p => Sdf.Ring(p, V(50, 42), 31, 2.5f), Palette.Shade);
    }
}
