using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>An achievement's picture: its medal in its colour with its symbol and mark, or grey with a lock while locked.</summary>
internal static class AchievementPicture
{
    public static SceneObject Build(SceneObject parent, AchievementInfo info, bool unlocked, Vector2 position, float size)
    {
        var o = ServiceUi.Box("Picture", parent, position, new Vector2(size, size));
        ServiceUi.Picture(o, "badge", unlocked ? info.Colour : "#c5cad8");
        bool marked = unlocked && info.Mark.Length > 0;
        float disc = size * (marked ? 0.34f : 0.5f);
        var symbol = ServiceUi.Box("Symbol", o, new Vector2(0, size * (marked ? 0.2f : 0.08f)), new Vector2(disc, disc));
        ServiceUi.Picture(symbol, unlocked ? info.Symbol : "icon_lock", unlocked ? "#ffffff" : "#8a90a8");
        if (marked)
            ServiceUi.Label(o, "Mark", info.Mark, size * (info.Mark.Length > 3 ? 0.15f : 0.19f), new Vector2(0, -size * 0.04f), new Vector2(size * 0.6f, size * 0.2f), "#ffffff");
        return o;
    }
}
