using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The ball game's side of the settings: which materials carry the pattern.</summary>
public sealed partial class GameController
{
    /// <summary>Stripes on the two materials that kill: the obstacle colour and, after a laser, the swapped white.</summary>
    protected override void ApplyPatterns(bool on)
    {
        var pattern = on ? SurfacePattern.Stripes : SurfacePattern.None;
        if (obstacleMaterial != null) obstacleMaterial.Pattern = pattern;
        if (defaultMaterial_Change != null) defaultMaterial_Change.Pattern = pattern;
        SwatchPattern.Show(deadlyHintSwatch, on ? deadlyHintPattern : null, ref plainSwatch);
    }

    /// <summary>The card's swatch while patterns are on: the colour with the stripes it carries on the track.</summary>
    public Sprite? deadlyHintPattern;

    Sprite? plainSwatch;
}
