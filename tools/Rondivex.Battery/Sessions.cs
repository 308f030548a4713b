using Rondivex.Engine;
using Rondivex.Game;
using Rondivex.HolePlayer;
using Rondivex.Playtester;

namespace Rondivex.Battery;

/// <summary>How one level of a long session went.</summary>
public enum LevelOutcome { Finished, Died, Stuck }

/// <summary>One game played level after level.</summary>
public interface ILevelSession
{
    LevelOutcome PlayLevel(float limitSeconds = 150f);

    /// <summary>
    /// After a level that neither ended nor was lost: the game's fault that kept it from ending, or null when the
    /// level could still be ended and the automated player did not find how.
    /// </summary>
    string? StuckFault { get; }
}

/// <summary>
/// The ball game played level after level in one run by the playtester's pilot, as a player goes on: a finish
/// lets the game advance by itself (its panel, the interstitial, the reload); after a death the game's own level
/// advance is called, as the next level is what the soak is after. Ad cards are closed by their close control.
/// </summary>
public sealed class BallSession(HeadlessHost host) : ILevelSession
{
    // The pace object carries the ball on to the finish or to its death: a level that does neither is held up.
    public string? StuckFault => "neither finished nor lost in 150 s of play";

    public HeadlessHost Host => host;

    /// <summary>Called after every frame (the kill target confirms its writes there).</summary>
    public Action? AfterFrame;

    public LevelOutcome PlayLevel(float limitSeconds = 150f)
    {
        try { return Play(limitSeconds); }
        // The finger leaves the screen between levels, so the level's end never taps what shows next.
        finally { host.PointerUp(); }
    }

    LevelOutcome Play(float limitSeconds)
    {
        WaitFor(() => PlayerController.instance is { IsDestroyed: false } && GameController.instance is { IsDestroyed: false } && SceneObject.Find("Level") != null, 10f);
        // The track is placed at the end of the scene's second frame.
        Frames(4);
        var ball = PlayerController.instance!;
        var gc = GameController.instance!;
        var level = SceneObject.Find("Level")!;
        var pace = SceneObject.Find("VirtualPlayer")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        var pilot = new Pilot(host);
        float start = Engine.Time.Now;
        while (Engine.Time.Now - start < limitSeconds)
        {
            if (ball.PlayerDead || !ball.IsDestroyed && ball.Transform.Position.Y < -1f)
            {
                Battery.Debug($"died at level {Rondivex.Game.Keys.LevelNo.Get()} after {Engine.Time.Now - start:0.0} s at {ball.Transform.Position} ({(ball.PlayerDead ? "hit" : "fell")})");
                Frames(90);
                if (GameController.instance == gc && !gc.IsDestroyed) gc.NextLevel();
                // The next level's scene arrives once the interstitial is closed.
                NextScene(gc);
                return LevelOutcome.Died;
            }
            // After the death test: a shredder removes the ball it kills in the same step.
            if (ball.IsDestroyed || GameController.instance != gc)
            {
                Battery.Debug($"ball game: the level's scene went ({(ball.IsDestroyed ? "the ball destroyed" : "a new controller")}) at {Engine.Time.Now - start:0.0} s");
                return LevelOutcome.Finished;
            }
            if (!ball.Enabled)
            {
                Battery.Debug($"ball game: the ball stopped (the finish) at {Engine.Time.Now - start:0.0} s, ball at {ball.Transform.Position}");
                // The finish: the game's panel, a gift perhaps, then its own next level.
                NextScene(gc);
                return LevelOutcome.Finished;
            }
            pilot.Step(ball, rb, level, gc, pace);
            Frames(1);
        }
        if (GameController.instance == gc && !gc.IsDestroyed) gc.NextLevel();
        NextScene(gc);
        return LevelOutcome.Stuck;
    }

    void WaitFor(Func<bool> done, float seconds)
    {
        float until = Engine.Time.RealNow + seconds;
        while (!done() && Engine.Time.RealNow < until) Frames(1);
    }

    /// <summary>Plays on until the next level's scene has replaced <paramref name="gc"/>'s; one that never comes is the game's fault.</summary>
    void NextScene(GameController gc)
    {
        WaitFor(() => GameController.instance != gc, 20f);
        if (GameController.instance == gc) throw new NoNextLevelException();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            AdCards.Close(host);
            host.Frame();
            AfterFrame?.Invoke();
        }
    }
}

/// <summary>The hole game played level after level in one run by the hole player's pilot, laps of the hundred levels included.</summary>
public sealed class HoleSession(HeadlessHost host, int seed) : ILevelSession
{
    public string? StuckFault { get; private set; }

    public HeadlessHost Host => host;

    public LevelOutcome PlayLevel(float limitSeconds = 150f)
    {
        try { return Play(limitSeconds); }
        finally { host.PointerUp(); }
    }

    LevelOutcome Play(float limitSeconds)
    {
        StuckFault = null;
        // The level's objects are made and counted in its first frames (a reload arrives at the end of a frame).
        WaitFor(() => PlayerControllerHole.instance is { IsDestroyed: false } && DestryObjectsAndTrigger.instance is { IsDestroyed: false }
            && LevelGeneratorHole.instance is { IsDestroyed: false } g && g.respawns.Count > 0 && g.respawns.All(o => o.ActiveInHierarchy), 10f);
        Frames(3);
        var hole = PlayerControllerHole.instance!;
        var counter = DestryObjectsAndTrigger.instance!;
        var gc = GameControllerHole.instance!;
        var objects = LevelGeneratorHole.instance!.respawns;
        var forbidden = objects.Where(o => ObstacleColour.IsForbidden(o, hole.colorMaterial)).ToList();
        var permitted = objects.Except(forbidden).ToList();
        var pilot = new HolePilot(host, seed++);
        float start = Engine.Time.Now;
        while (Engine.Time.Now - start < limitSeconds)
        {
            if (counter.gamecomplete)
            {
                NextScene(gc);
                if (GameControllerHole.instance == gc && !gc.IsDestroyed) gc.PlayFromLevelOne();
                return LevelOutcome.Finished;
            }
            if (counter.gameover)
            {
                Frames(120);
                if (GameControllerHole.instance == gc && !gc.IsDestroyed) gc.NextLevel();
                NextScene(gc);
                if (GameControllerHole.instance == gc && !gc.IsDestroyed) gc.PlayFromLevelOne();
                return LevelOutcome.Died;
            }
            pilot.Step(hole, permitted, forbidden);
            Frames(1);
        }
        StuckFault = WhyNotEnded(hole, counter, permitted);
        Battery.Debug($"stuck: hole {hole.Transform.Position} started {hole.started} scale {Engine.Time.Scale} card {SceneObject.FindComponent<HouseAdCard>() != null} count {counter.DestroyCounter}/{LevelGeneratorHole.instance?.totalSwollableObjects} permitted {permitted.Count} left {string.Join(" ", permitted.Where(o => !HolePilot.Fallen(o)).Select(o => $"{o.Name} at {o.Transform.Position}"))}; forbidden {string.Join(" ", forbidden.Where(o => !HolePilot.Fallen(o)).Select(o => $"{o.Name} at {o.Transform.Position}"))}");
        if (GameControllerHole.instance == gc && !gc.IsDestroyed) gc.NextLevel();
        NextScene(gc);
        if (GameControllerHole.instance == gc && !gc.IsDestroyed) gc.PlayFromLevelOne();
        return LevelOutcome.Stuck;
    }

    void WaitFor(Func<bool> done, float seconds)
    {
        float until = Engine.Time.RealNow + seconds;
        while (!done() && Engine.Time.RealNow < until) Frames(1);
    }

    /// <summary>
    /// Why a hole level did not end: every permitted object gone but no completion, or one the hole can no longer
    /// reach (its centre must come over the opening, and the hole stays within its bounds); null when what is left
    /// lies within reach, so a player can still clear it.
    /// </summary>
    static string? WhyNotEnded(PlayerControllerHole hole, DestryObjectsAndTrigger counter, List<SceneObject> permitted)
    {
        var left = permitted.Where(o => !HolePilot.Fallen(o)).ToList();
        if (left.Count == 0)
            return $"every permitted object fell, but the level did not end (count {counter.DestroyCounter} of {LevelGeneratorHole.instance?.totalSwollableObjects})";
        float radius = (hole.GetComponentInChildren<HoleOpening>()?.radius ?? SceneObject.FindComponent<HoleOpening>()?.radius ?? 0.75f) * hole.Transform.LocalScale.X;
        var centre = hole.Transform.Position;
        foreach (var o in left)
        {
            var p = o.Transform.Position;
            bool reachable = MathF.Abs(p.X) <= PlayerControllerHole.BoundX + radius && MathF.Abs(p.Z) <= PlayerControllerHole.BoundZ + radius && p.Y > -0.15f;
            if (!reachable) return $"a permitted object ({o.Name} at {p}) lies where the hole cannot reach it (the hole's centre stays within ±{PlayerControllerHole.BoundX} × ±{PlayerControllerHole.BoundZ}, its opening {radius:0.##})";
        }
        return null;
    }

    /// <summary>Plays on until the next level has replaced <paramref name="gc"/>'s scene, or the last level's congratulations show.</summary>
    void NextScene(GameControllerHole gc)
    {
        WaitFor(() => GameControllerHole.instance != gc || gc.CongratulationPanel is { ActiveInHierarchy: true }, 20f);
        if (GameControllerHole.instance == gc && gc.CongratulationPanel is not { ActiveInHierarchy: true }) throw new NoNextLevelException();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            AdCards.Close(host);
            host.Frame();
        }
    }
}

/// <summary>The game's level advance was asked for, and 20 s later the same level's scene was still there.</summary>
public sealed class NoNextLevelException() : Exception("the next level never came: 20 s after the advance the level's scene was still there");

/// <summary>Full-screen ad cards closed as a player closes them: by a tap on the close control once it shows.</summary>
public static class AdCards
{
    public static void Close(HeadlessHost host)
    {
        var card = SceneObject.FindComponent<HouseAdCard>();
        if (card == null || card.IsDestroyed) return;
        var close = card.Object.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Object.Name == "Close" && b.IsActiveAndEnabled && b.Interactable);
        if (close?.Object.GetComponent<RectTransform>() is { } r)
        {
            var c = r.ScreenRect.Center;
            host.Tap(c.X, c.Y);
        }
    }
}
