namespace Rondivex.Engine;

/// <summary>Pixels of a painted picture, rows from the top, and its nine-slice borders in pixels (all 0 for pictures that simply stretch).</summary>
public sealed record SpritePicture(int Width, int Height, byte[] Rgba, int BorderLeft = 0, int BorderTop = 0, int BorderRight = 0, int BorderBottom = 0)
{
    public bool IsSliced => BorderLeft + BorderTop + BorderRight + BorderBottom > 0;

    /// <summary>A copy with every pixel's colour multiplied by <paramref name="tint"/> (alpha kept).</summary>
    public SpritePicture Tinted(Color tint)
    {
        if (tint == Color.White) return this;
        var rgba = (byte[])Rgba.Clone();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(rgba[i] * tint.R);
            rgba[i + 1] = (byte)(rgba[i + 1] * tint.G);
            rgba[i + 2] = (byte)(rgba[i + 2] * tint.B);
        }
        return this with { Rgba = rgba };
    }
}

/// <summary>Paints a picture onto a canvas in the canvas's 100-unit design box.</summary>
public delegate void PicturePainter(SpriteCanvas canvas);
