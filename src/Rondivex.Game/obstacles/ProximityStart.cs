using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The start test of obstacle behaviours: has the main camera or the ball come within a distance along z (own z
/// minus its z, strictly below the distance). −1 switches a test off, for every behaviour alike.
/// </summary>
public static class ProximityStart
{
    /// <summary>−1 switches a test off.</summary>
    public const float Off = -1f;

    /// <summary>The camera test, else the ball test: the camera decides when it passes, the ball is asked only when it does not.</summary>
    public static bool Reached(Component c, float distanceToCamera, float distanceToPlayer) =>
        CameraWithin(c, distanceToCamera) || BallWithin(c, distanceToPlayer);

    /// <summary>Own z minus the main camera's z is below <paramref name="distance"/> (strictly).</summary>
    public static bool CameraWithin(Component c, float distance)
    {
        if (distance == Off) return false;
        var cam = Camera.Main;
        return cam != null && c.Transform.Position.Z - cam.Transform.Position.Z < distance;
    }

    /// <summary>Own z minus the ball's z is below <paramref name="distance"/> (strictly).</summary>
    public static bool BallWithin(Component c, float distance)
    {
        if (distance == Off) return false;
        var ball = PlayerController.instance;
        return ball != null && !ball.IsDestroyed && c.Transform.Position.Z - ball.Transform.Position.Z < distance;
    }

    /// <summary>The ball of the scene exists (some behaviours test nothing before it does).</summary>
    public static bool BallPresent => PlayerController.instance is { IsDestroyed: false };
}
