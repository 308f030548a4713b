using System.Collections;

namespace Rondivex.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WakeTime;
    internal long WakeFrame;
    internal IAsyncOperation? Operation;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }

    /// <summary>The method name the routine was started by, if it was started by name.</summary>
    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    internal enum WaitKind { NextFrame, EndOfFrame, GameTime, RealTime, Operation, Condition, Routine }
}

/// <summary>
/// Runs routines. Each yield parks the routine until its wait ends; parked routines are resumed in the
/// frame phase their wait belongs to. A routine ends when it finishes, is stopped, or when its owner's
/// object is deactivated or destroyed; a disabled component's routines go on.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        runtime.EnsureMainThread("starting a routine");
        var routine = new Routine(owner, name);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            Log.Error($"{owner}: routine {name ?? body.GetType().Name} not started, because the object is inactive");
            routine.IsRunning = false;
            return routine;
        }
        routine.Stack.Push(body);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Name == name) r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Ends the routines of every component on <paramref name="obj"/> (deactivation, destruction).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running)
            if (r.Owner.Object == obj) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait of the per-frame kinds has ended; only those under <paramref name="only"/> when given.</summary>
    internal void ResumeFrame(SceneObject? only = null) => Resume(endOfFrame: false, only);

    internal void ResumeEndOfFrame(SceneObject? only = null) => Resume(endOfFrame: true, only);

    /// <summary>Moves the real-time waits of routines not under <paramref name="except"/> later by <paramref name="seconds"/>: time the game did not see.</summary>
    internal void DelayRealTimeWaits(double seconds, SceneObject? except)
    {
        foreach (var r in running)
            if (r.Kind == Routine.WaitKind.RealTime && (except == null || !r.Owner.Object.IsUnder(except))) r.WakeTime += seconds;
    }

    void Resume(bool endOfFrame, SceneObject? only)
    {
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var r in scratch)
        {
            if (!r.IsRunning) continue;
            if (!r.Owner.Object.ActiveInHierarchy || r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
            if (only != null && !r.Owner.Object.IsUnder(only)) continue;
            if (Ready(r, endOfFrame)) Advance(r);
        }
        running.RemoveAll(r => !r.IsRunning);
    }

    bool AnyWaitsForEndOfFrame()
    {
        foreach (var r in running)
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame) return true;
        return false;
    }

    bool Ready(Routine r, bool endOfFrame)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.EndOfFrame: return endOfFrame && runtime.FrameCount >= r.WakeFrame;
            case Routine.WaitKind.NextFrame: return !endOfFrame && runtime.FrameCount >= r.WakeFrame;
            // A wait of 0 (or less) started during a frame still ends in a later frame, never in the one that started it.
            case Routine.WaitKind.GameTime: return !endOfFrame && runtime.FrameCount >= r.WakeFrame && runtime.GameTime >= r.WakeTime;
            case Routine.WaitKind.RealTime: return !endOfFrame && runtime.FrameCount >= r.WakeFrame && runtime.RealTime >= r.WakeTime;
            case Routine.WaitKind.Operation: return !endOfFrame && r.Operation!.IsDone;
            case Routine.WaitKind.Condition: return !endOfFrame && SafeCondition(r);
            case Routine.WaitKind.Routine: return !endOfFrame && !r.Awaited!.IsRunning;
            default: return false;
        }
    }

    static bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            Log.Error($"{r.Owner}: routine wait condition failed: {e}");
            r.IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the routine until its next wait or its end.</summary>
    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"{r.Owner}: routine {r.Name ?? top.GetType().Name} failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue; // the enclosing routine goes on at once, as after any finished nested routine
            }
            if (Park(r, top.Current)) return;
        }
    }

    /// <summary>Records the wait; false when the yielded value is a nested routine that must run now.</summary>
    bool Park(Routine r, object? wait)
    {
        switch (wait)
        {
            case null:
            case Wait.NextFrameWait:
                r.Kind = Routine.WaitKind.NextFrame;
                r.WakeFrame = runtime.FrameCount + 1;
                return true;
            case Wait.EndOfFrameWait:
                r.Kind = Routine.WaitKind.EndOfFrame;
                r.WakeFrame = runtime.FrameCount;
                return true;
            case Wait.SecondsWait s:
                r.Kind = s.Real ? Routine.WaitKind.RealTime : Routine.WaitKind.GameTime;
                r.WakeTime = (s.Real ? runtime.RealTime : runtime.GameTime) + s.Length;
                r.WakeFrame = runtime.FrameCount + 1;
                return true;
            case Wait.UntilWait u:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = u.Condition;
                return true;
            case IAsyncOperation op:
                r.Kind = Routine.WaitKind.Operation;
                r.Operation = op;
                return true;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                // Any other value is treated as a one-frame wait.
                r.Kind = Routine.WaitKind.NextFrame;
                r.WakeFrame = runtime.FrameCount + 1;
                return true;
        }
    }
}
