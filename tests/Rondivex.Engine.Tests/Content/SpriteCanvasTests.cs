using System.Numerics;

namespace Rondivex.Engine.Tests.Content;

/// <summary>
/// The canvas bleeds colour into clear pixels in its own planes when it is read (no copies) and borrows the planes
/// from a pool: neither may change a picture.
/// </summary>
public class SpriteCanvasTests
{
    static void Paint(SpriteCanvas c) =>
        c.Fill(p => Sdf.Union(Sdf.Circle(p, new Vector2(35, 40), 20), Sdf.Polygon(p, new Vector2(60, 20), new Vector2(90, 50), new Vector2(60, 80))),
            SpriteCanvas.Vertical(new Color(1f, 0.2f, 0.1f), new Color(0.1f, 0.3f, 1f)));

    static void PaintMore(SpriteCanvas c) => c.Fill(p => Sdf.Star(p, new Vector2(50, 50), 45, 20), new Color(0.2f, 0.9f, 0.3f, 0.6f), blur: 4);

    [Fact]
    public void Reading_a_canvas_changes_nothing_it_shows_then_or_later()
    {
        using var once = new SpriteCanvas(48, 40);
        Paint(once);
        PaintMore(once);
        var expected = once.ToRgba();
        Assert.Equal(expected, once.ToRgba());

        // Read between two layers: the colour bled into clear pixels must not show through the second layer.
        using var readBetween = new SpriteCanvas(48, 40);
        Paint(readBetween);
        readBetween.ToRgba();
        PaintMore(readBetween);
        Assert.Equal(expected, readBetween.ToRgba());
    }

    [Fact]
    public void A_canvas_on_planes_given_back_by_another_starts_clear()
    {
        byte[] fresh;
        using (var first = new SpriteCanvas(32, 32))
        {
            PaintMore(first);
            fresh = first.ToRgba();
        }
        // Paint something else at the same size and give it back, so the next canvas may get its dirty planes.
        using (var dirty = new SpriteCanvas(32, 32)) Paint(dirty);
        using var again = new SpriteCanvas(32, 32);
        PaintMore(again);
        Assert.Equal(fresh, again.ToRgba());
        again.Dispose();
        Assert.Throws<ObjectDisposedException>(() => again.ToRgba());
    }
}
