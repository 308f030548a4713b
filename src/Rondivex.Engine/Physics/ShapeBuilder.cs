using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

/// <summary>Builds a collider's shape in the frame of the body that carries it.</summary>
internal static class ShapeBuilder
{
    /// <summary>
    /// What the shape depends on: its dimensions, its scale, and where it sits in the frame of
    /// <paramref name="frame"/> (the body's object, the collider's own object or an ancestor). The pose is
    /// composed from local values down the parent chain, so a moving body does not see it change.
    /// </summary>
    public static ColliderShapeKey Key(Collider c, SceneObject frame)
    {
        var scale = frame.Transform.LossyScale;
        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        if (c.Object != frame) Descend(c.Object, frame, ref offset, ref turn, ref scale);
        offset += Vector3.Transform(c.Center * scale, turn);
        turn = Quaternion.Normalize(turn * c.AxisRotation);
        return new ColliderShapeKey(c.Dimensions, c.Center, scale, offset, turn);
    }

    /// <summary>Composes the local poses from just below <paramref name="frame"/> down to <paramref name="obj"/>.</summary>
    static void Descend(SceneObject obj, SceneObject frame, ref Vector3 offset, ref Quaternion turn, ref Vector3 scale)
    {
        if (obj.Parent != null && obj.Parent != frame) Descend(obj.Parent, frame, ref offset, ref turn, ref scale);
        var t = obj.Transform;
        offset += Vector3.Transform(t.LocalPosition * scale, turn);
        turn = Quaternion.Normalize(turn * t.LocalRotation);
        scale *= t.LocalScale;
    }

    public static RigidBodyShape Build(Collider c, in ColliderShapeKey key)
    {
        var shape = c.BuildShape(key.Scale);
        bool moved = key.Offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(MathF.Abs(key.Turn.W) - 1f) > 1e-7f;
        if (!moved && !turned) return shape;
        var rotation = JMatrix.CreateFromQuaternion(key.Turn.J());
        return new TransformedShape(shape, key.Offset.J(), rotation);
    }
}
