using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.hole;

/// <summary>
/// Level 97 (the most objects) in play allocates next to nothing per frame while the hole sweeps the field and things
/// fall in: the count, the bar, the pop and the rim burst, the objects freed, sunk and taken out. What is left is
/// once per object (the physics library's contact set at its first contact, about a kilobyte); a new per-frame or
/// per-swallow source (a closure, a text, a list) shows here as hundreds of bytes a frame.
/// </summary>
public class SteadyHolePlayAllocationTests
{
    [Fact]
    public void A_frame_of_level_97_allocates_less_than_64_bytes_while_the_hole_sweeps_the_field()
    {
        var host = GameRun.Start();
        Keys.LevelNoHole.Set(97);
        host.LoadScene("GulporaScene");
        host.Frames(3);
        var hole = PlayerControllerHole.instance!;
        hole.StartPlaying();
        // A forbidden colour no object wears, so the sweep swallows everything without ending the attempt.
        hole.colorMaterial = new Material("no object's colour");
        hole.Object.AddComponent<Sweep>();
        var counter = DestryObjectsAndTrigger.instance!;

        host.Frames(120);
        int swallowedBefore = counter.DestroyCounter;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(1000);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;

        Assert.False(counter.gameover);
        Assert.True(counter.DestroyCounter - swallowedBefore >= 10, $"only {counter.DestroyCounter - swallowedBefore} objects swallowed in the measured frames");
        Assert.InRange(perFrame, 0, 64);
    }

    /// <summary>Carries the hole over the field in rows of three seconds, the way a player clears it.</summary>
    sealed class Sweep : Component
    {
        const float Rows = 12f, Period = 3f;
        float t;

        protected override void OnPhysicsStep()
        {
            t += Engine.Time.Delta;
            float row = t / Period % Rows;
            int r = (int)row;
            float along = row - r;
            float x = (r % 2 == 0 ? -1 : 1) * (along * 2 - 1) * PlayerControllerHole.BoundX;
            float z = -PlayerControllerHole.BoundZ + r / (Rows - 1) * 2 * PlayerControllerHole.BoundZ;
            Transform.Position = new Vector3(x, 0, z);
        }
    }
}
