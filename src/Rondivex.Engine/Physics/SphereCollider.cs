using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rondivex.Engine;

/// <summary>A sphere of <see cref="Radius"/> local units; under uneven scale the largest axis scale applies.</summary>
public sealed class SphereCollider : Collider
{
    [Limits(Above = 0, AtMost = 100000)]
    public float Radius = 0.5f;

    internal override Vector4 Dimensions => new(Radius, 0, 0, 0);

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new SphereShape(Positive(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
