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
    public static Wait Seconds(float seconds) => SecondsWait.Of(seconds, real: false);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => SecondsWait.Of(seconds, real: true);

    /// <summary>Waits until the condition is true, testing it once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public readonly float Length = seconds;
        public readonly bool Real = real;

        // A wait is read once, when the routine parks on it, and never changed, so one object serves every
        // routine that waits the same length: a blinking obstacle yielding each 0.2 s allocates nothing. The
        // cache is bounded, because some routines wait random lengths.
        const int CacheLimit = 512;
        static readonly Dictionary<(float, bool), SecondsWait> Cache = new();

        public static SecondsWait Of(float seconds, bool real)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((seconds, real), out var wait)) return wait;
                wait = new SecondsWait(seconds, real);
                if (Cache.Count < CacheLimit && !float.IsNaN(seconds)) Cache[(seconds, real)] = wait;
                return wait;
            }
        }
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
