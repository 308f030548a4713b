/*
 * Builds the same crowded scene twice and demands that the bodies end with identical positions and
 * rotations.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Physics;

public class DeterminismTests
{
    sealed class Shove : Component
    {
        /// <summary>
        /// The fixed seed gives each run the same series of sideways pushes.
        /// </summary>
        public Random Random = new(7);
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.AddForce(new Vector3((float)Random.NextDouble() - 0.5f, 0, 3f) * 4f);
        }
    }

    static List<int> Run()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bodies = new List<Rigidbody>();
        // Eight layers of five: box 7 gets x = 7 % 5 - 2 = 0, y = 0.5 + 1 * 1.01 = 1.51 and z = 1
        // * 0.3.
        for (int i = 0; i < 40; i++)
            bodies.Add(f.Box(new Vector3(i % 5 - 2, 0.5f + i / 5 * 1.01f, i % 3 * 0.3f), new Vector3(0.9f), $"Box{i}"));
        var ball = f.Sphere(new Vector3(0, 1, -6), name: "Ball");
        ball.Mass = 5;
        ball.Object.AddComponent<Shove>();
        bodies.Add(ball);
        f.Seconds(4);
        var bits = new List<int>();
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            // Raw bits leave no tolerance: even 0 and -0, which compare equal as floats, would
            // differ.
            bits.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits));
        }
        return bits;
    }

    [Fact]
    public void Two_runs_of_the_same_scene_and_inputs_end_bit_for_bit_the_same()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }
}
