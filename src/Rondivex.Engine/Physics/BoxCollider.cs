/*
 * Scales the box per axis and supplies the size that, through the shape key, triggers a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rondivex.Engine;

/// <summary>A box of <see cref="Size"/> local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Limits(Above = 0, AtMost = 100000)]
    public Vector3 Size = Vector3.One;

    internal override Vector4 Dimensions => new(Size, 0);

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        // A mirrored scale of -2 counts as 2; a zero side becomes 0.0001.
        var s = Size * Vector3.Abs(scale);
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
