using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Playtester;

/// <summary>
/// One deadly collider seen from above: a rectangle on the ground plane (centre, half sizes, yaw), with the
/// motion the pilot has watched so far, so that it can guess where the rectangle will be a moment later.
/// </summary>
sealed class Hazard
{
    public readonly Collider Collider;
    public readonly SceneObject Owner;
    public Vector2 Centre;
    public Vector2 Half;
    public float Yaw;
    public Vector2 Velocity;
    public bool Present;
    public bool Deadly = true;
    public bool Blinks;
    public float Bottom;
    public float Top;
    public float Reach => Pivot != null ? SweepRadius : Half.Length();
    public bool Seen;

    // The range the centre has covered: a shuttling obstacle turns round at its ends, so predictions reflect there.
    Vector2 min = new(float.MaxValue), max = new(float.MinValue);
    float lastSeenAt;

    /// <summary>Set for an obstacle that turns about a pivot: it is treated as the whole disc it sweeps.</summary>
    public Vector2? Pivot;
    public float SweepRadius;

    // Whether it is deadly and there, and how long each of the two states lasted when last seen whole:
    // blinking bars, flashing blocks and walking colours repeat, so their next switches can be foreseen.
    bool active;
    float? switchedAt;
    float onFor = -1f, offFor = -1f;

    public Hazard(Collider collider, SceneObject owner) { Collider = collider; Owner = owner; }

    public void Observe(float now, Vector2 centre, Vector2 half, float yaw, bool present, bool deadly)
    {
        bool nowActive = present && deadly;
        if (Seen && nowActive != active)
        {
            if (switchedAt is { } t) { if (active) onFor = now - t; else offFor = now - t; }
            switchedAt = now;
        }
        active = nowActive;
        Deadly = deadly;
        Present = present;
        if (!present) { if (!Seen) { Centre = centre; Half = half; Yaw = yaw; } return; }
        if (Seen && now > lastSeenAt)
        {
            var v = (centre - Centre) / (now - lastSeenAt);
            Velocity = Vector2.Lerp(Velocity, v, 0.5f);
        }
        Centre = centre; Half = half; Yaw = yaw;
        min = Vector2.Min(min, centre); max = Vector2.Max(max, centre);
        lastSeenAt = now;
        Seen = true;
    }

    /// <summary>Whether it will be there and deadly <paramref name="dt"/> seconds from <paramref name="now"/>.</summary>
    public bool ActiveAt(float now, float dt)
    {
        if (switchedAt is not { } t || onFor <= 0f || offFor <= 0f) return active;
        float left = now + dt - t;
        bool state = active;
        for (int i = 0; i < 64; i++)
        {
            float span = state ? onFor : offFor;
            if (left < span) return state;
            left -= span;
            state = !state;
        }
        return state;
    }

    /// <summary>Sets the ends of a shuttle's path when its behaviour tells them, before a whole trip has been watched.</summary>
    public void KnowRange(Vector2 a, Vector2 b)
    {
        min = Vector2.Min(min, Vector2.Min(a, b));
        max = Vector2.Max(max, Vector2.Max(a, b));
    }

    /// <summary>A mover that has not started yet may be anywhere on its path by the time the ball arrives.</summary>
    public (Vector2 a, Vector2 b)? Segment;

    /// <summary>The guessed centre after <paramref name="dt"/> seconds: straight on, reflected at the ends of the range seen.</summary>
    public Vector2 CentreAt(float dt)
    {
        var p = Centre + Velocity * dt;
        return new Vector2(Reflect(p.X, min.X, max.X), Reflect(p.Y, min.Y, max.Y));
    }

    static float Reflect(float v, float lo, float hi)
    {
        if (hi - lo < 0.05f) return v;
        for (int i = 0; i < 4 && (v < lo || v > hi); i++) v = v > hi ? 2 * hi - v : 2 * lo - v;
        return v;
    }

    /// <summary>Distance from a point to the rectangle (or the swept disc) at its guessed place; negative inside.</summary>
    public float DistanceAt(Vector2 point, float dt)
    {
        if (Pivot is { } pivot) return Vector2.Distance(point, pivot) - SweepRadius;
        if (Segment is { } seg)
        {
            var ab = seg.b - seg.a;
            float u = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(point - seg.a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(point, seg.a + ab * u) - MathF.Max(Half.X, Half.Y);
        }
        var c = CentreAt(dt);
        var d = point - c;
        float cos = MathF.Cos(Yaw), sin = MathF.Sin(Yaw);
        var local = new Vector2(cos * d.X + sin * d.Y, -sin * d.X + cos * d.Y);
        var q = Vector2.Abs(local) - Half;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
