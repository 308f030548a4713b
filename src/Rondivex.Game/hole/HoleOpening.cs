using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Makes the ground open where the hole is. Every physics step each level collider whose centre lies
/// over the opening stops touching the ground, so it drops, or tips over the rim when only part of it is
/// over the opening; the rim colliders under the hole's edge hold up the rest. A collider that moves off
/// the opening again touches the ground again, unless it has already sunk into it: what has started to
/// fall keeps falling.
/// </summary>
public sealed class HoleOpening : Component
{
    /// <summary>Radius of the opening in the ground.</summary>
    public float radius = 0.75f;

    /// <summary>The ground's collider; found on the level's <see cref="HoleGround"/> when not set.</summary>
    public Collider? ground;

    /// <summary>How far below the height it had when it reached the opening a collider counts as fallen in.</summary>
    const float SunkDepth = 0.08f;

    sealed class Watched(Collider collider)
    {
        public readonly Collider Collider = collider;
        public bool Open;
        public float OpenedAtY;
    }

    readonly List<Watched> watched = new();
    bool gathered;

    /// <summary>How many level colliders are over the opening now.</summary>
    public int OpenCount { get; private set; }

    protected override void OnPhysicsStep()
    {
        if (!gathered) Gather();
        if (ground == null) return;
        var centre = Transform.Position;
        int open = 0;
        foreach (var w in watched)
        {
            var c = w.Collider;
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var p = c.Transform.TransformPoint(c.Center);
            bool over = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) < radius;
            if (over && !w.Open)
            {
                w.Open = true;
                w.OpenedAtY = p.Y;
                Physics.IgnoreCollision(c, ground, true);
                c.AttachedRigidbody?.WakeUp();
            }
            else if (!over && w.Open && p.Y > w.OpenedAtY - SunkDepth)
            {
                w.Open = false;
                Physics.IgnoreCollision(c, ground, false);
            }
            if (w.Open)
            {
                open++;
                // A body can be put to sleep together with the bodies it rested against; over the opening it must fall.
                if (c.AttachedRigidbody is { IsSleeping: true } sleeper) sleeper.WakeUp();
            }
        }
        OpenCount = open;
    }

    void Gather()
    {
        var level = LevelGeneratorHole.instance;
        if (level is not { Counted: true }) return;
        gathered = true;
        ground ??= SceneObject.FindComponent<HoleGround>()?.Object.GetComponent<Collider>();
        if (ground == null) Log.Warning($"HoleOpening on '{Object.Path}': the level has no ground collider; nothing can fall in");
        foreach (var o in level.respawns)
            foreach (var c in o.GetComponentsInChildren<Collider>())
                if (!c.IsTrigger) watched.Add(new Watched(c));
        // Any of them may be over the opening at once (a sweep across a crowded board): room for every pair now.
        Physics.ExpectIgnoredPairs(watched.Count);
    }
}
