/*
 * Builds a cylinder from radius and height under the object's scale; the shape itself stands along
 * y, and AxisRotation turns it onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rondivex.Engine;

/// <summary>A cylinder along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z), <see cref="Height"/> long.</summary>
public sealed class CylinderCollider : Collider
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
        // With Direction 1, scale (2, 3, 4) turns the default height 2 into 6 and radius 0.5 into
        // 2.
        var (along, across) = ColliderAxis.Split(scale, Direction);
        return new CylinderShape(Positive(Height * along), Positive(Radius * across));
    }
}
