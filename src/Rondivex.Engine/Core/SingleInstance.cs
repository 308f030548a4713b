namespace Rondivex.Engine;

/// <summary>
/// The one-per-run objects (ads, reminders, crash reports): the first one created is kept across scene loads
/// and every later copy, as a scene brings it again, removes its own object.
/// </summary>
public static class SingleInstance
{
    /// <summary>True when <paramref name="candidate"/> is now the instance; false when one lives already and the candidate's object goes.</summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance != null && !instance.IsDestroyed && !ReferenceEquals(instance, candidate))
        {
            SceneObject.Destroy(candidate.Object);
            return false;
        }
        instance = candidate;
        SceneObject.KeepAcrossLoads(candidate.Object);
        return true;
    }
}
