using System.Numerics;

namespace Rondivex.Game.Tests.foundation;

/// <summary>The keys' finger speeds up as a finger starting a drag does, stops soon after the keys let go and turns back through rest.</summary>
public class KeyFingerTests
{
    const float Step = 0.02f;

    static float Run(KeyFinger f, Vector2 steer, float seconds, float speed = 1f)
    {
        float covered = 0f;
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) covered += f.Step(steer, Step, speed).Length();
        return covered;
    }

    [Fact]
    public void The_pace_grows_from_rest_to_full_over_the_ramp_and_then_holds()
    {
        var f = new KeyFinger(0.5f);
        var first = f.Step(-Vector2.UnitX, Step, 6f);
        Assert.InRange(first.X, -6f * Step * 0.05f, -1e-4f);           // far below a full step's 0.12
        Assert.Equal(0f, first.Z);
        float halfway = Run(f, -Vector2.UnitX, 0.23f);
        Assert.InRange(f.Velocity.X, -0.55f, -0.45f);
        Run(f, -Vector2.UnitX, 0.3f);
        Assert.Equal(-1f, f.Velocity.X, 4);
        // At full pace a step covers exactly the full speed's share.
        Assert.Equal(6f * Step, f.Step(-Vector2.UnitX, Step, 6f).Length(), 4);
        Assert.True(halfway < 0.23f * 0.6f, $"covered {halfway} in the first half of the ramp");
    }

    [Fact]
    public void Letting_go_stops_the_finger_within_a_tenth_of_a_second()
    {
        var f = new KeyFinger(0.5f);
        Run(f, Vector2.UnitY, 1f);
        float coast = Run(f, Vector2.Zero, KeyFinger.StopSeconds);
        Assert.Equal(Vector2.Zero, f.Velocity);
        Assert.InRange(coast, 0.01f, KeyFinger.StopSeconds);
        Assert.Equal(Vector3.Zero, f.Step(Vector2.Zero, Step, 1f));
    }

    [Fact]
    public void Pushing_the_other_way_starts_again_from_rest_while_a_gentle_turn_keeps_the_pace()
    {
        var f = new KeyFinger(0.5f);
        Run(f, Vector2.UnitX, 1f);
        f.Step(-Vector2.UnitX, Step, 1f);
        Assert.InRange(f.Velocity.X, -0.05f, 0f);

        var g = new KeyFinger(0.5f);
        Run(g, Vector2.UnitX, 1f);
        var diagonal = Vector2.Normalize(Vector2.One);
        g.Step(diagonal, Step, 1f);
        Assert.Equal(1f, g.Velocity.Length(), 4);
    }
}
