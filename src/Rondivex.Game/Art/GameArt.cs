using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Every picture, sound and music track the game has, by the name content uses. Adding one is one line
/// here (and its painter or recipe beside the others in this folder). Pictures are white or light where
/// they should take the colour of the image or renderer that shows them; frames carry a nine-slice border
/// so they stretch by their middle and keep their rounded corners.
/// </summary>
public static class GameArt
{
    public static PictureCatalog Pictures { get; } = new PictureCatalog()
        // Plain shapes
        .Add("white", 8, 8, StockPictures.White).Add("circle", 128, 128, ShapeArt.Circle)
        .Add("circle_stripes", 128, 128, ShapeArt.CircleStripes).Add("circle_dots", 128, 128, ShapeArt.CircleDots).Add("ring", 256, 256, ShapeArt.Ring)
        .Add("soft_dot", 64, 64, StockPictures.SoftDot).Add("square", 32, 32, ShapeArt.Square).Add("star", 128, 128, ShapeArt.Star)
        .Add("spark", 64, 64, ShapeArt.Spark).Add("tile", 128, 128, ShapeArt.Tile).Add("gradient", 16, 256, ShapeArt.Gradient)
        .Add("vignette", 256, 256, ShapeArt.Vignette).Add("beam", 64, 32, ShapeArt.Beam)
        // Interface frames, stretched by their corners
        .Add("panel", 128, 128, ShapeArt.Panel, border: 32).Add("button", 128, 128, ShapeArt.Button, border: 36)
        .Add("pill", 128, 64, ShapeArt.Pill, border: 31).Add("bar", 64, 32, ShapeArt.Bar, border: 15).Add("frame", 128, 128, ShapeArt.Frame, border: 32)
        // Pictures
        .Add("hand", 256, 256, PictureArt.Hand)
        .Add("arrow_right", 128, 128, c => PictureArt.Arrow(c, 0)).Add("arrow_down", 128, 128, c => PictureArt.Arrow(c, 90))
        .Add("arrow_left", 128, 128, c => PictureArt.Arrow(c, 180)).Add("arrow_up", 128, 128, c => PictureArt.Arrow(c, 270))
        .Add("switch_on", 192, 96, c => PictureArt.Switch(c, true)).Add("switch_off", 192, 96, c => PictureArt.Switch(c, false))
        .Add("shield", 256, 256, PictureArt.Shield).Add("badge", 256, 256, AchievementArt.Badge).Add("logo", 512, 384, PictureArt.Logo)
        .Add("app_icon", 256, 256, PictureArt.AppIcon)
        .Add("face_1", 256, 256, c => PictureArt.Face(c, 1)).Add("face_2", 256, 256, c => PictureArt.Face(c, 2)).Add("face_3", 256, 256, c => PictureArt.Face(c, 3))
        .Add("face_4", 256, 256, c => PictureArt.Face(c, 4)).Add("face_5", 256, 256, c => PictureArt.Face(c, 5))
        // Launcher
        .Add("card_ball", 512, 384, LauncherArt.CardBall).Add("card_hole", 512, 384, LauncherArt.CardHole)
        .Add("spinner", 128, 128, LauncherArt.Spinner).Add("rolling_ball", 128, 128, LauncherArt.RollingBall)
        .Add("hole", 256, 128, LauncherArt.Hole).Add("block", 128, 128, LauncherArt.Block)
        // Icons
        .Add("icon_settings", 128, 128, IconArt.Settings).Add("icon_close", 128, 128, IconArt.Close).Add("icon_replay", 128, 128, IconArt.Replay)
        .Add("icon_play", 128, 128, IconArt.Play).Add("icon_pause", 128, 128, IconArt.Pause).Add("icon_home", 128, 128, IconArt.Home)
        .Add("icon_leaderboard", 128, 128, IconArt.Leaderboard).Add("icon_achievements", 128, 128, IconArt.Achievements)
        .Add("icon_music", 128, 128, IconArt.Music).Add("icon_music_off", 128, 128, IconArt.MusicOff).Add("icon_sound", 128, 128, IconArt.Sound)
        .Add("icon_sound_off", 128, 128, IconArt.SoundOff).Add("icon_vibration", 128, 128, IconArt.Vibration).Add("icon_vibration_off", 128, 128, IconArt.VibrationOff)
        .Add("icon_gift", 128, 128, IconArt.Gift).Add("icon_video", 128, 128, IconArt.Video).Add("icon_star", 128, 128, IconArt.Star)
        .Add("icon_more", 128, 128, IconArt.More).Add("icon_check", 128, 128, IconArt.Check).Add("icon_lock", 128, 128, IconArt.Lock)
        .Add("icon_shield", 128, 128, IconArt.ShieldIcon).Add("icon_store", 128, 128, IconArt.Store);

    /// <summary>The game's icon (the logo's emblem) at the sizes a window's icon comes in, each painted at its size.</summary>
    public static IReadOnlyList<SpritePicture> WindowIcons() =>
        new[] { 16, 32, 48, 64, 128 }.Select(size => Pictures.PaintAt("app_icon", size, size)!).ToList();

    /// <summary>
    /// Sound effects, and the music: each track 30 s or longer and made to repeat end to end. Every sound is levelled
    /// to the loudness it is meant to have in the mix (<see cref="Mix"/>), measured as people hear it.
    /// </summary>
    public static ClipCatalog Sounds { get; } = new ClipCatalog()
        .Add("ButtonClick", Effect(SoundRecipes.ButtonClick, Mix.Interface)).Add("LevelComplete", Effect(SoundRecipes.LevelComplete, Mix.Event))
        .Add("LevelFailed", Effect(SoundRecipes.LevelFailed, Mix.Event)).Add("Hitsound", Effect(SoundRecipes.Hit, Mix.Hit))
        .Add("Rotate", Effect(() => SoundRecipes.Whoosh(0.35f), Mix.Motion)).Add("Pop", Effect(() => SoundRecipes.Pop(), Mix.Swallow))
        .Add("Whoosh", Effect(() => SoundRecipes.Whoosh(0.5f), Mix.Motion)).Add("Chime", Effect(SoundRecipes.Chime, Mix.Reward))
        .Add("Tick", Effect(SoundRecipes.Tick, Mix.Tick))
        // The swallow pops, one a step up the climb of a quick series; all as loud, so the climb is in pitch only.
        .Add("Pop1", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[0]), Mix.Swallow)).Add("Pop2", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[1]), Mix.Swallow))
        .Add("Pop3", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[2]), Mix.Swallow)).Add("Pop4", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[3]), Mix.Swallow))
        .Add("Pop5", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[4]), Mix.Swallow)).Add("Pop6", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[5]), Mix.Swallow))
        .Add("Pop7", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[6]), Mix.Swallow)).Add("Pop8", Effect(() => SoundRecipes.Pop(SoundRecipes.PopSteps[7]), Mix.Swallow))
        // Music is long to make: each track is made off the main thread when it is first played.
        .AddLater("Music1", Music(MusicRecipes.Sunny), MusicRecipes.SunnySamples).AddLater("Music2", Music(MusicRecipes.Drift), MusicRecipes.DriftSamples)
        .AddLater("Music3", Music(MusicRecipes.Pixel), MusicRecipes.PixelSamples).AddLater("Music4", Music(MusicRecipes.Island), MusicRecipes.IslandSamples);

    /// <summary>
    /// Where each kind of sound sits in the mix, in LUFS: the music's integrated loudness, and an effect's loudest
    /// 400 ms. The events that end a level sit a little above the music, the feedback of play a little under it,
    /// the interface's ticks lower still; nothing far above the music (tools/Rondivex.SoundCheck measures them).
    /// </summary>
    public static class Mix
    {
        public const double Music = -20;
        public const double Event = -18, Hit = -20, Reward = -19;
        public const double Swallow = -22, Motion = -22;
        public const double Interface = -23, Tick = -25;

        /// <summary>No sound of the game goes above this, in dB of full scale.</summary>
        public const double Ceiling = -1;
    }

    static Func<float[]> Effect(Func<float[]> recipe, double lufs) => () =>
    {
        var samples = recipe();
        Loudness.LevelTo(samples, Synth.Rate, lufs, integrated: false, Mix.Ceiling);
        return samples;
    };

    static Func<float[]> Music(Func<float[]> recipe) => () =>
    {
        var samples = recipe();
        Loudness.LevelTo(samples, Synth.Rate, Mix.Music, integrated: true, Mix.Ceiling);
        return samples;
    };

    /// <summary>Names of the background music tracks: "Music1" bright, "Music2" calm, "Music3" chip-tune, "Music4" marimba.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { "Music1", "Music2", "Music3", "Music4" };

    /// <summary>Makes the game's pictures and sounds findable by name in a content library.</summary>
    public static void AddTo(AssetLibrary assets)
    {
        Pictures.AddTo(assets);
        Sounds.AddTo(assets);
    }

    /// <summary>
    /// Keeps painted pictures and made sounds in <paramref name="folder"/> between runs (null: made at every
    /// start). Set before the first picture or sound is asked for.
    /// </summary>
    public static void KeepIn(string? folder)
    {
        var cache = folder == null ? null : new ArtCache(folder);
        Pictures.Cache = cache;
        Sounds.Cache = cache;
    }
}
