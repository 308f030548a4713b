/*
 * Lightens the body at start, then tests the ball's z distance each frame until it fires and
 * disables itself, so the twist comes once.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Gives a light object one twist when the ball comes near.</summary>
public sealed class AddTorque : Component
{
    public float distanceToPlayer = 7f;
    public Vector3 torque;
    Rigidbody? rb;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        if (rb == null) { Log.Warning($"AddTorque on {Object.Path}: no Rigidbody to twist"); return; }
        rb.Mass = 0.01f;
    }

    protected override void OnUpdate()
    {
        var ball = PlayerController.instance;
        if (ball == null || ball.IsDestroyed) return;
        // Strict: a gap of exactly 7 waits and 6.9 fires, as does the negative gap of a ball
        // already past.
        if (distanceToPlayer > Transform.Position.Z - ball.Transform.Position.Z)
        {
            Enabled = false;
            rb?.AddTorque(torque, ForceMode.Force);
        }
    }
}
