using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Builds the ball game's track. Its class-level fields carry one attempt's layout, measurements and
/// death position across the scene reloads of a replay, a next level and a continue.
/// </summary>
public sealed partial class LevelGenerator : Component
{
    public static LevelGenerator? instance;

    /// <summary>The next load rebuilds the track from the death platform instead of afresh.</summary>
    public static bool ContinueLevel;

    /// <summary>Piece numbers of the fresh build's track, in track order.</summary>
    public static List<int> GenerateTrackPlateform = new();

    /// <summary>Piece numbers of the track rebuilt after a continue.</summary>
    public static List<int> ContinueGenerateTrackPlateform = new();

    /// <summary>How many piece templates the level loads; the exclusive upper bound of random piece numbers.</summary>
    public static int GetObjects;

    /// <summary>Track index (fresh-build numbering) of the last piece the ball touched before its latest death.</summary>
    public static int PlayerdeadPlateformNumber;

    /// <summary>Distance along z from the starting point to the finish line of the fresh build.</summary>
    public static float Totaldistance;

    /// <summary>Width of the progress bar's frame in interface units.</summary>
    public static float slidersize;

    /// <summary>Remaining distance to the finish line, last measured during a fresh-build attempt.</summary>
    public static float Previousdistance;

    /// <summary>Where the fresh build placed its finish platform.</summary>
    public static Vector3 FinishPlateformPos;

    protected override void OnCreate() => instance = this;
}
