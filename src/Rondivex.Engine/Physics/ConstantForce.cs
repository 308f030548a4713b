using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Pushes the rigid body on its object with the same force and torque at every physics step while it is
/// enabled (continuous-force mode). <see cref="RelativeForce"/> and <see cref="RelativeTorque"/> are in the
/// object's own axes. Without a rigid body on the object it does nothing.
/// </summary>
public sealed class ConstantForce : Component
{
    public Vector3 Force;
    public Vector3 RelativeForce;
    public Vector3 Torque;
    public Vector3 RelativeTorque;

    Rigidbody? body;
    bool warned;

    protected internal override void OnPhysicsStep()
    {
        if (body == null || body.IsDestroyed) body = GetComponent<Rigidbody>();
        if (body == null)
        {
            if (!warned) Log.Warning($"{this}: there is no Rigidbody on '{Object.Path}' to push");
            warned = true;
            return;
        }
        if (Force != Vector3.Zero) body.AddForce(Force);
        if (RelativeForce != Vector3.Zero) body.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero) body.AddTorque(Torque);
        if (RelativeTorque != Vector3.Zero) body.AddRelativeTorque(RelativeTorque);
    }
}
