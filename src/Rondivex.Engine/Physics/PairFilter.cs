using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

/// <summary>
/// Pairs of colliders that must not touch. The simulation asks for every pair of shapes it found
/// touching; pairs in the set get no contact. The set of shape numbers is rebuilt from the collider
/// pairs whenever shapes or pairs change, so the question costs one lookup.
/// </summary>
internal sealed class PairFilter : INarrowPhaseFilter
{
    readonly HashSet<(int, int)> colliderPairs = new();
    readonly Dictionary<int, Collider> members = new();
    readonly HashSet<(ulong, ulong)> shapePairs = new();
    bool stale;

    public int Count => colliderPairs.Count;

    static (int, int) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
    static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    /// <summary>Room for <paramref name="pairs"/> more pairs set apart at once, so that setting them in play makes nothing new.</summary>
    public void Reserve(int pairs)
    {
        if (pairs <= 0) return;
        colliderPairs.EnsureCapacity(colliderPairs.Count + pairs);
        shapePairs.EnsureCapacity(shapePairs.Count + pairs);
        // Each new pair brings at most one collider not seen before when they share one (the usual case), two at most.
        members.EnsureCapacity(members.Count + pairs + 1);
    }

    public bool Ignores(Collider a, Collider b) => colliderPairs.Count > 0 && colliderPairs.Contains(Key(a, b));

    public void Set(Collider a, Collider b, bool ignore)
    {
        var key = Key(a, b);
        if (ignore)
        {
            if (!colliderPairs.Add(key)) return;
            members[a.Id] = a;
            members[b.Id] = b;
        }
        else if (!colliderPairs.Remove(key)) return;
        stale = true;
    }

    /// <summary>Drops every pair of a collider that is gone for good.</summary>
    public void Forget(Collider c)
    {
        if (!members.Remove(c.Id)) return;
        colliderPairs.RemoveWhere(p => p.Item1 == c.Id || p.Item2 == c.Id);
        stale = true;
    }

    /// <summary>A shape of a collider in some pair was built or dropped.</summary>
    public void ShapeChanged(Collider c)
    {
        if (members.ContainsKey(c.Id)) stale = true;
    }

    public void Refresh()
    {
        if (!stale) return;
        stale = false;
        shapePairs.Clear();
        foreach (var (a, b) in colliderPairs)
        {
            if (members[a].Shape is { } sa && members[b].Shape is { } sb)
                shapePairs.Add(Key(sa.ShapeId, sb.ShapeId));
        }
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        shapePairs.Count == 0 || !shapePairs.Contains(Key(shapeA.ShapeId, shapeB.ShapeId));
}
