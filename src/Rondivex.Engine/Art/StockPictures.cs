using System.Numerics;

namespace Rondivex.Engine;

/// <summary>The few pictures the engine's own drawing falls back on: a plain white and a soft round dot (particles without a sprite).</summary>
public static class StockPictures
{
    public static void White(SpriteCanvas c) => c.Fill(_ => -1e6f, Color.White);

    public static void SoftDot(SpriteCanvas c) =>
        c.Fill(p => Sdf.Circle(p, new Vector2(50, 50), 50), p =>
        {
            float d = Math.Clamp(Vector2.Distance(p, new Vector2(50, 50)) / 50f, 0f, 1f);
            return Color.White.WithAlpha((1 - d) * (1 - d));
        });

    /// <summary>The soft dot particles use when they name no sprite.</summary>
    public static Sprite SoftDotSprite { get; } = new("soft_dot", 64, 64, SoftDot);
}
