using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The hole game's side of the settings: which material carries the pattern.</summary>
public sealed partial class GameControllerHole
{
    /// <summary>Dots on the forbidden colour: a pattern of its own, so it is not mistaken for the ball game's deadly stripes.</summary>
    protected override void ApplyPatterns(bool on)
    {
        if (obstacleMaterial != null) obstacleMaterial.Pattern = on ? SurfacePattern.Dots : SurfacePattern.None;
        SwatchPattern.Show(forbiddenSwatch, on ? forbiddenSwatchPattern : null, ref plainSwatch);
    }

    /// <summary>The AVOID card's swatch while patterns are on: the forbidden colour with its dots.</summary>
    public Sprite? forbiddenSwatchPattern;

    Sprite? plainSwatch;
}
