/*
 * Turns the body a little each frame through the physics move call, until a contact clears the
 * flag that the frame step checks.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Spins its rigid body about its own y axis until anything but a floor touches it.</summary>
public sealed class RotateInfinity : Component
{
    public float speed = 100f;
    public Vector3 m_EulerAngleVelocity;
    public Rigidbody? rb;
    public bool isEnabled = true;

    protected override void OnStart()
    {
        // Speed is read only here; a later change to it does not alter the spin.
        m_EulerAngleVelocity = new Vector3(0f, speed, 0f);
        rb = GetComponent<Rigidbody>();
        if (rb == null) Log.Warning($"RotateInfinity on {Object.Path}: no Rigidbody; nothing spins");
    }

    protected override void OnUpdate()
    {
        if (!isEnabled || rb == null) return;
        // Scaled by frame time: speed 100 over 0.02 s gives a y angle of 2.
        var q = MathUtil.Euler(m_EulerAngleVelocity * Time.Delta);
        rb.MoveRotation(rb.Rotation * q);
    }

    public override void OnContactBegin(Contact c)
    {
        if (c.Object.Tag != "Plane") isEnabled = false;
    }
}
