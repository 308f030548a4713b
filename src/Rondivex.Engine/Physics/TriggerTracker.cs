using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

/// <summary>
/// Trigger volumes are kept out of the simulation, so they never push anything. After each step every
/// trigger's shape is tested against the solid shapes whose bounds it overlaps; comparing the overlapping
/// pairs with those of the step before gives entries, stays and exits. A pair is reported only when one of
/// the two colliders moves with a rigid body (kinematic ones count). Sleeping bodies are tested like any
/// other, so a body that comes to rest inside a volume stays inside.
/// Trigger volumes do not report each other.
/// </summary>
internal sealed class TriggerTracker
{
    sealed class Pair
    {
        public Collider Trigger = null!, Other = null!;
        public int Stamp;
    }

    // Room for a level's worth of overlapping pairs from the start (a hole with every part of a dozen things in it),
    // so none is made in play.
    const int Room = 256;
    readonly Dictionary<(int, int), Pair> pairs = new(Room);
    // Ended pairs wait here for the next overlap to begin, so entering and leaving allocates nothing.
    readonly Stack<Pair> spare = new(Room);
    readonly List<(int, int)> ended = new(Room);
    readonly List<IDynamicTreeProxy> candidates = new(Room);
    int stamp;

    public TriggerTracker()
    {
        for (int i = 0; i < Room; i++) spare.Push(new Pair());
    }

    public void Scan(World world, List<Collider> colliders, Dictionary<ulong, Collider> owners, PairFilter filter, List<PhysicsEvent> events)
    {
        stamp++;
        foreach (var trigger in colliders)
        {
            if (!trigger.IsTrigger || trigger.Link == null) continue;
            var shape = TriggerShape(trigger);
            var rotation = trigger.Transform.Rotation.J();
            var position = trigger.Transform.Position.J();
            shape.CalculateBoundingBox(rotation, position, out JBoundingBox box);
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape solid || solid.RigidBody is not { } body) continue;
                if (!owners.TryGetValue(solid.ShapeId, out var other) || other.Link == trigger.Link) continue;
                if (trigger.Link.Rigidbody == null && other.Link?.Rigidbody == null) continue;
                if (filter.Ignores(trigger, other)) continue;
                var otherRotation = body.Orientation;
                var otherPosition = body.Position;
                if (!NarrowPhase.Overlap(shape, solid, rotation, otherRotation, position, otherPosition)) continue;
                Touch(trigger, other, body.Velocity.N(), events);
            }
        }

        ended.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.Stamp != stamp) ended.Add(key);
        foreach (var key in ended)
        {
            var p = pairs[key];
            pairs.Remove(key);
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.Trigger, p.Other, default, default, default, default));
            (p.Trigger, p.Other) = (null!, null!);
            spare.Push(p);
        }
    }

    void Touch(Collider trigger, Collider other, Vector3 otherVelocity, List<PhysicsEvent> events)
    {
        var key = (trigger.Id, other.Id);
        if (pairs.TryGetValue(key, out var pair))
        {
            if (pair.Stamp == stamp) return; // the other collider's shape was found twice
            pair.Stamp = stamp;
            if (((trigger.Link!.Hooks | (other.Link?.Hooks ?? ContactHook.None)) & ContactHook.TriggerStay) == 0) return;
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, trigger, other, default, default, default, otherVelocity));
            return;
        }
        var fresh = spare.Count > 0 ? spare.Pop() : new Pair();
        (fresh.Trigger, fresh.Other, fresh.Stamp) = (trigger, other, stamp);
        pairs.Add(key, fresh);
        events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, trigger, other, default, default, default, otherVelocity));
    }

    /// <summary>The trigger's shape in its own object's frame, rebuilt when its size, centre or scale changes.</summary>
    static RigidBodyShape TriggerShape(Collider trigger)
    {
        var key = ShapeBuilder.Key(trigger, trigger.Object);
        if (trigger.TriggerShape == null || key != trigger.TriggerKey)
        {
            trigger.TriggerShape = ShapeBuilder.Build(trigger, key);
            trigger.TriggerKey = key;
        }
        return trigger.TriggerShape;
    }
}
