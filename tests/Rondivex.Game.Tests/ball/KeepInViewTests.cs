using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

/// <summary>A living ball stays where the player can see it, however hard the white objects in front hold it back.</summary>
public class KeepInViewTests
{
    [Fact]
    public void A_ball_held_back_by_a_heavy_white_block_is_pushed_along_in_view()
    {
        var host = GameRun.Start();
        Rng.Seed(3);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        Prefs.PlayerNeverDie = true;   // what is at stake is the view, not the track's deadly objects the ball meets unsteered
        var ball = PlayerController.instance!;
        var cam = SceneObject.Find("Main Camera")!.GetComponent<Camera>()!;
        var block = SceneObject.Spawn("HeavyWhite");
        block.Tag = "Obstacle";
        block.Transform.Position = ball.Transform.Position + new Vector3(0, 0, 1.3f);
        block.AddComponent(new MeshRenderer { Material = GameController.instance!.defaultMaterial });
        block.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 1f), Friction = 0.9f });
        block.AddComponent(new Rigidbody { Mass = 40f, Drag = 3f });

        ball.StartPlaying();
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 && !ball.PlayerDead; i++)
        {
            host.Seconds(0.1f);
            lowest = MathF.Min(lowest, cam.WorldToScreenPoint(ball.Transform.Position).Y);
        }
        Assert.False(ball.PlayerDead);
        // The ball's centre never comes within its own size of the bottom edge of the view.
        Assert.True(lowest > 40f, $"the ball's centre went down to y = {lowest} px on the screen");
    }
}
