using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.Ball;

/// <summary>
/// Level 301 in play, with its attempt recorded, allocates next to nothing per frame once it runs: the ball is
/// carried down the middle of the track as in the headless benchmark, platforms are culled and brought back,
/// obstacles swing and slide. What is left is obstacles starting up as the camera reaches them; a new steady
/// source (a per-frame list, closure or recorded value) shows here as hundreds of bytes per frame.
/// </summary>
public class SteadyPlayAllocationTests
{
    [Fact]
    public void A_frame_of_level_301_allocates_less_than_64_bytes_with_the_attempt_recorded()
    {
        var host = GameRun.Start();
        Keys.LevelNo.Set(301);
        Rng.Seed(301);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        Prefs.PlayerNeverDie = true;
        host.Tap(270, 300);
        var ball = PlayerController.instance!;
        var rb = ball.GetComponent<Rigidbody>()!;
        var pace = SceneObject.Find("VirtualPlayer")!.Transform;
        void Carry(int frames)
        {
            for (int i = 0; i < frames && ball.Enabled; i++)
            {
                rb.Position = new Vector3(0f, 0.5f, pace.Position.Z);
                rb.Velocity = new Vector3(0f, 0f, 3.6f);
                host.Frame();
            }
        }

        Carry(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Carry(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;

        Assert.True(ball.Enabled, "the carried ball should still be in play");
        Assert.True(AttemptRecorder.Of(host.Runtime)!.Current!.Frames.Count > 720);
        Assert.InRange(perFrame, 0, 64);
    }
}
