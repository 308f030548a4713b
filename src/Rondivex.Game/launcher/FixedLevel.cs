using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Marks a scene as one of the fixed ball-game levels ("Level_1" to "Level_30"): the ball game there plays
/// exactly these pieces in this order under this level's number, leaves the player's own "LevelNo" and its
/// layouts alone, and a finish unlocks and opens the next fixed level.
/// </summary>
public sealed class FixedLevel : Component
{
    /// <summary>The fixed level's number, 1 to <see cref="Const.TOTAL_LEVEL"/>.</summary>
    public int level = 1;

    /// <summary>Piece numbers ("Tumblar/N") of the track, in track order; 0 is the laser piece.</summary>
    public List<int> pieces = new();

    /// <summary>The fixed level of the scene on screen, or null in the ball game's own scene.</summary>
    // A plain field, so that an app restart (class-level state back at its start) forgets it.
    static FixedLevel? active;

    public static FixedLevel? Active => active;

    protected override void OnCreate() => active = this;

    protected override void OnDestroyed()
    {
        if (active == this) active = null;
    }
}

/// <summary>The level the ball game plays: the fixed level of a fixed-level scene, otherwise the stored "LevelNo".</summary>
public static class BallLevel
{
    public static FixedLevel? Fixed => FixedLevel.Active is { IsDestroyed: false } f ? f : null;

    public static int Number => Fixed?.level ?? StoredLevel.Read();
}
