using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Playtester;

/// <summary>
/// Steers the ball the way a finger does: it holds the pointer down and moves it so that the ground point
/// under the finger shifts by the push it wants, lifting and pressing again near the middle when the finger
/// would leave the screen. Each frame it tries a fan of straight courses for the next second against the
/// deadly objects it has watched, and takes the safest one that keeps up with the pace.
/// </summary>
public sealed class Pilot
{
    const float BallRadius = 0.5f;
    const float Horizon = 1.1f;
    const float TrackHalfWidth = 2.45f;

    static readonly float[] LateralSpeeds = { -3.4f, -2.6f, -1.8f, -1.1f, -0.5f, 0f, 0.5f, 1.1f, 1.8f, 2.6f, 3.4f };
    static readonly float[] Turns = { 0.25f, 0.5f, 0.8f, Horizon };
    static readonly float[] ForwardSpeeds = { 3.6f, 2.6f, 1.6f, 0.6f, -0.6f };

    readonly HeadlessHost host;
    readonly WorldScan scan = new();
    bool pressed;
    int releasedFrames;

    public string Describe { get; private set; } = "";

    public Pilot(HeadlessHost host, bool keysOnly = false)
    {
        this.host = host;
        this.keysOnly = keysOnly;
    }

    readonly bool keysOnly;

    public void Step(PlayerController ball, Rigidbody rb, SceneObject level, GameController gc, SceneObject pace)
    {
        float paceZ = pace.Transform.Position.Z;
        // The wall at the bottom of the view: the ball cannot be planned behind it, as a player sees the edge.
        var wall = pace.GetComponentInChildren<PaceWall>();
        var back = wall == null ? (float?)null : wall.Transform.Position.Z + wall.ballRadius;
        float paceSpeed = pace.GetComponent<Rigidbody>()?.Velocity.Z ?? 0f;
        float now = Engine.Time.Now;
        var p3 = ball.Transform.Position;
        var pos = new Vector2(p3.X, p3.Z);
        scan.Update(now, level, gc, p3.Z);
        var hazards = scan.Near(p3.Z, 2f, 7f).ToList();

        var best = Vector2.Zero;
        float bestScore = float.MinValue;
        foreach (float vz in ForwardSpeeds)
            foreach (float vx in LateralSpeeds)
            {
                var v = new Vector2(vx, vz);
                if (v.Length() > 3.65f) v = Vector2.Normalize(v) * 3.6f;
                // A course is a first heading held for a while, then straight on: that is how a gap off to
                // the side is lined up and entered.
                foreach (float turn in Turns)
                {
                    float score = Score(pos, v, turn, hazards, now, paceZ, back, paceSpeed);
                    if (score > bestScore) { bestScore = score; best = v; }
                }
            }
        Describe = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"v {rb.Velocity.X:0.0},{rb.Velocity.Z:0.0} pressed {pressed} want {best.X:0.0},{best.Y:0.0} score {bestScore:0} hazards {string.Join(" ", hazards.Select(h => $"{h.Owner.Name}@{h.Centre.X:0.0},{h.Centre.Y:0.0}/{h.Half.X:0.00},{h.Half.Y:0.00}{(h.Present ? "" : "-")}"))}");
        if (keysOnly) DriveByKeys(rb, best);
        else Drive(ball, rb, best);
    }

    /// <summary>Holds the arrow keys that turn the ball's velocity toward <paramref name="wanted"/>, as a player with only a keyboard does.</summary>
    void DriveByKeys(Rigidbody rb, Vector2 wanted)
    {
        const float slack = 0.12f;
        var change = wanted - new Vector2(rb.Velocity.X, rb.Velocity.Z);
        Hold(Key.Right, change.X > slack);
        Hold(Key.Left, change.X < -slack);
        Hold(Key.Up, change.Y > slack);
        Hold(Key.Down, change.Y < -slack);
    }

    void Hold(Key key, bool down)
    {
        if (down == host.Runtime.Input.KeyHeld(key)) return;
        if (down) host.KeyDown(key);
        else host.KeyUp(key);
    }

    /// <summary>Safety first (how long the course stays clear, then how clear), then keeping up with the pace and the middle of the track.</summary>
    static float Score(Vector2 pos, Vector2 v, float turn, List<Hazard> hazards, float now, float paceZ, float? back, float paceSpeed)
    {
        var straight = new Vector2(0f, MathF.Max(v.Y, 2.6f));
        const int samples = 11;
        float clearUntil = Horizon;
        float minClearance = 3f;
        for (int i = 1; i <= samples; i++)
        {
            float dt = Horizon * i / samples;
            var p = dt <= turn ? pos + v * dt : pos + v * turn + straight * (dt - turn);
            if (back is float b) p.Y = MathF.Max(p.Y, b + paceSpeed * dt);
            float clearance = MathF.Min(3f, TrackHalfWidth - MathF.Abs(p.X) + BallRadius);
            foreach (var h in hazards)
            {
                if (!h.ActiveAt(now, dt)) continue;
                // A floor tile is only touched by the ball's underside (the sphere meets its low edge about 0.25 from its centre).
                float reach = h.Top < 0.15f ? 0.27f : BallRadius;
                float d = h.DistanceAt(p, dt) - reach - Uncertainty(h, dt);
                if (d < clearance) clearance = d;
            }
            if (clearance < 0f) { clearUntil = dt - Horizon / samples; break; }
            minClearance = MathF.Min(minClearance, clearance);
        }
        var end = pos + v * turn + straight * (Horizon - turn);
        if (back is float wallLine) end.Y = MathF.Max(end.Y, wallLine + paceSpeed * Horizon);
        float lag = paceZ - end.Y;
        return clearUntil * 100f + MathF.Min(minClearance, 0.8f) * 10f + (end.Y - pos.Y) * 1.3f - MathF.Abs(end.X) * 0.3f
            - MathF.Max(0f, lag - 1.5f) * 2f;
    }

    /// <summary>How far off the guess of a hazard's place may be: little for a still one, more the faster it moves and the further ahead.</summary>
    static float Uncertainty(Hazard h, float dt) =>
        0.06f + h.Velocity.Length() * 0.08f * dt + (h.Pivot != null ? 0.1f : 0f) + (h.Blinks ? 0.15f : 0f);

    /// <summary>Moves the finger so that the ball's velocity heads for <paramref name="wanted"/>.</summary>
    void Drive(PlayerController ball, Rigidbody rb, Vector2 wanted)
    {
        var cam = ball.fixedCamera ?? Engine.Camera.Main;
        if (cam == null) return;
        if (!pressed)
        {
            if (releasedFrames++ < 1) return;
            host.PointerDown(Screen.Width * 0.5f, Screen.Height * 0.4f);
            pressed = true;
            return;
        }
        var v = new Vector2(rb.Velocity.X, rb.Velocity.Z);
        // The drag pushes with (ground shift) × speed per step; this shift asks for most of the change at once.
        float stepGain = ball.speed * Engine.Time.PhysicsStep / MathF.Max(rb.Mass, 1e-3f);
        var shift = (wanted - v) * 0.8f / stepGain;
        var target = ball.lastPoint + new Vector3(shift.X, 0f, shift.Y);
        var screen = cam.WorldToScreenPoint(target);
        if (screen.Z <= 0f || screen.X < Screen.Width * 0.05f || screen.X > Screen.Width * 0.95f
            || screen.Y < Screen.Height * 0.08f || screen.Y > Screen.Height * 0.75f)
        {
            host.PointerUp();
            pressed = false;
            releasedFrames = 0;
            return;
        }
        host.PointerMove(screen.X, screen.Y);
    }

    internal Hazard? NearestTo(Vector3 p) =>
        scan.Near(p.Z, 3f, 3f).Where(h => h.Present && h.Deadly).OrderBy(h => h.DistanceAt(new Vector2(p.X, p.Z), 0f)).FirstOrDefault();
}
