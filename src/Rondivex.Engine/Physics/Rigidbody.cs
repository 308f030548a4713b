using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Makes its object a simulated body. The body carries every solid collider on its object and on
/// descendants that have no rigid body of their own. Fields are read at every physics step, so changing
/// them from code or content takes effect at the next step.
/// <para>
/// Dynamic bodies move by gravity, forces and contacts, and their pose is written back to the transform
/// after each step; setting the transform of a dynamic body moves it there at once (a teleport).
/// Kinematic bodies go where they are told: by <see cref="MovePosition"/> / <see cref="MoveRotation"/>, or by
/// their transform being changed (tweens, a moving parent). Either way they travel there over the next step
/// with the matching velocity, so they push dynamic bodies instead of sinking into them.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Kilograms; at least 1e-6.</summary>
    [Limits(Above = 0, AtMost = 1e9)]
    public float Mass = 1f;

    /// <summary>Linear drag per second: without other forces the speed falls as e^(−Drag × t).</summary>
    [Limits(AtLeast = 0)]
    public float Drag;

    /// <summary>Angular drag per second, like <see cref="Drag"/> for turning.</summary>
    [Limits(AtLeast = 0)]
    public float AngularDrag = 0.05f;

    public bool UseGravity = true;
    public bool IsKinematic;
    public CollisionDetectionMode CollisionDetection = CollisionDetectionMode.Discrete;
    public RigidbodyConstraints Constraints = RigidbodyConstraints.None;

    internal PhysicsWorld? World;
    internal BodyLink? Link;

    /// <summary>The link and body kept while the rigid body is switched off.</summary>
    internal BodyLink? Parked;

    // Forces gathered since the last step, by kind; turned into velocity changes when the step starts.
    internal Vector3 AccForce, AccAcceleration, AccImpulse, AccVelocityChange;
    internal Vector3 AccTorque, AccAngularAcceleration, AccAngularImpulse, AccAngularVelocityChange;
    internal Vector3? MoveTarget;
    internal Quaternion? TurnTarget;

    // Velocity kept while the body is not in the world yet (before its first step, or while inactive).
    Vector3 velocity, angularVelocity;

    /// <summary>World velocity in units per second. A kinematic body's velocity is set by its moves; writing it has no effect.</summary>
    public Vector3 Velocity
    {
        get => Link?.Body is { } b ? b.Velocity.N() : velocity;
        set
        {
            if (Link?.Body is { } b)
            {
                b.Velocity = value.J();
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Link?.Body is { } b ? b.AngularVelocity.N() : angularVelocity;
        set
        {
            if (Link?.Body is { } b)
            {
                b.AngularVelocity = value.J();
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else angularVelocity = value;
        }
    }

    /// <summary>The body's world position as of the last step (the transform's before the first one). Setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get => Link?.Body is { } b ? b.Position.N() : Transform.Position;
        set
        {
            Transform.Position = value;
            Link?.Teleport();
        }
    }

    /// <summary>The body's world rotation as of the last step. Setting it teleports the body and its object.</summary>
    public Quaternion Rotation
    {
        get => Link?.Body is { } b ? Quaternion.Normalize(b.Orientation.N()) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Link?.Teleport();
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Link?.Body is { } b && !b.IsActive;

    public void WakeUp() => Link?.Body?.SetActivationState(true);

    /// <summary>
    /// Adds a force to act over the next physics step (<see cref="ForceMode.Force"/>: the velocity changes by
    /// force × step ÷ mass). Forces added during a physics-step call act in that same step; forces added from
    /// a frame call act in the next step. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force, nameof(AddForce))) return;
        switch (mode)
        {
            case ForceMode.Force: AccForce += force; break;
            case ForceMode.Acceleration: AccAcceleration += force; break;
            case ForceMode.Impulse: AccImpulse += force; break;
            default: AccVelocityChange += force; break;
        }
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world axes) to act over the next physics step; modes as for <see cref="AddForce"/>, with the inertia in place of the mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(torque, nameof(AddTorque))) return;
        switch (mode)
        {
            case ForceMode.Force: AccTorque += torque; break;
            case ForceMode.Acceleration: AccAngularAcceleration += torque; break;
            case ForceMode.Impulse: AccAngularImpulse += torque; break;
            default: AccAngularVelocityChange += torque; break;
        }
    }

    /// <summary>Adds a torque given in the object's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step. A kinematic body is carried
    /// there and pushes what is in the way; a dynamic body is driven there too but is held up by what it cannot
    /// push, and afterwards keeps only the velocity that step's contacts, forces and gravity gave it.
    /// The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Valid(position, nameof(MovePosition))) MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W) && rotation.LengthSquared() > 1e-12f)
            TurnTarget = Quaternion.Normalize(rotation);
        else Log.Warning($"{this}: MoveRotation ignores the invalid rotation {rotation}");
    }

    /// <summary>The velocity the body had when it left the world; handed to it again when it returns.</summary>
    /// <summary>Keeps velocities that no library body holds any more (the world has ended).</summary>
    internal void KeepVelocities(Vector3 linear, Vector3 angular) => (velocity, angularVelocity) = (linear, angular);

    internal (Vector3 linear, Vector3 angular) TakeStoredVelocity()
    {
        var v = (velocity, angularVelocity);
        velocity = angularVelocity = Vector3.Zero;
        return v;
    }

    internal void ClearForces()
    {
        AccForce = AccAcceleration = AccImpulse = AccVelocityChange = Vector3.Zero;
        AccTorque = AccAngularAcceleration = AccAngularImpulse = AccAngularVelocityChange = Vector3.Zero;
    }

    internal bool HasForces =>
        AccForce != Vector3.Zero || AccAcceleration != Vector3.Zero || AccImpulse != Vector3.Zero || AccVelocityChange != Vector3.Zero ||
        AccTorque != Vector3.Zero || AccAngularAcceleration != Vector3.Zero || AccAngularImpulse != Vector3.Zero || AccAngularVelocityChange != Vector3.Zero;

    bool Valid(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"{this}: {what} ignores the invalid vector {v}");
        return false;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime.Current).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Forget(this);
}
