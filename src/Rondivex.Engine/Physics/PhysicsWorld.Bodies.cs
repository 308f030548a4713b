using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

// Bodies and shapes: which body each collider belongs to, created and rebuilt before a step.
internal sealed partial class PhysicsWorld
{
    /// <summary>Gives every collider the body it belongs to now: its nearest rigid body, else a fixed body of its own object.</summary>
    void ResolveStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        foreach (var c in colliders)
        {
            var rb = FindOwnerRigidbody(c);
            var owner = rb?.Link ?? FixedLink(c.Object);
            if (c.Link == owner) continue;
            if (c.Link != null)
            {
                var old = c.Link;
                RemoveShape(c);
                old.Colliders.Remove(c);
                if (old.MaterialSource == c) old.MaterialSource = null;
                c.Link = null;
                if (old.Rigidbody == null && old.Colliders.Count == 0) DropLinkQuietly(old);
            }
            if (owner.Rigidbody == null && owner.Colliders.Count == 0 && owner.Body != null) Unpark(owner);
            owner.Colliders.Add(c);
            c.Link = owner;
        }
        foreach (var link in links)
        {
            if (link.Body == null && (link.Rigidbody != null || HasSolid(link))) CreateBody(link);
            else if (link.Returning && link.Body != null)
            {
                SetUp(link, link.Body);
                link.Body.SetActivationState(true);
            }
            link.Returning = false;
        }
        // Every body may be parked at once (a level's objects falling out of it one by one): room for all of them now,
        // as the scene's bodies are made, rather than growth in the frames they go.
        parked.EnsureCapacity(links.Count + parked.Count);
    }

    static bool HasSolid(BodyLink link)
    {
        foreach (var c in link.Colliders)
            if (!c.IsTrigger) return true;
        return false;
    }

    /// <summary>Bodies resting on one that loses a shape or leaves must not sleep on in mid-air.</summary>
    static void WakeTouching(RigidBody body)
    {
        body.SetActivationState(true);
        foreach (var arbiter in body.Contacts)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
        }
    }

    void DropLinkQuietly(BodyLink link)
    {
        if (link.Body != null) world.Remove(link.Body);
        link.Body = null;
        links.Remove(link);
        fixedLinks.Remove(link.Object);
    }

    /// <summary>A kept empty body gets a collider again: it starts from where its object is now, as a new body would.</summary>
    static void Unpark(BodyLink link)
    {
        var t = link.Object.Transform;
        var body = link.Body!;
        if (body.MotionType != MotionType.Static)
        {
            // A driven collider's body was made kinematic; it comes back still, like a new fixed body.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        link.RecordedVersion = t.Version;
        link.Driven = false;
    }

    BodyLink FixedLink(SceneObject obj)
    {
        if (fixedLinks.TryGetValue(obj, out var link)) return link;
        link = new BodyLink(obj, null);
        fixedLinks[obj] = link;
        links.Add(link);
        return link;
    }

    void CreateBody(BodyLink link)
    {
        var body = world.CreateRigidBody();
        body.Tag = link;
        SetUp(link, body);
    }

    /// <summary>A new or returning body starts where its object is, with the velocity its rigid body kept, and takes every setting afresh.</summary>
    static void SetUp(BodyLink link, RigidBody body)
    {
        var t = link.Object.Transform;
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        if (link.Rigidbody is { } rb)
        {
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            var (v, w) = rb.TakeStoredVelocity();
            body.Velocity = v.J();
            body.AngularVelocity = w.J();
        }
        else body.MotionType = MotionType.Static;
        link.Body = body;
        link.RecordedVersion = t.Version;
        link.MassDirty = true;
        link.AppliedMass = float.NaN;
        link.AppliedDamping = (float.NaN, float.NaN, float.NaN);
        link.AppliedMaterial = (float.NaN, float.NaN);
        link.Driven = false;
    }

    /// <summary>Builds missing shapes and rebuilds those whose size, scale or place on the body changed.</summary>
    void RefreshShapes()
    {
        foreach (var c in colliders)
        {
            var link = c.Link;
            if (link == null) continue;
            if (c.IsTrigger)
            {
                if (c.Shape != null) RemoveShape(c);
                continue;
            }
            if (link.Body == null) CreateBody(link);
            // Most colliders (the track's) never change: their transform chain, frame and settings tell so cheaply.
            int version = c.Object.Transform.Version;
            var axis = c.AxisRotation;
            if (c.Shape != null && version == c.ShapeCheckedVersion && ReferenceEquals(link.Object, c.ShapeCheckedFrame)
                && c.ShapeKey.Dimensions == c.Dimensions && c.ShapeKey.Center == c.Center && axis == c.ShapeCheckedAxis) continue;
            (c.ShapeCheckedVersion, c.ShapeCheckedFrame, c.ShapeCheckedAxis) = (version, link.Object, axis);
            var key = ShapeBuilder.Key(c, link.Object);
            if (c.Shape != null && key == c.ShapeKey) continue;
            RemoveShape(c);
            var shape = c.SpareShape != null && key == c.SpareKey ? c.SpareShape : ShapeBuilder.Build(c, key);
            c.SpareShape = null;
            link.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            link.Body.SetActivationState(true);
            c.Shape = shape;
            c.ShapeKey = key;
            shapeOwners[shape.ShapeId] = c;
            link.MassDirty = true;
            Filter.ShapeChanged(c);
        }
    }
}
