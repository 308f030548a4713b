using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Runs a task after a delay of scaled game time, on a routine of a given component: the task is dropped
/// when that component's object is deactivated or destroyed first (a scene reload does both).
/// </summary>
public sealed class Timer
{
    /// <summary>A task with no arguments and no result, bound to an object's method.</summary>
    public delegate void Task();

    /// <summary>The component the last task was scheduled on.</summary>
    public static Component? behaviour;

    public static void Schedule(Component _behaviour, float delay, Task task)
    {
        behaviour = _behaviour;
        _behaviour.StartRoutine(DoTask(task, delay));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of scaled time, then runs the task once. Even a delay of 0 runs it in a later frame.</summary>
    public static IEnumerator DoTask(Task task, float delay)
    {
        yield return Wait.Seconds(delay);
        task();
    }
}
