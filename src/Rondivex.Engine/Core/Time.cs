namespace Rondivex.Engine;

/// <summary>Clock values of the running frame, read through <see cref="Runtime.Current"/>.</summary>
public static class Time
{
    static Runtime R => Runtime.Current;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0); the physics step length inside physics steps.</summary>
    public static float Delta => R.InPhysicsStep ? R.PhysicsStep : R.FrameDelta;

    /// <summary>Real seconds of this frame, independent of the time scale.</summary>
    public static float RealDelta => R.RealFrameDelta;

    /// <summary>Scaled seconds since the app started.</summary>
    public static float Now => (float)R.GameTime;

    /// <summary>Real seconds since the app started.</summary>
    public static float RealNow => (float)R.RealTime;

    /// <summary>Multiplier of game time: 0 freezes scaled waits, physics steps and per-frame deltas.</summary>
    public static float Scale
    {
        get => R.TimeScale;
        set => R.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public static float PhysicsStep
    {
        get => R.PhysicsStep;
        set => R.PhysicsStep = value > 0 ? value : R.PhysicsStep;
    }

    /// <summary>Frames completed since the app started.</summary>
    public static long FrameCount => R.FrameCount;

    /// <summary>Frames per second the host aims for; -1 means as fast as the host can.</summary>
    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }
}
