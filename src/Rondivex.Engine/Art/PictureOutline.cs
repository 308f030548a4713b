namespace Rondivex.Engine;

/// <summary>
/// The shape of a painted picture's edge as a rounded rectangle, so that what outlines a control (the keys' focus
/// ring) can follow it: a pill, a disc, a card with round corners, or an icon with nothing in its corners.
/// </summary>
public static class PictureOutline
{
    const float InvSqrt2 = 0.70710678f;

    /// <summary>
    /// The radius of the picture's top-left corner in its own pixels, measured where the edge crosses the corner's
    /// diagonal: a rounded corner of radius r lies r × (1 − 1/√2) further in along it than its straight edges.
    /// <see cref="float.PositiveInfinity"/> when the corner is empty far along the diagonal (a disc, an icon): the
    /// outline is then as round as the picture's box allows.
    /// </summary>
    public static float CornerRadius(SpritePicture p)
    {
        if (p.Width <= 0 || p.Height <= 0) return 0f;
        // Where the edge starts along the middle row and the middle column: a margin the picture leaves.
        float marginX = FirstSolid(p, p.Width / 2, i => (i, p.Height / 2));
        float marginY = FirstSolid(p, p.Height / 2, i => (p.Width / 2, i));
        float margin = MathF.Min(marginX, marginY);
        // Only a filled shape that reaches near its box has an edge to follow: a line drawing (a cross, a cog) is
        // outlined round.
        if (float.IsInfinity(margin) || MathF.Max(marginX, marginY) > 0.1f * Math.Min(p.Width, p.Height) || !Filled(p, (int)marginX, p.Width / 2, i => (i, p.Height / 2))
            || !Filled(p, (int)marginY, p.Height / 2, i => (p.Width / 2, i))) return float.PositiveInfinity;
        int most = Math.Min(p.Width, p.Height) / 2;
        float diagonal = FirstSolid(p, most, i => (i, i));
        if (float.IsInfinity(diagonal)) return float.PositiveInfinity;
        float inset = diagonal - margin;
        return inset <= 0.5f ? 0f : inset / (1f - InvSqrt2);
    }

    /// <summary>Whether every pixel from step <paramref name="from"/> to <paramref name="to"/> is at least half covered.</summary>
    static bool Filled(SpritePicture p, int from, int to, Func<int, (int x, int y)> at)
    {
        for (int i = from; i < to; i++)
        {
            var (x, y) = at(i);
            if (p.Rgba[(y * p.Width + x) * 4 + 3] < 128) return false;
        }
        return true;
    }

    /// <summary>The first step (0 to <paramref name="limit"/>) at which the pixel is at least half covered; infinity when none is.</summary>
    static float FirstSolid(SpritePicture p, int limit, Func<int, (int x, int y)> at)
    {
        for (int i = 0; i < limit; i++)
        {
            var (x, y) = at(i);
            if (p.Rgba[(y * p.Width + x) * 4 + 3] >= 128) return i;
        }
        return float.PositiveInfinity;
    }
}
