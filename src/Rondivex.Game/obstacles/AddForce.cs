/*
 * Holds the body kinematic from the start and compares z positions each frame until the ball is in
 * range, then disables itself so the push comes once.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Holds a light object still until the ball comes near, then releases it with one push.</summary>
public sealed class AddForce : Component
{
    public float distanceToPlayer = 7f;
    public Vector3 force;
    Rigidbody? rb;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        if (rb == null) { Log.Warning($"AddForce on {Object.Path}: no Rigidbody to push"); return; }
        rb.Mass = 0.01f;
        rb.Drag = 0.5f;
        rb.IsKinematic = true;
    }

    protected override void OnUpdate()
    {
        var ball = PlayerController.instance;
        if (ball == null || ball.IsDestroyed) return;
        // Only z counts, with its sign: at 7, an object at z 20 fires once the ball passes z 13.
        if (distanceToPlayer > Transform.Position.Z - ball.Transform.Position.Z)
        {
            Enabled = false;
            if (rb == null) return;
            // Comes before the push, since forces do not move a kinematic body.
            rb.IsKinematic = false;
            rb.AddForce(force, ForceMode.Force);
        }
    }
}
