using static Rondivex.ContentBuild.HoleThings;

namespace Rondivex.ContentBuild;

/// <summary>
/// The hole game's themes, one for each band of ten levels: the things that stand on the board (the classes of
/// <see cref="HoleThings"/>), the compact ones that may be forbidden, the board's pale tones with their darker
/// partners (walls, ring), and the backdrops (materials, in materials.json). The board's tones stay pale, so every colour of the palette stands out
/// on them; the backdrops are drawn from the theme's own at every load.
/// </summary>
public static class HoleThemes
{
    public sealed record Theme(string Name, Class[] Things, Class[] Forbidden, Class Stacked, string[] Tones, string[] Partners, string[] Backdrops);

    public static readonly Theme[] All =
    {
        new("park", new[] { Tree, Bush, Bench, Lamp, Person }, new[] { Person, Lamp, Bin }, Crate,
            new[] { "#92a384", "#98a58c" }, new[] { "#5d8a52", "#6b8f4c" }, new[] { "BackdropPark1", "BackdropPark2" }),
        new("street", new[] { Car, Hydrant, TrafficCone, Bin, Lamp, Person }, new[] { Hydrant, TrafficCone, Bin }, Crate,
            new[] { "#9a9ca1", "#9fa0a3" }, new[] { "#5b6270", "#646b7a" }, new[] { "BackdropStreet1", "BackdropStreet2" }),
        new("kitchen table", new[] { Cup, Apple, Bottle, Donut, Bucket }, new[] { Cup, Apple, Bottle }, Gift,
            new[] { "#a59886", "#a79c8d" }, new[] { "#9a7452", "#8d6a4a" }, new[] { "BackdropKitchen1", "BackdropKitchen2" }),
        new("beach", new[] { BeachBall, Bucket, Umbrella, Sandcastle, Person }, new[] { BeachBall, Bucket, Person }, Sandcastle,
            new[] { "#a89f89", "#a7a191" }, new[] { "#b8925a", "#c29a5b" }, new[] { "BackdropBeach1", "BackdropBeach2" }),
        new("toy room", new[] { Teddy, Rocket, Gift, Car, BeachBall }, new[] { Teddy, Rocket, Gift }, Gift,
            new[] { "#9e95a7", "#a19aa8" }, new[] { "#7f6d99", "#8a74a3" }, new[] { "BackdropToys1", "BackdropToys2" }),
        new("farm", new[] { Pumpkin, HayBale, Tree, Barrel, Bush }, new[] { Pumpkin, Barrel, Apple }, HayBale,
            new[] { "#9da286", "#a1a48d" }, new[] { "#878c4a", "#7d8446" }, new[] { "BackdropFarm1", "BackdropFarm2" }),
        new("town", new[] { House, Car, Tree, Lamp, Bench, Person }, new[] { Person, Hydrant, Bin }, Crate,
            new[] { "#989da6", "#9da0a7" }, new[] { "#6c7a96", "#66728c" }, new[] { "BackdropTown1", "BackdropTown2" }),
        new("picnic", new[] { Apple, Cup, Bottle, Donut, Gift, Bucket }, new[] { Apple, Cup, Bottle }, Gift,
            new[] { "#a79a91", "#a89f96" }, new[] { "#ad6b4e", "#a0644a" }, new[] { "BackdropPicnic1", "BackdropPicnic2" }),
        new("harbour", new[] { Barrel, Crate, Boat, Buoy, Person }, new[] { Buoy, Barrel, Person }, Crate,
            new[] { "#919fa3", "#96a1a5" }, new[] { "#4f7f8a", "#5a8791" }, new[] { "BackdropHarbour1", "BackdropHarbour2" }),
        new("funfair", new[] { Balloon, IceCream, Gift, Teddy, TrafficCone }, new[] { Balloon, IceCream, Gift }, Gift,
            new[] { "#a395a6", "#a59aa7" }, new[] { "#6b4c8a", "#75558f" }, new[] { "BackdropFair1", "BackdropFair2" }),
    };

    /// <summary>The theme of level <paramref name="n"/> (1 to 100): one for each ten levels.</summary>
    public static Theme Of(int n) => All[Math.Clamp((n - 1) / 10, 0, All.Length - 1)];
}
