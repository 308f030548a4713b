using Rondivex.Engine;

namespace Rondivex.Game.Tests.art;

/// <summary>The corner of a control's picture, which the keys' focus ring follows, is read from its painted edge.</summary>
public class PictureOutlineTests
{
    [Theory]
    // name, radius it was painted with (pixels), allowed error
    [InlineData("pill", 31f, 2.5f)]        // a stadium: its ends are half its 64-pixel height
    [InlineData("panel", 24.3f, 2.5f)]     // 19 of 100 design units on 128 pixels
    [InlineData("circle", 61.4f, 3f)]      // a disc: half the picture
    [InlineData("square", 1.9f, 1.6f)]     // almost square corners
    public void The_corner_radius_of_a_picture_is_found_from_its_edge(string name, float painted, float tolerance)
    {
        var picture = GameArt.Pictures.Create(name)!.Paint()!;
        Assert.InRange(PictureOutline.CornerRadius(picture), painted - tolerance, painted + tolerance);
    }

    [Fact]
    public void An_icon_with_an_empty_corner_is_outlined_as_round_as_its_box()
    {
        foreach (var icon in new[] { "icon_close", "icon_settings" })
            Assert.True(float.IsPositiveInfinity(PictureOutline.CornerRadius(GameArt.Pictures.Create(icon)!.Paint()!)), icon);
        var empty = new SpritePicture(4, 4, new byte[64]);
        Assert.True(float.IsPositiveInfinity(PictureOutline.CornerRadius(empty)));
    }
}
