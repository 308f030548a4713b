using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// A touch between two colliders, as reported to the components of one side. A value, not an object: the
/// reports of every physics step would otherwise be garbage, and a receiver may still keep a copy.
/// </summary>
public readonly struct Contact
{
    public Contact(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>A world point where the two touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider toward the receiving one.</summary>
    public Vector3 Normal { get; }

    /// <summary>
    /// The receiving body's velocity minus the other's. For a contact that just began it is taken before
    /// the step that found it, so it tells the speed of impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; }
}
