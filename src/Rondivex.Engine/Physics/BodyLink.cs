using System.Numerics;
using Jitter2.Dynamics;

namespace Rondivex.Engine;

/// <summary>
/// One physics-library body and the scene object it stands for: either a <see cref="Engine.Rigidbody"/>'s
/// object, or the object of colliders that have no rigid body (a fixed obstacle). The body is created at
/// the first physics step after the link, so objects placed in the frame they were created start where
/// they were put.
/// </summary>
internal sealed class BodyLink(SceneObject obj, Rigidbody? rigidbody)
{
    public readonly SceneObject Object = obj;
    public readonly Rigidbody? Rigidbody = rigidbody;
    public readonly List<Collider> Colliders = new();
    public RigidBody? Body;

    /// <summary>A parked body taken back: set up again at the next step as if it were new.</summary>
    public bool Returning;

    /// <summary>Transform version after the last step; a different one means the object was moved from outside.</summary>
    public int RecordedVersion;
    public bool TeleportRequested;

    /// <summary>A non-dynamic body given a velocity to reach its target this step; it is stopped at the next step unless moved again.</summary>
    public bool Driven;

    /// <summary>A move requested by MovePosition/MoveRotation this step, whose result is written back to the transform.</summary>
    public bool MovedByCall;

    /// <summary>Velocity given to a dynamic body for a MovePosition, taken off again after the step.</summary>
    public Vector3 MoveVelocity, MoveAngularVelocity;

    /// <summary>Velocity going into the last step: the speed of impact for contacts that began in it.</summary>
    public Vector3 VelocityBefore;

    public bool MassDirty = true;
    public float AppliedMass = float.NaN;
    public (float drag, float angular, float step) AppliedDamping = (float.NaN, float.NaN, float.NaN);
    public Collider? MaterialSource;
    public (float friction, float bounce) AppliedMaterial = (float.NaN, float.NaN);

    int hookComponentCount = -1;
    ContactHook hooks;

    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;

    /// <summary>Which contact and trigger calls the object's components take, refreshed when its component count changes.</summary>
    public ContactHook Hooks
    {
        get
        {
            if (hookComponentCount != Object.Components.Count)
            {
                hooks = ContactHooks.OfObject(Object);
                hookComponentCount = Object.Components.Count;
            }
            return hooks;
        }
    }

    public void Teleport() => TeleportRequested = true;

    public int SolidCount
    {
        get
        {
            int n = 0;
            foreach (var c in Colliders) if (c.Shape != null) n++;
            return n;
        }
    }
}
