using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Engine;

/// <summary>
/// A picture being painted: layers of shapes given by signed distances in the 100 × 100 design box
/// (y down), each edge smoothed over one pixel. Colours are stored unpremultiplied. A canvas made to
/// <paramref name="spread"/> paints its rows on every core (for a picture the first frame waits for); the
/// pixels are the same either way, since each pixel is worked out on its own.
/// </summary>
public sealed class SpriteCanvas(int width, int height, bool spread = false)
{
    readonly float[] r = new float[width * height], g = new float[width * height], b = new float[width * height], a = new float[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Runs <paramref name="row"/> for rows 0 to <paramref name="count"/> − 1, on several threads when the canvas is spread.</summary>
    void Rows(int count, Action<int> row)
    {
        if (spread) Parallel.For(0, count, row);
        else
            for (int y = 0; y < count; y++) row(y);
    }


    /// <summary>Design units per pixel; the design box spans the larger side.</summary>
    float Unit => 100f / Math.Max(Width, Height);

    /// <summary>The design box's height, which is less than 100 for wide pictures.</summary>
    public float DesignHeight => Height * Unit;
    public float DesignWidth => Width * Unit;

    /// <summary>Paints a shape with a colour that may vary across the picture, blurring its edge by <paramref name="blur"/> design units.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, float blur = 0)
    {
        float unit = Unit;
        float edge = Math.Max(unit, blur);
        // Most of a picture lies far outside most of its shapes. The shapes are distances (a point is never
        // nearer than its distance says), so a block whose centre is farther from the shape than the block's
        // half diagonal plus the reach of the soft edge has no pixel the shape covers, and is passed over
        // after one look.
        float reach = 0.5f * edge + Block * unit * 0.7072f + 1e-3f;
        int blockRows = (Height + Block - 1) / Block;
        Rows(blockRows, by =>
        {
            int y0 = by * Block, y1 = Math.Min(Height, y0 + Block);
            for (int x0 = 0; x0 < Width; x0 += Block)
            {
                int x1 = Math.Min(Width, x0 + Block);
                if (!PaintEveryPixel && shape(new Vector2((x0 + x1) * 0.5f * unit, (y0 + y1) * 0.5f * unit)) > reach) continue;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        var p = new Vector2((x + 0.5f) * unit, (y + 0.5f) * unit);
                        float d = shape(p);
                        float cover = Math.Clamp(0.5f - d / edge, 0f, 1f);
                        if (cover <= 0) continue;
                        var c = paint(p);
                        Blend(y * Width + x, c, c.A * cover);
                    }
            }
        });
    }

    const int Block = 8;

    /// <summary>Paints every pixel, passing over no block: the check that passing over them changes nothing.</summary>
    internal static bool PaintEveryPixel;

    public void Fill(Func<Vector2, float> shape, Color color, float blur = 0) => Fill(shape, _ => color, blur);

    /// <summary>Straight-alpha "over": the new colour goes on top of what is there.</summary>
    void Blend(int i, Color c, float alpha)
    {
        float da = a[i];
        float oa = alpha + da * (1 - alpha);
        if (oa <= 1e-6f) return;
        r[i] = (c.R * alpha + r[i] * da * (1 - alpha)) / oa;
        g[i] = (c.G * alpha + g[i] * da * (1 - alpha)) / oa;
        b[i] = (c.B * alpha + b[i] * da * (1 - alpha)) / oa;
        a[i] = oa;
    }

    /// <summary>
    /// The pixels as RGBA bytes, rows from the top. Fully transparent pixels take the colour of a
    /// neighbour first, so that filtering never pulls a dark fringe into a shape's edge.
    /// </summary>
    public byte[] ToRgba()
    {
        var rr = (float[])r.Clone();
        var gg = (float[])g.Clone();
        var bb = (float[])b.Clone();
        var known = a.Select(v => v > 0).ToArray();
        for (int pass = 0; pass < 6; pass++)
        {
            var next = (bool[])known.Clone();
            var seen = known;
            // A pass reads only pixels known before it and writes only unknown ones, so rows are independent.
            Rows(Height, y =>
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (seen[i]) continue;
                    float sr = 0, sg = 0, sb = 0;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= Width || yy >= Height) continue;
                            int j = yy * Width + xx;
                            if (!seen[j]) continue;
                            sr += rr[j]; sg += gg[j]; sb += bb[j]; n++;
                        }
                    if (n == 0) continue;
                    rr[i] = sr / n; gg[i] = sg / n; bb[i] = sb / n;
                    next[i] = true;
                }
            });
            known = next;
        }
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < a.Length; i++)
        {
            bytes[i * 4] = ToByte(known[i] ? rr[i] : 1f);
            bytes[i * 4 + 1] = ToByte(known[i] ? gg[i] : 1f);
            bytes[i * 4 + 2] = ToByte(known[i] ? bb[i] : 1f);
            bytes[i * 4 + 3] = ToByte(a[i]);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- Paints ----

    /// <summary>A colour blended from <paramref name="top"/> to <paramref name="bottom"/> between two heights of the design box.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0 = 0, float y1 = 100) =>
        p => Color.Lerp(top, bottom, (p.Y - y0) / Math.Max(1e-3f, y1 - y0));

    /// <summary>A colour blended from <paramref name="inner"/> at <paramref name="centre"/> to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Func<Vector2, Color> Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Vector2.Distance(p, centre) / radius);
}
