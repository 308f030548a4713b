using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The finish line at its object's z: a ball past it (and not fallen below y = −1) completes the level, once.</summary>
public sealed class DestinationLine : Component
{
    /// <summary>Confetti along the line when the ball crosses it.</summary>
    public ParticleSystem? burst;

    protected override void OnUpdate()
    {
        var ball = PlayerController.instance;
        if (ball == null || ball.IsDestroyed) return;
        float lineZ = Transform.Position.Z;
        var gc = GameController.instance;
        var p = ball.Transform.Position;
        if (p.Z > lineZ && p.Y > -1f)
        {
            Log.Info($"DestinationLine '{Object.Path}': the ball crossed the finish line");
            Enabled = false;
            if (burst != null)
            {
                burst.Transform.Position = new Vector3(p.X, burst.Transform.Position.Y, lineZ);
                burst.Play();
            }
            gc?.GameComplete();
        }
        if (gc != null && gc.isGameOver && gc.virtualPlayer != null && gc.virtualPlayer.Transform.Position.Z > lineZ - 10f)
        {
            Enabled = false;
            var force = gc.virtualPlayer.GetComponent<ConstantForce>();
            if (force != null) force.Enabled = false;
        }
    }
}
