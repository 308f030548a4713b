using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A stored achievement counter with threshold T: below T it counts up, at T it fires its achievement
/// and becomes T + 1, above T it stays as it is. The achievement therefore unlocks on the (T + 1)-th event.
/// </summary>
public static class SaturatingCounter
{
    /// <summary>Counts one event on <paramref name="key"/>; true when this event reached the threshold.</summary>
    public static bool Advance(IntKey key, int threshold)
    {
        int v = key.Get();
        if (v < threshold)
        {
            key.Set(v + 1);
            return false;
        }
        if (v == threshold)
        {
            key.Set(threshold + 1);
            return true;
        }
        return false;
    }
}
