using System.Globalization;
using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Playtester;

/// <summary>What happened to the ball on the copies of one piece.</summary>
sealed class PieceResult
{
    public int Piece;
    public int Level;
    public int Tries;
    public int Passes;
    public readonly List<string> Deaths = new();
}

/// <summary>
/// Plays levels whose every track slot holds the same piece, from a fresh app start each time, until the
/// ball has entered the piece <c>tries</c> times. Each copy the ball enters is a try; leaving it at the far
/// end is a pass.
/// </summary>
static class PieceTrial
{
    /// <summary>A short level that loads the piece's template (levels load templates 0 up to a count that grows with the level).</summary>
    /// <summary>PLAYTEST_TRACE=1 prints the ball's course twice a second.</summary>
    static readonly bool Trace = Environment.GetEnvironmentVariable("PLAYTEST_TRACE") == "1";

    public static int LevelFor(int piece) => piece switch
    {
        < 36 => 1,
        < 71 => 51,
        < 81 => 91,
        < 92 => 101,
        < 113 => 151,
        _ => 201,
    };

    public static PieceResult Run(int piece, int tries, string? contentDir, int maxRuns)
    {
        var result = new PieceResult { Piece = piece, Level = LevelFor(piece) };
        for (int run = 0; run < maxRuns && result.Tries < tries; run++)
            PlayOnce(result, tries, contentDir, run);
        return result;
    }

    static void PlayOnce(PieceResult result, int tries, string? contentDir, int run)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        var store = new MemoryPreferencesStore();
        Preferences.Store = store;
        int level = result.Level;
        var (length, _) = LevelTable.For(level);
        Keys.LevelNo.Set(level);
        Keys.LevelLayout[level].Set(Keys.LayoutPlaying);
        for (int i = 0; i < 25; i++) Keys.RandomeLevelPlateform[i].Set(result.Piece);
        Log.EchoToConsole = false;
        Log.ClearMemory();
        var host = GameApp.StartHeadless(contentDir);
        Rng.Seed(1000 * result.Piece + run);
        host.LoadScene("TumblarScene");
        // Later runs start a little later, so the moving obstacles meet the ball in other phases.
        host.Frames(4 + 23 * run);
        var ball = PlayerController.instance;
        var gc = GameController.instance;
        var level0 = SceneObject.Find("Level");
        var pace = SceneObject.Find("VirtualPlayer");
        if (ball == null || gc == null || level0 == null || pace == null)
        {
            result.Deaths.Add("scene incomplete");
            result.Tries = tries;
            return;
        }
        // Content faults show up in the log; they are passed on so that a broken piece is not mistaken for a hard one.
        if (run == 0)
            foreach (var line in Log.Snapshot().Where(l => l.Level != LogLevel.Info))
                Console.Error.WriteLine($"piece {result.Piece}: {line.Text}");
        var rb = ball.GetComponent<Rigidbody>()!;
        var pilot = new Pilot(host);
        int entered = -1;     // highest track index the ball has entered
        int passed = -1;
        float limit = 60f;
        while (Engine.Time.Now < limit)
        {
            var p = ball.Transform.Position;
            if (ball.PlayerDead || ball.IsDestroyed || p.Y < -1f)
            {
                int k = TrackIndex(p.Z);
                if (k >= 0 && k < length) result.Deaths.Add(DeathNote(k, p, pilot, ball.PlayerDead, ball.IsDestroyed,
                    level0.FindChild(k.ToString(CultureInfo.InvariantCulture)) is { ActiveSelf: false }));
                return;
            }
            int at = TrackIndex(p.Z);
            if (at > entered && at < length && at >= 0 && SlotLocalZ(p.Z, at) > -3.35f + 0.6f)
            {
                if (result.Tries >= tries) return;
                entered = at;
                result.Tries++;
            }
            if (entered > passed && SlotLocalZ(p.Z, entered) > 3.35f + 0.5f)
            {
                passed = entered;
                result.Passes++;
            }
            if (passed >= length - 1 || gc.isGameOver) return;
            if (Trace && Engine.Time.FrameCount % 30 == 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t {Engine.Time.Now:0.0} ball {p.X:0.00} {p.Y:0.00} {p.Z:0.00} pace {pace.Transform.Position.Z:0.0} level {string.Join("", level0.Children.Select(c => c.ActiveSelf ? '1' : '0'))} {pilot.Describe}"));
            pilot.Step(ball, rb, level0, gc, pace);
            host.Frame();
        }
        result.Deaths.Add("stuck");
    }

    /// <summary>Track index k sits in slot k + 2, centred at 6.7 × (k + 2).</summary>
    static int TrackIndex(float z) => (int)MathF.Round(z / TrackGeometry.SlotLength) - 2;

    static float SlotLocalZ(float z, int k) => z - TrackGeometry.SlotLength * (k + 2);

    static string DeathNote(int k, Vector3 p, Pilot pilot, bool killed, bool destroyed, bool culled)
    {
        string at = string.Create(CultureInfo.InvariantCulture, $"x {p.X:0.0} z {SlotLocalZ(p.Z, k):0.0}");
        if (destroyed) return at + " destroyed";
        // Lagging far behind the camera, the ball's platform is culled under it.
        if (!killed) return at + (culled ? " left behind" : " fell");
        var h = pilot.NearestTo(p);
        return h == null ? at : at + " " + h.Owner.Name;
    }
}
