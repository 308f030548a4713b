using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// An invisible wall across the track at its object's z, which the scene places on the pace object just
/// above the bottom edge of the view, so it travels with the camera. Only the ball feels it: a ball held
/// back (by white objects it cannot push aside fast enough, or by its own speed cap) is pushed along at the
/// pace instead of dropping out of the view and dying where the player cannot see it. Obstacles pass
/// through it, so it never shovels the track's objects onto the ball.
/// </summary>
public sealed class PaceWall : Component
{
    /// <summary>The ball's radius: how far in front of the wall the ball's centre is kept.</summary>
    public float ballRadius = 0.5f;

    Rigidbody? pace;

    protected override void OnStart() => pace = Object.GetComponentInParent<Rigidbody>();

    // Runs after the ball's own step (the pace object comes after the ball in the scene), so the speed cap
    // of the ball does not undo the push before the step's integration.
    protected override void OnPhysicsStep()
    {
        var ball = PlayerController.instance;
        if (ball == null || ball.IsDestroyed || ball.PlayerDead || !ball.started || ball.rb == null || !ball.Object.ActiveInHierarchy) return;
        float least = Transform.Position.Z + ballRadius;
        var body = ball.rb;
        float behind = least - body.Position.Z;
        if (behind <= 0f) return;
        // The ball is put back on the wall's line and moves at least at the wall's speed. What it presses
        // against is pushed by the physics; a white object too heavy or too firm to give way is squeezed
        // past rather than left to carry the ball out of sight.
        body.Position = body.Position with { Z = least };
        float wallSpeed = pace?.Velocity.Z ?? 0f;
        var v = body.Velocity;
        if (v.Z < wallSpeed) body.Velocity = v with { Z = wallSpeed };
    }
}
