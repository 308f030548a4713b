namespace Rondivex.Engine;

/// <summary>
/// The runtime's clock: frames counted, real and game time, the time scale, and game time banked for
/// fixed physics steps. The host tells it how long each frame took; nothing here reads a real clock, so a
/// headless run on a virtual clock steps exactly like a window.
/// </summary>
public sealed class GameClock
{
    double physicsBacklog;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0 or an overlay has the app).</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float RealFrameDelta { get; private set; }

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float PhysicsStep { get; set; } = 0.02f;
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the components' physics calls and the world's step run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Longest stretch of time one frame may account for; longer frames are cut so physics cannot fall behind for ever.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    /// <summary>Physics steps per frame at most, so a slow frame cannot make the next one slower still.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>A new frame that took <paramref name="realDelta"/> seconds: counted, its real time added.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        RealFrameDelta = realDelta;
        RealTime += realDelta;
    }

    /// <summary>The game's share of the frame: capped, scaled, added to game time.</summary>
    internal void AdvanceGameTime()
    {
        float d = Math.Min(RealFrameDelta, MaxFrameDelta);
        FrameDelta = d * TimeScale;
        GameTime += FrameDelta;
    }

    /// <summary>A frame in which the game's time stands still (an overlay has the app).</summary>
    internal void HoldGameTime() => FrameDelta = 0f;

    /// <summary>This frame's game time joins the time physics has still to step.</summary>
    internal void BankPhysicsTime() => physicsBacklog += FrameDelta;

    /// <summary>
    /// Whether another fixed step is due after <paramref name="stepsTaken"/> in this frame; takes its time from the
    /// backlog. A frame that already took the most steps drops the rest of the backlog.
    /// </summary>
    internal bool TakePhysicsStep(int stepsTaken)
    {
        if (!(physicsBacklog >= PhysicsStep - 1e-7 && PhysicsStep > 0)) return false;
        if (stepsTaken == MaxPhysicsStepsPerFrame)
        {
            physicsBacklog = 0;
            return false;
        }
        physicsBacklog -= PhysicsStep;
        return true;
    }

    /// <summary>The clock's whole state: a recorded attempt starts from it, so its frames step exactly as they did.</summary>
    public ClockState State
    {
        get => new(FrameCount, GameTime, RealTime, physicsBacklog, TimeScale);
        set
        {
            FrameCount = value.Frame;
            GameTime = value.GameTime;
            RealTime = value.RealTime;
            physicsBacklog = value.PhysicsBacklog;
            TimeScale = value.TimeScale;
        }
    }
}

/// <summary>Frame count, game and real time, physics time not yet stepped, and the time scale.</summary>
public readonly record struct ClockState(long Frame, double GameTime, double RealTime, double PhysicsBacklog, float TimeScale);
