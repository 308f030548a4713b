/*
 * Paints the game's built-in pictures and inspects their raw pixels, four bytes each with alpha
 * last. Two tests walk through all the registered names and collect problems in a list, so one run
 * reports each bad picture. The others look closely at chosen pictures: solid fills, tinted names
 * and the colour hidden in transparent pixels. The speed comparison switches a private static flag
 * of the canvas, so it has to put the flag back before going on.
 */
using System.Reflection;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.Art;

public class PictureTests
{
    [Fact]
    public void Every_built_in_sprite_is_painted_at_its_size_with_something_to_see()
    {
        var problems = new List<string>();
        foreach (var name in GameArt.Pictures.Names)
        {
            var sprite = GameArt.Pictures.Create(name)!;
            var picture = sprite.Paint();
            if (picture == null) { problems.Add($"{name}: no painter"); continue; }
            if (picture.Width != sprite.Width || picture.Height != sprite.Height || picture.Rgba.Length != sprite.Width * sprite.Height * 4)
                problems.Add($"{name}: painted at {picture.Width}x{picture.Height}");
            int opaque = 0;
            // Starts at byte 3 and steps by 4 to read just the alpha values.
            for (int i = 3; i < picture.Rgba.Length; i += 4) if (picture.Rgba[i] > 128) opaque++;
            // The three named pictures are allowed to have no pixel above half opacity.
            if (opaque == 0 && name != "vignette" && name != "soft_dot" && name != "spark") problems.Add($"{name}: nothing opaque");
            // The borders of a sliced picture stay fixed while the middle stretches, so at least
            // one pixel must remain between them in both directions.
            if (picture.BorderLeft + picture.BorderRight >= picture.Width || picture.BorderTop + picture.BorderBottom >= picture.Height)
                problems.Add($"{name}: borders leave no middle");
        }
        Assert.Empty(problems);
        Assert.True(GameArt.Pictures.Create("panel")!.Paint()!.IsSliced);
        Assert.Null(new Sprite("somebody-elses-picture").Paint());
    }

    [Fact]
    public void Painting_quickly_gives_every_picture_the_pixels_of_painting_each_pixel_on_one_thread()
    {
        // Quickly: blocks far outside a shape are passed over, and the rows are painted on every core.
        var everyPixel = typeof(SpriteCanvas).GetField("PaintEveryPixel", BindingFlags.NonPublic | BindingFlags.Static)!;
        var differ = new List<string>();
        foreach (var name in GameArt.Pictures.Names)
        {
            everyPixel.SetValue(null, true);
            byte[] exact;
            // The finally block resets the flag even when painting throws; otherwise later
            // pictures would be painted the slow way too.
            try { exact = GameArt.Pictures.Create(name)!.Paint()!.Rgba; }
            finally { everyPixel.SetValue(null, false); }
            var quick = GameArt.Pictures.Create(name)!;
            // Prepare with spread comes before Paint to cover the threaded way; the second
            // comparison paints without it.
            quick.Prepare(spread: true);
            if (!exact.AsSpan().SequenceEqual(quick.Paint()!.Rgba)) differ.Add(name);
            if (!exact.AsSpan().SequenceEqual(GameArt.Pictures.Create(name)!.Paint()!.Rgba)) differ.Add(name + " (one thread)");
        }
        Assert.Empty(differ);
    }

    [Theory]
    [InlineData("white", "#ffffff")]
    [InlineData("square", "#ffffff")]
    [InlineData("bar#ff4d6d", "#ff4d6d")]
    public void Solid_pictures_are_fully_opaque_and_a_tinted_name_paints_its_colour(string name, string colour)
    {
        var picture = GameArt.Pictures.Create(name)!.Paint()!;
        // Byte offset of the middle pixel: row times width plus column, times 4. An 8 by 8 picture
        // gives (4 * 8 + 4) * 4 = 144.
        int centre = (picture.Height / 2 * picture.Width + picture.Width / 2) * 4;
        Assert.Equal(255, picture.Rgba[centre + 3]);
        var expected = Color.FromHex(colour);
        Assert.InRange(picture.Rgba[centre], (int)(expected.R * 255) - 3, (int)(expected.R * 255) + 3);
        Assert.InRange(picture.Rgba[centre + 1], (int)(expected.G * 255) - 3, (int)(expected.G * 255) + 3);
    }

    [Fact]
    public void Transparent_pixels_take_their_neighbours_colour_so_edges_filter_cleanly()
    {
        var picture = GameArt.Pictures.Create("icon_close")!.Paint()!;
        // Beside the white stroke's soft edge, a clear pixel is white too, not black.
        int checkedPixels = 0;
        for (int i = 0; i + 7 < picture.Rgba.Length; i += 4)
        {
            // Keeps the pairs in which a fully clear pixel is followed by one that is at least
            // partly visible; the bound i + 7 leaves room for the second pixel's alpha.
            if (picture.Rgba[i + 3] != 0 || picture.Rgba[i + 7] == 0) continue;
            Assert.True(picture.Rgba[i] > 200 && picture.Rgba[i + 1] > 200 && picture.Rgba[i + 2] > 200, $"pixel {i / 4} is dark");
            checkedPixels++;
        }
        // Without this the test would pass on a picture that has no such pairs at all.
        Assert.True(checkedPixels > 10);
    }
}
