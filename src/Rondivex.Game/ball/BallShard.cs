using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A shard of the broken ball: it is thrown out from the ball's centre and tumbles, then shrinks away and is
/// switched off, so no piece is left on the track where it could be taken for one of the harmless white objects.
/// </summary>
public sealed class BallShard : Component
{
    /// <summary>Speed it is thrown out at, away from its template's centre, and its tumble in degrees a second.</summary>
    public float burst = 2.5f;
    public float tumble = 540f;

    /// <summary>Seconds of game time before it starts shrinking, and how long the shrinking takes.</summary>
    public float after = 0.55f;
    public float over = 0.6f;

    Vector3 size;
    float age;

    protected override void OnStart()
    {
        size = Transform.LocalScale;
        var body = GetComponent<Rigidbody>();
        var from = Object.Parent?.Transform.Position ?? Transform.Position;
        var away = Transform.Position - from;
        if (body == null || away.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(away);
        body.AddForce(dir * burst + Vector3.UnitY * (burst * 0.5f), ForceMode.VelocityChange);
        body.AngularVelocity += Vector3.Cross(Vector3.UnitY, dir) * (tumble * MathF.PI / 180f);
    }

    protected override void OnUpdate()
    {
        age += Time.Delta;
        if (age < after) return;
        float t = Math.Clamp((age - after) / Math.Max(1e-3f, over), 0f, 1f);
        Transform.LocalScale = size * (1f - t * t);
        if (t >= 1f) Object.SetActive(false);
    }
}
