/*
 * Turns a built-in sprite name into pixels. The name is split into a picture and a tint, the
 * picture selects a painter and a border width from one table, and the painter draws on a canvas
 * of the sprite's size. The tint is then multiplied into the finished bytes, so painters know
 * nothing of it. Nothing is kept between calls: each Paint draws the picture anew.
 */
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>Pixels of a painted picture, rows from the top, and its nine-slice borders in pixels (all 0 for pictures that simply stretch).</summary>
internal sealed record SpritePicture(int Width, int Height, byte[] Rgba, int BorderLeft = 0, int BorderTop = 0, int BorderRight = 0, int BorderBottom = 0)
{
    /// <summary>
    /// A bordered picture can still end up unsliced: a "panel" painted at 2 by 2 gets borders of (2
    /// - 1) / 2 = 0.
    /// </summary>
    public bool IsSliced => BorderLeft + BorderTop + BorderRight + BorderBottom > 0;
}

/// <summary>
/// Paints the built-in pictures (<see cref="BuiltinSprites"/>) in code. Frames such as "panel" and
/// "button" carry borders so they stretch by their middle and keep their rounded corners.
/// </summary>
internal static class SpriteFactory
{
    /// <summary>
    /// Each picture's painter and the border, in pixels, used for all four sides. Names match by
    /// exact case. Lambdas fix the extra argument where one painter serves several pictures, such
    /// as the arrow's angle.
    /// </summary>
    static readonly Dictionary<string, (Action<SpriteCanvas> paint, int border)> Painters = new(StringComparer.Ordinal)
    {
        ["white"] = (ShapeArt.White, 0), ["circle"] = (ShapeArt.Circle, 0), ["ring"] = (ShapeArt.Ring, 0),
        ["soft_dot"] = (ShapeArt.SoftDot, 0), ["square"] = (ShapeArt.Square, 0), ["star"] = (ShapeArt.Star, 0),
        ["spark"] = (ShapeArt.Spark, 0), ["tile"] = (ShapeArt.Tile, 0), ["gradient"] = (ShapeArt.Gradient, 0),
        ["vignette"] = (ShapeArt.Vignette, 0), ["beam"] = (ShapeArt.Beam, 0),
        ["panel"] = (ShapeArt.Panel, 32), ["button"] = (ShapeArt.Button, 36), ["pill"] = (ShapeArt.Pill, 31),
        ["bar"] = (ShapeArt.Bar, 15), ["frame"] = (ShapeArt.Frame, 32),
        ["hand"] = (PictureArt.Hand, 0),
        ["arrow_right"] = (c => PictureArt.Arrow(c, 0), 0), ["arrow_down"] = (c => PictureArt.Arrow(c, 90), 0),
        ["arrow_left"] = (c => PictureArt.Arrow(c, 180), 0), ["arrow_up"] = (c => PictureArt.Arrow(c, 270), 0),
        ["switch_on"] = (c => PictureArt.Switch(c, true), 0), ["switch_off"] = (c => PictureArt.Switch(c, false), 0),
        ["shield"] = (PictureArt.Shield, 0), ["logo"] = (PictureArt.Logo, 0),
        ["face_1"] = (c => PictureArt.Face(c, 1), 0), ["face_2"] = (c => PictureArt.Face(c, 2), 0), ["face_3"] = (c => PictureArt.Face(c, 3), 0),
        ["face_4"] = (c => PictureArt.Face(c, 4), 0), ["face_5"] = (c => PictureArt.Face(c, 5), 0),
        ["icon_settings"] = (IconArt.Settings, 0), ["icon_close"] = (IconArt.Close, 0), ["icon_replay"] = (IconArt.Replay, 0),
        ["icon_play"] = (IconArt.Play, 0), ["icon_pause"] = (IconArt.Pause, 0), ["icon_home"] = (IconArt.Home, 0),
        ["icon_leaderboard"] = (IconArt.Leaderboard, 0), ["icon_achievements"] = (IconArt.Achievements, 0),
        ["icon_music"] = (IconArt.Music, 0), ["icon_music_off"] = (IconArt.MusicOff, 0), ["icon_sound"] = (IconArt.Sound, 0),
        ["icon_sound_off"] = (IconArt.SoundOff, 0), ["icon_vibration"] = (IconArt.Vibration, 0), ["icon_vibration_off"] = (IconArt.VibrationOff, 0),
        ["icon_gift"] = (IconArt.Gift, 0), ["icon_video"] = (IconArt.Video, 0), ["icon_star"] = (IconArt.Star, 0),
        ["icon_more"] = (IconArt.More, 0), ["icon_check"] = (IconArt.Check, 0), ["icon_lock"] = (IconArt.Lock, 0),
        ["icon_shield"] = (IconArt.ShieldIcon, 0), ["icon_store"] = (IconArt.Store, 0),
    };

    /// <summary>
    /// Uses the same split and lookup as Paint, so it is true exactly for the names Paint returns a
    /// picture for, without painting anything.
    /// </summary>
    public static bool CanPaint(string name) => BuiltinSprites.SplitTint(name).picture is { } p && Painters.ContainsKey(p);

    /// <summary>The picture for a sprite, or null when its name is not one this factory paints.</summary>
    public static SpritePicture? Paint(Sprite sprite)
    {
        var (picture, tint) = BuiltinSprites.SplitTint(sprite.Name);
        if (picture == null || !Painters.TryGetValue(picture, out var entry)) return null;
        // A zero or negative size becomes 1, which also keeps the border limits below from going
        // negative.
        int w = Math.Max(1, sprite.Width), h = Math.Max(1, sprite.Height);
        var canvas = new SpriteCanvas(w, h);
        entry.paint(canvas);
        // Opposite borders must leave at least one pixel between them to stretch. A "panel" 40
        // wide asks for 32 but gets min(32, 39 / 2) = 19 on each side, leaving 2 in the middle.
        int bx = Math.Min(entry.border, (w - 1) / 2), by = Math.Min(entry.border, (h - 1) / 2);
        var rgba = canvas.ToRgba();
        // White would leave the bytes as they are, so the pass is skipped.
        if (tint != Color.White)
            for (int i = 0; i < rgba.Length; i += 4)
            {
                // The cast drops the fraction: 255 at a tint of 0.5 gives 127. The fourth byte,
                // alpha, is left as painted, so a tint's own opacity has no effect here.
                rgba[i] = (byte)(rgba[i] * tint.R);
                rgba[i + 1] = (byte)(rgba[i + 1] * tint.G);
                rgba[i + 2] = (byte)(rgba[i + 2] * tint.B);
            }
        return new SpritePicture(w, h, rgba, bx, by, bx, by);
    }
}
