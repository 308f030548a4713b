using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// One running tween: a leg from where the object is when the leg begins to the requested end, repeated
/// by its loop type, with a wait of "delay" before the first leg and before each repetition.
/// <para>
/// Timing: a tween starts advancing with the frame after the one it was requested in, by the scaled frame
/// time; time left over when a wait or a leg ends carries into what follows, so legs and waits keep exact
/// lengths whatever the frame rate. While its object is inactive a tween stands still.
/// </para>
/// <para>
/// Calls: "onupdate" after each frame's change of a running leg (not while waiting); "oncomplete" at the end
/// of every leg (once for a tween without repetition, after it has ended, so the call may request the next
/// tween of the same kind). Each is a delegate of a typed request, or a call by name that reaches every component
/// of its target object, disabled ones too.
/// </para>
/// </summary>
public sealed class Tweener
{
    const double Epsilon = 1e-6;
    const int MaxLegsPerFrame = 64;

    readonly TweenRequest request;
    bool begun, waiting, forward = true;
    double delayLeft, elapsed, duration;
    Vector3 from, to;
    Quaternion startRotation, endRotation;
    Vector3 turnDegrees;
    bool warnedComplete, warnedUpdate;

    internal Tweener(TweenKind kind, SceneObject target, TweenRequest request, long createdFrame)
    {
        Kind = kind;
        Target = target;
        this.request = request;
        Reset(createdFrame);
    }

    /// <summary>Back to a tween just requested in frame <paramref name="createdFrame"/>: its leg is fixed anew when it begins.</summary>
    internal void Reset(long createdFrame)
    {
        CreatedFrame = createdFrame;
        IsRunning = true;
        begun = false;
        forward = true;
        elapsed = duration = 0;
        LegsDone = 0;
        warnedComplete = warnedUpdate = false;
        waiting = request.Delay > 0;
        delayLeft = request.Delay;
    }

    /// <summary>
    /// Runs this tween again from the start, from where its object is now, as the same request made again
    /// would (it ends the object's other tweens of its kind), without making a new tween: for a swing or a
    /// step repeated all through a level. Returns false, with a log line, when its object has left the world.
    /// </summary>
    public bool Restart()
    {
        if (!Target.InWorld || Target.IsDestroyed || Target.PendingDestroy)
        {
            Log.Warning($"{Kind} of '{Target.Path}': the object is not in the world; nothing is tweened");
            return false;
        }
        TweenSystem.For(Runtime.Current).Restart(this);
        return true;
    }

    /// <summary>In its system's list of tweens.</summary>
    internal bool Listed;

    public TweenKind Kind { get; }
    public SceneObject Target { get; }
    public TweenChannel Channel => Kind switch
    {
        TweenKind.RotateBy => TweenChannel.Rotation,
        TweenKind.ScaleTo => TweenChannel.Scale,
        _ => TweenChannel.Position,
    };

    public bool IsRunning { get; private set; } = true;

    /// <summary>Legs finished so far.</summary>
    public int LegsDone { get; private set; }

    /// <summary>Seconds one leg lasts; known once the first leg has begun (a "speed" sets it from the leg's length).</summary>
    public float Duration => (float)duration;

    internal long CreatedFrame { get; private set; }

    /// <summary>Ends the tween where it stands, without its completion call.</summary>
    public void Stop() => IsRunning = false;

    internal void Advance(double dt)
    {
        int legs = 0;
        while (IsRunning)
        {
            if (waiting)
            {
                if (delayLeft > dt + Epsilon)
                {
                    delayLeft -= dt;
                    return;
                }
                dt = Math.Max(0, dt - delayLeft);
                delayLeft = 0;
                waiting = false;
            }
            if (!begun) BeginFirstLeg();

            elapsed += dt;
            dt = 0;
            if (elapsed + Epsilon < duration)
            {
                Apply((float)(elapsed / duration));
                Call(request.UpdateMethod, request.UpdateTarget, request.OnUpdate, ref warnedUpdate);
                return;
            }

            double left = Math.Max(0, elapsed - duration);
            ApplyLegEnd();
            LegsDone++;
            Call(request.UpdateMethod, request.UpdateTarget, request.OnUpdate, ref warnedUpdate);
            if (request.Loop == LoopType.None)
            {
                IsRunning = false;
                Call(request.CompleteMethod, request.CompleteTarget, request.OnComplete, ref warnedComplete);
                return;
            }
            Call(request.CompleteMethod, request.CompleteTarget, request.OnComplete, ref warnedComplete);
            if (!IsRunning) return;

            if (request.Loop == LoopType.PingPong) forward = !forward;
            else ApplyStart();
            elapsed = 0;
            waiting = request.Delay > 0;
            delayLeft = request.Delay;
            dt = left;
            if (dt <= Epsilon || ++legs >= MaxLegsPerFrame) return;
        }
    }

    /// <summary>The leg's ends are fixed when it first begins, from where the object is then.</summary>
    void BeginFirstLeg()
    {
        begun = true;
        var t = Target.Transform;
        float distance;
        switch (Kind)
        {
            case TweenKind.MoveTo:
                from = request.IsLocal ? t.LocalPosition : t.Position;
                to = Override(request.Position ?? from);
                distance = Vector3.Distance(from, to);
                break;
            case TweenKind.MoveBy:
                from = t.Position;
                var by = new Vector3(request.X ?? 0, request.Y ?? 0, request.Z ?? 0);
                to = from + Vector3.Transform(by, t.Rotation);
                distance = by.Length();
                break;
            case TweenKind.RotateBy:
                startRotation = t.LocalRotation;
                turnDegrees = new Vector3(request.X ?? 0, request.Y ?? 0, request.Z ?? 0) * 360f;
                endRotation = Turned(Easing.End(request.Ease));
                distance = turnDegrees.Length();
                break;
            default:
                from = t.LocalScale;
                to = Override(request.Scale ?? from);
                distance = Vector3.Distance(from, to);
                break;
        }
        duration = request.Speed is { } speed ? distance / speed : request.Time;
    }

    Vector3 Override(Vector3 v) => new(request.X ?? v.X, request.Y ?? v.Y, request.Z ?? v.Z);

    Quaternion Turned(float fraction) =>
        fraction == 0f ? startRotation : Quaternion.Normalize(startRotation * MathUtil.Euler(turnDegrees * fraction));

    /// <summary>Puts the object at the eased fraction of this leg; backward legs are the forward leg played in reverse.</summary>
    void Apply(float fraction)
    {
        float eased = Easing.Evaluate(request.Ease, forward ? fraction : 1f - fraction);
        switch (Kind)
        {
            case TweenKind.RotateBy: Target.Transform.LocalRotation = Turned(eased); break;
            default: Set(from + (to - from) * eased); break;
        }
    }

    void ApplyLegEnd()
    {
        bool atEnd = forward && Easing.End(request.Ease) == 1f;
        if (Kind == TweenKind.RotateBy) Target.Transform.LocalRotation = atEnd ? endRotation : startRotation;
        else Set(atEnd ? to : from);
    }

    void ApplyStart()
    {
        if (Kind == TweenKind.RotateBy) Target.Transform.LocalRotation = startRotation;
        else Set(from);
    }

    void Set(Vector3 v)
    {
        var t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveTo when request.IsLocal: t.LocalPosition = v; break;
            case TweenKind.MoveTo or TweenKind.MoveBy: t.Position = v; break;
            default: t.LocalScale = v; break;
        }
    }

    void Call(string? method, SceneObject? receiver, Action? call, ref bool warned)
    {
        // A delegate on a component is called while the component lives, enabled or not; from the moment its object
        // is destroyed, it is not.
        if (call != null && !(call.Target is Component owner && (owner.IsDestroyed || owner.Object.IsDestroyed || owner.Object.PendingDestroy)))
        {
            try { call(); }
            catch (Exception e) { Log.Error($"{Kind} of '{Target.Path}': its callback failed: {e}"); }
        }
        if (method == null) return;
        var obj = receiver ?? Target;
        if (obj.IsDestroyed) return;
        if (MessageDispatcher.Send(obj, method, null, hasArgument: false) == 0 && !warned)
        {
            warned = true;
            Log.Warning($"{Kind} of '{Target.Path}': no component of '{obj.Path}' has a method '{method}' to call");
        }
    }
}
