/*
 * Chooses which card a house ad shows and builds that card's looping picture. Next maps the active
 * scene to a game to promote and hands out that game's cards in turn, keeping its place in static
 * counters that last as long as the process. A Creative carries its animation as a delegate, so
 * nothing is spawned until the card calls Art with the element to fill. HoleArt and BallArt then
 * assemble the scene from Picture, which makes one coloured sprite, and Loop, which makes the
 * animator that moves it.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// What a house ad shows: a few cards for each of Rondivex's two games, each with its own words and animation. A
/// card always promotes the game the player is not playing (the hole game inside the ball game and the other way
/// round; the launcher alternates the two), and each game's cards take turns.
/// </summary>
public static class HouseAdCreatives
{
    /// <summary>One card: the game it promotes, its words, and how its animation is built in the card's middle.</summary>
    public sealed record Creative(string Game, string Title, string Tagline, string Pitch, string Accent, Action<SceneObject> Art);

    /// <summary>
    /// Next compares these with the active scene's name, so they have to match the scene names
    /// exactly; a name that matches neither is handled like the launcher.
    /// </summary>
    public const string BallGame = "TumblarScene", HoleGame = "GulporaScene";

    /// <summary>
    /// List order is turn order. Next takes the remainder by Count, so a card can be added here
    /// without touching the selection, but the list must not be empty.
    /// </summary>
    public static readonly IReadOnlyList<Creative> HoleCards = new Creative[]
    {
        new(HoleGame, "GULPORA", "Swallow the whole city!", "Drag the hole, eat everything,\nnever the forbidden colour.", "#4cc9f0", HoleArt.Swallowing),
        new(HoleGame, "GULPORA", "100 stages to gulp down", "Parks, streets, beaches, toy rooms:\nswallow them all.", "#06d6a0", HoleArt.Queue),
        new(HoleGame, "GULPORA", "Keep the wrong colour out!", "One colour ends the round.\nHow far can you go?", "#ff4d6d", HoleArt.Refusing),
    };

    public static readonly IReadOnlyList<Creative> BallCards = new Creative[]
    {
        new(BallGame, "TUMBLAR", "Roll past every deadly colour!", "Drag the ball down the track,\npush the white blocks aside.", "#ffb703", BallArt.Rolling),
        new(BallGame, "TUMBLAR", "Lasers swap the colours!", "Every fifth stage the deadly\nand the harmless trade places.", "#ff4d6d", BallArt.Laser),
        new(BallGame, "TUMBLAR", "A shield for a tight spot", "Five seconds of safety,\nand stages without end.", "#7fdcff", BallArt.Shielded),
    };

    // Turns of each game's cards, and of the launcher between the games, over the whole run.
    static int holeTurn, ballTurn, launcherTurn;

    /// <summary>The next card to show while <paramref name="activeScene"/> is the scene on screen.</summary>
    public static Creative Next(string activeScene)
    {
        // A scene that is neither game alternates by launcherTurn, starting with the hole game.
        // Playing a game leaves that counter alone, so the launcher's alternation resumes where it
        // stopped.
        bool promoteHole = activeScene switch
        {
            BallGame => true,
            HoleGame => false,
            _ => launcherTurn++ % 2 == 0,
        };
        // Only the promoted game's counter moves. From a fresh start, three calls from the
        // launcher give HoleCards[0], BallCards[0], HoleCards[1].
        return promoteHole ? HoleCards[holeTurn++ % HoleCards.Count] : BallCards[ballTurn++ % BallCards.Count];
    }

    // ---- Building blocks of the animations ----

    static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>
    /// Anchors left out fall back to the parent's middle, so positions in the animations are
    /// offsets from there and size is the element's own size.
    /// </summary>
    internal static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var o = SceneObject.Spawn(name, parent);
        o.AddComponent(new RectTransform { AnchorMin = anchorMin ?? Mid, AnchorMax = anchorMax ?? Mid, AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    /// <summary>
    /// The picture is no raycast target, so decoration does not catch presses meant for the card's
    /// buttons.
    /// </summary>
    internal static SceneObject Picture(string name, SceneObject parent, string sprite, string colour, Vector2 position, Vector2 size)
    {
        var o = Element(name, parent, position, size);
        o.AddComponent(new Image { Sprite = Runtime.Current.Content.Assets.Find<Sprite>(sprite), Color = Color.FromHex(colour), RaycastTarget = false });
        return o;
    }

    /// <summary>
    /// Times are seconds from the start of the loop. The animator runs on unscaled time because the
    /// game is paused under the card, and scaled time would leave it frozen. Callers end on the
    /// same values as their first key, so the repeat shows no jump; a null position is passed where
    /// only the scale is animated.
    /// </summary>
    internal static Animator Loop(string name, params (float time, Vector2? position, Vector3 scale)[] keys)
    {
        var state = new AnimationState { Name = name, Loop = true };
        foreach (var (t, p, s) in keys) state.Keys.Add(new AnimationKey { Time = t, Position = p, Scale = s });
        return new Animator { States = { state }, DefaultState = name, UnscaledTime = true };
    }

    static class HoleArt
    {
        /// <summary>
        /// Returns the hole as the parent for the moving pieces, which makes Vector2.Zero their
        /// point of disappearance. The pulse sits on the ring alone, so it does not scale those
        /// pieces.
        /// </summary>
        static SceneObject Hole(SceneObject art, string ring)
        {
            var hole = Picture("Hole", art, "circle", "#070a1c", new Vector2(0, 0), new Vector2(420, 420));
            var glow = Picture("Ring", hole, "ring", ring, Vector2.Zero, new Vector2(420, 420));
            glow.AddComponent(Loop("Pulse", (0f, null, Vector3.One), (0.6f, null, new Vector3(1.12f, 1.12f, 1)), (1.2f, null, Vector3.One)));
            return hole;
        }

        /// <summary>The hole, breathing, with blocks sliding into it from all round.</summary>
        public static void Swallowing(SceneObject art)
        {
            var hole = Hole(art, "#4cc9f0");
            string[] colours = { "#ff4d6d", "#06d6a0", "#ffffff", "#8338ec" };
            for (int i = 0; i < 4; i++)
            {
                // Quarter turns, shifted by 0.4 radians to keep the blocks off the axes. At
                // distance 330, beyond the hole's radius of 210, block 0 starts near (304, 129)
                // and block 1 near (-129, 304).
                float angle = MathF.PI / 2 * i + 0.4f;
                var from = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 330f;
                // Each block takes 0.2 s longer than the one before: block 0 reaches the centre at
                // 1.1 s and repeats after 1.6 s, block 3 at 1.7 s and 2.2 s. The unequal loops
                // keep the blocks from falling in unison.
                Picture("Block" + i, hole, "square", colours[i], from, new Vector2(70, 70))
                    .AddComponent(Loop("Fall", (0f, from, Vector3.One), (1.1f + 0.2f * i, Vector2.Zero, new Vector3(0.2f, 0.2f, 1)), (1.6f + 0.2f * i, from, Vector3.One)));
            }
        }

        /// <summary>A line of things walking into the hole one after the other.</summary>
        public static void Queue(SceneObject art)
        {
            var hole = Hole(art, "#06d6a0");
            // Paired with colours by index; the loop runs to this array's length, so colours needs
            // at least as many entries.
            string[] pictures = { "circle", "square", "circle", "square", "circle" };
            string[] colours = { "#ffd60a", "#ff4d6d", "#4cc9f0", "#ffffff", "#8338ec" };
            for (int i = 0; i < pictures.Length; i++)
            {
                float delay = 0.35f * i;
                // The starting points form a column left of the hole, with heights from 160 down
                // to -160.
                var from = new Vector2(-420f, 160f - 80f * i);
                Picture("Thing" + i, hole, pictures[i], colours[i], from, new Vector2(64, 64))
                    .AddComponent(Loop("Walk", (0f, from, Vector3.One), (0.6f + delay, from + new Vector2(200, 0), Vector3.One),
                        (1.3f + delay, Vector2.Zero, new Vector3(0.15f, 0.15f, 1)), (2.6f, from, Vector3.One)));
            }
        }

        /// <summary>Good blocks drop in; a red one bounces off the rim and stays out.</summary>
        public static void Refusing(SceneObject art)
        {
            var hole = Hole(art, "#ff4d6d");
            // All three loops here last 2.2 s, so the two falls and the refusal keep their
            // relative timing on every repeat.
            Picture("Good0", hole, "square", "#06d6a0", new Vector2(-300, 260), new Vector2(70, 70))
                .AddComponent(Loop("Fall", (0f, new Vector2(-300, 260), Vector3.One), (1f, Vector2.Zero, new Vector3(0.2f, 0.2f, 1)), (2.2f, new Vector2(-300, 260), Vector3.One)));
            Picture("Good1", hole, "circle", "#ffd60a", new Vector2(310, 240), new Vector2(70, 70))
                .AddComponent(Loop("Fall", (0f, new Vector2(310, 240), Vector3.One), (1.3f, Vector2.Zero, new Vector3(0.2f, 0.2f, 1)), (2.2f, new Vector2(310, 240), Vector3.One)));
            // At y = -240 the block's top edge is at -200, just over the rim at -210. It then
            // drops back slightly squashed, makes a smaller hop and returns.
            Picture("Bad", hole, "square", "#ff4d6d", new Vector2(0, -330), new Vector2(80, 80))
                .AddComponent(Loop("Refuse", (0f, new Vector2(0, -330), Vector3.One), (0.7f, new Vector2(0, -240), Vector3.One),
                    (1.0f, new Vector2(0, -300), new Vector3(1.1f, 0.9f, 1)), (1.4f, new Vector2(0, -250), Vector3.One), (2.2f, new Vector2(0, -330), Vector3.One)));
        }
    }

    static class BallArt
    {
        static SceneObject Track(SceneObject art, string colour)
        {
            var track = Picture("Track", art, "panel", colour, new Vector2(0, 0), new Vector2(380, 460));
            // The lines lie at y = -150, 0 and 150, within the track's half height of 230.
            for (int i = 0; i < 3; i++)
                Picture("Line" + i, track, "bar", "#ffffff55", new Vector2(0, -150 + 150 * i), new Vector2(300, 14));
            return track;
        }

        /// <summary>
        /// Seconds covers the whole trip there and back: with 2.4 the ball reaches the far end at
        /// 1.2 s.
        /// </summary>
        static void Ball(SceneObject parent, Vector2 from, Vector2 to, float seconds)
        {
            Picture("Ball", parent, "rolling_ball", "#ffffff", from, new Vector2(120, 120))
                .AddComponent(Loop("Roll", (0f, from, Vector3.One), (seconds * 0.5f, to, Vector3.One), (seconds, from, Vector3.One)));
        }

        /// <summary>The ball weaving down the track between sliding blocks.</summary>
        public static void Rolling(SceneObject art)
        {
            var track = Track(art, "#4361ee");
            Picture("Deadly", track, "square", "#ff4d6d", new Vector2(-90, 90), new Vector2(90, 90))
                .AddComponent(Loop("Slide", (0f, new Vector2(-90, 90), Vector3.One), (1f, new Vector2(90, 90), Vector3.One), (2f, new Vector2(-90, 90), Vector3.One)));
            // This block has no animator; it stands still to the right of the ball's slanting
            // path.
            Picture("White", track, "square", "#ffffff", new Vector2(110, -80), new Vector2(80, 80));
            Ball(track, new Vector2(-60, -190), new Vector2(60, 190), 2.4f);
        }

        /// <summary>A beam across the track flashing, and the blocks trading colours as it does.</summary>
        public static void Laser(SceneObject art)
        {
            var track = Track(art, "#2b2d42");
            // The vertical scale takes the 60-high beam from 24 to 78 and back each second, two
            // flashes for one full swap of the blocks.
            Picture("Beam", track, "beam", "#ff4d6d", new Vector2(0, 40), new Vector2(380, 60))
                .AddComponent(Loop("Flash", (0f, null, new Vector3(1, 0.4f, 1)), (0.5f, null, new Vector3(1, 1.3f, 1)), (1f, null, new Vector3(1, 0.4f, 1))));
            // Neither block changes colour. Red and white exchange places over mirrored keys, so
            // after 1 s each stands where the other began; change both sets of keys together.
            Picture("Left", track, "square", "#ff4d6d", new Vector2(-100, 160), new Vector2(80, 80))
                .AddComponent(Loop("Swap", (0f, new Vector2(-100, 160), Vector3.One), (1f, new Vector2(100, 160), Vector3.One), (2f, new Vector2(-100, 160), Vector3.One)));
            Picture("Right", track, "square", "#ffffff", new Vector2(100, 160), new Vector2(80, 80))
                .AddComponent(Loop("Swap", (0f, new Vector2(100, 160), Vector3.One), (1f, new Vector2(-100, 160), Vector3.One), (2f, new Vector2(100, 160), Vector3.One)));
            Ball(track, new Vector2(0, -190), new Vector2(0, -60), 1.6f);
        }

        /// <summary>The ball inside a pulsing shield, a deadly block bouncing off it.</summary>
        public static void Shielded(SceneObject art)
        {
            var track = Track(art, "#06d6a0");
            // The ball is added to the track, not to the shield, so the pulse does not resize it.
            var shield = Picture("Shield", track, "circle", "#7fdcff66", new Vector2(0, -40), new Vector2(220, 220));
            shield.AddComponent(Loop("Pulse", (0f, null, Vector3.One), (0.5f, null, new Vector3(1.1f, 1.1f, 1)), (1f, null, Vector3.One)));
            Picture("Icon", track, "icon_shield", "#ffffff", new Vector2(150, 180), new Vector2(90, 90));
            // At its lowest the block's bottom edge is at y = 50, dipping into the shield, whose
            // top rests at 70, but staying above the ball's top, which reaches 30 at most.
            Picture("Deadly", track, "square", "#ff4d6d", new Vector2(0, 190), new Vector2(80, 80))
                .AddComponent(Loop("Bounce", (0f, new Vector2(0, 190), Vector3.One), (0.6f, new Vector2(0, 90), Vector3.One), (1.2f, new Vector2(0, 190), Vector3.One)));
            Ball(track, new Vector2(0, -40), new Vector2(0, -30), 1f);
        }
    }
}
