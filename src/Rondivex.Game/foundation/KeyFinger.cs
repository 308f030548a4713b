using System.Numerics;

namespace Rondivex.Game;

/// <summary>
/// The virtual finger of the arrow keys and the stick. A finger starting a drag speeds up, so the finger held by
/// the keys does too: its speed grows steadily with how long it has been pushing, up to the full pace after
/// <see cref="RampSeconds"/>, instead of jumping there; let go, it comes to rest within
/// <see cref="StopSeconds"/>; pushed the other way, it passes through rest and speeds up again. Each controller
/// keeps its own, stepped once per physics step.
/// </summary>
public sealed class KeyFinger(float rampSeconds)
{
    /// <summary>Seconds from standstill to full speed.</summary>
    public float RampSeconds { get; } = Math.Max(1e-3f, rampSeconds);

    /// <summary>Seconds from full speed back to rest once the keys let go: a finger stops sooner than it starts.</summary>
    public const float StopSeconds = 0.1f;

    // How far along the ramp the finger is (0 at rest, 1 at full speed), and the way it moves.
    float ramp;
    Vector2 heading;

    /// <summary>The finger's speed as a share of full speed on each axis (x right, y forward).</summary>
    public Vector2 Velocity => heading * ramp;

    /// <summary>
    /// Moves the finger on for <paramref name="seconds"/> as <paramref name="steer"/> (the keys and the stick, no
    /// longer than 1) asks, and returns how far its point moved on the ground at <paramref name="groundSpeed"/> units a second.
    /// </summary>
    public Vector3 Step(Vector2 steer, float seconds, float groundSpeed)
    {
        if (seconds <= 0f) return Vector3.Zero;
        var before = Velocity;
        if (steer == Vector2.Zero) ramp = Math.Max(0f, ramp - seconds / StopSeconds);
        else
        {
            // Turning back passes through rest, as a finger reversing its drag does; a gentler turn keeps the pace.
            if (Vector2.Dot(steer, heading) < 0f) ramp = 0f;
            heading = steer;
            ramp = Math.Min(1f, ramp + seconds / RampSeconds);
        }
        if (ramp < 1e-4f)
        {
            ramp = 0f;
            heading = Vector2.Zero;
        }
        // The ground covered at the mean of the two speeds.
        var mean = (before + Velocity) * 0.5f;
        return new Vector3(mean.X, 0f, mean.Y) * (groundSpeed * seconds);
    }
}
