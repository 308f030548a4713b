using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Carries a push and a twist for a piece's designer; nothing acts on them.</summary>
public sealed class AddForceAndTorque : Component
{
    public float distanceToPlayer = 7f;
    public Vector3 force;
    public Vector3 torque;
}
