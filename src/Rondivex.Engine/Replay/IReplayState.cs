namespace Rondivex.Engine;

/// <summary>
/// A component that outlives scene loads (a service) and whose state an attempt depends on. A recording keeps
/// that state as it was when the attempt began; a replay, which starts from a fresh run, puts it back.
/// </summary>
public interface IReplayState
{
    /// <summary>The name the state is kept under.</summary>
    string ReplayKey { get; }

    string SaveReplayState();

    /// <summary>Called in a replay right after the attempt's scene is created, before its first frame.</summary>
    void LoadReplayState(string state);
}
