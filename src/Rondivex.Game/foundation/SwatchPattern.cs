using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>A colour swatch of the interface that shows the pattern its surfaces carry, so the legend matches the world.</summary>
public static class SwatchPattern
{
    /// <summary>
    /// Puts <paramref name="patterned"/> on the swatch, or back the picture it had (kept in <paramref name="plain"/>
    /// the first time) when that is null.
    /// </summary>
    public static void Show(Image? swatch, Sprite? patterned, ref Sprite? plain)
    {
        if (swatch == null) return;
        plain ??= swatch.Sprite;
        swatch.Sprite = patterned ?? plain;
    }
}
