using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The start test of obstacle behaviours: has the main camera or the ball come within a distance along z.</summary>
public static class ProximityStart
{
    /// <summary>−1 switches a test off.</summary>
    public const float Off = -1f;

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
}
