namespace Rondivex.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step: Δv = F × step ÷ mass.</summary>
    Force,

    /// <summary>An acceleration acting over the next step, whatever the mass: Δv = a × step.</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds: Δv = J ÷ mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass: Δv = v.</summary>
    VelocityChange,
}

/// <summary>Motions a rigid body is not allowed, along or about the world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a fast body's motion is swept so that it cannot pass through thin objects within one step.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}
