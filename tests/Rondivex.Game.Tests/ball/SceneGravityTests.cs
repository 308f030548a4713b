using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

/// <summary>Gravity belongs to the app's physics world, so each game scene sets its own when it loads, whatever was played before.</summary>
public class SceneGravityTests
{
    [Theory]
    [InlineData("GulporaScene", "TumblarScene", -9.81f)]
    [InlineData("GulporaScene", "Level_3", -9.81f)]
    [InlineData("TumblarScene", "GulporaScene", -30f)]
    [InlineData("GulporaScene", "GulporaScene", -30f)]
    public void A_game_scene_plays_under_its_own_gravity_after_another(string before, string after, float gravity)
    {
        var host = GameRun.Start();
        host.LoadScene(before);
        host.Frames(3);
        host.LoadScene(after);
        host.Frames(1);
        Assert.Equal(new Vector3(0, gravity, 0), Physics.Gravity);
    }
}
