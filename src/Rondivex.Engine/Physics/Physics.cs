using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// The physics world of the running app. Its settings belong to the app, not to a scene: gravity set
/// by one scene stays in force after other scenes are loaded, until the app restarts.
/// </summary>
public static class Physics
{
    static PhysicsWorld World => PhysicsWorld.For(Runtime.Current);

    /// <summary>World gravity in units per second squared; (0, −9.81, 0) until set.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) World.Gravity = value;
            else Log.Warning($"Physics.Gravity ignores the invalid value {value}");
        }
    }

    /// <summary>
    /// Stops (or, with false, restores) contact between two colliders, also trigger reports between them.
    /// Stopping takes effect at once: a contact they have now is dropped and both bodies are woken, so a body
    /// resting on the other one starts to fall. The setting lasts as long as both colliders exist.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null)
        {
            Log.Warning("Physics.IgnoreCollision needs two colliders");
            return;
        }
        if (a == b) return;
        World.IgnoreCollision(a, b, ignore);
    }

    /// <summary>
    /// Makes room for <paramref name="pairs"/> more pairs of colliders set apart with <see cref="IgnoreCollision"/> at the
    /// same time, so that setting them while the game plays allocates nothing (one collider kept apart from many others).
    /// </summary>
    public static void ExpectIgnoredPairs(int pairs) => World.Filter.Reserve(pairs);

    public static bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && World.Filter.Ignores(a, b);

    /// <summary>
    /// The nearest solid collider along the ray within <paramref name="maxDistance"/>, as the world stood at
    /// the last physics step. Triggers are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        return World.Raycast(origin, Vector3.Normalize(direction), maxDistance, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out _, maxDistance);
}
