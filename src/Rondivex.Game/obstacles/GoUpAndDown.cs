using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Rises as the ball approaches and comes down again just before the ball reaches it, by tween or by gravity.</summary>
public sealed class GoUpAndDown : Component
{
    public float goupValue = 3f;
    public float goupTime = 0.5f;
    public float goDownTime = 0.3f;
    public float distanceToPlayer = 12f;
    public float distanceToPlayerToGoDown = 0.5f;
    public bool fallByGravity;
    public bool isDone;
    Rigidbody? rb;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
    }

    // Two distances to the ball, so not a one-shot start: the rise leaves the test running for the fall.
    protected override void OnUpdate()
    {
        // The fall is tested first, so a ball that is already close brings it down without a rise.
        if (ProximityStart.BallWithin(this, distanceToPlayerToGoDown))
        {
            if (fallByGravity) { if (rb != null) rb.IsKinematic = false; }
            else Tween.MoveBy(Object, new TweenRequest { Y = -goupValue, Time = goDownTime });
            Enabled = false;
        }
        else if (!isDone && ProximityStart.BallWithin(this, distanceToPlayer))
        {
            isDone = true;
            Tween.MoveBy(Object, new TweenRequest { Y = goupValue, Time = goupTime });
        }
    }
}
