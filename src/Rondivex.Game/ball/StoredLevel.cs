using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The ball game's level as stored under "LevelNo" (1 when absent). Levels start at 1; a stored value below
/// that, which no play of the game writes (an outside edit, an old fault), reads as 1 with a warning, so the
/// track, the gift draw and the next level all see a real level.
/// </summary>
public static class StoredLevel
{
    // The bad value last reported, so that the many reads of one scene start give one line.
    static int? reported;

    public static int Read()
    {
        int stored = Keys.LevelNo.Get();
        if (stored >= 1) return stored;
        if (reported != stored)
        {
            reported = stored;
            Log.Warning($"preferences: \"{Keys.LevelNo}\" holds {stored.ToString(CultureInfo.InvariantCulture)}, below the first level; reading it as 1");
        }
        return 1;
    }
}
