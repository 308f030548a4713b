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

    protected override void OnUpdate()
    {
        var ball = PlayerController.instance;
        if (ball == null || ball.IsDestroyed) return;
        float d = Transform.Position.Z - ball.Transform.Position.Z;
        // The fall is tested first, so a ball that is already close brings it down without a rise.
        if (distanceToPlayerToGoDown > d)
        {
            if (fallByGravity) { if (rb != null) rb.IsKinematic = false; }
            else Tween.MoveBy(Object, Tween.Args("y", -goupValue, "time", goDownTime));
            Enabled = false;
        }
        else if (!isDone && distanceToPlayer > d)
        {
            isDone = true;
            Tween.MoveBy(Object, Tween.Args("y", goupValue, "time", goupTime));
        }
    }
}
