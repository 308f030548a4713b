using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Holds a light object still until the ball comes near, then releases it with one push.</summary>
public sealed class AddForce : Pusher
{
    public Vector3 force;

    protected override string Verb => "push";

    protected override void Prepare(Rigidbody body)
    {
        body.Drag = 0.5f;
        body.IsKinematic = true;
    }

    protected override void Push(Rigidbody body)
    {
        body.IsKinematic = false;
        body.AddForce(force, ForceMode.Force);
    }
}
