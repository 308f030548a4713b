using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rondivex.Engine;

/// <summary>
/// Base of the collider shapes. A solid collider becomes part of the physics body of the nearest
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is a fixed obstacle of its own
/// object. A trigger reports overlaps and takes no part in contact response. Disabling the component (or
/// deactivating its object) takes it out of the world until it is enabled again.
/// Dimensions are in the object's local units and follow its scale; <see cref="Center"/> is in local units too.
/// </summary>
public abstract class Collider : Component
{
    static int lastId;

    public bool IsTrigger;

    /// <summary>Middle of the shape, in the object's local units.</summary>
    public Vector3 Center;

    /// <summary>Friction coefficient; a body takes the value of its first solid collider.</summary>
    public float Friction = 0.6f;

    /// <summary>Restitution from 0 (no bounce) to 1; a body takes the value of its first solid collider.</summary>
    public float Bounciness;

    /// <summary>Stable number for ordering pairs of colliders.</summary>
    internal readonly int Id = Interlocked.Increment(ref lastId);

    internal PhysicsWorld? World;
    internal bool Registered;
    internal BodyLink? Link;
    internal RigidBodyShape? Shape;
    internal ColliderShapeKey ShapeKey;
    // The shape last taken off a body, kept for the collider's return: switched back on unchanged, it needs no new one.
    internal RigidBodyShape? SpareShape;
    internal ColliderShapeKey SpareKey;
    // What the shape was last checked against: when none of it changed, the key (a walk up the transforms) is not worked out again.
    internal int ShapeCheckedVersion = -1;
    internal SceneObject? ShapeCheckedFrame;
    internal Quaternion ShapeCheckedAxis;
    internal RigidBodyShape? TriggerShape;
    internal ColliderShapeKey TriggerKey;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Link != null ? Link.Rigidbody : PhysicsWorld.FindOwnerRigidbody(this);

    /// <summary>The object whose components hear about this collider's contacts and triggers.</summary>
    internal SceneObject Receiver => AttachedRigidbody?.Object ?? Object;

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime.Current).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Forget(this);

    /// <summary>Size numbers of the shape before scaling, so that a change of them rebuilds it.</summary>
    internal abstract Vector4 Dimensions { get; }

    /// <summary>The shape at this scale, centred on the origin, with its long axis (if any) along local y.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Turn that puts local y onto the shape's long axis (capsules and cylinders).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>Everything a built shape depends on; a change rebuilds the shape.</summary>
internal readonly record struct ColliderShapeKey(Vector4 Dimensions, Vector3 Center, Vector3 Scale, Vector3 Offset, Quaternion Turn);

/// <summary>Picks one of three axes: 0 = x, 1 = y, 2 = z.</summary>
internal static class ColliderAxis
{
    public static Quaternion Rotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scale along the axis and the largest of the two across it.</summary>
    public static (float along, float across) Split(Vector3 scale, int direction)
    {
        var s = Vector3.Abs(scale);
        return direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }
}
