using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Playtester;

/// <summary>
/// What a player sees of the track: every collider of a deadly object (tagged "Obstacle" with a deadly
/// material, or "BallDestroy") under the level, measured from above each frame.
/// </summary>
sealed class WorldScan
{
    readonly Dictionary<Collider, Hazard> hazards = new();
    float lastFullScan = -10f;

    public IEnumerable<Hazard> Near(float ballZ, float behind, float ahead) =>
        hazards.Values.Where(h => h.Seen || h.Present).Where(h => h.Centre.Y > ballZ - behind - h.Reach && h.Centre.Y < ballZ + ahead + h.Reach);

    public void Update(float now, SceneObject level, GameController gc, float ballZ)
    {
        // New objects (a piece's copies, a grown part) are looked for twice a second; known ones are measured every frame.
        if (now - lastFullScan > 0.5f)
        {
            lastFullScan = now;
            foreach (var obj in level.SelfAndDescendants())
            {
                if (obj.Tag != "Obstacle" && obj.Tag != "BallDestroy") continue;
                // Harmless ones too: a tile or block may change colour, and its switches are worth watching.
                if (obj.GetComponent<Rigidbody>() is { IsKinematic: false } && !Deadly(obj, gc)) continue;
                foreach (var col in obj.GetComponentsInChildren<Collider>(includeInactive: true))
                    if (!col.IsTrigger && !hazards.ContainsKey(col)) hazards[col] = new Hazard(col, obj);
            }
            foreach (var dead in hazards.Keys.Where(c => c.IsDestroyed || c.Object.IsDestroyed).ToList()) hazards.Remove(dead);
        }
        foreach (var h in hazards.Values)
        {
            float z = h.Collider.Transform.Position.Z;
            if (z < ballZ - 8f || z > ballZ + 30f) continue;
            Measure(now, h, gc);
        }
    }

    /// <summary>The ball's own death rule: the object's renderer (or its first one below) wears a deadly material.</summary>
    static bool Deadly(SceneObject obj, GameController gc)
    {
        if (obj.Tag == "BallDestroy") return true;
        var r = obj.GetComponent<MeshRenderer>() ?? obj.GetComponentInChildren<MeshRenderer>();
        var m = r?.Material;
        return m != null && (ReferenceEquals(m, gc.obstacleMaterial) || ReferenceEquals(m, gc.defaultMaterial_Change));
    }

    static void Measure(float now, Hazard h, GameController gc)
    {
        var col = h.Collider;
        var t = col.Transform;
        var scale = t.LossyScale;
        var grow = col.Object.GetComponent<ScaleUp>();
        if (grow != null && grow.Enabled)
        {
            // A grower that has not started yet: a player who has seen the piece expects its full size.
            var local = t.LocalScale;
            var target = new Vector3(grow.scaleX ? grow.scaleXValue : local.X, grow.scaleY ? grow.scaleYValue : local.Y, grow.scaleZ ? grow.scaleZValue : local.Z);
            scale = new Vector3(scale.X * Ratio(target.X, local.X), scale.Y * Ratio(target.Y, local.Y), scale.Z * Ratio(target.Z, local.Z));
        }
        Vector3 size = col switch
        {
            BoxCollider b => b.Size * scale,
            SphereCollider s => new Vector3(2 * s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            CylinderCollider c => Along(c.Direction, c.Radius, c.Height, scale),
            CapsuleCollider c => Along(c.Direction, c.Radius, c.Height, scale),
            _ => scale,
        };
        var rot = t.Rotation;
        var centre3 = t.TransformPoint(col.Center);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Vector2 centre = new(centre3.X, centre3.Z), half;
        float yaw;
        if (MathF.Abs(up.Y) > 0.995f)
        {
            var ax = Vector3.Transform(Vector3.UnitX, rot);
            yaw = MathF.Atan2(ax.Z, ax.X);
            half = new Vector2(size.X, size.Z) * 0.5f;
        }
        else
        {
            // Tilted: the box that holds its corners seen from above.
            yaw = 0f;
            var hs = size * 0.5f;
            float hx = 0, hz = 0;
            foreach (var axis in new[] { Vector3.UnitX * hs.X, Vector3.UnitY * hs.Y, Vector3.UnitZ * hs.Z })
            {
                var w = Vector3.Transform(axis, rot);
                hx += MathF.Abs(w.X); hz += MathF.Abs(w.Z);
            }
            half = new Vector2(hx, hz);
        }
        float bottom = centre3.Y - size.Y * 0.5f, top = centre3.Y + size.Y * 0.5f;
        bool present = col.IsActiveAndEnabled && top > 0.02f;
        h.Observe(now, centre, half, yaw, present, Deadly(h.Owner, gc));
        Paths(h, col.Object);
        h.Blinks = col.Object.Parent?.GetComponent<PlateformParticleOnOff>() != null || col.Object.GetComponent<PlateformParticleOnOff>() != null;
        h.Bottom = bottom;
        h.Top = top;
        var pivot = Spinner(col.Object);
        if (pivot != null)
        {
            var p = pivot.Transform.Position;
            h.Pivot = new Vector2(p.X, p.Z);
            float reach = Vector2.Distance(h.Pivot.Value, centre) + half.Length();
            h.SweepRadius = MathF.Max(h.SweepRadius, reach);
        }
        else h.Pivot = null;
    }

    /// <summary>The ends of the path of a shuttling obstacle, as a player who has watched the piece knows them.</summary>
    static void Paths(Hazard h, SceneObject obj)
    {
        h.Segment = null;
        if (obj.GetComponent<MoveOnLine2>() is { } m2)
        {
            h.KnowRange(Flat(m2.pointA), Flat(m2.pointB));
            if (m2.Enabled) h.Segment = (Flat(m2.pointA), Flat(m2.pointB));
        }
        else if (obj.GetComponent<MoveOnLine3>() is { } m3 && m3.pointA != m3.pointB) h.KnowRange(Flat(m3.pointA), Flat(m3.pointB));
        else if (obj.GetComponent<MoveOnLine>() is { pointA: { } a, pointB: { } b }) h.KnowRange(Flat(a.Position), Flat(b.Position));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float Ratio(float target, float current) => MathF.Abs(current) < 1e-4f ? 1f : MathF.Max(1f, target / current);

    static Vector3 Along(int direction, float radius, float height, Vector3 scale)
    {
        float d = 2 * radius;
        return direction switch
        {
            0 => new Vector3(height, d, d) * scale,
            2 => new Vector3(d, d, height) * scale,
            _ => new Vector3(d, height, d) * scale,
        };
    }

    /// <summary>The nearest object at or above <paramref name="obj"/> that turns it about a pivot, if any.</summary>
    static SceneObject? Spinner(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Hammer>() != null || o.GetComponent<RotateByLoop>() != null || o.GetComponent<RotateInfinity>() is { isEnabled: true }
                || o.GetComponent<RotateObject>() != null)
                return o;
        return null;
    }
}
