using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Rondivex.Engine;

/// <summary>
/// Turns the physics library's contact list into begin / stay / end reports per pair of colliders: after
/// each step the touching pairs are compared with those of the step before. A pair whose collider left the
/// world ends at the next step, and only live components hear of it. Sleeping pairs keep touching.
/// A beginning contact carries the velocities the bodies had going into the step, so it tells the speed of impact.
/// </summary>
internal sealed class ContactTracker
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Stamp;
        public Vector3 Point, Normal;
    }

    // Room for a level's worth of touching pairs from the start, so none is made in play.
    const int Room = 256;
    readonly Dictionary<(int, int), Pair> pairs = new(Room);
    // Ended pairs wait here for the next contact to begin, so touching and letting go allocates nothing.
    readonly Stack<Pair> spare = new(Room);
    readonly List<(int, int)> ended = new(Room);
    int stamp;

    public ContactTracker()
    {
        for (int i = 0; i < Room; i++) spare.Push(new Pair());
    }

    public int Count => pairs.Count;

    public void Scan(World world, Dictionary<ulong, Collider> owners, List<PhysicsEvent> events)
    {
        stamp++;
        var span = world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var data = ref span[i];
            uint used = data.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (!owners.TryGetValue(data.Key.Key1, out var c1) || !owners.TryGetValue(data.Key.Key2, out var c2)) continue;
            if (c1.Link?.Body is not { } b1 || c2.Link?.Body is not { } b2) continue;
            var key = c1.Id < c2.Id ? (c1.Id, c2.Id) : (c2.Id, c1.Id);
            PhysicsEventKind kind;
            if (pairs.TryGetValue(key, out var pair))
            {
                pair.Stamp = stamp;
                if (((c1.Link.Hooks | c2.Link.Hooks) & ContactHook.ContactStay) == 0) continue;
                kind = PhysicsEventKind.ContactStay;
            }
            else
            {
                pair = spare.Count > 0 ? spare.Pop() : new Pair();
                (pair.A, pair.B, pair.Stamp) = (c1, c2, stamp);
                pairs.Add(key, pair);
                kind = PhysicsEventKind.ContactBegin;
            }

            // The library's normal points from its first body toward its second; reports want it toward A (= c1).
            ref var point = ref FirstUsed(ref data, used);
            bool c1First = data.Body1 == b1.Handle;
            var origin = (c1First ? b1 : b2).Position.N();
            var normal = point.Normal.N();
            pair.Point = origin + point.RelativePosition1.N();
            pair.Normal = c1First ? -normal : normal;
            bool began = kind == PhysicsEventKind.ContactBegin;
            var v1 = began ? c1.Link.VelocityBefore : b1.Velocity.N();
            var v2 = began ? c2.Link.VelocityBefore : b2.Velocity.N();
            events.Add(new PhysicsEvent(kind, c1, c2, pair.Point, pair.Normal, v1, v2));
        }

        ended.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.Stamp != stamp) ended.Add(key);
        foreach (var key in ended)
        {
            var p = pairs[key];
            pairs.Remove(key);
            events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnd, p.A, p.B, p.Point, p.Normal, Velocity(p.A), Velocity(p.B)));
            (p.A, p.B) = (null!, null!);
            spare.Push(p);
        }
    }

    static Vector3 Velocity(Collider c) => c.Link?.Body is { } b ? b.Velocity.N() : Vector3.Zero;

    static ref ContactData.Contact FirstUsed(ref ContactData data, uint used)
    {
        if ((used & ContactData.MaskContact0) != 0) return ref data.Contact0;
        if ((used & ContactData.MaskContact1) != 0) return ref data.Contact1;
        if ((used & ContactData.MaskContact2) != 0) return ref data.Contact2;
        return ref data.Contact3;
    }
}
