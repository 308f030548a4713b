using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.HolePlayer;

/// <summary>
/// Drags the hole as a player's finger would, through the game's own pointer input. It heads for the
/// permitted object it can reach soonest on a grid of hole positions that keeps the opening clear of every
/// forbidden object, and lifts the finger and puts it down again near the middle of the screen whenever the
/// finger would leave the screen.
/// </summary>
public sealed class HolePilot
{
    const float Cell = 0.1f;
    const float ReachRadius = 0.55f;    // the target's centre this close to the hole's centre falls in
    const float KeepClear = 1.05f;      // no forbidden object's centre comes this close to the hole's centre
    const float KeepClearTight = 0.97f;  // ... unless nothing can be reached otherwise (the opening's radius is 0.75)

    static readonly bool Verbose = Environment.GetEnvironmentVariable("RONDIVEX_HOLE_VERBOSE") == "1";

    readonly HeadlessHost host;
    readonly float maxSpeed, pause;
    int left = -1;
    float still;
    readonly Random random;
    readonly int nx, nz;
    readonly bool[] blocked;
    readonly int[] dist, from;
    readonly Queue<int> queue = new();
    bool pressed, lifted;
    Vector2 screen;
    List<Vector2> path = new();
    int replanIn;

    readonly bool keysOnly;

    public HolePilot(HeadlessHost host, int seed, float speed = 0f, float pause = 0f, bool keysOnly = false)
    {
        this.host = host;
        this.keysOnly = keysOnly;
        random = new Random(seed);
        // Tries differ in how briskly the finger moves: 5, 4 and 6 units a second of the hole.
        maxSpeed = speed > 0 ? speed : 4f + (seed + 1) % 3;
        this.pause = pause;
        nx = (int)MathF.Round(2 * PlayerControllerHole.BoundX / Cell) + 1;
        nz = (int)MathF.Round(2 * PlayerControllerHole.BoundZ / Cell) + 1;
        blocked = new bool[nx * nz];
        dist = new int[nx * nz];
        from = new int[nx * nz];
    }

    public static bool Fallen(SceneObject o) => !o.ActiveInHierarchy || o.Transform.Position.Y < -0.15f;

    /// <summary>One frame of input; call before the frame is stepped.</summary>
    public void Step(PlayerControllerHole hole, IReadOnlyList<SceneObject> permitted, IReadOnlyList<SceneObject> forbidden)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        if (keysOnly)
        {
            SteerByKeys(hole, permitted, forbidden);
            return;
        }
        if (lifted)
        {
            // The finger was lifted last frame: put it down again near the middle.
            lifted = false;
            screen = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
            host.PointerDown(screen.X, screen.Y);
            pressed = true;
            return;
        }
        if (!pressed)
        {
            screen = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
            host.PointerDown(screen.X, screen.Y);
            pressed = true;
            return;
        }

        // A person looks for the next target after each swallow: the finger rests a moment.
        int count = permitted.Count(o => !Fallen(o));
        if (count != left)
        {
            if (left >= 0) still = pause;
            left = count;
        }
        if (still > 0)
        {
            still -= Engine.Time.Delta;
            return;
        }

        var h = new Vector2(hole.Transform.Position.X, hole.Transform.Position.Z);
        if (--replanIn <= 0 || path.Count == 0)
        {
            Plan(h, permitted, forbidden);
            replanIn = 8;
        }
        if (path.Count == 0) return;

        // Head for the farthest point of the path that is near enough for this frame's move.
        var goal = path[^1];
        float step = maxSpeed * Engine.Time.Delta;
        while (path.Count > 1 && Vector2.Distance(h, path[0]) < step) path.RemoveAt(0);
        var wp = path[0];
        var delta = wp - h;
        if (delta.Length() > step) delta = Vector2.Normalize(delta) * step;
        if (Vector2.Distance(h, goal) < 0.05f) delta = Vector2.Zero;

        float gain = hole.speed * Engine.Time.PhysicsStep;
        if (gain <= 0 || delta == Vector2.Zero) return;
        var ray = cam.ScreenPointToRay(screen);
        if (!ray.TryIntersectPlane(Vector3.Zero, Vector3.UnitY, out float d)) return;
        var ground = ray.GetPoint(d) + new Vector3(delta.X, 0, delta.Y) / gain;
        var next = cam.WorldToScreenPoint(ground);
        if (next.X < Screen.Width * 0.06f || next.X > Screen.Width * 0.94f || next.Y < Screen.Height * 0.06f || next.Y > Screen.Height * 0.8f)
        {
            host.PointerUp(screen.X, screen.Y);
            pressed = false;
            lifted = true;
            return;
        }
        screen = new Vector2(next.X, next.Y);
        host.PointerMove(screen.X, screen.Y);
    }

    /// <summary>Follows the same path with the arrow keys only, as a player with just a keyboard does.</summary>
    void SteerByKeys(PlayerControllerHole hole, IReadOnlyList<SceneObject> permitted, IReadOnlyList<SceneObject> forbidden)
    {
        var h = new Vector2(hole.Transform.Position.X, hole.Transform.Position.Z);
        if (--replanIn <= 0 || path.Count == 0)
        {
            Plan(h, permitted, forbidden);
            replanIn = 8;
        }
        var delta = Vector2.Zero;
        if (path.Count > 0)
        {
            // A key moves the hole this far in a frame; a waypoint that near is reached.
            float step = KeySteering.HoleGroundSpeed * hole.speed * Engine.Time.PhysicsStep * Engine.Time.Delta;
            while (path.Count > 1 && Vector2.Distance(h, path[0]) < step) path.RemoveAt(0);
            delta = path[0] - h;
            if (Vector2.Distance(h, path[^1]) < 0.05f) delta = Vector2.Zero;
        }
        // The keys' finger takes a tenth of a second to stop once let go: let go that much before the waypoint.
        const float slack = 0.1f;
        Hold(Key.Right, delta.X > slack);
        Hold(Key.Left, delta.X < -slack);
        Hold(Key.Up, delta.Y > slack);
        Hold(Key.Down, delta.Y < -slack);
        // The first key starts play; with nothing to do yet, a tap of Up does.
        if (!hole.started && delta == Vector2.Zero) host.KeyPress(Key.Up);
    }

    void Hold(Key key, bool down)
    {
        if (down == host.Runtime.Input.KeyHeld(key)) return;
        if (down) host.KeyDown(key);
        else host.KeyUp(key);
    }

    int Index(int ix, int iz) => iz * nx + ix;

    Vector2 CellPoint(int i) => new(-PlayerControllerHole.BoundX + (i % nx) * Cell, -PlayerControllerHole.BoundZ + (i / nx) * Cell);

    int CellOf(Vector2 p)
    {
        int ix = Math.Clamp((int)MathF.Round((p.X + PlayerControllerHole.BoundX) / Cell), 0, nx - 1);
        int iz = Math.Clamp((int)MathF.Round((p.Y + PlayerControllerHole.BoundZ) / Cell), 0, nz - 1);
        return Index(ix, iz);
    }

    static Vector2 Flat(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Z);

    /// <summary>Breadth-first search over the free cells from the hole; the nearest cell that swallows a target wins.</summary>
    void Plan(Vector2 h, IReadOnlyList<SceneObject> permitted, IReadOnlyList<SceneObject> forbidden)
    {
        if (!Plan(h, permitted, forbidden, KeepClear, wander: false)) Plan(h, permitted, forbidden, KeepClearTight, wander: true);
    }

    bool Plan(Vector2 h, IReadOnlyList<SceneObject> permitted, IReadOnlyList<SceneObject> forbidden, float keepClear, bool wander)
    {
        path.Clear();
        var bad = forbidden.Where(o => !Fallen(o)).Select(Flat).ToList();
        var good = permitted.Where(o => !Fallen(o)).Select(Flat).ToList();
        if (good.Count == 0) return true;
        for (int i = 0; i < blocked.Length; i++)
        {
            var p = CellPoint(i);
            bool b = false;
            foreach (var f in bad)
                if (Vector2.DistanceSquared(p, f) < keepClear * keepClear) { b = true; break; }
            blocked[i] = b;
            dist[i] = -1;
        }
        int start = CellOf(h);
        if (blocked[start])
        {
            // Too close to a forbidden object already: step straight away from the nearest one.
            var f = bad.OrderBy(b => Vector2.Distance(b, h)).First();
            var away = h - f;
            if (!wander) return false;
            path.Add(h + (away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitY) * 0.3f);
            return true;
        }
        var goals = new bool[blocked.Length];
        var aims = new Vector2[blocked.Length];
        foreach (var g in good)
        {
            int c = CellOf(g);
            // A target pushed beyond the hole's bounds still falls in while its centre is within the opening.
            var inside = new Vector2(Math.Clamp(g.X, -PlayerControllerHole.BoundX, PlayerControllerHole.BoundX), Math.Clamp(g.Y, -PlayerControllerHole.BoundZ, PlayerControllerHole.BoundZ));
            float reach = MathF.Min(0.7f, MathF.Max(ReachRadius, Vector2.Distance(g, inside) + 0.1f));
            int cx = c % nx, cz = c / nx, r = (int)MathF.Ceiling(reach / Cell);
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= nx || z >= nz) continue;
                    int i = Index(x, z);
                    if (!blocked[i] && Vector2.Distance(CellPoint(i), g) <= reach)
                    {
                        goals[i] = true;
                        aims[i] = g;
                    }
                }
        }
        queue.Clear();
        dist[start] = 0;
        from[start] = -1;
        queue.Enqueue(start);
        int found = -1;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (goals[c]) { found = c; break; }
            int cx = c % nx, cz = c / nx;
            for (int k = 0; k < 8; k++)
            {
                int x = cx + Dx[k], z = cz + Dz[k];
                if (x < 0 || z < 0 || x >= nx || z >= nz) continue;
                int i = Index(x, z);
                if (blocked[i] || dist[i] >= 0) continue;
                dist[i] = dist[c] + 1;
                from[i] = c;
                queue.Enqueue(i);
            }
        }
        if (found < 0)
        {
            if (!wander) return false;
            // Nothing reachable right now: wander a little so that objects settle or move.
            for (int k = 0; k < 20; k++)
            {
                var p = new Vector2(Math.Clamp(h.X + (float)(random.NextDouble() - 0.5), -2f, 2f), Math.Clamp(h.Y + (float)(random.NextDouble() - 0.5), -5f, 5f));
                int c = CellOf(p);
                if (blocked[c] || dist[c] < 0) continue;
                path.Add(p);
                break;
            }
            if (Verbose) Console.Error.WriteLine($"  {Engine.Time.Now:0.0}s: no permitted object reachable from {h}");
            return true;
        }
        var cells = new List<Vector2>();
        for (int c = found; c >= 0; c = from[c]) cells.Add(CellPoint(c));
        cells.Reverse();
        // Every few cells is enough; the last one is the goal.
        for (int i = 3; i < cells.Count; i += 3) path.Add(cells[i]);
        if (path.Count == 0 || path[^1] != cells[^1]) path.Add(cells[^1]);
        // Then right over the target, when that is clear too: a big thing near the rim needs the middle.
        if (!blocked[CellOf(aims[found])]) path.Add(aims[found]);
        return true;
    }

    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
}
