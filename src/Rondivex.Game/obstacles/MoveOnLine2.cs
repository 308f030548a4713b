using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Drives its rigid body between two offsets from where it was created, once the camera or the ball comes near.
/// The tween moves a free guide object "_Temp" and the body follows it by move-position, so anything
/// but a floor that the body touches stops it for good: the guide is destroyed and the tween with it.
/// </summary>
public sealed class MoveOnLine2 : StartsOnApproach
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

    protected override float CameraDistance => distanceToCamera;
    protected override float BallDistance => distanceToPlayer;

    protected override void Approached() => OnStart();

    /// <summary>After every step of the guide's tween: the body follows the guide.</summary>
    public new void OnUpdate()
    {
        if (rb != null && GuideAlive) rb.MovePosition(temp!.Transform.Position);
    }

    bool GuideAlive => temp != null && !temp.IsDestroyed;

    /// <summary>Starts the motion (the first leg to A, or the looping leg at once when already at A) and ends the start test.</summary>
    public new void OnStart()
    {
        if (!GuideAlive)
        {
            Enabled = false;
            return;
        }
        BackAndForth.Start(temp, CUtils.EqualVector3(Transform.Position, pointA), pointA, speed, (EaseType)easyType, OnMoveToPointComplete, OnUpdate);
        Enabled = false;
    }

    /// <summary>Called at A by the first leg: the looping leg towards B.</summary>
    public void OnMoveToPointComplete()
    {
        if (GuideAlive) BackAndForth.Loop(temp, pointB, speed, (EaseType)easyType, (LoopType)loopType, delay, OnUpdate);
    }

    public override void OnContactBegin(Contact c)
    {
        if (c.Object.Tag == "Plane" || !GuideAlive) return;
        SceneObject.Destroy(temp);
    }
}
