namespace Rondivex.Engine;

/// <summary>
/// Names and pixel sizes of the pictures that come with the engine. The host paints them in code when
/// they are first drawn, so content may name them anywhere a sprite is expected. Pictures are white or
/// light where they should take the colour of the image or renderer that shows them.
/// </summary>
public static class BuiltinSprites
{
    static readonly Dictionary<string, (int w, int h)> Sizes = new(StringComparer.Ordinal)
    {
        // Plain shapes
        ["white"] = (8, 8), ["circle"] = (128, 128), ["ring"] = (256, 256), ["soft_dot"] = (64, 64),
        ["square"] = (32, 32), ["star"] = (128, 128), ["spark"] = (64, 64), ["tile"] = (128, 128),
        ["gradient"] = (16, 256), ["vignette"] = (256, 256), ["beam"] = (64, 32),
        // Interface frames, stretched by their corners (nine-slice)
        ["panel"] = (128, 128), ["button"] = (128, 128), ["pill"] = (128, 64), ["bar"] = (64, 32), ["frame"] = (128, 128),
        // Pictures
        ["hand"] = (256, 256), ["arrow_left"] = (128, 128), ["arrow_right"] = (128, 128), ["arrow_up"] = (128, 128), ["arrow_down"] = (128, 128),
        ["switch_on"] = (192, 96), ["switch_off"] = (192, 96), ["shield"] = (256, 256), ["logo"] = (512, 384),
        ["face_1"] = (256, 256), ["face_2"] = (256, 256), ["face_3"] = (256, 256), ["face_4"] = (256, 256), ["face_5"] = (256, 256),
        // Icons
        ["icon_settings"] = (128, 128), ["icon_close"] = (128, 128), ["icon_replay"] = (128, 128), ["icon_play"] = (128, 128),
        ["icon_pause"] = (128, 128), ["icon_home"] = (128, 128), ["icon_leaderboard"] = (128, 128), ["icon_achievements"] = (128, 128),
        ["icon_music"] = (128, 128), ["icon_music_off"] = (128, 128), ["icon_sound"] = (128, 128), ["icon_sound_off"] = (128, 128),
        ["icon_vibration"] = (128, 128), ["icon_vibration_off"] = (128, 128), ["icon_gift"] = (128, 128), ["icon_video"] = (128, 128),
        ["icon_star"] = (128, 128), ["icon_more"] = (128, 128), ["icon_check"] = (128, 128), ["icon_lock"] = (128, 128),
        ["icon_shield"] = (128, 128), ["icon_store"] = (128, 128),
    };

    public static IEnumerable<string> Names => Sizes.Keys;

    public static bool Exists(string name) => Sizes.ContainsKey(name);

    /// <summary>
    /// A sprite for a built-in picture name, or null when the name is not one. "NAME#rrggbb" is that
    /// picture painted in the colour, for places that choose a sprite rather than a colour.
    /// </summary>
    public static Sprite? Create(string name)
    {
        var (picture, _) = SplitTint(name);
        return picture != null && Sizes.TryGetValue(picture, out var s) ? new Sprite(name, s.w, s.h) : null;
    }

    /// <summary>The picture name and the tint of a "NAME#rrggbb" sprite name; white without a tint; a null name when the tint is not a colour.</summary>
    public static (string? picture, Color tint) SplitTint(string name)
    {
        int hash = name.IndexOf('#');
        if (hash < 0) return (name, Color.White);
        return Color.TryParseHex(name[hash..], out var c) ? (name[..hash], c) : (null, Color.White);
    }
}
