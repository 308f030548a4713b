using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Gives a light object one twist when the ball comes near.</summary>
public sealed class AddTorque : Pusher
{
    public Vector3 torque;

    protected override string Verb => "twist";

    protected override void Push(Rigidbody body) => body.AddTorque(torque, ForceMode.Force);
}
