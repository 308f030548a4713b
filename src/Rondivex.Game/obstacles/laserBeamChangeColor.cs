using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>A laser beam across the track that swaps the deadly and the harmless colours when the ball passes it.</summary>
public sealed partial class laserBeamChangeColor : Component
{
    /// <summary>The ball has gone through this level's laser, so the colours are swapped.</summary>
    public static bool playerPassfromLaser;
}
