namespace Rondivex.Engine;

/// <summary>
/// What a routine yields to wait for. Yielding <c>null</c> is the same as <see cref="NextFrame"/>;
/// yielding an <see cref="IAsyncOperation"/> waits for it to complete; yielding another enumerator runs it
/// as a nested routine; yielding a <see cref="Routine"/> waits for that routine to end.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of scaled game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Waits until the condition is true, testing it once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public readonly float Length = seconds;
        public readonly bool Real = real;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public readonly Func<bool> Condition = condition;
    }
}

/// <summary>An operation that completes later (a web request, a scene load); routines can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}
