using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Drives its rigid body between two offsets from where it was created, once the camera or the ball comes near.
/// The tween moves a free guide object "_Temp" and the body follows it by move-position, so anything
/// but a floor that the body touches stops it for good: the guide is destroyed and the tween with it.
/// </summary>
public sealed class MoveOnLine2 : Component
{
    public Vector3 deltaA;
    public Vector3 deltaB;
    public float speed = 2f;
    public int loopType = 2;
    public int easyType = 14;
    public float delay;
    public float distanceToPlayer = ProximityStart.Off;
    public float distanceToCamera = ProximityStart.Off;
    public Vector3 pointA;
    public Vector3 pointB;
    public Rigidbody? rb;
    public SceneObject? temp;

    // Set up at creation, so that a copy placed on the track measures its ends from its placed position.
    protected override void OnCreate()
    {
        var p = Transform.Position;
        pointA = p + deltaA;
        pointB = p + deltaB;
        rb = GetComponent<Rigidbody>();
        if (rb == null) Log.Warning($"MoveOnLine2 on {Object.Path}: no Rigidbody; the object will not move");
        temp = SceneObject.Spawn("_Temp");
        temp.Transform.Position = p;
    }

    bool fired;

    // One method serves two callers: the engine's per-frame call runs the start test until it fires (the
    // component then disables itself), and the guide's tween calls "OnUpdate" by name after every step.
    protected override void OnUpdate()
    {
        if (!fired)
        {
            if (ProximityStart.CameraWithin(this, distanceToCamera) || ProximityStart.BallWithin(this, distanceToPlayer))
                OnStart();
            return;
        }
        if (rb != null && GuideAlive) rb.MovePosition(temp!.Transform.Position);
    }

    bool GuideAlive => temp != null && !temp.IsDestroyed;

    /// <summary>Starts the motion (the first leg to A, or the looping leg at once when already at A) and ends the start test.</summary>
    public new void OnStart()
    {
        fired = true;
        if (!GuideAlive)
        {
            Enabled = false;
            return;
        }
        if (CUtils.EqualVector3(Transform.Position, pointA)) OnMoveToPointComplete();
        else Tween.MoveTo(temp, Tween.Args("position", pointA, "speed", speed, "easeType", easyType,
            "oncomplete", "OnMoveToPointComplete", "oncompletetarget", Object,
            "onupdatetarget", Object, "onupdate", "OnUpdate"));
        Enabled = false;
    }

    /// <summary>Called at A by the first leg: the looping leg towards B.</summary>
    public void OnMoveToPointComplete()
    {
        if (!GuideAlive) return;
        Tween.MoveTo(temp, Tween.Args("position", pointB, "looptype", loopType, "speed", speed, "easeType", easyType,
            "onupdatetarget", Object, "onupdate", "OnUpdate", "delay", delay));
    }

    public override void OnContactBegin(Contact c)
    {
        if (c.Object.Tag == "Plane" || !GuideAlive) return;
        SceneObject.Destroy(temp);
    }
}
