using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rondivex.Engine;

/// <summary>
/// A capsule along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z). <see cref="Height"/> is
/// the whole length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Limits(Above = 0, AtMost = 100000)]
    public float Radius = 0.5f;
    [Limits(Above = 0, AtMost = 100000)]
    public float Height = 2f;
    public int Direction = 1;

    internal override Vector4 Dimensions => new(Radius, Height, Direction, 0);

    internal override Quaternion AxisRotation => ColliderAxis.Rotation(Direction);

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var (along, across) = ColliderAxis.Split(scale, Direction);
        float r = Positive(Radius * across);
        float length = MathF.Max(0f, Height * along - 2f * r);
        return length < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
    }
}
