using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The hole game's side of the settings: which material carries the pattern.</summary>
public sealed partial class GameControllerHole
{
    /// <summary>Dots on the forbidden colour: a pattern of its own, so it is not mistaken for the ball game's deadly stripes.</summary>
    protected override void ApplyPatterns(bool on)
    {
        if (obstacleMaterial != null) obstacleMaterial.Pattern = on ? SurfacePattern.Dots : SurfacePattern.None;
    }
}
