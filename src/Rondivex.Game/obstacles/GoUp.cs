using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Rises once when the ball comes near, then is left to physics.</summary>
public sealed class GoUp : StartsOnApproach
{
    public float goupValue;
    public float time = 0.2f;
    public float distanceToPlayer = 2f;
    Rigidbody? rb;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
    }

    protected override float BallDistance => distanceToPlayer;

    protected override void Approached() => Tween.MoveBy(Object, new TweenRequest { Y = goupValue, Time = time, OnComplete = OnComplete });

    /// <summary>Called when the rise ends.</summary>
    public void OnComplete()
    {
        if (rb == null) return;
        rb.IsKinematic = false;
        // The tween carried it with a velocity; released at rest, it only drops.
        rb.Velocity = System.Numerics.Vector3.Zero;
    }
}
