using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// An obstacle behaviour that waits for the camera or the ball: every frame while it is enabled it runs the
/// <see cref="ProximityStart"/> test with its own distances, and when the test passes it disables itself (which
/// ends only the test: what it starts runs on) and calls <see cref="Approached"/> once. A behaviour says which
/// of its fields are its distances by overriding <see cref="CameraDistance"/> and <see cref="BallDistance"/>.
/// </summary>
public abstract class StartsOnApproach : Component
{
    /// <summary>The distance to the main camera that starts it; <see cref="ProximityStart.Off"/> (the default) for none.</summary>
    protected virtual float CameraDistance => ProximityStart.Off;

    /// <summary>The distance to the ball that starts it; <see cref="ProximityStart.Off"/> (the default) for none.</summary>
    protected virtual float BallDistance => ProximityStart.Off;

    /// <summary>True for a behaviour that tests nothing, not even the camera, while the scene has no ball.</summary>
    protected virtual bool WaitsForBall => false;

    protected sealed override void OnUpdate()
    {
        if (WaitsForBall && !ProximityStart.BallPresent) return;
        if (!ProximityStart.Reached(this, CameraDistance, BallDistance)) return;
        Enabled = false;
        Approached();
    }

    /// <summary>The camera or the ball has come near: start what the behaviour does. The component is disabled already.</summary>
    protected abstract void Approached();
}
