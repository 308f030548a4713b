/*
 * Changes ignored pairs and casts rays directly on the library's world, with shapeOwners turning a
 * library shape back into its collider. Both work on the shapes and poses the bodies hold now, so
 * a transform moved since the last step is not seen.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rondivex.Engine;

// Queries and pair settings asked by components between steps.
internal sealed partial class PhysicsWorld
{
    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        Filter.Set(a, b, ignore);
        if (!ignore) return;
        // A contact the pair has now would go on holding the bodies apart: drop it and wake both.
        if (a.Shape != null && b.Shape != null)
        {
            ulong ia = a.Shape.ShapeId, ib = b.Shape.ShapeId;
            // The lookup depends on the order of the two ids, so both are tried: for shapes 7 and
            // 3, first (3, 7), then (7, 3).
            if (world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter) || world.GetArbiter(Math.Max(ia, ib), Math.Min(ia, ib), out arbiter))
                world.Remove(arbiter);
        }
        a.Link?.Body?.SetActivationState(true);
        b.Link?.Body?.SetActivationState(true);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (world.IsDisposed) return false;
        bool found = world.DynamicTree.RayCast(origin.J(), direction.J(), maxDistance,
            proxy => proxy is RigidBodyShape s && shapeOwners.ContainsKey(s.ShapeId), null,
            out var proxyHit, out var normal, out var lambda);
        if (!found || proxyHit is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, origin + direction * lambda, normal.N(), lambda);
        return true;
    }
}
