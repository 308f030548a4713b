using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Grows to a set local scale when the camera or the ball comes near (collider off meanwhile), then turns physical.</summary>
public sealed class ScaleUp : StartsOnApproach
{
    public bool scaleX;
    public float scaleXValue;
    public bool scaleY;
    public float scaleYValue;
    public bool scaleZ;
    public float scaleZValue;
    public float time = 0.2f;
    public float distanceToCamera = ProximityStart.Off;
    public float distanceToPlayer = ProximityStart.Off;
    Rigidbody? rb;
    Collider? col;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        if (rb != null) rb.IsKinematic = true;
    }

    protected override float CameraDistance => distanceToCamera;
    protected override float BallDistance => distanceToPlayer;
    protected override bool WaitsForBall => true;

    protected override void Approached()
    {
        var s = Transform.LocalScale;
        var target = new Vector3(scaleX ? scaleXValue : s.X, scaleY ? scaleYValue : s.Y, scaleZ ? scaleZValue : s.Z);
        if (col != null) col.Enabled = false;
        Tween.ScaleTo(Object, new TweenRequest { Scale = target, Time = time, OnComplete = OnComplete });
    }

    /// <summary>Called when the growth ends.</summary>
    public void OnComplete()
    {
        if (col != null) col.Enabled = true;
        if (rb == null) return;
        rb.IsKinematic = false;
        // The tween carried it with a velocity; released at rest, it only drops.
        rb.Velocity = System.Numerics.Vector3.Zero;
    }
}
